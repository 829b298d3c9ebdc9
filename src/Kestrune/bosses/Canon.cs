using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>Names the cannon's movable root for the tap zones that place the cannon.</summary>
public sealed class Canon : Component
{
    public static Canon? instance { get; private set; }

    /// <summary>The cannon's movable root.</summary>
    public GameObject? canon;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
