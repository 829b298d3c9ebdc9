using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>
/// The totem walker: walked by its <see cref="MovingBossTiki"/>, throwing fireballs from its right and left hands.
/// It is hurt through its hit zone (<see cref="Boss1Plus_hit"/>), not through a volume of its own.
/// </summary>
public sealed class Boss1plus : WalkingBoss
{
    public static Boss1plus? instance { get; private set; }

    protected internal override void Awake() => instance = this;

    protected override Prefab? ShotTemplate => MonoUtils.instance?.DanLua;
    protected override string FireAnimation1 => "bantayphai";
    protected override string FireAnimation2 => "bantaytrai";

    // the hit zone reports the touches
    protected internal override void OnTriggerEnter(Collider other) { }
}
