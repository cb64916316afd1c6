using Valence.Host;

namespace Valence.CatchGame;

/// <summary>Shows the formula picture of a compound id on its object's sprite.</summary>
public class FormulaScript : Component
{
    /// <summary>Formula pictures by compound id.</summary>
    public Picture[] formulaSprites = [];

    private SpriteRenderer? sprite;

    protected override void Awake() => sprite = GetComponent<SpriteRenderer>();

    /// <summary>Shows the picture of the compound; an id beyond the pictures leaves the picture as it is.</summary>
    public void setCompoundSprite(int compoundID)
    {
        if (PictureOf(compoundID) is { } picture)
        {
            (sprite ??= RequireComponent<SpriteRenderer>()).Picture = picture;
        }
    }

    /// <summary>The picture of a compound by id; null for an id beyond the pictures.</summary>
    public Picture? PictureOf(int compoundID) => (uint)compoundID < (uint)formulaSprites.Length ? formulaSprites[compoundID] : null;
}
