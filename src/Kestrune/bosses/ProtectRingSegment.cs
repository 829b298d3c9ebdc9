using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>One segment of the protective ring: a ball that touches it touches the ring.</summary>
public sealed class ProtectRingSegment : Component
{
    public ProtectBossRing? ring;

    protected internal override void OnTriggerEnter(Collider other) => ring?.TouchedBy(other.gameObject);
}
