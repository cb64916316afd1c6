/*
 * Plays the real game scenes and checks that their effects appear, behave and end as a player
 * would see them. The celebration tests hand AssertOneShot the burst's object and an action that
 * earns it; through BurstWatch it follows the object from hidden to shown and back. The remaining
 * tests sample positions or scales over several seconds, or exercise a ParticleEffect on a bare
 * object. The order inside AssertOneShot matters, as a burst must be hidden before the action for
 * its appearance to prove anything.
 */
using System.Numerics;
using Valence.Effects;
using Valence.Host;
using Valence.Tests.CatchGame;
using Valence.Tests.Equations;
using Valence.Tests.Host;
using Valence.Tests.MoleculeMaker;

namespace Valence.Tests.Effects;

/// <summary>The effects as the scenes place them, seen while playing.</summary>
public class SceneEffectsTests
{
    /// <summary>Follows a self-hiding burst: whether it showed, launched sparkles, and hid itself again.</summary>
    private sealed class BurstWatch(GameObject burst)
    {
        /// <summary>
        /// Inactive children are included because the burst may already have hidden itself when the
        /// watch is made.
        /// </summary>
        public readonly ParticleEmitter2D Sparkles = burst.GetComponentInChildren<ParticleEmitter2D>(includeInactive: true)!;
        public bool Shown => burst.ActiveSelf;
        public int SparklesAlive => Sparkles.ParticlePool.Count(p => p.IsAlive);
    }

    /// <summary>
    /// Runs one celebration from hidden to hidden. Calling it twice on the same object shows that
    /// hiding leaves the burst ready for the next success.
    /// </summary>
    private static void AssertOneShot(Valence.Host.Headless.HeadlessHost host, GameObject burstObject, Action celebrate)
    {
        var watch = new BurstWatch(burstObject);
        // Without this wait, a burst still shown from scene start or from an earlier success would
        // pass for a new one.
        Assert.True(host.RunUntil(() => !watch.Shown, 60), "the burst's object does not hide itself while idle");
        celebrate();
        // Checked with no step in between, so the burst must be showing by the time the action
        // returns.
        Assert.True(watch.Shown);
        // A few frames give the sparkle emitter time to launch before its live particles are
        // counted.
        host.Step(3);
        Assert.True(watch.SparklesAlive > 0, "no sparkles with the burst");
        Assert.True(host.RunUntil(() => !watch.Shown, 60 * 3), "the burst's object stayed shown");
        // Being hidden is not enough: a destroyed object could not be shown for the next success.
        Assert.False(burstObject.IsDestroyed);
    }

    [Fact]
    public void Making_a_compound_in_the_catch_game_shows_a_burst_with_sparkles_that_hides_itself_each_time()
    {
        var c = new CatchHost();
        c.Play(Valence.CatchGame.GameScript.GAMETYPE.RelaxedMode);
        c.ParkFlask();
        var fx = c.Host.Find("compoundMadeFx");
        AssertOneShot(c.Host, fx, c.MakeMolecule);
        AssertOneShot(c.Host, fx, c.MakeMolecule);
        Assert.Equal(0, c.Log.ErrorCount);
    }

    /// <summary>
    /// Extremes are gathered over six seconds in the flask's own coordinates, so one set of limits
    /// holds both before and after the flask moves.
    /// </summary>
    [Fact]
    public void Bubbles_rise_inside_the_flasks_liquid_and_follow_the_flask()
    {
        var c = new CatchHost();
        c.Play();
        var bubbles = c.Host.Find("flaskBubbles").GetComponent<ParticleEmitter2D>()!;
        var flask = c.Host.Find("flask");
        float top = float.MinValue, bottom = float.MaxValue, side = 0;
        for (int i = 0; i < 60 * 6; i++)
        {
            if (i == 60 * 3) c.ParkFlask(4f); // the flask moves: the bubbles go with it
            c.Host.Step();
            foreach (var p in bubbles.ParticlePool.Where(p => p.IsAlive))
            {
                // In world coordinates the move at three seconds would look like bubbles straying
                // sideways; the flask's local space cancels it out.
                var local = flask.InverseTransformPoint(p.GameObject.Position);
                top = Math.Max(top, local.Y);
                bottom = Math.Min(bottom, local.Y);
                side = Math.Max(side, MathF.Abs(local.X));
            }
        }
        Assert.InRange(bubbles.ParticlePool.Count, 5, 14);
        // The lowest point seen is where bubbles start, so this range pins the launch height as
        // well as the floor.
        Assert.InRange(bottom, -0.9f, -0.8f);
        Assert.InRange(top, -0.5f, -0.1f); // the liquid's surface is at -0.2
        Assert.True(side < 0.8f, $"a bubble strayed {side} from the middle");
        Assert.Equal(0, c.Log.ErrorCount);
    }

    /// <summary>
    /// Lowest and highest values over four seconds give the size of each movement: a bob of 0.14
    /// from end to end, and a pulse from 1 to 1.06. Two decimals allow for frames that just miss an
    /// extreme.
    /// </summary>
    [Fact]
    public void On_the_menu_the_title_bobs_and_the_play_button_pulses_while_the_card_stays()
    {
        var c = new CatchHost();
        var title = c.Host.Find("gameTitleText");
        var card = c.Host.Find("gameTitle");
        var play = c.Host.Find("playButton");
        var cardAt = card.Position;
        float lo = float.MaxValue, hi = float.MinValue, small = float.MaxValue, big = 0;
        for (int i = 0; i < 60 * 4; i++)
        {
            c.Host.Step();
            lo = Math.Min(lo, title.Position.Y);
            hi = Math.Max(hi, title.Position.Y);
            small = Math.Min(small, play.LocalScale.X);
            big = Math.Max(big, play.LocalScale.X);
        }
        Assert.Equal(0.14f, hi - lo, 2);
        Assert.Equal(0.06f, big - small, 2);
        Assert.Equal(1f, small, 2);
        // The title moves on its own; if the bob were applied to the card, this comparison would
        // catch it.
        Assert.Equal(cardAt, card.Position);
        Assert.Equal(0, c.Log.ErrorCount);
    }

    [Fact]
    public void Every_molecule_made_in_the_molecule_maker_shows_its_burst_with_sparkles()
    {
        var play = MoleculeMakerPlay.WithSet(0);
        var fx = play.Host.Find("moleculeParticles");
        for (int k = 0; k < 2; k++)
        {
            // Read before the drops, so the check inside the action separates a molecule that was
            // not made from a burst that did not show.
            int made = play.Made;
            AssertOneShot(play.Host, fx, () =>
            {
                foreach (string symbol in play.OrderAvoidingOtherTargets(k)) play.Drop(symbol);
                play.Settle();
                Assert.Equal(made + 1, play.Made);
            });
        }
        Assert.Equal(0, play.Log.ErrorCount);
    }

    [Fact]
    public void Every_correct_equation_shows_its_burst_with_sparkles()
    {
        var play = EquationPlay.Start(seed: 2);
        var fx = play.Host.Find("winParticles");
        for (int k = 0; k < 2; k++)
        {
            AssertOneShot(play.Host, fx, () =>
            {
                Assert.True(play.WaitForCheck());
                // The answer is read from the current entry inside the action, so the second pass
                // solves the second equation.
                play.SetCoefficients(play.CurrentEntry().Coefficients);
                play.PressCheck();
            });
            play.PressCheck(); // next equation
        }
        Assert.Equal(0, play.Host.Log.ErrorCount);
    }

    /// <summary>
    /// The short lifetime of 0.3 s lets the object hide within 0.6 s. Play must then activate the
    /// object as well as start particles, since an inactive object would show nothing.
    /// </summary>
    [Fact]
    public void Playing_an_effect_whose_object_hid_itself_shows_it_again()
    {
        var host = TestHosts.With(e =>
        {
            var go = e.Create("burst");
            go.Add(new ParticleEffect { Count = 4, Lifetime = 0.3f });
            // Despite its name, this component leads to the object being deactivated here, not
            // destroyed, which is why Play can bring it back.
            go.Add(new AutoDestory());
        });
        var effect = host.Find("burst").GetComponent<ParticleEffect>()!;
        host.Seconds(0.6f);
        Assert.False(effect.GameObject.ActiveSelf);
        effect.Play();
        Assert.True(effect.GameObject.ActiveSelf && effect.IsAlive());
        host.Seconds(1.1f);
        Assert.False(effect.GameObject.ActiveSelf);

        // With this set, activating the object starts the effect too, so Play takes a different
        // path to the same visible result.
        effect.PlayOnEnable = true;
        effect.Play(); // shown, and played by the showing
        Assert.True(effect.GameObject.ActiveSelf && effect.IsAlive());
        Assert.Equal(0, host.Log.ErrorCount);
    }
}
