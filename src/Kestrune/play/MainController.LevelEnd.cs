using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Play;

public partial class MainController
{
    /// <summary>The second continue offer has been made in this level play.</summary>
    private bool secondOfferMade;

    /// <summary>The result dialog of the scene, filled with the outcome, in place of whatever shows.</summary>
    partial void ShowResultDialog(int stars, int score, bool won)
    {
        var controller = Dialogs;
        if (controller == null)
        {
            Log.Warn("The level is over but this scene has no dialog controller to show the result.");
            return;
        }
        var dialog = controller.GetDialog(DialogType.Complete);
        if (dialog is CompleteDialog result)
        {
            result.numStars = stars;
            result.score = score;
            result.isWin = won;
        }
        else Log.Warn($"The Complete template of this scene makes a {dialog.GetType().Name}; it shows without the result.");
        controller.ShowDialog(dialog, DialogShow.REPLACE_CURRENT);
    }
}
