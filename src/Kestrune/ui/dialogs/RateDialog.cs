using Kestrune.Meta.Prefs;
using Kestrune.Platform;

namespace Kestrune.UI.Dialogs;

/// <summary>
/// "Enjoying the game? Rate it": yes opens the game's store page and remembers that the player rated;
/// no (later) remembers when the player was asked, so the question waits before it comes again.
/// </summary>
public class RateDialog : YesNoDialog
{
    /// <summary>Decoration of the question (the row of stars); no code reads it.</summary>
    public GameObject? ReviewText;

    public override void OnYesClick()
    {
        base.OnYesClick();
        RateGame();
    }

    public override void OnNoClick()
    {
        base.OnNoClick();
        Velmora.Utils.SetAskRateTime();
    }

    /// <summary>
    /// The rate-the-game action (also run by a plain rate button): tell the job worker's store hook, open the store
    /// page and remember the rating.
    /// </summary>
    public static void RateGame()
    {
        var worker = Kestrune.Play.JobWorker.instance;
        if (worker != null && !worker.IsDestroyed) worker.onLink2Store?.Invoke();
        StorePage.Open();
        CUtils.SetRateGame();
    }
}

/// <summary>
/// The game's own store listing. The address is configuration (empty by default); the desktop host
/// gives the way to open it (a browser). Only web addresses are opened.
/// </summary>
public static class StorePage
{
    /// <summary>The listing's address, for example "https://…".</summary>
    public static string address { get; set; } = "";

    /// <summary>Opens an address outside the game; set by the host. Without it the address is only logged.</summary>
    public static Action<string>? opener { get; set; }

    /// <summary>Open the listing; false when there is no usable address or nothing to open it with.</summary>
    public static bool Open()
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Info("No store page is configured; nothing to open.");
            return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warn($"The store page address '{address}' is not a web address; it is not opened.");
            return false;
        }
        if (opener == null)
        {
            Log.Info($"Store page: {uri.AbsoluteUri}");
            return false;
        }
        opener(uri.AbsoluteUri);
        return true;
    }
}
