using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// The trigger step (frame step 3): finds every pair of switched-on volumes that touch, compares the pairs with
/// the previous step and tells both objects about each contact that started or ended.
/// <list type="bullet">
/// <item>Touching counts as contact, within <see cref="ContactTolerance"/>: two balls of radius 0.25 whose
/// centres are 0.5 apart along a path are in contact even when float arithmetic puts them 0.50000006 apart.</item>
/// <item>Each call goes to every active component of the object (<see cref="Component.OnTriggerEnter"/> /
/// <see cref="Component.OnTriggerExit"/>, with the other object's volume); both objects of a contact are told,
/// the older volume's object first. Within a step, ends come before starts, each in creation order of the pair.</item>
/// <item>A contact ends silently when one of its volumes is switched off: collider disabled, object deactivated
/// or destroyed. Neither side gets <see cref="Component.OnTriggerExit"/> then (a ball that was used up by what it
/// hit must not look as if it had left the board); when the volume is switched on again while still overlapping,
/// the contact starts afresh.</item>
/// <item>The calls of one step are worked through after the detection. A callback may create, switch off or
/// destroy volumes and objects: a contact whose volume was switched off or destroyed by an earlier callback of the
/// same step is not reported; once a contact is being reported, both of its objects hear of it. Volumes created
/// during the step take part from the next one.</item>
/// </list>
/// The broad phase is a hashed uniform grid of <see cref="cellSize"/> world units, so the cost grows linearly with
/// the number of volumes: a volume that fits a cell (a ball) is filed under the cell of its centre and meets the
/// volumes of its own and the eight neighbouring cells; a bigger one (the board's bound, an item) looks up the cells
/// it covers. The pairs a step finds are put in order of their two volumes' ids by a counting sort, and that list is
/// merged with the previous step's to find the contacts that started and ended, already in the order they are told
/// in. Every buffer is kept, and a step allocates nothing once the buffers have grown.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>
    /// Slack in world units by which two volumes may be apart and still count as touching. It absorbs float rounding
    /// of positions computed along a path (two balls placed 0.5 apart may land a few ulps further apart).
    /// </summary>
    public const float ContactTolerance = 1e-5f;

    /// <summary>A volume whose bounds, widened by half a cell, cover more cells than this meets every volume directly.</summary>
    private const int MaxCellsPerVolume = 4096;

    /// <summary>A volume up to this share of a cell across is filed under the cell of its centre.</summary>
    private const float SmallShare = 0.95f;

    /// <summary>Volumes farther from the origin than this (in world units) are not filed in the grid.</summary>
    private const float GridLimit = 1e4f;

    private readonly World world;
    // Every registered volume in order of its id (so in creation order); a removed one leaves a hole until the next step.
    private Collider?[] colliders = new Collider?[256];
    private int colliderEnd, colliderHoles;
    private int lastId;
    private float cellSizeField = 0.6f;

    // Pairs in contact after the last step, ordered by key (the two volume ids, the older in the high half).
    private long[] touchKeys = new long[512];
    // the pair's two volumes, as positions in the volume list of the step that found it
    private int[] touchA = new int[512];
    private int[] touchB = new int[512];
    private Collider[] touchVolumes = new Collider[256];
    private int touchVolumeCount;
    private bool[] touchGone = new bool[512];
    private int touchCount;
    // The previous step's list while a step is worked out (the two lists swap every step).
    private long[] lastKeys = new long[512];
    private int[] lastA = new int[512];
    private int[] lastB = new int[512];
    private Collider[] lastVolumes = new Collider[256];
    private int lastVolumeCount;
    private bool[] lastGone = new bool[512];
    private int lastCount;
    // This step's contacts that ended (positions in the previous list) and started (positions in the new one).
    private int[] endedAt = new int[64];
    private int endedCount;
    private int[] startedAt = new int[64];
    private int startedCount;
    private bool anyGone;
    private readonly List<Component> receivers = new(8);

    // Per-step working buffers.
    private Collider[] active = new Collider[256];
    private ColliderShape[] shapes = new ColliderShape[256];
    private int[] activeIds = new int[256];
    private GameObject[] activeOwners = new GameObject[256];
    private int[] smallIndex = new int[256];
    private int[] smallCellX = new int[256];
    private int[] smallCellY = new int[256];
    private int smallCount;
    private readonly List<int> big = new(8);
    private int[] bigOrder = new int[8];
    private float[] bigLeft = new float[8];
    private readonly List<int> loose = new(4);
    private int[] bucketStart = new int[65];
    private int[] bucketFill = new int[65];
    private int bucketCount, bucketMask;
    private bool dense;
    private int windowX, windowY, windowW, windowH;
    // small volumes in bucket order: centre, radius and index, and their cells
    private GridEntry[] balls = new GridEntry[256];
    private int[] cellX = new int[256];
    private int[] cellY = new int[256];
    private int activeCount;
    // pairs found this step, as positions in the active list (lower first), and the same pairs sorted
    private int[] pairLow = new int[512];
    private int[] pairHigh = new int[512];
    private int[] sortedHigh = new int[512];
    private int pairCount;
    private int[] lowStart = new int[257];
    private int[] lowFill = new int[257];

    internal PhysicsWorld(World world)
    {
        this.world = world;
    }

    /// <summary>
    /// Side of a grid cell in world units, 0.6 by default: a little more than a ball across (balls are 0.5 across),
    /// so that each ball meets only the few balls of the cells around it. Affects speed only, never which contacts
    /// are found.
    /// </summary>
    public float cellSize
    {
        get => cellSizeField;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "The grid cell size must be a positive number.");
            cellSizeField = value;
        }
    }

    /// <summary>Volumes registered (switched on or not).</summary>
    public int ColliderCount => colliderEnd - colliderHoles;

    /// <summary>Pairs of volumes in contact after the last step.</summary>
    public int ContactCount
    {
        get
        {
            if (!anyGone) return touchCount;
            int n = 0;
            for (int i = 0; i < touchCount; i++) if (!touchGone[i]) n++;
            return n;
        }
    }

    /// <summary>Whether the two volumes were in contact after the last step.</summary>
    public bool AreTouching(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.physicsId == 0 || b.physicsId == 0 || a == b) return false;
        int at = Array.BinarySearch(touchKeys, 0, touchCount, Key(a.physicsId, b.physicsId));
        return at >= 0 && !touchGone[at];
    }

    /// <summary>
    /// Every switched-on volume that touches the circle, at the objects' current positions (not those of the last
    /// step). <paramref name="results"/> is cleared first; the volumes are added in creation order.
    /// Returns how many were found.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var probe = default(ColliderShape);
        probe.kind = ColliderShape.Circle;
        probe.center = center;
        probe.radius = MathF.Max(0f, radius);
        for (int i = 0; i < colliderEnd; i++)
        {
            var c = colliders[i];
            if (c == null || !c.IsLive || !c.ComputeShape(out var s)) continue;
            if (ColliderShape.Touch(probe, s, ContactTolerance)) results.Add(c);
        }
        return results.Count;
    }

    /// <inheritdoc cref="OverlapCircle(Vector2, float, List{Collider})"/>
    public int OverlapCircle(Vector3 center, float radius, List<Collider> results)
        => OverlapCircle(new Vector2(center.X, center.Y), radius, results);

    internal void Add(Collider c)
    {
        if (c.physicsIndex >= 0) return;
        if (c.physicsId == 0) c.physicsId = ++lastId;
        if (colliderEnd == colliders.Length) Compact(grow: true);
        // ids only grow, so a new volume goes at the end; one that comes back keeps its place in id order
        int at = colliderEnd;
        if (at > 0 && colliders[at - 1] is { } before && before.physicsId > c.physicsId)
        {
            Compact(grow: false);
            at = colliderEnd;
            while (at > 0 && colliders[at - 1]!.physicsId > c.physicsId) at--;
            Array.Copy(colliders, at, colliders, at + 1, colliderEnd - at);
            for (int k = at + 1; k <= colliderEnd; k++) colliders[k]!.physicsIndex = k;
        }
        colliders[at] = c;
        c.physicsIndex = at;
        colliderEnd++;
    }

    internal void Remove(Collider c)
    {
        int i = c.physicsIndex;
        if (i < 0) return;
        colliders[i] = null;
        colliderHoles++;
        c.physicsIndex = -1;
        // Its pairs are dropped silently at the next step.
    }

    /// <summary>Close the holes left by removed volumes (keeping id order), and make room when asked.</summary>
    private void Compact(bool grow)
    {
        if (colliderHoles > 0)
        {
            int n = 0;
            for (int i = 0; i < colliderEnd; i++)
            {
                var c = colliders[i];
                if (c == null) continue;
                c.physicsIndex = n;
                colliders[n++] = c;
            }
            Array.Clear(colliders, n, colliderEnd - n);
            colliderEnd = n;
            colliderHoles = 0;
        }
        if (grow && colliderEnd * 4 > colliders.Length * 3) Array.Resize(ref colliders, colliders.Length * 2);
    }

    private static long Key(int a, int b)
    {
        if (a > b) (a, b) = (b, a);
        return ((long)a << 32) | (uint)b;
    }

    /// <summary>The trigger step of one frame.</summary>
    internal void Step()
    {
        Collect();
        pairCount = 0;
        FindPairs();
        SortPairs();
        Array.Clear(activeOwners, 0, activeCount);

        for (int i = 0; i < endedCount; i++)
        {
            int d = endedAt[i];
            Report(lastVolumes[lastA[d]], lastVolumes[lastB[d]], enter: false, at: -1);
        }
        for (int i = 0; i < startedCount; i++)
        {
            int d = startedAt[i];
            Report(touchVolumes[touchA[d]], touchVolumes[touchB[d]], enter: true, at: d);
        }
        // The older step's volume list is let go (so destroyed objects are not kept alive) and filled next step.
        Array.Clear(lastVolumes, 0, lastVolumeCount);
        active = lastVolumes;
        lastVolumeCount = 0;
        lastCount = 0;
        if (anyGone) DropGone();
    }

    private void Collect()
    {
        Compact(grow: false);
        int n = colliderEnd;
        // the volume list cycles between two buffers (one is kept for the last step's contacts), sized on its own
        if (active.Length < n) active = new Collider[Math.Max(n, active.Length * 2)];
        if (shapes.Length < n)
        {
            int size = Math.Max(n, shapes.Length * 2);
            shapes = new ColliderShape[size];
            activeIds = new int[size];
            activeOwners = new GameObject[size];
            smallIndex = new int[size];
            smallCellX = new int[size];
            smallCellY = new int[size];
            balls = new GridEntry[size];
            cellX = new int[size];
            cellY = new int[size];
        }
        activeCount = 0;
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i]!;
            if (!c.IsLive || !c.ComputeShape(out var s)) continue;
            active[activeCount] = c;
            shapes[activeCount] = s;
            activeIds[activeCount] = c.physicsId;
            activeOwners[activeCount] = c.gameObject;
            activeCount++;
        }
    }

    /// <summary>
    /// Put this step's pairs in key order (a counting sort by the older volume, then a short insertion sort of each
    /// volume's few partners), and merge them with the last step's list: what is only in the old list ended, what is
    /// only in the new one started.
    /// </summary>
    private void SortPairs()
    {
        if (lowStart.Length < activeCount + 1)
        {
            lowStart = new int[Math.Max(activeCount + 1, lowStart.Length * 2)];
            lowFill = new int[lowStart.Length];
        }
        if (sortedHigh.Length < pairCount) sortedHigh = new int[pairLow.Length];
        Array.Clear(lowStart, 0, activeCount + 1);
        for (int p = 0; p < pairCount; p++) lowStart[pairLow[p] + 1]++;
        for (int i = 0; i < activeCount; i++) lowStart[i + 1] += lowStart[i];
        Array.Copy(lowStart, lowFill, activeCount + 1);
        for (int p = 0; p < pairCount; p++) sortedHigh[lowFill[pairLow[p]]++] = pairHigh[p];

        // the last step's contacts become the old list; the new one is written over the other buffers
        (lastKeys, touchKeys) = (touchKeys, lastKeys);
        (lastA, touchA) = (touchA, lastA);
        (lastB, touchB) = (touchB, lastB);
        lastVolumes = touchVolumes;
        lastVolumeCount = touchVolumeCount;
        touchVolumes = active;
        touchVolumeCount = activeCount;
        (lastGone, touchGone) = (touchGone, lastGone);
        lastCount = touchCount;
        EnsurePairRoom(pairCount);
        int n = 0;
        for (int i = 0; i < activeCount; i++)
        {
            int from = lowStart[i], to = lowStart[i + 1];
            if (from == to) continue;
            for (int p = from + 1; p < to; p++)
            {
                int v = sortedHigh[p], q = p - 1;
                while (q >= from && sortedHigh[q] > v) { sortedHigh[q + 1] = sortedHigh[q]; q--; }
                sortedHigh[q + 1] = v;
            }
            long high = (long)activeIds[i] << 32;
            int previous = -1;
            for (int p = from; p < to; p++)
            {
                int j = sortedHigh[p];
                if (j == previous) continue;
                previous = j;
                touchKeys[n] = high | (uint)activeIds[j];
                touchA[n] = i;
                touchB[n] = j;
                touchGone[n] = false;
                n++;
            }
        }
        touchCount = n;
        anyGone = false;

        // merge: both lists are in key order
        endedCount = 0;
        startedCount = 0;
        int a = 0, b = 0;
        while (a < lastCount || b < n)
        {
            long ka = a < lastCount ? lastKeys[a] : long.MaxValue;
            long kb = b < n ? touchKeys[b] : long.MaxValue;
            if (ka == kb)
            {
                // still in contact
                a++; b++;
            }
            else if (ka < kb)
            {
                // A contact no longer found ends with a call only while both volumes are still switched on.
                if (lastVolumes[lastA[a]].IsLive && lastVolumes[lastB[a]].IsLive) AddEnded(a);
                a++;
            }
            else
            {
                AddStarted(b);
                b++;
            }
        }
    }

    private void AddEnded(int at)
    {
        if (endedCount == endedAt.Length) Array.Resize(ref endedAt, endedAt.Length * 2);
        endedAt[endedCount++] = at;
    }

    private void AddStarted(int at)
    {
        if (startedCount == startedAt.Length) Array.Resize(ref startedAt, startedAt.Length * 2);
        startedAt[startedCount++] = at;
    }

    private void EnsurePairRoom(int n)
    {
        if (touchKeys.Length >= n) return;
        int size = Math.Max(n, touchKeys.Length * 2);
        touchKeys = new long[size];
        touchA = new int[size];
        touchB = new int[size];
        touchGone = new bool[size];
    }

    /// <summary>Take the contacts that were forgotten while being told (a volume switched off) out of the list.</summary>
    private void DropGone()
    {
        int n = 0;
        for (int i = 0; i < touchCount; i++)
        {
            if (touchGone[i]) continue;
            touchKeys[n] = touchKeys[i];
            touchA[n] = touchA[i];
            touchB[n] = touchB[i];
            touchGone[n] = false;
            n++;
        }
        Array.Clear(touchGone, n, touchCount - n);
        touchCount = n;
        anyGone = false;
    }

    private void FindPairs()
    {
        double inv = 1.0 / cellSizeField;
        float smallSize = SmallShare * cellSizeField;
        smallCount = 0;
        big.Clear();
        loose.Clear();
        for (int i = 0; i < activeCount; i++)
        {
            ref readonly var s = ref shapes[i];
            if (MathF.Abs(s.min.X) > GridLimit || MathF.Abs(s.max.X) > GridLimit
                || MathF.Abs(s.min.Y) > GridLimit || MathF.Abs(s.max.Y) > GridLimit)
            {
                loose.Add(i);
            }
            else if (s.max.X - s.min.X <= smallSize && s.max.Y - s.min.Y <= smallSize)
            {
                smallIndex[smallCount++] = i;
            }
            else
            {
                CoveredCells(s, inv, out int x0, out int y0, out int x1, out int y1);
                if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerVolume) loose.Add(i);
                else big.Add(i);
            }
        }

        FileSmallVolumes(inv);
        PairSmallVolumes();

        // Bigger volumes look up the small ones over the cells they cover, then meet each other directly.
        for (int k = 0; k < big.Count; k++)
        {
            int o = big[k];
            CoveredCells(shapes[o], inv, out int x0, out int y0, out int x1, out int y1);
            if (dense)
            {
                // cells outside the window hold no small volume
                x0 = Math.Max(x0, windowX); y0 = Math.Max(y0, windowY);
                x1 = Math.Min(x1, windowX + windowW - 1); y1 = Math.Min(y1, windowY + windowH - 1);
            }
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int b = Bucket(x, y);
                    for (int q = bucketStart[b], end = bucketStart[b + 1]; q < end; q++)
                        if (dense || (cellX[q] == x && cellY[q] == y)) TestIfBoundsMeet(o, balls[q].index);
                }
        }
        PairBigVolumes();
        // Far-off or huge volumes meet everything directly.
        for (int k = 0; k < loose.Count; k++)
        {
            int o = loose[k];
            for (int m = 0; m < smallCount; m++) TestIfBoundsMeet(o, smallIndex[m]);
            for (int m = 0; m < big.Count; m++) TestIfBoundsMeet(o, big[m]);
            for (int m = k + 1; m < loose.Count; m++) TestIfBoundsMeet(o, loose[m]);
        }
    }

    /// <summary>Bigger volumes meet each other by sweeping along x in order of their left edges.</summary>
    private void PairBigVolumes()
    {
        int n = big.Count;
        if (n < 2) return;
        if (bigOrder.Length < n)
        {
            bigOrder = new int[Math.Max(n, bigOrder.Length * 2)];
            bigLeft = new float[bigOrder.Length];
        }
        for (int k = 0; k < n; k++)
        {
            bigOrder[k] = big[k];
            bigLeft[k] = shapes[big[k]].min.X;
        }
        Array.Sort(bigLeft, bigOrder, 0, n);
        for (int k = 0; k < n; k++)
        {
            int o = bigOrder[k];
            float right = shapes[o].max.X + ContactTolerance;
            for (int m = k + 1; m < n && bigLeft[m] <= right; m++) TestIfBoundsMeet(o, bigOrder[m]);
        }
    }

    /// <summary>Cells where the centre of a small volume touching this one can lie: its bounds widened by half a cell.</summary>
    private void CoveredCells(in ColliderShape s, double inv, out int x0, out int y0, out int x1, out int y1)
    {
        float grow = 0.5f * cellSizeField + 4f * ContactTolerance;
        x0 = (int)Math.Floor((s.min.X - grow) * inv);
        y0 = (int)Math.Floor((s.min.Y - grow) * inv);
        x1 = (int)Math.Floor((s.max.X + grow) * inv);
        y1 = (int)Math.Floor((s.max.Y + grow) * inv);
    }

    /// <summary>
    /// Counting sort of the small volumes into buckets by the cell of their centre. When their cells span a modest
    /// window (the board), every cell of the window, with a margin of one, has its own bucket; otherwise cells are
    /// hashed into buckets and a bucket may hold several cells.
    /// </summary>
    private void FileSmallVolumes(double inv)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (int k = 0; k < smallCount; k++)
        {
            ref readonly var s = ref shapes[smallIndex[k]];
            int x = (int)Math.Floor((s.min.X + s.max.X) * 0.5 * inv);
            int y = (int)Math.Floor((s.min.Y + s.max.Y) * 0.5 * inv);
            smallCellX[k] = x;
            smallCellY[k] = y;
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
        }
        int buckets;
        long windowCells = smallCount == 0 ? 0 : (long)(maxX - minX + 3) * (maxY - minY + 3);
        dense = smallCount > 0 && windowCells <= Math.Max(1024, 8L * smallCount);
        if (dense)
        {
            windowX = minX - 1;
            windowY = minY - 1;
            windowW = maxX - minX + 3;
            windowH = maxY - minY + 3;
            buckets = (int)windowCells;
        }
        else
        {
            buckets = 64;
            while (buckets < smallCount * 2) buckets <<= 1;
            bucketMask = buckets - 1;
        }
        bucketCount = buckets;
        if (bucketStart.Length < buckets + 1)
        {
            int size = Math.Max(buckets + 1, bucketStart.Length * 2);
            bucketStart = new int[size];
            bucketFill = new int[size];
        }
        else
        {
            Array.Clear(bucketStart, 0, buckets + 1);
        }
        for (int k = 0; k < smallCount; k++) bucketStart[Bucket(smallCellX[k], smallCellY[k]) + 1]++;
        for (int b = 0; b < buckets; b++) bucketStart[b + 1] += bucketStart[b];
        Array.Copy(bucketStart, bucketFill, buckets + 1);
        for (int k = 0; k < smallCount; k++)
        {
            int i = smallIndex[k];
            int x = smallCellX[k], y = smallCellY[k];
            int at = bucketFill[Bucket(x, y)]++;
            cellX[at] = x;
            cellY[at] = y;
            ref readonly var s = ref shapes[i];
            ref var e = ref balls[at];
            e.x = s.center.X;
            e.y = s.center.Y;
            e.r = s.kind == ColliderShape.Circle ? s.radius : -1f;
            e.index = i;
        }
    }

    private int Bucket(int x, int y) => dense ? (y - windowY) * windowW + (x - windowX) : Hash(x, y) & bucketMask;

    // The four neighbouring cells ahead of a cell (the other four see this cell as ahead of them).
    private static readonly int[] NeighbourX = { 1, -1, 0, 1 };
    private static readonly int[] NeighbourY = { 0, 1, 1, 1 };

    private void PairSmallVolumes()
    {
        for (int b = 0; b < bucketCount; b++)
        {
            int end = bucketStart[b + 1];
            for (int p = bucketStart[b]; p < end; p++)
            {
                int ex = cellX[p], ey = cellY[p];
                // the rest of its own cell
                for (int q = p + 1; q < end; q++)
                    if (dense || (cellX[q] == ex && cellY[q] == ey)) Candidate(p, q);
                // the cells ahead
                for (int n = 0; n < 4; n++)
                {
                    int nx = ex + NeighbourX[n], ny = ey + NeighbourY[n];
                    int nb = Bucket(nx, ny);
                    for (int q = bucketStart[nb], nend = bucketStart[nb + 1]; q < nend; q++)
                        if (dense || (cellX[q] == nx && cellY[q] == ny)) Candidate(p, q);
                }
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Candidate(int p, int q)
    {
        ref readonly var e = ref balls[p];
        ref readonly var f = ref balls[q];
        if ((e.r >= 0f) & (f.r >= 0f))
        {
            // two balls: the exact test is as cheap as a bounds test
            float dx = f.x - e.x, dy = f.y - e.y;
            float reach = e.r + f.r + ContactTolerance;
            if (dx * dx + dy * dy <= reach * reach) Found(e.index, f.index);
        }
        else
        {
            TestIfBoundsMeet(e.index, f.index);
        }
    }

    private static bool BoundsMeet(in ColliderShape a, in ColliderShape b)
        => (a.min.X <= b.max.X + ContactTolerance) & (b.min.X <= a.max.X + ContactTolerance)
         & (a.min.Y <= b.max.Y + ContactTolerance) & (b.min.Y <= a.max.Y + ContactTolerance);

    private void TestIfBoundsMeet(int i, int j)
    {
        if (BoundsMeet(shapes[i], shapes[j])) Test(i, j);
    }

    private static int Hash(int x, int y) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u));

    /// <summary>Narrow phase of one candidate pair whose bounds meet.</summary>
    private void Test(int i, int j)
    {
        if (ColliderShape.Touch(shapes[i], shapes[j], ContactTolerance)) Found(i, j);
    }

    /// <summary>Volumes i and j touch.</summary>
    private void Found(int i, int j)
    {
        if (activeOwners[i] == activeOwners[j]) return;
        if (pairCount == pairLow.Length)
        {
            Array.Resize(ref pairLow, pairCount * 2);
            Array.Resize(ref pairHigh, pairCount * 2);
        }
        // the active list is in id order, so the lower position is the older volume
        if (i < j) { pairLow[pairCount] = i; pairHigh[pairCount] = j; }
        else { pairLow[pairCount] = j; pairHigh[pairCount] = i; }
        pairCount++;
    }

    private void Report(Collider a, Collider b, bool enter, int at)
    {
        if (!a.IsLive || !b.IsLive)
        {
            // Switched off or destroyed by an earlier callback of this step: the contact is forgotten, so it
            // starts afresh if both volumes are on and touching at a later step.
            if (enter)
            {
                touchGone[at] = true;
                anyGone = true;
            }
            return;
        }
        Deliver(a.gameObject, b, enter);
        Deliver(b.gameObject, a, enter);
    }

    private void Deliver(GameObject target, Collider other, bool enter)
    {
        // only the components that listen for contacts are told (the volumes themselves never are)
        var comps = target.Components;
        int n = comps.Count;
        int first = receivers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            if ((c.callbacks & ComponentCallbacks.Contacts) != 0) receivers.Add(c);
        }
        int end = receivers.Count;
        for (int i = first; i < end; i++)
        {
            var c = receivers[i];
            if (c is Collider || !c.isActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{target.name}' failed: {ex}");
                world.ReportException(ex);
            }
        }
        receivers.RemoveRange(first, end - first);
    }

    /// <summary>A small volume filed in the grid: its centre, its radius (negative for a box) and its index.</summary>
    private struct GridEntry
    {
        public float x, y, r;
        public int index;
    }
}
