using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>The two limit markers a sliding cannon may not pass, in levels that set them.</summary>
public sealed class GioiHanCanonUp : Component
{
    public static GioiHanCanonUp? instance { get; private set; }

    /// <summary>Left and right limits.</summary>
    public Transform? A, B;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
