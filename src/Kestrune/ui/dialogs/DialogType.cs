namespace Kestrune.UI.Dialogs;

/// <summary>
/// The kind of a dialog, also the index of its template in the scene's <see cref="DialogController.baseDialogs"/>.
/// Each scene has its own templates, so one value may stand for different dialogs in different scenes
/// (<see cref="PromoteQuit"/> is the cross-promotion quit dialog on the title screen and the continue offer in level play).
/// </summary>
public enum DialogType
{
    QuitGame = 0,
    Pause = 1,
    Settings = 2,
    YesNo = 3,
    BigOrder = 4,
    Shop = 5,
    InviteFriends = 6,
    PromoteQuit = 7,
    Complete = 8,
    Rate = 9,
    /// <summary>The achievements panel (the map's trophy button).</summary>
    Achievements = 10,
}
