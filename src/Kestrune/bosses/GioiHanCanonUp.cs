using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>The two limit markers a sliding cannon may not pass, in levels that set them.</summary>
public sealed class GioiHanCanonUp : Component
{
    private static GioiHanCanonUp? last;

    /// <summary>The markers of the running world (markers left in a world that was not shut down do not count).</summary>
    public static GioiHanCanonUp? instance
    {
        get => last != null && !last.IsDestroyed && World.HasCurrent && last.gameObject.world == World.Current ? last : null;
        private set => last = value;
    }

    /// <summary>Left and right limits.</summary>
    public Transform? A, B;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (last == this) last = null;
    }
}
