using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// A path along which a chain of round volumes rolls (a chain of balls). Two volumes that lie on the path can only
/// touch when they are near each other along it, unless the path comes back near itself or passes near another
/// lane's path. A volume says which lane it rolls on and on which segment (<see cref="Collider.RollOn"/>); at every
/// trigger step the volumes that really lie there are put in order of their distance along the path and each meets
/// only the few ahead of it within reach, instead of being filed in the grid. Volumes that are off the path, bigger
/// than <see cref="memberRadius"/>, or where the path comes near itself or another lane, are looked up as any others.
/// Other volumes (a flying ball, an item) find the lane's volumes near them through the cells the path passes. The
/// contacts found are the same as without the lane: only the work of finding them changes.
/// </summary>
public sealed class ContactLane
{
    /// <summary>How far off its segment (in world units) a volume may lie and still count as on the path.</summary>
    internal const float OnPathTolerance = 1e-3f;
    /// <summary>Spacing along the path of the samples that mark where it comes near itself or another lane.</summary>
    internal const float SampleStep = 0.02f;
    /// <summary>Extra distance along the path, beyond touching on a straight path, within which members are compared.</summary>
    private const float WalkMargin = 0.1f;
    /// <summary>Side of a cell of the index from places to stretches of the path.</summary>
    private const float CellSize = 1f;
    private const int MaxCells = 1 << 16;

    /// <summary>The largest radius a volume on the lane may have.</summary>
    public readonly float memberRadius;

    /// <summary>The physics world the lane takes part in, or none.</summary>
    internal PhysicsWorld? owner;
    internal readonly Vector2[] point;
    internal readonly Vector2[] direction;
    internal readonly float[] length;
    internal readonly float[] start;
    internal readonly int segments;
    // the same per segment, packed for the check made for every volume at every step
    private readonly Segment[] packed;
    /// <summary>Members closer than this along the path are compared; farther ones meet only where the path folds.</summary>
    internal readonly float walkReach;

    // samples every SampleStep along the path: near another part of this path or another lane's path
    internal bool[] fold = Array.Empty<bool>();
    // a sample is near a fold when it or a sample next to it is marked
    private bool[] nearFold = Array.Empty<bool>();
    // every distance along a segment (as found on it) is clear of folds
    private bool[] segmentClear = Array.Empty<bool>();

    // cells over the path's bounds, each with the stretches of the path (as distances along it) that pass the cell
    private readonly float originX, originY, cellSize;
    private readonly int cellsX, cellsY;
    private readonly int[] cellStart;
    private readonly float[] stretchFrom, stretchTo;

    // the members found at this step: their place in the step's volume list and their distance along the path, in
    // order of that distance
    internal int[] memberSlot = new int[64];
    internal float[] memberAlong = new float[64];
    internal int memberCount;

    /// <param name="waypoints">The path, as straight segments between waypoints (z is ignored).</param>
    /// <param name="memberRadius">The largest radius of a rolling volume.</param>
    public ContactLane(IReadOnlyList<Vector3> waypoints, float memberRadius)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (!(memberRadius >= 0f) || !float.IsFinite(memberRadius)) throw new ArgumentOutOfRangeException(nameof(memberRadius), "A lane's member radius must be a finite number of at least 0.");
        this.memberRadius = memberRadius;
        int n = waypoints.Count;
        point = new Vector2[n];
        for (int i = 0; i < n; i++) point[i] = new Vector2(waypoints[i].X, waypoints[i].Y);
        bool finite = true;
        foreach (var p in point) finite &= float.IsFinite(p.X) && float.IsFinite(p.Y);
        segments = finite ? Math.Max(0, n - 1) : 0;
        direction = new Vector2[segments];
        length = new float[segments];
        start = new float[segments + 1];
        for (int i = 0; i < segments; i++)
        {
            var d = point[i + 1] - point[i];
            float len = d.Length();
            length[i] = len;
            direction[i] = len > 1e-6f ? d / len : Vector2.Zero;
            start[i + 1] = start[i] + len;
        }
        packed = new Segment[segments];
        for (int i = 0; i < segments; i++) packed[i] = new Segment { point = point[i], direction = direction[i], length = length[i], start = start[i] };
        walkReach = 2f * memberRadius + PhysicsWorld.ContactTolerance + WalkMargin;

        if (segments == 0)
        {
            cellSize = CellSize;
            cellStart = new int[1];
            stretchFrom = stretchTo = Array.Empty<float>();
            return;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in point)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        const float pad = 4f * OnPathTolerance;
        minX -= pad; minY -= pad; maxX += pad; maxY += pad;
        float size = CellSize;
        while ((long)((maxX - minX) / size + 1) * (long)((maxY - minY) / size + 1) > MaxCells) size *= 2f;
        cellSize = size;
        originX = minX;
        originY = minY;
        cellsX = (int)((maxX - minX) / size) + 1;
        cellsY = (int)((maxY - minY) / size) + 1;
        var perCell = new List<(float from, float to)>?[cellsX * cellsY];
        int total = 0;
        for (int s = 0; s < segments; s++)
        {
            var a = point[s];
            var b = point[s + 1];
            CellRange(MathF.Min(a.X, b.X) - pad, MathF.Min(a.Y, b.Y) - pad, MathF.Max(a.X, b.X) + pad, MathF.Max(a.Y, b.Y) + pad,
                out int x0, out int y0, out int x1, out int y1);
            float from = start[s] - pad, to = start[s + 1] + pad;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var list = perCell[y * cellsX + x] ??= new List<(float, float)>(2);
                    // a stretch that goes on from the cell's last one is one stretch
                    if (list.Count > 0 && list[^1].to >= from) list[^1] = (list[^1].from, MathF.Max(list[^1].to, to));
                    else
                    {
                        list.Add((from, to));
                        total++;
                    }
                }
        }
        cellStart = new int[cellsX * cellsY + 1];
        stretchFrom = new float[total];
        stretchTo = new float[total];
        int k = 0;
        for (int c = 0; c < perCell.Length; c++)
        {
            cellStart[c] = k;
            if (perCell[c] is { } list)
                foreach (var (from, to) in list)
                {
                    stretchFrom[k] = from;
                    stretchTo[k] = to;
                    k++;
                }
        }
        cellStart[perCell.Length] = k;
    }

    /// <summary>Length of the path.</summary>
    public float Length => start[segments];

    /// <summary>
    /// Where a centre lies on the path: its distance along the path, when it is on the given segment or one next to it
    /// (within <see cref="OnPathTolerance"/>).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool Locate(Vector2 centre, int segment, out float along)
    {
        if (LocateOn(centre, segment, out along)) return true;
        return LocateNextTo(centre, segment, out along);
    }

    private bool LocateNextTo(Vector2 centre, int segment, out float along) =>
        LocateOn(centre, segment + 1, out along) || LocateOn(centre, segment - 1, out along);

    /// <summary>
    /// <see cref="Locate"/> and <see cref="InFold"/> at once: whether the centre lies on the path clear of folds, and its
    /// distance along the path. A segment with no fold anywhere along it needs no look at the samples.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool LocateClear(Vector2 centre, int segment, out float along)
    {
        if (LocateOn(centre, segment, out along)) return (uint)segment < (uint)segmentClear.Length && segmentClear[segment] || !InFold(along);
        return LocateNextTo(centre, segment, out along) && !InFold(along);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool LocateOn(Vector2 c, int s, out float along)
    {
        along = 0f;
        if ((uint)s >= (uint)segments) return false;
        ref readonly var g = ref packed[s];
        float dx = c.X - g.point.X, dy = c.Y - g.point.Y;
        float u = dx * g.direction.X + dy * g.direction.Y;
        float v = dx * g.direction.Y - dy * g.direction.X;
        // a segment of no length: the centre must lie on its point
        if (g.length <= 1e-6f) v = MathF.Sqrt(dx * dx + dy * dy);
        if (MathF.Abs(v) > OnPathTolerance || u < -OnPathTolerance || u > g.length + OnPathTolerance) return false;
        along = g.start + Math.Clamp(u, 0f, g.length);
        return true;
    }

    private struct Segment
    {
        public Vector2 point, direction;
        public float length, start;
    }

    /// <summary>The place along the path lies where the path comes near itself or another lane.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool InFold(float along)
    {
        int i = SampleAt(along);
        return (uint)i >= (uint)nearFold.Length || nearFold[i];
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int SampleAt(float along) => (int)MathF.Round(along * (1f / SampleStep));

    /// <summary>The index cells a rectangle covers, clamped to the index; false when it misses the index.</summary>
    internal bool CellRange(float minX, float minY, float maxX, float maxY, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = (int)MathF.Floor((minX - originX) / cellSize);
        y0 = (int)MathF.Floor((minY - originY) / cellSize);
        x1 = (int)MathF.Floor((maxX - originX) / cellSize);
        y1 = (int)MathF.Floor((maxY - originY) / cellSize);
        bool meets = x1 >= 0 && y1 >= 0 && x0 < cellsX && y0 < cellsY && float.IsFinite(minX + minY + maxX + maxY);
        x0 = Math.Clamp(x0, 0, cellsX - 1);
        y0 = Math.Clamp(y0, 0, cellsY - 1);
        x1 = Math.Clamp(x1, 0, cellsX - 1);
        y1 = Math.Clamp(y1, 0, cellsY - 1);
        return meets && segments > 0;
    }

    internal int CellFirstStretch(int x, int y) => cellStart[y * cellsX + x];
    internal int CellEndStretch(int x, int y) => cellStart[y * cellsX + x + 1];
    internal float StretchFrom(int k) => stretchFrom[k];
    internal float StretchTo(int k) => stretchTo[k];

    /// <summary>
    /// A member found at this step. Its rank (its place in the chain, front first, or -1) puts it in order without
    /// sorting; members without a rank, or with a rank already taken, are sorted in afterwards.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void AddMember(int slot, float along, int rank)
    {
        if ((uint)rank < (uint)rankMark.Length && rankMark[rank] != stamp)
        {
            TakeRank(slot, along, rank);
            return;
        }
        AddOtherMember(slot, along, rank);
    }

    /// <summary>Put a member in the free place its rank gives it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void TakeRank(int slot, float along, int rank)
    {
        rankMark[rank] = stamp;
        rankSlot[rank] = slot;
        rankAlong[rank] = along;
        if (rank > topRank) topRank = rank;
        ranked++;
    }

    private void AddOtherMember(int slot, float along, int rank)
    {
        if ((uint)rank < MaxRank)
        {
            if (rank >= rankMark.Length)
            {
                int size = Math.Max(rank + 1, rankMark.Length * 2);
                Array.Resize(ref rankMark, size);
                Array.Resize(ref rankSlot, size);
                Array.Resize(ref rankAlong, size);
            }
            if (rankMark[rank] != stamp)
            {
                TakeRank(slot, along, rank);
                return;
            }
        }
        if (unrankedCount == unrankedSlot.Length)
        {
            Array.Resize(ref unrankedSlot, unrankedCount * 2);
            Array.Resize(ref unrankedAlong, unrankedCount * 2);
        }
        unrankedSlot[unrankedCount] = slot;
        unrankedAlong[unrankedCount] = along;
        unrankedCount++;
    }

    private const int MaxRank = 1 << 16;
    private int[] rankMark = new int[64];
    private int[] rankSlot = new int[64];
    private float[] rankAlong = new float[64];
    private int stamp, topRank = -1, ranked;
    private int[] unrankedSlot = new int[16];
    private float[] unrankedAlong = new float[16];
    private int unrankedCount;

    /// <summary>Forget the members of the last step.</summary>
    internal void BeginStep()
    {
        stamp++;
        topRank = -1;
        ranked = 0;
        unrankedCount = 0;
        memberCount = 0;
    }

    /// <summary>
    /// Put the members in order of their distance along the path: the ranked ones rear first (the chain's order), the
    /// others after them, then an insertion sort, which has little to do when the chain's order is the path's.
    /// </summary>
    internal void SortMembers()
    {
        int n = ranked + unrankedCount;
        if (memberSlot.Length < n)
        {
            memberSlot = new int[Math.Max(n, memberSlot.Length * 2)];
            memberAlong = new float[memberSlot.Length];
        }
        memberCount = n;
        if (unrankedCount == 0 && ranked == topRank + 1 && CopyWholeChain()) return;
        int k = 0;
        for (int r = topRank; r >= 0 && k < ranked; r--)
        {
            if (rankMark[r] != stamp) continue;
            memberSlot[k] = rankSlot[r];
            memberAlong[k] = rankAlong[r];
            k++;
        }
        for (int u = 0; u < unrankedCount; u++)
        {
            memberSlot[k] = unrankedSlot[u];
            memberAlong[k] = unrankedAlong[u];
            k++;
        }
        for (int p = 1; p < n; p++)
        {
            float a = memberAlong[p];
            if (memberAlong[p - 1] <= a) continue;
            int slot = memberSlot[p];
            int q = p - 1;
            while (q >= 0 && memberAlong[q] > a)
            {
                memberAlong[q + 1] = memberAlong[q];
                memberSlot[q + 1] = memberSlot[q];
                q--;
            }
            memberAlong[q + 1] = a;
            memberSlot[q + 1] = slot;
        }
    }

    /// <summary>
    /// Every place of the chain from the front to the last one taken (the common case: the whole chain lies on the
    /// path): the members are the ranked ones, rear first. True when they came out in order along the path, with
    /// nothing left to sort.
    /// </summary>
    private bool CopyWholeChain()
    {
        int n = ranked;
        var slots = memberSlot.AsSpan(0, n);
        var alongs = memberAlong.AsSpan(0, n);
        var fromSlot = rankSlot.AsSpan(0, n);
        var fromAlong = rankAlong.AsSpan(0, n);
        bool ordered = true;
        float previous = float.NegativeInfinity;
        for (int k = 0; k < slots.Length; k++)
        {
            int r = n - 1 - k;
            float a = fromAlong[r];
            slots[k] = fromSlot[r];
            alongs[k] = a;
            ordered &= previous <= a;
            previous = a;
        }
        return ordered;
    }

    /// <summary>The first member at or beyond a distance along the path.</summary>
    internal int FirstMemberFrom(float along)
    {
        int lo = 0, hi = memberCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (memberAlong[mid] < along) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The point at a distance along the path.</summary>
    private Vector2 PointAt(float along)
    {
        int lo = 0, hi = segments - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (start[mid] <= along) lo = mid;
            else hi = mid - 1;
        }
        return point[lo] + Math.Clamp(along - start[lo], 0f, length[lo]) * direction[lo];
    }

    /// <summary>
    /// Mark, on every lane, the samples near another part of the same path (farther along it than its members are
    /// compared) or near another lane's path. Two members that touch lie within 2 × their radius + the contact
    /// tolerance of each other, each within 2 × <see cref="OnPathTolerance"/> of the path point at its distance, and
    /// each within half a sample step of a sample: so two touching members that are not compared along the path both
    /// lie at marked samples (or next to one), and are looked up as any other volume.
    /// </summary>
    internal static void MarkFolds(IReadOnlyList<ContactLane> lanes, float contactTolerance)
    {
        int count = lanes.Count;
        var samples = new Vector2[count][];
        float reachAll = 0f;
        for (int l = 0; l < count; l++)
        {
            var lane = lanes[l];
            reachAll = MathF.Max(reachAll, lane.memberRadius);
            int n = lane.segments == 0 ? 0 : (int)MathF.Ceiling(lane.Length / SampleStep) + 1;
            var pts = new Vector2[n];
            for (int j = 0; j < n; j++) pts[j] = lane.PointAt(j * SampleStep);
            samples[l] = pts;
            lane.fold = new bool[n];
        }
        float slack = 4f * OnPathTolerance + SampleStep;
        float near = 2f * reachAll + contactTolerance + slack;
        float cell = near;
        var grid = new Dictionary<(int, int), List<(int lane, int sample)>>();
        for (int l = 0; l < count; l++)
        {
            var pts = samples[l];
            for (int j = 0; j < pts.Length; j++)
            {
                var key = ((int)MathF.Floor(pts[j].X / cell), (int)MathF.Floor(pts[j].Y / cell));
                if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<(int, int)>();
                list.Add((l, j));
            }
        }
        for (int l = 0; l < count; l++)
        {
            var lane = lanes[l];
            var pts = samples[l];
            for (int j = 0; j < pts.Length; j++)
            {
                var p = pts[j];
                int cx = (int)MathF.Floor(p.X / cell), cy = (int)MathF.Floor(p.Y / cell);
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (!grid.TryGetValue((cx + dx, cy + dy), out var list)) continue;
                        foreach (var (ol, ok) in list)
                        {
                            var other = lanes[ol];
                            float reach = lane.memberRadius + other.memberRadius + contactTolerance + slack;
                            if (Vector2.DistanceSquared(p, samples[ol][ok]) > reach * reach) continue;
                            if (ol == l && MathF.Abs(ok - j) * SampleStep <= lane.walkReach - SampleStep) continue;
                            lane.fold[j] = true;
                        }
                    }
            }
            var marks = new bool[lane.fold.Length];
            for (int j = 0; j < marks.Length; j++)
                marks[j] = lane.fold[j] || (j > 0 && lane.fold[j - 1]) || (j + 1 < marks.Length && lane.fold[j + 1]);
            lane.nearFold = marks;
            lane.MarkClearSegments();
        }
    }

    /// <summary>
    /// A segment is clear when <see cref="InFold"/> is false for every distance a centre found on it can have: from its
    /// start to its start plus its length, as <see cref="LocateOn"/> works it out (the sample index only grows with
    /// the distance, so the samples between the two ends' are all there are).
    /// </summary>
    private void MarkClearSegments()
    {
        var clear = new bool[segments];
        for (int s = 0; s < segments; s++)
        {
            ref readonly var g = ref packed[s];
            int from = SampleAt(g.start), to = SampleAt(g.start + g.length);
            bool ok = from >= 0 && to < nearFold.Length;
            for (int i = from; ok && i <= to; i++) ok = !nearFold[i];
            clear[s] = ok;
        }
        segmentClear = clear;
    }
}
