using Kestrune.Meta.Prefs;
using Kestrune.Platform;

namespace Kestrune.Meta.Scenes;

/// <summary>A button that loads a scene by index; its key (when set) clicks it while no dialog shows.</summary>
public sealed class ButtonGotoScene : Component
{
    public int sceneIndex;
    public bool useScreenFader;
    public bool useKeyCode;
    public Key keyCode = Key.Escape;

    /// <summary>The clickable element on this object.</summary>
    public Button? button;

    protected internal override void Awake()
    {
        button ??= GetComponent<Button>();
        if (button != null) button.onClick += OnButtonClick;
    }

    protected internal override void OnDestroy()
    {
        if (button != null) button.onClick -= OnButtonClick;
    }

    protected internal override void Update()
    {
        if (!GotoScene.KeyWentDown(useKeyCode, keyCode)) return;
        if (button != null) button.Click();
        else OnButtonClick();
    }

    public void OnButtonClick()
    {
        SceneSeams.PlayButton();
        CUtils.LoadScene(sceneIndex, useScreenFader);
    }
}
