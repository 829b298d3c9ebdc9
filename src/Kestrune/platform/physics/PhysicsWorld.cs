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
public sealed partial class PhysicsWorld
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
    // Every registered volume in order of its id (so in creation order), with its object and transform (a volume
    // never changes object); a removed one leaves a hole until the next step.
    private Registered[] registry = new Registered[256];
    private int colliderEnd, colliderHoles;
    private int lastId;
    private float cellSizeField = 0.6f;

    // Pairs in contact after the last step, ordered by key (the two volume ids, the older in the high half).
    private long[] touchKeys = new long[512];
    // the pair's two volumes, as positions in the volume list of the step that found it
    private int[] touchA = new int[512];
    private int[] touchB = new int[512];
    private VolumeSlot[] touchVolumes = new VolumeSlot[256];
    private int touchVolumeCount;
    private bool[] touchGone = new bool[512];
    private int touchCount;
    // The previous step's list while a step is worked out (the two lists swap every step).
    private long[] lastKeys = new long[512];
    private int[] lastA = new int[512];
    private int[] lastB = new int[512];
    private VolumeSlot[] lastVolumes = new VolumeSlot[256];
    private int lastVolumeCount;
    private bool[] lastGone = new bool[512];
    private int lastCount;
    // This step's contacts that ended (positions in the previous list) and started (positions in the new one).
    private int[] endedAt = new int[64];
    private int endedCount;
    private int[] startedAt = new int[64];
    private int startedCount;
    private bool anyGone;

    // Per-step working buffers.
    // (held in a struct so that filling the list needs no array type check)
    private VolumeSlot[] active = new VolumeSlot[256];
    private ColliderShape[] shapes = new ColliderShape[256];
    private int[] activeIds = new int[256];
    // where each volume of the step's list is in the volume register (the list itself is filled only when needed)
    private int[] activeAt = new int[256];
    // each volume's object, by its creation number (two volumes of one object never meet)
    private long[] activeOwners = new long[256];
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
    // the same centres and radii, one array each, with room to read a block of lanes past the last entry
    private float[] gridX = new float[256 + DenseLanes];
    private float[] gridY = new float[256 + DenseLanes];
    private float[] gridR = new float[256 + DenseLanes];
    private int[] gridIndex = new int[256 + DenseLanes];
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
    // the pairs found by the step that made the contact list, in the order found, while that list is theirs
    private int[] keptLow = new int[512];
    private int[] keptHigh = new int[512];
    private int keptCount;
    private bool pairsKept;
    // this step's volume list holds the same volumes in the same places as the contact list's
    private bool sameVolumes;
    // whether each volume of the step's list rolls on a lane
    private bool[] onLane = new bool[256];
    // steps so far (a volume switched on at the collection of a step keeps its number)
    private int stepNumber;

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
            var c = registry[i].volume;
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
        if (colliderEnd == registry.Length) Compact(grow: true);
        // ids only grow, so a new volume goes at the end; one that comes back keeps its place in id order
        int at = colliderEnd;
        if (at > 0 && registry[at - 1].volume is { } before && before.physicsId > c.physicsId)
        {
            Compact(grow: false);
            at = colliderEnd;
            while (at > 0 && registry[at - 1].volume.physicsId > c.physicsId) at--;
            Array.Copy(registry, at, registry, at + 1, colliderEnd - at);
            for (int k = at + 1; k <= colliderEnd; k++) registry[k].volume.physicsIndex = k;
        }
        registry[at] = new Registered { volume = c, owner = c.gameObject, place = c.gameObject.transform };
        c.physicsIndex = at;
        colliderEnd++;
    }

    internal void Remove(Collider c)
    {
        int i = c.physicsIndex;
        if (i < 0) return;
        registry[i] = default;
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
                var c = registry[i].volume;
                if (c == null) continue;
                c.physicsIndex = n;
                registry[n++] = registry[i];
            }
            Array.Clear(registry, n, colliderEnd - n);
            colliderEnd = n;
            colliderHoles = 0;
        }
        if (grow && colliderEnd * 4 > registry.Length * 3) Array.Resize(ref registry, registry.Length * 2);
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
        if (SameAsLastStep())
        {
            // nothing started or ended: the contact list stays as it is (its volumes are this step's list too)
            return;
        }
        // the step's volume list, kept with the new contact list (the collection noted only where each volume is)
        var list = active;
        var all = registry;
        for (int k = 0; k < activeCount; k++) list[k].volume = all[activeAt[k]].volume;
        SortPairs();
        (keptLow, pairLow) = (pairLow, keptLow);
        (keptHigh, pairHigh) = (pairHigh, keptHigh);
        keptCount = pairCount;

        for (int i = 0; i < endedCount; i++)
        {
            int d = endedAt[i];
            Report(lastVolumes[lastA[d]].volume, lastVolumes[lastB[d]].volume, enter: false, at: -1);
        }
        for (int i = 0; i < startedCount; i++)
        {
            int d = startedAt[i];
            Report(touchVolumes[touchA[d]].volume, touchVolumes[touchB[d]].volume, enter: true, at: d);
        }
        // The older step's volume list is let go (so destroyed objects are not kept alive) and filled next step.
        Array.Clear(lastVolumes, 0, lastVolumeCount);
        active = lastVolumes;
        lastVolumeCount = 0;
        lastCount = 0;
        // a contact forgotten while being told leaves a list that is not the one the pairs found would give
        pairsKept = !anyGone;
        if (anyGone) DropGone();
    }

    /// <summary>
    /// This step found the same volumes in the same order, and the same pairs in the same order, as the step that
    /// made the contact list: then it would make the same list again, with nothing started or ended (the chain
    /// rolling on, everyone still touching the same neighbours).
    /// </summary>
    private bool SameAsLastStep()
    {
        if (!pairsKept || !sameVolumes || pairCount != keptCount) return false;
        return pairLow.AsSpan(0, pairCount).SequenceEqual(keptLow.AsSpan(0, pairCount))
            && pairHigh.AsSpan(0, pairCount).SequenceEqual(keptHigh.AsSpan(0, pairCount));
    }

    private void Collect()
    {
        Compact(grow: false);
        int n = colliderEnd;
        // the volume list cycles between two buffers (one is kept for the last step's contacts), sized on its own
        if (active.Length < n) active = new VolumeSlot[Math.Max(n, active.Length * 2)];
        if (shapes.Length < n)
        {
            int size = Math.Max(n, shapes.Length * 2);
            shapes = new ColliderShape[size];
            activeIds = new int[size];
            activeAt = new int[size];
            activeOwners = new long[size];
            smallIndex = new int[size];
            smallCellX = new int[size];
            smallCellY = new int[size];
            balls = new GridEntry[size];
            gridX = new float[size + DenseLanes];
            gridY = new float[size + DenseLanes];
            gridR = new float[size + DenseLanes];
            gridIndex = new int[size + DenseLanes];
            cellX = new int[size];
            cellY = new int[size];
            onLane = new bool[size];
        }
        bool same = true;
        Transform? plainParent = null;
        var listed = touchVolumes;
        int listedCount = touchVolumeCount;
        stepNumber++;
        anyMembers = false;
        if (lanes.Count > 0) BeginLanes();
        // the loop runs on locals: it is made for every volume at every step
        var all = registry;
        var at = activeAt;
        var shape = shapes;
        var ids = activeIds;
        var owners = activeOwners;
        var laneFlags = onLane;
        int step = stepNumber;
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            // the volume, its object and its transform are read side by side, not one through the other
            ref readonly var r = ref all[i];
            var c = r.volume;
            var go = r.owner;
            if (!Collider.IsLiveOn(c, go)) continue;
            c.liveAtStep = step;
            // written in place; the common round volume without a virtual call
            ref var s = ref shape[k];
            if (!(c is CircleCollider circle ? circle.ShapeInStep(r.place, ref s, ref plainParent) : c.ComputeShape(out s))) continue;
            laneFlags[k] = false;
            same &= k < listedCount && listed[k].volume == c;
            at[k] = i;
            ids[k] = c.physicsId;
            owners[k] = go.serial;
            if (c.lane is { } lane && lane.owner == this) JoinLane(lane, c, k);
            k++;
        }
        activeCount = k;
        if (lanes.Count > 0) EndLanes();
        sameVolumes = same && k == listedCount;
    }

    /// <summary>A volume of a step's list.</summary>
    private struct VolumeSlot
    {
        public Collider volume;
    }

    /// <summary>A registered volume, its object and the object's transform.</summary>
    private struct Registered
    {
        public Collider volume;
        public GameObject owner;
        public Transform place;
    }
}
