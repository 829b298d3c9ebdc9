using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>
/// The fire giant: jumps between stations throwing fireballs. Only a ball the player fired hurts it; the ball loses
/// its shadow and its flight ends there, so the cannon may fire again.
/// </summary>
public sealed class Boss4 : StationBoss
{
    public static Boss4? instance { get; private set; }

    protected internal override void Awake() => instance = this;

    protected override Prefab? ShotTemplate => MonoUtils.instance?.DanLua;

    protected override bool CountsAsHit(Sphere ball) => ball.status == Sphere.Status.Flying;

    protected override void AfterHit(Sphere ball)
    {
        ball.PhaBong();
        GameState.EndFlying();
    }
}
