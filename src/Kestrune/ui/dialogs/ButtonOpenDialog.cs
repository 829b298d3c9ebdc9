using Kestrune.UI.Audio;

namespace Kestrune.UI.Dialogs;

/// <summary>A button that opens a dialog: on click it plays the button sound and shows <see cref="dialogType"/> with <see cref="dialogShow"/>.</summary>
public class ButtonOpenDialog : MyButton
{
    public DialogType dialogType;
    public DialogShow dialogShow;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        DialogController.instance.ShowDialog(dialogType, dialogShow);
    }
}
