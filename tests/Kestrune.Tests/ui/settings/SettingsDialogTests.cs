/*
 * Works the settings dialog as a player does, with clicks, a slider drag and the back key, and
 * checks what reaches GameSettings, the music and the stored progress. The dialog tests share one
 * path: a SceneRig, OpenFromTitle to get the dialog, At to find a control's position, then some
 * frames before each check because dialogs take time to open and close. The other tests open no
 * scene; they install fresh prefs and check the rules of GameSettings directly.
 */
using System.Numerics;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Scenes;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;
using Kestrune.UI.Settings;
using Xunit;

namespace Kestrune.Tests.UI.Settings;

/// <summary>
/// There is no shared setup: each test begins by making its own rig or by installing fresh prefs,
/// and a new test must do the same or it sees settings left by another.
/// </summary>
public sealed class SettingsDialogTests
{
    /// <summary>
    /// Scene 0 is the title. The 30 frames let the dialog finish opening, so that positions read
    /// afterwards are where clicks will land.
    /// </summary>
    private static SettingsDialog OpenFromTitle(SceneRig rig)
    {
        rig.Open(0);
        rig.Click(rig.Object("SettingsButton").transform.position);
        rig.runner.Frames(30);
        Assert.True(rig.Dialogs.IsDialogShowing(DialogType.Settings));
        return Assert.IsType<SettingsDialog>(rig.Dialogs.current);
    }

    /// <summary>
    /// Gives the position at the moment of the call, so call it once the dialog has settled. A
    /// slash in the path steps down to a child.
    /// </summary>
    private static Vector3 At(Dialog d, string path) => d.transform.Find(path)!.position;

    [Fact]
    public void The_title_opens_the_settings_and_dragging_a_slider_sets_and_stores_the_volume()
    {
        using var rig = new SceneRig();
        var d = OpenFromTitle(rig);
        var slider = d.musicSlider!;
        Assert.Equal(1f, slider.value);
        // press at the track's left quarter, drag to its middle, let go
        float len = slider.length;
        // The slider's position is the middle of its track, so the value is 0.5 + offset / length:
        // a press at -0.25 of the length gives 0.25.
        var p = slider.transform.position;
        rig.input.PointerDown(rig.ScreenOf(p + new Vector3(-len * 0.25f, 0f, 0f)));
        rig.runner.Frame();
        Assert.Equal(0.25f, GameSettings.MusicVolume, 2);
        // The pointer goes to the left end of the track and 0.6 above it, so only a drag that
        // still holds the slider can bring the value to 0.
        rig.input.MovePointer(rig.ScreenOf(p + new Vector3(-0.5f * len, 0.6f, 0f)));
        rig.runner.Frame();
        // a drag keeps going when the pointer leaves the track, to its end
        Assert.Equal(0f, GameSettings.MusicVolume, 2);
        rig.input.MovePointer(rig.ScreenOf(p));
        rig.runner.Frame();
        rig.input.PointerUp();
        rig.runner.Frame();
        Assert.Equal(0.5f, GameSettings.MusicVolume, 2);
        Assert.Equal("50%", d.musicValue!.text);
        Assert.Equal(0.5f, Music.instance!.audioSource!.mixVolume, 2);
        // the sound slider did not move
        Assert.Equal(1f, GameSettings.SoundVolume);
    }

    [Fact]
    public void The_aim_guide_button_goes_round_its_three_choices()
    {
        using var rig = new SceneRig();
        var d = OpenFromTitle(rig);
        Assert.Equal("First chapter", d.aimGuideText!.text);
        // Read once, as the button stays in place while its text changes.
        var button = At(d, "AimGuideRow/AimGuideButton");
        var seen = new List<(AimGuideMode, string)>();
        // Three clicks make a full round from the first choice; the third shows that the list
        // wraps.
        for (int i = 0; i < 3; i++)
        {
            rig.Click(button);
            seen.Add((GameSettings.AimGuide, d.aimGuideText.text));
        }
        Assert.Equal(new[] { (AimGuideMode.Always, "Always"), (AimGuideMode.Never, "Never"), (AimGuideMode.FirstChapter, "First chapter") }, seen);
    }

    [Theory]
    [InlineData(AimGuideMode.FirstChapter, true, true)]
    [InlineData(AimGuideMode.FirstChapter, false, false)]
    [InlineData(AimGuideMode.Always, false, true)]
    [InlineData(AimGuideMode.Never, true, false)]
    public void The_aim_guide_shows_by_its_choice_and_the_chapter(AimGuideMode mode, bool firstChapter, bool shown)
    {
        // FirstChapter follows the flag and gets both values. Always and Never get the flag that
        // would give the opposite answer if they followed it.
        Kestrune.Tests.Meta.Prefs.FreshPrefs.Install();
        GameSettings.AimGuide = mode;
        Assert.Equal(shown, GameSettings.AimGuideShownIn(firstChapter));
    }

    [Fact]
    public void Reset_asks_first_keep_changes_nothing_and_reset_forgets_the_progress_but_not_the_settings()
    {
        using var rig = new SceneRig();
        // The level and balance are chosen to differ from a new player's, so that a reset, or a
        // wrong one after No, can be seen.
        LevelController.SetUnlockLevel(12);
        CurrencyController.SetBalance(250);
        GameSettings.SoundVolume = 0.3f;
        var d = OpenFromTitle(rig);

        rig.Click(At(d, "ResetButton"));
        rig.runner.Frames(30);
        var question = Assert.IsAssignableFrom<YesNoDialog>(rig.Dialogs.current);
        Assert.Equal(SettingsDialog.ResetTitle, question.title!.GetComponent<TextLabel>()!.text);
        // The settings dialog is only hidden behind the question, which is why the very same
        // object can come back after No.
        Assert.False(d.gameObject.ActiveSelf);
        rig.Click(question.transform.Find("NoButton")!.position);
        rig.runner.Frames(30);
        // the settings come back, nothing was forgotten
        Assert.Same(d, rig.Dialogs.current);
        Assert.Equal(12, LevelController.GetUnlockLevel());

        rig.Click(At(d, "ResetButton"));
        rig.runner.Frames(30);
        // Taken from the controller again, because the first question has been closed.
        question = Assert.IsAssignableFrom<YesNoDialog>(rig.Dialogs.current);
        rig.Click(question.transform.Find("YesButton")!.position);
        // Longer than the other waits: the question has to close and the title has to be loaded
        // afresh.
        rig.runner.Frames(90);
        Assert.Equal(1, LevelController.GetUnlockLevel());
        Assert.Equal(CurrencyController.DEFAULT_CURRENCY, CurrencyController.GetBalance());
        Assert.Equal(0.3f, GameSettings.SoundVolume, 3);
        // back on a fresh title, with no dialog
        Assert.Equal(0, rig.Scene);
        Assert.False(rig.Dialogs.IsDialogShowing());
    }

    [Fact]
    public void The_back_key_closes_only_the_dialog_on_top()
    {
        using var rig = new SceneRig();
        var d = OpenFromTitle(rig);
        rig.Click(At(d, "ControlsButton"));
        rig.runner.Frames(30);
        // The first back press must use up this upper dialog and leave the settings open, so two
        // presses are needed to reach the bare title.
        Assert.NotSame(d, rig.Dialogs.current);
        rig.TapBack();
        rig.runner.Frames(30);
        Assert.Same(d, rig.Dialogs.current);
        rig.TapBack();
        rig.runner.Frames(30);
        Assert.False(rig.Dialogs.IsDialogShowing());
        // and the same press did not ask to quit
        Assert.False(rig.world.QuitRequested);
    }

    [Fact]
    public void Progress_reset_keeps_exactly_the_settings_keys()
    {
        Kestrune.Tests.Meta.Prefs.FreshPrefs.Install();
        GameSettings.MusicVolume = 0.4f;
        GameSettings.FullScreen = true;
        GameSettings.RememberWindow(30, 40, 1600, 900);
        // The music switch is set through Music and not GameSettings, yet it has to survive the
        // reset too.
        Music.SetEnabled(false, false);
        LevelController.SetUnlockLevel(9);
        // A key that no class knows shows that the reset drops whatever is not a setting, and not
        // just a list of known progress keys.
        CPlayerPrefs.SetString("some_progress", "x");
        GameSettings.ResetProgress();
        Assert.Equal(0.4f, GameSettings.MusicVolume, 3);
        Assert.True(GameSettings.FullScreen);
        Assert.Equal((1600, 900), GameSettings.WindowSize);
        Assert.Equal((30, 40), GameSettings.WindowPosition);
        Assert.False(Music.IsEnabled());
        Assert.Equal(1, LevelController.GetUnlockLevel());
        Assert.False(CPlayerPrefs.HasKey("some_progress"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(300, 900)]
    [InlineData(99999, 900)]
    public void A_window_size_that_is_too_small_or_absurd_is_not_used(int w, int h)
    {
        Kestrune.Tests.Meta.Prefs.FreshPrefs.Install();
        // Writes the stored keys directly, so the check on reading is tested whatever the writing
        // side does. In the last two rows the height is a plausible 900, so a bad width alone must
        // be enough to refuse the size.
        CPlayerPrefs.SetInt(GameSettings.WindowWidthKey, w);
        CPlayerPrefs.SetInt(GameSettings.WindowHeightKey, h);
        Assert.Null(GameSettings.WindowSize);
    }
}
