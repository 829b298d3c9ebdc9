using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>The two limit markers a sliding cannon may not pass, in levels that set them.</summary>
public sealed class GioiHanCanonUp : Component
{
    private static GioiHanCanonUp? current;

    /// <summary>The markers of the running world; markers left by a finished world limit nothing.</summary>
    public static GioiHanCanonUp? instance
    {
        get => current != null && !current.IsDestroyed && current.gameObject.world == World.Current ? current : null;
        private set => current = value;
    }

    /// <summary>Left and right limits.</summary>
    public Transform? A, B;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (current == this) current = null;
    }
}
