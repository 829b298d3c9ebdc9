using StbImageSharp;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>
/// A boss level in the real window, played by the bot from a fresh data folder: a series of screenshots (stepped once
/// per frame, so the same frames every run) shows the announcement, the boss with its heart bar, a bullet on its way and
/// the boss in the rocket's cage.
/// </summary>
public class BossWindowTests
{
    private const int Every = 30, Frames = 1200;

    private static bool BannerRed(int r, int g, int b) => r is > 90 and < 200 && g < 45 && b < 55;
    private static bool HeartYellow(int r, int g, int b) => r > 215 && g > 180 && b < 140;
    private static bool Swirl(int r, int g, int b) => r > 150 && b > 200 && g < 160;
    private static bool CageSteel(int r, int g, int b) => r is > 150 and < 215 && g is > 160 and < 225 && b is > 180 and < 235 && b - r is > 8 and < 45;

    private static int Count(ImageResult img, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = DesktopProcess.Pixel(img, x, y);
                if (match(r, g, b)) n++;
            }
        return n;
    }

    [SkippableFact]
    public void A_boss_level_shows_the_announcement_then_the_boss_with_its_hearts_its_bullets_and_the_cage()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var dir = Directory.CreateTempSubdirectory("kestrune-boss60-").FullName;
        var png = Path.Combine(dir, "shot.png");
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(180), null, "--level", "60", "--seed", "1", "--autoplay", "--screenshot", png,
            "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--shots-every", Every.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--size", "1280x720", "--step-per-frame");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        string At(int frame) => Path.Combine(dir, $"shot-{frame:D5}.png");
        var frames = Enumerable.Range(1, Frames / Every - 1).Select(i => i * Every).ToList();
        Assert.All(frames, f => Assert.True(File.Exists(At(f)), $"no screenshot of frame {f}"));

        // one second in: the banner across the upper middle of the board, no heart bar yet
        var coming = DesktopProcess.LoadPng(At(60));
        int red = Count(coming, 300, 170, 980, 310, BannerRed);
        Assert.True(red > 30_000, $"no announcement banner ({red} red pixels) in {At(60)}");
        Assert.True(Count(coming, 200, 70, 1080, 120, HeartYellow) < 50, $"a heart bar before the boss came, in {At(60)}");

        // the boss came at 4.3 s: from then on its heart bar is at the top until it is beaten
        var boss = DesktopProcess.LoadPng(At(300));
        int hearts = Count(boss, 200, 70, 1080, 120, HeartYellow);
        Assert.True(hearts > 600, $"no heart bar ({hearts} yellow pixels) in {At(300)}");
        Assert.True(Count(boss, 300, 170, 980, 310, BannerRed) < 2_000, $"the banner is still up in {At(300)}");

        // its sparks fly at the cannon, and the rocket's cage closes on it while it still has hearts
        int? bullet = null, cage = null;
        int steelWithout = Count(boss, 200, 100, 1080, 300, CageSteel);
        foreach (int f in frames.Where(f => f > 300))
        {
            var img = DesktopProcess.LoadPng(At(f));
            bool alive = Count(img, 200, 70, 1080, 120, HeartYellow) > 200;
            if (bullet == null && Count(img, 0, 130, 1280, 540, Swirl) > 150) bullet = f;
            if (cage == null && alive && Count(img, 200, 100, 1080, 300, CageSteel) > steelWithout + 900) cage = f;
            if (bullet != null && cage != null) break;
        }
        Assert.True(bullet != null, $"no bullet in flight in any frame of {dir}");
        Assert.True(cage != null, $"no caged boss in any frame of {dir}");
        // the cage is not there from the start: the frame before the first caged one shows the boss free
        var before = DesktopProcess.LoadPng(At(cage!.Value - Every));
        Assert.True(Count(before, 200, 100, 1080, 300, CageSteel) <= steelWithout + 900, $"the cage was there before frame {cage} in {dir}");
    }
}
