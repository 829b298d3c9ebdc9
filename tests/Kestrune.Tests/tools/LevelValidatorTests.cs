using System.Diagnostics;
using Kestrune.LevelValidator;
using Xunit;

namespace Kestrune.Tests.Tools;

/// <summary>The level validator: its figures, and one play through the command it starts for each play.</summary>
public class LevelValidatorTests
{
    private static PlayResult R(int level, int seed, string result, int score, int bought = 0, double t = 60, int target = 10000,
        float speed = 0.5f, int bossHits = 0, int bossShots = 0) =>
        new(level, seed, result, 0, score, target, t, 0, bought > 0 ? 1 : 0, bought, 50, 0, result == "error" ? "broken" : null,
            speed, bossHits, bossShots);

    [Fact]
    public void A_win_counts_only_without_a_bought_second_chance_and_medians_take_the_middle()
    {
        var figs = Report.Figures(new[]
        {
            R(3, 1, "won", 9000, t: 50), R(3, 2, "won", 12000, bought: 1, t: 90), R(3, 3, "lost", 2000),
            R(3, 4, "won", 11000, t: 70), R(3, 5, "error", 0),
        });
        var f = Assert.Single(figs);
        Assert.Equal(2, f.cleanWins);
        Assert.Equal(3, f.wins);
        Assert.Equal(0.4, f.winRate, 3);
        Assert.Equal(9000, f.medianScore);
        Assert.Equal(70, f.medianWinSeconds);
        Assert.Equal(1, f.offersTaken);
        Assert.Equal(1, f.errors);
        Assert.Equal(new[] { 3000.0, 6000.0, 10000.0 }, new[] { f.Mark(0), f.Mark(1), f.Mark(2) });
        Assert.Equal(2.5, Report.Median(new double[] { 4, 1, 2, 3 }));
    }

    [Fact]
    public void The_report_and_the_plot_are_written()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrune-validation-" + Guid.NewGuid().ToString("N"));
        try
        {
            var plays = new List<PlayResult>();
            for (int level = 1; level <= 25; level++)
                for (int seed = 1; seed <= 2; seed++)
                    plays.Add(R(level, seed, level % 7 == 0 ? "lost" : "won", 8000 + level * 100, speed: 0.4f + level * 0.01f,
                        bossHits: level == 10 ? 6 : 0, bossShots: level == 10 ? 9 + seed : 0));
            string headline = Report.Write(plays, Enumerable.Range(1, 25).ToList(), 2, dir, TimeSpan.FromSeconds(3), 300f);
            Assert.Contains("25 levels, 50 plays", headline, StringComparison.Ordinal);
            var md = File.ReadAllText(Path.Combine(dir, "report.md"));
            Assert.Contains("up to 300 s of game time", md, StringComparison.Ordinal);
            Assert.Contains("| 7 | 0.47 | 0/2 | 0 % |", md, StringComparison.Ordinal);
            Assert.Contains("| 6 / 10.5 |", md, StringComparison.Ordinal);
            // chapter 1 is levels 1-20 (speeds 0.41 to 0.60, levels 7 and 14 lost), chapter 2 the five after
            Assert.Contains("| 1 | 20 | 0.505 | 0.41 / 0.60 | 90 % | 0 % |", md, StringComparison.Ordinal);
            Assert.Contains("| 2 | 5 | 0.630 | 0.61 / 0.65 | 80 % | 0 % |", md, StringComparison.Ordinal);
            Assert.Contains("Levels with no file yet: 26,", md, StringComparison.Ordinal);
            var png = File.ReadAllBytes(Path.Combine(dir, "winrate.png"));
            Assert.True(png.Length > 5000);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(26, "won")]      // the sliding cannon: the bot slides under its target and shoots straight up
    [InlineData(9999, "error")]  // no such level: the play says so instead of crashing
    public void One_play_reports_how_the_level_went(int level, string expected)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Kestrune.LevelValidator.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "one", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1", "--seconds", "300" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000));
        var line = output.Split('\n').Last(l => l.StartsWith('{'));
        var r = Kestrune.LevelValidator.Play.FromJson(line)!;
        Assert.Equal(level, r.level);
        Assert.Equal(expected, r.result);
        if (expected == "error") Assert.Contains("Level_9999.json", r.error, StringComparison.Ordinal);
        else Assert.True(r.shots > 10 && r.gameSeconds < 300);
    }
}
