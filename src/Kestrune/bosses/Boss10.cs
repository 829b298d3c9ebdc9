using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>The storm walker: walked by its <see cref="MovingBoss10"/>, firing sparks; any ball that touches it hurts it.</summary>
public sealed class Boss10 : WalkingBoss
{
    public static Boss10? instance { get; private set; }

    protected internal override void Awake() => instance = this;

    protected override Prefab? ShotTemplate => MonoUtils.instance?.danBoss;
}
