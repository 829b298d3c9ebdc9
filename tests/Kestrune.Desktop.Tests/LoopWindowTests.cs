using System.Diagnostics;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>
/// Walks the game's loop in a real window with real clicks: title → play → map → level 1 → pause → map,
/// and takes screenshots (F12) of the title and the map on the way.
/// </summary>
public class LoopWindowTests
{
    private static bool HasXdotool => File.Exists("/usr/bin/xdotool");

    [SkippableFact]
    public void Title_start_map_level_pause_menu_map_with_real_clicks()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(HasXdotool, "xdotool is not installed (.ci/run installs it)");
        var data = Directory.CreateTempSubdirectory("kestrune-loop-");
        var log = Path.Combine(data.FullName, "state", "kestrune.log");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DesktopProcess.DesktopDll);
        psi.Environment["KESTRUNE_DATA_DIR"] = data.FullName;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["HOME"] = data.FullName; // screenshots go to the data folder, not a real Pictures folder
        using var game = Process.Start(psi)!;
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(WaitFor(() => LogHas(log, "scene 0 'Title' ready"), 30), "the title never opened");
            string window = FindWindow();
            Xdo("windowmove", window, "0", "0");
            Thread.Sleep(1500);
            Screenshot(window, log, 1);

            Click(640, 372); // Play
            Assert.True(WaitFor(() => LogHas(log, "scene 1 'Map' ready"), 20), "Play did not open the map");
            Thread.Sleep(2500);
            Screenshot(window, log, 2);

            Click(810, 537); // level 1, the newest open level
            Assert.True(WaitFor(() => LogHas(log, "scene 2 'Play' ready"), 30), "level 1 did not start");
            // the first-time hint opens with the level and takes no click in its first moments
            Thread.Sleep(2000);
            Click(1237, 33); // pause
            Thread.Sleep(1200);
            Screenshot(window, log, 3);
            Click(415, 517); // Map
            Assert.True(WaitFor(() => CountInLog(log, "scene 1 'Map' loading") >= 2, 20), "the pause dialog's Map button did not lead back to the map");
            Assert.False(game.HasExited, "the game quit on its own");
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
        var shots = Directory.GetFiles(Path.Combine(data.FullName, "screenshots"), "*.png");
        Assert.Equal(3, shots.Length);
        foreach (var shot in shots)
        {
            var img = DesktopProcess.LoadPng(shot);
            var colours = new HashSet<int>();
            for (int y = 0; y < img.Height; y += 4)
                for (int x = 0; x < img.Width; x += 4)
                {
                    var (r, g, b) = DesktopProcess.Pixel(img, x, y);
                    colours.Add(r << 16 | g << 8 | b);
                }
            Assert.True(colours.Count > 300, $"{Path.GetFileName(shot)} looks blank");
        }
        // kept for a look when something above failed; a passing run leaves nothing behind
        data.Delete(true);
    }

    private static void Screenshot(string window, string log, int expected)
    {
        // no window manager under Xvfb: give the window the keyboard before the key
        Xdo("windowfocus", window);
        Thread.Sleep(200);
        // press and release in different frames, or the game never sees the key down
        Xdo("keydown", "--window", window, "F12");
        Thread.Sleep(150);
        Xdo("keyup", "--window", window, "F12");
        Assert.True(WaitFor(() => CountInLog(log, "screenshot saved to") >= expected, 10), "F12 saved no screenshot");
    }

    private static void Click(int x, int y)
    {
        Xdo("mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Xdo("mousedown", "1");
        Thread.Sleep(150);
        Xdo("mouseup", "1");
    }

    private static string FindWindow()
    {
        string found = "";
        WaitFor(() =>
        {
            found = Xdo("search", "--name", "Kestrune").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            return found.Length > 0;
        }, 15);
        Assert.False(string.IsNullOrEmpty(found), "no window named Kestrune");
        return found.Trim();
    }

    private static string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output;
    }

    private static bool WaitFor(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    private static string ReadLog(string path) => DesktopProcess.ReadShared(path);

    private static bool LogHas(string path, string text) => ReadLog(path).Contains(text, StringComparison.Ordinal);

    private static int CountInLog(string path, string text)
    {
        var all = ReadLog(path);
        int n = 0;
        for (int i = all.IndexOf(text, StringComparison.Ordinal); i >= 0; i = all.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
