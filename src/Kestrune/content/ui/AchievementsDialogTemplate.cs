/*
 * Builds the achievements dialog as a tree of game objects and hands it the functions it needs to
 * fill itself. Build makes the panel, a fixed set of empty rows and the pager, wires the buttons
 * to methods of AchievementsDialog, and stores each part in a field of the dialog or of its Row.
 * The rows carry no achievement yet: Paint and BoosterName go to the dialog as delegates, through
 * which it reaches the pictures and reward wording kept here.
 */
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Meta.Achievements;
using Kestrune.Platform;
using Kestrune.Play;
using Velmora;

namespace Kestrune.Content.UI;

/// <summary>The achievements panel: five rows a page, a pager along the bottom, the close button in the corner.</summary>
public static class AchievementsDialogTemplate
{
    public static readonly Vector2 PanelSize = new(9.6f, 6.3f);
    public const int RowsPerPage = 5;
    public static readonly Vector2 RowSize = new(9.0f, 0.84f);
    /// <summary>
    /// Row centres run from 1.78 down to 1.78 - 4 * 0.92 = -1.90. With rows 0.84 high that leaves
    /// gaps of 0.08, and the last row ends at -2.32, just above the pager buttons, whose top is at
    /// -2.47. A sixth row or a larger step would run into them.
    /// </summary>
    public const float RowStep = 0.92f, FirstRowY = 1.78f;
    public const float BarWidth = 3.0f;
    /// <summary>Room for a description between the badge and the reward.</summary>
    public const float DescriptionWidth = 4.25f;

    /// <summary>
    /// Static fields initialise in textual order, so the sizes above are set before this one; keep
    /// it below them.
    /// </summary>
    public static readonly Prefab Prefab = new("AchievementsDialog", Build);

    /// <summary>Booster names for the reward texts, by footer booster id.</summary>
    public static string BoosterName(int id) => id switch
    {
        FooterBooster.RAIN => "bomb rain",
        FooterBooster.BOMB => "bomb",
        FooterBooster.MULTI_COLOR => "joker",
        FooterBooster.COLOR => "colour ball",
        FooterBooster.BACKWARD => "backward",
        _ => "booster",
    };

    private static GameObject Build(World world)
    {
        var d = DialogLayout.Root<AchievementsDialog>(world, "AchievementsDialog");
        DialogLayout.Panel(d, PanelSize);
        DialogLayout.Title(d, PanelSize, "Achievements");
        DialogLayout.CloseButton(d, PanelSize, d.Close);
        d.boosterName = BoosterName;
        d.paint = Paint;

        // A row's place in d.rows must equal the index given to BuildRow, since its Collect button
        // reports that index.
        for (int i = 0; i < RowsPerPage; i++) d.rows.Add(BuildRow(d, i));

        // The label and both buttons share this height: -3.15 + 0.42 = -2.73.
        float pagerY = -PanelSize.Y * 0.5f + 0.42f;
        var pager = DialogLayout.Text(d.transform, "Pager", "", 0.24f, false, UiArt.MessageColor);
        pager.transform.localPosition = new Vector3(0f, pagerY, 0f);
        d.pageLabel = pager;
        var buttonSize = new Vector2(1.3f, 0.52f);
        d.previous = DialogLayout.Button(d.transform, "PreviousPage", "‹ Back", ButtonStyle.Neutral, new Vector2(-3.8f, pagerY), buttonSize, d.PreviousPage);
        d.next = DialogLayout.Button(d.transform, "NextPage", "More ›", ButtonStyle.Neutral, new Vector2(3.8f, pagerY), buttonSize, d.NextPage);
        return d.gameObject;
    }

    /// <summary>
    /// Creates one row with placeholder art and empty texts. Positions inside it are relative to
    /// the row's root, so only the root depends on the index.
    /// </summary>
    private static AchievementsDialog.Row BuildRow(AchievementsDialog d, int index)
    {
        var world = d.gameObject.world;
        var root = world.CreateObject($"Row{index}", d.transform);
        root.transform.localPosition = new Vector3(0f, FirstRowY - index * RowStep, 0f);
        var row = new AchievementsDialog.Row { root = root };

        row.background = Image(root.transform, "Background", AchievementArt.Row(RowSize, false), Vector2.Zero, RowSize, DialogLayout.PanelOrder + 1);
        row.badge = Image(root.transform, "Badge", AchievementArt.Badge(null), new Vector2(-RowSize.X * 0.5f + 0.5f, 0f), new Vector2(0.66f, 0.66f), DialogLayout.TextOrder);

        // Left edge of the text column: -4.5 + 0.98 = -3.52, clear of the badge, which ends at
        // -3.67. With DescriptionWidth the description may reach 0.73.
        float left = -RowSize.X * 0.5f + 0.98f;
        var text = DialogLayout.Text(root.transform, "Description", "", 0.26f, true, UiArt.TitleColor);
        text.alignment = TextAlign.Left;
        text.transform.localPosition = new Vector3(left, 0.15f, 0f);
        // a long description shrinks rather than run into the reward
        var fit = text.gameObject.AddComponent<Kestrune.UI.Dialogs.TextFit>();
        fit.mode = Kestrune.UI.Dialogs.TextFit.Mode.Shrink;
        fit.maxWidth = DescriptionWidth;
        row.description = text;

        Image(root.transform, "BarFrame", HudArt.BarFrame, new Vector2(left + BarWidth * 0.5f, -0.2f), new Vector2(BarWidth, 0.2f), DialogLayout.TextOrder);
        // The x given here is the bar's left end plus a 0.03 rim, while the frame's is the bar's
        // middle, so the two offsets differ when the bar is moved. The higher order draws the fill
        // over the frame.
        var fill = Image(root.transform, "BarFill", HudArt.BarFill, new Vector2(left + 0.03f, -0.2f), new Vector2(BarWidth - 0.06f, 0.12f), DialogLayout.TextOrder + 1);
        fill.fillMethod = FillMethod.Horizontal;
        row.bar = fill;
        var steps = DialogLayout.Text(root.transform, "Steps", "", 0.2f, false, UiArt.MessageColor);
        steps.alignment = TextAlign.Left;
        steps.transform.localPosition = new Vector3(left + BarWidth + 0.15f, -0.2f, 0f);
        row.steps = steps;

        var reward = DialogLayout.Text(root.transform, "Reward", "", 0.22f, true, Painter.Hex(0xFFD66B));
        reward.transform.localPosition = new Vector3(1.85f, 0f, 0f);
        row.reward = reward;

        int captured = index;
        // The handler passes the row's place on the page, 0 to 4, not the number of an
        // achievement.
        row.collect = DialogLayout.Button(root.transform, "Collect", "Collect", ButtonStyle.Confirm, new Vector2(3.55f, 0f), new Vector2(1.45f, 0.56f), () => d.CollectRow(captured));
        // Takes the same spot as the Collect button, so the two overlap whenever both are active.
        var done = DialogLayout.Text(root.transform, "Collected", "Collected", 0.24f, true, Painter.Hex(0xA8E06A));
        done.transform.localPosition = new Vector3(3.55f, 0f, 0f);
        row.collected = done;
        return row;
    }

    /// <summary>
    /// Changes sprites only, so sizes set in BuildRow stay. The row art is drawn at RowSize for
    /// that reason, and its second look follows GameAchievements.CanCollect.
    /// </summary>
    private static void Paint(AchievementsDialog.Row row, Achievement a)
    {
        if (row.badge != null) row.badge.sprite = AchievementArt.Badge(a.icon, a.isUnlocked);
        if (row.background != null) row.background.sprite = AchievementArt.Row(RowSize, GameAchievements.CanCollect(a));
    }

    /// <summary>
    /// Position comes before size, and both are Vector2, so the compiler won't catch a swap.
    /// Pictures ignore raycasts and so don't take clicks meant for buttons.
    /// </summary>
    private static UIImage Image(Transform parent, string name, Sprite sprite, Vector2 at, Vector2 size, int order)
    {
        var go = parent.gameObject.world.CreateObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0f);
        var img = go.AddComponent<UIImage>();
        img.sprite = sprite;
        img.size = size;
        img.sortingOrder = order;
        img.raycastTarget = false;
        return img;
    }
}
