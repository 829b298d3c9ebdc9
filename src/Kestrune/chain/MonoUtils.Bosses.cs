using Kestrune.Platform;

namespace Kestrune.Chain;

/// <summary>Templates of the configurable boss and the hazards around it.</summary>
public partial class MonoUtils
{
    /// <summary>The banner that says a boss is on its way; it plays and leaves by itself.</summary>
    public Prefab? levelboss;
    /// <summary>Flash where a fired ball hits a boss.</summary>
    public Prefab? HieuUngBoss;
    /// <summary>The ice tower's shot.</summary>
    public Prefab? IceCoverFire;
}
