using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>The volume around the board: a fired ball that leaves it is a missed shot and is removed.</summary>
public sealed class Bound : Component
{
    protected internal override void OnTriggerExit(Collider other)
    {
        var s = other.gameObject.GetComponent<Sphere>();
        if (s == null || s.status != Sphere.Status.Flying) return;
        s.MyDestroy();
        GameState.EndFlying();
    }
}
