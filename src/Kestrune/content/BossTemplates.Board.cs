using System.Collections;
using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content.Art;
using Kestrune.Content.Visuals;
using Kestrune.Platform;

namespace Kestrune.Content;

// Hazards that stand on the board of some levels, and the hole's mouth on every level.
public static partial class BossTemplates
{
    /// <summary>An ice tower: where it stands and the point its shots are turned from.</summary>
    public sealed record IceTowerPlace(Vector3 position, Vector3 directionPoint);

    /// <summary>A storm line: lightning sent from one point to another at a steady rate.</summary>
    public sealed record ThunderLine(Vector3 from, Vector3 to, float speed, float fireRate);

    /// <summary>A sentinel that shoots shield shots along a direction at a steady rate.</summary>
    public sealed record Sentinel(Vector3 position, Vector3 direction, float speed, float fireRate);

    /// <summary>
    /// What stands on a level's board besides the chains and the bosses, and how many knock-outs of the blocking
    /// character launch a rocket at the boss (0: the usual count).
    /// </summary>
    public sealed record BoardHazards(IceTowerPlace[] towers, ThunderLine[] thunder, Sentinel[] sentinels, int rocketEvery = 0);

    /// <summary>The levels with hazards on their boards, by level number.</summary>
    public static readonly IReadOnlyDictionary<int, BoardHazards> Hazards = new Dictionary<int, BoardHazards>
    {
        // the storm's frozen field: an ice tower in each pocket of the path
        [30] = new(new[] { Tower(3.6f, -1.0f), Tower(-4.3f, -1.3f) }, Array.Empty<ThunderLine>(), Array.Empty<Sentinel>()),
        // the comb: two storm lines strike across every tooth of the path
        [40] = new(Array.Empty<IceTowerPlace>(),
            new[]
            {
                new ThunderLine(new Vector3(-6.0f, -1.2f, 0f), new Vector3(2.2f, -1.2f, 0f), 5f, 2.5f),
                new ThunderLine(new Vector3(2.3f, -1.7f, 0f), new Vector3(-6.0f, -1.7f, 0f), 5f, 3.3f),
            },
            Array.Empty<Sentinel>()),
        // a shield sentinel on the left edge sweeps the middle of the board; every second knock-out of the imp
        // that crosses the line of fire sends a rocket at the storm
        [60] = new(Array.Empty<IceTowerPlace>(), Array.Empty<ThunderLine>(),
            new[] { new Sentinel(new Vector3(-6.1f, 0.2f, 0f), Vector3.UnitX, 2.2f, 6f) }, rocketEvery: 2),
        // the finale: ice towers inside both hooks
        [70] = new(new[] { Tower(-1.9f, -0.65f), Tower(1.9f, -0.65f) }, Array.Empty<ThunderLine>(), Array.Empty<Sentinel>()),
    };

    /// <summary>A tower whose shots are turned from straight up.</summary>
    private static IceTowerPlace Tower(float x, float y) => new(new Vector3(x, y, 0f), new Vector3(x, y + 1f, 0f));

    /// <summary>Put up a level's hazards, and the mouth on every hole.</summary>
    public static void AddBoard(World world, int level, RocketManager? rockets = null)
    {
        world.CreateObject("HoleMouths").AddComponent<HoleMouths>();
        if (!Hazards.TryGetValue(level, out var h)) return;
        if (rockets != null && h.rocketEvery > 0) rockets.counterBlockCharKill = h.rocketEvery;
        foreach (var t in h.towers) world.Instantiate(IceTowerTemplate(t), t.position, Quaternion.Identity, null);
        foreach (var line in h.thunder) AddThunder(world, line);
        foreach (var s in h.sentinels) AddSentinel(world, s);
    }

    /// <summary>The ice tower, its shot leaving from the crystal on top.</summary>
    public static Prefab IceTowerTemplate(IceTowerPlace place) => new("IceTower", w =>
    {
        var go = w.CreateObject("IceTower");
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = BossArt.IceTower;
        r.size = new Vector2(0.6f, 1.0f);
        r.sortingOrder = 25;
        go.transform.localPosition = new Vector3(0f, 0f, -0.4f);
        var fire = w.CreateObject("FirePoint", go.transform);
        fire.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var aim = w.CreateObject("DirectionPoint");
        aim.transform.position = place.directionPoint;
        var tower = go.AddComponent<FireTower>();
        tower.fireTr = fire.transform;
        tower.directionPoint = aim.transform;
        return go;
    });

    /// <summary>The ice tower's shot: it adds an ice layer to the chain ball it lands on.</summary>
    public static Prefab IceShot() => new("IceCoverFire", w =>
    {
        var go = w.CreateObject("IceCoverFire");
        go.tag = Sphere.TAG_ICE_FIRE;
        go.AddComponent<CircleCollider>().radius = 0.14f;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = BossArt.BulletOf(NEW_BULLET_TYPE.IceCover);
        r.size = new Vector2(0.34f, 0.34f);
        r.sortingOrder = 36;
        go.AddComponent<Spin>().degreesPerSecond = 240f;
        return go;
    });

    /// <summary>A bolt of lightning; it chills the balls it crosses once the storm has gathered.</summary>
    public static Prefab ThunderBolt() => new("Thunder", w =>
    {
        var go = w.CreateObject("Thunder");
        go.tag = Sphere.TAG_THUNDER;
        go.AddComponent<BoxCollider>().size = new Vector2(0.2f, 0.5f);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = BossArt.Bolt;
        r.size = new Vector2(0.3f, 0.6f);
        r.sortingOrder = 37;
        r.additive = true;
        go.AddComponent<PathedProjectile>();
        return go;
    });

    /// <summary>A sentinel's shot: the first plain chain ball it touches gains a shield layer.</summary>
    public static Prefab ShieldShot() => new("ShieldShot", w =>
    {
        var go = w.CreateObject("ShieldShot");
        go.tag = Sphere.TAG_BOSS3_FIRE;
        go.AddComponent<CircleCollider>().radius = 0.14f;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = EffectArt.Shield(1);
        r.size = new Vector2(0.36f, 0.36f);
        r.sortingOrder = 36;
        go.AddComponent<Projectile>();
        return go;
    });

    private static void AddThunder(World world, ThunderLine line)
    {
        var go = world.CreateObject("StormLine");
        go.transform.position = line.from;
        var end = world.CreateObject("StormLineEnd", go.transform);
        end.transform.position = line.to;
        var cloud = world.CreateObject("Cloud", go.transform);
        cloud.transform.localPosition = new Vector3(0f, 0.1f, -0.5f);
        var cr = cloud.AddComponent<SpriteRenderer>();
        cr.sprite = BossArt.Body(BossLook.Storm);
        cr.size = new Vector2(0.8f, 0.8f);
        cr.sortingOrder = 26;
        var spawner = go.AddComponent<PathedProjectileSpawner>();
        spawner.destination = end.transform;
        spawner.Projectile = ThunderBolt();
        spawner.speed = line.speed;
        spawner.fireRate = line.fireRate;
    }

    private static void AddSentinel(World world, Sentinel s)
    {
        var go = world.CreateObject("Sentinel");
        go.transform.position = s.position;
        var region = world.CreateObject("SentinelShots");
        var shooter = go.AddComponent<Shooter>();
        shooter.parentRegion = region.transform;
        shooter.defaultSpeed = s.speed;
        shooter.direction = s.direction;
        shooter.autoMoveProjectile = true;
        var rhythm = go.AddComponent<ShooterRhythm>();
        rhythm.shot = ShieldShot();
        rhythm.interval = s.fireRate;
    }

    /// <summary>A hole's mouth: two jaws and a red glow behind them, with the "Open" and "Idle" animations.</summary>
    public static Prefab HoleMouth() => new("HoleMouth", w =>
    {
        var go = w.CreateObject("HoleMouth");
        var glowObj = w.CreateObject("Glow", go.transform);
        var glow = glowObj.AddComponent<SpriteRenderer>();
        glow.sprite = Sprites.Glow;
        glow.size = new Vector2(1.1f, 1.1f);
        glow.additive = true;
        glow.sortingOrder = 3;
        var upper = w.CreateObject("UpperJaw", go.transform);
        var ur = upper.AddComponent<SpriteRenderer>();
        ur.sprite = BossArt.Jaw;
        ur.size = new Vector2(0.9f, 0.34f);
        ur.sortingOrder = 4;
        var lower = w.CreateObject("LowerJaw", go.transform);
        var lr = lower.AddComponent<SpriteRenderer>();
        lr.sprite = BossArt.Jaw;
        lr.size = new Vector2(0.9f, 0.34f);
        lr.flipY = true;
        lr.sortingOrder = 4;
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.Define(MiengHole.IDLE, 1f).Define(MiengHole.OPEN, 0.6f);
        skeleton.startingAnimation = MiengHole.IDLE;
        var look = go.AddComponent<MouthLook>();
        look.upperJaw = upper.transform;
        look.lowerJaw = lower.transform;
        look.glow = glow;
        go.AddComponent<MiengHole>();
        return go;
    });
}

/// <summary>Makes a <see cref="Shooter"/> fire a fresh shot at a steady rate; a shot that leaves the screen is removed.</summary>
public sealed class ShooterRhythm : Component
{
    public Prefab? shot;
    public float interval = 5f;

    protected internal override void Start() => StartCoroutine(Rhythm());

    private IEnumerator Rhythm()
    {
        var shooter = GetComponent<Shooter>();
        var wait = new WaitForSeconds(interval);
        while (true)
        {
            yield return wait;
            if (shooter == null || shot == null) continue;
            var go = world.Instantiate(shot, transform.position, Quaternion.Identity, null);
            var p = go.GetComponent<Projectile>();
            if (p == null) continue;
            p.onDestroy = gone => Destroy(gone.gameObject);
            shooter.Shoot(p);
        }
    }
}
