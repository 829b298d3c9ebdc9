using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

// The bot against the bosses written into their classes: it throws balls at a boss with hearts whenever the line
// to it is clear and the chains leave it time, and against the jumping boss it prefers runs of the boss's colour.
public sealed partial class AutoPlayer
{
    /// <summary>With the front ball nearer the hole than this, the bot deals with the chains before the boss.</summary>
    public float bossDangerDistance = 10f;
    /// <summary>Extra worth of a run of the jumping boss's colour.</summary>
    public const float BOSS_COLOUR_BONUS = 60f;

    private readonly List<TwoHandedBoss> bossScratch = new(4);

    /// <summary>Shots the bot aimed at a boss.</summary>
    public int bossShots { get; private set; }

    /// <summary>Shots the bot spent on the protective ring with a ring-breaker.</summary>
    public int ringShots { get; private set; }

    /// <summary>Fire at a boss with hearts (or a ring-breaker at the ring) if one can be hit now; true when it fired.</summary>
    private bool TryShootBoss(BallShooter shooter, Vector3 origin, float chainScore)
    {
        var main = MainController.instance;
        if (main == null || !ChainsLeaveTime(main, chainScore)) return false;
        if (TryBreakRing(shooter, main, origin)) return true;
        bossScratch.Clear();
        world.FindObjectsOfType(bossScratch);
        foreach (var boss in bossScratch)
        {
            if (boss.isDead || !boss.gameObject.activeInHierarchy) continue;
            var aim = BossAim(boss, origin);
            if (aim is not Vector3 at) continue;
            Fire(shooter, origin, at);
            bossShots++;
            return true;
        }
        return false;
    }

    /// <summary>With a ring-breaker in the cannon, aim it at a segment of the ring that no chain ball hides.</summary>
    private bool TryBreakRing(BallShooter shooter, MainController main, Vector3 origin)
    {
        var ball = shooter.slots[0].sphere;
        var ring = main.protectRingAvailable;
        if (ball == null || ring == null || ring.IsDestroyed || !RingBreakerSupply.IsBreaker(ball)) return false;
        foreach (var segment in ring.rings)
        {
            if (segment == null || !segment.activeInHierarchy) continue;
            var volume = segment.GetComponent<CircleCollider>();
            if (volume == null) continue;
            var c = volume.worldCenter;
            var at = new Vector3(c.X, c.Y, 0f);
            if (MathF.Abs(at.X) > boardHalfWidth || MathF.Abs(at.Y) > boardHalfHeight + 0.4f) continue;
            if (Blocked(main, origin, at)) continue;
            Fire(shooter, origin, at);
            ringShots++;
            return true;
        }
        return false;
    }

    /// <summary>A chain ball lies on the line of fire before <paramref name="target"/>.</summary>
    private bool Blocked(MainController main, Vector3 origin, Vector3 target)
    {
        ReadBoard(main);
        var blocker = FirstHit(origin, target);
        if (blocker == null) return false;
        var d = blocker.transform.position - origin;
        d.Z = 0;
        var t = target - origin;
        t.Z = 0;
        return d.Length() < t.Length();
    }

    /// <summary>The chains are far enough from their holes, or there is no run to make anyway.</summary>
    private bool ChainsLeaveTime(MainController main, float chainScore)
    {
        if (chainScore < 100f) return true;
        foreach (var c in main.sphereControllers)
        {
            if (c == null || c.IsDestroyed || c.spheres.Count == 0) continue;
            if (c.spheres[0].GetDistanceToEnd() < bossDangerDistance) return false;
        }
        return true;
    }

    /// <summary>Where to fire to hit the boss (leading a walker), or none when a chain ball is in the way.</summary>
    private Vector3? BossAim(TwoHandedBoss boss, Vector3 origin)
    {
        var zone = boss.GetComponentInChildren<Boss1Plus_hit>();
        var target = zone != null ? zone.transform.position : boss.transform.position;
        var mover = boss.GetComponent<BossMover>();
        float flight = Vector3.Distance(origin, target) / Sphere.FLYING_SPEED;
        if (mover != null && mover.walking) target += MathX.Unit(mover.target - target) * mover.speed * flight;
        target.Z = 0f;
        if (MathF.Abs(target.X) > boardHalfWidth || MathF.Abs(target.Y) > boardHalfHeight + 0.4f) return null;
        return Blocked(MainController.instance, origin, target) ? null : target;
    }

    /// <summary>A run of the jumping boss's colour sends a missile at it.</summary>
    private static float BossColourBonus(Sphere.Type kind, int run)
    {
        var level = MainController.instance?.attacks;
        if (level == null || !level.boss2 || kind != level.boss2_ballType || run < 2) return 0f;
        var boss = Boss2.instance;
        return boss != null && !boss.IsDestroyed && !boss.isDead ? BOSS_COLOUR_BONUS : 0f;
    }
}
