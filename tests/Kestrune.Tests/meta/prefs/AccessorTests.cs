/*
 * Checks the game's preference accessors and two components built on them by calling them on
 * freshly installed preferences. FreshPrefs.Install gives a test its store, and FreshPrefs.Clock
 * is a settable clock, so elapsed time is moved by hand instead of waited for. The accessor tests
 * write through CUtils or Velmora.Utils and then read the raw key through CPlayerPrefs or the
 * store, which pins key names as well as values. The countdown and radio group tests build a small
 * World, attach the component, and look at the label text or the active highlights. Install has to
 * come before any access, because preferences and clock are reached through static members.
 */
using System.Numerics;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Meta.Prefs;

public class AccessorTests
{
    [Fact]
    public void A_fresh_install_reads_the_starting_values()
    {
        var store = FreshPrefs.Install();
        // Boosters that were never written read as 7, so the other booster tests count from 7 and
        // not from zero.
        Assert.All(Enumerable.Range(0, 5), id => Assert.Equal(7, Velmora.Utils.GetBoosterNumber(id)));
        Assert.True(CPlayerPrefs.GetBool("music_enabled", true));
        Assert.True(CPlayerPrefs.GetBool("sound_enabled", true));
        Assert.False(CPlayerPrefs.GetBool("is_guide_Shoot_done", false));
        Assert.Equal(0, Velmora.Utils.GetNumAttempts(1));
        Assert.Equal(0, CUtils.GetNumofEnterScene("Map"));
        Assert.Equal(0, CUtils.GetLeaderboardScore());
        Assert.Equal("1.0", CUtils.GetAndroidVersion());
        Assert.Equal("1.0", CUtils.GetIOSVersion());
        Assert.Equal("1.0", CUtils.GetWindowsPhoneVersion());
        Assert.False(CUtils.IsGameRated());
        Assert.Equal(0.0, Velmora.Utils.GetAskRateTime());
        Assert.Equal(0.0, CUtils.GetActionTime("free_gift"));
        // The reads above must leave the table empty: a default is only returned, and storing it
        // would freeze it for that player.
        Assert.Equal(0, store.Table.Count);
    }

    [Fact]
    public void The_current_time_counts_calendar_seconds_from_1970()
    {
        FreshPrefs.Install();
        // One day plus 1.5 seconds after the start of 1970, so 86400 + 1.5 = 86401.5; the half
        // second shows that fractions are kept.
        FreshPrefs.Clock.LocalNow = new DateTime(1970, 1, 2, 0, 0, 1, 500);
        Assert.Equal(86401.5, CUtils.GetCurrentTime());
        Assert.Equal(86401500.0, CUtils.GetCurrentTimeInMills());
        Assert.Equal(86401.5 / 86400, CUtils.GetCurrentTimeInDays(), 12);
        // Local time is taken as it reads on the calendar, whatever its kind.
        FreshPrefs.Clock.LocalNow = new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Local);
        // Noon on 1 March 2025 gives 1740830400 on any machine, because no time zone offset is
        // applied even to a Local time.
        Assert.Equal(1740830400.0, CUtils.GetCurrentTime());
    }

    [Fact]
    public void An_action_becomes_available_after_whole_seconds_and_its_stamp_is_readable()
    {
        var store = FreshPrefs.Install();
        // With no stamp and false as the last argument, the first query answers no and also writes
        // the current time, which starts the 60 second wait.
        Assert.False(CUtils.IsActionAvailable("a", 60, false));
        Assert.Equal("1740830400", store.GetString("a_time"));
        FreshPrefs.Clock.AdvanceSeconds(59.9);
        Assert.False(CUtils.IsActionAvailable("a", 60, false));
        Assert.Equal(59.9, CUtils.GetActionDeltaTime("a"), 6);
        // 59.9 + 0.1 reaches exactly 60 seconds, so the limit itself already counts as available.
        FreshPrefs.Clock.AdvanceSeconds(0.1);
        Assert.True(CUtils.IsActionAvailable("a", 60, false));
        // The query does not move the stamp.
        Assert.Equal(1740830400.0, CUtils.GetActionTime("a"));
    }

    [Fact]
    public void An_action_available_the_first_time_stays_available_until_stamped()
    {
        var store = FreshPrefs.Install();
        // With true as the last argument a missing stamp means available, and nothing is written;
        // the wait begins only when SetActionTime is called.
        Assert.True(CUtils.IsActionAvailable("b", 60, true));
        Assert.False(store.HasKey("b_time"));
        FreshPrefs.Clock.AdvanceSeconds(5);
        Assert.True(CUtils.IsActionAvailable("b", 60, true));
        CUtils.SetActionTime("b");
        Assert.False(CUtils.IsActionAvailable("b", 60, true));
        // An action without a stamp reports zero elapsed time, not the whole span since 1970.
        Assert.Equal(0.0, CUtils.GetActionDeltaTime("never"));
    }

    [Fact]
    public void Scene_visits_leaderboard_versions_and_rating_are_kept()
    {
        FreshPrefs.Install();
        // The increase returns the new count, and each scene name has its own counter, so "Play"
        // stays at 0.
        Assert.Equal(1, CUtils.IncreaseNumofEnterScene("Map"));
        Assert.Equal(2, CUtils.IncreaseNumofEnterScene("Map"));
        Assert.Equal(2, CUtils.GetNumofEnterScene("Map"));
        Assert.Equal(0, CUtils.GetNumofEnterScene("Play"));
        CUtils.SetNumofEnterScene("Play", 9);
        // Reading the raw key fixes its form, the prefix followed by the scene name; a changed
        // prefix would orphan counts already saved.
        Assert.Equal(9, CPlayerPrefs.GetInt("numof_enter_scene_Play"));
        CUtils.SetLeaderboardScore(120);
        Assert.Equal(120, CPlayerPrefs.GetInt("leaderboard_score"));
        CUtils.SetAndroidVersion("1.0.0");
        CUtils.SetIOSVersion("1.0");
        CUtils.SetWindowsPhoneVersion("1.0.0.0");
        Assert.Equal("1.0.0", CPlayerPrefs.GetString("android_version"));
        Assert.Equal("1.0", CUtils.GetIOSVersion());
        Assert.Equal("1.0.0.0", CUtils.GetWindowsPhoneVersion());
        CUtils.SetRateGame();
        Assert.True(CUtils.IsGameRated());
        Assert.Equal(1, CPlayerPrefs.GetInt("rate_game"));
    }

    [Fact]
    public void Changing_a_booster_count_stores_it_and_tells_listeners_which_booster()
    {
        FreshPrefs.Install();
        var told = new List<int>();
        void Listener(int id) => told.Add(id);
        Velmora.Utils.onBoosterNumberChanged += Listener;
        try
        {
            Velmora.Utils.ChangeBoosterNumber(3, -1);
            Assert.Equal(6, Velmora.Utils.GetBoosterNumber(3));
            Assert.Equal(6, CPlayerPrefs.GetInt("booster_3_number"));
            // 6 - 7 = -1 is stored as it is, so callers must check the balance themselves before
            // spending.
            Velmora.Utils.ChangeBoosterNumber(3, -7);
            Assert.Equal(-1, Velmora.Utils.GetBoosterNumber(3)); // not clamped
            Velmora.Utils.ChangeBoosterNumber(0, 10);
            Assert.Equal(17, Velmora.Utils.GetBoosterNumber(0));
            // Listeners receive the booster's id, not its count or the change, once per call and
            // in call order.
            Assert.Equal(new[] { 3, 3, 0 }, told);
            Velmora.Utils.SetBoosterNumber(1, 2); // setting directly tells nobody
            Assert.Equal(3, told.Count);
        }
        finally
        {
            // The event is static, so a listener left attached would still be called by later
            // tests, even after a failed assertion here.
            Velmora.Utils.onBoosterNumberChanged -= Listener;
        }
        Velmora.Utils.ChangeBoosterNumber(1, 1); // no listener: nothing to tell
        Assert.Equal(3, Velmora.Utils.GetBoosterNumber(1));
    }

    [Fact]
    public void Attempts_and_the_rating_prompt_time()
    {
        var store = FreshPrefs.Install();
        Velmora.Utils.IncreaseNumAttempts(4);
        Velmora.Utils.IncreaseNumAttempts(4);
        Assert.Equal(2, Velmora.Utils.GetNumAttempts(4));
        Assert.Equal(2, CPlayerPrefs.GetInt("num_attempt_level_4"));
        Assert.Equal(0, Velmora.Utils.GetNumAttempts(5));
        FreshPrefs.Clock.AdvanceSeconds(0.25);
        Velmora.Utils.SetAskRateTime();
        // A quarter second has an exact binary form, so both the stored text and the value read
        // back can be compared without a tolerance.
        Assert.Equal("1740830400.25", store.GetString("ask_rate_time"));
        Assert.Equal(1740830400.25, Velmora.Utils.GetAskRateTime());
    }

    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(3661, "01:01:01")]
    [InlineData(90061, "01:01:01")] // a day and an hour: days are not shown
    public void Clock_text_shows_hours_minutes_and_seconds(int seconds, string expected)
        => Assert.Equal(expected, CUtils.FormatClock(seconds));
}

public class ClockTextTests
{
    /// <summary>
    /// The label is added before the clock in the prefab, and the fields are set only after
    /// instantiation, so a test must call ShowClockText itself once Make has returned.
    /// </summary>
    private static (HeadlessRunner runner, ClockText clock, TextLabel label) Make(string action, int duration, bool availableFirstTime)
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world, 0.25f);
        var prefab = new Prefab("clock", w =>
        {
            var o = w.CreateObject("clock");
            o.AddComponent<TextLabel>();
            o.AddComponent<ClockText>();
            return o;
        });
        var go = world.Instantiate(prefab, Vector3.Zero, Quaternion.Identity, null);
        var clock = go.GetComponent<ClockText>()!;
        clock.action = action;
        clock.duration = duration;
        clock.availableFirstTime = availableFirstTime;
        clock.contentWhenComplete = "Free!";
        return (runner, clock, go.GetComponent<TextLabel>()!);
    }

    [Fact]
    public void The_countdown_shows_the_remaining_time_each_second_then_completes_once()
    {
        FreshPrefs.Install();
        var (runner, clock, label) = Make("gift", 3, false);
        int completed = 0;
        clock.onClockComplete += () => completed++;

        // No stamp exists yet, so the full duration of 3 seconds is shown at once, before any
        // frame runs.
        clock.ShowClockText();
        Assert.Equal("00:00:03", label.text);
        Assert.Equal(3, clock.remainingTime);
        runner.Seconds(1f);
        Assert.Equal("00:00:02", label.text);
        runner.Seconds(1f);
        Assert.Equal("00:00:01", label.text);
        Assert.Equal(0, completed);
        runner.Seconds(1f);
        Assert.Equal("Free!", label.text);
        Assert.Equal(1, completed);
        // Running on past the end must not raise the completion event again, or a reward tied to
        // it could be given twice.
        runner.Seconds(3f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_countdown_starts_from_the_time_left_since_the_stamp()
    {
        FreshPrefs.Install();
        CUtils.SetActionTime("gift");
        // 3524.5 of 3600 seconds have passed, leaving 75.5; the started second counts in full, so
        // 76 is shown as 00:01:16.
        FreshPrefs.Clock.AdvanceSeconds(3600 - 75.5);
        var (_, clock, label) = Make("gift", 3600, false);
        clock.ShowClockText();
        Assert.Equal(76, clock.remainingTime);
        Assert.Equal("00:01:16", label.text);

        FreshPrefs.Clock.AdvanceSeconds(60);
        // The refresh works from the clock again instead of subtracting one: 15.5 seconds are
        // left, shown as 16.
        clock.UpdateTimeClockText();
        Assert.Equal("00:00:16", label.text);
    }

    [Fact]
    public void An_available_action_completes_at_once()
    {
        FreshPrefs.Install();
        var (_, clock, label) = Make("video", 600, true);
        bool done = false;
        clock.onClockComplete += () => done = true;
        // Completion is raised inside this call, so a listener has to be attached beforehand to
        // hear it.
        clock.ShowClockText();
        Assert.True(done);
        Assert.Equal("Free!", label.text);
        // A marker text shows that a refresh after completion leaves the label alone.
        label.text = "unchanged";
        clock.UpdateTimeClockText();
        Assert.Equal("unchanged", label.text);
    }
}

public class RadioGroupTests
{
    [Fact]
    public void The_group_shows_the_stored_choice_and_stores_a_new_one_only_on_save()
    {
        FreshPrefs.Install();
        CPlayerPrefs.SetInt("difficulty", 2);
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var highlights = Enumerable.Range(0, 3).Select(i => world.CreateObject("h" + i)).ToList();
        var group = world.CreateObject("group").AddComponent<RadioGroup>();
        group.highlights = highlights;
        group.preferenceKey = "difficulty";
        // The key and highlights are set before this first frame, by the end of which the group
        // has taken over the stored index 2.
        runner.Frame();

        Assert.Equal(2, group.GetSelectedIndex());
        Assert.Equal(new[] { false, false, true }, highlights.Select(h => h.ActiveSelf));
        // A click moves only the highlight and the selection in memory; the stored 2 is replaced
        // when SaveChanged runs.
        group.OnItemClick(0);
        Assert.Equal(new[] { true, false, false }, highlights.Select(h => h.ActiveSelf));
        Assert.Equal(2, CPlayerPrefs.GetInt("difficulty"));
        group.SaveChanged();
        Assert.Equal(0, CPlayerPrefs.GetInt("difficulty"));
    }
}
