using Kestrune.Platform;

namespace Kestrune.UI.Dialogs;

/// <summary>A button that opens a dialog: on click it plays the button sound and shows <see cref="dialogType"/> with <see cref="dialogShow"/>.</summary>
public sealed class ButtonOpenDialog : Component
{
    public DialogType dialogType;
    public DialogShow dialogShow;

    private Button? button;

    protected internal override void Awake()
    {
        button = GetComponent<Button>();
        if (button == null)
        {
            Log.Error($"ButtonOpenDialog on '{name}' needs a Button on the same object.");
            return;
        }
        button.onClick += OnClick;
    }

    protected internal override void OnDestroy()
    {
        if (button != null) button.onClick -= OnClick;
    }

    public void OnClick()
    {
        DialogSounds.PlayButton();
        DialogController.instance.ShowDialog(dialogType, dialogShow);
    }
}
