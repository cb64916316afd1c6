using Valence.Host;
using Valence.Host.Physics;

namespace Valence.MoleculeMaker;

/// <summary>
/// The build area. A tile released over it slides into the next free slot, a line runs through the tiles in the
/// order they came, and each tile is reported to the controller when its own slide has ended.
/// </summary>
public class CompoundMakerScript : Component, ITriggerHandler
{
    /// <summary>Tint of a tile while it is dragged over the area.</summary>
    public static readonly Color OverAreaTint = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>How long a tile takes to slide into its slot.</summary>
    public const float SlideSeconds = 0.5f;

    /// <summary>The tiles taken in since the area was last emptied, in the order added.</summary>
    public List<GameObject> addedElements = new();

    /// <summary>Draws the line through the tiles; taken from the area's own object when the scene starts.</summary>
    public LineRenderer? lineRender;

    /// <summary>Slot markers: entry k is where the k-th tile goes (k from 1); entry 0 is never a destination.</summary>
    public List<GameObject> moleculePosArray = new();

    /// <summary>Tiles added since the area was last emptied; the slot of the latest tile.</summary>
    public int nextMolePos;

    /// <summary>A tile is sliding; while set, the line is redrawn every frame.</summary>
    public bool isTweening;

    private Tween? _moveTween;
    private MoleculeMakerManager? manager;
    private string? addedElementID;

    // Tiles of addedElements that are still sliding, each with its own tween.
    private readonly List<(GameObject Tile, Tween Slide)> _slides = new();

    /// <summary>The number of tiles the area can hold.</summary>
    public int Capacity => Math.Max(0, moleculePosArray.Count - 1);

    /// <summary>Element symbol of the latest tile taken in.</summary>
    internal string? AddedElementID => addedElementID;

    internal Tween? MoveTween => _moveTween;

    /// <summary>Tiles taken in that have not reached their slot yet.</summary>
    internal int SlidingCount => _slides.Count;

    protected override void Start()
    {
        lineRender = GetComponent<LineRenderer>();
        UpdateLineBetweenMolecules();
    }

    internal void SetManager(MoleculeMakerManager moleculeMakerManager) => manager = moleculeMakerManager;

    public void OnTriggerEnter(Collider other)
    {
        Log.Write("On Trigger Enter Coumpound Maker");
        var tile = other.GameObject;
        var marker = tile.GetComponent<CombineElementScript>();
        if (marker == null)
        {
            return;
        }
        marker.isCollidingWithArea = true;
        // A tile already taken in stays white, even if its slide swings it out of the area and back.
        if (!addedElements.Contains(tile))
        {
            SetTint(tile, OverAreaTint);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        Log.Write("On Trigger Exit Coumpound Maker");
        var marker = other.GameObject.GetComponent<CombineElementScript>();
        if (marker == null)
        {
            return;
        }
        marker.isCollidingWithArea = false;
        SetTint(other.GameObject, Color.White);
    }

    /// <summary>Takes a released tile in: it slides to the next free slot and is counted when it gets there.
    /// A tile that finds every slot taken is removed and not counted.</summary>
    public void addElement(GameObject dragObject)
    {
        if (dragObject.IsDestroyed || dragObject.PendingDestroy || addedElements.Contains(dragObject))
        {
            return;
        }
        var marker = dragObject.GetComponent<CombineElementScript>();
        if (marker == null || nextMolePos + 1 >= moleculePosArray.Count)
        {
            Log.Write("Build area full: tile removed, not counted");
            Engine.Destroy(dragObject);
            return;
        }

        SetTint(dragObject, Color.White);
        addedElements.Add(dragObject);
        addedElementID = marker.elementID;
        UpdateLineBetweenMolecules();
        isTweening = true;
        nextMolePos += 1;

        // Each slide reports its own tile's element, so a tile dropped while another still slides is not
        // counted as that other tile's element.
        string element = marker.elementID;
        var slide = Engine.Tweens.Move(dragObject, moleculePosArray[nextMolePos].Position, SlideSeconds).SetEase(Ease.OutBack);
        slide.OnComplete(() => onTweenComplete(dragObject, slide, element));
        _moveTween = slide;
        _slides.Add((dragObject, slide));
    }

    private void onTweenComplete(GameObject tile, Tween slide, string element)
    {
        int at = -1;
        for (int i = 0; i < _slides.Count; i++)
        {
            if (_slides[i].Slide == slide)
            {
                at = i;
                break;
            }
        }
        if (at < 0)
        {
            return; // the area was emptied while this tile slid: it is gone and is not counted
        }
        _slides.RemoveAt(at);
        isTweening = _slides.Count > 0;
        if (!addedElements.Contains(tile))
        {
            return;
        }
        UpdateLineBetweenMolecules();
        manager?.AddElementAndCheckForMatch(element);
    }

    protected override void LateUpdate()
    {
        // After the tweens of this frame, so the line meets the tiles where they are drawn.
        if (isTweening)
        {
            UpdateLineBetweenMolecules();
        }
    }

    /// <summary>Sets the line's points to the tiles, in the order they were added; fewer than two show nothing.</summary>
    public void UpdateLineBetweenMolecules()
    {
        if (lineRender == null)
        {
            return;
        }
        int n = addedElements.Count;
        lineRender.PositionCount = n;
        if (n < 2)
        {
            return;
        }
        for (int i = 0; i < n; i++)
        {
            lineRender.SetPosition(i, addedElements[i].Position);
        }
    }

    /// <summary>Empties the area: every tile is removed, the line cleared and the slots start again at 1.</summary>
    public void ClearAddedElements()
    {
        nextMolePos = 0;
        foreach (var tile in addedElements)
        {
            Engine.Destroy(tile);
        }
        addedElements.Clear();
        UpdateLineBetweenMolecules();
        // The slides of removed tiles end here; none of them will report.
        foreach (var (_, slide) in _slides)
        {
            slide.Kill();
        }
        _slides.Clear();
        isTweening = false;
    }

    private static void SetTint(GameObject tile, Color color)
    {
        var sprite = tile.GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.Color = color;
        }
    }
}
