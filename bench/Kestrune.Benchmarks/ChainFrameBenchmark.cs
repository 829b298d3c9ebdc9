using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Benchmarks;

/// <summary>
/// One frame of chain play with two paths of 150 rolling balls each, every ball with its trigger volume and its
/// shadow: the trigger step, each chain controller's update (balls moved front to rear) and each ball's own step.
/// The chains go back and forth between two marks so that they stay on their paths however long the run. The balls
/// roll on their paths' contact lanes, so the trigger step finds their contacts from their order along the path
/// (<see cref="Describe"/> says how many were on a lane).
/// Goal: at most 8 µs and nothing allocated per frame after warm-up.
/// <see cref="WholeWorldFrame"/> runs the complete frame loop of the same scene for comparison.
/// </summary>
[MemoryDiagnoser]
public class ChainFrameBenchmark
{
    private const int BallsPerPath = 150;

    private World world = null!;
    private SphereController[] controllers = null!;
    private Sphere[] balls = null!;
    private Sphere[] headers = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(7);
        var runner = new HeadlessRunner(world);
        var mono = world.CreateObject("MonoUtils").AddComponent<MonoUtils>();
        mono.spheres = Enumerable.Range(0, 5).Select(c => BallTemplate((Sphere.Type)c)).ToArray();
        mono.ballShadow = new Prefab("shadow", w => w.CreateObject("shadow"));

        var level = new Attacks { numPaths = 2, speed = 0.5f };
        // two long wavy paths, control points one unit apart
        for (int p = 0; p < 2; p++)
            level.pathPoints.Add(Enumerable.Range(0, 101).Select(i => new Vector3(-50 + i, 4f * p + 0.8f * MathF.Sin(i * 0.45f), 0)).ToList());
        level.paths = LevelTemplates.PathSetTemplate(level);
        SphereController.attacks = level;
        // the level controller as a hub only: the chains are made here, not by its own start-up
        world.CreateObject("MainController").AddComponent<MainController>().enabled = false;
        var chains = world.CreateObject("Chains");
        controllers = new SphereController[2];
        for (int i = 0; i < 2; i++)
        {
            controllers[i] = chains.AddComponent<SphereController>();
            controllers[i].index = i;
        }
        runner.Frame();

        var all = new List<Sphere>();
        headers = new Sphere[2];
        var rnd = new GameRandom(3);
        foreach (var c in controllers)
        {
            var wp = c.waypoints;
            Sphere? previous = null;
            for (int k = 0; k < BallsPerPath; k++)
            {
                var ball = SphereController.Spawn((Sphere.Type)rnd.Range(0, 5));
                ball.transform.SetParent(c.transform, true);
                ball.Init(c);
                PathMath.TryGetPosition(wp, wp[0], 0, 1, 85f - 0.5f * k, out var pos, out int idx);
                ball.transform.position = pos;
                ball.pathIndex = idx;
                c.Insert(ball, c.spheres.Count);
                if (previous != null) ball.leader = previous;
                else headers[c.index] = ball;
                previous = ball;
                all.Add(ball);
            }
        }
        balls = all.ToArray();
        runner.Frame();
        foreach (var b in balls)
        {
            b.tweeningTo = null;
            b.SetSpeedAtOnce(0.5f);
        }
        // warm-up: contacts found, buffers grown, the spawn routine (no waves) over
        for (int i = 0; i < 400; i++) ChainFrame();
        runner.Seconds(5f);
    }

    internal string Describe() => $"balls {string.Join("/", controllers.Select(c => c.spheres.Count))}, on lanes {world.Physics.LaneMemberCount}, contacts {world.Physics.ContactCount}, exceptions {world.Exceptions.Count} {(world.Exceptions.Count > 0 ? world.Exceptions[0] : "")}";

    private static Prefab BallTemplate(Sphere.Type type) => new($"ball{(int)type}", w =>
    {
        var go = w.CreateObject("ball");
        go.tag = "Sphere";
        go.AddComponent<Sphere>().type = type;
        go.AddComponent<CircleCollider>().radius = Sphere.RADIUS;
        return go;
    });

    /// <summary>
    /// Keep the chains on their paths however long the run: a chain whose head has rolled past x = 40 is sent back
    /// with the backward move, and goes forward again once its head is back at x = 30.
    /// </summary>
    private void TurnRound()
    {
        if (++frame % 30 != 0) return;
        foreach (var h in headers)
        {
            float x = h.transform.position.X;
            if (!h.isBackwarding && x > 40f) h.BeginBackwarding();
            else if (h.isBackwarding && x < 30f) h.EndBackwarding();
        }
    }

    [Benchmark]
    public void ChainFrame()
    {
        TurnRound();
        world.Physics.Step();
        for (int i = 0; i < controllers.Length; i++) controllers[i].Update();
        for (int i = 0; i < balls.Length; i++) balls[i].Update();
    }

    [Benchmark]
    public void PhysicsOnly() => world.Physics.Step();

    [Benchmark]
    public void ControllersOnly()
    {
        TurnRound();
        for (int i = 0; i < controllers.Length; i++) controllers[i].Update();
    }

    [Benchmark]
    public void BallsOwnOnly()
    {
        for (int i = 0; i < balls.Length; i++) balls[i].Update();
    }

    [Benchmark]
    public void WholeWorldFrame()
    {
        TurnRound();
        world.Step(1f / 60f);
    }
}
