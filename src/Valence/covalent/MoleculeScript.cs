using System.Numerics;
using Valence.Host;

namespace Valence.Covalent;

/// <summary>
/// One atom of the shown molecule: a picture of its element, a selection ring and the element's short name.
/// While the pointer is held, the atom tests whether the pointer is over its picture's bounding box, lights its
/// ring while it is, and reports each entry to the controller. The first atom of a drag stops testing until the
/// controller resets it at the release.
/// </summary>
public class MoleculeScript : Component
{
    public enum eElement
    {
        Elem_Calcium = 0,
        Elem_Carbon = 1,
        Elem_Chlorine = 2,
        Elem_Copper = 3,
        Elem_Hydrogen = 4,
        Elem_Iron = 5,
        Elem_Magnesium = 6,
        Elem_Nitrogen = 7,
        Elem_Oxygen = 8,
        Elem_Phosphorous = 9,
        Elem_Potassium = 10,
        Elem_Silica = 11,
        Elem_Sodium = 12,
        Elem_Sulphur = 13,
    }

    // Authored settings.
    public SpriteRenderer elementSprite = null!;
    public GameObject outerRing = null!;
    public eElement currentElement = eElement.Elem_Oxygen;
    public Picture[] elementSprites = [];
    public string[] elementShortNames = [];
    public string element = "O";

    // Set by the controller when this atom's molecule becomes the current one.
    public CovalentGameScript? gameManager;
    public int id;

    public bool isSelected;
    public bool isFirstMolecule;
    public SpriteRenderer? spriteRdr;

    public bool IsSelected
    {
        get => isSelected;
        set => isSelected = value;
    }

    protected override void Awake()
    {
        spriteRdr = GetComponent<SpriteRenderer>();
    }

    protected override void Start()
    {
        outerRing.SetActive(false);
    }

    protected override void Update()
    {
        // A press another control took for itself (a drag turning the 3D model) selects no atom.
        if (gameManager == null || gameManager.IsHeld || isFirstMolecule || !Input.GetMouseButton(0) || Input.PointerCaptured)
        {
            return;
        }
        Vector2 pointer = Input.PointerWorld;
        if (spriteRdr != null && spriteRdr.Contains(pointer))
        {
            if (isSelected)
            {
                return;
            }
            Log.Write("Molecule Selected");
            isFirstMolecule = gameManager.OnMoleculeSelected(this);
            outerRing.SetActive(true);
            isSelected = true;
        }
        else
        {
            outerRing.SetActive(false);
            isSelected = false;
        }
    }

    /// <summary>Loses the selection and the ring; the controller calls it for every atom at the end of a drag.</summary>
    public void ResetMolecule()
    {
        isFirstMolecule = false;
        outerRing.SetActive(false);
        isSelected = false;
    }

    public Vector2 getPosVec2() => GameObject.Position2;

    /// <summary>Applies <see cref="currentElement"/>: picture, object name ("Mole_O") and short name.</summary>
    public void updateElement()
    {
        int e = (int)currentElement;
        elementSprite.Picture = elementSprites[e];
        GameObject.Name = "Mole_" + elementShortNames[e];
        element = elementShortNames[e];
    }
}
