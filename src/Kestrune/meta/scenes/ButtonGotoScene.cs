using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Meta.Scenes;

/// <summary>A button that loads a scene by index; its key (when set) clicks it while no dialog shows.</summary>
public sealed class ButtonGotoScene : MyButton
{
    public int sceneIndex;
    public bool useScreenFader;
    public bool useKeyCode;
    public Key keyCode = Key.Escape;

    protected internal override void Update()
    {
        if (!GotoScene.KeyWentDown(useKeyCode, keyCode)) return;
        if (button != null) button.Click();
        else OnButtonClick();
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        CUtils.LoadScene(sceneIndex, useScreenFader);
    }
}
