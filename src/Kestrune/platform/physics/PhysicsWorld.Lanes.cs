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

    /// <summary>Each member meets the members ahead of it along the path within the lane's reach.</summary>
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
            var shape = shapes;
            var owners = activeOwners;
            var low = pairLow;
            var high = pairHigh;
            int count = pairCount;
            for (int m = 0; m < along.Length; m++)
            {
                float limit = along[m] + reach;
                int i = slot[m];
                // members are round: the test of two circles, as ColliderShape.Touch makes it
                ref readonly var a = ref shape[i];
                for (int k = m + 1; k < along.Length && along[k] <= limit; k++)
                {
                    int j = slot[k];
                    ref readonly var b = ref shape[j];
                    float dx = b.center.X - a.center.X, dy = b.center.Y - a.center.Y;
                    float touch = a.radius + b.radius + ContactTolerance;
                    if (dx * dx + dy * dy > touch * touch || owners[i] == owners[j]) continue;
                    if (count == low.Length)
                    {
                        pairCount = count;
                        EnsureFoundRoom(count + n);
                        low = pairLow;
                        high = pairHigh;
                    }
                    low[count] = Math.Min(i, j);
                    high[count] = Math.Max(i, j);
                    count++;
                }
            }
            pairCount = count;
        }
    }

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
