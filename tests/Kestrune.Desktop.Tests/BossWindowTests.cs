using StbImageSharp;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>
/// A boss level in the real window, played by the bot from a fresh data folder with a fixed seed (a screenshot run
/// steps the world once per frame, so each frame is the same moment every time): the announcement, the boss with
/// its heart bar, a bullet on its way and the boss in the rocket's cage.
/// </summary>
public class BossWindowTests
{
    private sealed record Screenshot(ImageResult image, string path);

    private static Screenshot Shot(int frames)
    {
        var png = Path.Combine(Path.GetTempPath(), $"kestrune-boss60-{frames}-{Guid.NewGuid():N}.png");
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(120), null,
            "--level", "60", "--seed", "1", "--autoplay", "--screenshot", png, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "1280x720");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        return new Screenshot(DesktopProcess.LoadPng(png), png);
    }

    private static int Count(Screenshot shot, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = DesktopProcess.Pixel(shot.image, x, y);
                if (match(r, g, b)) n++;
            }
        return n;
    }

    private static bool BannerRed(int r, int g, int b) => r is > 90 and < 200 && g < 45 && b < 55;
    private static bool HeartYellow(int r, int g, int b) => r > 215 && g > 180 && b < 140;
    private static bool Swirl(int r, int g, int b) => r > 150 && b > 200 && g < 160;
    private static bool CageSteel(int r, int g, int b) => r is > 150 and < 215 && g is > 160 and < 225 && b is > 180 and < 235 && b - r is > 8 and < 45;

    [SkippableFact]
    public void A_boss_level_shows_the_announcement_then_the_boss_with_its_hearts_its_bullets_and_the_cage()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);

        // one second in: the banner across the upper middle of the board, no boss yet
        var coming = Shot(60);
        int red = Count(coming, 300, 170, 980, 310, BannerRed);
        Assert.True(red > 30_000, $"no announcement banner ({red} red pixels) in {coming.path}");
        Assert.True(Count(coming, 300, 70, 980, 120, HeartYellow) < 50, $"a heart bar before the boss came, in {coming.path}");

        // five and a half seconds in: the storm and its four-heart bar at the top
        var boss = Shot(330);
        int hearts = Count(boss, 200, 70, 1080, 120, HeartYellow);
        Assert.True(hearts > 600, $"no heart bar ({hearts} yellow pixels) in {boss.path}");
        Assert.True(Count(boss, 200, 70, 1080, 120, BannerRed) < 200, $"the banner is still up in {boss.path}");
        int steelBefore = Count(boss, 200, 100, 1080, 300, CageSteel);

        // its sparks fly at the cannon
        var firing = Shot(500);
        int swirl = Count(firing, 0, 70, 1280, 540, Swirl);
        Assert.True(swirl > 150, $"no bullet in flight ({swirl} violet pixels) in {firing.path}");

        // the second knock-out of the imp sent a rocket: the storm sits in its cage
        var caged = Shot(640);
        int steel = Count(caged, 200, 100, 1080, 300, CageSteel);
        Assert.True(steel > steelBefore + 900, $"no cage on the boss ({steel} steel pixels, {steelBefore} before) in {caged.path}");
        Assert.True(Count(caged, 200, 70, 1080, 120, HeartYellow) > 200, $"the caged boss has lost its heart bar in {caged.path}");
    }
}
