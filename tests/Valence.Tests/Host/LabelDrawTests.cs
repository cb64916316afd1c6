using System.Numerics;
using Valence.Host;

namespace Valence.Tests.Host;

public class LabelDrawTests
{
    [Fact]
    public void A_held_buttons_text_is_drawn_at_its_own_size_shrunk_not_at_a_size_of_the_moment()
    {
        // The window makes glyphs per size: a press that shrank the text to 94 % would make a new size for two frames.
        var host = TestHosts.With(_ => { });
        var e = host.Engine;
        var button = Valence.Content.Ui.Button(e, "okButton", "Got it", Vector3.Zero, new Vector2(4, 1), () => { }, fontPx: 30);
        host.Step();
        var label = e.Find("okButtonText")!.GetComponent<Label>()!;
        var canvas = new RecordingCanvas(RecordingCanvas.HalfSizeLetters);
        label.Draw(canvas);
        var free = Assert.Single(canvas.Texts);
        Assert.Equal(1f, free.Scale);

        host.PointerToWorld(Vector2.Zero);
        host.Press();
        host.Step();
        Assert.True(button.IsHeld);
        canvas.Texts.Clear();
        label.Draw(canvas);
        var held = Assert.Single(canvas.Texts);
        Assert.Equal((free.Text, free.Size), (held.Text, held.Size));
        Assert.True(held.Scale is > 0.9f and < 1f, $"{held.Scale}");
    }

    private static (Label Label, GameObject Parent, RecordingCanvas Canvas) Make(string text)
    {
        var host = TestHosts.With(_ => { });
        var parent = host.Engine.Create("dialog");
        var go = host.Engine.Create("text", parent);
        var label = go.Add(new Label { Text = text, FontSize = 30 });
        host.Step();
        return (label, parent, new RecordingCanvas(RecordingCanvas.HalfSizeLetters));
    }

    [Fact]
    public void Size_tags_draw_their_part_at_size_10_beside_full_size_letters_on_one_line()
    {
        var (label, _, canvas) = Make("O : <size=10>1</size>S<size=10>2</size>  <size=10>2</size>P<size=10>4</size>  ");
        label.Draw(canvas);

        Assert.Equal(new[] { ("O : ", 30f), ("1", 10f), ("S", 30f), ("2", 10f), ("  ", 30f), ("2", 10f), ("P", 30f), ("4", 10f), ("  ", 30f) },
            canvas.Texts.Select(t => (t.Text, t.Size)));
        // Each run starts where the one before it ends.
        for (int i = 1; i < canvas.Texts.Count; i++)
        {
            var prev = canvas.Texts[i - 1];
            float advance = prev.Text.Length * prev.Size * 0.5f / Camera.PixelsPerUnit;
            Assert.Equal(prev.At.X + advance, canvas.Texts[i].At.X, 4);
        }
        Assert.Equal("O : 1S2  2P4  ", label.PlainText);
        // The small parts read as exponents: their tops line up with the capitals' tops, and they end above the
        // capitals' middle.
        float ppu = Camera.PixelsPerUnit;
        var big = canvas.Texts.First(t => t.Text == "S");
        float capTop = big.At.Y - Label.CapGap * 30 / ppu;
        foreach (var small in canvas.Texts.Where(t => t.Size == 10))
        {
            Assert.Equal(capTop, small.At.Y - Label.CapGap * 10 / ppu, 4);
            Assert.True(small.At.Y - 10f / ppu > big.At.Y - 0.6f * 30 / ppu, $"\"{small.Text}\" sinks below the middle of the capitals");
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]       // closed dialog: nothing drawn
    [InlineData(0.5f, 1f, 15f)]    // half open: text follows the width
    [InlineData(1f, 1f, 30f)]
    [InlineData(-1f, 1f, 30f)]     // mirrored
    [InlineData(2f, 1f, 30f)]      // stretched wide: the height rules
    public void A_label_under_a_scaled_parent_is_drawn_at_the_narrower_side(float scaleX, float scaleY, float expectedSize)
    {
        var (label, parent, canvas) = Make("Correct");
        parent.LocalScale = new Vector3(scaleX, scaleY, 1);
        label.Draw(canvas);
        if (expectedSize == 0)
        {
            Assert.Empty(canvas.Texts);
        }
        else
        {
            Assert.Equal(expectedSize, Assert.Single(canvas.Texts).Size, 4);
        }
    }

    // The canvas measures every letter at half the font size: at 30 px a letter is 15 px wide.
    public static TheoryData<string, float, float, string[]> WrapCases => new()
    {
        // a lone mark stays with its word; the line shrinks a little rather than leave "?" on a line of its own
        { "Dai un'occhiata ?", 240, 72, ["Dai un'occhiata ?"] },
        { "Weiter >", 90, 72, ["Weiter >"] },
        // wrapping that keeps the text at full size is kept
        { "Les obligations ne correspondent pas!", 300, 80, ["Les obligations ne", "correspondent pas!"] },
        // a box one line high: two lines would be shrunk far more than the one line is
        { "Check it now", 150, 40, ["Check it now"] },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Long_lines_wrap_only_where_it_reads_better(string text, float boxPxW, float boxPxH, string[] lines)
    {
        var (label, _, canvas) = Make(text);
        label.BoxSize = new Vector2(boxPxW, boxPxH) / Camera.PixelsPerUnit;
        label.Draw(canvas);

        Assert.Equal(lines, label.DrawnLines);
        Assert.Equal(lines, canvas.Texts.Select(t => t.Text));
        float widest = lines.Max(l => l.Length) * 15f * label.FitScale;
        Assert.True(widest <= boxPxW + 0.01f, $"{widest} px in a {boxPxW} px box");
        Assert.True(lines.Length * 36f * label.FitScale <= boxPxH + 0.01f);
    }
}
