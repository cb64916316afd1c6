using System.Numerics;
using Valence.Chemistry;
using Valence.Host;
using Valence.Host.Physics;

namespace Valence.MoleculeMaker;

/// <summary>
/// One of the nine element buttons. A press on its own circular shape makes a tile of its element, which follows the
/// pointer while the pointer is held and, on release, goes into the build area if it is over it, or away if not.
/// </summary>
public class ElementCreatorButtonScript : Component
{
    /// <summary>How far above the pointer a dragged tile rides, so the finger does not hide it.</summary>
    public const float DragLift = 0.5f;

    /// <summary>The button's element symbol; set by the controller when the scene starts.</summary>
    public string elementID = "H";

    /// <summary>The element tile template: a picture, a <see cref="CombineElementScript"/> and a shape the build area detects.</summary>
    public Template? elementDragTemplate;

    /// <summary>Element pictures in element-index order (H, O, N, NA, CL, C, S, CA, CU, P, SI, MG, K).</summary>
    public Picture?[] elementSprites = new Picture?[MoleculeMakerManager.ElementKinds];

    /// <summary>A tile of this button is being dragged.</summary>
    public bool isElementCreatedAndActive;

    /// <summary>That tile.</summary>
    public GameObject? dragElementObject;

    /// <summary>The build area.</summary>
    public CompoundMakerScript? compoundScript;

    private SpriteRenderer? sprite;
    private Collider? ownShape;

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        ownShape = GetComponent<CircleCollider>();
    }

    protected override void Start() => ShowPicture();

    /// <summary>Sets the button's element and shows its picture.</summary>
    public void SetElementID(string newElementID)
    {
        elementID = newElementID;
        ShowPicture();
    }

    /// <summary>The picture of an element symbol, or none for anything that is not one of the 13.</summary>
    public Picture? GetSpriteForElement(string elementID)
    {
        int index = Array.IndexOf(MoleculeMakerManager.elementSymbols, elementID);
        return index >= 0 && index < elementSprites.Length ? elementSprites[index] : null;
    }

    private void ShowPicture()
    {
        if (sprite != null)
        {
            sprite.Picture = GetSpriteForElement(elementID);
        }
    }

    protected override void Update()
    {
        Vector2 p = Input.PointerWorld;
        if (isElementCreatedAndActive)
        {
            var tile = dragElementObject;
            if (tile == null || tile.IsDestroyed || tile.PendingDestroy)
            {
                // The tile went with the build area (or the scene); nothing is left to drop.
                isElementCreatedAndActive = false;
                dragElementObject = null;
                return;
            }
            if (Input.GetButton("Fire1"))
            {
                tile.Position = new Vector3(p.X, p.Y + DragLift, 0);
                return;
            }
            var marker = tile.GetComponent<CombineElementScript>();
            if (marker is { isCollidingWithArea: true } && compoundScript != null)
            {
                compoundScript.addElement(tile);
            }
            else
            {
                Engine.Destroy(tile);
            }
            isElementCreatedAndActive = false;
            dragElementObject = null;
            return;
        }

        if (Input.GetButtonDown("Fire1") && ownShape != null && PhysicsWorld.Of(Engine).OverlapPoint(p) == ownShape)
        {
            createElement(elementID);
            isElementCreatedAndActive = dragElementObject != null;
            Log.Write("Create Element");
        }
    }

    /// <summary>
    /// Makes a tile of the button's element and puts it straight into the build area, as a drag there and a release
    /// would (the keyboard's press of the button, or its symbol typed). Nothing while a drag of this button is on.
    /// </summary>
    public void AddToBuildArea()
    {
        if (isElementCreatedAndActive || compoundScript == null || !IsActiveAndEnabled)
        {
            return;
        }
        createElement(elementID);
        var tile = dragElementObject;
        dragElementObject = null;
        if (tile == null)
        {
            return;
        }
        Log.Write("Create Element");
        compoundScript.addElement(tile);
    }

    private void createElement(string elementID)
    {
        if (elementDragTemplate == null)
        {
            return;
        }
        var at = GameObject.Position;
        var tile = Engine.Instantiate(elementDragTemplate, new Vector3(at.X, at.Y + DragLift, at.Z));
        dragElementObject = tile;
        var tileSprite = tile.GetComponent<SpriteRenderer>();
        if (tileSprite != null)
        {
            tileSprite.Picture = GetSpriteForElement(elementID);
        }
        var marker = tile.GetComponent<CombineElementScript>();
        if (marker != null)
        {
            marker.elementID = elementID;
        }
    }

    protected override void OnDisable()
    {
        // A hidden button lets go of its tile rather than leave it hanging in the air.
        if (dragElementObject != null)
        {
            Engine.Destroy(dragElementObject);
        }
        isElementCreatedAndActive = false;
        dragElementObject = null;
    }
}
