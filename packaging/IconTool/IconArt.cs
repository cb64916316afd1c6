using System.Numerics;
using Valence.CatchGame;
using Valence.Chemistry;
using Valence.Content;
using Valence.Host;

namespace Valence.IconTool;

/// <summary>
/// The game's icon as a picture of the game's own shapes: the catch game's conical flask, half full, with a water
/// molecule's atoms resting in it and an oxygen ball dropping into its mouth, on a rounded tile of the menu's blue.
/// </summary>
public static class IconArt
{
    private static readonly Color GlassEdge = Color.FromHex("#E2E8F0");

    /// <summary>The icon, <paramref name="side"/> world units square.</summary>
    public static Picture Picture(float side)
    {
        float u = side;
        var shapes = new List<Shape>
        {
            new RectShape(Vector2.Zero, new Vector2(0.94f * u), Color.FromHex("#1E3A8A"), 0.36f, Color.FromHex("#0F172A"), 0.025f * u),
            new CircleShape(new Vector2(0, -0.02f * u), 0.37f * u, Theme.Accent.WithAlpha(0.28f)),
        };

        // The flask, in the catch game's own units (its mouth at y 1.15), scaled into the tile.
        float f = 0.235f * u;
        var at = new Vector2(0, -0.185f * u);
        Vector2 F(float x, float y) => at + new Vector2(x, y) * f;
        var glass = new Color(0.85f, 0.93f, 1f, 0.22f);
        Vector2[] body = [F(-1.1f, -0.95f), F(1.1f, -0.95f), F(0.45f, 0.65f), F(-0.45f, 0.65f)];
        shapes.Add(new PolygonShape(body, glass));
        shapes.Add(new RectShape(F(0, 0.9f), new Vector2(0.9f, 0.5f) * f, glass));
        shapes.Add(new PolygonShape([F(-1.04f, -0.91f), F(1.04f, -0.91f), F(0.74f, -0.12f), F(-0.74f, -0.12f)], Theme.Good.WithAlpha(0.8f)));
        shapes.AddRange(MenuArt.BallShapes(F(-0.42f, -0.5f), 0.27f * f, ElementSymbols.IndexOf("H")));
        shapes.AddRange(MenuArt.BallShapes(F(0.42f, -0.5f), 0.27f * f, ElementSymbols.IndexOf("H")));
        shapes.AddRange(MenuArt.BallShapes(F(0, -0.36f), 0.36f * f, ElementSymbols.IndexOf("O")));
        float w = 0.1f * f;
        shapes.Add(new LineShape(body[0], body[1], w, GlassEdge));
        shapes.Add(new LineShape(body[1], body[2], w, GlassEdge));
        shapes.Add(new LineShape(body[3], body[0], w, GlassEdge));
        shapes.Add(new LineShape(F(0.45f, 0.62f), F(0.45f, 1.15f), w, GlassEdge));
        shapes.Add(new LineShape(F(-0.45f, 0.62f), F(-0.45f, 1.15f), w, GlassEdge));
        shapes.Add(new RectShape(F(0, 1.15f), new Vector2(1.15f, 0.14f) * f, GlassEdge, 0.5f));
        shapes.Add(new LineShape(F(-0.72f, -0.62f), F(-0.34f, 0.36f), 0.08f * f, new Color(1, 1, 1, 0.4f)));

        // An oxygen ball dropping into the mouth, with two short streaks above it.
        var drop = F(0, 1.8f);
        float r = 0.42f * f;
        shapes.Add(new LineShape(drop + new Vector2(-0.2f, 0.52f) * f, drop + new Vector2(-0.2f, 0.74f) * f, 0.08f * f, GlassEdge.WithAlpha(0.6f)));
        shapes.Add(new LineShape(drop + new Vector2(0.2f, 0.52f) * f, drop + new Vector2(0.2f, 0.74f) * f, 0.08f * f, GlassEdge.WithAlpha(0.6f)));
        shapes.AddRange(MenuArt.BallShapes(drop, r, ElementSymbols.IndexOf("O")));
        return new Picture("valenceIcon", new Vector2(side, side), [.. shapes]);
    }
}
