using Kestrune.UI.Audio;

namespace Kestrune.Meta.Map;

/// <summary>
/// The more-games button: after its click sound it opens the studio's page of other games, at its own
/// <see cref="storeLink"/> when it has one, else at the configured <see cref="MoreGamesPage.address"/>.
/// </summary>
public sealed class ButtonMoreGames : MyButton
{
    /// <summary>This button's own page ("https://…"); empty: the configured more-games page.</summary>
    public string storeLink = "";

    /// <summary>Whether the last click opened a page.</summary>
    public bool opened { get; private set; }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        opened = string.IsNullOrWhiteSpace(storeLink) ? MoreGamesPage.Open() : MoreGamesPage.Open(storeLink);
    }
}
