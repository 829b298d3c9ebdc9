using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>The two limit markers a sliding cannon may not pass, in levels that set them.</summary>
public sealed class GioiHanCanonUp : Component
{
    private static GioiHanCanonUp? current;

    /// <summary>
    /// The markers of the running scene. Markers of another world (one that was left without being torn down) are not
    /// this level's: they read as none, so a cannon never slides within another level's limits.
    /// </summary>
    public static GioiHanCanonUp? instance
    {
        get
        {
            var c = current;
            if (c == null || c.IsDestroyed || (World.HasCurrent && c.gameObject.world != World.Current)) return null;
            return c;
        }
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
