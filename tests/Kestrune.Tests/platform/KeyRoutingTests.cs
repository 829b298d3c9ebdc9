using Kestrune.Platform;
using Kestrune.Tests.UI.Dialogs;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Platform;

public sealed class KeyRoutingTests
{
    /// <summary>Counts back presses it sees in its frame step, as a scene's pause key does.</summary>
    private sealed class BackCounter : Component
    {
        public int seen;

        protected internal override void Update()
        {
            if (Input.backPressed) seen++;
        }
    }

    [Fact]
    public void A_key_struck_and_let_go_within_one_frame_still_counts_once()
    {
        var s = new InputState();
        s.BeginFrame();
        s.SetKey(Key.Enter, false, struck: true);
        Assert.True(s.GetKeyDown(Key.Enter));
        Assert.True(s.GetKey(Key.Enter));
        s.BeginFrame();
        s.SetKey(Key.Enter, false, struck: false);
        Assert.False(s.GetKeyDown(Key.Enter));
        Assert.True(s.GetKeyUp(Key.Enter));
        // held through a release and a new strike between two frames: a second press
        s.BeginFrame();
        s.SetKey(Key.Enter, true, false);
        s.BeginFrame();
        s.SetKey(Key.Enter, true, struck: true);
        Assert.True(s.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void A_taken_press_is_not_seen_again_in_the_frame_and_the_next_press_is_new()
    {
        var s = new InputState();
        s.BeginFrame();
        s.SetKey(Key.Escape, true);
        s.ConsumeKey(Key.Escape);
        Assert.False(s.GetKeyDown(Key.Escape));
        Assert.True(s.GetKey(Key.Escape));
        s.BeginFrame();
        s.SetKey(Key.Escape, false);
        s.BeginFrame();
        s.SetKey(Key.Escape, true);
        Assert.True(s.GetKeyDown(Key.Escape));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadStart)]
    [InlineData(Key.GamepadB)]
    public void One_back_press_closes_the_dialog_on_top_and_nothing_under_it_sees_it(Key back)
    {
        var s = new DialogScene();
        // made before the dialog, so its step runs first in the frame, as a scene controller's does
        var counter = s.world.CreateObject("Scene").AddComponent<BackCounter>();
        s.controller.ShowDialog(DialogType.Pause);
        s.Settle();
        s.input.TapKey(back);
        s.runner.Frame();
        s.Settle();
        Assert.False(s.controller.IsDialogShowing());
        Assert.Equal(0, counter.seen);
        // with nothing on top, the next press reaches the scene
        s.input.TapKey(back);
        s.runner.Frame();
        Assert.Equal(1, counter.seen);
    }

    [Fact]
    public void The_level_end_dialog_keeps_the_back_key_without_closing()
    {
        var s = new DialogScene();
        var counter = s.world.CreateObject("Scene").AddComponent<BackCounter>();
        s.controller.ShowDialog(DialogType.Complete);
        s.Settle();
        s.TapBack();
        s.Settle();
        Assert.True(s.controller.IsDialogShowing(DialogType.Complete));
        Assert.Equal(0, counter.seen);
    }
}
