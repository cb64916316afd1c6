using Valence.Host;

namespace Valence.CatchGame;

/// <summary>Shows the formula picture of a compound id on its object's sprite.</summary>
public class FormulaScript : Component
{
    // The formula pictures by compound id, each made the first time it is asked for: a scene shows a few of the
    // table's compounds, and making every picture as it loads cost a return to the menu a third of its build.
    private Picture?[] formulaSprites = [];
    private Func<int, Picture>? makePicture;

    /// <summary>Gives the pictures of <paramref name="count"/> compounds, made by id as they are first asked for.</summary>
    public void MakesPictures(int count, Func<int, Picture> make)
    {
        formulaSprites = new Picture?[count];
        makePicture = make;
    }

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
    public Picture? PictureOf(int compoundID) =>
        (uint)compoundID < (uint)formulaSprites.Length ? formulaSprites[compoundID] ??= makePicture!(compoundID) : null;
}
