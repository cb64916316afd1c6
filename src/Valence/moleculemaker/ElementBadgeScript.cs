using Valence.Host;
using eElement = Valence.Covalent.MoleculeScript.eElement;

namespace Valence.MoleculeMaker;

/// <summary>
/// An authoring aid: an element picture with a subscript count (the "₂" of O₂). Its picture follows its values
/// whenever they are set while the scene is being built, and once more when the scene's build ends; during play it
/// does nothing.
/// </summary>
public class ElementBadgeScript : Component
{
    private eElement _currentElement = eElement.Elem_Calcium;
    private int _count = 1;

    /// <summary>One picture per <see cref="eElement"/> value, in enum order.</summary>
    public Picture?[] elementSprites = [];

    /// <summary>Subscript pictures: entry 0 shows 2, entry 1 shows 3, and so on.</summary>
    public Picture?[] countSprites = [];

    /// <summary>Where the subscript is drawn.</summary>
    public SpriteRenderer? subIndexSprite;

    /// <summary>The element shown.</summary>
    public eElement currentElement
    {
        get => _currentElement;
        set { _currentElement = value; ApplyWhileBuilding(); }
    }

    /// <summary>The subscript; 1 shows none.</summary>
    public int count
    {
        get => _count;
        set { _count = value; ApplyWhileBuilding(); }
    }

    protected override void Awake() => Apply();

    private void ApplyWhileBuilding()
    {
        if (GameObject != null && Engine.IsBuilding)
        {
            Apply();
        }
    }

    /// <summary>Shows the element's picture and the subscript of the count (none for 1 or less).</summary>
    private void Apply()
    {
        var own = GetComponent<SpriteRenderer>();
        int e = (int)_currentElement;
        if (own != null)
        {
            own.Picture = e >= 0 && e < elementSprites.Length ? elementSprites[e] : null;
        }
        if (subIndexSprite != null)
        {
            int k = _count - 2;
            subIndexSprite.Picture = _count > 1 && k < countSprites.Length ? countSprites[k] : null;
        }
    }
}
