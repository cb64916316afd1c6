using System.Numerics;
using Valence.Host.RaylibHost;

namespace Valence.Tests.Host;

public class CodeWarmupTests
{
    // Drawing code of the kind the window runs: instantiations over the runtime's own value types.
    private sealed class Drawer
    {
        public Vector2[] Corners() => new List<Vector2>(4) { Vector2.Zero, Vector2.One }.ToArray();

        public float[] ByDepth(List<float> depths) => depths.OrderBy(d => d).ToArray();

        public int Nesting(string text)
        {
            var sizes = new Stack<float>();
            foreach (var c in text) if (c == '<') sizes.Push(c);
            return sizes.Count;
        }

        // raylib reached directly, and through the binding's wrapper that turns a string into its bytes.
        public void Frame(string title)
        {
            Raylib_cs.Raylib.DrawFPS(1, 2);
            Raylib_cs.Raylib.SetWindowTitle(title);
        }
    }

    [Fact]
    public void The_warm_up_compiles_the_instantiations_the_code_calls_and_what_they_call_in_turn()
    {
        var compiled = CodeWarmup.CompileInstantiationsCalled([typeof(Drawer)]);

        Assert.Contains(compiled, m => m.DeclaringType == typeof(List<Vector2>) && m.Name == "ToArray");
        Assert.Contains(compiled, m => m.DeclaringType == typeof(Stack<float>) && m.IsConstructor);
        Assert.Contains(compiled, m => m.Name == "OrderBy" && m.GetGenericArguments().SequenceEqual([typeof(float), typeof(float)]));
        // A call deeper: what OrderBy builds over floats is the library's own, named nowhere in the drawing code.
        Assert.Contains(compiled, m => m.DeclaringType is { IsConstructedGenericType: true, IsNestedPublic: false } t &&
                                       t.Assembly == typeof(Enumerable).Assembly && t.GetGenericArguments().Contains(typeof(float)));
        Assert.All(compiled, m => Assert.False(m.ContainsGenericParameters, $"{m.DeclaringType}.{m.Name} is open"));
        Assert.Equal(compiled.Count, compiled.Distinct().Count());
    }

    [Fact]
    public void The_warm_up_links_the_native_functions_the_code_calls_also_through_the_bindings_wrappers()
    {
        var linked = CodeWarmup.LinkNativeCalled([typeof(Drawer)]).Select(m => m.Name).ToList();

        Assert.Contains("DrawFPS", linked);
        Assert.Contains(linked, n => n == "SetWindowTitle"); // the wrapper's own native call (it takes the bytes)
        Assert.DoesNotContain(linked, n => n.StartsWith("Load", StringComparison.Ordinal)); // only what is called
    }
}
