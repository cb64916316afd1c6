using System.Numerics;
using Valence.Chemistry;
using Valence.Content;
using Valence.Equations;
using Valence.Host;
using Valence.Host.Headless;
using Valence.Services;

namespace Valence.Tests.Equations;

/// <summary>A headless run of scene "equationbalance" with the handles a player's eyes and finger need.</summary>
internal sealed class EquationPlay
{
    /// <summary>The scene already running on a host (reached from the menu in a longer run).</summary>
    public EquationPlay(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public EqnBalanceManager Manager => Engine.FindComponent<EqnBalanceManager>()!;
    public GameObject CheckButton => Host.Find("checkButton");
    public string Status => Host.Find("eqnStatusText").GetComponent<Label>()!.Text;
    public string ButtonLabel => Host.Find("checkButtonText").GetComponent<Label>()!.Text;
    public string Clock => Host.Find("gameTimerText").GetComponent<Label>()!.Text;
    public Color ButtonColor => CheckButton.GetComponent<Image>()!.Color;
    public EquationScript Current => Manager.CurrentEquation!;

    /// <summary>The game with the shipped equations, or with <paramref name="entries"/>, after its first frame.</summary>
    public static EquationPlay Start(int seed = 1, string lang = "ENG", IReadOnlyList<EquationEntry>? entries = null,
        Action<EqnBalanceManager>? authored = null)
    {
        var host = new HeadlessHost(e =>
        {
            TestContent.Configure(e);
            e.Scenes.Register("equations under test", en => EquationScene.Build(en, entries is null ? TestContent.Shipped : TestContent.Shipped with { Equations = entries }));
        }, seed);
        GameData.currentLang = lang;
        host.Start("equations under test");
        var play = new EquationPlay(host);
        authored?.Invoke(play.Manager);
        host.Step();
        return play;
    }

    /// <summary>The shipped entry of the equation shown now.</summary>
    public EquationEntry CurrentEntry(IReadOnlyList<EquationEntry>? entries = null) =>
        (entries ?? TestContent.Shipped.Equations)[Manager.EqnOrder[Manager.CurrentEqnID]];

    public bool WaitForCheck(int maxFrames = 200) => Host.RunUntil(() => CheckButton.ActiveSelf, maxFrames);

    public void Tap(CompoundPrefixScript picker) => Host.TapWorld(Center(picker));

    public static Vector2 Center(CompoundPrefixScript picker) => picker.GetComponent<SpriteRenderer>()!.Bounds.Center;

    /// <summary>Taps every picker of the shown equation up to the given values (the right ones by default).</summary>
    public void SetCoefficients(IReadOnlyList<int> values)
    {
        var pickers = Current.prefixes;
        Assert.Equal(values.Count, pickers.Length);
        for (int i = 0; i < pickers.Length; i++)
        {
            for (int taps = 0; pickers[i].value != values[i]; taps++)
            {
                Assert.True(taps < EquationsData.MaxCoefficient, $"picker {i} never reached {values[i]}");
                Tap(pickers[i]);
            }
        }
    }

    public void PressCheck() => Host.Click(CheckButton);

    /// <summary>Waits for the shown equation to take answers, balances it, checks it and goes on with "Next >".</summary>
    public void SolveCurrent(IReadOnlyList<EquationEntry>? entries = null)
    {
        Assert.True(WaitForCheck(), $"equation {Manager.CurrentEqnID} never became answerable");
        SetCoefficients(CurrentEntry(entries).Coefficients);
        PressCheck();
        PressCheck();
    }
}
