using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Valence.Host.RaylibHost;

/// <summary>
/// Compiles the game's code ahead, on a background thread of low priority, once the window shows its first frame:
/// the first visit to a scene then runs code already compiled instead of compiling it in the middle of a frame (a
/// scene's first build took several times its later ones for that alone). The host's own code has run by then.
/// </summary>
internal static class CodeWarmup
{
    /// <summary>Starts compiling every method of the assembly's types outside the given namespaces; returns at once.</summary>
    public static Thread Start(Assembly assembly, params string[] skipNamespaces) => Start(assembly, null, skipNamespaces);

    /// <summary>As <see cref="Start(Assembly, string[])"/>, running <paramref name="first"/> on the thread before it compiles.</summary>
    public static Thread Start(Assembly assembly, Action? first, params string[] skipNamespaces)
    {
        var thread = new Thread(() => { first?.Invoke(); Compile(assembly, skipNamespaces); })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles the methods now; the number compiled.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "It compiles what the build kept; a method trimmed away is not run either.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "It compiles what the build kept; a method trimmed away is not run either.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "It compiles what the build kept; a method trimmed away is not run either.")]
    public static int Compile(Assembly assembly, string[] skipNamespaces)
    {
        int n = 0;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = [.. e.Types.Where(t => t != null).Select(t => t!)]; }
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            if (type.Namespace is { } ns && skipNamespaces.Any(s => ns == s || ns.StartsWith(s + ".", StringComparison.Ordinal))) continue;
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
