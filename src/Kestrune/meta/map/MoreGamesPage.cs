using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Map;

/// <summary>
/// The store page of the studio's other games, opened by the map's more-games button. The address is a
/// setting, empty by default: the button then only writes to the log. It opens through the same host
/// opener as the game's own store page (<see cref="StorePage.opener"/>).
/// </summary>
public static class MoreGamesPage
{
    /// <summary>The page's address, "https://…"; empty: nothing to open.</summary>
    public static string address { get; set; } = "";

    /// <summary>Open the page; false when there is no usable address or nothing to open it with.</summary>
    public static bool Open() => Open(address);

    /// <summary>Open the page at <paramref name="address"/> (only web addresses are opened).</summary>
    public static bool Open(string address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Info("No more-games page is configured; nothing to open.");
            return false;
        }
        if (!WebPage.TryParse(address, out var uri))
        {
            Log.Warn($"The more-games address '{address}' is not a web address; it is not opened.");
            return false;
        }
        var opener = StorePage.opener;
        if (opener == null)
        {
            Log.Info($"More games: {uri.AbsoluteUri}");
            return false;
        }
        opener(uri.AbsoluteUri);
        return true;
    }
}
