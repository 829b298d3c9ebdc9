/*
 * Loads the stored sound setting at start; a click stores isOn.
 */
namespace Kestrune.UI.Audio;

/// <summary>The sound switch.</summary>
public sealed class ButtonSoundToggle : TButton
{
    protected internal override void Start()
    {
        base.Start();
        IsOn = Sound.IsEnabled();
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        Sound.SetEnabled(isOn);
        // Comes after SetEnabled, so switching off already mutes this click.
        Sound.PlayButton(Sound.Button.Default);
    }
}
