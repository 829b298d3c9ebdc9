using System.Numerics;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Platform.Physics;

/// <summary>
/// Over many steps of balls wandering, appearing and going, the trigger step tells exactly the contacts a full
/// comparison of every pair with the previous step finds, in the order the game relies on: the ends first, then the
/// starts, each by the older volume and then the other; for each contact the older volume's object first.
/// </summary>
public class ContactOrderTests
{
    private static readonly List<(long frame, bool enter, int self, int other)> calls = new();

    private sealed class Ear : Component
    {
        protected internal override void OnTriggerEnter(Collider other) =>
            calls.Add((world.frameCount, true, GetComponent<Collider>()!.physicsId, other.physicsId));
        protected internal override void OnTriggerExit(Collider other) =>
            calls.Add((world.frameCount, false, GetComponent<Collider>()!.physicsId, other.physicsId));
    }

    private static CircleCollider NewBall(World world, GameRandom rnd, int n)
    {
        var go = world.CreateObject($"b{n}");
        go.transform.position = new Vector3(rnd.Range(-3f, 3f), rnd.Range(-2f, 2f), 0);
        var c = go.AddComponent<CircleCollider>();
        c.radius = rnd.Range(0.15f, 0.3f);
        go.AddComponent<Ear>();
        return c;
    }

    [Theory]
    [InlineData(5, 0.6f, 150, 60)]
    [InlineData(6, 0.2f, 150, 60)]
    [InlineData(7, 0.6f, 1200, 6)] // thousands of contacts: every buffer grows on the way
    [InlineData(8, 0.6f, 14, 30)] // a few volumes: met pair by pair, without the grid
    public void Contacts_are_told_in_pair_order_as_a_full_comparison_finds_them(int seed, float cellSize, int balls, int steps)
    {
        calls.Clear();
        var world = new World(seed);
        var runner = new HeadlessRunner(world);
        world.Physics.cellSize = cellSize;
        var rnd = new GameRandom(seed);
        var live = new List<CircleCollider>();
        int made = 0;
        for (int i = 0; i < balls; i++) live.Add(NewBall(world, rnd, made++));
        var before = new HashSet<(int, int)>();
        var liveBefore = new List<CircleCollider>();
        for (int step = 0; step < steps; step++)
        {
            // what the step must find, by a full comparison of the volumes switched on now
            var now = new HashSet<(int, int)>();
            foreach (var a in live)
                foreach (var b in live)
                {
                    if (a.physicsId == 0 || b.physicsId == 0 || a.physicsId >= b.physicsId || !a.isActiveAndEnabled || !b.isActiveAndEnabled) continue;
                    a.ComputeShape(out var sa);
                    b.ComputeShape(out var sb);
                    if (ColliderShape.Touch(sa, sb, PhysicsWorld.ContactTolerance)) now.Add((a.physicsId, b.physicsId));
                }
            var on = new HashSet<int>(live.Where(c => c.isActiveAndEnabled && c.physicsId != 0).Select(c => c.physicsId));
            var expected = new List<(long, bool, int, int)>();
            long frame = world.frameCount + 1;
            foreach (var (a, b) in before.Where(p => !now.Contains(p) && on.Contains(p.Item1) && on.Contains(p.Item2)).OrderBy(p => p))
            {
                expected.Add((frame, false, a, b));
                expected.Add((frame, false, b, a));
            }
            foreach (var (a, b) in now.Where(p => !before.Contains(p)).OrderBy(p => p))
            {
                expected.Add((frame, true, a, b));
                expected.Add((frame, true, b, a));
            }
            calls.Clear();
            runner.Frame();
            Assert.Equal(expected, calls);
            Assert.Equal(now.Count, world.Physics.ContactCount);
            before = now;

            // wander; some go (destroyed or switched off), some come back on, new ones appear
            foreach (var c in live) c.transform.position += new Vector3(rnd.Range(-0.2f, 0.2f), rnd.Range(-0.2f, 0.2f), 0);
            for (int k = 0; k < 6; k++)
            {
                var c = live[rnd.Range(0, live.Count)];
                switch (rnd.Range(0, 4))
                {
                    case 0: GameObject.Destroy(c.gameObject); live.Remove(c); break;
                    case 1: c.enabled = !c.enabled; break;
                    case 2: c.gameObject.SetActive(!c.gameObject.ActiveSelf); break;
                    default: live.Add(NewBall(world, rnd, made++)); break;
                }
            }
            // a volume switched off drops its contacts silently: it cannot end or restart one it was not in
            before.RemoveWhere(p => !live.Any(c => c.physicsId == p.Item1 && c.isActiveAndEnabled) || !live.Any(c => c.physicsId == p.Item2 && c.isActiveAndEnabled));
        }
        Assert.True(made > balls);
    }

    private sealed class Recorder : Component
    {
        public List<string> heard = null!;
        protected internal override void OnTriggerEnter(Collider other) => heard.Add($"{world.frameCount} {name} meets {other.name}");
        protected internal override void OnTriggerExit(Collider other) => heard.Add($"{world.frameCount} {name} leaves {other.name}");
    }

    /// <summary>
    /// A board with a few volumes of every kind (small balls and boxes, a turned box, a big round one, the board's
    /// bound, two far off the board) wandering, switched off and on, going and coming, played twice: once with the
    /// pair-by-pair test for few volumes, once always through the grid.
    /// </summary>
    private static List<string> PlayFewVolumes(int seed, int directLimit)
    {
        var heard = new List<string>();
        var world = new World(seed);
        var runner = new HeadlessRunner(world);
        world.Physics.directPairLimit = directLimit;
        var rnd = new GameRandom(seed);
        var live = new List<Collider>();
        int made = 0;
        Collider Make()
        {
            var go = world.CreateObject($"v{made}");
            go.transform.position = new Vector3(rnd.Range(-2f, 2f), rnd.Range(-1.5f, 1.5f), 0);
            Collider c;
            switch (made++ % 6)
            {
                case 0:
                case 1:
                case 2:
                    c = go.AddComponent<CircleCollider>();
                    ((CircleCollider)c).radius = rnd.Range(0.1f, 0.28f);
                    break;
                case 3:
                    c = go.AddComponent<BoxCollider>();
                    ((BoxCollider)c).size = new Vector2(rnd.Range(0.1f, 0.5f), rnd.Range(0.1f, 0.5f));
                    go.transform.eulerZ = rnd.Range(0f, 90f);
                    break;
                case 4:
                    c = go.AddComponent<CircleCollider>();
                    ((CircleCollider)c).radius = rnd.Range(0.5f, 1.2f);
                    break;
                default:
                    c = go.AddComponent<BoxCollider>();
                    ((BoxCollider)c).size = new Vector2(rnd.Range(0.8f, 2f), rnd.Range(0.2f, 0.6f));
                    break;
            }
            go.AddComponent<Recorder>().heard = heard;
            live.Add(c);
            return c;
        }
        for (int i = 0; i < 12; i++) Make();
        var bound = world.CreateObject("bound");
        bound.AddComponent<BoxCollider>().size = new Vector2(4.5f, 3.2f);
        bound.AddComponent<Recorder>().heard = heard;
        var far = world.CreateObject("far");
        far.transform.position = new Vector3(2e4f, 0, 0);
        far.AddComponent<CircleCollider>().radius = 0.3f;
        far.AddComponent<Recorder>().heard = heard;
        var farTwin = world.CreateObject("farTwin");
        farTwin.transform.position = new Vector3(2e4f, 0.5f, 0);
        farTwin.AddComponent<CircleCollider>().radius = 0.3f;
        farTwin.AddComponent<Recorder>().heard = heard;
        for (int step = 0; step < 400; step++)
        {
            runner.Frame();
            foreach (var c in live) c.transform.position += new Vector3(rnd.Range(-0.15f, 0.15f), rnd.Range(-0.15f, 0.15f), 0);
            far.transform.position += new Vector3(rnd.Range(-0.3f, 0.3f), 0, 0);
            if (step % 5 != 0) continue;
            if (live.Count == 0)
            {
                Make();
                continue;
            }
            var v = live[rnd.Range(0, live.Count)];
            switch (rnd.Range(0, 4))
            {
                case 0: GameObject.Destroy(v.gameObject); live.Remove(v); break;
                case 1: v.enabled = !v.enabled; break;
                case 2: v.gameObject.SetActive(!v.gameObject.ActiveSelf); break;
                default: if (live.Count < 20) Make(); break;
            }
        }
        return heard;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_few_volumes_met_pair_by_pair_hear_exactly_what_the_grid_tells(int seed)
    {
        var direct = PlayFewVolumes(seed, directLimit: 24);
        var grid = PlayFewVolumes(seed, directLimit: 0);
        Assert.Equal(grid, direct);
        Assert.True(grid.Count > 200, $"the board should see plenty of contacts start and end ({grid.Count} calls)");
        Assert.Contains(grid, h => h.Contains("bound meets"));
        Assert.Contains(grid, h => h.Contains("far meets farTwin") || h.Contains("farTwin meets far"));
    }

    [Fact]
    public void A_quarter_of_a_crowded_board_jumping_back_and_forth_keeps_the_contacts_exact()
    {
        // the number of contacts swings from step to step, so the kept lists grow and shrink in turn
        var world = new World(3);
        var rnd = new GameRandom(11);
        var all = new List<CircleCollider>();
        for (int i = 0; i < 1000; i++)
        {
            var go = world.CreateObject($"ball{i}");
            go.transform.position = new Vector3(rnd.Range(-6.4f, 6.4f), rnd.Range(-3.6f, 3.6f), 0);
            var c = go.AddComponent<CircleCollider>();
            c.radius = 0.25f;
            all.Add(c);
        }
        bool jumped = false;
        for (int step = 0; step < 8; step++)
        {
            var d = new Vector3(jumped ? -0.3f : 0.3f, 0, 0);
            jumped = !jumped;
            for (int i = 0; i < all.Count; i += 4) all[i].transform.localPosition += d;
            world.Physics.Step();
            int expected = 0;
            var shapes = all.Select(c => { c.ComputeShape(out var s); return s; }).ToArray();
            for (int i = 0; i < shapes.Length; i++)
                for (int j = i + 1; j < shapes.Length; j++)
                    if (ColliderShape.Touch(shapes[i], shapes[j], PhysicsWorld.ContactTolerance)) expected++;
            Assert.Equal(expected, world.Physics.ContactCount);
            Assert.True(world.Physics.AreTouching(all[0], all[0]) == false);
        }
    }
}
