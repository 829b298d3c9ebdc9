using Kestrune.Platform;

namespace Kestrune.UI.Dialogs;

/// <summary>
/// Presses the button on the same object (or the one <see cref="target"/> picks) when Enter or a gamepad's A
/// goes down while no dialog shows: the title's Play, the map's newest level.
/// </summary>
public sealed class KeyShortcut : Component
{
    /// <summary>Which button to press; the one on this object when not set.</summary>
    public Func<Button?>? target;

    protected internal override void Update()
    {
        var input = world.Input;
        if (!input.GetKeyDown(Key.Enter) && !input.GetKeyDown(Key.GamepadA)) return;
        // Alt+Enter is the full-screen key
        if (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)) return;
        var dialogs = DialogController.instance;
        if (dialogs != null && dialogs.IsDialogShowing()) return;
        var fader = Kestrune.Meta.Scenes.ScreenFader.instance;
        if (fader != null && !fader.IsDestroyed && fader.gameObject.world == world && fader.IsFading) return;
        var button = target != null ? target() : GetComponent<Button>();
        if (button == null || button.IsDestroyed || !button.isActiveAndEnabled) return;
        input.ConsumeKey(Key.Enter);
        input.ConsumeKey(Key.GamepadA);
        button.Click();
    }
}
