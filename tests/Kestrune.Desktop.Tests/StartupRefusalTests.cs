/*
 * Runs the game as a child process and judges it from outside, by exit code, stderr and the files
 * in its data folder. One test points it at displays that do not answer and expects exit code 3
 * with a single explanatory line. The other keeps a first copy running on a temporary folder,
 * expects a second copy to be turned away with code 4, then stops the first and expects a third to
 * run normally. That order matters, because all three copies share the one folder.
 */
using System.Diagnostics;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>Start-ups that cannot work end at once with one clear line and a non-zero exit.</summary>
public class StartupRefusalTests
{
    [Theory]
    [InlineData(":4242", null, "no X server answers at DISPLAY=:4242")]
    [InlineData(null, "kestrune-no-such-compositor", "no Wayland compositor answers at WAYLAND_DISPLAY=kestrune-no-such-compositor")]
    [InlineData(":4242", "kestrune-no-such-compositor", "no X server answers at DISPLAY=:4242 and no Wayland compositor answers")]
    public void A_display_that_does_not_answer_is_named_and_the_game_exits(string? display, string? wayland, string reason)
    {
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(60), new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = wayland,
        }, "--scene", "1");
        Assert.Equal(3, r.ExitCode);
        // Only lines naming Kestrune are counted, so other stderr output does not matter, but a
        // second line with that name fails the test.
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("Kestrune", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Contains("run it on a desktop, under xvfb-run, or with --headless", line, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_second_copy_on_the_same_data_folder_says_the_game_is_already_running()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var data = Directory.CreateTempSubdirectory("kestrune-twice-");
        try
        {
            var env = new Dictionary<string, string?> { ["KESTRUNE_DATA_DIR"] = data.FullName };
            using var first = DesktopProcess.Start(env, "--scene", "1");
            // Both redirected pipes are drained in the background; a full pipe that nobody reads
            // would block the first copy.
            _ = first.StandardOutput.ReadToEndAsync();
            _ = first.StandardError.ReadToEndAsync();
            var prefs = Path.Combine(data.FullName, "prefs.dat");
            // the first copy is settled on the map (its start-up saves are done) before the second one tries
            Assert.True(DesktopProcess.WaitForLog(data.FullName, "scene 1 'Map' ready", TimeSpan.FromSeconds(90), first), "the first copy never reached the map");
            // The ready line in the log does not prove that prefs.dat exists yet, so this polls
            // for up to 30 seconds and stops early if the process ends.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(prefs) && !first.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.True(File.Exists(prefs), "the first copy never saved");
            Thread.Sleep(300);
            byte[] saved = File.ReadAllBytes(prefs);

            var second = DesktopProcess.Run(TimeSpan.FromSeconds(60), env, "--scene", "1");
            Assert.Equal(4, second.ExitCode);
            Assert.Contains($"Kestrune is already running: another copy uses the data folder {data.FullName}.", second.Stderr, StringComparison.Ordinal);
            Assert.False(first.HasExited);
            // The refused copy must leave the save byte for byte as it was.
            Assert.Equal(saved, File.ReadAllBytes(prefs));

            // The first copy has to be gone before the third starts on the same folder.
            using (var kill = Process.Start("kill", $"-TERM {first.Id}")) kill.WaitForExit();
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(20)));
            // and once the first copy is gone, the game starts again
            var third = DesktopProcess.Run(TimeSpan.FromSeconds(90), env, "--scene", "1", "--screenshot", Path.Combine(data.FullName, "x.png"), "--frames", "5");
            Assert.True(third.ExitCode == 0, third.Stderr);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
