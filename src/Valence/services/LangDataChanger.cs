using System.Collections;
using Valence.Host;

namespace Valence.Services;

/// <summary>
/// Fills a set of authored labels with words of the current language 0.2 s after its scene starts: label i gets
/// <c>LangData.GetWord(localizeKeys[i])</c>. It does this once per start of the scene; a language change reaches the
/// labels through the scene restart that <see cref="LanguageSelect"/> does.
/// </summary>
/// <remarks>
/// Set it up with <see cref="AddTo"/>:
/// <code>LangDataChanger.AddTo(sceneRoot, (playLabel, "menu_playbtn"), (titleLabel, "menu_classic"));</code>
/// A key missing from the table (or a label without a key) stops the pass at that pair with the host's error: the
/// labels before it show their words and the later ones keep their authored text.
/// </remarks>
public sealed class LangDataChanger : Component
{
    /// <summary>Seconds after the scene starts when the labels are filled.</summary>
    public const float DELAY = 0.2f;

    /// <summary>The labels to fill, in order.</summary>
    public Label[] localizeTexts = [];

    /// <summary>The word-table key of each label, at the same index (at least as many as labels).</summary>
    public string[] localizeKeys = [];

    /// <summary>Adds a <see cref="LangDataChanger"/> to <paramref name="obj"/> with the given label–key pairs.</summary>
    public static LangDataChanger AddTo(GameObject obj, params (Label label, string key)[] pairs) =>
        obj.Add(new LangDataChanger
        {
            localizeTexts = pairs.Select(p => p.label).ToArray(),
            localizeKeys = pairs.Select(p => p.key).ToArray(),
        });

    /// <summary>
    /// Adds a label built after the scene's start (a part built in the frames after its load): it gets its word now,
    /// and again with the others when they are filled.
    /// </summary>
    public Label Also(Label label, string key)
    {
        label.Text = LangData.GetWord(key);
        localizeTexts = [.. localizeTexts, label];
        localizeKeys = [.. localizeKeys, key];
        return label;
    }

    /// <summary>Waits <paramref name="t"/> seconds, then sets each label's text to the word of its key, in order.</summary>
    public IEnumerator DelayedUpdate(float t)
    {
        yield return new Wait(t);
        for (int i = 0; i < localizeTexts.Length; i++)
        {
            localizeTexts[i].Text = LangData.GetWord(localizeKeys[i]);
        }
    }

    protected override void Awake() => GameServices.Bind(Engine);

    protected override void Start() => StartRoutine(DelayedUpdate(DELAY));
}
