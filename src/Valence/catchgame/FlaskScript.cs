using System.Numerics;
using Valence.Chemistry;
using Valence.Host;
using Valence.Host.Physics;

namespace Valence.CatchGame;

/// <summary>
/// The flask: counts each element that drops into its mouth (by element index, once per element), compares the
/// counts with the current compound's formula after every catch, and reports a molecule made or a bad combination
/// to the controller. Caught elements stop falling and rest inside the flask until the molecule is made.
/// </summary>
public class FlaskScript : Component, ITriggerHandler
{
    public Dictionary<string, int> elementsIndex = new();
    public int elementsCount;
    public List<int> elementCount = new();
    public List<GameObject> addedElements = new();
    public GameScript? gameScript;

    /// <summary>Where caught elements rest, in the flask's own units, in catching order.</summary>
    public Vector2[] restingPlaces = [];

    /// <summary>The scale of a caught element resting in the flask.</summary>
    public float restingScale = 1f;

    internal bool isGameOver;

    private readonly int[] required = new int[ElementSymbols.Count];

    // Built on waking, so that the counts are ready even for a catch in the physics phase of the flask's first frame.
    protected override void Awake()
    {
        elementsIndex = ElementSymbols.BuildIndex();
        elementsCount = ElementSymbols.Count;
        elementCount.Clear();
        for (int i = 0; i < elementsCount; i++) elementCount.Add(0);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (isGameOver) return;
        var obj = other.GameObject;
        if (obj.Tag != "balls") return;
        var element = obj.GetComponent<Element>();
        if (element == null || element.isCollided) return;
        addedElements.Add(obj);
        element.isCollided = true;
        Log.Write("flask collision with ID " + element.elementID);
        Stow(obj, addedElements.Count - 1);
        addElementToDictionary(element.elementID);
        checkForCompound();
    }

    public void OnTriggerExit(Collider other) { }

    public void addElementToDictionary(string elementid) => elementCount[elementsIndex[elementid]] += 1;

    public void checkForCompound()
    {
        var gs = gameScript ?? throw new InvalidOperationException($"{GameObject.Name} has no game script");
        Array.Clear(required);
        foreach (var symbol in gs.getFormula().Split(',')) required[elementsIndex[symbol]] += 1;
        bool complete = true;
        for (int i = 0; i < elementsCount; i++)
        {
            int caught = elementCount[i];
            if (caught == required[i]) continue;
            if (caught > required[i])
            {
                Log.Write("Bad Combo");
                isGameOver = true;
                gs.showBadCombination(i, required[i]);
                return;
            }
            complete = false;
        }
        if (complete)
        {
            gs.moleculeCreated();
            clearAddedElements();
        }
    }

    public void clearAddedElements()
    {
        foreach (var obj in addedElements) Engine.Destroy(obj);
        addedElements.Clear();
        for (int i = 0; i < elementCount.Count; i++) elementCount[i] = 0;
    }

    /// <summary>A caught element stops falling and sits in its place inside the flask, moving with it.</summary>
    private void Stow(GameObject obj, int index)
    {
        if (restingPlaces.Length == 0) return;
        if (obj.GetComponent<Collider>() is { } c) c.Enabled = false;
        if (obj.GetComponent<RigidBody>() is { } rb) rb.Enabled = false;
        obj.SetParent(GameObject);
        var place = restingPlaces[Math.Min(index, restingPlaces.Length - 1)];
        obj.LocalPosition = new Vector3(place.X, place.Y, -0.1f);
        obj.LocalRotation = 0;
        obj.LocalScale = new Vector3(restingScale, restingScale, 1);
    }
}
