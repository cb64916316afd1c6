/*
 * Covers input scripts from text to effect, and two pieces of text layout. The script tests parse
 * lines into per-frame events, check that bad, oversized or wrongly encoded scripts are refused
 * with a message that names the line, and play a script through the headless host. The rest check
 * how rich text splits into sized runs and how a label shrinks to its box.
 */
using System.Numerics;
using Valence.Host;

namespace Valence.Tests.Host;

public class ScriptAndLabelTests
{
    [Fact]
    public void An_input_script_expands_clicks_drags_and_keys_into_frames()
    {
        // A click at 10 presses on frame 10 and releases on 11. The drag of 4 frames from 20
        // releases on 25, one frame after its last move.
        var s = InputScript.Parse(new[]
        {
            "# menu", "10 click 640 360", "20 drag 0 0 100 50 4", "30 key escape", "31 wheel -2", "40 press langButton",
        });
        var kinds = s.Events.Select(e => (e.Frame, e.Kind)).ToList();
        Assert.Contains((10L, InputScript.Kind.Press), kinds);
        Assert.Contains((11L, InputScript.Kind.Release), kinds);
        Assert.Contains((25L, InputScript.Kind.Release), kinds);
        // Frame 22 is 2 of 4 frames into the drag, so the pointer is halfway from (0, 0) to (100,
        // 50).
        Assert.Equal(new Vector2(50, 25), s.Events.Single(e => e.Frame == 22 && e.Kind == InputScript.Kind.Move).Point);
        Assert.Contains((31L, InputScript.Kind.KeyUp), kinds);
        Assert.Equal("langButton", s.Events.First(e => e.Frame == 40).Target);
    }

    [Theory]
    [InlineData("click 1 2", "line 1")]
    [InlineData("5 jump", "unknown action")]
    [InlineData("5 move 1", "takes 2")]
    [InlineData("5 move 1 x", "must be a number")]
    [InlineData("5 key f13", "unknown key")]
    [InlineData("5 key shift+", "unknown key")]
    [InlineData("5 hold a 0", "at least 1")]
    [InlineData("5 focus maybe", "on or off")]
    [InlineData("5 drag 0 0 1 1 0", "at least 1")]
    [InlineData("5 drag 0 0 1 1 1e9", "at most 20000")]
    [InlineData("5 drag 0 0 1 1 2.5", "whole number")]
    public void A_bad_script_line_is_refused_naming_the_line(string line, string expected)
    {
        // The second argument is the name that error messages give for the script.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(new[] { line }, "s.txt"));
        Assert.Contains("s.txt line 1", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData(60, "20000", 0)]  // 60 drags of 20,000 frames: 1.2 million events
    [InlineData(0, "", 1_000_001)] // a million and one moves
    public void A_script_past_a_million_events_is_refused(int drags, string dragFrames, int moves)
    {
        // Each line starts on its own frame, so the limit is met by the total number of events
        // after drags are expanded, not by the number of lines.
        var lines = Enumerable.Range(0, drags).Select(i => $"{i + 1} drag 0 0 100 100 {dragFrames}")
            .Concat(Enumerable.Range(0, moves).Select(i => $"{i + 1} move 1 1"));
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(lines, "big.txt"));
        Assert.StartsWith("big.txt line ", e.Message);
        Assert.Contains($"more than {InputScript.MaxEvents}", e.Message);
    }

    [Fact]
    public void A_script_that_is_not_utf_8_is_refused_at_its_line()
    {
        var path = Path.GetTempFileName();
        try
        {
            // "café" saved as Latin-1: read leniently it became "caf\ufffd", an object name no scene has.
            File.WriteAllBytes(path, [.. "10 click 640 360\n20 click caf"u8, 0xE9, .. "Button\n"u8]);
            var e = Assert.Throws<NotUtf8Exception>(() => InputScript.Load(path));
            // "20 click caf" is 12 characters, so the bad byte is at column 13. The message gives
            // the file's name without its folder.
            Assert.Equal($"{Path.GetFileName(path)} is not UTF-8 text: byte 0xE9 at line 2, column 13; save it as UTF-8", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_refused_line_is_echoed_short_with_its_control_characters_escaped()
    {
        // The line holds an escape character, a bell, a long tail and a carriage return, so
        // escaping and shortening are both put to work.
        var line = "5 jump \u001b[2J\u0007" + new string('y', 5000) + "\r";
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(new[] { line }, "s.txt"));
        // The echoed line is what stands between the message's first pair of double quotes.
        var echoed = e.Message.Split('"')[1];
        // The limit holds for the text after escaping, where one control character becomes six.
        Assert.True(echoed.Length <= 200, echoed.Length.ToString());
        Assert.StartsWith("5 jump \\u001b[2J\\u0007yyy", echoed);
        Assert.DoesNotContain(e.Message, c => char.IsControl(c));
        Assert.True(e.Message.Length < 400, e.Message);
    }

    [Fact]
    public void A_script_played_by_the_headless_host_presses_a_named_button()
    {
        int presses = 0;
        var host = TestHosts.With(e =>
        {
            var go = e.Create("okButton");
            go.Position = new Vector3(3, -2, 0);
            go.Add(new Image { Picture = new Picture("ok", new Vector2(1, 1)) });
            go.Add(new Button()).AddListener(() => presses++);
        });
        // The first click finds the button by its object's name. The second lands near the
        // screen's top left corner, far from the button at (3, -2), and must not count.
        host.UseScript(InputScript.Parse(new[] { "3 click okButton", "6 click 10 10" }));
        // Ten frames leave room for the press and release of both clicks.
        host.Step(10);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Rich_text_size_tags_split_a_line_into_runs_and_strip_cleanly()
    {
        // Text outside a size tag takes the base size, 24, and returns to it after the closing
        // tag.
        var runs = RichText.Runs("1S<size=10>2</size> 2S<size=10>1</size>", 24);
        Assert.Equal(new[] { ("1S", 24f), ("2", 10f), (" 2S", 24f), ("1", 10f) }, runs);
        Assert.Equal("1S2 2S1", RichText.Strip("1S<size=10>2</size> 2S<size=10>1</size>"));
        // A tag other than size is kept as ordinary text.
        Assert.Equal(new[] { ("a<b>c", 24f) }, RichText.Runs("a<b>c", 24));
    }

    [Fact]
    public void A_label_too_long_for_its_box_shrinks_to_fit()
    {
        var host = TestHosts.With(_ => { });
        var go = host.Engine.Create("l");
        var label = go.Add(new Label { Text = "Eine sehr lange deutsche Beschriftung", FontSize = 40, BoxSize = new Vector2(4, 0.8f) });
        // The scale is read after a step, here and again once the text changes.
        host.Step();
        Assert.True(label.FitScale < 1f);
        label.Text = "Kurz";
        host.Step();
        // The fit is worked out afresh for the new text, so a short one returns to full size.
        Assert.Equal(1f, label.FitScale);
    }
}
