using Kestrune.UI.Audio;

namespace Kestrune.UI.Dialogs;

/// <summary>A plain rate button: after its click sound it runs the rate-the-game action, without asking first.</summary>
public sealed class ButtonRate : MyButton
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        RateDialog.RateGame();
    }
}
