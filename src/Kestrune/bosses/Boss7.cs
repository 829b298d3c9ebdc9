using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>The ember beast: jumps between stations spitting embers; any ball that touches it hurts it.</summary>
public sealed class Boss7 : StationBoss
{
    public static Boss7? instance { get; private set; }

    protected internal override void Awake() => instance = this;

    protected override Prefab? ShotTemplate => MonoUtils.instance?.DanLua1;
}
