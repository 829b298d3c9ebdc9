/*
 * Plays a click, runs the assigned callback, then closes the dialog.
 */
using Kestrune.UI.Audio;

namespace Kestrune.UI.Dialogs;

/// <summary>A message with one OK button.</summary>
public class OkDialog : Dialog
{
    public Action? onOkClick;

    public virtual void OnOkClick()
    {
        Sound.PlayButton(Sound.Button.Default);
        // An exception thrown here skips Close, leaving the dialog open.
        onOkClick?.Invoke();
        Sound.PlayButton(Sound.Button.Default);
        Close();
    }
}
