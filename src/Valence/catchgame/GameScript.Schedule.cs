using Valence.Services;

namespace Valence.CatchGame;

/// <summary>The compound schedule: which compound comes next, the labels, the spawners' set-up and the Rapid order.</summary>
public partial class GameScript
{
    /// <summary>Position in <see cref="rapidModeElements"/> of the current Rapid compound; −1 before a game's first.</summary>
    internal int currentRapidID = -1;

    /// <summary>The shuffled Rapid order of compound ids, built when the scene starts.</summary>
    internal int[]? rapidModeElements;

    public void showNextCompound()
    {
        var data = Data;
        if (currentGameType == GAMETYPE.RelaxedMode)
        {
            currentCompoundID += 1;
            numMoleculesMade = 0;
            if (currentCompoundID >= data.maxNumCompounds)
            {
                SetText(makeCompoundTxt, LangData.GetWord("game_completetext"));
                SetText(numCompoundTxt, LangData.GetWord("game_goodjobtext"));
                setEnableSpawners(false);
                score?.Finish(score.Elapsed); // Relaxed ends on Complete: the time it took is the second figure
                return;
            }
            int target = data.numMoleculesToMake[currentCompoundID];
            SetText(makeCompoundTxt, LangData.GetWord("game_maketext") + " " + target + " " + data.compoundNameArray[currentCompoundID]);
            SetText(numCompoundTxt, numMoleculesMade + "/" + target);
        }
        else
        {
            var list = rapidModeElements ?? throw new InvalidOperationException("the Rapid order was never built");
            currentRapidID += 1;
            if (currentRapidID > list.Length - 1)
            {
                currentRapidID = 0;
                initRapidModeElements();
            }
            currentCompoundID = list[currentRapidID];
            SetText(makeCompoundTxt, LangData.GetWord("game_maketext") + " " + data.compoundNameArray[currentCompoundID]);
            SetText(numCompoundTxt, numMoleculesMade + " " + LangData.GetWord("game_molesmade"));
        }

        Spawner[] spawners = Spawners;
        foreach (var s in spawners)
        {
            s.setStartDelay(CompoundSchedule.NewCompoundDelay);
            s.spawnActive = true;
        }
        if (CompoundSchedule.HasRow(currentCompoundID))
        {
            var row = CompoundSchedule.Rows[currentCompoundID];
            for (int i = 0; i < spawners.Length; i++)
            {
                var cell = row[i];
                var s = spawners[i];
                if (cell.ElementID is { } e)
                {
                    s.elementID = e;
                    s.spawnInterval = cell.SpawnInterval;
                    s.spawnOpenInterval = cell.SpawnOpenInterval;
                }
                if (!cell.Run) s.spawnActive = false;
            }
        }
        Log.Write("currentCompoundID = " + currentCompoundID);
        Log.Write("spawner elements - " + spawners[0].elementID + "," + spawners[1].elementID + "," + spawners[2].elementID);
        if (currentGameType == GAMETYPE.RapidMode) TimeScaleSpawnerTimes(CompoundSchedule.RapidScale);

        formulaShowTimer = 0;
        isFormulaShowing = true;
        fadeGameText(false);
        formulaScript?.setCompoundSprite(currentCompoundID);
        anim_CompoundFormula?.SetInteger("animdirection", 1);
    }

    /// <summary>
    /// The compound <see cref="showNextCompound"/> will deal next: at the menu, the first of the game PLAY starts
    /// (see <see cref="StartGame"/>); −1 when it cannot be known yet (a Rapid order about to be shuffled again) or there
    /// is none (a Relaxed run at its end).
    /// </summary>
    internal int NextCompound()
    {
        if (currentGameType == GAMETYPE.RapidMode)
        {
            int next = isGameStarted ? currentRapidID + 1 : 0;
            return rapidModeElements is { } list && next < list.Length ? list[next] : -1;
        }
        int id = !isGameStarted ? (cheatElementID >= 0 ? cheatElementID : currentCompoundID == -2 ? 0 : currentCompoundID) : currentCompoundID + 1;
        return id < Data.maxNumCompounds ? id : -1;
    }

    /// <summary>Refills the Rapid order with every compound id and shuffles it into one cycle.</summary>
    public void initRapidModeElements()
    {
        rapidModeElements ??= new int[Data.maxNumCompounds];
        CompoundSchedule.FillRapidOrder(rapidModeElements, Random.Range);
    }

    /// <summary>Multiplies every spawner's countdown, then every spawner's holding time, by the scale.</summary>
    public void TimeScaleSpawnerTimes(float scale)
    {
        Spawner[] spawners = Spawners;
        foreach (var s in spawners) s.spawnInterval *= scale;
        foreach (var s in spawners) s.spawnOpenInterval *= scale;
    }

    private Spawner[]? spawnerArray;

    private Spawner[] Spawners => spawnerArray ??=
    [
        spawner1 ?? throw new InvalidOperationException($"{GameObject.Name} has no spawner1"),
        spawner2 ?? throw new InvalidOperationException($"{GameObject.Name} has no spawner2"),
        spawner3 ?? throw new InvalidOperationException($"{GameObject.Name} has no spawner3"),
    ];
}
