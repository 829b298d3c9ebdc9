using System.Numerics;

namespace Kestrune.LevelKit;

/// <summary>
/// Draws a track as a walk of straight runs and circular (or spiralling) turns, sampled densely, and turns it into
/// the control points a level file holds: about one unit apart on straights, closer on turns so that the game's
/// smooth curve through them follows the turn.
/// </summary>
public sealed class Turtle
{
    private const float Sample = 0.05f;
    private readonly List<Vector2> points = new();
    private readonly List<bool> curved = new();
    private Vector2 pos;
    private float heading;

    /// <summary>Start at <paramref name="start"/>, facing <paramref name="headingDegrees"/> (0 is +x, 90 is +y).</summary>
    public Turtle(Vector2 start, float headingDegrees)
    {
        pos = start;
        heading = headingDegrees * MathF.PI / 180f;
        points.Add(pos);
        curved.Add(false);
    }

    public Vector2 Position => pos;
    public float HeadingDegrees => heading * 180f / MathF.PI;
    public Vector2 Direction => new(MathF.Cos(heading), MathF.Sin(heading));

    /// <summary>Length of the walk so far.</summary>
    public float Length { get; private set; }

    public Turtle Forward(float length)
    {
        if (length <= 0) return this;
        int n = Math.Max(1, (int)MathF.Ceiling(length / Sample));
        var d = Direction * (length / n);
        for (int i = 0; i < n; i++)
        {
            pos += d;
            Add(false);
        }
        Length += length;
        return this;
    }

    /// <summary>Walk straight until x reaches <paramref name="x"/> (facing along x).</summary>
    public Turtle ToX(float x)
    {
        var d = Direction;
        if (MathF.Abs(d.X) < 1e-4f) throw new InvalidOperationException("The track does not run along x here.");
        return Forward((x - pos.X) / d.X);
    }

    /// <summary>Walk straight until y reaches <paramref name="y"/> (facing along y).</summary>
    public Turtle ToY(float y)
    {
        var d = Direction;
        if (MathF.Abs(d.Y) < 1e-4f) throw new InvalidOperationException("The track does not run along y here.");
        return Forward((y - pos.Y) / d.Y);
    }

    /// <summary>A circular turn; positive degrees turn left (anticlockwise).</summary>
    public Turtle Turn(float radius, float degrees) => Spiral(radius, radius, degrees);

    /// <summary>A turn whose radius changes evenly from <paramref name="r0"/> to <paramref name="r1"/>.</summary>
    public Turtle Spiral(float r0, float r1, float degrees)
    {
        if (r0 <= 0 || r1 <= 0) throw new ArgumentOutOfRangeException(nameof(r0), "A turn needs a positive radius.");
        float total = MathF.Abs(degrees) * MathF.PI / 180f;
        float sign = MathF.Sign(degrees);
        float approxLength = total * (r0 + r1) / 2f;
        int n = Math.Max(2, (int)MathF.Ceiling(approxLength / Sample));
        float step = total / n;
        for (int i = 0; i < n; i++)
        {
            float r = r0 + (r1 - r0) * (i + 0.5f) / n;
            // a short chord of the arc: half a turn, a step, half a turn
            heading += sign * step / 2f;
            float chord = 2f * r * MathF.Sin(step / 2f);
            pos += Direction * chord;
            heading += sign * step / 2f;
            Length += chord;
            Add(true);
        }
        return this;
    }

    private void Add(bool isCurved)
    {
        points.Add(pos);
        curved.Add(isCurved);
    }

    /// <summary>The dense walk, for measuring.</summary>
    public IReadOnlyList<Vector2> Points => points;

    /// <summary>
    /// Control points along the walk: <paramref name="straightStep"/> apart on straights, <paramref name="curvedStep"/>
    /// apart on and next to turns, always the first and the last point, rounded to hundredths.
    /// </summary>
    public List<Vector3> ControlPoints(float straightStep = 0.9f, float curvedStep = 0.5f)
    {
        var result = new List<Vector3> { Round(points[0]) };
        // a point within one curved step of a turn counts as part of it
        var nearTurn = new bool[points.Count];
        int reach = (int)MathF.Ceiling(curvedStep / Sample);
        for (int i = 0; i < points.Count; i++)
            if (curved[i])
                for (int k = Math.Max(0, i - reach); k <= Math.Min(points.Count - 1, i + reach); k++) nearTurn[k] = true;
        float since = 0;
        for (int i = 1; i < points.Count; i++)
        {
            since += Vector2.Distance(points[i - 1], points[i]);
            float want = nearTurn[i] ? curvedStep : straightStep;
            if (since >= want - 1e-4f && i < points.Count - 1)
            {
                result.Add(Round(points[i]));
                since = 0;
            }
        }
        var last = Round(points[^1]);
        // never leave a stub shorter than a third of a step at the end
        if (result.Count > 1 && Vector3.Distance(result[^1], last) < curvedStep / 3f) result[^1] = last;
        else result.Add(last);
        return result;
    }

    private static Vector3 Round(Vector2 p) => new(MathF.Round(p.X, 2), MathF.Round(p.Y, 2), 0f);
}
