using System.Collections;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Shop;

/// <summary>The shop dialogs stop level play half a second after they open, and let it go when they close.</summary>
internal static class ShopPause
{
    public const float PauseDelay = 0.5f;

    /// <summary>Set the pause flag after the delay, unless the dialog has begun closing by then.</summary>
    public static IEnumerator PauseAfterDelay(Dialog dialog)
    {
        yield return new WaitForSeconds(PauseDelay);
        if (!dialog.IsClosing) GameState.pauseGame = true;
    }

    public static void Resume() => GameState.pauseGame = false;
}
