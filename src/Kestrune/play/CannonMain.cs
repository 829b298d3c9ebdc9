using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>The cannon's trigger volume: a boss fire that touches it slows the next shots.</summary>
public sealed class CannonMain : Component
{
    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Boss2Fire")) BallShooter.instance?.HitByFire(other.gameObject);
    }
}
