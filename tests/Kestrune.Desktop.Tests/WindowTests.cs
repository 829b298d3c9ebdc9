/*
 * Starts the game as a separate process and judges it from outside, by its exit code, its error
 * text and the picture it saves. The two screenshot tests need a display and are skipped without
 * one; they count pixels within colour ranges, so small drawing differences do not fail them. The
 * last test checks the message and exit code of a start that finds no display.
 */
using Xunit;

namespace Kestrune.Desktop.Tests;

public class WindowTests
{
    [SkippableFact]
    public void Screenshot_of_level_one_shows_the_board()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        // A fresh GUID in the name keeps runs from reading one another's picture.
        var png = Path.Combine(Path.GetTempPath(), $"kestrune-level1-{Guid.NewGuid():N}.png");
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(90), null, "--level", "1", "--screenshot", png, "--frames", "90");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var img = DesktopProcess.LoadPng(png);
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);
        var colours = new HashSet<int>();
        // One pixel in nine is enough here: 427 columns by 240 rows give 102,480 samples. Each
        // colour is packed into one int so that the set counts distinct colours.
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
                // The two ranges cannot overlap, since a hole has red under 35 and a groove red
                // over 40. For example (70, 50, 40) is groove: red is more than 8 above blue and
                // green lies between them.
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
                if (cr > 220 && cg > 210 && cb > 170) light++;
            }
        Assert.True(light > 80, $"the label 'Level: 1' is not visible ({light} light pixels)");
    }

    [SkippableFact]
    public void A_few_seconds_into_level_one_balls_roll_and_the_cannon_is_loaded()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var png = Path.Combine(Path.GetTempPath(), $"kestrune-play-{Guid.NewGuid():N}.png");
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(120), null, "--level", "1", "--screenshot", png, "--frames", "480");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var img = DesktopProcess.LoadPng(png);
        // glossy balls: strongly saturated red, amber and green pixels along the top of the board
        int red = 0, amber = 0, green = 0;
        // Starting at row 60 leaves out the strip that holds the level label and the score, whose
        // gold digits could pass for amber.
        for (int y = 60; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var (cr, cg, cb) = DesktopProcess.Pixel(img, x, y);
                // The branches part on green first: (200, 60, 60) is red, while (200, 150, 40)
                // fails the green limit and counts as amber.
                if (cr > 170 && cg < 90 && cb < 100) red++;
                else if (cr > 180 && cg > 120 && cg < 200 && cb < 80) amber++;
                else if (cg > 120 && cr < 90 && cb < 130 && cg > cr + 50) green++;
            }
        Assert.True(red > 1500 && amber > 1500 && green > 1500, $"balls missing: red {red}, amber {amber}, green {green}");
        // the cannon at the level's cannon place (0, -0.9): its grey stone base, with two balls seated in it (the
        // first-time hint's ring circles the base's rim, so the base is looked at a little inside it)
        var (br, bgc, bb) = DesktopProcess.Pixel(img, 640 + 40, 450 + 20);
        // Grey means that neighbouring channels differ by less than 30, and the floor of 80 on red
        // rules out dark pixels. The sampled point is built from (640, 450): the middle column,
        // and 90 pixels below the middle row, which fits 0.9 units at 100 pixels a unit.
        Assert.True(Math.Abs(br - bgc) < 30 && Math.Abs(bgc - bb) < 30 && br > 80, $"no cannon base at the cannon's place ({br},{bgc},{bb})");
        int saturatedInCannon = 0;
        for (int y = 380; y < 500; y++)
            for (int x = 600; x < 680; x++)
            {
                var (cr, cg, cb) = DesktopProcess.Pixel(img, x, y);
                int max = Math.Max(cr, Math.Max(cg, cb)), min = Math.Min(cr, Math.Min(cg, cb));
                // The gap between the strongest and weakest channel tells balls from stone: (200,
                // 60, 60) gives 140 and counts, (120, 115, 110) gives 10 and does not. The window
                // holds 9,600 pixels, so the limit asks for more than an eighth of them.
                if (max - min > 110) saturatedInCannon++;
            }
        Assert.True(saturatedInCannon > 1200, $"the cannon holds no balls ({saturatedInCannon} coloured pixels)");
        // the score in the top strip (gold digits on the right)
        int gold = 0;
        for (int y = 10; y < 56; y++)
            for (int x = 1000; x < 1180; x++)
            {
                var (cr, cg, cb) = DesktopProcess.Pixel(img, x, y);
                // The ceiling on blue keeps white or pale text from counting as gold.
                if (cr > 220 && cg > 180 && cb < 150) gold++;
            }
        Assert.True(gold > 40, $"the score is not shown ({gold} gold pixels)");
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_sentence()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(60), env, "--frames", "5");
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("display", r.Stderr);
        // Stack trace lines in .NET begin with this text, so its absence shows that the player
        // gets a message and not an exception dump.
        Assert.DoesNotContain("   at ", r.Stderr);
    }
}
