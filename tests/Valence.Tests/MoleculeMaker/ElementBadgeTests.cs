/*
 * Checks that a badge takes its element picture and subscript from the values set while the scene
 * is being built, by starting a one-badge scene in a headless host, comparing picture names, then
 * changing the values during play.
 */
using System.Numerics;
using Valence.Chemistry;
using Valence.Host;
using Valence.Host.Headless;
using Valence.MoleculeMaker;
using eElement = Valence.Covalent.MoleculeScript.eElement;

namespace Valence.Tests.MoleculeMaker;

public class ElementBadgeTests
{
    /// <summary>
    /// One picture for each enum value, in value order and named after it, so a wrong lookup shows
    /// up as a wrong name.
    /// </summary>
    private static readonly Picture[] Elements =
        Enum.GetValues<eElement>().Select(e => new Picture(e.ToString(), Vector2.One)).ToArray();

    /// <summary>
    /// Range(2, 4) starts at 2 and yields four numbers: sub2, sub3, sub4 and sub5. A count of 9
    /// therefore finds nothing.
    /// </summary>
    private static readonly Picture[] Subscripts =
        Enumerable.Range(2, 4).Select(n => new Picture("sub" + n, Vector2.One)).ToArray();

    [Theory]
    [InlineData(eElement.Elem_Oxygen, 2, "sub2")]
    [InlineData(eElement.Elem_Iron, 5, "sub5")]
    [InlineData(eElement.Elem_Sulphur, 1, null)]  // a count of 1 shows no subscript
    [InlineData(eElement.Elem_Calcium, 9, null)]  // no picture for that count
    public void A_badge_shows_its_element_and_subscript_as_set_while_the_scene_is_built(eElement element, int count, string? subscript)
    {
        ElementBadgeScript badge = null!;
        SpriteRenderer sub = null!;
        var host = new HeadlessHost(e => e.Scenes.Register("badge", en =>
        {
            var go = en.Create("badge");
            go.Add(new SpriteRenderer());
            sub = en.Create("sub", go).Add(new SpriteRenderer());
            badge = go.Add(new ElementBadgeScript { elementSprites = Elements, countSprites = Subscripts, subIndexSprite = sub });
            badge.currentElement = element;
            badge.count = count;
        }));
        host.Start("badge");
        Assert.Equal(element.ToString(), badge.GetComponent<SpriteRenderer>()!.Picture!.Name);
        Assert.Equal(subscript, sub.Picture?.Name);

        // During play a change of values is not drawn.
        host.Step();
        // Hydrogen and 3 differ from the values in each case, and sub3 exists, so a redraw would
        // change both names.
        badge.currentElement = eElement.Elem_Hydrogen;
        badge.count = 3;
        host.Step();
        Assert.Equal(element.ToString(), badge.GetComponent<SpriteRenderer>()!.Picture!.Name);
        Assert.Equal(subscript, sub.Picture?.Name);
    }
}
