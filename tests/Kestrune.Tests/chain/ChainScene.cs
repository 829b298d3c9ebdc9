using Kestrune.Content;
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.UI.Audio;
using Xunit;

namespace Kestrune.Tests.Chain;

/// <summary>
/// A play scene for chain tests: templates for every ball kind (a trigger volume of radius 0.25 tagged "Sphere", no
/// pictures), the level controller, cannon and score hooks, and one chain controller per path of the level.
/// </summary>
public sealed class ChainScene : IDisposable
{
    public readonly World world;
    public readonly HeadlessRunner runner;
    public readonly MonoUtils mono;
    public readonly MainController main;
    public readonly BallShooter shooter;
    public readonly ScoreNumber score;
    public readonly List<SphereController> controllers = new();
    public readonly List<Sound.Others> sounds = new();
    private readonly Action<Sound.Others> listen;

    /// <summary>A straight path along the x axis from -6 to 6 (65 waypoints, 0.185 apart, the first at x = -5.815).</summary>
    public static List<Vector3> StraightPath(float y = 0f) => Enumerable.Range(0, 13).Select(i => new Vector3(-6 + i, y, 0)).ToList();

    /// <summary>A level with the given waves on straight paths (y = 0, and y = 2 for a second path).</summary>
    public static Attacks Level(int numPaths = 1, params Attack[] waves)
    {
        var a = new Attacks { numPaths = numPaths, attacks = waves.ToList() };
        a.pathPoints.Add(StraightPath(0f));
        if (numPaths > 1) a.pathPoints.Add(StraightPath(2f));
        a.paths = LevelTemplates.PathSetTemplate(a);
        return a;
    }

    public ChainScene(Attacks attacks, int seed = 1, int colours = 5)
    {
        FreshPrefs.Install();
        // a level starts with nothing covering it and nothing left of earlier tests' game-wide state
        GameRun.NewRun();
        world = new World(seed);
        runner = new HeadlessRunner(world);
        listen = s => sounds.Add(s);
        ChainSound.played += listen;

        mono = world.CreateObject("MonoUtils").AddComponent<MonoUtils>();
        mono.spheres = Enumerable.Range(0, colours).Select(c => Ball<Sphere>($"ball{c}", (Sphere.Type)c)).ToArray();
        mono.sphereColors = Enumerable.Range(0, colours).Select(c => Ball<Sphere>($"color{c}", Sphere.Type.Color)).ToArray();
        mono.pusher = Ball<Pusher>("pusher", Sphere.Type.Pusher);
        mono.multiColor = Ball<Sphere>("multi", Sphere.Type.MultiColor);
        mono.bomb = Ball<Sphere>("bomb", Sphere.Type.Bomb);
        mono.hidden = Ball<Sphere>("hidden", Sphere.Type.Hidden);
        mono.black = Ball<Sphere>("black", Sphere.Type.Black);
        mono.convat = Ball<Sphere>("convat", Sphere.Type.Convat);
        mono.trace = new[] { Tracer("trace1", 6f), Tracer("trace2", 7f) };
        mono.ballShadow = Plain("shadow");
        mono.iceCover = Plain("ice");
        mono.protectCover = Plain("shield");
        mono.smokeHolePrefab = Plain("smoke");
        mono.sphereExplosion = Plain("explosion");
        mono.changeColorFX = Plain("changeColor");
        mono.sphereExplosionColors = Enumerable.Range(0, colours).Select(c => Plain($"explosion{c}")).ToArray();
        mono.colorExplosion = Plain("colorExplosion");
        mono.hiddenExplosion = Plain("hiddenExplosion");
        mono.bombExplosion = Plain("bombExplosion");
        mono.boss3FireHit = Plain("fireHit");

        SphereController.attacks = attacks;
        main = world.CreateObject("MainController").AddComponent<MainController>();
        // the hub only: the chains are made here, not by the level controller's own start-up
        main.enabled = false;
        shooter = world.CreateObject("Cannon").AddComponent<BallShooter>();
        score = world.CreateObject("Score").AddComponent<ScoreNumber>();
        var chains = world.CreateObject("Chains");
        for (int i = 0; i < attacks.numPaths; i++)
        {
            var c = chains.AddComponent<SphereController>();
            c.index = i;
            controllers.Add(c);
            main.sphereControllers.Add(c);
        }
        runner.Frame();
    }

    public SphereController Chain => controllers[0];
    public Attacks level => SphereController.attacks;
    public float Now => world.time;

    private static Prefab Ball<T>(string name, Sphere.Type type) where T : Sphere, new() => new(name, w =>
    {
        var go = w.CreateObject(name);
        go.tag = "Sphere";
        go.AddComponent<T>().type = type;
        go.AddComponent<CircleCollider>().radius = Sphere.RADIUS;
        return go;
    });

    private static Prefab Tracer(string name, float speed) => new(name, w =>
    {
        var go = w.CreateObject(name);
        var t = go.AddComponent<Trace>();
        t.type = Sphere.Type.Trace;
        t.speed = speed;
        return go;
    });

    private static Prefab Plain(string name) => new(name, w => w.CreateObject(name));

    /// <summary>The point at a path distance from waypoint 0, with its waypoint index.</summary>
    public (Vector3 position, int index) At(SphereController c, float distanceFromStart)
    {
        var wp = c.waypoints;
        Assert.True(PathMath.TryGetPosition(wp, wp[0], 0, 1, distanceFromStart, out var p, out int idx), "point beyond the path");
        return (p, idx);
    }

    /// <summary>
    /// A segment laid by hand: the front ball <paramref name="frontDistance"/> along the path, the others 0.5 behind each
    /// other, appended to the controller's list (so segments must be laid front first), moving at <paramref name="speed"/>.
    /// </summary>
    public List<Sphere> Lay(SphereController c, float frontDistance, float speed, params Sphere.Type[] kinds)
    {
        var list = new List<Sphere>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var ball = SphereController.Spawn(kinds[i]);
            ball.transform.SetParent(c.transform, true);
            ball.Init(c);
            var (p, idx) = At(c, frontDistance - 0.5f * i);
            ball.transform.position = p;
            ball.pathIndex = idx;
            ball.status = Sphere.Status.Moving;
            if (ball.type == Sphere.Type.Pusher) c.listPushers.Add(ball);
            c.Insert(ball, c.spheres.Count);
            if (ball.type == Sphere.Type.Hidden) SphereController.Add2ListTypes(ball.hiddenType);
            if (i > 0) ball.leader = list[i - 1];
            list.Add(ball);
        }
        // wake them (Start) and then give the header its speed
        runner.Frame();
        foreach (var b in list)
        {
            b.tweeningTo = null;
            b.SetSpeedAtOnce(speed);
        }
        return list;
    }

    /// <summary>Fire a ball of this kind from a point along a direction.</summary>
    public Sphere Fire(Sphere.Type kind, Vector3 from, Vector3 direction)
    {
        var ball = SphereController.Spawn(kind);
        ball.transform.position = from;
        ball.flyingDirection = Vector3.Normalize(direction);
        ball.Fly();
        return ball;
    }

    /// <summary>Path distance of a ball from waypoint 0.</summary>
    public static float Along(Sphere s)
    {
        var wp = s.waypoints;
        return PathMath.GetDistance(wp, wp[0], 0, s.transform.position, s.pathIndex);
    }

    public static string Kinds(IEnumerable<Sphere> balls) => string.Join(" ", balls.Select(b => b.type switch
    {
        <= Sphere.Type.Sphere5 => ((int)b.type + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Sphere.Type.Pusher => "P",
        Sphere.Type.Hidden => "h",
        Sphere.Type.Black => "b",
        Sphere.Type.Convat => "u",
        Sphere.Type.MultiColor => "m",
        _ => b.type.ToString(),
    }));

    public void Dispose()
    {
        ChainSound.played -= listen;
        GameRun.NewRun();
        Assert.Empty(world.Exceptions);
    }
}
