using Valence.Host;

namespace Valence.MoleculeMaker;

/// <summary>
/// Typing an element's symbol presses its button: "h" or "H" adds a hydrogen tile, "na" or "Na" a sodium one. A
/// letter that starts a longer symbol of the buttons shown waits for the next letter (N for Na, C for Cl, Ca or Cu):
/// the next letter that completes a symbol gives that one, anything else (another letter, a pause of
/// <see cref="WaitSeconds"/>, Enter) gives the single letter's element, if it is one. Case does not matter.
/// </summary>
public class ElementTyping : Component
{
    /// <summary>How long a letter that could start a longer symbol waits for the next one.</summary>
    public const float WaitSeconds = 0.6f;

    public ElementCreatorButtonScript[] buttons = [];

    private char pending;
    private float pendingAge;

    /// <summary>The letter waiting for a second one, or '\0'.</summary>
    internal char Pending => pending;

    protected override void Update()
    {
        foreach (int c in Input.Chars)
        {
            if (c > char.MaxValue || !char.IsAsciiLetter((char)c))
            {
                Flush();
                continue;
            }
            char letter = char.ToUpperInvariant((char)c);
            if (pending != '\0')
            {
                var two = ButtonFor(string.Concat(pending, letter));
                if (two != null)
                {
                    pending = '\0';
                    two.AddToBuildArea();
                    continue;
                }
                Flush();
            }
            if (StartsLonger(letter))
            {
                pending = letter;
                pendingAge = 0;
            }
            else
            {
                ButtonFor(letter.ToString())?.AddToBuildArea();
            }
        }
        if (pending == '\0')
        {
            return;
        }
        pendingAge += Time.DeltaTime;
        if (pendingAge >= WaitSeconds || Input.GetKeyDown(Key.Enter))
        {
            Flush();
        }
    }

    protected override void OnDisable() => pending = '\0';

    private void Flush()
    {
        if (pending == '\0')
        {
            return;
        }
        var one = ButtonFor(pending.ToString());
        pending = '\0';
        one?.AddToBuildArea();
    }

    private bool StartsLonger(char letter)
    {
        foreach (var b in buttons)
        {
            if (b.elementID.Length > 1 && char.ToUpperInvariant(b.elementID[0]) == letter && b.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    private ElementCreatorButtonScript? ButtonFor(string symbol)
    {
        foreach (var b in buttons)
        {
            if (b.IsActiveAndEnabled && string.Equals(b.elementID, symbol, StringComparison.OrdinalIgnoreCase))
            {
                return b;
            }
        }
        return null;
    }
}
