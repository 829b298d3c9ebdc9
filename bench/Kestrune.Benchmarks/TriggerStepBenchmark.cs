using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Platform;

namespace Kestrune.Benchmarks;

/// <summary>
/// The trigger step alone (frame step 3) with balls of radius 0.25 scattered at random over the 12.8 x 7.2 board
/// (1000 such balls cannot lie there without overlapping: about 8 contacts each).
/// <list type="bullet">
/// <item>Still: nobody moves; the step finds and confirms every contact.</item>
/// <item>Rolling: half the balls move 0.02 one way and the other half the other way, and back on alternate steps
/// (balls at 1.2 units per second), so a few contacts start and end.</item>
/// <item>Churning: every fourth ball jumps 0.3 and back on alternate steps, so about a tenth of all contacts start
/// or end every step and both objects are called for each.</item>
/// </list>
/// Goal (1,000 balls churning): at most 0.15 ms and 0 bytes allocated per step after warm-up.
/// </summary>
[MemoryDiagnoser]
public class TriggerStepBenchmark
{
    private sealed class ContactCounter : Component
    {
        public int calls;
        protected internal override void OnTriggerEnter(Collider other) => calls++;
        protected internal override void OnTriggerExit(Collider other) => calls++;
    }

    private World world = null!;
    private Transform[] all = null!;
    private Transform[] jumpers = null!;
    private ContactCounter[] counters = null!;
    private bool rolled, jumped;

    // 13: a result screen's few still volumes, met pair by pair instead of through the grid
    [Params(13, 300, 1000)]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(3);
        _ = new HeadlessRunner(world);
        var rnd = new GameRandom(11);
        var balls = new List<Transform>();
        var counterList = new List<ContactCounter>();
        for (int i = 0; i < Balls; i++)
        {
            var go = world.CreateObject($"ball{i}");
            go.tag = "Sphere";
            go.transform.position = new Vector3(rnd.Range(-6.4f, 6.4f), rnd.Range(-3.6f, 3.6f), 0);
            go.AddComponent<CircleCollider>().radius = 0.25f;
            counterList.Add(go.AddComponent<ContactCounter>());
            balls.Add(go.transform);
        }
        all = balls.ToArray();
        jumpers = balls.Where((_, i) => i % 4 == 0).ToArray();
        counters = counterList.ToArray();
        // warm-up: let the buffers and the pair table grow to their working size
        for (int i = 0; i < 20; i++) Churning();
        for (int i = 0; i < 20; i++) Rolling();
        world.Physics.Step();
        int before = Calls();
        for (int i = 0; i < 10; i++) Rolling();
        int rolling = Calls() - before;
        before = Calls();
        for (int i = 0; i < 10; i++) Churning();
        int churning = Calls() - before;
        Console.WriteLine($"// {Balls} balls: {world.Physics.ContactCount} contacts; contact calls per step: rolling {rolling / 10}, churning {churning / 10}");
    }

    private int Calls()
    {
        int n = 0;
        foreach (var c in counters) n += c.calls;
        return n;
    }

    [Benchmark]
    public void Still() => world.Physics.Step();

    [Benchmark]
    public void Rolling()
    {
        var d = new Vector3(rolled ? -0.02f : 0.02f, 0, 0);
        rolled = !rolled;
        for (int i = 0; i < all.Length; i++) all[i].localPosition += (i & 1) == 0 ? d : -d;
        world.Physics.Step();
    }

    [Benchmark]
    public void Churning()
    {
        var d = new Vector3(jumped ? -0.3f : 0.3f, 0, 0);
        jumped = !jumped;
        for (int i = 0; i < jumpers.Length; i++) jumpers[i].localPosition += d;
        world.Physics.Step();
    }
}
