/*
 * Checks the pause and replay buttons of the play screen and the dialogs they open, each test in
 * its own LevelEndScene. Most tests open the pause through the Pause helper, which waits until the
 * chains have stopped, then leave by one button or the back key and check that GameState.pauseGame
 * is off again. The music and sound switches change only the dialog until a way out stores them,
 * so the tests compare the switch with the stored setting. Reloads are proved by the scene load
 * count, since the play scene is active before and after.
 */
using Kestrune.Chain;
using Kestrune.Play;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Play;

/// <summary>The play screen's pause and replay buttons and the pause dialog.</summary>
public class LevelEndPauseTests
{
    /// <summary>
    /// Counts the default button sound since the mark, so a test can demand one click sound per
    /// press and not merely that some sound was played.
    /// </summary>
    private static int Clicks(LevelEndScene s, int mark) => s.SoundsSince(mark).Count(n => n == "button.Default");

    /// <summary>
    /// Runs 0.6 s after the press, past the half second after which the chains stop, so tests that
    /// use it start with play paused.
    /// </summary>
    private static PauseDialog Pause(LevelEndScene s)
    {
        s.ClickObject("PauseButton");
        s.runner.Seconds(0.6f);
        return Assert.IsType<PauseDialog>(s.current);
    }

    [Fact]
    public void The_pause_button_clicks_opens_the_pause_dialog_and_the_chains_stop_half_a_second_later()
    {
        using var s = new LevelEndScene();
        int mark = s.SoundMark;
        s.ClickObject("PauseButton");
        var pause = Assert.IsType<PauseDialog>(s.current);
        Assert.Equal(DialogType.Pause, pause.dialogType);
        Assert.Equal(1, Clicks(s, mark));
        Assert.Equal("Paused", LevelEndScene.TextOf(pause, "Title"));
        Assert.True(pause.music!.isOn);
        Assert.True(pause.sound!.isOn);
        // The checks at 0.45 s and 0.55 s lie on either side of the half second.
        s.runner.Seconds(0.45f);
        Assert.False(GameState.pauseGame);
        s.runner.Seconds(0.1f);
        Assert.True(GameState.pauseGame);
    }

    /// <summary>
    /// ResumeButton is what writes both switches to the settings. It lets the chains go within the
    /// click, while the dialog needs some time more to close.
    /// </summary>
    [Fact]
    public void The_switches_click_and_are_kept_when_the_player_resumes()
    {
        using var s = new LevelEndScene();
        var pause = Pause(s);
        int mark = s.SoundMark;
        s.Click(pause, "MusicRow/MusicSwitch");
        s.Click(pause, "SoundRow/SoundSwitch");
        Assert.False(pause.music!.isOn);
        Assert.False(pause.sound!.isOn);
        Assert.Equal(2, Clicks(s, mark));
        Assert.True(Music.IsEnabled()); // nothing is stored yet

        s.Click(pause, "ResumeButton");
        Assert.False(GameState.pauseGame);
        Assert.False(Music.IsEnabled());
        Assert.False(Sound.IsEnabled());
        s.runner.Seconds(0.5f);
        Assert.Null(s.current);
        Assert.True(pause.IsDestroyed);
    }

    [Fact]
    public void Switches_start_from_the_stored_settings_and_the_close_button_resumes_without_storing_them()
    {
        using var s = new LevelEndScene();
        // Must come before the dialog opens, because the switches take their state from the stored
        // settings at that time.
        Music.SetEnabled(false, false);
        var pause = Pause(s);
        Assert.False(pause.music!.isOn);
        Assert.True(pause.sound!.isOn);
        s.Click(pause, "SoundRow/SoundSwitch");
        s.Click(pause, "CloseButton");
        Assert.False(GameState.pauseGame);
        // The switch was turned off, yet the stored setting is still on: closing by this button
        // drops the change, where resuming keeps it.
        Assert.True(Sound.IsEnabled());
        s.runner.Seconds(0.5f);
        Assert.Null(s.current);
    }

    /// <summary>
    /// Leaving for the map stores the switches as resuming does, and lets the chains go so that the
    /// pause is not carried into the next scene.
    /// </summary>
    [Fact]
    public void Map_stores_the_switches_and_leaves_for_the_map()
    {
        using var s = new LevelEndScene();
        var pause = Pause(s);
        s.Click(pause, "MusicRow/MusicSwitch");
        s.Click(pause, "MenuButton");
        Assert.False(GameState.pauseGame);
        Assert.False(Music.IsEnabled());
        Assert.Equal(LevelEndScene.MapScene, s.world.Scenes.activeSceneIndex);
    }

    [Fact]
    public void Replay_reloads_level_play_with_the_chains_let_go()
    {
        using var s = new LevelEndScene();
        var pause = Pause(s);
        // Read after the dialog is open and just before the click, so the difference of one
        // belongs to the replay alone.
        int loads = s.world.Scenes.loadCount;
        s.Click(pause, "ReplayButton");
        Assert.False(GameState.pauseGame);
        Assert.Equal(loads + 1, s.world.Scenes.loadCount);
        Assert.Equal(LevelEndScene.PlayScene, s.world.Scenes.activeSceneIndex);
    }

    [Fact]
    public void The_back_key_closes_the_pause_dialog_and_the_chains_go_on()
    {
        using var s = new LevelEndScene();
        var pause = Pause(s);
        Assert.True(GameState.pauseGame);
        s.TapBack();
        s.runner.Seconds(0.5f);
        Assert.True(pause.IsDestroyed);
        Assert.False(GameState.pauseGame);
    }

    /// <summary>
    /// Resumes at 0.3 s, before the stop is due, then runs to 1.3 s. A delayed stop that still
    /// fired after the dialog was left would freeze play with no dialog to release it.
    /// </summary>
    [Fact]
    public void A_pause_dialog_resumed_before_the_half_second_does_not_stop_the_chains_afterwards()
    {
        using var s = new LevelEndScene();
        s.ClickObject("PauseButton");
        s.runner.Seconds(0.3f);
        s.Click(s.current!, "ResumeButton");
        s.runner.Seconds(1f);
        Assert.False(GameState.pauseGame);
    }

    /// <summary>
    /// Both answers are tried in one scene: No leaves the load count as it was and Yes raises it by
    /// exactly one, measured from the same starting count.
    /// </summary>
    [Fact]
    public void The_replay_button_asks_first_and_reloads_only_on_yes()
    {
        using var s = new LevelEndScene();
        int loads = s.world.Scenes.loadCount;
        s.ClickObject("ReplayButton");
        var question = Assert.IsType<YesNoDialog>(s.current);
        Assert.Equal(DialogType.YesNo, question.dialogType);
        Assert.Equal("Do you want to replay the game ?", LevelEndScene.TextOf(question, "Message"));
        Assert.Equal("", LevelEndScene.TextOf(question, "Title"));
        s.Settle();
        s.Click(question, "NoButton");
        s.runner.Seconds(0.5f);
        Assert.Null(s.current);
        Assert.Equal(loads, s.world.Scenes.loadCount);

        s.ClickObject("ReplayButton");
        s.Settle();
        s.Click(s.current!, "YesButton");
        Assert.Equal(loads + 1, s.world.Scenes.loadCount);
        Assert.Equal(LevelEndScene.PlayScene, s.world.Scenes.activeSceneIndex);
    }

    [Fact]
    public void The_replay_question_goes_over_the_current_dialog_which_comes_back_on_no()
    {
        using var s = new LevelEndScene();
        var pause = Pause(s);
        var replay = s.world.FindByName("ReplayButton")!.GetComponent<ButtonReplay>()!;
        // Calls the button's handler directly, as the pause dialog is already up at this point.
        replay.OnButtonClick();
        var question = Assert.IsType<YesNoDialog>(s.current);
        // The covered dialog is switched off but kept in the controller's list, which is why the
        // same object can return after No with its state intact.
        Assert.False(pause.gameObject.ActiveSelf);
        Assert.Contains(pause, s.dialogs.dialogs);
        s.Settle();
        s.Click(question, "NoButton");
        s.runner.Seconds(0.5f);
        Assert.Same(pause, s.current);
        Assert.True(pause.gameObject.ActiveSelf);
    }

    [Fact]
    public void Without_the_question_the_replay_button_reloads_at_once()
    {
        using var s = new LevelEndScene();
        var replay = s.world.FindByName("ReplayButton")!.GetComponent<ButtonReplay>()!;
        // With this flag off the click loads the scene itself. No time is run between the click
        // and the check, so the reload has to happen within the click.
        replay.showConfirmDialog = false;
        int loads = s.world.Scenes.loadCount;
        s.ClickObject("ReplayButton");
        Assert.Equal(loads + 1, s.world.Scenes.loadCount);
    }
}
