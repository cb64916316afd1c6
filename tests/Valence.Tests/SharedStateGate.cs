using System.Reflection;
using Xunit.Sdk;

[assembly: Valence.Tests.SharedStateGate]

namespace Valence.Tests;

/// <summary>
/// The headless scenes keep cross-scene state in static fields (see AssemblyInfo.cs), so only one test at a time may
/// run a scene in this process. Every test of the shared collection holds this gate while it runs; a test of a
/// collection of its own that needs a headless scene for a moment (a window test finding where a button is) holds it
/// around that moment with <see cref="Hold"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class SharedStateGate : BeforeAfterTestAttribute
{
    private static readonly SemaphoreSlim gate = new(1, 1);

    /// <summary>Waits for the scenes to be free and keeps them until disposed.</summary>
    public static IDisposable Hold()
    {
        gate.Wait();
        return new Held();
    }

    public override void Before(MethodInfo methodUnderTest)
    {
        if (SharesState(methodUnderTest)) gate.Wait();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        if (SharesState(methodUnderTest)) gate.Release();
    }

    private static bool SharesState(MethodInfo method) => method.DeclaringType?.GetCustomAttribute<CollectionAttribute>() == null;

    private sealed class Held : IDisposable
    {
        private int done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0) gate.Release();
        }
    }
}
