using System.Text.Json;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>The short form of the window soak (docs/reliability.md has the twenty-minute run).</summary>
public class WindowSoakTests
{
    [SkippableFact]
    public void A_short_window_soak_replays_and_reports_memory_and_objects()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(120), null, "--soak", "0.25", "--soak-replay", "2", "--size", "960x540");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var lines = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith('{')).ToList();
        Assert.True(lines.Count >= 2, r.Stdout);
        using var summary = JsonDocument.Parse(lines[^1]);
        var root = summary.RootElement;
        Assert.True(root.GetProperty("replays").GetInt32() >= 3, lines[^1]);
        var start = root.GetProperty("start");
        var end = root.GetProperty("end");
        foreach (var figure in new[] { "managedMb", "workingSetMb", "objects", "components", "textures" })
        {
            Assert.True(start.GetProperty(figure).GetDouble() > 0 || figure == "textures", $"{figure} missing: {lines[^1]}");
            Assert.True(end.TryGetProperty(figure, out _), $"{figure} missing at the end: {lines[^1]}");
        }
        // replays do not pile objects up: every replay builds the same scene again
        Assert.InRange(end.GetProperty("objects").GetInt32(), 1, 2 * Math.Max(start.GetProperty("objects").GetInt32(), 150));
        // nor textures on the card: each replay's board picture is filled into the texture of the one before, not
        // into a new one per replay (one picture seen for the first time after warming up may still need one)
        Assert.InRange(root.GetProperty("texturesMadeAfterWarmUp").GetInt32(), 0, 1);
        Assert.Equal(start.GetProperty("fontAtlases").GetInt32(), end.GetProperty("fontAtlases").GetInt32());
    }
}
