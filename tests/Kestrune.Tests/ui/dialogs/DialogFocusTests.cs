/*
 * Checks keyboard and gamepad control, first over the elements of a dialog and then as shortcuts
 * in the title and map scenes. Keys are tapped on the simulated input and take effect in the
 * frames run afterwards, so each tap is followed by at least one frame. The dialog tests follow
 * the controller's focused element, while the shortcut tests follow the scene number: 0 is the
 * title, 1 the map and 2 the level.
 */
using Kestrune.Platform;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.UI.Dialogs;

public sealed class DialogFocusTests
{
    [Theory]
    [InlineData(Key.Right, Key.Enter)]
    [InlineData(Key.GamepadRight, Key.GamepadA)]
    public void The_arrows_move_the_highlight_over_the_buttons_and_Enter_presses_it(Key move, Key press)
    {
        var s = new DialogScene();
        bool yes = false, no = false;
        s.controller.ShowYesNoDialog("Sure?", "Really?", () => yes = true, () => no = true);
        s.Settle();
        var d = s.controller.current!;
        // the first move highlights the first button (reading order: the yes on the left)
        s.input.TapKey(move);
        s.runner.Frame();
        Assert.Equal("YesButton", s.controller.focused!.gameObject.name);
        // One more frame separates the two taps, so that the second counts as a new press of the
        // same key.
        s.runner.Frame();
        s.input.TapKey(move);
        s.runner.Frame();
        Assert.Equal("NoButton", s.controller.focused!.gameObject.name);
        // The button has to know about its focus as well, not just the controller.
        Assert.True(((Button)s.controller.focused).focused);
        s.runner.Frame();
        s.input.TapKey(press);
        s.runner.Frame();
        s.Settle();
        Assert.True(no);
        Assert.False(yes);
        Assert.True(d.IsDestroyed);
        // The controller may keep a reference to a button that is gone. The expression turns no
        // focus, a destroyed element and an inactive one all into null, so it fails only if a
        // live, visible element still has the focus.
        Assert.Null(s.controller.focused is { IsDestroyed: false } f && f.gameObject.activeInHierarchy ? f : null);
    }

    [Fact]
    public void Left_and_right_move_a_highlighted_slider_and_store_the_volume()
    {
        var s = new DialogScene();
        // Installed before the dialog opens, so the slider starts from the default volume and not
        // from what another test stored.
        Kestrune.Tests.Meta.Prefs.FreshPrefs.Install();
        s.controller.ShowDialog(DialogType.Settings);
        s.Settle();
        // the first move highlights the first element: the close button in the header, then down to the music slider
        foreach (var k in new[] { Key.Down, Key.Down })
        {
            s.input.TapKey(k);
            s.runner.Frames(2);
        }
        Assert.IsType<Slider>(s.controller.focused);
        foreach (var k in new[] { Key.Left, Key.Left })
        {
            s.input.TapKey(k);
            s.runner.Frames(2);
        }
        // Read from the settings and not from the slider, which shows that each step is stored at
        // once without closing the dialog.
        Assert.Equal(0.8f, Kestrune.UI.Settings.GameSettings.MusicVolume, 3);
    }
}

public sealed class KeyShortcutTests
{
    [Fact]
    public void Enter_plays_from_the_title_and_plays_the_newest_level_from_the_map()
    {
        using var rig = new Kestrune.Tests.Meta.Scenes.SceneRig(levels: 12);
        Kestrune.Meta.Progress.LevelController.SetUnlockLevel(4);
        rig.Open(0);
        rig.input.TapKey(Key.Enter);
        // Changing scenes takes time, so the test waits well past it before reading the scene
        // number.
        rig.runner.Seconds(2f);
        Assert.Equal(1, rig.Scene);
        rig.runner.Frames(2);
        rig.input.TapKey(Key.GamepadA);
        rig.runner.Seconds(1.5f);
        Assert.Equal(2, rig.Scene);
        // Level 4 is the newest one unlocked of the 12, so the shortcut must pick it rather than
        // the first or the last.
        Assert.Equal(4, Kestrune.Meta.Progress.LevelController.GetCurrentLevel());
    }

    [Fact]
    public void Enter_does_nothing_on_the_title_while_a_dialog_shows()
    {
        using var rig = new Kestrune.Tests.Meta.Scenes.SceneRig();
        rig.Open(0);
        rig.Dialogs.ShowDialog(DialogType.Settings);
        rig.runner.Frames(20);
        rig.input.TapKey(Key.Enter);
        // The same two seconds are enough to reach the map when no dialog is open, so staying on
        // the title means the key was ignored, not that the change is still under way.
        rig.runner.Seconds(2f);
        Assert.Equal(0, rig.Scene);
    }
}
