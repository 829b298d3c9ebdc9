using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Play;
using Kestrune.Platform;

namespace Kestrune.Content.UI;

/// <summary>
/// Level play's result: a ribbon saying "Level Complete!" or "Level Failed", the level, three star slots
/// (the stars pop in after a win), the score counting up, after a loss the skip-level button with its
/// "Please Buy Coin" line, and the answers Map and Replay. It has no close button: the back key does not
/// close it either.
/// </summary>
public static class CompleteDialogTemplate
{
    public const string WinTitle = "Level Complete!";
    public const string LossTitle = "Level Failed";
    public const string WinLine = "Well played!";
    public static readonly Vector2 PanelSize = new(7.0f, 5.8f);
    public static readonly Vector2 RibbonSize = new(5.4f, 1.0f);
    public static readonly Vector2 AnswerSize = new(2.3f, 0.82f);
    public static readonly Vector2 SkipSize = new(3.1f, 0.74f);

    /// <summary>The star slots: x, y and size of each (the middle one a little higher and larger).</summary>
    public static readonly (float x, float y, float size)[] Slots = { (-1.35f, 0.95f, 1.0f), (0f, 1.15f, 1.25f), (1.35f, 0.95f, 1.0f) };

    public static readonly Prefab Prefab = new("CompleteDialog", Build);

    public static GameObject Build(World world)
    {
        var d = DialogLayout.Root<CompleteDialog>(world, "CompleteDialog");
        DialogLayout.Panel(d, PanelSize);
        float top = PanelSize.Y * 0.5f;

        d.complete = Heading(d, "Complete", WinTitle, WinLine, true, top);
        d.fail = Heading(d, "Fail", LossTitle, "", false, top);
        d.fail.SetActive(false);

        var level = LevelEndTemplates.Label(d.transform, "Message", "", 0.3f, true, LevelEndTemplates.Muted,
            new Vector2(0f, top - DialogLayout.HeaderHeight - 0.2f), PanelSize.X - 1f);
        d.message = level.gameObject;

        Stars(d);

        LevelEndTemplates.Label(d.transform, "ScoreTitle", "Score", 0.28f, false, LevelEndTemplates.Muted, new Vector2(0f, -0.02f), 3f);
        var scoreText = LevelEndTemplates.Label(d.transform, "ScoreText", "0", 0.6f, true, LevelEndTemplates.Gold, new Vector2(0f, -0.5f), PanelSize.X - 1f);
        d.scoreText = scoreText;
        var pulse = scoreText.gameObject.AddComponent<Animator>();
        pulse.controller = ScorePulse();
        d.scoreAnim = pulse;

        var skip = LevelEndTemplates.PriceButton(d.transform, "SkipLevel", "Skip level", CompleteDialog.SKIP_PRICE, ButtonStyle.Gold,
            new Vector2(0f, -1.28f), SkipSize, d.SkipLevelCoin);
        d.SkipLevel = skip.gameObject;
        skip.gameObject.SetActive(false);
        d.BuyCoin = LevelEndTemplates.Label(d.transform, "BuyCoin", "", 0.26f, true, LevelEndTemplates.Warning, new Vector2(0f, -1.8f), PanelSize.X - 1f);

        var row = DialogLayout.ButtonRow(PanelSize, 2, AnswerSize.X);
        DialogLayout.Button(d.transform, "MenuButton", "Map", ButtonStyle.Neutral, row[0], AnswerSize, d.MenuClick);
        DialogLayout.Button(d.transform, "ReplayButton", "Replay", ButtonStyle.Confirm, row[1], AnswerSize, d.ReplayClick);
        return d.gameObject;
    }

    /// <summary>The ribbon with the title over the panel's top edge, and a line under the stars.</summary>
    private static GameObject Heading(CompleteDialog d, string name, string title, string line, bool win, float top)
    {
        var go = d.gameObject.world.CreateObject(name, d.transform);
        float y = top - 0.28f;
        LevelEndTemplates.Icon(go.transform, "Ribbon", LevelEndArt.Ribbon(RibbonSize, win), new Vector2(0f, y), RibbonSize.X, DialogLayout.ButtonOrder);
        var label = LevelEndTemplates.Label(go.transform, "Title", title, DialogLayout.TitleSize + 0.04f, true, UiArt.TitleColor,
            new Vector2(0f, y + 0.09f), RibbonSize.X - 2.2f);
        if (win) d.title = label.gameObject;
        // a win's line sits where the skip button is after a loss
        if (line.Length > 0)
            LevelEndTemplates.Label(go.transform, "Line", line, 0.32f, true, LevelEndTemplates.Gold, new Vector2(0f, -1.3f), PanelSize.X - 1f);
        return go;
    }

    private static void Stars(CompleteDialog d)
    {
        var world = d.gameObject.world;
        var root = world.CreateObject("Stars", d.transform);
        var skeleton = root.AddComponent<SkeletonAnimation>();
        skeleton.skeletonData = ResultStars.Animations(Slots.Length);
        d.HoangStar = skeleton;
        var draw = root.AddComponent<ResultStars>();
        draw.skeleton = skeleton;
        draw.stars = new UIImage?[Slots.Length];
        draw.glows = new UIImage?[Slots.Length];
        draw.starSizes = new Vector2[Slots.Length];
        draw.glowSizes = new Vector2[Slots.Length];
        for (int i = 0; i < Slots.Length; i++)
        {
            var (x, y, size) = Slots[i];
            LevelEndTemplates.Icon(root.transform, $"Slot{i + 1}", LevelEndArt.StarSlot, new Vector2(x, y), size, DialogLayout.ButtonOrder);
            var glow = LevelEndTemplates.Icon(root.transform, $"Glow{i + 1}", Sprites.Glow, new Vector2(x, y), size * 1.9f, DialogLayout.ButtonOrder);
            glow.enabled = false;
            draw.glows[i] = glow;
            draw.glowSizes[i] = glow.size;
            var star = LevelEndTemplates.Icon(root.transform, $"Star{i + 1}", UiArt.Star, new Vector2(x, y), size, DialogLayout.TextOrder);
            star.enabled = false;
            draw.stars[i] = star;
            draw.starSizes[i] = star.size;
        }
    }

    /// <summary>The score's animation: at rest, and a short pulse when the count is done (trigger "animate").</summary>
    public static AnimatorController ScorePulse()
    {
        var c = new AnimatorController();
        c.AddState("Idle", 1f, loop: true, pose: (a, _) => a.transform.localScale = Vector3.One);
        c.AddState("Pulse", 0.5f, pose: (a, t) =>
        {
            float s = 1f + 0.28f * MathF.Sin(MathF.PI * t);
            a.transform.localScale = new Vector3(s, s, 1f);
        });
        c.AddTrigger("Idle", CompleteDialog.ScoreDoneTrigger, "Pulse");
        c.AddExit("Pulse", "Idle");
        return c;
    }
}
