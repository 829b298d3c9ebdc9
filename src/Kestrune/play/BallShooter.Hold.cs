using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Play;

// How long the cannon is held by chain play (a stall shows as a long hold).
public partial class BallShooter
{
    /// <summary>
    /// Count the time the game-state list keeps the cannon from firing while the level is being played and nothing
    /// covers it, and keep the longest stretch in the play's stats.
    /// </summary>
    private void MeasureHold()
    {
        var stats = PlayStats.Current;
        if (GameState.IsNormal())
        {
            stats.cannonHold = 0f;
            return;
        }
        if (GameState.pauseGame) return;
        var main = MainController.instance;
        if (main == null || main.status != MainController.Status.Playing) return;
        var dialogs = DialogController.instance;
        if (dialogs != null && dialogs.gameObject.world == world && dialogs.IsDialogShowing()) return;
        stats.cannonHold += Time.deltaTime;
        if (stats.cannonHold > stats.maxCannonHold) stats.maxCannonHold = stats.cannonHold;
    }
}
