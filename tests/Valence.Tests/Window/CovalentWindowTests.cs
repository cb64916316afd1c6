using System.Globalization;
using Valence.Content;

namespace Valence.Tests.Window;

/// <summary>The covalent check in the real program, with bonds dragged by an input script.</summary>
[Trait("Category", "Window")]
[Collection(nameof(CovalentWindowTests))]
public sealed class CovalentWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("valence-covalent-").FullName;

    // A returning player: the game opens straight onto its play, with no how-to card over the atoms.
    public CovalentWindowTests() => GameProcess.SeenEveryCard(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Seed 39 deals hydrogen peroxide first: O 0 and O 1 on top, H 2 under O 0 and H 3 under O 1.
    private const string Seed = "39";

    /// <summary>The screen pixel of an atom of the first molecule: the field's world units, 72 pixels each.</summary>
    private static (int X, int Y) Pixel(int atom)
    {
        var a = TestContent.Shipped.Molecules.Single(m => m.Formula == "H2O2").Atoms[atom];
        float x = CovalentScene.FieldCentre.X + a.X, y = CovalentScene.FieldCentre.Y + a.Y;
        return ((int)MathF.Round(640 + 72 * x), (int)MathF.Round(360 - 72 * y));
    }

    private string[] Play(string name, (int, int)[] bonds, int framesAfterCheck = 30)
    {
        var script = new List<string>();
        int frame = 20;
        foreach (var (from, to) in bonds)
        {
            var (x1, y1) = Pixel(from);
            var (x2, y2) = Pixel(to);
            script.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} drag {x1} {y1} {x2} {y2} 10"));
            frame += 20;
        }
        script.Add($"{frame} click checkButton");
        File.WriteAllLines(Path.Combine(dir, name + ".txt"), script);
        var log = Path.Combine(dir, name + ".log");
        var run = GameProcess.Run(
        [
            "--scene", SceneCatalog.Covalent, "--seed", Seed, "--frames", (frame + framesAfterCheck).ToString(CultureInfo.InvariantCulture),
            "--screenshot", Path.Combine(dir, name + ".png"),
            "--fixed-dt", "0.0166667", "--settings", Path.Combine(dir, "settings.json"), "--log", log,
            "--input", Path.Combine(dir, name + ".txt"),
        ]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = File.ReadAllLines(log);
        var first = lines.First(l => l.StartsWith("shuff moleculeOrder: ", StringComparison.Ordinal));
        Assert.Equal("H2O2", TestContent.Shipped.Molecules[int.Parse(first["shuff moleculeOrder: ".Length..], CultureInfo.InvariantCulture)].Formula);
        return lines;
    }

    private static readonly (byte R, byte G, byte B) Alarm = (0xEF, 0x44, 0x44), Calm = (0x5E, 0xEA, 0xD4);

    /// <summary>Some pixel within a few of <paramref name="offset"/> from the atom's centre has the ring's colour.</summary>
    private static void AssertRing(PngImage png, int atom, (int X, int Y) offset, (byte R, byte G, byte B) colour, string what)
    {
        var (cx, cy) = Pixel(atom);
        int best = int.MaxValue;
        for (int dy = -4; dy <= 4; dy++)
            for (int dx = -4; dx <= 4; dx++)
            {
                var (r, g, b) = png[cx + offset.X + dx, cy + offset.Y + dy];
                best = Math.Min(best, Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B));
            }
        Assert.True(best < 40, $"{what}: no ring of {colour} at {offset} from ({cx}, {cy}); nearest differs by {best}");
    }

    [WindowFact]
    public void Hydrogen_peroxide_with_both_H_on_one_O_is_a_mismatch_and_drawn_right_is_won()
    {
        // The last frame comes after the dialog has closed (it stays two seconds).
        var wrong = Play("wrong", [(0, 1), (0, 2), (0, 3)], framesAfterCheck: 150);
        Assert.Contains("numMatchesFound = 3", wrong); // every kind of bond is there
        Assert.Contains("Structure mismatch", wrong);
        // On screen: both O ringed red (one has three bonds, the other is bonded unlike any O of the molecule),
        // both H, each with its one bond, ringed calm. The rings are sampled where no bond line runs.
        var png = PngImage.Load(Path.Combine(dir, "wrong.png"));
        AssertRing(png, 0, (0, -48), Alarm, "the O with three bonds");
        AssertRing(png, 1, (0, -48), Alarm, "the O bonded only to the other O");
        AssertRing(png, 2, (-45, 0), Calm, "the left H");
        AssertRing(png, 3, (45, 0), Calm, "the right H");

        var right = Play("right", [(0, 1), (0, 2), (1, 3)]);
        Assert.Contains("numMatchesFound = 3", right);
        Assert.DoesNotContain("Structure mismatch", right);
    }
}
