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
    public const string HintText = "The chains roll back for 4 seconds.";
    public static readonly Vector2 PanelSize = new(7.6f, 5.2f);
    public static readonly Vector2 MainButton = new(3.2f, 0.95f);
    public static readonly Vector2 SkipButton = new(2.6f, 0.74f);
    public static readonly Vector2 SmallButton = new(1.95f, 0.74f);

    public static readonly Prefab Prefab = new("ContinueDialog", Build);

    public static GameObject Build(World world)
    {
        var d = DialogLayout.Root<VideoBack>(world, "ContinueDialog");
        DialogLayout.Panel(d, PanelSize);
        DialogLayout.Title(d, PanelSize, TitleText);
        LevelEndTemplates.CloseButton(d, PanelSize, d.CloseDialog, d.ClosePopUp);
        float headerY = PanelSize.Y * 0.5f - DialogLayout.HeaderHeight * 0.5f;
        ShopDialogTemplate.Balance(d.transform, new Vector2(-PanelSize.X * 0.5f + 0.65f, headerY));

        float top = PanelSize.Y * 0.5f - DialogLayout.HeaderHeight;
        DialogLayout.Message(d, PanelSize, MessageText, top - 0.62f);

        float mainY = top - 1.8f;
        float mainX = (MainButton.X + 0.3f) * 0.5f;
        LevelEndTemplates.IconButton(d.transform, "VideoButton", "Watch video", ShopArt.Video, ButtonStyle.Confirm,
            new Vector2(-mainX, mainY), MainButton, d.WatchVideo);
        LevelEndTemplates.PriceButton(d.transform, "RubiesButton", "Continue", VideoBack.CONTINUE_PRICE, ButtonStyle.Gold,
            new Vector2(mainX, mainY), MainButton, d.RubiesClick);
        LevelEndTemplates.Label(d.transform, "Hint", HintText, 0.24f, false, LevelEndTemplates.Muted,
            new Vector2(0f, mainY - MainButton.Y * 0.5f - 0.26f), PanelSize.X - 1f);

        // the bottom row: the skip button is wider, for its price
        const float gap = 0.3f;
        float rowY = DialogLayout.ButtonRowY(PanelSize);
        float left = -(SkipButton.X + 2f * SmallButton.X + 2f * gap) * 0.5f;
        float skipX = left + SkipButton.X * 0.5f;
        float replayX = left + SkipButton.X + gap + SmallButton.X * 0.5f;
        float giveUpX = replayX + SmallButton.X + gap;
        LevelEndTemplates.PriceButton(d.transform, "SkipLevelButton", "Skip level", VideoBack.SKIP_PRICE, ButtonStyle.Neutral,
            new Vector2(skipX, rowY), SkipButton, d.SkipLevelClick);
        DialogLayout.Button(d.transform, "ReplayButton", "Replay", ButtonStyle.Neutral, new Vector2(replayX, rowY), SmallButton, d.ReplayClick);
        DialogLayout.Button(d.transform, "GiveUpButton", "Give up", ButtonStyle.Cancel, new Vector2(giveUpX, rowY), SmallButton, d.DongOver);
        return d.gameObject;
    }
}
