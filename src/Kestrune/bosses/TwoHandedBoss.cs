using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Bosses;

/// <summary>
/// A boss that balls hurt: each hit shows the hit effect, costs a heart's share, flinches ("trungdan") and sounds;
/// the last one beats it. Which balls count is each boss's own rule (<see cref="CountsAsHit"/>).
/// </summary>
public abstract class TwoHandedBoss : HeartedBoss
{
    /// <summary>One hit.</summary>
    public virtual void MMMOnHit()
    {
        TakeHitStart();
        BeforeCount();
        heartRemain -= 1;
        ChainSound.Play(Sound.Others.Boss2_hit);
        AnimationHit(gameObject, "trungdan", false);
        AfterCount();
        UpdateHeartBar();
        TakeHitEnd();
    }

    /// <summary>Between the hit effect and the count (a station boss raises its shield here).</summary>
    protected virtual void BeforeCount() { }

    /// <summary>Between the count and the heart bar (a station boss changes station and fires here).</summary>
    protected virtual void AfterCount() { }

    /// <summary>Whether a ball touching the boss hurts it. By default any ball does, whatever it is doing.</summary>
    protected virtual bool CountsAsHit(Sphere ball) => true;

    /// <summary>What happens to a ball that counted, after the hit.</summary>
    protected virtual void AfterHit(Sphere ball) { }

    /// <summary>A ball touched the boss's own volume.</summary>
    protected internal override void OnTriggerEnter(Collider other) => TouchedBy(other.gameObject);

    /// <summary>A scene object started touching the boss (its own volume or a hit zone of it).</summary>
    public void TouchedBy(GameObject other)
    {
        if (!other.CompareTag(Sphere.TAG_SPHERE)) return;
        var ball = other.GetComponent<Sphere>();
        if (ball == null || !CountsAsHit(ball)) return;
        MMMOnHit();
        AfterHit(ball);
    }
}
