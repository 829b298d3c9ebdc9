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
