using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Play;

/// <summary>
/// The star gem, placed on the board when a star is reached. A fired ball that flies through it sends a ruby to the
/// ruby counter and flies on. Nobody hits it: it goes after <see cref="LIFETIME"/> seconds.
/// </summary>
public sealed class ItemGem : Component
{
    /// <summary>Seconds a gem stays on the board.</summary>
    public const float LIFETIME = 20f;
    /// <summary>Rubies one gem is worth.</summary>
    public const int VALUE = 1;

    /// <summary>A fired ball has taken it.</summary>
    public bool taken { get; private set; }

    protected internal override void Start() => Destroy(gameObject, LIFETIME);

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (taken || other.gameObject.tag != Sphere.TAG_SPHERE) return;
        var ball = other.gameObject.GetComponent<Sphere>();
        if (ball == null || ball.status != Sphere.Status.Flying) return;
        taken = true;
        PlayStats.Current.gemsHit++;
        MainController.instance.GiveBonusGem(transform.position, VALUE);
        Sound.Play(Sound.Others.Vatcan, ChainSound.VOLUME);
        Destroy(gameObject);
    }
}
