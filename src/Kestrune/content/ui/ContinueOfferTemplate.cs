/*
 * Lays out the dialog that offers to play on after the chain reaches the hole. Build creates a
 * VideoBack on the root, then places the header, message, two large offers and a row of three
 * smaller answers, each button calling a method of that VideoBack. Nothing is decided here: prices
 * come from VideoBack's constants, and heights are measured down from the header so that the upper
 * parts move together.
 */
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Play;
using Kestrune.Platform;

namespace Kestrune.Content.UI;

/// <summary>
/// Level play's continue offer: the ruby balance in the header, a line about what happened, the two ways to
/// play on (a free video or <see cref="VideoBack.CONTINUE_PRICE"/> rubies) and below them skipping the level,
/// replaying and giving up. The close button lets the chains run on.
/// </summary>
public static class ContinueOfferTemplate
{
    public const string TitleText = "Continue?";
    public const string MessageText = "The chain has reached the hole! Push it back and keep playing?";
    /// <summary>
    /// The 4 is plain text, unlike the prices on the buttons, so it must be edited by hand if the
    /// rollback time changes.
    /// </summary>
    public const string HintText = "The chains roll back for 4 seconds.";
    public static readonly Vector2 PanelSize = new(7.6f, 5.2f);
    public static readonly Vector2 MainButton = new(3.2f, 0.95f);
    public static readonly Vector2 SmallButton = new(2.15f, 0.72f);

    public static readonly Prefab Prefab = new("ContinueDialog", Build);

    public static GameObject Build(World world)
    {
        var d = DialogLayout.Root<VideoBack>(world, "ContinueDialog");
        DialogLayout.Panel(d, PanelSize);
        DialogLayout.Title(d, PanelSize, TitleText);
        LevelEndTemplates.CloseButton(d, PanelSize, d.CloseDialog, d.ClosePopUp);
        float headerY = PanelSize.Y * 0.5f - DialogLayout.HeaderHeight * 0.5f;
        ShopDialogTemplate.Balance(d.transform, new Vector2(-PanelSize.X * 0.5f + 0.65f, headerY));

        // Lower edge of the header; the message, the large buttons and the hint hang from it.
        float top = PanelSize.Y * 0.5f - DialogLayout.HeaderHeight;
        DialogLayout.Message(d, PanelSize, MessageText, top - 0.62f);

        float mainY = top - 1.62f;
        // Half of one button plus half the 0.3 gap: (3.2 + 0.3) / 2 = 1.75. The buttons then span
        // 0.15 to 3.35 on each side, within the panel's half width of 3.8.
        float mainX = (MainButton.X + 0.3f) * 0.5f;
        LevelEndTemplates.IconButton(d.transform, "VideoButton", "Watch video", ShopArt.Video, ButtonStyle.Confirm,
            new Vector2(-mainX, mainY), MainButton, d.WatchVideo);
        LevelEndTemplates.PriceButton(d.transform, "RubiesButton", "Continue", VideoBack.CONTINUE_PRICE, ButtonStyle.Gold,
            new Vector2(mainX, mainY), MainButton, d.RubiesClick);
        LevelEndTemplates.Label(d.transform, "Hint", HintText, 0.24f, false, LevelEndTemplates.Muted,
            new Vector2(0f, mainY - MainButton.Y * 0.5f - 0.26f), PanelSize.X - 1f);

        // Three buttons take 3 * 2.15 = 6.45 of the panel's 7.6, leaving 1.15 for gaps and
        // margins; wider ones soon stop fitting.
        var row = DialogLayout.ButtonRow(PanelSize, 3, SmallButton.X);
        LevelEndTemplates.PriceButton(d.transform, "SkipLevelButton", "Skip level", VideoBack.SKIP_PRICE, ButtonStyle.Neutral,
            row[0], SmallButton, d.SkipLevelClick);
        DialogLayout.Button(d.transform, "ReplayButton", "Replay", ButtonStyle.Neutral, row[1], SmallButton, d.ReplayClick);
        DialogLayout.Button(d.transform, "GiveUpButton", "Give up", ButtonStyle.Cancel, row[2], SmallButton, d.DongOver);
        return d.gameObject;
    }
}
