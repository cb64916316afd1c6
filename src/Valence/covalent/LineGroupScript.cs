using System.Globalization;
using System.Numerics;
using Valence.Host;

namespace Valence.Covalent;

/// <summary>
/// All the lines drawn between one pair of atoms: a single, double or triple bond (or more). The group lays its
/// lines out side by side, parallel to the axis between the two atom centres, and answers the check's questions.
/// The lines are children of the controller's lines container; the group only lists them.
/// </summary>
public class LineGroupScript : Component
{
    /// <summary>Distance between neighbouring lines of a group, in world units.</summary>
    public const float moleLineGap = 0.2f;

    public CovalentGameScript gameManager = null!;
    public int molecule1ID;
    public int molecule2ID;
    public MoleculeScript mole1 = null!;
    public MoleculeScript mole2 = null!;
    public List<LineSegmentScript> lineSegments = new();

    public CovalentGameScript GameManager
    {
        get => gameManager;
        set => gameManager = value;
    }

    /// <summary>Adds a line and lays out every line of the group again from the atoms' current positions.</summary>
    public void addLine(LineSegmentScript newLine)
    {
        lineSegments.Add(newLine);
        int n = lineSegments.Count;
        if (n < 2)
        {
            return;
        }
        float halfGapLength = moleLineGap * (n - 1) * 0.5f;
        Log.Write("halfGapLength=" + Show(halfGapLength));

        Vector2 pos1 = gameManager.GetMolePosition(molecule1ID);
        Vector2 pos2 = gameManager.GetMolePosition(molecule2ID);
        Log.Write("p1=" + Show(pos1) + " p2=" + Show(pos2));

        Vector2 axis = pos1 - pos2;
        float length = axis.Length();
        Vector2 u = length > 0 ? axis / length : Vector2.Zero;
        Vector2 perpNormal = new(u.Y, -u.X);
        Log.Write("perpNormal=" + Show(perpNormal));

        Vector2 start = pos1 + halfGapLength * perpNormal;
        Vector2 end = pos2 + halfGapLength * perpNormal;
        Log.Write("p1=" + Show(start) + " p2=" + Show(end));
        for (int i = 0; i < n; i++)
        {
            lineSegments[i].SetEndpoints(start, end);
            start -= moleLineGap * perpNormal;
            end -= moleLineGap * perpNormal;
            Log.Write("p1=" + Show(start) + " p2=" + Show(end));
        }
    }

    public int getBondCount() => lineSegments.Count;

    /// <summary>True when the two atom ids are this group's pair, in either order.</summary>
    public bool CheckIfMoleculeIdMatch(int id1, int id2)
    {
        Log.Write("CheckIfMoleculeIdMatch= " + id1 + "," + id2);
        Log.Write("molecule1,2ID= " + molecule1ID + "," + molecule2ID);
        return (id1 == molecule1ID && id2 == molecule2ID) || (id1 == molecule2ID && id2 == molecule1ID);
    }

    /// <summary>True when the two short names are this group's elements, in either order; case matters.</summary>
    public bool CheckIfBondElementsMatch(string elem1, string elem2)
    {
        Log.Write("CheckIfBondElementsMatch= " + elem1 + "," + elem2);
        Log.Write("with = " + mole1.element + "," + mole2.element);
        return (string.Equals(elem1, mole1.element, StringComparison.Ordinal) && string.Equals(elem2, mole2.element, StringComparison.Ordinal))
            || (string.Equals(elem2, mole1.element, StringComparison.Ordinal) && string.Equals(elem1, mole2.element, StringComparison.Ordinal));
    }

    /// <summary>Removes every line's object, in list order; the list itself is left as it is.</summary>
    public void RemoveChildren()
    {
        foreach (var line in lineSegments)
        {
            Engine.Destroy(line.GameObject);
        }
    }

    public void SetupIds(int id1, int id2)
    {
        molecule1ID = id1;
        molecule2ID = id2;
    }

    public void SetupMolecules(MoleculeScript id1, MoleculeScript id2)
    {
        mole1 = id1;
        mole2 = id2;
    }

    /// <summary>How the log shows this group: its atoms with their elements and its line count.</summary>
    public string Describe() =>
        (mole1 == null ? "?" : mole1.element) + molecule1ID + "-" + (mole2 == null ? "?" : mole2.element) + molecule2ID + " x" + lineSegments.Count;

    internal static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    internal static string Show(Vector2 v) => "(" + Show(v.X) + ", " + Show(v.Y) + ")";
}
