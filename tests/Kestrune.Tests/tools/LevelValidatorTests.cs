/*
 * Checks the level validator from its arithmetic up to a real play. Hand-made PlayResult values
 * from R go through Report.Figures and Report.Write, and the expected numbers follow from the
 * times, speeds and results chosen here. LevelSet.Fingerprint ties a report to the level files it
 * measured, and one test compares the committed report with the committed levels that way. The
 * last test starts the validator as a separate process and reads the result it prints as JSON.
 */
using System.Diagnostics;
using Kestrune.LevelValidator;
using Xunit;

namespace Kestrune.Tests.Tools;

/// <summary>The level validator: its figures, and one play through the command it starts for each play.</summary>
public class LevelValidatorTests
{
    /// <summary>
    /// Builds a play from the few values a test cares about. A bought count above zero also sets
    /// the flag-like argument before it to 1, the result "error" brings an error text with it, and
    /// each play has 50 shots, which the pace figures below depend on.
    /// </summary>
    private static PlayResult R(int level, int seed, string result, int score, int bought = 0, double t = 60, int target = 10000,
        float speed = 0.5f, int bossHits = 0, int bossShots = 0, string profile = Kestrune.LevelValidator.Play.Skilled) =>
        new(level, seed, result, 0, score, target, t, 0, bought > 0 ? 1 : 0, bought, 50, 0, result == "error" ? "broken" : null,
            speed, bossHits, bossShots, profile);

    [Fact]
    public void A_win_counts_only_without_a_bought_second_chance_and_medians_take_the_middle()
    {
        // Five plays of one level: two clean wins, one win after a bought chance, one loss and one
        // error. They are chosen so that leaving any group in or out changes a figure.
        var figs = Report.Figures(new[]
        {
            R(3, 1, "won", 9000, t: 50), R(3, 2, "won", 12000, bought: 1, t: 90), R(3, 3, "lost", 2000),
            R(3, 4, "won", 11000, t: 70), R(3, 5, "error", 0),
        });
        var f = Assert.Single(figs);
        Assert.Equal(2, f.cleanWins);
        Assert.Equal(3, f.wins);
        // Two clean wins out of five plays. The errored play stays in the divisor; without it the
        // rate would be 0.5.
        Assert.Equal(0.4, f.winRate, 3);
        // Taken over all five scores, 0, 2000, 9000, 11000 and 12000. Dropping the errored play
        // would give 10000.
        Assert.Equal(9000, f.medianScore);
        // Taken over the three wins, 50, 70 and 90 s, the bought one included. Clean wins alone
        // would give 60.
        Assert.Equal(70, f.medianWinSeconds);
        Assert.Equal(1, f.offersTaken);
        Assert.Equal(1, f.errors);
        // The marks lie at 30, 60 and 100 percent of the target score of 10000.
        Assert.Equal(new[] { 3000.0, 6000.0, 10000.0 }, new[] { f.Mark(0), f.Mark(1), f.Mark(2) });
        // An even count takes the mean of the two middle values, here 2 and 3, and the input need
        // not be sorted.
        Assert.Equal(2.5, Report.Median(new double[] { 4, 1, 2, 3 }));
    }

    [Fact]
    public void The_report_and_the_plot_are_written()
    {
        // The folder is not created here, so Report.Write has to create it. That is also why the
        // cleanup first asks whether it exists.
        string dir = Path.Combine(Path.GetTempPath(), "kestrune-validation-" + Guid.NewGuid().ToString("N"));
        try
        {
            var plays = new List<PlayResult>();
            // Skilled plays, two seeds a level: levels 7, 14 and 21 are lost with both seeds, and
            // speed rises by 0.01 a level from 0.41 to 0.65. Level 10 alone has boss figures, with
            // 10 and 11 shots for its two seeds.
            for (int level = 1; level <= 25; level++)
                for (int seed = 1; seed <= 2; seed++)
                    plays.Add(R(level, seed, level % 7 == 0 ? "lost" : "won", 8000 + level * 100, speed: 0.4f + level * 0.01f,
                        bossHits: level == 10 ? 6 : 0, bossShots: level == 10 ? 9 + seed : 0));
            // the person-paced profile with one seed: 30 s on the first five levels, 10 s more a level after, level 3 lost
            for (int level = 1; level <= 25; level++)
                plays.Add(R(level, 1, level == 3 ? "lost" : "won", 5000, t: level <= 5 ? 30 : 10 * level, profile: Kestrune.LevelValidator.Play.Person));
            string headline = Report.Write(plays, Enumerable.Range(1, 25).ToList(), 2, dir, TimeSpan.FromSeconds(3), 300f, "0123456789abcdef");
            // The headline counts the 50 skilled plays; the 25 person-paced ones are reported
            // apart, in the sentence checked next. Its medians: 24 wins have 130 and 140 s in the
            // middle, giving 135, while all 25 plays, with the lost 30 s one, give 130.
            Assert.Contains("25 levels, 50 plays", headline, StringComparison.Ordinal);
            // levels 6-24 lie in 60-240 s (60 to 240), 1-5 are shorter (level 3 never won), 25 longer
            Assert.Contains("Person-paced profile (1 seed, 25 plays): median time to win 135 s (range 30-250 s; chapter medians 110 230 s); "
                + "19 of 25 levels won in 60-240 s (4 shorter, 1 longer, 1 never won); a play, won or lost, lasts a median 130 s (chapter medians 105 230 s) "
                + "and 19 of 25 levels last 60-240 s", headline, StringComparison.Ordinal);
            var md = File.ReadAllText(Path.Combine(dir, "report.md"));
            Assert.Contains("up to 300 s of game time", md, StringComparison.Ordinal);
            // Level 7 has speed 0.4 + 0.07 and was lost with both seeds.
            Assert.Contains("| 7 | 0.47 | 0/2 | 0 % |", md, StringComparison.Ordinal);
            // The person-paced columns of level 7: one win in one play, so the time to win and the
            // length of a play are both 70 s.
            Assert.Contains("| 1/1 | 70 | 70 |  |", md, StringComparison.Ordinal);
            // Level 3 was lost, so there is no time to win and a dash stands for it, but the play
            // still lasted 30 s.
            Assert.Contains("| 0/1 | - | 30 |  |", md, StringComparison.Ordinal);
            Assert.Contains("fingerprint `0123456789abcdef`", md, StringComparison.Ordinal);
            // Boss figures of level 10: 6 hits in both plays, and the median of 10 and 11 shots.
            Assert.Contains("| 6 / 10.5 |", md, StringComparison.Ordinal);
            // chapter 1 is levels 1-20 (speeds 0.41 to 0.60, levels 7 and 14 lost), chapter 2 the five after
            Assert.Contains("| 1 | 20 | 0.505 | 0.41 / 0.60 | 90 % | 0 % |", md, StringComparison.Ordinal);
            // Level 21 is the one loss among levels 21-25, hence 80 percent. The mean speed is the
            // middle of 0.61 to 0.65.
            Assert.Contains("| 2 | 5 | 0.630 | 0.61 / 0.65 | 80 % | 0 % |", md, StringComparison.Ordinal);
            // the person's columns: chapter 1 has 15 levels in the band (6-20), chapter 2 four (21-24) of five; plays lost count for how long a play lasts
            Assert.Contains("| 110 | 105 | 95 % | 15 of 20 |", md, StringComparison.Ordinal);
            Assert.Contains("| 230 | 230 | 100 % | 4 of 5 |", md, StringComparison.Ordinal);
            // what the person-paced profile is, with its figures and the pace of this run's plays (50 shots in every play)
            Assert.Contains("a look of 0.3-0.6 s at the board before each move", md, StringComparison.Ordinal);
            // Person: 25 plays of 50 shots are 1250 shots over 3250 s, which is 0.38. Skilled: 50
            // shots in 60 s is 0.83. Totals are divided by totals here; averaging the rates of the
            // single plays would give another number.
            Assert.Contains("it fired 0.38 shots a second of game time, waits included (the skilled bot 0.83)", md, StringComparison.Ordinal);
            Assert.Contains("Levels with no file yet: 26,", md, StringComparison.Ordinal);
            var png = File.ReadAllBytes(Path.Combine(dir, "winrate.png"));
            // A size floor catches an image file that was started but holds hardly any drawing,
            // which the signature check below would let through.
            Assert.True(png.Length > 5000);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_fingerprint_follows_the_level_files_text_and_names()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrune-fingerprint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Two level files and one other file, so the test can change each kind separately and
            // see which changes count.
            File.WriteAllText(Path.Combine(dir, "Level_1.json"), "{\n  \"speed\": 0.4\n}\n");
            File.WriteAllText(Path.Combine(dir, "Level_2.json"), "{\n  \"speed\": 0.5\n}\n");
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a level");
            string first = LevelSet.Fingerprint(dir);
            Assert.Matches("^[0-9a-f]{16}$", first);
            // Two changes that must not count are made together: new text in a file that is no
            // level, and Windows line endings in a level. The same levels checked out on another
            // system thus keep their fingerprint.
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "still not a level");
            File.WriteAllText(Path.Combine(dir, "Level_1.json"), "{\r\n  \"speed\": 0.4\r\n}\r\n");
            Assert.Equal(first, LevelSet.Fingerprint(dir));
            // A changed number in one level must give a new fingerprint, as an older report no
            // longer describes that level.
            File.WriteAllText(Path.Combine(dir, "Level_2.json"), "{\n  \"speed\": 0.51\n}\n");
            Assert.NotEqual(first, LevelSet.Fingerprint(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_committed_report_measured_the_committed_levels()
    {
        string root = Kestrune.LevelKit.RepoRoot.Find(AppContext.BaseDirectory);
        string report = File.ReadAllText(Path.Combine(root, "docs", "validation", "report.md"));
        // Takes the first fingerprint in the report, 16 lowercase hex digits in backquotes. The
        // report writer and this pattern have to change together.
        var m = System.Text.RegularExpressions.Regex.Match(report, "fingerprint `([0-9a-f]{16})`");
        Assert.True(m.Success, "docs/validation/report.md names no level fingerprint");
        // Any edit to the text of a committed level makes this fail until the validator has been
        // run again, even if the edit would not change the win rates.
        Assert.True(m.Groups[1].Value == LevelSet.Fingerprint(Path.Combine(root, "content", "levels")),
            "the levels changed since docs/validation was written: run the validator again "
            + "(dotnet run --project tools/Kestrune.LevelValidator -c Release -- run --seconds 400)");
    }

    [Theory]
    [InlineData(26, "skilled", "won")]  // the sliding cannon: the bot slides under its target and shoots straight up
    [InlineData(1, "person", "won")]    // the first level at a casual player's pace
    [InlineData(9999, "skilled", "error")]  // no such level: the play says so instead of crashing
    public void One_play_reports_how_the_level_went(int level, string profile, string expected)
    {
        // The validator's assembly is expected beside the test's own, and dotnet must be on the
        // search path.
        string dll = Path.Combine(AppContext.BaseDirectory, "Kestrune.LevelValidator.dll");
        // Redirecting the streams needs UseShellExecute off. The arguments go through
        // ArgumentList, so a path with spaces stays one argument.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "one", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1", "--seconds", "300", "--profile", profile })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Output is read to its end before waiting for the exit; the other way round, a child that
        // fills the output pipe would wait for a reader while the test waits for it.
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000));
        // The process may print other lines, so the result is taken as the last line that opens
        // with a brace. Last throws if there is none.
        var line = output.Split('\n').Last(l => l.StartsWith('{'));
        var r = Kestrune.LevelValidator.Play.FromJson(line)!;
        Assert.Equal(level, r.level);
        Assert.Equal(profile, r.profile);
        Assert.Equal(expected, r.result);
        // An error must name the file it looked for. A win must have taken more than 10 shots and
        // ended before the 300 s limit, so it was a real play.
        if (expected == "error") Assert.Contains("Level_9999.json", r.error, StringComparison.Ordinal);
        else Assert.True(r.shots > 10 && r.gameSeconds < 300);
    }
}
