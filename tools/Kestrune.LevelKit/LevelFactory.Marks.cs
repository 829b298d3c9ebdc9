using System.Numerics;
using Kestrune.Chain;
using Kestrune.Play;

namespace Kestrune.LevelKit;

// Cannon marks: at the designer's spots, or found where the cannon moved onto them keeps clear of everything, by the
// linter's own rules.
public static partial class LevelFactory
{
    /// <summary>Grid step of the search, so that every place found is written exactly.</summary>
    private const float MarkStep = 0.1f;
    /// <summary>Shortest travel between a found bar's posts.</summary>
    private const float ShortestBar = 2.4f;
    /// <summary>A found bar reaches this far past each post (the cannon's base rides over the ends).</summary>
    private const float BarOverhang = 0.45f;

    /// <summary>The level's marks: the bar first (it needs the most room), then the hold marks, then the round ones.</summary>
    public static List<CannonMark> Marks(Layout layout, IReadOnlyList<BoardPiece> pieces, MarkPlan plan)
    {
        if (layout.Shooter != BallShooter.Type.Rotate)
            throw new InvalidOperationException("Cannon marks need a turning cannon; this shape slides the cannon along a rail.");
        if (plan.at != null) return plan.at.Select(Spot).ToList();
        var tracks = layout.Paths.Select(p => Geometry.Sample(p, 0.1f)).ToList();
        var room = new Room(tracks);
        var marks = new List<CannonMark>();
        if (plan.bar) marks.Add(FindBar(room, tracks, layout.Cannon, pieces, marks)
                               ?? throw new InvalidOperationException("The shape leaves no room for a bar clear of the tracks."));
        for (int i = 0; i < plan.hold + plan.round; i++)
        {
            var kind = i < plan.hold ? CannonMarkKind.Hold : CannonMarkKind.Round;
            marks.Add(FindMark(kind, room, tracks, layout.Cannon, pieces, marks)
                      ?? throw new InvalidOperationException($"The shape leaves no room for {plan.hold + plan.round} marks clear of the tracks (found {i})."));
        }
        return marks;
    }

    private static CannonMark Spot(MarkSpot s) => new()
    {
        kind = Enum.Parse<CannonMarkKind>(s.kind),
        position = new Vector3(s.position[0], s.position[1], 0f),
        width = s.width ?? 0f,
        leftPost = s.leftPost ?? 0f,
        rightPost = s.rightPost ?? 0f,
    };

    private static bool Sound(CannonMark m, List<List<TrackPoint>> tracks, Vector3 cannon, IReadOnlyList<BoardPiece> pieces, List<CannonMark> others) =>
        !LevelLinter.MarkProblems(m, tracks, cannon, pieces, others).Any();

    /// <summary>
    /// A round or hold mark on the free place that gives the cannon the most new ground: as far from the cannon and
    /// the other marks as can be (up to a point), lower places first among equals.
    /// </summary>
    private static CannonMark? FindMark(CannonMarkKind kind, Room free, List<List<TrackPoint>> tracks, Vector3 cannon, IReadOnlyList<BoardPiece> pieces, List<CannonMark> others)
    {
        CannonMark? best = null;
        float bestScore = float.MinValue;
        foreach (var p in Grid(Board.MarkMaxX, Board.MarkMinY, Board.MarkMaxY))
        {
            if (free.Clearance(p) < Board.CannonClearance) continue;
            var m = new CannonMark { kind = kind, position = p };
            if (!Sound(m, tracks, cannon, pieces, others)) continue;
            float near = MathF.Min(Vector3.Distance(p, Flat(cannon)), 5f);
            foreach (var o in others) near = MathF.Min(near, Vector3.Distance(p, Flat(o.position)));
            // a little room around it beyond what the rules ask, so the mark does not hug a track
            float room = MathF.Min(free.Clearance(p) - Board.CannonClearance, 0.5f);
            float score = near + room - 0.05f * (p.Y - Board.MarkMinY);
            if (score > bestScore + 1e-4f)
            {
                bestScore = score;
                best = m;
            }
        }
        return best;
    }

    /// <summary>A bar as low as it can lie with a long travel clear of everything; shots from it go up into the tracks.</summary>
    private static CannonMark? FindBar(Room free, List<List<TrackPoint>> tracks, Vector3 cannon, IReadOnlyList<BoardPiece> pieces, List<CannonMark> others)
    {
        CannonMark? best = null;
        float bestScore = float.MinValue;
        for (float y = Board.MarkMinY; y <= Board.MarkMaxY + 1e-3f; y += MarkStep)
        {
            float row = MathF.Round(y, 2);
            // the longest run of free places along this row
            float? runStart = null;
            float bestLeft = 0f, bestRight = -1f;
            float lastFree = 0f;
            foreach (var p in Grid(Board.MarkMaxX, row, row))
            {
                bool open = free.Clearance(p) >= Board.CannonClearance && Sound(new CannonMark { position = p }, tracks, cannon, pieces, others);
                if (open)
                {
                    runStart ??= p.X;
                    lastFree = p.X;
                    if (lastFree - runStart.Value > bestRight - bestLeft) { bestLeft = runStart.Value; bestRight = lastFree; }
                }
                else runStart = null;
            }
            if (bestRight - bestLeft < ShortestBar) continue;
            float left = bestLeft, right = bestRight;
            float mid = MathF.Round((left + right) / 2f / MarkStep) * MarkStep;
            float halfWidth = MathF.Min(MathF.Max(mid - left, right - mid) + BarOverhang, MathF.Min(Board.BarMaxX - mid, Board.BarMaxX + mid));
            var bar = new CannonMark
            {
                kind = CannonMarkKind.Bar,
                position = new Vector3(MathF.Round(mid, 2), row, 0f),
                width = MathF.Round(2f * halfWidth, 2),
                leftPost = MathF.Round(left, 2),
                rightPost = MathF.Round(right, 2),
            };
            if (!Sound(bar, tracks, cannon, pieces, others)) continue;
            // a long travel counts most, then a low bar (under the chains, like a rail)
            float score = MathF.Min(right - left, 6f) - 0.6f * (row - Board.MarkMinY);
            if (score > bestScore + 1e-4f)
            {
                bestScore = score;
                best = bar;
            }
        }
        return best;
    }

    /// <summary>How far each place of the search grid lies from the nearest track, measured once a level.</summary>
    private sealed class Room
    {
        private readonly List<List<TrackPoint>> tracks;
        private readonly Dictionary<(int, int), float> seen = new();

        public Room(List<List<TrackPoint>> tracks) => this.tracks = tracks;

        public float Clearance(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X / MarkStep), (int)MathF.Round(p.Y / MarkStep));
            if (!seen.TryGetValue(key, out float d))
            {
                d = float.MaxValue;
                foreach (var t in tracks) d = MathF.Min(d, Geometry.Clearance(t, p));
                seen[key] = d;
            }
            return d;
        }
    }

    private static IEnumerable<Vector3> Grid(float maxX, float minY, float maxY)
    {
        int nx = (int)MathF.Floor(maxX / MarkStep + 1e-3f);
        int y0 = (int)MathF.Ceiling(minY / MarkStep - 1e-3f), y1 = (int)MathF.Floor(maxY / MarkStep + 1e-3f);
        for (int j = y0; j <= y1; j++)
            for (int i = -nx; i <= nx; i++)
                yield return new Vector3(MathF.Round(i * MarkStep, 2), MathF.Round(j * MarkStep, 2), 0f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0f);

    /// <summary>A mark as the level file writes it: kind and centre, a bar also its width and posts.</summary>
    private static List<(string, object)> MarkRecord(CannonMark m)
    {
        var r = new List<(string, object)> { ("kind", m.kind.ToString()), ("position", m.position) };
        if (m.kind == CannonMarkKind.Bar)
        {
            r.Add(("width", m.width));
            r.Add(("leftPost", m.leftPost));
            r.Add(("rightPost", m.rightPost));
        }
        return r;
    }
}
