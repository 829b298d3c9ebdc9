using System.Numerics;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>
/// A projectile a <see cref="Shooter"/> launches: once moving it flies along its direction, and every frame it spends
/// more than half a unit off the screen it tells its owner (who usually removes or recycles it).
/// </summary>
public sealed class Projectile : Component
{
    public const int STAND = 0, MOVE = 1;
    /// <summary>How far off the screen it may go before it counts as gone.</summary>
    public const float OFF_SCREEN_PADDING = 0.5f;

    public Transform? destination;
    public float speed;
    public Action<Projectile>? onDestroy;
    public Vector3 direction;
    public int state = STAND;

    public void Move() => state = MOVE;

    public void DoDestroy() => onDestroy?.Invoke(this);

    protected internal override void Update()
    {
        _ = destination;
        if (state != MOVE) return;
        transform.position += direction * speed * Time.deltaTime;
        if (CUtils.IsOutOfScreen(transform.position, OFF_SCREEN_PADDING)) DoDestroy();
    }
}
