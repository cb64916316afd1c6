using System.Numerics;
using Valence.CatchGame;
using Valence.Content;
using Valence.Host;
using Valence.Host.Physics;
using static Valence.CatchGame.GameScript;

namespace Valence.Tests.CatchGame;

/// <summary>The catch game's falling elements: cheap when they pile up, and never passing through what catches or stops them.</summary>
public class ElementPhysicsTests
{
    /// <summary>The main scene at its menu (the dispensers idle), with a box of static walls for a pile to rest in.</summary>
    private static CatchHost WithBox(float halfWidth)
    {
        var c = new CatchHost();
        c.ParkFlask();
        var e = c.Engine;
        void Wall(string name, Vector2 at, Vector2 size)
        {
            var go = e.Create(name);
            go.Position = new Vector3(at, 0);
            go.Add(new BoxCollider { Size = size });
        }
        Wall("pileFloor", new Vector2(0, -4.2f), new Vector2(2 * halfWidth + 1, 0.4f));
        // Tall enough for 25 rows and more: a pile may reach above the screen, the physics does not mind.
        Wall("pileLeft", new Vector2(-halfWidth - 0.2f, 10f), new Vector2(0.4f, 30f));
        Wall("pileRight", new Vector2(halfWidth + 0.2f, 10f), new Vector2(0.4f, 30f));
        return c;
    }

    [Theory]
    [InlineData(100)]
    [InlineData(250)]
    [InlineData(500)]
    public void A_pile_of_touching_elements_settles_without_allocating_and_with_contacts_in_proportion(int count)
    {
        // Rows of elements in a box just wide enough for them to pile several rows deep.
        float d = CatchScene.ElementDiameter;
        int perRow = 20;
        var c = WithBox(halfWidth: perRow * d / 2);
        for (int i = 0; i < count; i++)
            c.MakeElement("H", new Vector2(-perRow * d / 2 + d / 2 + (i % perRow) * d + (i / perRow % 2) * 0.05f, -3.5f + (i / perRow) * d * 1.02f));
        c.Host.Seconds(4f); // falls and settles

        var world = PhysicsWorld.Of(c.Engine);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long steps = world.StepCount;
        int impacts = nkast.Aether.Physics2D.Collision.TimeOfImpact.TOICalls; // counted on this thread
        c.Host.Step(60);
        impacts = nkast.Aether.Physics2D.Collision.TimeOfImpact.TOICalls - impacts;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(60, world.StepCount - steps);

        
        // Every element is still in the box: none pushed through the floor, a wall or another element by the crowd.
        var elements = c.Engine.FindComponents<Element>().ToList();
        Assert.Equal(count, elements.Count);
        Assert.All(elements, el =>
        {
            var p = el.GameObject.Position2;
            Assert.InRange(p.X, -perRow * d / 2 - 0.05f, perRow * d / 2 + 0.05f);
            Assert.InRange(p.Y, Element.RemovalY, 25f);
        });
        // They touch (a pile, not a spray), and the contacts grow with the count, not faster.
        int touching = world.ContactCount;
        Assert.InRange(touching, count, 4 * count);
        // A settled pile costs the frame no garbage (a few bytes a frame of slack for the runtime's own bookkeeping).
        Assert.True(allocated <= 60 * 64, $"{allocated} bytes allocated over 60 frames with {count} touching elements");
        // Times of impact are for bodies that could pass through something in a step; a resting pile has none.
        Assert.Equal(0, world.ContinuousBodyCount);
        Assert.Equal(0, impacts);
    }

    // Each throw starts at eight heights a fraction of a step apart, so that one of them meets the catch or the stop
    // just between two steps: a fall that skips it would be found.
    private static IEnumerable<float> Heights(float speed) => Enumerable.Range(0, 8).Select(i => 2.5f + i / 8f * speed * PhysicsWorld.FixedStep);

    [Theory]
    // how fast the element falls, units a second (the fastest fall in play is about 12)
    [InlineData(12f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_fast_element_is_caught_by_the_flask_from_any_height(float speed)
    {
        foreach (float h in Heights(speed))
        {
            // A new game each time: a second catch would be counted against the formula.
            var c = new CatchHost();
            c.Play(GAMETYPE.RelaxedMode);
            c.ParkFlask(x: 5f);
            var into = c.MakeElement("H", c.FlaskHandler.Position2 + new Vector2(0, CatchScene.MouthY + h));
            into.GetComponent<RigidBody>()!.Velocity = new Vector2(0, -speed);
            c.Host.RunUntil(() => into.isCollided || into.GameObject.IsDestroyed, 120);
            Assert.True(into.isCollided, $"an element at {speed} units a second from {h} above went through the flask's mouth");
        }
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(60f)]
    [InlineData(150f)]
    [InlineData(400f)]
    public void A_thrown_element_never_passes_through_a_closed_gate(float speed)
    {
        var c = new CatchHost();
        c.Play(GAMETYPE.RelaxedMode);
        c.ParkFlask();
        c.Game.setEnableSpawners(false);
        var gate = c.Host.Find("spawner1Gate");
        gate.SetActive(true); // closed, as while the dispenser holds an element back
        foreach (float h in Heights(speed))
        {
            var onto = c.MakeElement("O", gate.Position2 + new Vector2(0, h));
            onto.GetComponent<RigidBody>()!.Velocity = new Vector2(0, -speed);
            c.Host.Step(3);
            Assert.True(onto.GameObject.Position.Y > gate.Position.Y,
                $"an element at {speed} units a second from {h} above went through a gate (now at {onto.GameObject.Position.Y - gate.Position.Y:0.00} from it)");
            c.Engine.Destroy(onto.GameObject);
            c.Host.Step();
        }
    }
}
