using System.Numerics;
using Valence.Chemistry;
using Valence.Host;

namespace Valence.CatchGame;

/// <summary>
/// One of the three element dispensers above the play field. It counts down, creates an element behind its closed
/// gate, opens the gate after <see cref="spawnOpenInterval"/> so the element drops, and closes it again one second
/// later. The controller switches it on and off; the compound schedule sets its element, timings and start delay.
/// </summary>
public class Spawner : Component
{
    /// <summary>How long the gate stays open before it closes again.</summary>
    public const float GateOpenTime = 1f;

    /// <summary>Symbol of the element this spawner makes.</summary>
    public string elementID = "H";

    /// <summary>Countdown before an element is created.</summary>
    public float spawnInterval = 1f;

    /// <summary>How long a new element waits behind the closed gate.</summary>
    public float spawnOpenInterval = 1f;

    /// <summary>While above 0 the spawner only counts this down; −1 is no delay.</summary>
    public float spawnDelay = -1f;

    /// <summary>The falling element to copy.</summary>
    public Template? elementTemplate;

    /// <summary>Element pictures by element index (H, O, N, NA, CL, C, S, CA, CU, P, SI, MG, K).</summary>
    public Picture[] elementSprites = [];

    /// <summary>The gate: shown, it holds a new element in place; hidden, the element falls.</summary>
    public GameObject? spawnStopper;

    public bool spawnActive = true;

    internal float _spawnTimer = 1f;
    internal bool isWaitingForStopper;
    internal bool isSpawnerOpened;

    /// <summary>The element created last (null until the first one).</summary>
    internal GameObject? lastElement;

    public void setStartDelay(float spawnDelay) => this.spawnDelay = spawnDelay;

    protected override void Start() => _spawnTimer = spawnInterval;

    protected override void Update()
    {
        if (!spawnActive) return;
        float dt = Time.DeltaTime;
        if (spawnDelay > 0)
        {
            spawnDelay -= dt;
            if (spawnDelay < 0) spawnDelay = -1;
            return;
        }
        if (isWaitingForStopper)
        {
            _spawnTimer += dt;
            if (isSpawnerOpened)
            {
                if (_spawnTimer > GateOpenTime)
                {
                    isSpawnerOpened = false;
                    spawnStopper?.SetActive(true);
                    isWaitingForStopper = false;
                    _spawnTimer = spawnInterval;
                }
            }
            else if (_spawnTimer > spawnOpenInterval)
            {
                isSpawnerOpened = true;
                spawnStopper?.SetActive(false);
                _spawnTimer = 0;
            }
            return;
        }
        _spawnTimer -= dt;
        if (_spawnTimer < 0)
        {
            isWaitingForStopper = true;
            _spawnTimer = 0;
            SpawnElement();
        }
    }

    private void SpawnElement()
    {
        if (elementTemplate == null) throw new InvalidOperationException($"{GameObject.Name} has no element template");
        var p = GameObject.Position;
        var copy = Engine.Instantiate(elementTemplate, new Vector3(p.X, p.Y, p.Z));
        copy.Rotation = 0;
        lastElement = copy;
        int i = ElementSymbols.IndexOf(elementID);
        if (i >= 0 && i < elementSprites.Length && copy.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Picture = elementSprites[i];
        var element = copy.GetComponent<Element>() ?? throw new InvalidOperationException($"{elementTemplate.Name} has no Element");
        element.elementID = elementID;
    }
}

/// <summary>A falling element: its symbol, whether the flask has counted it, and its removal below the field.</summary>
public class Element : Component
{
    /// <summary>Elements that fall below this height (world units) remove themselves.</summary>
    public const float RemovalY = -4f;

    public string elementID = "H";

    /// <summary>Set by the flask when it counted this element, so that it is never counted twice.</summary>
    public bool isCollided;

    protected override void Update()
    {
        if (GameObject.Position.Y < RemovalY) Engine.Destroy(GameObject);
    }
}
