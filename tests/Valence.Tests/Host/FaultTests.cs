/*
 * Makes a component throw from each kind of call the host makes into game code: an update, a
 * routine, a button press and a tween's end. Faulty picks the place by Where and the exception by
 * Fault, and all four places end in LookUp. Counter sits on another object and shows that frames
 * go on around the failure. The test then reads the log for the object, the method and the
 * exception's name.
 */
using System.Collections;
using System.Numerics;
using Valence.Host;

namespace Valence.Tests.Host;

public class FaultTests
{
    /// <summary>Looks up a word or an array slot that is not there, from one of the places the host calls into.</summary>
    private sealed class Faulty : Component
    {
        public string Where = "";
        public string Fault = "";
        public readonly List<string> Reached = new();
        /// <summary>
        /// Holds one word, so that looking up menu_nokey fails on the key and not on an empty
        /// table.
        /// </summary>
        private readonly Dictionary<string, string> words = new() { ["menu_playbtn"] = "PLAY" };
        private readonly int[] slots = new int[6];

        protected override void Start()
        {
            if (Where == "routine") StartRoutine(LoadWords());
            if (Where == "tween") Engine.Tweens.Move(GameObject, new Vector3(1, 0, 0), 0.1f).OnComplete(OnSlideDone);
        }

        protected override void Update()
        {
            if (Where == "update") LookUp();
        }

        public void OnPressed() => LookUp();

        private void OnSlideDone() => LookUp();

        private IEnumerator LoadWords()
        {
            // The wait makes the failure happen when the host resumes the routine, not inside
            // Start.
            yield return new Wait(0.1f);
            LookUp();
            yield return null;
            // Reached only if the host resumed the routine after its exception, which the test
            // forbids.
            Reached.Add("resumed");
        }

        private void LookUp()
        {
            Reached.Add("before");
            // The array has 6 slots, 0 to 5, so index 6 is one past its end.
            _ = Fault == "key" ? words["menu_nokey"] : slots[6].ToString();
            Reached.Add("after");
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Theory]
    [InlineData("update", "key", "Faulty.Update", "KeyNotFoundException")]
    [InlineData("update", "index", "Faulty.Update", "IndexOutOfRangeException")]
    [InlineData("routine", "key", "Faulty.LoadWords", "KeyNotFoundException")]
    [InlineData("routine", "index", "Faulty.LoadWords", "IndexOutOfRangeException")]
    [InlineData("button", "key", "Faulty.OnPressed", "KeyNotFoundException")]
    [InlineData("button", "index", "Faulty.OnPressed", "IndexOutOfRangeException")]
    [InlineData("tween", "key", "Faulty.OnSlideDone", "KeyNotFoundException")]
    [InlineData("tween", "index", "Faulty.OnSlideDone", "IndexOutOfRangeException")]
    public void A_missing_key_or_index_abandons_the_routine_that_asked_logs_the_names_and_the_frame_goes_on(
        string where, string fault, string names, string error)
    {
        Faulty? faulty = null;
        Counter? other = null;
        var host = TestHosts.With(e =>
        {
            // The faulty component has to exist before the button is built, because the listener
            // is bound to that instance.
            var panel = e.Create("panel");
            faulty = panel.Add(new Faulty { Where = where, Fault = fault });
            var button = e.Create("playButton");
            button.Add(new Image { Picture = new Picture("p", new Vector2(1, 1)) });
            button.Add(new Button()).AddListener(faulty.OnPressed);
            button.Position = new Vector3(-3, 0, 0);
            other = e.Create("other").Add(new Counter());
        });

        // Half a second outlasts the 0.1 second wait and the 0.1 second tween, so either failure
        // has happened before the frames are counted.
        if (where == "button") host.Click("playButton");
        else host.Seconds(0.5f);
        int frames = (int)host.Engine.Time.FrameCount;
        host.Step(3);

        Assert.Contains("before", faulty!.Reached);
        Assert.DoesNotContain("after", faulty.Reached);
        Assert.DoesNotContain("resumed", faulty.Reached);
        // One update for each frame since the start, the failing ones included: an exception in
        // one component must not cost another its turn.
        Assert.Equal(frames + 3, other!.Updates);
        // Takes the first error because the update case logs one in each frame.
        string line = host.Log.Lines.First(l => l.StartsWith("error: ", StringComparison.Ordinal));
        Assert.Contains("panel/" + names + ": " + error, line);
        // The line points at the game's code, not at the dictionary or the array that refused.
        Assert.Contains("Faulty.LookUp", line);
        // An update keeps failing each frame; every other kind of call fails once and is gone.
        Assert.Equal(where == "update" ? frames + 3 : 1, host.Log.ErrorCount);
    }
}
