using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>A marker that only answers a press in the log.</summary>
public sealed class OnDetectClick : Component
{
    public static OnDetectClick? instance { get; private set; }

    public Transform? A, B;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnDown() => Log.Info("Hello");
}
