/*
 * Adds the replay and pause buttons to the display that PlayHud.Build has already made, so it has
 * to run after it. Add reaches the display's root through the score target's parent, Make builds
 * both buttons alike at the strip's height, and Add then sets the options that belong to replay
 * alone.
 */
using System.Numerics;
using Kestrune.Content.UI;
using Kestrune.Play;
using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Content.Scenes;

/// <summary>The play screen's replay and pause buttons, at the right end of the heads-up display's strip.</summary>
public static class PlayHudButtons
{
    public const float Size = 0.52f;
    /// <summary>
    /// The centres lie 0.64 apart, so buttons 0.52 wide keep a gap of 0.12.
    /// </summary>
    public const float PauseX = 5.98f, ReplayX = 5.34f;

    public static (ButtonPause pause, ButtonReplay replay) Add(World world, PlayHud.Parts hud)
    {
        var parent = hud.ScoreTarget.parent;
        var replay = Make<ButtonReplay>(world, parent, "ReplayButton", LevelEndArt.Glyph.Replay, ReplayX);
        replay.showConfirmDialog = true;
        replay.useScreenFader = true;
        var pause = Make<ButtonPause>(world, parent, "PauseButton", LevelEndArt.Glyph.Pause, PauseX);
        return (pause, replay);
    }

    private static T Make<T>(World world, Transform? parent, string name, LevelEndArt.Glyph glyph, float x) where T : MyButton, new()
    {
        var go = world.CreateObject(name, parent);
        go.transform.position = new Vector3(x, PlayHud.StripY, 0f);
        var img = go.AddComponent<UIImage>();
        img.sprite = LevelEndArt.RoundButton(glyph, Size);
        img.size = new Vector2(Size, Size);
        img.sortingOrder = 4;
        go.AddComponent<Button>();
        return go.AddComponent<T>();
    }
}
