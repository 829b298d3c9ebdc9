using Kestrune.Platform;

namespace Kestrune.Meta.Scenes;

/// <summary>
/// The screen fader's animation controller. States: "ScreenFader_Idle" (clear, where it starts),
/// "ScreenFader_Out" (darkening over <see cref="ScreenFader.DURATION"/>, then holding black) and
/// "ScreenFader_In" (clearing over the same time, then back to "ScreenFader_Idle"). The trigger
/// "fade_out" enters "ScreenFader_Out", "fade_in" enters "ScreenFader_In"; each starts from the
/// opacity the image has, so a fade that interrupts another does not jump. Time runs unscaled: a
/// fade finishes even while the game is paused.
/// </summary>
public sealed class ScreenFaderAnimator : Component
{
    public const string IdleState = "ScreenFader_Idle";
    public const string OutState = "ScreenFader_Out";
    public const string InState = "ScreenFader_In";

    /// <summary>The full-screen image whose opacity follows the state; the one on this object when empty.</summary>
    public UIImage? target;
    /// <summary>Seconds a fade takes.</summary>
    public float duration = ScreenFader.DURATION;

    private string state = IdleState;
    private float opacity;

    /// <summary>The state of layer 0 (the only layer).</summary>
    public string CurrentState => state;

    /// <summary>The opacity of the black, 0 (clear) to 1.</summary>
    public float Opacity => opacity;

    protected internal override void Awake()
    {
        target ??= GetComponent<UIImage>();
        Apply();
    }

    /// <summary>Is the current state on <paramref name="layer"/> named <paramref name="stateName"/>?</summary>
    public bool IsInState(int layer, string stateName)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), "The fader's animator has only layer 0.");
        return state == stateName;
    }

    public void SetTrigger(string trigger)
    {
        switch (trigger)
        {
            case "fade_out": state = OutState; break;
            case "fade_in": state = InState; break;
            default: throw new ArgumentException($"The fader's animator has no trigger '{trigger}'.", nameof(trigger));
        }
    }

    protected internal override void Update()
    {
        float step = duration > 0f ? world.unscaledDeltaTime / duration : 1f;
        switch (state)
        {
            case OutState:
                opacity = MathF.Min(1f, opacity + step);
                break;
            case InState:
                opacity = MathF.Max(0f, opacity - step);
                if (opacity <= 0f) state = IdleState;
                break;
        }
        Apply();
    }

    private void Apply()
    {
        if (target == null) return;
        var c = target.color;
        target.color = new System.Numerics.Vector4(c.X, c.Y, c.Z, opacity);
    }
}
