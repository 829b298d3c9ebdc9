using Kestrune.Meta.Prefs;
using Kestrune.Meta.Remote;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Scenes;

/// <summary>
/// The title screen's own controller, beside its scene controller: it sets the frame rate, records
/// the version texts, and turns the back key into the quit question (with a promotion of another game
/// when there is one). A dialog already showing takes the back key itself and closes.
/// </summary>
public sealed class FirstSceneController : Component
{
    public const int TargetFrameRate = 60;

    public static FirstSceneController? instance { get; private set; }

    protected internal override void Awake()
    {
        instance = this;
        Application.targetFrameRate = TargetFrameRate;
        CPlayerPrefs.useRijndael(true);
        CUtils.SetAndroidVersion(GameVersion.ANDROID);
        CUtils.SetIOSVersion(GameVersion.IOS);
        CUtils.SetWindowsPhoneVersion(GameVersion.WP);
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected internal override void Update()
    {
        if (!Input.backPressed) return;
        var dialogs = DialogController.instance;
        if (dialogs == null || dialogs.IsDestroyed || dialogs.IsDialogShowing()) return;
        var type = PromoteController.GetPromote(PromoteType.QuitDialog) != null ? DialogType.PromoteQuit : DialogType.QuitGame;
        dialogs.ShowDialog(type, DialogShow.REPLACE_CURRENT);
    }
}
