using System.Numerics;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;

namespace Valence.Tests.Services;

/// <summary>
/// A settings file in a temporary folder and runs of the game on it: each <see cref="NewRun"/> is a new start of the
/// program (fresh engine, the services' start values, the store opened from the file as the game opens it).
/// </summary>
internal sealed class ServiceRun : IDisposable
{
    public readonly string Folder = Directory.CreateTempSubdirectory("valence-services-").FullName;

    public string SettingsPath => Path.Combine(Folder, "settings.json");

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    /// <summary>A new start of the game with scene "menu" built by <paramref name="menu"/> (loaded) and an empty scene "other".</summary>
    public HeadlessHost NewRun(Action<Engine>? menu = null)
    {
        var log = new DevLog();
        var store = GameData.OpenStore(SettingsPath, log);
        var host = new HeadlessHost(e =>
        {
            GameServices.Start(e);
            e.Scenes.Register("menu", menu ?? (_ => { }));
            e.Scenes.Register("other", _ => { });
        }, store: store, log: log);
        host.Start("menu");
        return host;
    }

    /// <summary>What the settings file holds now (read as a new run would read it), or null when there is no file.</summary>
    public IReadOnlyDictionary<string, object>? Stored() =>
        File.Exists(SettingsPath) ? GameData.OpenStore(SettingsPath, new DevLog()).Entries : null;

    /// <summary>
    /// A small menu: "langButton" cycling <paramref name="codes"/> (all seven when null) and a "words" object whose
    /// <see cref="LangDataChanger"/> fills labels "play" and "molemaker" with "menu_playbtn" and "menu_molemaker".
    /// </summary>
    public static Action<Engine> Menu(string[]? codes = null) => e =>
    {
        var button = e.Create("langButton");
        button.Position = new Vector3(6, 4, 0);
        var select = LanguageSelect.AddTo(button);
        if (codes != null)
        {
            // A shorter cycle, set on the component's own lists as a scene would set them.
            select.languages = codes;
            select.langSprites = [.. codes.Select(LanguageFlags.For)];
            select.langSprite!.Picture = select.langSprites[0];
        }
        Words(e);
    };

    /// <summary>The labels "play" and "molemaker" with their <see cref="LangDataChanger"/> on "words", and no language button.</summary>
    public static void Words(Engine e)
    {
        var play = e.Create("play").Add(new Label { Text = "authored play" });
        var make = e.Create("molemaker").Add(new Label { Text = "authored maker" });
        LangDataChanger.AddTo(e.Create("words"), (play, "menu_playbtn"), (make, "menu_molemaker"));
    }

    public static string LabelText(HeadlessHost host, string name) => host.Find(name).GetComponent<Label>()!.Text;

    public static Picture? ButtonPicture(HeadlessHost host) => host.Find("langButton").GetComponent<Image>()!.Picture;
}
