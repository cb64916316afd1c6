namespace Valence.Tests.Window;

/// <summary>
/// The real program refusing what it cannot start with. These run with no display at all: a refusal that names the
/// scene or the script line proves it came before any attempt to open a window.
/// </summary>
[Collection(nameof(CommandLineTests))]
[Trait("Category", "Window")] // it starts the real program, as the window tests do
public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("valence-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("--scene|nowhere", "--scene nowhere: no such scene; the scenes are DuzivAvadIzuvi, makemolecule, CovalentGame, equationbalance")]
    [InlineData("--input|{script}", "script.txt line 3: \"12 jump 4 5\": unknown action \"jump\"")]
    [InlineData("--input|{dir}/missing.txt", "--input")]
    [InlineData("--frames|0", "--frames 0")]
    [InlineData("--frames|ten", "--frames ten")]
    [InlineData("--seed|1.5", "--seed 1.5")]
    [InlineData("--fixed-dt|-1", "--fixed-dt -1")]
    [InlineData("--screenshot|{dir}/a.png", "--screenshot needs --frames")]
    [InlineData("--frames|5|--screenshot|{dir}/a.jpg", "must end in .png")]
    [InlineData("--colour|blue", "'--colour'")]
    [InlineData("--content|{dir}/nowhere", "/nowhere: no such folder")]
    [InlineData("--content|{dir}/class", "class/equations.json: equations[1] (rust): field coefficients: do not balance")]
    [InlineData("--content|{dir}/class-molecules", "class-molecules/molecules.json: molecules[0] (H2O): field level: must be 1, 2 or 3 (found 4)")]
    [InlineData("--report|{dir}", "is a folder; give a file name such as report.csv")]
    public void A_bad_start_is_refused_in_one_line_with_exit_code_2(string args, string expected)
    {
        File.WriteAllLines(Path.Combine(dir, "script.txt"), ["# a script with one bad line", "10 click 640 360", "12 jump 4 5"]);
        Directory.CreateDirectory(Path.Combine(dir, "class"));
        File.WriteAllText(Path.Combine(dir, "class", "equations.json"), """
            { "equations": [
              { "id": "water", "level": 1, "reactants": ["H2", "O2"], "products": ["H2O"], "coefficients": [2, 1, 2] },
              { "id": "rust", "level": 2, "reactants": ["Fe", "O2"], "products": ["Fe2O3"], "coefficients": [4, 3, 3] }
            ] }
            """);
        Directory.CreateDirectory(Path.Combine(dir, "class-molecules"));
        File.WriteAllText(Path.Combine(dir, "class-molecules", "molecules.json"), """
            { "molecules": [ { "formula": "H2O", "level": 4, "names": { "ENG": "Water" },
              "atoms": [ { "element": "O", "x": 0, "y": 0.67 }, { "element": "H", "x": -1.74, "y": -0.68 }, { "element": "H", "x": 1.74, "y": -0.68 } ],
              "bonds": [ { "from": 0, "to": 1, "order": 1 }, { "from": 0, "to": 2, "order": 1 } ] } ] }
            """);
        var argv = args.Split('|').Select(a => a.Replace("{script}", Path.Combine(dir, "script.txt")).Replace("{dir}", dir));

        var run = GameProcess.Run(argv, withDisplay: false);

        Assert.True(run.ExitCode == 2, run.ToString());
        var line = Assert.Single(run.ErrLines);
        Assert.StartsWith("valence: ", line);
        Assert.Contains(expected, line);
        Assert.Empty(run.StdOut);
    }

    [Theory]
    [InlineData("", "no display was found")]
    [InlineData(":4093", "the display :4093 cannot be reached")] // set, but no X server there (raylib used to crash)
    public void With_no_display_it_says_so_and_how_to_use_a_virtual_one(string display, string expected)
    {
        var env = display.Length > 0 ? new Dictionary<string, string> { ["DISPLAY"] = display } : null;
        var run = GameProcess.Run(["--frames", "1", "--settings", Path.Combine(dir, "s.json"), "--log", Path.Combine(dir, "log.txt")], withDisplay: false, env: env);

        Assert.True(run.ExitCode == 2, run.ToString());
        var line = Assert.Single(run.ErrLines);
        Assert.Contains(expected, line);
        Assert.Contains("xvfb-run", line);
        Assert.DoesNotContain("Exception", line);
        Assert.False(File.Exists(Path.Combine(dir, "s.json")), "a refused start writes no settings");
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var run = GameProcess.Run(["--help"], withDisplay: false);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var option in new[] { "--scene", "--settings", "--seed", "--frames", "--screenshot", "--log", "--input", "--fixed-dt", "--help" })
            Assert.Contains(option, run.StdOut);
    }
}
