using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kestrune.Platform;

// The broad phase: the hashed grid of small volumes, bigger volumes looking up the cells they cover, and the narrow test.
public sealed partial class PhysicsWorld
{
    private void FindPairs()
    {
        double inv = 1.0 / cellSizeField;
        float smallSize = SmallShare * cellSizeField;
        smallCount = 0;
        big.Clear();
        loose.Clear();
        for (int i = 0; i < activeCount; i++)
        {
            // the balls of a chain meet each other along their lane, and the others find them there
            if (anyMembers && onLane[i]) continue;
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

        if (smallCount + big.Count + loose.Count <= directPairLimit) PairDirectly();
        else PairThroughGrid(inv);
        if (anyMembers)
        {
            for (int k = 0; k < loose.Count; k++) TestAllMembers(loose[k]);
            PairLaneMembers();
            for (int m = 0; m < smallCount; m++) QueryLanes(smallIndex[m]);
            for (int m = 0; m < big.Count; m++) QueryLanes(big[m]);
        }
    }

    /// <summary>
    /// Up to this many volumes off the lanes meet each other pair by pair, without the grid (a board with a few
    /// volumes left, a result screen): filing them would clear and walk a whole window of cells.
    /// </summary>
    internal int directPairLimit = 24;

    /// <summary>
    /// Every pair of the volumes off the lanes, by the test the grid would give it: two small round ones by their
    /// circles, any other pair by its bounds first.
    /// </summary>
    private void PairDirectly()
    {
        var shape = shapes;
        for (int a = 0; a < smallCount; a++)
        {
            int i = smallIndex[a];
            ref readonly var si = ref shape[i];
            bool round = si.kind == ColliderShape.Circle;
            for (int b = a + 1; b < smallCount; b++)
            {
                int j = smallIndex[b];
                ref readonly var sj = ref shape[j];
                if (round && sj.kind == ColliderShape.Circle)
                {
                    float dx = sj.center.X - si.center.X, dy = sj.center.Y - si.center.Y;
                    float reach = si.radius + sj.radius + ContactTolerance;
                    if (dx * dx + dy * dy <= reach * reach) Found(i, j);
                }
                else
                {
                    TestIfBoundsMeet(i, j);
                }
            }
        }
        int bigCount = big.Count;
        for (int k = 0; k < bigCount + loose.Count; k++)
        {
            int o = k < bigCount ? big[k] : loose[k - bigCount];
            for (int m = 0; m < smallCount; m++) TestIfBoundsMeet(o, smallIndex[m]);
            for (int m = k + 1; m < bigCount + loose.Count; m++) TestIfBoundsMeet(o, m < bigCount ? big[m] : loose[m - bigCount]);
        }
    }

    private void PairThroughGrid(double inv)
    {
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
            gridX[at] = e.x;
            gridY[at] = e.y;
            gridR[at] = e.r;
            gridIndex[at] = i;
        }
    }

    private int Bucket(int x, int y) => dense ? (y - windowY) * windowW + (x - windowX) : Hash(x, y) & bucketMask;

    // The four neighbouring cells ahead of a cell (the other four see this cell as ahead of them).
    private static readonly int[] NeighbourX = { 1, -1, 0, 1 };
    private static readonly int[] NeighbourY = { 0, 1, 1, 1 };

    private void PairSmallVolumes()
    {
        if (dense)
        {
            PairDenseCells();
            return;
        }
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

    /// <summary>
    /// The window's cells have a bucket each, row by row: the rest of a cell and the cell after it are one run of
    /// entries, and the three cells of the next row around it are another.
    /// </summary>
    private void PairDenseCells()
    {
        var start = bucketStart;
        var entries = balls;
        int w = windowW;
        bool wide = Vector256.IsHardwareAccelerated;
        // the last row and column of the window are a margin that holds no volume
        int last = bucketCount - w - 1;
        for (int b = 0; b < last; b++)
        {
            int end = start[b + 1];
            int p = start[b];
            if (p == end) continue;
            int sameEnd = start[b + 2];
            int rowFrom = start[b + w - 1], rowEnd = start[b + w + 2];
            for (; p < end; p++)
            {
                ref readonly var e = ref entries[p];
                if (e.r < 0f)
                {
                    for (int q = p + 1; q < sameEnd; q++) Candidate(p, q);
                    for (int q = rowFrom; q < rowEnd; q++) Candidate(p, q);
                    continue;
                }
                if (wide)
                {
                    BallAgainstRun(e, p + 1, sameEnd);
                    BallAgainstRun(e, rowFrom, rowEnd);
                    continue;
                }
                float ex = e.x, ey = e.y, er = e.r;
                for (int q = p + 1; q < sameEnd; q++) TouchBall(e.index, ex, ey, er, q);
                for (int q = rowFrom; q < rowEnd; q++) TouchBall(e.index, ex, ey, er, q);
            }
        }
    }

    /// <summary>
    /// A ball against the entries <paramref name="from"/> to <paramref name="to"/> (not included), eight at a time: the
    /// same test as <see cref="TouchBall"/> on each, and a box among them is tested by its bounds. The pairs come out in
    /// another order than one by one, which the sort by key that follows does not see.
    /// </summary>
    private void BallAgainstRun(in GridEntry e, int from, int to)
    {
        if (from >= to) return;
        ref float xs = ref MemoryMarshal.GetArrayDataReference(gridX);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(gridY);
        ref float rs = ref MemoryMarshal.GetArrayDataReference(gridR);
        var x = Vector256.Create(e.x);
        var y = Vector256.Create(e.y);
        var r = Vector256.Create(e.r);
        var tolerance = Vector256.Create(ContactTolerance);
        for (int q = from; q < to; q += DenseLanes)
        {
            // the arrays have room for a whole block past the last entry; what lies beyond `to` is masked off
            var fx = Vector256.LoadUnsafe(ref xs, (nuint)q);
            var fy = Vector256.LoadUnsafe(ref ys, (nuint)q);
            var fr = Vector256.LoadUnsafe(ref rs, (nuint)q);
            var dx = fx - x;
            var dy = fy - y;
            var reach = r + fr + tolerance;
            var round = Vector256.GreaterThanOrEqual(fr, Vector256<float>.Zero);
            uint inRun = to - q >= DenseLanes ? 0xFFu : (1u << (to - q)) - 1u;
            uint touch = (Vector256.LessThanOrEqual(dx * dx + dy * dy, reach * reach) & round).ExtractMostSignificantBits() & inRun;
            uint boxes = ~round.ExtractMostSignificantBits() & inRun;
            while (touch != 0)
            {
                Found(e.index, gridIndex[q + BitOperations.TrailingZeroCount(touch)]);
                touch &= touch - 1;
            }
            while (boxes != 0)
            {
                TestIfBoundsMeet(e.index, gridIndex[q + BitOperations.TrailingZeroCount(boxes)]);
                boxes &= boxes - 1;
            }
        }
    }

    /// <summary>Entries compared at once by <see cref="BallAgainstRun"/>.</summary>
    private const int DenseLanes = 8;

    /// <summary>A ball (centre and radius) against entry q, by the same test as <see cref="Candidate"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void TouchBall(int index, float x, float y, float radius, int q)
    {
        ref readonly var f = ref balls[q];
        if (f.r < 0f)
        {
            TestIfBoundsMeet(index, f.index);
            return;
        }
        float dx = f.x - x, dy = f.y - y;
        float reach = radius + f.r + ContactTolerance;
        FoundIf(dx * dx + dy * dy <= reach * reach, index, f.index);
    }

    /// <summary>
    /// <see cref="Found"/> when <paramref name="touch"/>, without a branch on it: among many close balls, whether two
    /// touch cannot be guessed, and a wrong guess costs more than writing the pair every time.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void FoundIf(bool touch, int i, int j)
    {
        if (pairCount == pairLow.Length)
        {
            Array.Resize(ref pairLow, pairCount * 2);
            Array.Resize(ref pairHigh, pairCount * 2);
        }
        pairLow[pairCount] = Math.Min(i, j);
        pairHigh[pairCount] = Math.Max(i, j);
        pairCount += System.Runtime.CompilerServices.Unsafe.BitCast<bool, byte>(touch & (activeOwners[i] != activeOwners[j]));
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

    /// <summary>Room in the list of found pairs for <paramref name="n"/> in all.</summary>
    private void EnsureFoundRoom(int n)
    {
        if (pairLow.Length >= n) return;
        int size = Math.Max(n, pairLow.Length * 2);
        Array.Resize(ref pairLow, size);
        Array.Resize(ref pairHigh, size);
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
        pairLow[pairCount] = Math.Min(i, j);
        pairHigh[pairCount] = Math.Max(i, j);
        pairCount++;
    }

    /// <summary>A small volume filed in the grid: its centre, its radius (negative for a box) and its index.</summary>
    private struct GridEntry
    {
        public float x, y, r;
        public int index;
    }
}
