using System.Numerics;
using Valence.Host;

namespace Valence.Covalent;

/// <summary>
/// One bond line: two endpoints and the two-point line drawn between them. The controller's drag line, which
/// follows the pointer, is one of these too.
/// </summary>
public class LineSegmentScript : Component
{
    public LineRenderer lineRdr = null!;
    public Vector2 p1;
    public Vector2 p2;

    protected override void Awake()
    {
        lineRdr = RequireComponent<LineRenderer>();
    }

    /// <summary>Sets both ends; the drawn line gets exactly these two points, at depth 0.</summary>
    public void SetEndpoints(Vector2 start, Vector2 end)
    {
        p1 = start;
        p2 = end;
        lineRdr ??= RequireComponent<LineRenderer>();
        lineRdr.PositionCount = 2;
        lineRdr.SetPosition(0, new Vector3(start.X, start.Y, 0));
        lineRdr.SetPosition(1, new Vector3(end.X, end.Y, 0));
    }

    public Vector2 GetLineVector() => p1 - p2;
}
