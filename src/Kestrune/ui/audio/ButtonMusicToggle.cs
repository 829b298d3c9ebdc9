/*
 * Loads the stored music setting into the switch at start; a click stores isOn and applies it at
 * once.
 */
namespace Kestrune.UI.Audio;

/// <summary>The music switch.</summary>
public sealed class ButtonMusicToggle : TButton
{
    protected internal override void Start()
    {
        base.Start();
        IsOn = Music.IsEnabled();
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        Music.SetEnabled(isOn, true);
        Sound.PlayButton(Sound.Button.Default);
    }
}
