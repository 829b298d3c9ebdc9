using System.Diagnostics;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>Logout and shutdown end the game with SIGTERM or SIGHUP: it saves and closes through its own way out.</summary>
public class ShutdownSignalTests
{
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_termination_signal_saves_and_closes_the_game(string signal)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var data = Directory.CreateTempSubdirectory("kestrune-signal-");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(DesktopProcess.DesktopDll);
            psi.ArgumentList.Add("--scene");
            psi.ArgumentList.Add("1");
            psi.Environment["KESTRUNE_DATA_DIR"] = data.FullName;
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            var prefs = Path.Combine(data.FullName, "prefs.dat");
            // the map saves when it starts; take the file away so that only a save on the way out brings it back.
            // Under a loaded machine the store may write the file before the window is up and the signals are
            // listened for: the map being ready in the log is the sign that both are.
            Assert.True(DesktopProcess.WaitForLog(data.FullName, "scene 1 'Map' ready", TimeSpan.FromSeconds(90), p),
                "the map never opened: " + (p.HasExited ? stderr.Result : "still running"));
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(prefs) && !p.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.True(File.Exists(prefs), "the map never saved: " + (p.HasExited ? stderr.Result : "still running"));
            Thread.Sleep(300);
            File.Delete(prefs);
            File.Delete(prefs + ".bak");

            using (var kill = Process.Start("kill", $"-{signal} {p.Id}")) kill.WaitForExit();
            if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
            {
                p.Kill(true);
                Assert.Fail("the game did not close after SIG" + signal);
            }
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
            Assert.True(File.Exists(prefs), "nothing was saved on the way out");
            Assert.Contains($"SIG{signal} received", stderr.Result, StringComparison.Ordinal);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
