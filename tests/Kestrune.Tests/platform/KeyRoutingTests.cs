/*
 * Tests key state at three levels: InputState fed by hand, ScriptedInput polled into an
 * InputState, and back presses routed through a full DialogScene. BeginFrame separates one frame's
 * press and release edges from the next, so the hand-fed tests call it before setting keys. In the
 * dialog tests a BackCounter stands for the scene underneath and shows whether a press got past
 * the dialog.
 */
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
            // Counts frames in which a press is visible, so a press leaking through for two frames
            // would count twice.
            if (Input.backPressed) seen++;
        }
    }

    [Fact]
    public void A_key_struck_and_let_go_within_one_frame_still_counts_once()
    {
        var s = new InputState();
        s.BeginFrame();
        // The key is already up when the frame reads it, so only the struck flag tells of the
        // press. It must read as held for this frame, and the release edge then follows in the
        // next one.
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
        // The key reads as held in both frames, so comparing held states would show no edge; the
        // struck flag alone makes this a new press.
        s.SetKey(Key.Enter, true, struck: true);
        Assert.True(s.GetKeyDown(Key.Enter));
    }

    /// <summary>A scripted source's keys, frame by frame: held (h), pressed (p), released (r) of one key, polled once a frame.</summary>
    [Theory]
    [InlineData("tap", "hp,r,-,-")]
    [InlineData("strike", "hp,r,-,-")]
    [InlineData("hold", "hp,h,h,r,-")]
    public void A_scripted_key_goes_down_and_up_with_one_edge_each_and_then_stays_quiet(string how, string expected)
    {
        var world = new World(1);
        var source = new ScriptedInput();
        var state = new InputState();
        var frames = new List<string>();
        void Poll()
        {
            source.Poll(state, world);
            var f = (state.GetKey(Key.Space) ? "h" : "") + (state.GetKeyDown(Key.Space) ? "p" : "") + (state.GetKeyUp(Key.Space) ? "r" : "");
            frames.Add(f.Length == 0 ? "-" : f);
            // Space is the only key scripted, so the any-key state must agree with it in each
            // frame.
            Assert.Equal(state.GetKey(Key.Space), state.AnyKeyHeld);
        }
        switch (how)
        {
            case "tap": source.TapKey(Key.Space); break;
            case "strike": source.StrikeKey(Key.Space); break;
            case "hold": source.KeyDown(Key.Space); break;
        }
        Poll();
        Poll();
        // A hold is polled three times before its release, giving five frames (hp,h,h,r,-) against
        // four for a tap or strike.
        if (how == "hold")
        {
            Poll();
            source.KeyUp(Key.Space);
        }
        Poll();
        Poll();
        Assert.Equal(expected, string.Join(',', frames));
    }

    [Fact]
    public void A_taken_press_is_not_seen_again_in_the_frame_and_the_next_press_is_new()
    {
        var s = new InputState();
        s.BeginFrame();
        s.SetKey(Key.Escape, true);
        s.ConsumeKey(Key.Escape);
        Assert.False(s.GetKeyDown(Key.Escape));
        // Taking the press removes only its edge; the key still reads as held.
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
        // The counter steps before the dialog does, so a count of 0 means the press was taken
        // before component updates, not during the dialog's own.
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
        // The dialog stays open and still swallows the press, so the scene beneath must not react
        // either.
        Assert.Equal(0, counter.seen);
    }
}
