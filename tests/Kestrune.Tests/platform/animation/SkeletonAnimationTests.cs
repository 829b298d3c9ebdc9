/*
 * Checks SkeletonAnimation, which plays named animations of a defined length on numbered tracks,
 * each with a current entry and a queue behind it. Cannon builds a world with one such component,
 * three animations and a log of the start, complete and end events. Tests set or queue entries,
 * step the runner and compare names, normalized time and the order of the log. The step is 0.1 s,
 * so the expected values follow from counting frames.
 */
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Platform.Animation;

public class SkeletonAnimationTests
{
    private static (World, HeadlessRunner, SkeletonAnimation, List<string>) Cannon(float step = 0.1f)
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world, step);
        var skel = world.CreateObject("cannon").AddComponent<SkeletonAnimation>();
        // "flash" has no length on purpose: a looping animation of zero seconds must not keep the
        // player busy within one step.
        skel.Define("idle", 1.0f).Define("ban", 0.3f).Define("flash", 0f);
        var log = new List<string>();
        skel.AnimationState.Start += e => log.Add($"start {e.Name}");
        skel.AnimationState.Complete += e => log.Add($"complete {e.Name}");
        skel.AnimationState.End += e => log.Add($"end {e.Name}");
        return (world, runner, skel, log);
    }

    [Fact]
    public void A_shot_plays_once_then_the_queued_idle_loops()
    {
        var (_, runner, skel, log) = Cannon();
        var state = skel.AnimationState;
        var ban = state.SetAnimation(0, "ban", false);
        var idle = state.AddAnimation(0, "idle", true, 0f);
        Assert.Same(idle, ban.Next);
        Assert.Equal("ban", state.GetCurrent(0)?.Name);
        runner.Frames(2);
        Assert.Equal("ban", skel.currentName);
        Assert.Equal(2f / 3f, skel.normalizedTime, 4);
        runner.Frame(); // 0.3 s
        Assert.Equal("idle", skel.currentName);
        Assert.True(ban.IsComplete);
        // The old entry completes and ends before the next one starts, so a handler for the start
        // finds the previous animation already closed.
        Assert.Equal(new[] { "start ban", "complete ban", "end ban", "start idle" }, log);
        runner.Frames(25); // 2.5 s of idle: two rounds complete, half way through the third
        Assert.Equal(0.5f, skel.normalizedTime, 3);
        Assert.Equal(2, log.Count(l => l == "complete idle"));
        Assert.Equal("idle", skel.currentName);
    }

    [Fact]
    public void A_queued_animation_waits_for_the_end_of_a_looping_round_plus_its_delay()
    {
        var (_, runner, skel, _) = Cannon();
        var state = skel.AnimationState;
        state.SetAnimation(0, "idle", true);
        runner.Frames(4); // 0.4 s into idle
        // The delay counts from the end of the running round, not from this call. Counted from
        // here, "ban" would start at 0.6 s, which the check at 0.9 s rules out.
        state.AddAnimation(0, "ban", false, 0.2f);
        runner.Frames(5); // 0.9 s: idle still
        Assert.Equal("idle", skel.currentName);
        runner.Frames(3); // idle ends at 1.0, the delay runs to 1.2
        Assert.Equal("ban", skel.currentName);
        // 4 + 5 + 3 steps make 1.2 s, the very moment the delay ends, so no time has passed in
        // "ban" yet.
        Assert.Equal(0f, skel.normalizedTime, 4);
    }

    [Fact]
    public void Adding_to_an_empty_track_or_after_a_finished_shot_waits_only_the_delay()
    {
        var (_, runner, skel, log) = Cannon();
        var state = skel.AnimationState;
        var first = state.AddAnimation(1, "ban", false, 0.2f);
        // On an empty track the entry is current at once, though its start event comes only when
        // the delay has run out.
        Assert.Same(first, state.GetCurrent(1));
        runner.Frame();
        Assert.Empty(log);
        runner.Frame(); // 0.2 s: the delay is over
        Assert.Equal(new[] { "start ban" }, log);
        runner.Frames(10);
        Assert.True(first.IsComplete);
        Assert.Same(first, state.GetCurrent(1)); // holds its last pose
        Assert.Equal(1f, first.NormalizedTime);
        // The finished shot is still the current entry, but with nothing left to wait for and no
        // delay, one step is enough to move on.
        state.AddAnimation(1, "idle", true, 0f);
        runner.Frame();
        Assert.Equal("idle", state.GetCurrent(1)?.Name);
        Assert.Equal("", skel.currentName); // track 0 is empty
    }

    [Fact]
    public void Setting_an_animation_replaces_the_current_and_drops_the_queue()
    {
        var (_, runner, skel, log) = Cannon();
        var state = skel.AnimationState;
        state.SetAnimation(0, "ban", false);
        state.AddAnimation(0, "idle", true, 0f);
        runner.Frame();
        state.SetAnimation(0, "idle", false);
        Assert.Null(state.GetCurrent(0)!.Next);
        runner.Frames(20);
        // "ban" was cut off after 0.1 s, so it ends without completing. "idle" does not loop: it
        // completes once at 1 s and, as the entry still held, has no end event until the track is
        // cleared.
        Assert.Equal(new[] { "start ban", "end ban", "start idle", "complete idle" }, log);
        state.ClearTrack(0);
        Assert.Null(state.GetCurrent(0));
        Assert.Equal("end idle", log[^1]);
    }

    [Fact]
    public void Completion_callbacks_time_scale_and_zero_length_animations()
    {
        var (_, runner, skel, _) = Cannon();
        var state = skel.AnimationState;
        int entryDone = 0;
        // This handler sits on the entry, not on the state, so it hears of this one playback only.
        state.SetAnimation(0, "ban", false).Complete += _ => entryDone++;
        skel.timeScale = 0.5f;
        // Five steps at half speed are 0.25 s, just short of the 0.3 s of "ban".
        runner.Frames(5);
        Assert.Equal(0, entryDone);
        runner.Frame(); // 0.6 s at half speed = 0.3 s
        Assert.Equal(1, entryDone);
        skel.timeScale = 0f;
        state.SetAnimation(0, "idle", true);
        runner.Frames(5);
        Assert.Equal(0f, skel.normalizedTime);

        skel.timeScale = 1f;
        int flashes = 0;
        // "idle" is running again on track 0; counting on the entry keeps its completions out of
        // the number.
        state.SetAnimation(2, "flash", true).Complete += _ => flashes++;
        runner.Frames(3);
        Assert.Equal(3, flashes); // once per step, never spinning
    }

    [Fact]
    public void Flip_starting_animation_and_clear_errors()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world, 0.1f);
        var go = world.CreateObject("boss");
        var skel = go.AddComponent<SkeletonAnimation>();
        skel.Define("Idle", 2f);
        // Set before the first frame, which is when it is taken up; it then plays on track 0 as a
        // loop.
        skel.startingAnimation = "Idle";
        Assert.False(skel.Skeleton.FlipX);
        Assert.Equal(1f, skel.Skeleton.ScaleX);
        skel.Skeleton.FlipX = true;
        Assert.Equal(-1f, skel.Skeleton.ScaleX);
        runner.Frame();
        Assert.Equal("Idle", skel.currentName);
        Assert.True(skel.AnimationState.GetCurrent(0)!.Loop);

        var e = Assert.Throws<ArgumentException>(() => skel.AnimationState.SetAnimation(0, "Open", true));
        // The message must name both the animation asked for and the ones that exist, so that a
        // misspelt name can be put right from the log.
        Assert.Contains("Open", e.Message);
        Assert.Contains("Idle", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => skel.AnimationState.SetAnimation(-1, "Idle", true));
        Assert.Throws<ArgumentOutOfRangeException>(() => skel.AnimationState.AddAnimation(0, "Idle", true, -1f));
        // NaN needs its own check, since comparing it with zero is false either way and a plain
        // test for negative lengths would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => skel.Define("x", float.NaN));

        // shared tables
        var shared = new SkeletonData().Define("walk", 0.8f);
        var other = world.CreateObject("twin").AddComponent<SkeletonAnimation>();
        // The second component defines nothing itself, so the 0.8 s can only come from the shared
        // table.
        other.skeletonData = shared;
        Assert.Equal(0.8f, other.AnimationState.SetAnimation(0, "walk", true).Duration);
    }
}
