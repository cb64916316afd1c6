using System.Numerics;
using Valence.Content;
using Valence.Covalent;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;

namespace Valence.Tests.Covalent;

/// <summary>The whole game played through with the shipped molecules, and played at random.</summary>
public class CovalentAutopilotTests
{
    [Theory]
    [InlineData("ENG", 1)]
    [InlineData("RUS", 7)]
    public void An_autopilot_draws_every_molecules_bonds_and_goes_round_the_whole_cyclic_order(string lang, int seed)
    {
        using var play = new CovalentPlay(seed: seed, lang: lang);
        var molecules = TestContent.Shipped.Molecules;
        string correct = play.Word("game_eqnstatcorrect"), next = play.Word("game_eqnbtnnext"), check = play.Word("game_eqnbtncheck");
        var visited = new List<int>();

        for (int round = 0; round <= molecules.Count; round++)
        {
            int m = play.Game.CurrentMolecule;
            visited.Add(m);
            var molecule = molecules[m];
            Assert.Equal(molecule.NameIn(lang) + "  (" + molecule.DisplayFormula + ")", play.NameText);
            Assert.Equal(check, play.CheckText);

            play.DrawAllBonds(molecule);
            Assert.Equal(molecule.Bonds.Count, play.Groups.Count);
            Assert.Equal(molecule.Bonds.Sum(b => b.Order), play.LineCount);

            play.PressCheck();
            Assert.Equal(correct, play.DialogMain);
            Assert.Equal("+ 3 s", play.DialogSub.Text);
            Assert.Equal(next, play.CheckText);
            Assert.Contains("numMatchesFound = " + molecule.Bonds.Count, play.Log.Lines);

            play.PressCheck(); // "Next >": the bonds go with the molecule
            Assert.False(play.Game.IsGameOver, $"the clock ran out at molecule {round}");
        }

        // Every molecule once, then the first again.
        Assert.Equal(molecules.Count, visited.Take(molecules.Count).Distinct().Count());
        Assert.Equal(visited[0], visited[^1]);
        Assert.Equal(visited.Take(molecules.Count), play.Game.MoleculeOrder);
        Assert.Equal(0, play.Log.ErrorCount);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Random_play_raises_no_error_and_keeps_the_object_count_bounded(int seed)
    {
        using var play = new CovalentPlay(seed: seed, author: game => game.maxGameTime = 1e6f);
        int start = play.Host.Engine.ObjectCount;
        var driver = new RandomInputDriver(seed) { BackKeyChance = 0.01 };
        var rng = new Random(seed);
        int peak = start;
        int loads = play.Host.Engine.Scenes.LoadCount;
        for (int chunk = 0; chunk < 24; chunk++)
        {
            int chunkPeak = driver.Run(play.Host, 400);
            play.Host.Step(); // a back key released in the last frame has its scene load land
            if (play.Host.Engine.Scenes.ActiveName == SceneCatalog.Covalent && play.Host.Engine.Scenes.LoadCount == loads)
                peak = Math.Max(peak, chunkPeak); // a chunk that went back to the menu counted the menu's objects too
            else
            {
                LevelChoice.Choose(SceneCatalog.Covalent, LevelChoice.All); // the menu asks for a level again
                play.Host.Start(SceneCatalog.Covalent); // the back button was hit: come back and go on
                play.Host.Step();
            }
            loads = play.Host.Engine.Scenes.LoadCount;
            // Drags as a hurried player makes them: from an atom or from nowhere, through anything, ending anywhere.
            for (int d = 0; d < 12; d++)
            {
                var atoms = play.Game.Molecules;
                Vector2 Somewhere() => rng.Next(3) == 0
                    ? new Vector2(rng.Next(-8, 9), rng.Next(-5, 6))
                    : atoms[rng.Next(atoms.Count)].getPosVec2() + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 0.8f;
                play.DragThrough(Enumerable.Range(0, rng.Next(2, 5)).Select(_ => Somewhere()).ToArray());
                peak = Math.Max(peak, play.Host.Engine.ObjectCount);
            }
            string button = (chunk % 4) switch { 0 => "checkButton", 1 => "clearButton", 2 => "refPanelButton", _ => "closeRefPanel" };
            if (play.Host.Find(button).ActiveInHierarchy) play.Click(button);
        }

        Assert.Equal(0, play.Log.ErrorCount);
        Assert.Contains("add new Line ", play.Log.Lines);
        Assert.Contains("outside molecule", play.Log.Lines);
        Assert.True(peak < start + 150, $"objects grew from {start} to {peak}");
    }
}
