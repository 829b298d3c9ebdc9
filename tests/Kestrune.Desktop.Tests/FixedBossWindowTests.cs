using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>Each fixed boss shows in the window in its own level, in its own colours, with its heart bar when it has one.</summary>
public class FixedBossWindowTests
{
    [SkippableTheory]
    [InlineData(80, 0x4FD0C0, false, 300)]
    [InlineData(90, 0xE8B93A, false, 300)]
    [InlineData(100, 0xD2452B, true, 800)]
    [InlineData(110, 0x7CC6F0, true, 800)]
    [InlineData(120, 0x4A2430, true, 800)]
    [InlineData(130, 0x9C6A3A, true, 800)]
    [InlineData(140, 0xA8B0C0, true, 300)]
    [InlineData(150, 0x8A4FC8, true, 800)]
    public void The_boss_of_the_level_is_on_the_board(int level, int colour, bool hearts, int minPixels)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var png = Path.Combine(Path.GetTempPath(), $"kestrune-boss{level}-{Guid.NewGuid():N}.png");
        // the announced bosses arrive 4.3 s (258 frames) into the level and have settled by 7 s (420 frames, one
        // 1/60 s step each); the autoplayer closes the first-time hints
        // that would cover the top of the board
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(90), null, "--level", $"{level}", "--autoplay", "--screenshot", png, "--frames", "420");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var img = DesktopProcess.LoadPng(png);
        int cr = colour >> 16 & 0xFF, cg = colour >> 8 & 0xFF, cb = colour & 0xFF;
        int body = 0, heart = 0;
        // the bosses keep to the band above the track's middle
        for (int y = 60; y < 330; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var (pr, pg, pb) = DesktopProcess.Pixel(img, x, y);
                if (LooksLike(pr, pg, pb, cr, cg, cb)) body++;
                // the cream frames of the heart slots
                if (y < 140 && Math.Abs(pr - 0xF6) + Math.Abs(pg - 0xE7) + Math.Abs(pb - 0xC8) < 40) heart++;
            }
        Assert.True(body > minPixels, $"level {level}: only {body} pixels of the boss's colour #{colour:X6} ({png})");
        if (hearts) Assert.True(heart > 150, $"level {level}: the heart bar is missing ({heart} pixels, {png})");
        File.Delete(png);
    }

    /// <summary>
    /// The boss's colour, also while it flashes red after a hit (green and blue scaled down together, red kept).
    /// </summary>
    private static bool LooksLike(int pr, int pg, int pb, int cr, int cg, int cb)
    {
        if (Math.Abs(pr - cr) + Math.Abs(pg - cg) + Math.Abs(pb - cb) < 60) return true;
        if (Math.Abs(pr - cr) > 35 || cg == 0) return false;
        float k = pg / (float)cg;
        return k is >= 0.25f and <= 1.1f && Math.Abs(pb - cb * k) < 25;
    }
}
