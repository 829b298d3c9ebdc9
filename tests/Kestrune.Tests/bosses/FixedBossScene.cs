using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Play;
using Kestrune.UI.Audio;

namespace Kestrune.Tests.Bosses;

/// <summary>
/// A fixed boss on an empty board: the cannon scene (cannon at (0, -2), a level controller that is only a hub) with
/// the fixed bosses' templates. Bosses are made from their templates with their fields set before their first frame,
/// as the level controller sets them; <see cref="started"/> is the game time of that first frame.
/// </summary>
public sealed class FixedBossScene : IDisposable
{
    public readonly CannonScene cannon;
    public readonly List<Sound.Others> sounds = new();
    private readonly Action<Sound.Others> listen;
    public float started;

    public FixedBossScene(int seed = 3, Attacks? level = null)
    {
        level ??= new Attacks { cannonPosition = new Vector3(0, -2, 0) };
        cannon = new CannonScene(seed, level);
        FixedBossTemplates.Fill(cannon.mono);
        BossTemplates.Fill(cannon.mono);
        main.attacks = level;
        SphereController.attacks = level;
        PlayStats.Current = main.stats;
        listen = s => sounds.Add(s);
        ChainSound.played += listen;
        runner.Frame();
    }

    public World world => cannon.world;
    public HeadlessRunner runner => cannon.runner;
    public MainController main => cannon.main;
    public MonoUtils mono => cannon.mono;
    public PlayStats stats => main.stats;
    public float now => world.time;

    /// <summary>Make a boss from its template, set it up, and run its first frame.</summary>
    public T Spawn<T>(Prefab template, Action<T>? configure = null) where T : Component
    {
        var go = world.Instantiate(template);
        var boss = go.GetComponent<T>()!;
        configure?.Invoke(boss);
        runner.Frame();
        started = now - runner.StepSeconds;
        return boss;
    }

    /// <summary>Run until <paramref name="t"/> seconds after the boss's first frame.</summary>
    public void RunTo(float t)
    {
        float left = started + t - now;
        if (left > 0f) runner.Seconds(left);
    }

    /// <summary>A ball as the cannon fires it: flying, with a flight pushed on the game-state list.</summary>
    public Sphere FlyingBall(Vector3 at, int colour = 0)
    {
        var ball = world.Instantiate(mono.spheres[colour], at, Quaternion.Identity, null).GetComponent<Sphere>()!;
        ball.status = Sphere.Status.Flying;
        GameState.BeginFlying();
        return ball;
    }

    /// <summary>A rolling ball of a chain.</summary>
    public Sphere ChainBall(Vector3 at, int colour = 0)
    {
        var ball = world.Instantiate(mono.spheres[colour], at, Quaternion.Identity, null).GetComponent<Sphere>()!;
        ball.status = Sphere.Status.Moving;
        return ball;
    }

    public List<T> All<T>() where T : Component
    {
        var list = new List<T>();
        world.FindObjectsOfType(list);
        return list.Where(c => !c.IsDestroyed).ToList();
    }

    public int Count(string objectName) => world.Objects.Count(o => !o.IsDestroyed && o.name == objectName);

    public void Dispose()
    {
        ChainSound.played -= listen;
        cannon.Dispose();
    }
}
