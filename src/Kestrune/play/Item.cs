using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// An item on the board, dropped by a good explosion. A fired ball that flies into it is used up, and the item acts
/// (each kind overrides <see cref="DoTask"/>). An item nobody hits goes after <see cref="LIFETIME"/> seconds.
/// </summary>
public class Item : Component
{
    /// <summary>Seconds an item stays on the board unless it is hit.</summary>
    public const float LIFETIME = 10f;
    /// <summary>Seconds a hit item stays before it goes.</summary>
    public const float REMOVE_DELAY = 0.1f;

    /// <summary>The fired ball that hit the item.</summary>
    public Sphere? flyingSphere;
    /// <summary>Shown where the item is taken (content; none is fine).</summary>
    public Prefab? pickupEffect;

    /// <summary>A fired ball has hit it; it acts once.</summary>
    public bool used { get; private set; }

    protected internal override void Start() => Timer.Schedule(this, LIFETIME, () =>
    {
        if (!used) Destroy(gameObject);
    });

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (used || other.gameObject.tag != Sphere.TAG_SPHERE) return;
        var ball = other.gameObject.GetComponent<Sphere>();
        if (ball == null || !IsFiredBall(ball)) return;
        used = true;
        flyingSphere = ball;
        PlayStats.Current.itemsHit++;
        DoTask();
    }

    /// <summary>
    /// Whether the ball touching the item is a fired one. Both sides of a contact hear of it, the older volume first;
    /// a fired ball that heard first has already been used up by this very contact (a ball taken out of play in any
    /// other way has no volume left to touch anything).
    /// </summary>
    public static bool IsFiredBall(Sphere ball) => ball.status is Sphere.Status.Flying or Sphere.Status.Destroyed;

    /// <summary>The common part of every kind: the item goes a moment later and the fired ball is used up.</summary>
    public virtual void DoTask()
    {
        Destroy(gameObject, REMOVE_DELAY);
        if (pickupEffect != null) Effects.Spawn(pickupEffect, transform.position - 0.5f * Vector3.UnitZ, Effects.DefaultLifetime);
        flyingSphere?.MyDestroy();
    }
}

/// <summary>Every chain rolls backward for a while.</summary>
public sealed class ItemBackward : Item
{
    public override void DoTask()
    {
        base.DoTask();
        SphereController.Backward();
        GameState.EndFlying();
    }
}

/// <summary>The cannon's current ball becomes a bomb.</summary>
public sealed class ItemBomb : Item
{
    public override void DoTask()
    {
        base.DoTask();
        BallShooter.instance.CreateBomb();
    }
}

/// <summary>Coins fly to the coin counter (for show: the balance does not change).</summary>
public sealed class ItemCoin : Item
{
    public override void DoTask()
    {
        base.DoTask();
        var target = MonoUtils.instance?.coinMoveTarget;
        var main = MainController.instance;
        if (target != null && main != null)
        {
            var from = transform.position - Vector3.UnitZ;
            main.FlyTokens(from, MainController.ControlPoint(transform.position, target.position), target.position - Vector3.UnitZ);
        }
        GameState.EndFlying();
    }
}

/// <summary>The cannon's current ball becomes a colour ball.</summary>
public sealed class ItemColor : Item
{
    public override void DoTask()
    {
        base.DoTask();
        BallShooter.instance.CreateColor();
    }
}

/// <summary>Both balls of the cannon become multi-colour balls.</summary>
public sealed class ItemMultiColor : Item
{
    public override void DoTask()
    {
        base.DoTask();
        BallShooter.instance.CreateMultiColors();
    }
}

/// <summary>Every chain stands still for a while.</summary>
public sealed class ItemPause : Item
{
    public override void DoTask()
    {
        base.DoTask();
        SphereController.Pause();
        GameState.EndFlying();
    }
}

/// <summary>A rain of bombs falls on the chains (even while another one falls).</summary>
public sealed class ItemRainBomb : Item
{
    public override void DoTask()
    {
        base.DoTask();
        GameState.EndFlying();
        var mono = MonoUtils.instance;
        mono.StartCoroutine(mono.RainBomb());
    }
}
