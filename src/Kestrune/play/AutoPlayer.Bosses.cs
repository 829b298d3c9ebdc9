using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

// The bot against bosses: with the chains out of danger and no match to make, it fires at a boss it has a clear line to.
public sealed partial class AutoPlayer
{
    /// <summary>A chain whose front ball is nearer the hole than this is in danger: the bot tends the chains first.</summary>
    public float dangerDistance = 6f;
    /// <summary>A chain move at least this good (a match) beats a shot at a boss.</summary>
    public float matchScore = 100f;

    private readonly Dictionary<BossA1, (Vector3 pos, float time)> lastSeen = new();

    /// <summary>Fire at a boss when that is the better move; true when it fired.</summary>
    private bool TryBossShot(BallShooter shooter, Vector3 origin, float chainScore)
    {
        if (chainScore >= matchScore || ChainsInDanger()) return false;
        var kind = shooter.slots[0].sphere?.type;
        // special balls are worth more on the chains
        if (kind is Sphere.Type.Bomb or Sphere.Type.Color or Sphere.Type.MultiColor) return false;
        float speed = shooter.slomotion ? Sphere.SLOW_FLYING_SPEED : Sphere.FLYING_SPEED;
        BossA1? target = null;
        Vector3 aim = default;
        float best = float.MaxValue;
        foreach (var boss in BossA1.all)
        {
            // bosses of this world only (a world left without shutting down keeps its own)
            if (boss.gameObject.world != world || boss.IsDestroyed || boss.isDead || !boss.CanBeHit || !boss.gameObject.activeInHierarchy) continue;
            var p = Lead(boss, origin, speed);
            if (MathF.Abs(p.X) > boardHalfWidth || MathF.Abs(p.Y) > boardHalfHeight) continue;
            if (!ClearLine(origin, p)) continue;
            // the boss itself before a blocking character; nearer before farther
            float rank = Vector3.Distance(origin, p) + (boss.isBoss ? 0f : 20f);
            if (rank < best)
            {
                best = rank;
                target = boss;
                aim = p;
            }
        }
        Remember();
        if (target == null) return false;
        shooter.Shoot(aim);
        bossShots++;
        return true;
    }

    private bool ChainsInDanger()
    {
        var main = MainController.instance;
        if (main == null) return true;
        foreach (var c in main.sphereControllers)
        {
            if (c == null || c.IsDestroyed || c.spheres.Count == 0) continue;
            var front = c.spheres[0];
            if (front.type == Sphere.Type.Pusher && c.spheres.Count == 1) continue;
            if (front.GetDistanceToEnd() < dangerDistance) return true;
        }
        return false;
    }

    /// <summary>Where the boss will be when a ball fired now gets there, from how it moved since the last look.</summary>
    private Vector3 Lead(BossA1 boss, Vector3 origin, float speed)
    {
        var p = boss.transform.position;
        if (!lastSeen.TryGetValue(boss, out var seen) || Time.time - seen.time <= 1e-4f) return p;
        var v = (p - seen.pos) / (Time.time - seen.time);
        if (v.Length() > 8f) return p;
        float flight = Vector3.Distance(origin, p) / speed;
        return p + v * flight;
    }

    private void Remember()
    {
        foreach (var boss in BossA1.all)
            if (!boss.IsDestroyed && boss.gameObject.world == world) lastSeen[boss] = (boss.transform.position, Time.time);
        if (lastSeen.Count > 8)
            foreach (var gone in lastSeen.Keys.Where(b => b.IsDestroyed).ToList()) lastSeen.Remove(gone);
    }

    /// <summary>No chain ball lies near the line of fire before the target.</summary>
    private static bool ClearLine(Vector3 origin, Vector3 target)
    {
        var main = MainController.instance;
        if (main == null) return false;
        var dir = target - origin;
        dir.Z = 0;
        float len = dir.Length();
        if (len < 0.5f) return false;
        dir /= len;
        const float reach = 2 * Sphere.RADIUS + 0.05f;
        foreach (var c in main.sphereControllers)
        {
            if (c == null || c.IsDestroyed) continue;
            foreach (var s in c.spheres)
            {
                var d = s.transform.position - origin;
                d.Z = 0;
                float t = Vector3.Dot(d, dir);
                if (t < 0f || t > len) continue;
                if ((d - dir * t).Length() <= reach) return false;
            }
        }
        return true;
    }
}
