using System.Numerics;
using Kestrune.Chain;

namespace Kestrune.LevelKit;

/// <summary>Something a cannon mark must keep clear of: a gem place, a boss station, the flower turret.</summary>
public readonly record struct BoardPiece(string What, Vector3 At);

// The cannon marks: the cannon moved onto one is as clear of the tracks as the cannon itself, on the smallest board,
// away from the strips, and leaves everything else on the board in view.
public static partial class LevelLinter
{
    private static void CheckMarks(Attacks level, List<List<TrackPoint>> tracks, Action<string, LintFault, string> add)
    {
        if (level.cannonMarks.Count == 0) return;
        var pieces = PiecesOf(level);
        for (int i = 0; i < level.cannonMarks.Count; i++)
        {
            // each pair once: a mark is measured against the marks before it
            var others = level.cannonMarks.Take(i).ToList();
            foreach (var (field, message) in MarkProblems(level.cannonMarks[i], tracks, level.cannonPosition, pieces, others))
                add($"cannonMarks[{i}]{field}", LintFault.MarkMisplaced, message);
        }
    }

    /// <summary>The gem places, boss stations and moving points, and the flower turret of a level.</summary>
    public static List<BoardPiece> PiecesOf(Attacks level)
    {
        var list = new List<BoardPiece>();
        var gems = level.GemPosition;
        if (!(gems.Length == 1 && gems[0] == Vector3.Zero))
            for (int g = 0; g < gems.Length; g++) list.Add(new($"the gem place GemPosition[{g}]", gems[g]));
        if (level.flowerTurret is { } t) list.Add(new("the flower turret", t.position));
        void One(bool on, string name, Vector3 p) { if (on) list.Add(new($"the boss station {name}", p)); }
        void Many(bool on, string name, IReadOnlyList<Vector3> ps) { if (on) for (int k = 0; k < ps.Count; k++) list.Add(new($"the boss station {name}[{k}]", ps[k])); }
        One(level.boss1, "boss1_Position", level.boss1_Position);
        One(level.boss3, "boss3_Position", level.boss3_Position);
        Many(level.boss2, "boss2_Positions", level.boss2_Positions);
        Many(level.boss4, "boss4_Positions", level.boss4_Positions);
        Many(level.boss6, "boss6_Positions", level.boss6_Positions);
        Many(level.boss7, "boss7_Positions", level.boss7_Positions);
        Many(level.boss1plus, "PositionA/B/C", new[] { level.PositionA, level.PositionB, level.PositionC });
        Many(level.boss10, "PositionA10/B10/C10", new[] { level.PositionA10, level.PositionB10, level.PositionC10 });
        Many(level.newBoss != null, "worldMovingPoints", level.worldMovingPoints.Select(p => new Vector3(p, 0f)).ToList());
        Many(level.newBlockChar != null, "_worldMovingPoints", level._worldMovingPoints.Select(p => new Vector3(p, 0f)).ToList());
        if (level.templateNames.TryGetValue(nameof(Attacks.paths), out var pathSet))
            foreach (var p in Kestrune.Content.StageTemplates.PiecePlaces(pathSet)) list.Add(new($"the path set's piece (paths {pathSet})", p));
        return list;
    }

    /// <summary>
    /// What is wrong with one mark among the tracks, the cannon's own place, the pieces on the board and the other
    /// marks: (the field under the mark, e.g. ".position", and the message) for each fault; none for a sound mark.
    /// The level maker places marks with the same rules.
    /// </summary>
    public static IEnumerable<(string field, string message)> MarkProblems(CannonMark m, IReadOnlyList<List<TrackPoint>> tracks, Vector3 cannon,
        IReadOnlyList<BoardPiece> pieces, IReadOnlyList<CannonMark> others)
    {
        var p = Flat(m.position);
        bool bar = m.kind == CannonMarkKind.Bar;
        // where the cannon can stand on this mark: a point, or a bar's travel between its posts
        var a = bar ? new Vector3(m.leftPost, p.Y, 0f) : p;
        var b = bar ? new Vector3(m.rightPost, p.Y, 0f) : p;
        string what = bar ? $"the bar at y {F(p.Y)} (posts {F(m.leftPost)} to {F(m.rightPost)})" : $"the {m.kind.ToString().ToLowerInvariant()} mark {P(p)}";

        if (!Board.InsideMarkArea(a) || !Board.InsideMarkArea(b))
            yield return (".position", $"{what} lets the cannon stand off the board or under the strips (marks stay within x ±{F(Board.MarkMaxX)}, y {F(Board.MarkMinY)}..{F(Board.MarkMaxY)})");
        if (bar && (MathF.Abs(p.X - m.width / 2f) > Board.BarMaxX || MathF.Abs(p.X + m.width / 2f) > Board.BarMaxX))
            yield return (".width", $"{what} is {F(m.width)} long and reaches past the board's edge (x ±{F(Board.BarMaxX)})");
        for (int i = 0; i < tracks.Count; i++)
        {
            float d = Geometry.Clearance(tracks[i], a, b);
            if (d < Board.CannonClearance)
                yield return (".position", $"{what} puts the cannon within {d:0.00} of track {i} (needs {Board.CannonClearance:0.00}, as the cannon does)");
        }
        float home = Distance(Flat(cannon), a, b);
        if (home < Board.MarkSpacing)
            yield return (".position", $"{what} lies {home:0.00} from the cannon's own place {P(cannon)} (needs {Board.MarkSpacing:0.00})");
        foreach (var piece in pieces)
        {
            float d = Distance(Flat(piece.At), a, b);
            if (d < Board.MarkToPiece) yield return (".position", $"{what} lies {d:0.00} from {piece.What} {P(piece.At)} (needs {Board.MarkToPiece:0.00})");
        }
        foreach (var o in others)
        {
            var op = Flat(o.position);
            bool otherBar = o.kind == CannonMarkKind.Bar;
            float d = otherBar ? Distance(p, new Vector3(o.leftPost, op.Y, 0f), new Vector3(o.rightPost, op.Y, 0f))
                : Distance(op, a, b);
            if (d < Board.MarkSpacing) yield return (".position", $"{what} lies {d:0.00} from the mark {P(op)} (needs {Board.MarkSpacing:0.00})");
        }
        if (bar && tracks.Count > 0 && !BarMeetsTrack(tracks, p.Y, m.leftPost, m.rightPost))
            yield return (".position", $"{what} fires straight up, and no track lies above it");
    }

    /// <summary>Whether a shot straight up from somewhere between the posts meets a track.</summary>
    private static bool BarMeetsTrack(IReadOnlyList<List<TrackPoint>> tracks, float y, float left, float right)
    {
        foreach (var t in tracks)
            foreach (var tp in t)
                if (tp.P.Y > y && tp.P.X >= left - Sphere.RADIUS && tp.P.X <= right + Sphere.RADIUS) return true;
        return false;
    }

    /// <summary>Distance from a point to the segment a..b (a point when a equals b).</summary>
    private static float Distance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        float u = l2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * u);
    }
}
