using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>The two limit markers a sliding cannon may not pass, in levels that set them.</summary>
public sealed class GioiHanCanonUp : Component
{
    private static GioiHanCanonUp? instanceField;

    /// <summary>The markers of the running world; markers left in a world that is no longer running do not count.</summary>
    public static GioiHanCanonUp? instance
    {
        get
        {
            var g = instanceField;
            if (g == null || g.IsDestroyed || (World.HasCurrent && g.gameObject.world != World.Current)) return null;
            return g;
        }
        private set => instanceField = value;
    }

    /// <summary>Left and right limits.</summary>
    public Transform? A, B;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instanceField == this) instanceField = null;
    }
}
