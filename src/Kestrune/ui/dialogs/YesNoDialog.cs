namespace Kestrune.UI.Dialogs;

/// <summary>A question with a yes and a no button. Either answer tells its listener, clicks and closes the dialog.</summary>
public class YesNoDialog : Dialog
{
    public Action? onYesClick;
    public Action? onNoClick;

    public virtual void OnYesClick()
    {
        onYesClick?.Invoke();
        DialogSounds.PlayButton();
        Close();
    }

    public virtual void OnNoClick()
    {
        onNoClick?.Invoke();
        DialogSounds.PlayButton();
        Close();
    }
}
