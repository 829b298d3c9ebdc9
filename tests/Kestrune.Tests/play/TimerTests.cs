/*
 * Checks when Timer runs its scheduled tasks, and how JobWorker turns ruby credits into a
 * leaderboard score. The timer tests build a small world with one owner component, schedule
 * against that owner and step frames by hand, comparing frame counts or world time. The ruby test
 * works through stored preferences instead, so it installs fresh ones first.
 */
using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;
using Xunit;
using Timer = Kestrune.Play.Timer;

namespace Kestrune.Tests.Play;

public class TimerTests
{
    private sealed class Owner : Component { }

    /// <summary>
    /// One frame is run before returning, so the tests schedule into a world that is already under
    /// way.
    /// </summary>
    private static (World world, HeadlessRunner runner, Owner owner) Scene()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var owner = world.CreateObject("owner").AddComponent<Owner>();
        runner.Frame();
        return (world, runner, owner);
    }

    [Fact]
    public void A_zero_delay_runs_in_the_next_frame_not_inside_the_call()
    {
        var (world, runner, owner) = Scene();
        long ranAt = -1;
        Timer.Schedule(owner, 0f, () => ranAt = world.frameCount);
        long called = world.frameCount;
        Assert.Equal(-1, ranAt);
        runner.Frame();
        Assert.Equal(called + 1, ranAt);
    }

    [Fact]
    public void A_delay_runs_in_the_first_frame_at_or_after_its_end()
    {
        var (world, runner, owner) = Scene();
        double start = world.timeAsDouble;
        double ranAt = -1;
        Timer.Schedule(owner, 0.5f, () => ranAt = world.timeAsDouble);
        // 0.45 s stops short of the 0.5 s delay; the next 0.2 s brings the total to about 0.65 s
        // and must cross it.
        runner.Seconds(0.45f);
        Assert.Equal(-1, ranAt);
        runner.Seconds(0.2f);
        // The small tolerance absorbs rounding in the summed frame times; the upper bound allows
        // less than one step of lateness.
        Assert.True(ranAt - start >= 0.5 - 1e-6, $"ran after {ranAt - start}");
        Assert.True(ranAt - start < 0.5 + runner.StepSeconds, $"ran after {ranAt - start}");
    }

    [Fact]
    public void Nothing_runs_once_the_owner_is_gone()
    {
        var (_, runner, owner) = Scene();
        bool ran = false;
        Timer.Schedule(owner, 0.2f, () => ran = true);
        Component.Destroy(owner.gameObject);
        runner.Seconds(1f);
        Assert.False(ran);
    }

    [Fact]
    public void The_same_task_scheduled_three_times_runs_three_times_in_order()
    {
        var (_, runner, owner) = Scene();
        var log = new List<int>();
        int n = 0;
        // Each run logs the next n, so three runs give 1, 2, 3; merging equal delegates into one
        // entry would leave the list short.
        Timer.Task task = () => log.Add(++n);
        Timer.Schedule(owner, 0.1f, task);
        Timer.Schedule(owner, 0.1f, task);
        Timer.Schedule(owner, 0f, task);
        runner.Seconds(0.5f);
        Assert.Equal(new[] { 1, 2, 3 }, log);
    }

    [Fact]
    public void A_task_may_schedule_again()
    {
        var (world, runner, owner) = Scene();
        var frames = new List<long>();
        Timer.Schedule(owner, 0f, () =>
        {
            frames.Add(world.frameCount);
            Timer.Schedule(owner, 0f, () => frames.Add(world.frameCount));
        });
        // The outer task takes the first frame and the inner one the second; the third would
        // expose an extra run.
        runner.Frames(3);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Fact]
    public void Ruby_credits_add_up_on_the_leaderboard_score()
    {
        FreshPrefs.Install();
        var (_, runner, _) = Scene();
        var worker = new GameObject("jobs").AddComponent<JobWorker>();
        Assert.Same(worker, JobWorker.instance);
        runner.Frame();
        CurrencyController.CreditBalance(25);
        Assert.Equal(25, CPlayerPrefs.GetInt(JobWorker.LEADERBOARD_SCORE));
        // Overwriting the stored score shows that a credit adds to what is stored: 100 + 25 = 125.
        CPlayerPrefs.SetInt(JobWorker.LEADERBOARD_SCORE, 100);
        CurrencyController.CreditBalance(25);
        Assert.Equal(125, CPlayerPrefs.GetInt(JobWorker.LEADERBOARD_SCORE));
        // a debit is no increase
        CurrencyController.DebitBalance(5);
        Assert.Equal(125, CPlayerPrefs.GetInt(JobWorker.LEADERBOARD_SCORE));
        Component.Destroy(worker.gameObject);
        runner.Frame();
        // With the worker destroyed, this credit must go uncounted, or the score would read 126.
        CurrencyController.CreditBalance(1);
        Assert.Equal(125, CPlayerPrefs.GetInt(JobWorker.LEADERBOARD_SCORE));
    }
}
