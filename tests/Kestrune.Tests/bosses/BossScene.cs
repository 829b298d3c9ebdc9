using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Play;

namespace Kestrune.Tests.Bosses;

/// <summary>
/// A boss on an empty board: the cannon scene (cannon at (0, -2), a level controller that is only a hub) with the
/// boss templates, the rocket launcher, and a level record the tests fill. Bosses are made from their templates with
/// the fields set as the level controller sets them.
/// </summary>
public sealed class BossScene : IDisposable
{
    public readonly CannonScene cannon;
    public readonly RocketManager rockets;
    public readonly List<string> statesEntered = new();

    public BossScene(int seed = 3)
    {
        var level = new Attacks { cannonPosition = new Vector3(0, -2, 0) };
        cannon = new CannonScene(seed, level);
        BossTemplates.Fill(cannon.mono);
        rockets = world.CreateObject("RocketManager").AddComponent<RocketManager>();
        rockets.Rocket = BossTemplates.RocketTemplate();
        main.attacks = level;
        SphereController.attacks = level;
        PlayStats.Current = main.stats;
        runner.Frame();
    }

    public World world => cannon.world;
    public HeadlessRunner runner => cannon.runner;
    public MainController main => cannon.main;
    public Attacks level => main.attacks;
    public PlayStats stats => main.stats;

    /// <summary>A boss of the named template with these numbers, placed and started (its first frame has run).</summary>
    public BossA1 Spawn(string name, Action<BossA1>? configure = null, params Vector2[] points)
    {
        var go = world.Instantiate(BossTemplates.BossTemplate(BossTemplates.RecipeOf(name)));
        var boss = go.GetComponent<BossA1>()!;
        boss.worldMovingPoints = points.Length > 0 ? points : new[] { new Vector2(-2, 1.5f), new Vector2(2, 1.5f) };
        configure?.Invoke(boss);
        if (boss.isBoss) main.bossTarget = go.transform;
        go.GetComponent<Animator>()!.onStateEntered += s => statesEntered.Add(s);
        runner.Frame();
        return boss;
    }

    /// <summary>A ball as the cannon fires it: flying, with a flight pushed on the game-state list.</summary>
    public Sphere FlyingBall(Vector3 at)
    {
        var ball = world.Instantiate(cannon.mono.spheres[0], at, Quaternion.Identity, null).GetComponent<Sphere>()!;
        ball.status = Sphere.Status.Flying;
        GameState.BeginFlying();
        return ball;
    }

    /// <summary>A ball of a chain (rolling), of colour <paramref name="colour"/>.</summary>
    public Sphere ChainBall(Vector3 at, int colour = 0)
    {
        var ball = world.Instantiate(cannon.mono.spheres[colour], at, Quaternion.Identity, null).GetComponent<Sphere>()!;
        ball.status = Sphere.Status.Moving;
        return ball;
    }

    /// <summary>Hit the boss with a fired ball.</summary>
    public void Hit(BossA1 boss, int times = 1)
    {
        for (int i = 0; i < times; i++) boss.OnContactStart(FlyingBall(boss.transform.position).gameObject);
    }

    public List<T> All<T>() where T : Component
    {
        var list = new List<T>();
        world.FindObjectsOfType(list);
        return list.Where(c => !c.IsDestroyed).ToList();
    }

    public void Dispose() => cannon.Dispose();
}
