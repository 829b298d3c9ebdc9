using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestrune.LevelValidator;

/// <summary>One level's figures over all its plays.</summary>
public sealed record LevelFigures(
    int level, int plays, int cleanWins, int wins, double winRate, double medianStars, double medianScore,
    int target, double medianWinSeconds, double meanBallsInHole, int offersTaken, int errors, string? firstError,
    float speed = 0f, double meanBossHits = 0, double meanBossShots = 0)
{
    public double Mark(int i) => target * (i == 0 ? 0.3 : i == 1 ? 0.6 : 1.0);
}

/// <summary>Writes the validator's report (Markdown and JSON) and its plot.</summary>
public static class Report
{
    public static List<LevelFigures> Figures(IReadOnlyList<PlayResult> all) =>
        all.GroupBy(r => r.level).OrderBy(g => g.Key).Select(g =>
        {
            var list = g.ToList();
            var wins = list.Where(r => r.result == "won").ToList();
            var err = list.FirstOrDefault(r => r.error != null);
            return new LevelFigures(g.Key, list.Count, list.Count(r => r.CleanWin), wins.Count,
                list.Count(r => r.CleanWin) / (double)list.Count,
                Median(list.Select(r => (double)r.stars)), Median(list.Select(r => (double)r.score)), list.Max(r => r.target),
                wins.Count == 0 ? double.NaN : Median(wins.Select(r => r.gameSeconds)),
                list.Average(r => r.ballsInHole), list.Sum(r => r.continuesBought), list.Count(r => r.result == "error"), err?.error,
                list.Max(r => r.speed), list.Average(r => r.bossHits), list.Average(r => r.bossShots));
        }).ToList();

    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToList();
        if (v.Count == 0) return double.NaN;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>Write report.md, results.json and winrate.png into <paramref name="dir"/>; returns the headline.</summary>
    public static string Write(IReadOnlyList<PlayResult> all, IReadOnlyList<int> levels, int seeds, string dir, TimeSpan took, float seconds = 480f)
    {
        Directory.CreateDirectory(dir);
        var figs = Figures(all);
        File.WriteAllText(Path.Combine(dir, "results.json"), JsonSerializer.Serialize(all).Replace("},{", "},\n{", StringComparison.Ordinal) + "\n");
        Plot.Draw(figs, Path.Combine(dir, "winrate.png"));

        var ic = CultureInfo.InvariantCulture;
        string headline = Headline(figs, seeds, took);
        var sb = new StringBuilder();
        sb.AppendLine("# Campaign validation");
        sb.AppendLine();
        sb.AppendLine("Made by the level validator (`dotnet run --project tools/Kestrune.LevelValidator -c Release -- run`): every level file");
        sb.AppendLine($"played headless by the autoplayer with seeds 1 to {seeds}, up to {seconds:0} s of game time each. A win counts only");
        sb.AppendLine("when the bot bought no second chance with rubies. Marks are the three star marks (30 %, 60 %, 100 % of the target).");
        sb.AppendLine();
        sb.AppendLine(headline);
        sb.AppendLine();
        sb.AppendLine("![win rate and time to win per level](winrate.png)");
        sb.AppendLine();
        sb.AppendLine("Per chapter (chain speed is the level file's rolling speed; \"below third mark\" counts levels whose median score");
        sb.AppendLine("stays under the three-star mark):");
        sb.AppendLine();
        sb.AppendLine("| chapter | levels | speed (mean) | speed (first / last level) | win rate (mean) | lowest win rate | time to win (median s) | below third mark |");
        sb.AppendLine("|---:|---:|---:|---|---:|---:|---:|---:|");
        foreach (var ch in Chapters(figs))
        {
            var first = ch.figs[0];
            var last = ch.figs[^1];
            var t = ch.figs.Where(f => !double.IsNaN(f.medianWinSeconds)).Select(f => f.medianWinSeconds).ToList();
            sb.AppendLine(string.Create(ic, $"| {ch.chapter} | {ch.figs.Count} | {ch.figs.Average(f => f.speed):0.000} | {first.speed:0.00} / {last.speed:0.00} | {ch.figs.Average(f => f.winRate) * 100:0} % | {ch.figs.Min(f => f.winRate) * 100:0} % | {(t.Count == 0 ? "-" : Median(t).ToString("0", ic))} | {ch.figs.Count(f => f.medianScore < f.Mark(2))} |"));
        }
        sb.AppendLine();
        sb.AppendLine("| level | speed | wins | win rate | stars (median) | score (median) | marks | time to win (median s) | balls in hole (mean) | offers taken | boss hits / shots (mean) | note |");
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---|---:|---:|---:|---|---|");
        foreach (var f in figs)
        {
            string note = f.errors > 0 ? Clip(f.firstError) : f.wins > f.cleanWins ? "won after a second chance" : "";
            string boss = f.meanBossHits > 0 || f.meanBossShots > 0 ? string.Create(ic, $"{f.meanBossHits:0.#} / {f.meanBossShots:0.#}") : "";
            sb.AppendLine(string.Create(ic, $"| {f.level} | {f.speed:0.00} | {f.cleanWins}/{f.plays} | {f.winRate * 100:0} % | {f.medianStars:0.#} | {f.medianScore:0} | {f.Mark(0):0} / {f.Mark(1):0} / {f.Mark(2):0} | {(double.IsNaN(f.medianWinSeconds) ? "-" : f.medianWinSeconds.ToString("0", ic))} | {f.meanBallsInHole:0.0} | {f.offersTaken} | {boss} | {note} |"));
        }
        var missing = Enumerable.Range(1, 200).Except(levels).ToList();
        if (missing.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine("Levels with no file yet: " + string.Join(", ", missing) + ".");
        }
        File.WriteAllText(Path.Combine(dir, "report.md"), sb.ToString());
        return headline;
    }

    /// <summary>The figures grouped by chapter of twenty levels, in order.</summary>
    public static IEnumerable<(int chapter, List<LevelFigures> figs)> Chapters(IEnumerable<LevelFigures> figs) =>
        figs.GroupBy(f => (f.level - 1) / 20 + 1).OrderBy(g => g.Key).Select(g => (g.Key, g.OrderBy(f => f.level).ToList()));

    private static string Clip(string? s) => s == null ? "" : (s.Length > 90 ? s[..90] + "…" : s).Replace("|", "/", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);

    public static string Headline(List<LevelFigures> figs, int seeds, TimeSpan took)
    {
        var ic = CultureInfo.InvariantCulture;
        int atLeast3 = figs.Count(f => f.cleanWins >= Math.Min(3, f.plays));
        var ch1 = figs.Where(f => f.level <= 20).ToList();
        var late = figs.Where(f => f.level > 40).ToList();
        int belowThird = late.Count(f => f.medianScore < f.Mark(2));
        var times = figs.Where(f => !double.IsNaN(f.medianWinSeconds)).Select(f => f.medianWinSeconds).ToList();
        return string.Create(ic,
            $"{figs.Count} levels, {figs.Sum(f => f.plays)} plays in {took.TotalMinutes:0.0} min: {atLeast3} levels won (no rubies) on at least 3 of {seeds} seeds; " +
            $"mean win rate {figs.Average(f => f.winRate) * 100:0} %; lowest in chapter 1 {(ch1.Count == 0 ? double.NaN : ch1.Min(f => f.winRate) * 100):0} %, lowest overall {figs.Min(f => f.winRate) * 100:0} %; " +
            $"chapters 3-10: median score below the third mark on {belowThird} of {late.Count} levels; " +
            $"median time to win {(times.Count == 0 ? 0 : Median(times)):0} s (range {(times.Count == 0 ? 0 : times.Min()):0}-{(times.Count == 0 ? 0 : times.Max()):0} s); " +
            $"{figs.Sum(f => f.errors)} plays ended in an error.");
    }
}
