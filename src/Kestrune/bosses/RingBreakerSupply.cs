using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Bosses;

/// <summary>
/// Keeps the player able to break the protective ring: while the ring is up, every <see cref="PERIOD"/> seconds the
/// cannon's next ball becomes a ring-breaker (it carries the <see cref="BallBoosterType.DestroyBossProtector"/>
/// booster and a violet mark), unless a breaker is already waiting in the cannon or in the air.
/// </summary>
public sealed class RingBreakerSupply : Component
{
    public const float PERIOD = 6f;
    public static readonly Vector4 MarkColor = new(0.75f, 0.55f, 1f, 1f);

    /// <summary>Picture of the mark a breaker carries (set by the template; none draws no mark).</summary>
    public static Sprite? markSprite { get; set; }

    private float wait = PERIOD;

    /// <summary>Breakers handed to the cannon so far.</summary>
    public int supplied { get; private set; }

    protected internal override void Update()
    {
        wait -= Time.deltaTime;
        if (wait > 0f) return;
        if (TryArmNextBall()) wait = PERIOD;
    }

    /// <summary>Make the cannon's next ball a ring-breaker; false when there is none to arm or one is armed already.</summary>
    public bool TryArmNextBall()
    {
        var shooter = BallShooter.instance;
        if (shooter == null || shooter.gameObject.world != world) return false;
        foreach (var slot in shooter.slots)
            if (slot.sphere != null && IsBreaker(slot.sphere)) return false;
        if (shooter.flyingBall != null && !shooter.flyingBall.IsDestroyed && shooter.flyingBall.status == Sphere.Status.Flying && IsBreaker(shooter.flyingBall)) return false;
        var next = shooter.slots.Length > 1 ? shooter.slots[1].sphere : null;
        if (next == null || !Velmora.Utils.IsNormalBall(next)) return false;
        Arm(next);
        supplied++;
        return true;
    }

    public static bool IsBreaker(Sphere s) => s.isBallHasBooster && s.ballBoosterType == BallBoosterType.DestroyBossProtector;

    /// <summary>Give a ball the ring-breaker booster and its mark.</summary>
    public static void Arm(Sphere ball)
    {
        ball.isBallHasBooster = true;
        ball.ballBoosterType = BallBoosterType.DestroyBossProtector;
        if (markSprite == null) return;
        var mark = ball.gameObject.world.CreateObject("BreakerMark", ball.transform);
        mark.transform.localPosition = new Vector3(0f, 0f, -0.15f);
        var r = mark.AddComponent<SpriteRenderer>();
        r.sprite = markSprite;
        r.size = new Vector2(0.7f, 0.7f);
        r.color = MarkColor;
        r.sortingOrder = 8;
    }
}
