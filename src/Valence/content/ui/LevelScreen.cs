using System.Globalization;
using System.Numerics;
using Valence.Host;
using Valence.Services;

namespace Valence.Content;

/// <summary>
/// The start screen of the covalent and the equation game: the game's name, "Choose a level" and a button for each of
/// the three levels with what it holds and the best score kept for it. A level with nothing in it (a teacher's own
/// content may leave one empty) is greyed and takes no press. Choosing a level loads the game's scene again, now with
/// that level.
/// </summary>
public static class LevelScreen
{
    public static readonly Vector2 ButtonSize = new(10.5f, 1.55f);
    public const float FirstButtonY = 1.35f, ButtonStep = 1.95f;

    /// <summary>"Level 2" in the current language.</summary>
    public static string LevelName(int level) =>
        string.Format(CultureInfo.InvariantCulture, GameTexts.Get("level_n"), level);

    /// <summary>Builds the screen for <paramref name="scene"/>.</summary>
    /// <param name="titleWord">The word-table key of the game's name.</param>
    /// <param name="game">The game's name in the records ("covalent", "equations").</param>
    /// <param name="levelTexts">The text keys describing levels 1, 2 and 3.</param>
    /// <param name="counts">How many entries each level holds (index 0 is level 1).</param>
    /// <param name="background">The game scene's own background, top and bottom, or null for the usual one.</param>
    public static void Build(Engine e, string scene, string titleWord, string game, string[] levelTexts, int[] counts, (Color Top, Color Bottom)? background = null)
    {
        if (background is { } b) Ui.Background(e, b.Top, b.Bottom);
        else Ui.Background(e);
        Ui.Label(e, "title", LangData.GetWord(titleWord), new Vector3(0, 4.3f, 0), 40, new Vector2(12, 0.85f), bold: true)
            .Shadow = Theme.TextShadow;
        Ui.Label(e, "levelChooseText", GameTexts.Get("level_choose"), new Vector3(0, 2.95f, 0), 32, new Vector2(12, 0.7f))
            .Shadow = Theme.TextShadow;
        Ui.IconButton(e, "backButton", Ui.BackIcon(), new Vector3(-8.0f, 4.2f, 0), () => e.Scenes.Load(SceneCatalog.Main));

        for (int i = 0; i < levelTexts.Length; i++)
        {
            int level = i + 1;
            float y = FirstButtonY - i * ButtonStep;
            bool playable = i < counts.Length && counts[i] > 0;
            var button = Ui.Button(e, "levelButton" + level, "", new Vector3(0, y, 0), ButtonSize, () =>
            {
                e.Find("SoundManager")?.GetComponent<SoundManager>()?.PlaySFX(SoundManager.SFX_CLICK);
                LevelChoice.Choose(scene, level);
                e.Scenes.Reload();
            }, fill: LevelColours[i % LevelColours.Length].Fill, edge: LevelColours[i % LevelColours.Length].Edge);
            button.Interactable = playable;
            float left = -ButtonSize.X / 2 + 0.35f;
            Ui.Label(e, "levelName" + level, LevelName(level), new Vector3(left + 1.2f, y + 0.02f, 0), 32, new Vector2(2.4f, 0.7f), button.GameObject,
                bold: true, order: 12).Shadow = Theme.TextShadow;
            Ui.Label(e, "levelText" + level, GameTexts.Get(levelTexts[i]), new Vector3(left + 2.7f + 2.6f, y + 0.02f, 0), 26, new Vector2(5.2f, 0.6f),
                button.GameObject, align: TextAlign.Left, order: 12);
            int? best = GameServices.Progress.Best(game, level.ToString(CultureInfo.InvariantCulture));
            string bestText = best is { } top ? string.Format(CultureInfo.InvariantCulture, GameTexts.Get("summary_best"), top) : "";
            Ui.Label(e, "levelBest" + level, bestText, new Vector3(ButtonSize.X / 2 - 1.3f, y + 0.02f, 0), 22, new Vector2(2.2f, 0.5f),
                button.GameObject, order: 12);
        }
        var keys = e.Create("SoundManager");
        SoundManager.AddTo(keys);
        keys.Add(new BackKey());
    }

    /// <summary>Escape on the level screen goes back to the menu, as its back button does.</summary>
    private sealed class BackKey : Component
    {
        protected override void Update()
        {
            if (Input.GetKeyUp(Key.Escape)) Engine.Scenes.Load(SceneCatalog.Main);
        }
    }

    private static readonly (Color Fill, Color Edge)[] LevelColours =
    [
        (Theme.Good, Color.FromHex("#15803D")),
        (Theme.Accent, Theme.AccentEdge),
        (Color.FromHex("#A855F7"), Color.FromHex("#6B21A8")),
    ];
}
