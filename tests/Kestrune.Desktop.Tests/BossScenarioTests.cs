using System.Text.Json;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>A boss level played headless by the bot, as a person runs the command: won by beating the boss.</summary>
public class BossScenarioTests
{
    [Fact]
    public void The_storm_level_with_the_autoplayer_is_won_by_beating_the_boss()
    {
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(120), null, "--headless", "--level", "30", "--seed", "1", "--seconds", "240", "--autoplay");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        using var json = JsonDocument.Parse(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
        var root = json.RootElement;
        int Count(string name) => root.GetProperty(name).GetInt32();
        Assert.Equal("won", root.GetProperty("result").GetString());
        Assert.Equal(1, Count("bossesBeaten"));
        // the storm and the imp came; the storm's four hearts of three hits each went
        Assert.Equal(2, Count("bossesSpawned"));
        Assert.True(Count("bossHits") >= 12, root.ToString());
        Assert.True(Count("bulletsFired") >= 1, root.ToString());
        foreach (var field in new[] { "cannonHits", "ballsChangedByBullets", "rocketsLaunched" })
            Assert.True(root.TryGetProperty(field, out _), $"the report has no '{field}'");
        // won before the chains were cleared: balls were still on the board
        Assert.True(root.GetProperty("gameSeconds").GetDouble() < 200, root.ToString());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("exception").ValueKind);
    }
}
