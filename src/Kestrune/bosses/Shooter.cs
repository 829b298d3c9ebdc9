using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>Launches projectiles from its own place into a region, at its speed and along its direction.</summary>
public sealed class Shooter : Component
{
    public Transform? parentRegion;
    public float defaultSpeed;
    public float speed;
    public Vector3 direction;
    /// <summary>Set the projectile moving at once.</summary>
    public bool autoMoveProjectile;

    protected internal override void Start() => speed = defaultSpeed;

    public void Shoot(Projectile projectile)
    {
        var t = projectile.transform;
        t.position = transform.position;
        t.rotation = transform.rotation;
        t.SetParent(parentRegion, true);
        t.localScale = Vector3.One;
        projectile.speed = speed;
        projectile.direction = direction;
        if (autoMoveProjectile) projectile.state = Projectile.MOVE;
    }
}
