namespace Kestrune.UI.Camera;

/// <summary>The play and map scenes' fitted camera, reachable through <see cref="instance"/> once created.</summary>
public sealed class UICamera : CCamera
{
    /// <summary>The camera of the running scene (set when it is created, cleared when it goes).</summary>
    public static UICamera instance { get; private set; } = null!;

    protected internal override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }
}
