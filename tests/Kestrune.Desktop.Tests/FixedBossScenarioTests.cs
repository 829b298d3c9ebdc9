/*
 * Plays boss levels headless in a child process and judges them by the JSON report, which is the
 * last non-empty line of standard output. Each theory reads the boss's own tally under fixedBosses
 * and the totals of the whole run. The first covers levels that end when the boss is beaten, the
 * second levels whose boss is still unbeaten when the level is won. The least counts go with the
 * fixed seed of each row, so a changed seed can need other numbers.
 */
using System.Text.Json;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>Each boss level with hearts, played headless by the autoplayer with a fixed seed, is won by beating its boss.</summary>
public class FixedBossScenarioTests
{
    [Theory]
    [InlineData(100, 1, "Boss4")]
    [InlineData(110, 1, "Boss6")]
    [InlineData(120, 2, "Boss7")]
    [InlineData(130, 1, "Boss1plus")]
    [InlineData(140, 1, "Boss10")]
    [InlineData(150, 1, "Boss2")]
    public void The_autoplayer_beats_the_boss_and_wins_the_level(int level, int seed, string boss)
    {
        // The 120 s limit the process in real time; the 240 is passed to the game as its own
        // --seconds.
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(120), null, "--headless", "--level", $"{level}", "--seed", $"{seed}", "--seconds", "240", "--autoplay");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        using var json = JsonDocument.Parse(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
        var root = json.RootElement;
        Assert.Equal(JsonValueKind.Null, root.GetProperty("exception").ValueKind);
        Assert.Equal("won", root.GetProperty("result").GetString());
        // GetProperty throws when the name is missing, so a boss that was never tallied fails
        // here.
        var tally = root.GetProperty("fixedBosses").GetProperty(boss);
        Assert.Equal(1, tally.GetProperty("appeared").GetInt32());
        Assert.Equal(1, tally.GetProperty("beaten").GetInt32());
        Assert.True(tally.GetProperty("hits").GetInt32() >= 9, $"{boss} was hit only {tally.GetProperty("hits").GetInt32()} times");
        Assert.True(tally.GetProperty("shots").GetInt32() >= 1, $"{boss} never fired");
        Assert.Equal(5, root.GetProperty("bossRewards").GetInt32());
        // Counted over the whole level, so a second beaten boss would fail even though the named
        // boss's tally is right.
        Assert.Equal(1, root.GetProperty("bossesBeaten").GetInt32());
        // won by the boss, not by clearing the track: the level ended well before its waves could all be played
        Assert.True(root.GetProperty("gameSeconds").GetDouble() < 120, $"the level took {root.GetProperty("gameSeconds").GetDouble()} s");
        // The missiles entry is read only for the level 150 row; the other rows do not need it in
        // their tally.
        if (boss == "Boss2") Assert.True(tally.GetProperty("missiles").GetInt32() >= 9);
    }

    [Theory]
    [InlineData(80, 3, "Boss1")]
    [InlineData(90, 2, "Boss3")]
    public void The_turrets_fire_all_through_their_level_which_is_won_by_clearing_the_track(int level, int seed, string boss)
    {
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(120), null, "--headless", "--level", $"{level}", "--seed", $"{seed}", "--seconds", "300", "--autoplay");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        using var json = JsonDocument.Parse(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
        var root = json.RootElement;
        Assert.Equal(JsonValueKind.Null, root.GetProperty("exception").ValueKind);
        var tally = root.GetProperty("fixedBosses").GetProperty(boss);
        Assert.Equal(1, tally.GetProperty("appeared").GetInt32());
        Assert.True(tally.GetProperty("shots").GetInt32() >= 2, $"{boss} fired {tally.GetProperty("shots").GetInt32()} times");
        // No boss beaten here and no reward below, together with a won result, leave the track as
        // the way the level was won.
        Assert.Equal(0, tally.GetProperty("beaten").GetInt32());
        Assert.Equal("won", root.GetProperty("result").GetString());
        Assert.Equal(0, root.GetProperty("bossRewards").GetInt32());
    }
}
