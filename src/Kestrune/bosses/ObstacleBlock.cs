using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Bosses;

/// <summary>A solid piece of the board: a fired ball that flies into it breaks there, and the cannon may fire again.</summary>
public sealed class ObstacleBlock : Component
{
    /// <summary>Balls it stopped.</summary>
    public int stopped { get; private set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(Sphere.TAG_SPHERE)) return;
        var ball = other.gameObject.GetComponent<Sphere>();
        if (ball == null || ball.status != Sphere.Status.Flying) return;
        stopped++;
        GameState.EndFlying();
        ball.PhaBong();
        ball.Explode2();
        ChainSound.Play(Sound.Others.Vatcan);
    }
}
