using Kestrune.UI.Audio;

namespace Kestrune.UI.Dialogs;

/// <summary>A question with a yes and a no button. Either answer tells its listener, clicks and closes the dialog.</summary>
public class YesNoDialog : Dialog
{
    public Action? onYesClick;
    public Action? onNoClick;

    public virtual void OnYesClick()
    {
        onYesClick?.Invoke();
        Sound.PlayButton(Sound.Button.Default);
        Close();
    }

    public virtual void OnNoClick()
    {
        onNoClick?.Invoke();
        Sound.PlayButton(Sound.Button.Default);
        Close();
    }
}
