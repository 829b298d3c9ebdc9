using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;

namespace Kestrune.Play;

/// <summary>The pause button of the play screen: after its click, the pause dialog takes the place of whatever shows.</summary>
public class ButtonPause : MyButton
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        DialogController.instance.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
    }
}
