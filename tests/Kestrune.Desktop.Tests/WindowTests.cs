using Xunit;

namespace Kestrune.Desktop.Tests;

public class WindowTests
{
    [SkippableFact]
    public void Screenshot_of_level_one_shows_the_board()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var png = Path.Combine(Path.GetTempPath(), $"kestrune-level1-{Guid.NewGuid():N}.png");
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(90), null, "--screenshot", png, "--frames", "90");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var img = DesktopProcess.LoadPng(png);
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);
        var colours = new HashSet<int>();
        for (int y = 0; y < img.Height; y += 3)
            for (int x = 0; x < img.Width; x += 3)
            {
                var (cr, cg, cb) = DesktopProcess.Pixel(img, x, y);
                colours.Add(cr << 16 | cg << 8 | cb);
            }
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the frame looks blank");
        // the groove (warm dark brown) and the hole (near black) are on the board
        int groove = 0, hole = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var (cr, cg, cb) = DesktopProcess.Pixel(img, x, y);
                if (cr < 35 && cg < 35 && cb < 45) hole++;
                else if (cr is > 40 and < 110 && cr > cb + 8 && cg < cr && cg > cb) groove++;
            }
        Assert.True(groove > 40_000, $"the path groove is missing ({groove} pixels)");
        Assert.True(hole > 2_000, $"the hole is missing ({hole} pixels)");
        // the level label in the top-left corner is light text on the darker backdrop
        int light = 0;
        for (int y = 20; y < 60; y++)
            for (int x = 15; x < 150; x++)
            {
                var (cr, cg, cb) = DesktopProcess.Pixel(img, x, y);
                if (cr > 220 && cg > 220 && cb > 220) light++;
            }
        Assert.True(light > 80, $"the label 'Level: 1' is not visible ({light} light pixels)");
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_sentence()
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(60), env, "--frames", "5");
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("display", r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }
}
