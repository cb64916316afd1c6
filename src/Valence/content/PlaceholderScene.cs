using System.Numerics;
using Valence.Host;

namespace Valence.Content;

/// <summary>A scene with just its title and a way back to the menu, for a game that is not built yet.</summary>
internal static class PlaceholderScene
{
    public static void Build(Engine e, string title)
    {
        Ui.Background(e);
        Ui.Label(e, "title", title, new Vector3(0, 2, 0), 48, new Vector2(14, 1.5f), bold: true);
        Ui.IconButton(e, "backButton", Ui.BackIcon(), new Vector3(-8.0f, 4.1f, 0), () => e.Scenes.Load(SceneCatalog.Main));
    }
}
