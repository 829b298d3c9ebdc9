using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Ads;

/// <summary>
/// The continue offer of level play, as the continue reward of a video reaches it. Level play's continue
/// offer sets <see cref="continueOffer"/> to its own instance when it exists; until then the reward closes
/// the dialog on screen when it is of the continue offer's type (<see cref="DialogType.PromoteQuit"/> in level play).
/// </summary>
public static class LevelPlayHooks
{
    /// <summary>The continue offer on screen, or null.</summary>
    public static Func<Dialog?> continueOffer { get; set; } = CurrentContinueOffer;

    private static Dialog? CurrentContinueOffer()
    {
        var c = DialogController.instance;
        if (c == null || c.IsDestroyed) return null;
        var cur = c.current;
        return cur != null && cur.dialogType == DialogType.PromoteQuit ? cur : null;
    }

    /// <summary>Back to the default (tests).</summary>
    internal static void ResetForTests() => continueOffer = CurrentContinueOffer;
}
