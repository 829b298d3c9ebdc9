using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Scenes;

/// <summary>Loads a scene by index, from code or when its key goes down while no dialog shows.</summary>
public class GotoScene : Component
{
    public int sceneIndex;
    public bool useScreenFader;
    public bool useKeyCode;
    public Key keyCode = Key.Escape;

    protected internal override void Update()
    {
        if (KeyWentDown(useKeyCode, keyCode)) LoadScene();
    }

    public virtual void LoadScene() => CUtils.LoadScene(sceneIndex, useScreenFader);

    /// <summary>The key went down this frame and no dialog takes it.</summary>
    internal static bool KeyWentDown(bool useKeyCode, Key keyCode)
    {
        if (!useKeyCode || keyCode == Key.None) return false;
        // Escape stands for every back key (a gamepad's Start and B too)
        if (!(keyCode == Key.Escape ? Input.backPressed : Input.GetKeyDown(keyCode))) return false;
        var dialogs = DialogController.instance;
        return dialogs == null || dialogs.IsDestroyed || !dialogs.IsDialogShowing();
    }
}
