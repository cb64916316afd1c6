using System.Collections;
using Valence.Chemistry;
using Valence.Host;

namespace Valence.Services;

/// <summary>
/// The language button: shows a picture of the current language and, on each press, moves to the next language of
/// <see cref="languages"/>, stores it and restarts the active scene 0.25 s later, so every label is drawn again in
/// the new language.
/// </summary>
/// <remarks>
/// <see cref="AddTo"/> turns an object (name it "langButton") into a ready language button: an <see cref="Image"/> showing
/// the badge of the current language (<see cref="LanguageFlags.For"/>), a <see cref="Button"/> bound to
/// <see cref="OnSelectNextLanguage"/>, and this component with the seven languages and their badges.
/// <code>
/// var langButton = engine.Create("langButton", settingsPanel);
/// langButton.LocalPosition = new Vector3(0, -1, 0);
/// LanguageSelect.AddTo(langButton);
/// </code>
/// </remarks>
public sealed class LanguageSelect : Component
{
    /// <summary>Seconds between a press and the scene's restart.</summary>
    public const float RESTART_DELAY = 0.25f;

    /// <summary>The codes in the order the button cycles through them; each is one of the seven codes.</summary>
    public string[] languages = [.. Languages.Codes];

    /// <summary>The picture of each language, at the same index as its code.</summary>
    public Picture?[] langSprites = [];

    /// <summary>The button's image, which shows the picture of the current language.</summary>
    public Image? langSprite;

    /// <summary>Index in <see cref="languages"/> of the current language (distinct from the code in <see cref="GameData.currentLang"/>).</summary>
    private int currentLang;

    /// <summary>
    /// Makes <paramref name="obj"/> a language button: adds an image (unless it has one), a button bound to
    /// <see cref="OnSelectNextLanguage"/> and a <see cref="LanguageSelect"/> cycling the seven languages with a badge
    /// for each. The image shows the first code's badge until the scene starts.
    /// </summary>
    public static LanguageSelect AddTo(GameObject obj)
    {
        string[] list = [.. Languages.Codes];
        Picture[] pictures = [.. list.Select(LanguageFlags.For)];
        Image image = obj.GetComponent<Image>() ?? obj.Add(new Image { Order = 10 });
        if (pictures.Length > 0)
        {
            image.Picture = pictures[0];
        }
        var select = obj.Add(new LanguageSelect { languages = list, langSprites = pictures, langSprite = image });
        var button = obj.GetComponent<Button>() ?? obj.Add(new Button());
        button.AddListener(select.OnSelectNextLanguage);
        return select;
    }

    /// <summary>The handler of the button's press: the next language becomes the stored and current one, and the scene restarts 0.25 s later.</summary>
    public void OnSelectNextLanguage()
    {
        GameData.IS_LANG_CHANGED_FROM_SETTINGS = true;
        currentLang++;
        if (currentLang >= languages.Length)
        {
            currentLang = 0;
        }
        GameData.SetLanguage(languages[currentLang]);
        GameData.InitLanguage();
        StartRoutine(RestartScene(RESTART_DELAY));
    }

    /// <summary>Waits <paramref name="t"/> seconds, then loads again, by name, the scene active at that moment.</summary>
    public IEnumerator RestartScene(float t)
    {
        yield return new Wait(t);
        Engine.Scenes.Load(Engine.Scenes.ActiveName);
    }

    protected override void Awake() => GameServices.Bind(Engine);

    protected override void Start()
    {
        GameData.InitLanguage();
        for (int i = 0; i < languages.Length; i++)
        {
            if (languages[i] == GameData.currentLang)
            {
                if (langSprite != null)
                {
                    langSprite.Picture = langSprites[i];
                }
                currentLang = i;
                break;
            }
        }
    }
}
