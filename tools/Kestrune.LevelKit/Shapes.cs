using System.Numerics;
using Kestrune.Play;

namespace Kestrune.LevelKit;

/// <summary>The tracks of a level and where its cannon stands.</summary>
public sealed record Layout(List<List<Vector3>> Paths, Vector3 Cannon, BallShooter.Type Shooter);

/// <summary>How a shape is drawn for one level: its size knobs and which way round it lies.</summary>
public sealed record ShapeOptions(int Lanes = 0, float Gap = 1.2f, float Fraction = 0.5f, bool MirrorX = false, bool MirrorY = false);

/// <summary>
/// The library of track shapes. Every shape is drawn for the part of the board tracks may use (<see cref="Board"/>):
/// it keeps its lanes a gap apart, turns no tighter than half a gap, leaves room for the cannon and ends in a hole
/// on the board. Mirrored versions lie the other way round.
/// </summary>
public static class Shapes
{
    public delegate Layout Builder(ShapeOptions o);

    private const float Top = 2.35f, Bottom = -2.3f, Left = -5.95f, Right = 5.95f, EdgeX = 6.1f;

    public static readonly IReadOnlyDictionary<string, Builder> All = new Dictionary<string, Builder>(StringComparer.Ordinal)
    {
        ["serpentine"] = o => Serpentine(o, wavy: false),
        ["wave"] = o => Serpentine(o, wavy: true),
        ["zigzag"] = Zigzag,
        ["hairpins"] = Hairpins,
        ["spiralIn"] = o => Spiral(o, inward: true),
        ["spiralOut"] = o => Spiral(o, inward: false),
        ["loop"] = o => Spiral(o with { Lanes = 5 }, inward: true),
        ["aroundCannon"] = AroundCannon,
        ["interleaved"] = Interleaved,
        ["twinStacked"] = TwinStacked,
        ["twinMirror"] = TwinMirror,
        ["twinSpiral"] = TwinSpiral,
        ["upLanes"] = UpLanes,
    };

    public static Layout Build(string shape, ShapeOptions o)
    {
        if (!All.TryGetValue(shape, out var builder))
            throw new ArgumentException($"There is no track shape '{shape}' (known: {string.Join(", ", All.Keys)}).", nameof(shape));
        var layout = builder(o);
        return Mirror(layout, o.MirrorX, o.MirrorY && layout.Shooter == BallShooter.Type.Rotate);
    }

    // ---- one-track shapes ----

    /// <summary>Horizontal lanes from the top down, joined by U-turns: S-bends, or gently waving lanes.</summary>
    private static Layout Serpentine(ShapeOptions o, bool wavy)
    {
        int lanes = o.Lanes > 0 ? o.Lanes : 3;
        // waving lanes swing about a fifth of a unit either side: they start lower and lie further apart
        float g = wavy ? MathF.Max(o.Gap, 1.62f) : o.Gap;
        float top = wavy ? Top - 0.3f : Top;
        var path = SerpentinePath(lanes, g, top, o.Fraction, wavy);
        float lowest = top - (lanes - 1) * g;
        var cannon = Cannon(new[] { path }, new Vector2(0f, lowest - 1.4f), new Vector2(2.8f, lowest - 1.3f), new Vector2(-2.8f, lowest - 1.3f), new Vector2(0, -2.0f));
        return new Layout(new() { path }, cannon, BallShooter.Type.Rotate);
    }

    private static List<Vector3> SerpentinePath(int lanes, float g, float top, float lastFraction, bool wavy)
    {
        float r = g / 2f;
        float xl = Left + r, xr = Right - r;
        var t = new Turtle(new Vector2(-EdgeX, top), 0f);
        for (int k = 0; k < lanes; k++)
        {
            bool east = k % 2 == 0;
            float from = k == 0 ? -EdgeX : east ? xl : xr;
            float to = east ? xr : xl;
            if (k == lanes - 1) to = from + (to - from) * Math.Clamp(lastFraction, 0.2f, 1f);
            if (wavy) Waves(t, to);
            else t.ToX(to);
            if (k < lanes - 1) t.Turn(r, east ? -180f : 180f);
        }
        return t.ControlPoints();
    }

    /// <summary>Gentle S-waves along x up to <paramref name="x"/>, then straight.</summary>
    private static void Waves(Turtle t, float x)
    {
        const float R = 2.2f, A = 22f;
        float unit = 4f * R * MathF.Sin(A * MathF.PI / 180f);
        float dir = MathF.Sign(t.Direction.X);
        while ((x - t.Position.X) * dir > unit + 0.6f)
        {
            t.Turn(R, A).Turn(R, -2 * A).Turn(R, A);
        }
        t.ToX(x);
    }

    /// <summary>Columns down and up the left part of the board; the cannon stands in the open right part.</summary>
    private static Layout Zigzag(ShapeOptions o)
    {
        int cols = o.Lanes > 0 ? o.Lanes : 6;
        var path = ColumnsPath(cols, o.Gap, -5.6f, Top + 0.1f, Bottom, o.Fraction);
        float lastX = -5.6f + (cols - 1) * o.Gap;
        var cannon = Cannon(new[] { path }, new Vector2(lastX + 2.6f, 0f), new Vector2(lastX + 2.2f, -1f), new Vector2(4.5f, 0f));
        return new Layout(new() { path }, cannon, BallShooter.Type.Rotate);
    }

    private static List<Vector3> ColumnsPath(int cols, float g, float x0, float top, float bottom, float lastFraction)
    {
        float r = g / 2f;
        float yt = top - 0.15f - r, yb = bottom + r;
        var t = new Turtle(new Vector2(x0, Board.TrackMaxY - 0.05f), -90f);
        for (int k = 0; k < cols; k++)
        {
            bool down = k % 2 == 0;
            float from = k == 0 ? Board.TrackMaxY - 0.05f : down ? yt : yb;
            float to = down ? yb : yt;
            if (k == cols - 1) to = from + (to - from) * Math.Clamp(lastFraction, 0.2f, 1f);
            t.ToY(to);
            if (k < cols - 1) t.Turn(r, down ? 180f : -180f);
        }
        return t.ControlPoints();
    }

    /// <summary>A row of hairpins along the top of the board, then a lane back underneath them.</summary>
    private static Layout Hairpins(ShapeOptions o)
    {
        int teeth = o.Lanes > 0 ? o.Lanes : 9;
        if (teeth % 2 == 0) teeth++;
        float g = o.Gap, r = g / 2f;
        float yt = Top - r, yb = 0.55f + r;
        float x0 = -5.6f;
        var t = new Turtle(new Vector2(x0, Board.TrackMaxY - 0.05f), -90f);
        for (int k = 0; k < teeth; k++)
        {
            bool down = k % 2 == 0;
            if (k == teeth - 1) break;
            t.ToY(down ? yb : yt);
            t.Turn(r, down ? 180f : -180f);
        }
        // the last column runs on down and turns back west under the teeth
        float laneY = yb - r - 1.2f;
        const float R = 0.7f;
        t.ToY(laneY + R).Turn(R, -90f);
        float lastX = t.Position.X;
        t.ToX(lastX - (lastX - x0) * Math.Clamp(o.Fraction, 0.2f, 1f));
        var path = t.ControlPoints();
        var cannon = Cannon(new[] { path }, new Vector2(0f, laneY - 1.2f), new Vector2(-3f, laneY - 1.2f), new Vector2(3f, laneY - 1.2f), new Vector2(-4.5f, -1.3f));
        return new Layout(new() { path }, cannon, BallShooter.Type.Rotate);
    }

    /// <summary>
    /// A rounded-rectangle spiral round the whole board, <see cref="ShapeOptions.Lanes"/> sides long (5 to 7), with the
    /// cannon in the middle; inward it ends near the cannon, outward it starts there and ends at the board's edge.
    /// </summary>
    private static Layout Spiral(ShapeOptions o, bool inward)
    {
        // outward the track ends in its hole, which must show whole: it stops short of the board's edge
        var path = SpiralPath(Left, Right, Bottom, Top + 0.05f, o.Gap, o.Lanes > 0 ? o.Lanes : 7, o.Fraction, entryFromEdge: inward);
        if (!inward) path.Reverse();
        var cannon = Cannon(new[] { path }, new Vector2(0f, 0.05f), new Vector2(0, -0.3f), new Vector2(1.5f, 0f), new Vector2(-1.5f, 0f));
        return new Layout(new() { path }, cannon, BallShooter.Type.Rotate);
    }

    /// <summary>Clockwise from the top left: top, right, bottom, left, then one gap further in each time round.</summary>
    private static List<Vector3> SpiralPath(float left, float right, float bottom, float top, float g, int sides, float lastFraction, bool entryFromEdge)
    {
        const float rc = 0.6f;
        float l = left, rr = right, b = bottom, tp = top;
        var t = new Turtle(new Vector2(entryFromEdge ? -EdgeX : left + rc, top), 0f);
        for (int s = 0; s < sides; s++)
        {
            bool last = s == sides - 1;
            int side = s % 4;
            // the coordinate this side runs to, and how far along the last side the hole lies
            switch (side)
            {
                case 0:
                    Run(t, true, t.Position.X, rr - rc, last, lastFraction);
                    tp -= g;
                    break;
                case 1:
                    Run(t, false, t.Position.Y, b + rc, last, lastFraction);
                    rr -= g;
                    break;
                case 2:
                    Run(t, true, t.Position.X, l + g + rc, last, lastFraction);
                    b += g;
                    break;
                default:
                    Run(t, false, t.Position.Y, tp - rc, last, lastFraction);
                    l += g;
                    break;
            }
            if (!last) t.Turn(rc, -90f);
        }
        return t.ControlPoints();
    }

    private static void Run(Turtle t, bool alongX, float from, float to, bool last, float fraction)
    {
        if (last) to = from + (to - from) * Math.Clamp(fraction, 0.15f, 1f);
        if (alongX) t.ToX(to);
        else t.ToY(to);
    }

    /// <summary>S-bends up the left half, then a spiral once round the cannon on the right.</summary>
    private static Layout AroundCannon(ShapeOptions o)
    {
        int lanes = o.Lanes > 0 ? o.Lanes : 5;
        if (lanes % 2 == 0) lanes++;
        float g = (Top - Bottom) / (lanes - 1);
        float r = g / 2f;
        var c = new Vector2(3.3f, 0f);
        var t = new Turtle(new Vector2(-EdgeX, Bottom), 0f);
        for (int k = 0; k < lanes; k++)
        {
            bool east = k % 2 == 0;
            if (k == lanes - 1) break;
            t.ToX(east ? -0.8f : Left + r);
            t.Turn(r, east ? 180f : -180f);
        }
        t.ToX(c.X);
        float r0 = t.Position.Y - c.Y;
        t.Spiral(r0, 1.25f, -360f * Math.Clamp(o.Fraction + 0.5f, 0.75f, 1f));
        var path = t.ControlPoints();
        var cannon = Cannon(new[] { path }, c, c + new Vector2(0.1f, -0.1f), c + new Vector2(-0.2f, 0.1f));
        return new Layout(new() { path }, cannon, BallShooter.Type.Rotate);
    }

    // ---- two-track shapes ----

    /// <summary>Two tracks, each folded once, nested into each other; the cannon stands below them.</summary>
    private static Layout Interleaved(ShapeOptions o)
    {
        float g = 1.1f;
        float yA = 2.4f, yB1 = yA - g, yA2 = yA - 2 * g, yB2 = yA - 3 * g;
        float xTurnA = 4.6f, xTurnB = -4.4f;
        var a = new Turtle(new Vector2(-EdgeX, yA), 0f);
        a.ToX(xTurnA).Turn(g, -180f).ToX(xTurnB + 0.4f + (1f - o.Fraction) * 3f);
        var b = new Turtle(new Vector2(EdgeX, yB2), 180f);
        b.ToX(xTurnB).Turn(g, -180f).ToX(xTurnA - 0.3f - (1f - o.Fraction) * 3f);
        var paths = new List<List<Vector3>> { a.ControlPoints(), b.ControlPoints() };
        var cannon = Cannon(paths, new Vector2(0f, yB2 - 1.2f), new Vector2(-2f, yB2 - 1.2f), new Vector2(2f, yB2 - 1.2f));
        return new Layout(paths, cannon, BallShooter.Type.Rotate);
    }

    /// <summary>One track folded along the top, its twin turned half round along the bottom, the cannon between.</summary>
    private static Layout TwinStacked(ShapeOptions o)
    {
        int lanes = o.Lanes > 0 ? o.Lanes : 2;
        float g = MathF.Min(o.Gap, 1.15f);
        float top = -Bottom;
        var a = SerpentinePath(lanes, g, top, o.Fraction, wavy: false);
        var b = a.Select(p => new Vector3(-p.X, -p.Y, 0f)).ToList();
        var paths = new List<List<Vector3>> { a, b };
        var cannon = Cannon(paths, Vector2.Zero, new Vector2(-1.5f, 0f), new Vector2(1.5f, 0f));
        return new Layout(paths, cannon, BallShooter.Type.Rotate);
    }

    /// <summary>Columns down the left side and their mirror image down the right; the cannon in the middle.</summary>
    private static Layout TwinMirror(ShapeOptions o)
    {
        int cols = o.Lanes > 0 ? o.Lanes : 4;
        float g = o.Gap;
        var a = ColumnsPath(cols, g, -5.6f, Top + 0.1f, Bottom, o.Fraction);
        var b = a.Select(p => new Vector3(-p.X, p.Y, 0f)).ToList();
        var paths = new List<List<Vector3>> { a, b };
        var cannon = Cannon(paths, Vector2.Zero, new Vector2(0f, -1f), new Vector2(0f, 1f));
        return new Layout(paths, cannon, BallShooter.Type.Rotate);
    }

    /// <summary>A spiral on each side of the board, the cannon between them.</summary>
    private static Layout TwinSpiral(ShapeOptions o)
    {
        int sides = o.Lanes > 0 ? o.Lanes : 6;
        var a = SpiralPath(Left, -1.25f, Bottom, -Bottom, o.Gap, sides, o.Fraction, entryFromEdge: true);
        var b = a.Select(p => new Vector3(-p.X, -p.Y, 0f)).ToList();
        var paths = new List<List<Vector3>> { a, b };
        var cannon = Cannon(paths, Vector2.Zero, new Vector2(0f, -0.5f), new Vector2(0f, 0.5f));
        return new Layout(paths, cannon, BallShooter.Type.Rotate);
    }

    // ---- the sliding cannon ----

    /// <summary>Lanes over the upper board; the cannon slides along the bottom and shoots straight up.</summary>
    private static Layout UpLanes(ShapeOptions o)
    {
        int lanes = o.Lanes > 0 ? o.Lanes : 3;
        var path = SerpentinePath(lanes, o.Gap, Top, o.Fraction, wavy: false);
        float lowest = Top - (lanes - 1) * o.Gap;
        float y = MathF.Max(-2.1f, MathF.Min(lowest - 1.6f, -1.4f));
        return new Layout(new() { path }, new Vector3(0f, MathF.Round(y, 2), 0f), BallShooter.Type.Up);
    }

    // ---- helpers ----

    /// <summary>
    /// The first of the wished-for places (or the nearest point to it) where the cannon clears every track with room
    /// to spare.
    /// </summary>
    public static Vector3 Cannon(IReadOnlyList<List<Vector3>> paths, params Vector2[] wishes)
    {
        var samples = paths.Select(p => Geometry.Sample(p, 0.1f)).ToList();
        float need = Board.CannonClearance + 0.06f;
        foreach (var wish in wishes)
        {
            Vector3? best = null;
            float bestD = float.MaxValue;
            for (float dx = -1.5f; dx <= 1.501f; dx += 0.05f)
                for (float dy = -1.2f; dy <= 1.201f; dy += 0.05f)
                {
                    var p = new Vector3(MathF.Round(wish.X + dx, 2), MathF.Round(wish.Y + dy, 2), 0f);
                    if (p.Y < -2.2f || p.Y > 2.0f || MathF.Abs(p.X) > 5.2f) continue;
                    float d = dx * dx + dy * dy;
                    if (d >= bestD) continue;
                    if (samples.All(s => Geometry.Clearance(s, p) >= need)) { best = p; bestD = d; }
                }
            if (best is Vector3 b) return b;
        }
        throw new InvalidOperationException("The shape leaves no room for the cannon.");
    }

    private static Layout Mirror(Layout l, bool x, bool y)
    {
        if (!x && !y) return l;
        // upside down about the middle of the strip tracks may use, which lies a little above the board's centre
        const float midY = (Board.TrackMinY + Board.TrackMaxY) / 2f;
        float sx = x ? -1f : 1f;
        Vector3 M(Vector3 p) => new(MathF.Round(p.X * sx, 2) + 0f, MathF.Round(y ? 2f * midY - p.Y : p.Y, 2) + 0f, 0f);
        return new Layout(l.Paths.Select(p => p.Select(M).ToList()).ToList(), M(l.Cannon), l.Shooter);
    }
}
