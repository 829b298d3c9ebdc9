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

    /// <summary>Where each boss stood at the last look, and how fast it was moving then.</summary>
    private readonly Dictionary<BossA1, (Vector3 pos, float time, Vector3 velocity)> lastSeen = new();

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
            if (!ClearLine(origin, p) || BossInTheWay(boss, origin, p)) continue;
            // the boss itself before a blocking character; nearer before farther
            float rank = Vector3.Distance(origin, p) + (boss.isBoss ? 0f : 20f);
            if (rank < best)
            {
                best = rank;
                target = boss;
                aim = p;
            }
        }
        if (target == null) return false;
        Fire(shooter, origin, aim);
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

    /// <summary>
    /// Where the boss will be when a ball fired now gets there, from how it moved over the last frame (a boss that
    /// dashes and stops changes speed all the time, so an older look leads it wrongly). The flight time is taken to
    /// the led place, twice over, since a boss moving away takes longer to reach.
    /// </summary>
    private Vector3 Lead(BossA1 boss, Vector3 origin, float speed)
    {
        var p = boss.transform.position;
        if (!lastSeen.TryGetValue(boss, out var seen)) return p;
        var v = seen.velocity;
        if (v.Length() > 8f) return p;
        var at = p;
        for (int i = 0; i < 2; i++) at = p + v * (Vector3.Distance(origin, at) / speed);
        return at;
    }

    /// <summary>Look at every boss of this world once a frame, so that its speed is known when a shot is due.</summary>
    private void Remember()
    {
        float now = Time.time;
        foreach (var boss in BossA1.all)
        {
            if (boss.IsDestroyed || boss.gameObject.world != world) continue;
            var p = boss.transform.position;
            var v = lastSeen.TryGetValue(boss, out var seen) && now - seen.time > 1e-4f ? (p - seen.pos) / (now - seen.time) : Vector3.Zero;
            lastSeen[boss] = (p, now, v);
        }
        if (lastSeen.Count > 8)
            foreach (var gone in lastSeen.Keys.Where(b => b.IsDestroyed).ToList()) lastSeen.Remove(gone);
    }

    /// <summary>
    /// Another boss or blocking character stands on the line of fire before <paramref name="target"/>: the ball would
    /// strike it instead (a blocking character between the cannon and the boss is there to catch such shots).
    /// </summary>
    private bool BossInTheWay(BossA1 aimedAt, Vector3 origin, Vector3 target)
    {
        var dir = target - origin;
        dir.Z = 0;
        float len = dir.Length();
        if (len < 0.5f) return false;
        dir /= len;
        foreach (var other in BossA1.all)
        {
            if (other == aimedAt || other.gameObject.world != world || other.IsDestroyed || other.isDead || !other.CanBeHit
                || !other.gameObject.activeInHierarchy) continue;
            float radius = other.GetComponent<CircleCollider>()?.radius ?? 0.5f;
            var d = other.transform.position - origin;
            d.Z = 0;
            float t = Vector3.Dot(d, dir);
            if (t < 0f || t > len) continue;
            if ((d - dir * t).Length() <= radius + Sphere.RADIUS + 0.05f) return true;
        }
        return false;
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
