/*
 * Checks tweens and easing curves by creating objects in a World, starting tweens on them through
 * the static Tween methods and stepping that world with a HeadlessRunner. Expected values come
 * from frames times step: after 4 frames of 0.1 s a linear tween of 0.5 s is 80 % done. Starting a
 * tween returns a handle, which the tests use to add a completion, a delay or a turn, to cancel,
 * and to ask whether it still runs. The second class runs one curve in a fresh world and in a
 * world with earlier tweens, and demands equal results.
 */
using System.Numerics;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Platform.Tweens;

public class TweenTests
{
    /// <summary>
    /// World and runner are returned together because frames run on this runner move just the
    /// objects of this world. The default step of 0.1 s keeps the expected numbers round, while the
    /// tests of speed pass 1/60 s.
    /// </summary>
    private static (World world, HeadlessRunner runner) NewWorld(float step = 0.1f)
    {
        var world = new World(1);
        return (world, new HeadlessRunner(world, step));
    }

    [Fact]
    public void A_value_eases_from_the_next_frame_on_and_ends_exactly_at_its_target()
    {
        var (world, runner) = NewWorld();
        var owner = world.CreateObject("owner");
        var seen = new List<float>();
        int completed = 0;
        var h = Tween.Value(owner, 0f, 0.7f, 0.5f, seen.Add, Ease.Linear).OnComplete(() => completed++);
        Assert.True(h.IsRunning);
        // Each frame covers 0.1 of 0.5 s, a fifth of the way to 0.7. The first value seen is
        // therefore 0.14 and not the start value 0, and the fourth is 0.56.
        runner.Frames(4);
        Assert.Equal(4, seen.Count);
        Assert.Equal(0.14f, seen[0], 5);
        Assert.Equal(0.56f, seen[3], 5);
        Assert.Equal(0, completed);
        runner.Frame();
        Assert.Equal(0.7f, seen[^1]); // exactly, not 0.70000005
        Assert.Equal(1, completed);
        Assert.False(h.IsRunning);
        // Further frames must neither call the setter a sixth time nor complete the tween again.
        runner.Frames(3);
        Assert.Equal(5, seen.Count);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The second number is the eased value at half time, for example 0.5 squared = 0.25 for
    /// EaseInQuad and 1 - cos(45°) = 0.2928932 for EaseInSine. EaseOutBack and EaseOutElastic are
    /// above 1 there because they overshoot before they settle.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.EaseInSine, 0.2928932f)]
    [InlineData(Ease.EaseOutSine, 0.7071068f)]
    [InlineData(Ease.EaseInOutSine, 0.5f)]
    [InlineData(Ease.EaseInQuad, 0.25f)]
    [InlineData(Ease.EaseOutQuad, 0.75f)]
    [InlineData(Ease.EaseInOutQuad, 0.5f)]
    [InlineData(Ease.EaseInCubic, 0.125f)]
    [InlineData(Ease.EaseOutCubic, 0.875f)]
    [InlineData(Ease.EaseInOutCubic, 0.5f)]
    [InlineData(Ease.EaseOutBack, 1.0876975f)]
    [InlineData(Ease.EaseOutBounce, 0.765625f)]
    [InlineData(Ease.EaseOutElastic, 1.015625f)]
    public void Easings_start_at_0_end_at_1_and_pass_their_midpoint(Ease ease, float atHalf)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Time outside 0 to 1 is held at the nearer end, and NaN counts as the start, so a bad
        // time cannot yield a bad value.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 3f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 5);
        // continuous: no jumps between close samples
        float prev = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            // Between samples 0.001 apart the value may change by less than 0.05. That leaves room
            // for the steep elastic and bounce curves but catches a break between two pieces of a
            // curve.
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps at {i / 1000f}");
            prev = v;
        }
    }

    /// <summary>
    /// Back, Bounce and Elastic are not listed, since passing the target or going back is part of
    /// their shape.
    /// </summary>
    [Theory]
    [InlineData(Ease.EaseInSine)]
    [InlineData(Ease.EaseOutSine)]
    [InlineData(Ease.EaseInOutSine)]
    [InlineData(Ease.EaseInQuad)]
    [InlineData(Ease.EaseOutQuad)]
    [InlineData(Ease.EaseInOutQuad)]
    [InlineData(Ease.EaseInCubic)]
    [InlineData(Ease.EaseOutCubic)]
    [InlineData(Ease.EaseInOutCubic)]
    public void Plain_easings_never_go_back_or_overshoot(Ease ease)
    {
        float prev = 0f;
        for (int i = 1; i <= 200; i++)
        {
            float v = Easing.Evaluate(ease, i / 200f);
            // The previous value is the lower bound, so one check catches both a step back and a
            // value above 1. Equal neighbours are allowed.
            Assert.InRange(v, prev, 1f);
            prev = v;
        }
    }

    [Fact]
    public void Moves_by_time_and_by_speed_arrive_on_time()
    {
        var (world, runner) = NewWorld(1f / 60f);
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        b.transform.position = new Vector3(1, 1, 0);
        bool arrived = false;
        Tween.MoveTo(a, new Vector3(2, 0, 0), 1f, Ease.Linear);
        // From (1, 1) to (1, 5) is 4 units, which at speed 8 takes 0.5 s, or 30 frames of 1/60 s.
        // At that moment the one-second move of the other object is halfway, at x = 1.
        Tween.MoveToAtSpeed(b, new Vector3(1, 5, 0), 8f, Ease.Linear).OnComplete(() => arrived = true);
        runner.Frames(30); // 0.5 s
        Assert.Equal(1f, a.transform.position.X, 4);
        Assert.True(arrived);
        Assert.Equal(new Vector3(1, 5, 0), b.transform.position);
        runner.Frames(30);
        // No tolerance here: the last frame has to land on the target itself.
        Assert.Equal(new Vector3(2, 0, 0), a.transform.position);
        Assert.False(Tween.IsTweening(a));
    }

    [Fact]
    public void A_delayed_move_starts_from_where_the_object_is_when_the_delay_ends()
    {
        var (world, runner) = NewWorld();
        var go = world.CreateObject("go");
        var h = Tween.MoveTo(go, new Vector3(4, 0, 0), 1f, Ease.Linear).SetDelay(0.5f);
        runner.Frames(3);
        Assert.Equal(Vector3.Zero, go.transform.position);
        Assert.True(h.IsRunning);
        // Moved by hand during the delay. The tween must take its start from here and not from
        // where the object stood when MoveTo was called.
        go.transform.position = new Vector3(2, 0, 0);
        runner.Frames(2); // the delay ends; 0 s of the move done
        Assert.Equal(2f, go.transform.position.X, 4);
        // Half of the one-second move from 2 to 4 gives 3. Had the start been remembered as 0, the
        // object would be at 2.
        runner.Frames(5);
        Assert.Equal(3f, go.transform.position.X, 4);
        // Once the move is under way its delay can no longer be changed.
        Assert.Throws<InvalidOperationException>(() => h.SetDelay(1f));
    }

    /// <summary>
    /// The spacing is uneven on purpose: (0, -1) and (0.2, -1.1) are about 0.22 apart, while their
    /// other neighbours are more than 3 units away. Equal time for each stretch would show up as a
    /// change of speed.
    /// </summary>
    private static List<Vector3> Wiggle() => new()
    {
        new(-5, 0, 0), new(-4.5f, 2, 0), new(-1, 2.2f, 0), new(0, -1, 0), new(0.2f, -1.1f, 0), new(4, 3, 0), new(5, -2, 0),
    };

    [Fact]
    public void A_move_along_a_curve_goes_through_every_point_at_an_even_speed()
    {
        var (world, runner) = NewWorld(1f / 60f);
        var go = world.CreateObject("token");
        var points = Wiggle();
        bool done = false;
        Tween.MovePathAtSpeed(go, points, 3f, Ease.Linear).OnComplete(() => done = true);
        // Holds one position for each frame, the first taken after the first frame, so the jump
        // from the origin to the path is not measured. At speed 3 a frame covers 3 / 60 = 0.05
        // units.
        var trail = new List<Vector3>();
        int frames = 0;
        // The frame limit turns a move that never ends into a failed assertion instead of an
        // endless loop.
        while (!done && frames < 3000)
        {
            runner.Frame();
            trail.Add(go.transform.position);
            frames++;
        }
        Assert.True(done);
        Assert.Equal(points[^1], trail[^1]);
        // no step goes further than speed x frame time (straight steps are shorter than the curve in sharp turns)
        for (int i = 1; i < trail.Count; i++)
            Assert.True(Vector3.Distance(trail[i - 1], trail[i]) <= 3f / 60f * 1.01f, $"step {i}");
        // through every point: the trail comes within one step of each
        foreach (var p in points)
            Assert.True(trail.Min(t => Vector3.Distance(t, p)) <= 3f / 60f, $"misses {p}");
        // the curve is longer than the straight lines between the points
        float polyline = 0f;
        for (int i = 1; i < points.Count; i++) polyline += Vector3.Distance(points[i - 1], points[i]);
        // Frames times 3 / 60 is the distance travelled. A curve that bends between the same
        // points has to be longer than the straight lines.
        Assert.True(frames / 60f * 3f > polyline);
    }

    [Fact]
    public void Speed_along_a_gentle_curve_with_uneven_points_is_even()
    {
        var (world, runner) = NewWorld(1f / 60f);
        var go = world.CreateObject("token");
        var points = new List<Vector3> { new(-5, 0, 0), new(-4.5f, 1, 0), new(-2, 2, 0), new(1, 1, 0), new(2, 0.3f, 0), new(6, -1, 0) };
        var h = Tween.MovePathAtSpeed(go, points, 2.5f, Ease.Linear);
        // The object is created away from the path, so the first frame only brings it there and
        // measuring starts after it.
        runner.Frame();
        var prev = go.transform.position;
        int frames = 1;
        while (h.IsRunning && frames < 2000)
        {
            runner.Frame();
            frames++;
            var p = go.transform.position;
            float step = Vector3.Distance(prev, p);
            // A full step is 2.5 / 60, about 0.0417 units, and may be off by 1 %. The last step is
            // left out because it ends at the final point and can be shorter.
            if (h.IsRunning) Assert.True(step >= 2.5f / 60f * 0.99f && step <= 2.5f / 60f * 1.01f, $"frame {frames}: {step / (2.5f / 60f)}");
            prev = p;
        }
        Assert.False(h.IsRunning);
        Assert.Equal(points[^1], go.transform.position);
    }

    [Fact]
    public void A_move_along_a_curve_by_time_takes_that_time_and_can_turn_with_the_path()
    {
        var (world, runner) = NewWorld(0.1f);
        var go = world.CreateObject("go");
        var up = new List<Vector3> { new(0, 0, 0), new(0, 1, 0), new(0, 2, 0) };
        var h = Tween.MovePath(go, up, 1f, Ease.Linear).OrientToPath(-90f);
        up.Clear(); // the tween keeps its own copy
        // The path is 2 units long and takes 1 s, so five frames of 0.1 s bring the object to y =
        // 1.
        runner.Frames(5);
        Assert.Equal(1f, go.transform.position.Y, 3);
        Assert.Equal(0f, go.transform.position.X, 4);
        Assert.Equal(0f, go.transform.eulerZ, 3); // heading up (90) turned by -90
        runner.Frames(5);
        Assert.False(h.IsRunning);
        Assert.Equal(new Vector3(0, 2, 0), go.transform.position);

        var single = world.CreateObject("single");
        // A path of one point has no length to travel, so the tween puts the object there and ends
        // on the first frame.
        Tween.MovePathAtSpeed(single, new[] { new Vector3(3, 3, 0) }, 1f);
        runner.Frame();
        Assert.Equal(new Vector3(3, 3, 0), single.transform.position);
        Assert.False(Tween.IsTweening(single));
    }

    [Fact]
    public void Scaling_reaches_the_scale()
    {
        var (world, runner) = NewWorld();
        var go = world.CreateObject("go");
        go.transform.localScale = new Vector3(2, 2, 2);
        // The single number applies to all three axes. Two of the four frames take the scale from
        // 2 to 1, and the other two bring it to zero.
        Tween.ScaleTo(go, 0f, 0.4f, Ease.Linear);
        runner.Frames(2);
        Assert.Equal(1f, go.transform.localScale.X, 4);
        runner.Frames(2);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
    }

    [Fact]
    public void Stopping_an_object_ends_all_its_tweens_without_completion_and_cancel_ends_one()
    {
        var (world, runner) = NewWorld();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        var calls = new List<string>();
        var move = Tween.MoveTo(a, new Vector3(5, 0, 0), 1f).OnComplete(() => calls.Add("a-move"));
        Tween.Value(a, 0, 1, 1f, _ => { }).OnComplete(() => calls.Add("a-value"));
        var bMove = Tween.MoveTo(b, new Vector3(5, 0, 0), 1f).OnComplete(() => calls.Add("b-move"));
        var bValue = Tween.Value(b, 0, 1, 1f, _ => { }).OnComplete(() => calls.Add("b-value"));
        runner.Frames(3);
        var stoppedAt = a.transform.position;
        // Stop returns how many tweens it ended, here the move and the value of a.
        Assert.Equal(2, Tween.Stop(a));
        Assert.False(move.IsRunning);
        Assert.False(Tween.IsTweening(a));
        bMove.Cancel();
        // With the 3 frames before, this makes 1.3 s, past the end of each one-second tween. A
        // completion that was wrongly kept would have been called by now.
        runner.Frames(10);
        Assert.Equal(stoppedAt, a.transform.position);
        Assert.Equal(new[] { "b-value" }, calls);
        Assert.False(bValue.IsRunning);
        // Stopped, cancelled and completed tweens must all have left the world's count.
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_silently_and_those_of_an_inactive_one_wait()
    {
        var (world, runner) = NewWorld();
        var gone = world.CreateObject("gone");
        var paused = world.CreateObject("paused");
        int goneSteps = 0;
        bool goneDone = false;
        Tween.Value(gone, 0, 1, 1f, _ => goneSteps++).OnComplete(() => goneDone = true);
        var h = Tween.MoveTo(paused, new Vector3(1, 0, 0), 0.5f, Ease.Linear);
        runner.Frames(2);
        // Both objects have had two frames by now: two steps counted for the one destroyed here,
        // and 0.2 of 0.5 s for the other, which leaves it at x = 0.4.
        GameObject.Destroy(gone);
        paused.SetActive(false);
        runner.Frames(10);
        Assert.Equal(2, goneSteps);
        Assert.False(goneDone);
        Assert.Empty(world.Exceptions);
        Assert.True(h.IsRunning);
        Assert.Equal(0.4f, paused.transform.position.X, 4);
        paused.SetActive(true);
        // The ten frames while inactive did not use up any of the tween's time, so the remaining
        // 0.3 s takes exactly three frames.
        runner.Frames(3);
        Assert.False(h.IsRunning);
        Assert.Equal(1f, paused.transform.position.X);
    }

    [Fact]
    public void Real_time_tweens_run_while_the_game_is_paused()
    {
        var (world, runner) = NewWorld();
        var dialog = world.CreateObject("dialog");
        var board = world.CreateObject("board");
        // At scale 0 frames still run but game time stands still, so just the tween set to
        // unscaled time moves on.
        world.timeScale = 0f;
        float shown = 0f, moved = 0f;
        Tween.Value(dialog, 0f, 1f, 0.3f, v => shown = v, Ease.Linear).SetUnscaledTime();
        Tween.Value(board, 0f, 1f, 0.3f, v => moved = v, Ease.Linear);
        runner.Frames(3);
        Assert.Equal(1f, shown);
        Assert.Equal(0f, moved);
        world.timeScale = 1f;
        // Three frames are enough and also needed, because the paused frames counted for nothing.
        runner.Frames(3);
        Assert.Equal(1f, moved);
    }

    [Fact]
    public void A_completion_may_start_the_next_tween_and_old_handles_do_not_touch_reused_tweens()
    {
        var (world, runner) = NewWorld();
        var go = world.CreateObject("go");
        var log = new List<string>();
        TweenHandle second = default;
        // 0.2 s is two frames. The second tween is created inside the completion on frame 2 and
        // takes its first step on frame 3, not in the frame that created it.
        var first = Tween.Value(go, 0, 1, 0.2f, _ => log.Add($"first@{world.frameCount}"), Ease.Linear)
            .OnComplete(() => second = Tween.Value(go, 0, 1, 0.2f, _ => log.Add($"second@{world.frameCount}"), Ease.Linear));
        runner.Frames(2);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        runner.Frame(); // the finished first tween is reused by now; its stale handle must not cancel anything
        first.Cancel();
        first.OnComplete(() => log.Add("stale"));
        // The second tween finishes on frame 4, so "stale" would appear in the log if the old
        // handle had been able to add its completion to it.
        runner.Frames(3);
        Assert.Equal(new[] { "first@1", "first@2", "second@3", "second@4" }, log);
        // A handle that was never given a tween reports that it is not running, and cancelling it
        // does nothing.
        Assert.False(default(TweenHandle).IsRunning);
        default(TweenHandle).Cancel();
    }

    [Fact]
    public void A_failing_step_stops_only_its_tween()
    {
        var (world, runner) = NewWorld();
        var go = world.CreateObject("go");
        float other = 0f;
        Action<string, string> sink = (_, _) => { };
        // Sinks belong to the static Log, so this one is removed in the finally block. Otherwise
        // it would stay on for the tests that follow.
        Log.AddSink(sink);
        try
        {
            Tween.Value(go, 0, 1, 0.3f, _ => throw new InvalidOperationException("bad step"));
            Tween.Value(go, 0, 1, 0.3f, v => other = v);
            runner.Frames(5);
        }
        finally { Log.RemoveSink(sink); }
        // Five frames ran but just one exception was recorded, so the tween was ended at its first
        // failure, while the other one went on to its target.
        Assert.Single(world.Exceptions);
        Assert.Equal(1f, other);
    }

    [Fact]
    public void Wrong_arguments_are_refused_with_clear_errors()
    {
        // The runner is not needed, because the errors have to come from the calls themselves,
        // before a frame is run.
        var (world, _) = NewWorld();
        var go = world.CreateObject("go");
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Value(go, 0, 1, -1f, _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.MoveTo(go, Vector3.One, float.NaN));
        // A speed of zero gives no finite duration for the distance.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.MoveToAtSpeed(go, Vector3.One, 0f));
        Assert.Throws<ArgumentException>(() => Tween.MovePath(go, Array.Empty<Vector3>(), 1f));
        // MoveTo has no path to turn along, so the handle refuses this option.
        Assert.Throws<InvalidOperationException>(() => Tween.MoveTo(go, Vector3.One, 1f).OrientToPath());
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.ScaleTo(go, 1f, 1f).SetDelay(-2f));
        // The cast makes a value that Ease does not define.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.ScaleTo(go, 1f, 1f, (Ease)99));
    }
}

/// <summary>
/// Finished tweens are used again for later ones, so points, turning or handlers of an earlier use
/// could show up in a new tween. These tests would see that as a difference from a run in a fresh
/// world.
/// </summary>
public class TweenReuseTests
{
    /// <summary>
    /// Six points against the three in Short, so that a reused tween has had both longer and
    /// shorter paths before.
    /// </summary>
    private static readonly Vector3[] Long =
        { new(0, 0, 0), new(2, 3, 0), new(5, -1, 0), new(8, 4, 0), new(11, 0, 0), new(14, 2, 0) };
    private static readonly Vector3[] Short = { new(0, 0, 0), new(0.5f, 0.5f, 0), new(1, 0, 0) };

    /// <summary>Where an object is on each frame of a curve at speed, and whether its ending was told.</summary>
    private static (List<Vector3> seen, bool completed) Follow(World world, HeadlessRunner runner, Vector3[] points, bool orient)
    {
        var o = world.CreateObject("mover");
        bool completed = false;
        var h = Tween.MovePathAtSpeed(o, points, 6f, Ease.Linear).OnComplete(() => completed = true);
        if (orient) h.OrientToPath();
        var seen = new List<Vector3>();
        // The limit stops a tween that never ends. The completed flag then tells a real ending
        // from a loop that ran out.
        for (int i = 0; i < 2000 && h.IsRunning; i++)
        {
            runner.Frame();
            // The points all have z = 0, so Z is free to carry the turn. One list then compares
            // position and rotation together.
            seen.Add(o.transform.position + new Vector3(0, 0, o.transform.eulerZ));
        }
        return (seen, completed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_curve_on_a_tween_used_before_for_other_moves_runs_exactly_as_on_a_new_one(bool orient)
    {
        var fresh = new World(1);
        var expected = Follow(fresh, new HeadlessRunner(fresh, 1f / 60f), Long, orient);

        var used = new World(1);
        var runner = new HeadlessRunner(used, 1f / 60f);
        // the tweens left behind: a value with handlers, a short curve turned along its way, a move, a long curve
        var other = used.CreateObject("other");
        int stale = 0;
        // Counts 1 for each step and 100 for the completion, so a late call of either handler
        // changes the number. At 1/60 s it is over after about three frames, during the curve that
        // follows.
        Tween.Value(other, 0f, 1f, 0.05f, _ => stale++).OnComplete(() => stale += 100);
        Follow(used, runner, Short, orient: true);
        Tween.MoveTo(other, new Vector3(3, 3, 0), 0.05f);
        Follow(used, runner, Long.Reverse().ToArray(), orient: false);
        runner.Frames(5);
        // Read after the earlier tweens have ended, so any later change can only come from an old
        // handler.
        int staleBefore = stale;
        var again = Follow(used, runner, Long, orient);
        // Compared without tolerance: even a small remainder of an earlier path would make the
        // lists differ.
        Assert.Equal(expected.seen, again.seen);
        Assert.True(again.completed);
        Assert.Equal(staleBefore, stale); // no handler of an earlier tween runs again
    }
}
