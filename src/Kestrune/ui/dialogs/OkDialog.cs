namespace Kestrune.UI.Dialogs;

/// <summary>A message with one OK button.</summary>
public class OkDialog : Dialog
{
    public Action? onOkClick;

    public virtual void OnOkClick()
    {
        DialogSounds.PlayButton();
        onOkClick?.Invoke();
        DialogSounds.PlayButton();
        Close();
    }
}
