using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>The totem walker's hit zone, on a child of it: any ball that touches it is a hit on the walker.</summary>
public sealed class Boss1Plus_hit : Component
{
    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(Sphere.TAG_SPHERE)) return;
        Boss1plus.instance?.MMMOnHit();
    }
}
