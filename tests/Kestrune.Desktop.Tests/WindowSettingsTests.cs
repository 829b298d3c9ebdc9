using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>The window's own settings: read before the first scene is built (on a worker), written when it closes.</summary>
public class WindowSettingsTests
{
    [SkippableFact]
    public void The_window_opens_again_at_the_size_it_was_left_at_and_a_screenshot_run_leaves_it_alone()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var data = Directory.CreateTempSubdirectory("kestrune-window-").FullName;
        try
        {
            var env = new Dictionary<string, string?> { ["KESTRUNE_DATA_DIR"] = data };
            // a run that draws some frames and closes remembers its window (a screenshot run would not)
            var first = DesktopProcess.Run(TimeSpan.FromSeconds(90), env, "--scene", "0", "--size", "900x620", "--frames", "30");
            Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Stderr}");
            Assert.Contains("window 900 x 620", DesktopProcess.ReadLog(data));

            // a screenshot run opens as asked and writes nothing of its window
            var shot = Path.Combine(data, "shot.png");
            var screenshot = DesktopProcess.Run(TimeSpan.FromSeconds(90), env, "--scene", "0", "--size", "1000x700", "--screenshot", shot, "--frames", "3");
            Assert.True(screenshot.ExitCode == 0, $"exit {screenshot.ExitCode}: {screenshot.Stderr}");
            Assert.Contains("window 1000 x 700", DesktopProcess.ReadLog(data));

            var again = DesktopProcess.Run(TimeSpan.FromSeconds(90), env, "--scene", "0", "--frames", "30");
            Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.Stderr}");
            var log = DesktopProcess.ReadLog(data);
            Assert.Contains("window 900 x 620", log);
            Assert.Contains("scene 0 'Title' ready", log);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
