using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Ads;

/// <summary>
/// What the shop and the rewarded videos reach in level play: the pause flag that stops every chain while a
/// covering dialog is open, the continue offer, and the push back of the chains that a continue grants.
/// Level play plugs its own pieces in here (the game-state pause flag, the continue offer's instance, the
/// chains' backward move); until it does, the flag is kept here and the rest is reported in the log.
/// </summary>
public static class LevelPlayHooks
{
    private static Action<bool>? pauseSetter;

    /// <summary>The pause flag as last set through <see cref="SetPauseGame"/>.</summary>
    public static bool pauseGame { get; private set; }

    /// <summary>Where the pause flag really lives (the game-state list's <c>pauseGame</c>), once level play sets it.</summary>
    public static Action<bool>? pauseGameSetter
    {
        get => pauseSetter;
        set => pauseSetter = value;
    }

    /// <summary>The continue offer on screen, or null. By default the current dialog when it is of type <see cref="DialogType.PromoteQuit"/>.</summary>
    public static Func<Dialog?> continueOffer { get; set; } = CurrentContinueOffer;

    /// <summary>Roll every chain back for the continue (the chains' backward move of the continue offer).</summary>
    public static Action? backwardAds { get; set; }

    public static void SetPauseGame(bool value)
    {
        pauseGame = value;
        pauseSetter?.Invoke(value);
    }

    public static void BackwardAds()
    {
        if (backwardAds != null) backwardAds();
        else Log.Warn("Continue granted, but no chains are set up to be pushed back.");
    }

    private static Dialog? CurrentContinueOffer()
    {
        var c = DialogController.instance;
        if (c == null || c.IsDestroyed) return null;
        var cur = c.current;
        return cur != null && cur.dialogType == DialogType.PromoteQuit ? cur : null;
    }

    /// <summary>Back to nothing plugged in (tests).</summary>
    internal static void ResetForTests()
    {
        pauseGame = false;
        pauseSetter = null;
        continueOffer = CurrentContinueOffer;
        backwardAds = null;
    }
}
