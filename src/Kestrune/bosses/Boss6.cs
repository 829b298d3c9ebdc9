using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>The frost twin: jumps between stations throwing ice from either hand; any ball that touches it hurts it.</summary>
public sealed class Boss6 : StationBoss
{
    public static Boss6? instance { get; private set; }

    protected internal override void Awake() => instance = this;

    protected override Prefab? ShotTemplate => MonoUtils.instance?.danIce;
    protected override string FireAnimation1 => "ban tay phai";
    protected override string FireAnimation2 => "ban tay trai";
}
