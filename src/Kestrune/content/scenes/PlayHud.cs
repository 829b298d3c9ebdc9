/*
 * Makes the objects of level play's display under one "Hud" root and hands back the four pieces
 * other builders need. Build goes from the back of the strip forward: the strip and level label,
 * the bar's frame and fill, the CProgress that holds the fill and the stars, then the ScoreNumber
 * that holds that CProgress. PlaySceneBuilder passes the returned progress and level label to
 * MainController and the score target to MonoUtils. PlayHudButtons reads the target's parent to
 * reach the same root, and StripY to line its buttons up.
 */
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Play;
using Kestrune.Platform;

namespace Kestrune.Content.Scenes;

/// <summary>The heads-up display of level play: level label, score bar with its three stars, and the score.</summary>
public static class PlayHud
{
    public const float StripY = 3.27f;
    public const float BarWidth = 5.08f, BarHeight = 0.22f;
    public static readonly Vector3 BarCentre = new(-0.2f, StripY, 0f);

    public sealed record Parts(TextLabel LevelLabel, ScoreNumber Score, CProgress Progress, Transform ScoreTarget);

    public static Parts Build(World world)
    {
        var root = world.CreateObject("Hud");

        var strip = world.CreateObject("TopStrip", root.transform);
        var si = strip.AddComponent<UIImage>();
        si.sprite = HudArt.TopStrip;
        si.size = new Vector2(12.8f, 0.64f);
        si.raycastTarget = false;
        // The strip's top edge meets the top of the camera's view: 3.6 is the view's half height
        // and 0.32 half of the strip's 0.64, which puts the centre at y 3.28.
        strip.transform.position = new Vector3(0, 3.6f - 0.32f, 0.5f);

        var levelObj = world.CreateObject("LevelLabel", root.transform);
        var level = levelObj.AddComponent<TextLabel>();
        level.layer = RenderLayer.Interface;
        level.text = "Level: 1";
        level.fontSize = 0.32f;
        level.bold = true;
        level.alignment = TextAlign.Left;
        level.color = new Vector4(1f, 0.96f, 0.84f, 1f);
        level.outlineColor = new Vector4(0, 0, 0, 0.55f);
        levelObj.transform.position = new Vector3(-6.15f, StripY, 0);

        var frame = world.CreateObject("ScoreBar", root.transform);
        var fi = frame.AddComponent<UIImage>();
        fi.sprite = HudArt.BarFrame;
        fi.size = new Vector2(BarWidth + 0.12f, BarHeight + 0.12f);
        fi.raycastTarget = false;
        frame.transform.position = BarCentre;

        var fill = world.CreateObject("ScoreBarFill", root.transform);
        var bar = fill.AddComponent<UIImage>();
        bar.sprite = HudArt.BarFill;
        bar.size = new Vector2(BarWidth, BarHeight);
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.raycastTarget = false;
        bar.sortingOrder = 1;
        // The fill's position is the bar's left end, not its centre: -0.2 - 2.54 = -2.74. The star
        // marks below are measured from the same x.
        fill.transform.position = BarCentre - new Vector3(BarWidth / 2f, 0, 0);

        var progress = frame.AddComponent<CProgress>();
        progress.BarProgress = bar;
        // One slot for each target, so the star at index i belongs to targetsPercent[i].
        progress.stars = new GameObject?[progress.targetsPercent.Length];
        for (int i = 0; i < progress.targetsPercent.Length; i++)
        {
            // Targets count as fractions of the bar's width: 0.5 lands on the centre at -0.2, 1 on
            // the right end at 2.34.
            float x = BarCentre.X - BarWidth / 2f + BarWidth * progress.targetsPercent[i];
            // the dim star stays as the mark; the lit one appears over it
            var dim = world.CreateObject($"StarMark{i + 1}", root.transform);
            var di = dim.AddComponent<UIImage>();
            di.sprite = UiArt.Star;
            di.size = new Vector2(0.42f, 0.42f);
            di.color = new Vector4(0.25f, 0.25f, 0.3f, 0.9f);
            di.raycastTarget = false;
            di.sortingOrder = 2;
            dim.transform.position = new Vector3(x, StripY, 0);
            var lit = world.CreateObject($"Star{i + 1}", root.transform);
            var li = lit.AddComponent<UIImage>();
            li.sprite = UiArt.Star;
            li.size = new Vector2(0.5f, 0.5f);
            li.raycastTarget = false;
            li.sortingOrder = 3;
            lit.transform.position = new Vector3(x, StripY, 0);
            // Hidden until its target counts as reached; at 0.5 wide and order 3 it covers the
            // 0.42 mark of order 2.
            lit.SetActive(false);
            progress.stars[i] = lit;
        }

        var scoreObj = world.CreateObject("Score", root.transform);
        var scoreText = scoreObj.AddComponent<TextLabel>();
        scoreText.layer = RenderLayer.Interface;
        scoreText.fontSize = 0.34f;
        scoreText.bold = true;
        scoreText.alignment = TextAlign.Right;
        scoreText.color = new Vector4(1f, 0.9f, 0.45f, 1f);
        scoreText.outlineColor = new Vector4(0, 0, 0, 0.55f);
        scoreObj.transform.position = new Vector3(4.6f, StripY, 0);
        var score = scoreObj.AddComponent<ScoreNumber>();
        score.label = scoreText;
        score.progress = progress;
        // Assigned after label and progress, so both are in place when the number gets its first
        // value.
        score.Number = 0;

        var target = world.CreateObject("ScoreTarget", root.transform);
        // An empty object inside the digits, 0.4 left of the right-aligned text's anchor at 4.6.
        // Keep it a direct child of the root, because PlayHudButtons takes its parent for the
        // display's root.
        target.transform.position = new Vector3(4.2f, StripY, 0);
        return new Parts(level, score, progress, target.transform);
    }
}
