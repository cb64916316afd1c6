/*
 * Tests one equation card: the pickers that set its coefficients, their tap pulse and tutorial
 * arrows, and the check of the whole answer. Water builds a scene holding only the water synthesis
 * card, and Tap presses a picker at its centre through the host's pointer, so input takes the same
 * route as a player's. The answer test skips the pointer and writes picker values directly.
 */
using System.Numerics;
using Valence.Chemistry;
using Valence.Content;
using Valence.Equations;
using Valence.Host;
using Valence.Host.Headless;

namespace Valence.Tests.Equations;

/// <summary>The coefficient pickers and the answer of one equation, on a card of its own.</summary>
public class CompoundPrefixTests
{
    /// <summary>
    /// Builds the card from the shipped content, so the tests depend on that entry having three
    /// pickers with the answer 2, 1, 2.
    /// </summary>
    private static (HeadlessHost Host, EquationScript Equation) Water()
    {
        EquationScript? equation = null;
        var host = new HeadlessHost(e =>
        {
            TestContent.Configure(e);
            e.Scenes.Register("one card", en =>
            {
                var water = TestContent.Shipped.Equations.Single(x => x.Id == "water-synthesis");
                equation = EquationScene.BuildEquation(en, water, EquationArt.Numbers());
                equation.GameObject.SetActive(true);
            });
        });
        host.Start("one card");
        // One frame runs before the card is handed over, so tests begin with a scene that has
        // already updated once.
        host.Step();
        return (host, equation!);
    }

    private static void Tap(HeadlessHost host, CompoundPrefixScript picker) => host.TapWorld(EquationPlay.Center(picker));

    /// <summary>
    /// Values run from 1 to 9 and wrap around. A coefficient of 1 is not written in an equation, so
    /// value 1 has no picture and value 2 uses the first one, at index 0.
    /// </summary>
    [Fact]
    public void Each_tap_advances_by_one_and_shows_its_number_and_the_ninth_tap_comes_back_to_one_without_a_number()
    {
        var (host, eq) = Water();
        var picker = eq.prefixes[1];
        var drawer = picker.numSpriteRdr!;
        Assert.Equal(1, picker.value);
        Assert.Null(drawer.Picture);
        for (int taps = 1; taps <= 8; taps++)
        {
            Tap(host, picker);
            Assert.Equal(taps + 1, picker.value);
            Assert.Same(picker.numSprites[taps - 1], drawer.Picture);
        }
        Tap(host, picker);
        Assert.Equal(1, picker.value);
        Assert.Null(drawer.Picture);
        // The neighbours on both sides must still hold 1, which shows that a tap reaches only the
        // picker under it.
        Assert.Equal([1, 1], new[] { eq.prefixes[0].value, eq.prefixes[2].value });
    }

    [Fact]
    public void A_press_beside_a_picker_or_while_it_is_disabled_changes_nothing()
    {
        var (host, eq) = Water();
        var box = eq.prefixes[0].GetComponent<SpriteRenderer>()!.Bounds;
        // The first two taps miss the picker's bounds by only 0.02, on the left and above, to
        // catch a press area larger than the sprite.
        host.TapWorld(new Vector2(box.X - 0.02f, box.Center.Y));
        host.TapWorld(new Vector2(box.Center.X, box.YMax + 0.02f));
        host.TapWorld(new Vector2(0, -4));
        Assert.All(eq.prefixes, p => Assert.Equal(1, p.value));

        eq.prefixes[0].isEnabled = false;
        Tap(host, eq.prefixes[0]);
        Assert.Equal(1, eq.prefixes[0].value);
    }

    /// <summary>
    /// The first part holds the button down for 18 frames, so the pulse must come from the press
    /// and finish without a release.
    /// </summary>
    [Fact]
    public void A_tap_pulses_the_picker_out_and_back_and_quick_taps_never_leave_it_grown()
    {
        var (host, eq) = Water();
        var picker = eq.prefixes[0].GameObject;
        float peak = 0;
        host.PointerToWorld(EquationPlay.Center(eq.prefixes[0]));
        host.Press();
        for (int f = 0; f < 18; f++)
        {
            host.Step();
            peak = Math.Max(peak, picker.LocalScale.X);
        }
        Assert.Equal(1.2f, peak, 2);
        Assert.Equal(Vector3.One, picker.LocalScale);

        // Presses come three frames apart, well inside one pulse, so a new pulse starts while the
        // last still runs. One that took the current scale as its resting size would leave the
        // picker grown.
        for (int i = 0; i < 5; i++)
        {
            host.Release();
            host.Step(2);
            host.Press();
            host.Step();
        }
        host.Release();
        host.Seconds(0.5f);
        Assert.Equal(Vector3.One, picker.LocalScale);
        // The start value of 1, the first press and the five quick ones make 7: no press is lost
        // during a pulse.
        Assert.Equal(7, eq.prefixes[0].value);
    }

    [Fact]
    public void The_arrows_show_for_the_delay_and_a_later_call_does_not_keep_them_longer()
    {
        var (host, eq) = Water();
        Assert.All(eq.prefixes, p => Assert.False(p.tutorialArrow!.ActiveSelf));
        eq.ShowTutorial(1f);
        Assert.All(eq.prefixes, p => Assert.True(p.tutorialArrow!.ActiveSelf));
        host.Seconds(0.5f);
        // This call comes at 0.5 s, yet the arrow is gone at 1.05 s, because the first call's
        // hiding still happens at 1 s.
        eq.prefixes[0].showTutorial(1f);
        host.Seconds(0.55f);
        Assert.All(eq.prefixes, p => Assert.False(p.tutorialArrow!.ActiveSelf));
        var arrow = eq.prefixes[0].tutorialArrow!;
        // Shown again by hand at 1.05 s, the arrow is hidden by the second call's own delay, which
        // ends at about 1.5 s.
        arrow.SetActive(true);
        host.Seconds(0.5f);
        Assert.False(arrow.ActiveSelf);
    }

    /// <summary>
    /// Each wrong row differs from 2, 1, 2 in just one place, a different picker each time, so
    /// skipping any picker in the check would fail a row.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 1, 2 }, true)]
    [InlineData(new[] { 2, 2, 2 }, false)]
    [InlineData(new[] { 1, 1, 2 }, false)]
    [InlineData(new[] { 2, 1, 1 }, false)]
    public void The_equation_is_right_only_when_every_picker_holds_its_coefficient(int[] values, bool right)
    {
        var (_, eq) = Water();
        for (int i = 0; i < values.Length; i++) eq.prefixes[i].value = values[i];
        Assert.Equal(right, eq.CheckIfValuesAreCorrect());
        // An equation without pickers has nothing that can be wrong, so it counts as correct and
        // does not fail.
        Assert.True(new EquationScript().CheckIfValuesAreCorrect());
    }
}
