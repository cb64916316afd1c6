using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Valence.Host.RaylibHost;

/// <summary>
/// The warm-up thread, started once the window shows its first frame, of low priority: it runs what the program asks
/// for first (the end of the start's JIT profile, the fonts' advance tables, a rehearsal of the games' first moments)
/// and then compiles ahead the code a rehearsal cannot run, which draws into nothing: the window's own drawing code
/// and the shapes pictures are made of (their equality, which the texture spares match looks by). The first visit to
/// a scene then runs code already compiled instead of compiling it in the middle of a frame.
/// </summary>
internal static class CodeWarmup
{
    /// <summary>Starts the thread; returns at once.</summary>
    public static Thread Start(Assembly assembly, Action? first)
    {
        var thread = new Thread(() => { first?.Invoke(); Compile(WindowCode(assembly)); })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        thread.Start();
        return thread;
    }

    /// <summary>The types whose code only the window runs: its drawing code and the shapes it draws.</summary>
    public static IEnumerable<Type> WindowCode(Assembly assembly) =>
        TypesOf(assembly).Where(t => t.Namespace == typeof(CodeWarmup).Namespace || typeof(Shape).IsAssignableFrom(t));

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "It compiles what the build kept; a type trimmed away is not run either.")]
    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return [.. e.Types.Where(t => t != null).Select(t => t!)]; }
    }

    /// <summary>Compiles every method of the types now; the number compiled.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "It compiles what the build kept; a method trimmed away is not run either.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "It compiles what the build kept; a method trimmed away is not run either.")]
    public static int Compile(IEnumerable<Type> types)
    {
        int n = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                    n++;
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException)
                {
                    // Not every method can be compiled ahead (some need their generic context); it compiles when first run.
                }
            }
        }
        return n;
    }
}
