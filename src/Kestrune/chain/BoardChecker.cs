using System.Globalization;
using System.Text;
using Kestrune.Platform;

namespace Kestrune.Chain;

/// <summary>What a board check found wrong: where, when, which rule, and the balls involved.</summary>
public sealed record BoardViolation(int level, int seed, long frame, float time, string rule, string message, IReadOnlyList<string> balls)
{
    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"board check failed: level {level}, seed {seed}, frame {frame} (t = {time:F2} s): {rule}: {message}");
        foreach (var b in balls) sb.Append("\n  ").Append(b);
        return sb.ToString();
    }
}

/// <summary>Thrown by <see cref="BoardChecker.Check"/> when a rule is broken; the run stops there.</summary>
public sealed class BoardCheckException : Exception
{
    public BoardViolation violation { get; }

    public BoardCheckException(BoardViolation violation) : base(violation.ToString()) => this.violation = violation;
}

/// <summary>
/// Checks the board after every frame: the order of each path's list along the path, 0.5 between linked balls, no
/// link to a ball that is gone, the colour census against the balls on the board, every Flying, Joining, Reversing and
/// ReplacingPusher entry of the game-state list carried by something still in play, and no transition older than the
/// longest legal one. A broken rule throws <see cref="BoardCheckException"/> with the level, seed, frame, rule and balls.
/// Rules about where balls stand, and about who carries an entry, must hold in two frames running: a link made late in
/// a frame puts its balls in place in the next one.
/// </summary>
public sealed class BoardChecker
{
    /// <summary>Distance tolerance of the 0.5 spacing of linked balls.</summary>
    public const float SPACING_TOLERANCE = 0.02f;
    /// <summary>How far a ball may stand ahead of the ball before it in its list (overlapping balls of two segments).</summary>
    public const float ORDER_TOLERANCE = 0.05f;
    /// <summary>
    /// Longest flight: across the board's volume (14.4 × 8.8, 16.9 corner to corner) at the slow speed of 3.6, 4.7 s,
    /// and a little more.
    /// </summary>
    public const float FLYING_BOUND = 6f;

    private readonly Func<IReadOnlyList<SphereController>?> controllers;
    private readonly int seed;
    private readonly Func<bool> covered;
    private int level;

    // age of the entries of each kind, oldest first, on the checker's own clock (time the board is not covered)
    private readonly Queue<float>[] began = new Queue<float>[7];
    private readonly int[] lastCount = new int[7];
    private readonly long[] lastBegun = new long[7];
    private float clock;
    private int frame;
    private readonly Dictionary<string, int> failing = new();
    private readonly HashSet<string> failedNow = new();
    private readonly int[] census = new int[16];
    private readonly HashSet<Sphere> seen = new();

    /// <summary>Bounds (seconds of uncovered play) of each transition kind, worked out from the level's longest path.</summary>
    public float joiningBound, reversingBound, replacingBound, backwardingBound;
    /// <summary>The longest legal single transition: no stretch of a held cannon should last longer.</summary>
    public float holdBound;
    /// <summary>Longest stretch of a non-quiet board seen so far (uncovered time).</summary>
    public float maxHold { get; private set; }
    private float hold;
    /// <summary>Frames checked.</summary>
    public int framesChecked => frame;

    /// <param name="controllers">The chain controllers of the level (read every frame).</param>
    /// <param name="level">Level number for the report.</param>
    /// <param name="seed">Seed of the run, for the report.</param>
    /// <param name="covered">True while a dialog covers the level (its time does not count toward the bounds).</param>
    public BoardChecker(Func<IReadOnlyList<SphereController>?> controllers, int level, int seed, Func<bool>? covered = null)
    {
        this.controllers = controllers;
        this.level = level;
        this.seed = seed;
        this.covered = covered ?? (() => false);
        for (int i = 0; i < began.Length; i++) began[i] = new Queue<float>();
        SetBounds(0f);
    }

    private float boundsForLength = -1f;

    private void SetBounds(float longestPath)
    {
        boundsForLength = longestPath;
        joiningBound = Sphere.MAX_JOIN_TIME + 0.1f;
        // a reverse runs back at 5 toward balls that may themselves back away at 2.5 (the backward move)
        reversingBound = SphereController.REVERSE_DELAY + longestPath / (Sphere.REVERSE_SPEED - Sphere.BACKWARD_SPEED) + 0.5f;
        // a wave hurries 3.4 faster than the wave ahead until it reaches it
        replacingBound = longestPath / Sphere.REPLACE_SPEED + 1f;
        backwardingBound = Const.BACKWARD_TIME_ADS + 0.2f;
        holdBound = MathF.Max(MathF.Max(FLYING_BOUND, joiningBound), MathF.Max(MathF.Max(reversingBound, replacingBound), backwardingBound));
    }

    /// <summary>Check the board as it stands after a frame; throws on a broken rule.</summary>
    public void Check()
    {
        frame++;
        var paths = controllers();
        if (paths == null || paths.Count == 0) return;
        var main = Kestrune.Play.MainController.instance;
        if (main != null && main.level > 0) level = main.level;
        float longest = 0f;
        foreach (var c in paths)
            if (Ready(c) && c.waypoints.Count > 1) longest = MathF.Max(longest, c.Geometry.Length);
        if (longest != boundsForLength) SetBounds(longest);

        bool isCovered = GameState.pauseGame || covered();
        if (!isCovered) clock += Time.deltaTime;
        failedNow.Clear();

        CheckLists(paths);
        CheckCensus(paths);
        CheckOwners(paths);
        CheckAges(isCovered);

        // rules that must hold two frames running forget a failure that did not come back
        if (failing.Count > 0)
        {
            foreach (var key in failing.Keys.ToList())
                if (!failedNow.Contains(key)) failing.Remove(key);
        }
    }

    /// <summary>A controller whose path is there to measure on (its path set is made when it starts).</summary>
    private static bool Ready([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] SphereController? c) => c != null && !c.IsDestroyed && Paths.instance != null && !Paths.instance.IsDestroyed;

    // ---- the lists and links ----

    private void CheckLists(IReadOnlyList<SphereController> paths)
    {
        seen.Clear();
        for (int p = 0; p < paths.Count; p++)
        {
            var c = paths[p];
            if (!Ready(c)) continue;
            var list = c.spheres;
            var geo = c.Geometry;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (!seen.Add(b)) Fail("membership", $"a ball is in a list twice (path {p}, place {i})", b);
                if (!b.isAlive || b.status is not (Sphere.Status.Moving or Sphere.Status.Joining))
                    Fail("membership", $"a ball that is not in play is on path {p}", b);
                if (b.controller != c) Fail("membership", $"a ball on path {p} belongs to another path", b);

                var lead = b.leader;
                if (lead != null)
                {
                    if (!lead.isAlive) Fail("links", "a ball is linked to a ball that is gone", b, lead);
                    if (lead.follower != b) Fail("links", "a link goes one way only", b, lead);
                    if (i == 0 || list[i - 1] != lead) Fail("links", "a ball's leader is not the ball ahead of it in the list", b, lead);
                }
                var fol = b.follower;
                if (fol != null)
                {
                    if (!fol.isAlive) Fail("links", "a ball is linked to a ball that is gone", b, fol);
                    if (fol.leader != b) Fail("links", "a link goes one way only", b, fol);
                }
                if (b.status != Sphere.Status.Moving || i == 0) continue;
                var ahead = list[i - 1];
                if (ahead.status != Sphere.Status.Moving) continue;
                float a = geo.Along(ahead.position, ahead.pathIndex), r = geo.Along(b.position, b.pathIndex);
                if (lead == ahead)
                {
                    // a follower whose leader is within 0.5 of the start keeps its last place
                    if (a >= 2f * Sphere.RADIUS + SPACING_TOLERANCE && MathF.Abs(a - r - 2f * Sphere.RADIUS) > SPACING_TOLERANCE)
                        Persisting("spacing", $"linked balls stand {a - r:F3} apart along path {p}, not 0.5", ahead, b);
                }
                else if (r > a + ORDER_TOLERANCE && a > 2f * Sphere.RADIUS + ORDER_TOLERANCE)
                {
                    Persisting("order", $"a ball stands {r - a:F3} ahead of the ball before it in the list of path {p}", ahead, b);
                }
            }
        }
    }

    // ---- the colour census ----

    private void CheckCensus(IReadOnlyList<SphereController> paths)
    {
        Array.Clear(census);
        foreach (var c in paths)
        {
            if (!Ready(c)) continue;
            foreach (var b in c.spheres)
            {
                if (Velmora.Utils.IsNormalBall(b)) census[(int)b.type]++;
                else if (b.type == Sphere.Type.Hidden) census[(int)b.hiddenType]++;
            }
        }
        var counted = SphereController.currentTypes;
        for (int k = 0; k < counted.Count; k++)
        {
            var e = counted[k];
            int t = (int)e.type;
            if (e.number <= 0) Fail("census", $"the census holds {e.type} with {e.number} balls");
            for (int j = 0; j < k; j++)
                if (counted[j].type == e.type) Fail("census", $"the census holds {e.type} twice");
            if (t < 0 || t >= census.Length || census[t] != e.number)
                Fail("census", $"the census counts {e.number} {e.type} but the board has {(t >= 0 && t < census.Length ? census[t] : 0)}");
            if (t >= 0 && t < census.Length) census[t] = -1;
        }
        for (int t = 0; t < census.Length; t++)
            if (census[t] > 0) Fail("census", $"the board has {census[t]} {(Sphere.Type)t} the census does not count");
    }

    // ---- who carries the entries of the game-state list ----

    private void CheckOwners(IReadOnlyList<SphereController> paths)
    {
        int flying = 0, joining = 0, reversing = 0, replacing = 0;
        foreach (var s in GameState.states)
        {
            switch (s)
            {
                case GameState.State.Flying: flying++; break;
                case GameState.State.Joining: joining++; break;
                case GameState.State.Reversing: reversing++; break;
                case GameState.State.ReplacingPusher: replacing++; break;
            }
        }
        int normals = 0;
        foreach (var s in GameState.states) if (s == GameState.State.Normal) normals++;
        if (normals != 1 || GameState.states.Count == 0 || GameState.states[0] != GameState.State.Normal)
            Fail("states", $"the game-state list is {string.Join(", ", GameState.states)}");

        var world = World.Current;
        int fired = 0;
        foreach (var b in Sphere.firedBalls)
            if (b.status == Sphere.Status.Flying && !b.IsDestroyed && b.gameObject.world == world) fired++;
        int joiningBalls = 0, reversesHeld = 0, reverseOwners = 0, replacementsHeld = 0, bombs = 0;
        foreach (var c in paths)
        {
            if (!Ready(c)) continue;
            bombs += c.pendingBombs;
            reversesHeld += c.reversesHeld;
            replacementsHeld += c.replacementsHeld;
            int running = 0;
            foreach (var b in c.spheres)
            {
                if (b.status == Sphere.Status.Joining)
                {
                    joiningBalls++;
                    if (b.joiningFor > joiningBound)
                        Fail("age", $"a ball has been joining for {b.joiningFor:F2} s of play, longer than the {joiningBound:F2} s the longest legal join takes", b, b.jointLeader, b.jointFollower);
                }
                if (b.leader == null && b.status == Sphere.Status.Moving && SphereController.IsRunningBack(b)) running++;
            }
            reverseOwners += running + c.reversesWaiting + c.reversesClosing;
            if (c.reversesHeld > running + c.reversesWaiting + c.reversesClosing)
                Persisting("reversing-owner", c.index, $"path {c.index} holds {c.reversesHeld} reverses but {running} segments run back, {c.reversesWaiting} wait and {c.reversesClosing} close");
        }
        if (flying > fired + bombs)
            Persisting("flying-owner", $"{flying} Flying entries but {fired} balls in flight and {bombs} bombs about to blow");
        if (joining != joiningBalls)
        {
            string message = $"{joining} Joining entries but {joiningBalls} joining balls";
            if (Persists("joining-owner", -1)) Fail("joining-owner", message, Involved(GameState.State.Joining));
        }
        if (reversing != reversesHeld)
            Persisting("reversing-owner", $"{reversing} Reversing entries but the paths hold {reversesHeld}");
        if (replacing != replacementsHeld)
            Persisting("replacing-owner", $"{replacing} ReplacingPusher entries but the paths hold {replacementsHeld}");
    }

    // ---- how old the transitions are ----

    private void CheckAges(bool isCovered)
    {
        Span<int> count = stackalloc int[7];
        foreach (var s in GameState.states)
        {
            int k = (int)s;
            if (k >= 0 && k < count.Length) count[k]++;
        }
        for (int k = 1; k < count.Length; k++)
        {
            var q = began[k];
            // entries end earliest first, so the queue keeps the begin times of the entries still there: the new ones
            // go in at the back, as many as ended leave at the front
            long total = GameState.BegunCount((GameState.State)k);
            int fresh = lastBegun[k] == 0 && frame == 1 ? count[k] : (int)(total - lastBegun[k]);
            int ended = lastCount[k] + fresh - count[k];
            for (int n = 0; n < fresh; n++) q.Enqueue(clock);
            for (int n = 0; n < ended && q.Count > 0; n++) q.Dequeue();
            while (q.Count > count[k]) q.Dequeue();
            while (q.Count < count[k]) q.Enqueue(clock);
            lastBegun[k] = total;
            lastCount[k] = count[k];
            if (q.Count == 0) continue;
            float age = clock - q.Peek();
            float bound = Bound((GameState.State)k);
            if (age > bound)
                Fail("age", $"a {(GameState.State)k} transition has lasted {age:F2} s of play, longer than the {bound:F2} s the longest legal one takes", Involved((GameState.State)k));
        }
        bool quiet = GameState.IsNormal();
        if (quiet) hold = 0f;
        else if (!isCovered && Kestrune.Play.MainController.instance is { status: Kestrune.Play.MainController.Status.Playing })
        {
            hold += Time.deltaTime;
            if (hold > maxHold) maxHold = hold;
        }
    }

    private float Bound(GameState.State kind) => kind switch
    {
        GameState.State.Flying => FLYING_BOUND,
        GameState.State.Joining => joiningBound,
        GameState.State.Reversing => reversingBound,
        GameState.State.ReplacingPusher => replacingBound,
        GameState.State.Backwarding => backwardingBound,
        _ => 0f,
    };

    private Sphere?[] Involved(GameState.State kind)
    {
        var list = new List<Sphere?>();
        var paths = controllers();
        if (paths == null) return list.ToArray();
        foreach (var c in paths)
        {
            if (!Ready(c)) continue;
            foreach (var b in c.spheres)
            {
                bool mine = kind switch
                {
                    GameState.State.Joining => b.status == Sphere.Status.Joining,
                    GameState.State.Reversing => b.leader == null && b.direction == -1,
                    GameState.State.ReplacingPusher => b.leader == null && (b.replacingPusher || b.pendingEndReplacingPusher),
                    _ => false,
                };
                if (mine) list.Add(b);
            }
        }
        if (kind == GameState.State.Flying)
            foreach (var b in Sphere.firedBalls)
                if (b.status == Sphere.Status.Flying && !b.IsDestroyed) list.Add(b);
        return list.ToArray();
    }

    // ---- reporting ----

    /// <summary>
    /// A rule broken now; it counts when the same rule is broken by the same balls (or, without balls, on the same
    /// path) in the next frame too.
    /// </summary>
    private void Persisting(string rule, string message, params Sphere?[] balls) => Persisting(rule, -1, message, balls);

    private void Persisting(string rule, int path, string message, params Sphere?[] balls)
    {
        if (Persists(rule, path, balls)) Fail(rule, message, balls);
    }

    /// <summary>Note a broken rule; true when it was broken in the frame before too.</summary>
    private bool Persists(string rule, int path, params Sphere?[] balls)
    {
        var sb = new StringBuilder(rule).Append(':').Append(path);
        foreach (var b in balls)
            if (b != null) sb.Append(':').Append(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b));
        string key = sb.ToString();
        failedNow.Add(key);
        failing.TryGetValue(key, out int n);
        failing[key] = n + 1;
        return n + 1 >= 2;
    }

    private void Fail(string rule, string message, params Sphere?[] balls)
    {
        var described = new List<string>();
        foreach (var b in balls)
            if (b != null) described.Add(Describe(b));
        throw new BoardCheckException(new BoardViolation(level, seed, World.Current.frameCount, Time.time, rule, message, described));
    }

    /// <summary>A ball as the report shows it: path, place in the list, kind, state, place on the path, motion and links.</summary>
    public static string Describe(Sphere b)
    {
        var c = b.controller;
        int at = c != null && !c.IsDestroyed ? c.spheres.IndexOf(b) : -1;
        string along = Ready(c) && c.waypoints.Count > 1 && b.pathIndex >= 0
            ? c.Geometry.Along(b.position, b.pathIndex).ToString("F3", CultureInfo.InvariantCulture)
            : "-";
        static string Place(Sphere? s) => s == null ? "none" : s.controller != null && !s.controller.IsDestroyed ? $"#{s.controller.spheres.IndexOf(s)} {s.type} {s.status}" : $"{s.type} {s.status}";
        var flags = new List<string>();
        if (b.pushing) flags.Add("pushing");
        if (b.replacingPusher) flags.Add("replacingPusher");
        if (b.pendingEndReplacingPusher) flags.Add("pendingEndReplacingPusher");
        if (b.isBackwarding) flags.Add("backwarding");
        if (b.willExplode) flags.Add("willExplode");
        string extra = flags.Count > 0 ? " " + string.Join(",", flags) : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"path {(c != null ? c.index : -1)} #{at} {b.type} {b.status} along {along} waypoint {b.pathIndex} speed {b.speed:F3} dir {b.direction} leader [{Place(b.leader)}] follower [{Place(b.follower)}] jointLeader [{Place(b.jointLeader)}] jointFollower [{Place(b.jointFollower)}]{extra}");
    }
}
