using Valence.Host;

namespace Valence.CatchGame;

/// <summary>
/// Celebrates a Relaxed game that has made every compound: shows its banner with a burst of sparks when the
/// controller enters Complete, and puts it away again when that game ends on the clock.
/// </summary>
public class CompleteBanner : Component
{
    public GameScript? gameScript;
    public GameObject? banner;
    public ParticleEffect? sparks;

    private bool shown;

    protected override void Start() => banner?.SetActive(false);

    protected override void Update()
    {
        var game = gameScript;
        if (game?.compData == null || banner == null) return;
        bool complete = game.isGameStarted && !game.isGameOver && GameScript.currentCompoundID >= game.compData.maxNumCompounds;
        if (complete == shown) return;
        shown = complete;
        banner.SetActive(complete);
        if (complete) sparks?.Play();
    }
}
