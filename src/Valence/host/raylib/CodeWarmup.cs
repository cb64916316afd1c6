using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Valence.Host.RaylibHost;

/// <summary>
/// The warm-up thread, started once the window shows its first frame, of low priority: it runs what the program asks
/// for first (the end of the start's JIT profile, the fonts' advance tables, a rehearsal of the games' first moments)
/// and then compiles ahead the code a rehearsal cannot run, which draws into nothing: the window's own drawing code
/// and the shapes pictures are made of (their equality, which the texture spares match looks by), the generic
/// instantiations that code calls, and the native functions it calls (their marshalling stubs). The first visit to a
/// scene then runs code already compiled instead of compiling it in the middle of a frame.
/// </summary>
internal static class CodeWarmup
{
    /// <summary>Starts the thread; returns at once.</summary>
    public static Thread Start(Assembly assembly, Action? first)
    {
        var thread = new Thread(() =>
        {
            first?.Invoke();
            var window = WindowCode(assembly).ToArray();
            Compile(window);
            LinkNativeCalled(window);
            // Tiered, an instantiation's first compile is a quick one, but it is still made in the frame that first
            // runs it: an entrance's first frame compiled the lists of texts it waits for and the texture caches' clears.
            try
            {
                CompileInstantiationsCalled(window);
            }
            catch (Exception)
            {
                // Only a speed-up: whatever it did not compile is compiled when first run.
            }
        })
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

    /// <summary>How deep <see cref="CompileInstantiationsCalled"/> follows calls into the instantiations it finds.</summary>
    private const int CalleeDepth = 3;

    /// <summary>
    /// Compiles the generic instantiations the methods of these types call (a <c>List&lt;Vector2&gt;.ToArray</c>, a sort
    /// by a float key, a stack of floats), and those they call in turn, a few calls deep. Code compiled ahead holds only
    /// the instantiations of its own assembly's types; one over the runtime's own types (floats, vectors, tuples of
    /// them) is compiled when first run, which, fully optimised, is a visible stall in the frame that first runs it.
    /// It reads the methods' IL for the calls; the instantiations compiled.
    /// </summary>
    public static IReadOnlyList<MethodBase> CompileInstantiationsCalled(IEnumerable<Type> types)
    {
        var compiled = new List<MethodBase>();
        WalkCalls(types, CalleeDepth, callee =>
        {
            if (!IsInstantiation(callee)) return false;
            try
            {
                Prepare(callee);
                compiled.Add(callee);
                return true;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException or MissingMethodException)
            {
                return false;
            }
        });
        return compiled;
    }

    /// <summary>
    /// Links the native functions (raylib's) the methods of these types call, directly or through the binding's own
    /// wrappers: a native function's first call compiles its marshalling stub, fully optimised, some tenths of a
    /// millisecond in the frame that first draws a way it had not drawn before (the first return to the menu drew a
    /// texture's part rotated for the first time). The functions linked.
    /// </summary>
    public static IReadOnlyList<MethodInfo> LinkNativeCalled(IEnumerable<Type> types)
    {
        var linked = new List<MethodInfo>();
        WalkCalls(types, 2, callee =>
        {
            if ((callee.Attributes & MethodAttributes.PinvokeImpl) == 0 || callee is not MethodInfo native)
                return callee.DeclaringType?.Assembly == typeof(Raylib_cs.Raylib).Assembly; // the binding's wrappers
            try
            {
                System.Runtime.InteropServices.Marshal.Prelink(native);
                linked.Add(native);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or System.Runtime.InteropServices.MarshalDirectiveException or TypeLoadException or ArgumentException)
            {
                // A function this machine's raylib lacks fails where it is called, as it would have.
            }
            return false;
        });
        return linked;
    }

    /// <summary>
    /// Walks the calls the methods of these types make, <paramref name="depth"/> calls deep, each callee once;
    /// <paramref name="follow"/> takes each and says whether to walk on into its own calls.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "It resolves the tokens of the IL it reads from the same module, as built; a method trimmed away is not called either.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "It walks what the build kept; a method trimmed away is not run either.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "It walks what the build kept; a method trimmed away is not run either.")]
    private static void WalkCalls(IEnumerable<Type> types, int depth, Func<MethodBase, bool> follow)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var seen = new HashSet<MethodBase>();
        var next = new List<MethodBase>();
        foreach (var type in types)
            if (!type.ContainsGenericParameters && !type.IsInterface)
                next.AddRange(type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)).Where(m => !m.ContainsGenericParameters));
        for (int d = 0; d < depth && next.Count > 0; d++)
        {
            var found = new List<MethodBase>();
            foreach (var caller in next)
                foreach (var callee in Called(caller))
                    if (seen.Add(callee) && follow(callee)) found.Add(callee);
            next = found;
        }
    }

    /// <summary>Compiles one instantiation: code shared by instantiations over classes is compiled for this one's arguments.</summary>
    private static void Prepare(MethodBase m)
    {
        var args = m.DeclaringType!.GetGenericArguments().Concat(m.IsGenericMethod ? m.GetGenericArguments() : []).Select(t => t.TypeHandle).ToArray();
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle, args);
        }
        catch (ArgumentException)
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle); // its handle is this instantiation's own
        }
    }

    private static bool IsInstantiation(MethodBase m) =>
        !m.ContainsGenericParameters && !m.IsAbstract && (m.IsGenericMethod || m.DeclaringType is { IsConstructedGenericType: true }) &&
        (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) == 0 && (m.Attributes & MethodAttributes.PinvokeImpl) == 0;

    // The size of each opcode's operand, by the opcode's value (one-byte opcodes, then the 0xFE-prefixed ones).
    private static readonly Lazy<(OperandType[] One, OperandType[] Two)> operands = new(() =>
    {
        var one = new OperandType[256];
        var two = new OperandType[256];
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is OpCode op)
            {
                if (op.Size == 1) one[(byte)op.Value] = op.OperandType;
                else two[(byte)op.Value] = op.OperandType;
            }
        return (one, two);
    });

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "It resolves the tokens of the IL it reads from the same module, as built.")]
    private static IEnumerable<MethodBase> Called(MethodBase caller)
    {
        byte[]? il;
        try { il = caller.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { il = null; }
        if (il == null) yield break;
        var typeArgs = caller.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = caller.IsGenericMethod ? caller.GetGenericArguments() : null;
        var (one, two) = operands.Value;
        for (int i = 0; i < il.Length;)
        {
            OperandType kind;
            bool calls;
            if (il[i] == 0xFE && i + 1 < il.Length)
            {
                kind = two[il[i + 1]];
                calls = il[i + 1] is 0x06 or 0x07; // ldftn, ldvirtftn
                i += 2;
            }
            else
            {
                kind = one[il[i]];
                calls = il[i] is 0x28 or 0x6F or 0x73; // call, callvirt, newobj
                i += 1;
            }
            int size = kind switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => i + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, i) : 4,
                _ => 4,
            };
            if (calls && i + 4 <= il.Length)
            {
                MethodBase? callee;
                try { callee = caller.Module.ResolveMethod(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException) { callee = null; }
                if (callee != null) yield return callee;
            }
            i += size;
        }
    }
}
