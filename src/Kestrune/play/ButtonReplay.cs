using Kestrune.Meta.Prefs;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;

namespace Kestrune.Play;

/// <summary>
/// The replay button of the play screen: after its click it plays the level again, or first asks
/// "Do you want to replay the game ?" over the current screen when <see cref="showConfirmDialog"/> is set.
/// </summary>
public class ButtonReplay : MyButton
{
    public const string ConfirmMessage = "Do you want to replay the game ?";

    public bool showConfirmDialog;
    public bool useScreenFader;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        if (!showConfirmDialog)
        {
            Replay();
            return;
        }
        DialogController.instance.ShowYesNoDialog(null, ConfirmMessage, Replay, null, DialogShow.STACK);
    }

    private void Replay() => CUtils.ReloadScene(useScreenFader);
}
