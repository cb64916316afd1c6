/*
 * Checks that an object sits either among the engine's roots or under one parent, through
 * instantiation, unparenting and removal.
 */
using System.Numerics;
using Valence.Host;

namespace Valence.Tests.Host;

public class HierarchyTests
{
    [Fact]
    public void Parenting_moves_an_object_out_of_the_roots_and_unparenting_back_and_removal_leaves_no_trace()
    {
        var host = TestHosts.With(e => e.Templates.Register("made", en => en.Create("made")));
        var e = host.Engine;
        var holder = e.Create("holder");
        var made = e.Instantiate("made", new Vector3(1, 2, 0), holder);
        Assert.DoesNotContain(made, e.Roots);
        Assert.Same(made, Assert.Single(holder.Children));

        // A child also left among the roots would be reached twice, so the count must be exactly
        // one.
        int visits = 0;
        e.Visit(o => { if (o == made) visits++; });
        Assert.Equal(1, visits);

        var loose = e.Create("loose", holder);
        loose.SetParent(null);
        Assert.Contains(loose, e.Roots);
        Assert.Same(loose, e.Find("loose"));

        e.Destroy(holder);
        e.Destroy(loose);
        // Destroy takes effect at the end of a frame, so the roots are checked only after this
        // step.
        host.Step();
        Assert.DoesNotContain(e.Roots, r => r.IsDestroyed);
        Assert.Equal(e.Roots.Count, e.Roots.Distinct().Count());
    }
}
