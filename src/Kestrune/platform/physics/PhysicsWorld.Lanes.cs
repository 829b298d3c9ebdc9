using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kestrune.Platform;

// Volumes rolling along a lane (the balls of a chain): they meet each other through their order along the path, and
// the other volumes find them through the cells the path passes, instead of all being filed in the grid.
public sealed partial class PhysicsWorld
{
    private readonly List<ContactLane> lanes = new(2);
    private bool foldsStale;
    private bool anyMembers;

    /// <summary>Lanes taking part in the trigger step.</summary>
    public int LaneCount => lanes.Count;

    /// <summary>Volumes found rolling on a lane at the last step (the others were filed in the grid).</summary>
    public int LaneMemberCount
    {
        get
        {
            int n = 0;
            foreach (var l in lanes) n += l.memberCount;
            return n;
        }
    }

    /// <summary>
    /// Let the volumes that roll on the lane (<see cref="Collider.RollOn"/>) meet through their order along its path,
    /// from the next step on. A lane takes part in one world at a time.
    /// </summary>
    public void AddLane(ContactLane lane)
    {
        ArgumentNullException.ThrowIfNull(lane);
        if (lane.owner == this) return;
        if (lane.owner != null) throw new InvalidOperationException("The lane already takes part in another world's trigger step.");
        lane.owner = this;
        lanes.Add(lane);
        foldsStale = true;
    }

    /// <summary>The lane's volumes are looked up as any others from the next step on.</summary>
    public void RemoveLane(ContactLane lane)
    {
        if (lane == null || lane.owner != this) return;
        lanes.Remove(lane);
        lane.owner = null;
        lane.memberCount = 0;
        foldsStale = true;
    }

    private void BeginLanes()
    {
        if (foldsStale)
        {
            ContactLane.MarkFolds(lanes, ContactTolerance);
            foldsStale = false;
        }
        for (int l = 0; l < lanes.Count; l++) lanes[l].BeginStep();
    }

    /// <summary>Volume <paramref name="k"/> of the step's list says it rolls on the lane: it does if it lies on the path, clear of folds.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void JoinLane(ContactLane lane, Collider c, int k)
    {
        ref readonly var s = ref shapes[k];
        if (s.kind != ColliderShape.Circle || s.radius > lane.memberRadius) return;
        if (!lane.LocateClear(s.center, c.laneSegment, out float along)) return;
        onLane[k] = true;
        lane.AddMember(k, along, c.laneRank);
    }

    private void EndLanes()
    {
        anyMembers = false;
        for (int l = 0; l < lanes.Count; l++)
        {
            var lane = lanes[l];
            lane.SortMembers();
            anyMembers |= lane.memberCount > 0;
        }
    }

    /// <summary>
    /// Each member meets the members ahead of it along the path within the lane's reach. On a chain that is mostly the
    /// one right ahead: eight members at a time are tested against the next one each, and only a member with a second
    /// one in reach walks on one by one.
    /// </summary>
    private void PairLaneMembers()
    {
        for (int l = 0; l < lanes.Count; l++)
        {
            var lane = lanes[l];
            int n = lane.memberCount;
            if (n < 2) continue;
            // room for a pair per member: more come only where a chain bunches up
            EnsureFoundRoom(pairCount + n);
            var along = lane.memberAlong.AsSpan(0, n);
            var slot = lane.memberSlot.AsSpan(0, n);
            float reach = lane.walkReach;
            int m = 0;
            if (Vector256.IsHardwareAccelerated && n >= 10) m = PairNextMembers(lane, n, reach);
            var shape = shapes;
            for (; m < along.Length; m++) WalkFrom(along, slot, shape, m, m + 1, along[m] + reach);
        }
    }

    /// <summary>
    /// Members m meet member m + 1 eight at a time (the same circle test and the same reach along the path as
    /// <see cref="WalkFrom"/>), for every m whose block of eight and the two after it lie in the list; a member with
    /// the one after the next in reach too walks on from it. The first member left for the walk one by one.
    /// </summary>
    private int PairNextMembers(ContactLane lane, int n, float reach)
    {
        if (laneX.Length < n)
        {
            int size = Math.Max(n, laneX.Length * 2);
            laneX = new float[size];
            laneY = new float[size];
            laneR = new float[size];
        }
        var shape = shapes;
        var slot = lane.memberSlot.AsSpan(0, n);
        var along = lane.memberAlong.AsSpan(0, n);
        var xs = laneX.AsSpan(0, n);
        var ys = laneY.AsSpan(0, n);
        var rs = laneR.AsSpan(0, n);
        for (int k = 0; k < slot.Length; k++)
        {
            ref readonly var s = ref shape[slot[k]];
            xs[k] = s.center.X;
            ys[k] = s.center.Y;
            rs[k] = s.radius;
        }
        ref float a = ref MemoryMarshal.GetReference(along);
        ref float x = ref MemoryMarshal.GetReference(xs);
        ref float y = ref MemoryMarshal.GetReference(ys);
        ref float r = ref MemoryMarshal.GetReference(rs);
        var tolerance = Vector256.Create(ContactTolerance);
        var ahead = Vector256.Create(reach);
        int m = 0;
        for (; m + 10 <= n; m += 8)
        {
            var here = Vector256.LoadUnsafe(ref a, (nuint)m);
            var limit = here + ahead;
            var inReach = Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref a, (nuint)(m + 1)), limit);
            var dx = Vector256.LoadUnsafe(ref x, (nuint)(m + 1)) - Vector256.LoadUnsafe(ref x, (nuint)m);
            var dy = Vector256.LoadUnsafe(ref y, (nuint)(m + 1)) - Vector256.LoadUnsafe(ref y, (nuint)m);
            var touch = Vector256.LoadUnsafe(ref r, (nuint)m) + Vector256.LoadUnsafe(ref r, (nuint)(m + 1)) + tolerance;
            uint met = (Vector256.LessThanOrEqual(dx * dx + dy * dy, touch * touch) & inReach).ExtractMostSignificantBits();
            uint further = (Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref a, (nuint)(m + 2)), limit) & inReach).ExtractMostSignificantBits();
            while (met != 0)
            {
                int k = m + BitOperations.TrailingZeroCount(met);
                FoundMembers(slot[k], slot[k + 1]);
                met &= met - 1;
            }
            while (further != 0)
            {
                int k = m + BitOperations.TrailingZeroCount(further);
                WalkFrom(along, slot, shape, k, k + 2, along[k] + reach);
                further &= further - 1;
            }
        }
        return m;
    }

    /// <summary>Member m meets the members from <paramref name="k"/> on, as long as they lie within <paramref name="limit"/> along the path.</summary>
    private void WalkFrom(ReadOnlySpan<float> along, ReadOnlySpan<int> slot, ColliderShape[] shape, int m, int k, float limit)
    {
        int i = slot[m];
        // members are round: the test of two circles, as ColliderShape.Touch makes it
        ref readonly var a = ref shape[i];
        for (; k < along.Length && along[k] <= limit; k++)
        {
            int j = slot[k];
            ref readonly var b = ref shape[j];
            float dx = b.center.X - a.center.X, dy = b.center.Y - a.center.Y;
            float touch = a.radius + b.radius + ContactTolerance;
            if (dx * dx + dy * dy <= touch * touch) FoundMembers(i, j);
        }
    }

    /// <summary><see cref="Found"/> for two members.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void FoundMembers(int i, int j)
    {
        if (activeOwners[i] == activeOwners[j]) return;
        if (pairCount == pairLow.Length) EnsureFoundRoom(pairCount + 64);
        pairLow[pairCount] = Math.Min(i, j);
        pairHigh[pairCount] = Math.Max(i, j);
        pairCount++;
    }

    // the members of a lane in order along it: centre and radius, for eight at a time
    private float[] laneX = new float[64];
    private float[] laneY = new float[64];
    private float[] laneR = new float[64];

    /// <summary>Volume <paramref name="o"/> (not on a lane) meets the lanes' members near it.</summary>
    private void QueryLanes(int o)
    {
        ref readonly var s = ref shapes[o];
        for (int l = 0; l < lanes.Count; l++)
        {
            var lane = lanes[l];
            if (lane.memberCount == 0) continue;
            float grow = lane.memberRadius + ContactTolerance + 4f * ContactLane.OnPathTolerance;
            if (!lane.CellRange(s.min.X - grow, s.min.Y - grow, s.max.X + grow, s.max.Y + grow, out int x0, out int y0, out int x1, out int y1))
                continue;
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > 8)
            {
                // a big volume (the board's bound) meets every member directly
                for (int m = 0; m < lane.memberCount; m++) TestIfBoundsMeet(o, lane.memberSlot[m]);
                continue;
            }
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    for (int k = lane.CellFirstStretch(x, y), end = lane.CellEndStretch(x, y); k < end; k++)
                    {
                        float to = lane.StretchTo(k);
                        for (int m = lane.FirstMemberFrom(lane.StretchFrom(k)); m < lane.memberCount && lane.memberAlong[m] <= to; m++)
                            TestIfBoundsMeet(o, lane.memberSlot[m]);
                    }
        }
    }

    /// <summary>Volume <paramref name="o"/> meets every member of every lane directly.</summary>
    private void TestAllMembers(int o)
    {
        for (int l = 0; l < lanes.Count; l++)
        {
            var lane = lanes[l];
            for (int m = 0; m < lane.memberCount; m++) TestIfBoundsMeet(o, lane.memberSlot[m]);
        }
    }
}
