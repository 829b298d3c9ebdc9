using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Platform.Physics;

/// <summary>
/// Balls rolling on contact lanes meet through their order along the path; every contact call, and its order, is
/// the same as when the same balls are all filed in the grid: on paths that come back near themselves, cross each
/// other or loop, with balls bunched up, overlapping, off the path, too big for the lane, with wrong segment or rank
/// hints, and with flying balls, a big bound and far-off volumes among them.
/// </summary>
public class ContactLaneTests
{
    private sealed class Ear : Component
    {
        public List<(long frame, bool enter, int self, int other)> log = null!;
        protected internal override void OnTriggerEnter(Collider other) =>
            log.Add((world.frameCount, true, GetComponent<Collider>()!.physicsId, other.physicsId));
        protected internal override void OnTriggerExit(Collider other) =>
            log.Add((world.frameCount, false, GetComponent<Collider>()!.physicsId, other.physicsId));
    }

    private static readonly Dictionary<string, Vector3[][]> Boards = new()
    {
        ["straight"] = new[] { Line(new(-6, 0), new(6, 0)) },
        ["s-curve"] = new[] { new Vector3[] { new(-6.4f, -2.6f, 0), new(-4f, 1.8f, 0), new(-1f, -1.4f, 0), new(2f, 2.2f, 0), new(4.5f, -0.8f, 0), new(6.2f, 1.6f, 0) } },
        // after a lead-in, two long runs 0.45 apart: the balls of one touch those of the other
        ["hairpin"] = new[] { new Vector3[] { new(-6f, 3f, 0), new(-6f, 1.5f, 0), new(-5f, 0.45f, 0), new(3.5f, 0.45f, 0), new(4.2f, 0.22f, 0), new(3.5f, 0f, 0), new(-6f, 0f, 0) } },
        ["loop"] = new[] { new Vector3[] { new(-3f, -2f, 0), new(3f, -2f, 0), new(3f, 2f, 0), new(-3f, 2f, 0), new(-3f, -2f, 0) } },
        ["corner"] = new[] { new Vector3[] { new(-5f, -3f, 0), new(0f, 2f, 0), new(0.1f, 2.1f, 0), new(5f, -3f, 0) } },
        ["crossing"] = new[] { Line(new(-6, -3), new(6, 3)), Line(new(-6, 3), new(6, -3)) },
        ["side by side"] = new[] { Line(new(-6, 0), new(6, 0)), Line(new(0, 0.48f), new(6, 0.48f)) },
    };

    private static Vector3[] Line(Vector2 a, Vector2 b) =>
        Enumerable.Range(0, 13).Select(i => new Vector3(Vector2.Lerp(a, b, i / 12f), 0)).ToArray();

    private sealed class Rolling
    {
        public CircleCollider volume = null!;
        public int path;
        public float along, speed;
        public int rank;
    }

    /// <summary>Where a ball at a distance along the path lies, and the waypoint behind it.</summary>
    private static (Vector3 at, int segment) PointAt(List<Vector3> wp, float along)
    {
        float s = 0f;
        for (int i = 0; i + 1 < wp.Count; i++)
        {
            float len = Vector3.Distance(wp[i], wp[i + 1]);
            if (along <= s + len || i + 2 == wp.Count)
                return (wp[i] + Math.Clamp(along - s, 0f, len) * PathMath.Unit(wp[i + 1] - wp[i]), i);
            s += len;
        }
        return (wp[0], 0);
    }

    private static List<(long, bool, int, int)> Play(string board, int seed, bool lanes, out int members)
    {
        var log = new List<(long, bool, int, int)>();
        var world = new World(seed);
        var runner = new HeadlessRunner(world);
        var rnd = new GameRandom(seed);
        var paths = Boards[board].Select(c => PathMath.BuildWaypoints(c)).ToList();
        var contactLanes = paths.Select(p => new ContactLane(p, Sphere.RADIUS)).ToList();
        if (lanes) foreach (var l in contactLanes) world.Physics.AddLane(l);
        var rolling = new List<Rolling>();
        var free = new List<Transform>();
        GameObject Make(string name, float radius)
        {
            var go = world.CreateObject(name);
            go.AddComponent<CircleCollider>().radius = radius;
            go.AddComponent<Ear>().log = log;
            return go;
        }
        for (int p = 0; p < paths.Count; p++)
        {
            float length = PathMath.Length(paths[p]);
            float along = rnd.Range(0f, 1f);
            int rank = 0;
            while (along < length)
            {
                // mostly a chain's spacing, sometimes bunched up or overlapping, sometimes a gap about to close
                float r = rnd.value;
                var b = new Rolling { path = p, along = along, speed = rnd.Range(-0.04f, 0.08f), rank = rank++ };
                b.volume = Make($"p{p}b{rank}", r < 0.05f ? 0.3f : Sphere.RADIUS).GetComponent<CircleCollider>()!;
                rolling.Add(b);
                along += r < 0.15f ? rnd.Range(0.05f, 0.45f) : r < 0.3f ? rnd.Range(0.5f, 0.52f) : r < 0.9f ? 0.5f : rnd.Range(0.6f, 2f);
            }
        }
        for (int i = 0; i < 12; i++)
        {
            var go = Make($"shot{i}", Sphere.RADIUS);
            go.transform.position = new Vector3(rnd.Range(-6.4f, 6.4f), rnd.Range(-3.6f, 3.6f), 0);
            free.Add(go.transform);
        }
        var bound = world.CreateObject("bound");
        bound.AddComponent<BoxCollider>().size = new Vector2(11f, 6f);
        bound.AddComponent<Ear>().log = log;
        var far = Make("far", 0.5f);
        far.transform.position = new Vector3(2e4f, 0, 0);
        // too big for the grid: it meets every volume directly (and touches every ball)
        var sky = world.CreateObject("sky");
        sky.AddComponent<BoxCollider>().size = new Vector2(100f, 100f);
        sky.AddComponent<Ear>().log = log;

        members = 0;
        for (int step = 0; step < 90; step++)
        {
            foreach (var b in rolling)
            {
                b.along += b.speed;
                var wp = paths[b.path];
                var (at, segment) = PointAt(wp, Math.Clamp(b.along, 0f, PathMath.Length(wp)));
                // now and then a ball lifted off its path, or told the wrong segment or rank
                float r = rnd.value;
                if (r < 0.03f) at += new Vector3(rnd.Range(-0.01f, 0.01f), rnd.Range(-0.01f, 0.01f), 0);
                b.volume.transform.position = at;
                int hint = r is > 0.03f and < 0.06f ? segment + rnd.Range(-3, 4) : segment;
                int rank = r is > 0.06f and < 0.09f ? rnd.Range(-1, 5) : b.rank;
                b.volume.RollOn(contactLanes[b.path], hint, rank);
            }
            foreach (var t in free) t.position += new Vector3(rnd.Range(-0.3f, 0.3f), rnd.Range(-0.3f, 0.3f), 0);
            if (step % 10 == 5) rolling[rnd.Range(0, rolling.Count)].volume.enabled ^= true;
            runner.Frame();
            members += world.Physics.LaneMemberCount;
        }
        return log;
    }

    [Theory]
    [InlineData("straight", 1)]
    [InlineData("s-curve", 2)]
    [InlineData("hairpin", 3)]
    [InlineData("loop", 4)]
    [InlineData("corner", 5)]
    [InlineData("crossing", 6)]
    [InlineData("side by side", 7)]
    public void Balls_on_lanes_are_told_exactly_the_contacts_of_the_grid(string board, int seed)
    {
        var grid = Play(board, seed, lanes: false, out int none);
        var lanes = Play(board, seed, lanes: true, out int members);
        Assert.Equal(0, none);
        Assert.True(members > 0, "no ball was taken on a lane");
        Assert.True(grid.Count > 100, $"only {grid.Count} contact calls");
        Assert.Equal(grid, lanes);
    }

    [Fact]
    public void Where_a_path_comes_back_near_itself_or_passes_near_another_lane_its_balls_are_looked_up_in_the_grid()
    {
        var hairpin = new ContactLane(PathMath.BuildWaypoints(Boards["hairpin"][0]), Sphere.RADIUS);
        // clear of the hairpin
        var straight = new ContactLane(PathMath.BuildWaypoints(Line(new(-6, -3), new(6, -3))), Sphere.RADIUS);
        var beside = new ContactLane(PathMath.BuildWaypoints(Line(new(0, -2.52f), new(6, -2.52f))), Sphere.RADIUS);
        var world = new World(1);
        _ = new HeadlessRunner(world);
        world.Physics.AddLane(hairpin);
        world.Physics.AddLane(straight);
        world.Step(1f / 60f);
        // the hairpin's two runs lie 0.45 apart: marked along them, but not along the lead-in
        Assert.Contains(true, hairpin.fold);
        Assert.Contains(false, hairpin.fold);
        Assert.DoesNotContain(true, straight.fold);
        // a lane laid beside half of the straight one marks that half from the next step on, and taking it away
        // clears the marks
        world.Physics.AddLane(beside);
        world.Step(1f / 60f);
        int marked = straight.fold.Count(f => f);
        Assert.InRange(marked, straight.fold.Length / 3, straight.fold.Length * 2 / 3);
        Assert.Throws<InvalidOperationException>(() => new World(2).Physics.AddLane(beside));
        world.Physics.RemoveLane(beside);
        world.Step(1f / 60f);
        Assert.DoesNotContain(true, straight.fold);
        Assert.Equal(2, world.Physics.LaneCount);
    }
}
