/*
 * Condenses the results of single plays into figures per level and writes them out as JSON, a plot
 * and a Markdown report. Write is the way in: it splits the plays by profile, lets Figures reduce
 * each half to one record per level, then builds the tables from those records. Median returns NaN
 * where there is nothing to measure, and the rest of the code relies on that: it filters NaN out
 * before taking further medians and prints it as a dash. The skilled bot's levels lead the tables,
 * and the person's figures are looked up by level number and set beside them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestrune.LevelValidator;

/// <summary>One level's figures over all its plays.</summary>
public sealed record LevelFigures(
    int level, int plays, int cleanWins, int wins, double winRate, double medianStars, double medianScore,
    int target, double medianWinSeconds, double meanBallsInHole, int offersTaken, int errors, string? firstError,
    float speed = 0f, double meanBossHits = 0, double meanBossShots = 0, double medianPlaySeconds = double.NaN)
{
    /// <summary>
    /// Index 0 is the first star mark, 1 the second, and other values give the full target. A
    /// target of 1000 yields 300, 600 and 1000.
    /// </summary>
    public double Mark(int i) => target * (i == 0 ? 0.3 : i == 1 ? 0.6 : 1.0);
}

/// <summary>Writes the validator's report (Markdown and JSON) and its plot.</summary>
public static class Report
{
    /// <summary>
    /// Groups by level alone, so the caller must pass the plays of one profile; mixed profiles
    /// would melt into one figure. Write filters before calling. The result is ordered by level,
    /// and an empty input gives an empty list.
    /// </summary>
    public static List<LevelFigures> Figures(IReadOnlyList<PlayResult> all) =>
        all.GroupBy(r => r.level).OrderBy(g => g.Key).Select(g =>
        {
            var list = g.ToList();
            var wins = list.Where(r => r.result == "won").ToList();
            var err = list.FirstOrDefault(r => r.error != null);
            // The win rate divides clean wins by the full number of plays, so plays that ended in
            // an error pull it down. With five plays, four won and one of those not clean, wins is
            // 4, cleanWins 3 and winRate 0.6. The median time to win, in contrast, takes in the
            // wins that were not clean.
            return new LevelFigures(g.Key, list.Count, list.Count(r => r.CleanWin), wins.Count,
                list.Count(r => r.CleanWin) / (double)list.Count,
                Median(list.Select(r => (double)r.stars)), Median(list.Select(r => (double)r.score)), list.Max(r => r.target),
                wins.Count == 0 ? double.NaN : Median(wins.Select(r => r.gameSeconds)),
                list.Average(r => r.ballsInHole), list.Sum(r => r.continuesBought), list.Count(r => r.result == "error"), err?.error,
                list.Max(r => r.speed), list.Average(r => r.bossHits), list.Average(r => r.bossShots),
                Median(list.Where(r => r.result != "error").Select(r => r.gameSeconds)));
        }).ToList();

    /// <summary>
    /// Sorts a copy and takes the middle: 10, 20, 40 gives 20, and 10, 20, 40, 60 gives (20 + 40) /
    /// 2 = 30. No values give NaN, which callers must expect. NaN sorts before the numbers and
    /// would shift the middle, so callers drop it from their lists first.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToList();
        if (v.Count == 0) return double.NaN;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>A level lasts about one to four minutes for a person: the band the person-paced median time should lie in.</summary>
    public const double PersonMinSeconds = 60, PersonMaxSeconds = 240;

    /// <summary>Write report.md, results.json and winrate.png into <paramref name="dir"/>; returns the headline.</summary>
    public static string Write(IReadOnlyList<PlayResult> all, IReadOnlyList<int> levels, int seeds, string dir, TimeSpan took, float seconds = 480f,
        string? fingerprint = null)
    {
        Directory.CreateDirectory(dir);
        var figs = Figures(all.Where(r => r.profile == Play.Skilled).ToList());
        var person = Figures(all.Where(r => r.profile == Play.Person).ToList());
        // Figures returns one record per level, so the keys cannot collide.
        var personOf = person.ToDictionary(f => f.level);
        // The line break goes between records, where a JSON reader takes it as plain whitespace.
        // The report command reads this file by default.
        File.WriteAllText(Path.Combine(dir, "results.json"), JsonSerializer.Serialize(all).Replace("},{", "},\n{", StringComparison.Ordinal) + "\n");
        Plot.Draw(figs, person, Path.Combine(dir, "winrate.png"));

        var ic = CultureInfo.InvariantCulture;
        // Counted from the results, because the seeds parameter speaks for the skilled bot and the
        // person may have played another number of seeds.
        int personSeeds = all.Where(r => r.profile == Play.Person).Select(r => r.seed).Distinct().Count();
        // Headline takes averages and minima that throw on an empty list, so a run without the
        // skilled bot gets a fixed sentence instead.
        string headline = figs.Count == 0 ? "No plays of the skilled bot." : Headline(figs, seeds, took);
        string personLine = PersonHeadline(person, personSeeds);
        var sb = new StringBuilder();
        sb.AppendLine("# Campaign validation");
        sb.AppendLine();
        sb.AppendLine("Made by the level validator (`dotnet run --project tools/Kestrune.LevelValidator -c Release -- run`): every level file");
        sb.AppendLine($"played headless by the autoplayer with seeds 1 to {seeds}, up to {seconds:0} s of game time each. A win counts only");
        sb.AppendLine("when the bot bought no second chance with rubies. Marks are the three star marks (30 %, 60 %, 100 % of the target).");
        sb.AppendLine();
        sb.AppendLine(Profiles(all));
        sb.AppendLine();
        if (fingerprint != null)
        {
            sb.AppendLine($"Level files measured: fingerprint `{fingerprint}` (`{nameof(LevelSet)}.{nameof(LevelSet.Fingerprint)}` over content/levels).");
            sb.AppendLine();
        }
        sb.AppendLine(headline);
        sb.AppendLine();
        sb.AppendLine(personLine);
        sb.AppendLine();
        sb.AppendLine("![win rate and time to win per level](winrate.png)");
        sb.AppendLine();
        sb.AppendLine("Per chapter (chain speed is the level file's rolling speed; \"below third mark\" counts levels whose median score");
        sb.AppendLine($"stays under the three-star mark; \"lasting {PersonMinSeconds:0}-{PersonMaxSeconds:0} s\" counts levels whose person-paced plays, won or lost, last a median in that band):");
        sb.AppendLine();
        sb.AppendLine($"| chapter | levels | speed (mean) | speed (first / last level) | win rate (mean) | lowest win rate | time to win (median s) | below third mark | person: time to win (median s) | person: a play lasts (median s) | person: win rate (mean) | person: lasting {PersonMinSeconds:0}-{PersonMaxSeconds:0} s |");
        sb.AppendLine("|---:|---:|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var ch in Chapters(figs))
        {
            // Chapters yields groups that hold at least one level and are sorted by level, so
            // these two are the lowest and highest level present, and neither index can fail.
            var first = ch.figs[0];
            var last = ch.figs[^1];
            // A median of the level medians, with levels that were not won left out. Each level
            // weighs the same, however many of its plays were won.
            var t = ch.figs.Where(f => !double.IsNaN(f.medianWinSeconds)).Select(f => f.medianWinSeconds).ToList();
            // A level the person did not play comes back as null, and OfType drops the nulls, so
            // pc may be shorter than the chapter. The count "x of y" in the last column therefore
            // refers to the levels the person played.
            var pc = ch.figs.Select(f => personOf.GetValueOrDefault(f.level)).OfType<LevelFigures>().ToList();
            var pt = pc.Where(f => !double.IsNaN(f.medianWinSeconds)).Select(f => f.medianWinSeconds).ToList();
            var pl = pc.Where(f => !double.IsNaN(f.medianPlaySeconds)).Select(f => f.medianPlaySeconds).ToList();
            // Both branches must fill four cells, matching the four person columns of the header;
            // otherwise the row falls out of step with the table.
            string personCols = pc.Count == 0 ? "- | - | - | -" : string.Create(ic,
                $"{(pt.Count == 0 ? "-" : Median(pt).ToString("0", ic))} | {(pl.Count == 0 ? "-" : Median(pl).ToString("0", ic))} | {pc.Average(f => f.winRate) * 100:0} % | {pc.Count(Lasting)} of {pc.Count}");
            sb.AppendLine(string.Create(ic, $"| {ch.chapter} | {ch.figs.Count} | {ch.figs.Average(f => f.speed):0.000} | {first.speed:0.00} / {last.speed:0.00} | {ch.figs.Average(f => f.winRate) * 100:0} % | {ch.figs.Min(f => f.winRate) * 100:0} % | {(t.Count == 0 ? "-" : Median(t).ToString("0", ic))} | {ch.figs.Count(f => f.medianScore < f.Mark(2))} | {personCols} |"));
        }
        sb.AppendLine();
        sb.AppendLine("| level | speed | wins | win rate | stars (median) | score (median) | marks | time to win (median s) | balls in hole (mean) | offers taken | boss hits / shots (mean) | person: wins | person: time to win (median s) | person: a play lasts (median s) | note |");
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---|---:|---:|---:|---|---:|---:|---:|---|");
        foreach (var f in figs)
        {
            // An error takes precedence over the remark about a second chance, since the note has
            // room for one of them. The person's error is added behind it further down.
            string note = f.errors > 0 ? Clip(f.firstError) : f.wins > f.cleanWins ? "won after a second chance" : "";
            // The cell stays blank when the bot neither hit nor shot at a boss in this level's
            // plays.
            string boss = f.meanBossHits > 0 || f.meanBossShots > 0 ? string.Create(ic, $"{f.meanBossHits:0.#} / {f.meanBossShots:0.#}") : "";
            var p = personOf.GetValueOrDefault(f.level);
            if (p != null && p.errors > 0) note = (note.Length > 0 ? note + "; " : "") + "person: " + Clip(p.firstError);
            // Three cells here, against four in the chapter table; the placeholder for a missing
            // person must keep the same number.
            string personCols = p == null ? "- | - | -" : string.Create(ic, $"{p.cleanWins}/{p.plays} | {Secs(p.medianWinSeconds)} | {Secs(p.medianPlaySeconds)}");
            sb.AppendLine(string.Create(ic, $"| {f.level} | {f.speed:0.00} | {f.cleanWins}/{f.plays} | {f.winRate * 100:0} % | {f.medianStars:0.#} | {f.medianScore:0} | {f.Mark(0):0} / {f.Mark(1):0} / {f.Mark(2):0} | {(double.IsNaN(f.medianWinSeconds) ? "-" : f.medianWinSeconds.ToString("0", ic))} | {f.meanBallsInHole:0.0} | {f.offersTaken} | {boss} | {personCols} | {note} |"));
        }
        // The tables above walk the skilled bot's levels and stay without rows when it did not
        // play, so the person's figures get a table of their own.
        if (figs.Count == 0 && person.Count > 0)
        {
            // a run of the person-paced profile alone
            sb.AppendLine("| level | speed | person: wins | person: time to win (median s) | person: a play lasts (median s) | person: balls in hole (mean) | note |");
            sb.AppendLine("|---:|---:|---:|---:|---:|---:|---|");
            foreach (var p in person)
                sb.AppendLine(string.Create(ic, $"| {p.level} | {p.speed:0.00} | {p.cleanWins}/{p.plays} | {Secs(p.medianWinSeconds)} | {Secs(p.medianPlaySeconds)} | {p.meanBallsInHole:0.0} | {(p.errors > 0 ? Clip(p.firstError) : "")} |"));
        }
        var missing = Enumerable.Range(1, 200).Except(levels).ToList();
        if (missing.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine("Levels with no file yet: " + string.Join(", ", missing) + ".");
        }
        File.WriteAllText(Path.Combine(dir, "report.md"), sb.ToString());
        // The caller gets both sentences on two lines, to print them at the end of its run.
        return headline + "\n" + personLine;
    }

    /// <summary>What the two profiles are, with the person's figures as the game has them and the pace measured in this run.</summary>
    public static string Profiles(IReadOnlyList<PlayResult> all)
    {
        var p = new Kestrune.Play.PersonPace();
        // Plays without game time are left out, so the sum the shots are divided by is above zero
        // whenever the list is not empty.
        var plays = all.Where(r => r.profile == Play.Person && r.gameSeconds > 0).ToList();
        string measured = plays.Count == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $" Over this run's plays it fired {plays.Sum(r => r.shots) / plays.Sum(r => r.gameSeconds):0.00} shots a second of game time, waits included (the skilled bot {Rate(all.Where(r => r.profile == Play.Skilled && r.gameSeconds > 0).ToList())}).");
        // Chances are turned into words by their reciprocal: a chance of 0.05 reads "one in 20".
        // The share of swaps noticed is multiplied by ten, so 0.7 reads "7 times in ten". The
        // figures come from the PersonPace object, so the text follows when its defaults change.
        return string.Create(CultureInfo.InvariantCulture, $"""
            Two profiles of the autoplayer play. The **skilled bot** thinks every 0.2 s and aims surely: its win rates are the
            campaign's difficulty figures. The **person-paced** profile plays like a casual player. It is a model with round
            figures, not a measured person: a look of {p.reactionMin:0.##}-{p.reactionMax:0.##} s at the board before each move (one look in
            {1 / p.lingerChance:0} lingers up to {p.lingerMax:0.##} s longer), {p.aimBase:0.##} s plus {p.aimPerUnit:0.##} s per board unit of distance to bring the aim
            onto the target, {p.followThrough:0.##} s for the hand to come back after a shot, a shot that strays across the line of fire
            ({p.strayBase:0.##} + {p.strayPerUnit:0.##} units per unit of distance, one standard deviation; a ball is 0.5 wide), one shot in
            {1 / p.wasteChance:0} fired hastily at any ball in reach, a swap only when the other ball is plainly better and then
            {p.swapNotice * 10:0} times in ten ({p.swapTime:0.##} s), and a hint read for {p.hintReading:0.##} s. It looks and aims while the chains roll back after a
            run (the cannon may not fire then) and fires when it may: at most {p.FastestShotsPerSecond:0.0} shots a second, fewer when aiming far.{measured}
            Its times are what "a level lasts" means here: the time to win where it wins, and how long a play lasts, won or
            lost (the person loses late levels often).
            """);
    }

    /// <summary>
    /// Shots a second as total shots over total time, so long plays weigh more: 60 shots in 100 s
    /// and 30 in 20 s give 90 / 120 = 0.75, not the mean of 0.6 and 1.5. The test for an empty list
    /// avoids dividing zero by zero.
    /// </summary>
    private static string Rate(List<PlayResult> plays) => plays.Count == 0 ? "did not play"
        : string.Create(CultureInfo.InvariantCulture, $"{plays.Sum(r => r.shots) / plays.Sum(r => r.gameSeconds):0.00}");

    /// <summary>
    /// Judges the time to win, where Lasting judges the length of a play whatever its outcome. Both
    /// ends count, so exactly 60 s or 240 s is inside. A level that was not won has NaN, which
    /// fails both comparisons.
    /// </summary>
    private static bool InBand(LevelFigures f) => f.medianWinSeconds >= PersonMinSeconds && f.medianWinSeconds <= PersonMaxSeconds;

    /// <summary>A play of the level (won or lost) lasts one to four minutes, as a median.</summary>
    private static bool Lasting(LevelFigures f) => f.medianPlaySeconds >= PersonMinSeconds && f.medianPlaySeconds <= PersonMaxSeconds;

    private static string Secs(double s) => double.IsNaN(s) ? "-" : s.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>The person-paced profile's figures in a sentence: how long its wins take, and how many levels lie in the band.</summary>
    public static string PersonHeadline(List<LevelFigures> person, int seeds)
    {
        var ic = CultureInfo.InvariantCulture;
        if (person.Count == 0) return "The person-paced profile did not play in this run.";
        var times = person.Where(f => !double.IsNaN(f.medianWinSeconds)).Select(f => f.medianWinSeconds).ToList();
        // Comparisons with NaN are false, so a level that was not won counts as neither shorter
        // nor longer. InBand, below, above and never thus sort each level into exactly one group,
        // and the four counts add up to person.Count.
        int below = person.Count(f => f.medianWinSeconds < PersonMinSeconds), above = person.Count(f => f.medianWinSeconds > PersonMaxSeconds);
        int never = person.Count(f => double.IsNaN(f.medianWinSeconds));
        var chapters = Chapters(person).Select(c =>
        {
            var t = c.figs.Where(f => !double.IsNaN(f.medianWinSeconds)).Select(f => f.medianWinSeconds).ToList();
            // A chapter without a win shows as a dash and keeps its place in the row of medians.
            return t.Count == 0 ? "-" : Median(t).ToString("0", ic);
        });
        var lasts = person.Where(f => !double.IsNaN(f.medianPlaySeconds)).Select(f => f.medianPlaySeconds).ToList();
        var chapterLasts = Chapters(person).Select(c =>
        {
            var t = c.figs.Where(f => !double.IsNaN(f.medianPlaySeconds)).Select(f => f.medianPlaySeconds).ToList();
            return t.Count == 0 ? "-" : Median(t).ToString("0", ic);
        });
        // Min, Max and the median of an empty list would throw or give NaN, so the sentence prints
        // 0 when there are no times.
        return string.Create(ic,
            $"Person-paced profile ({seeds} {(seeds == 1 ? "seed" : "seeds")}, {person.Sum(f => f.plays)} plays): median time to win {(times.Count == 0 ? 0 : Median(times)):0} s " +
            $"(range {(times.Count == 0 ? 0 : times.Min()):0}-{(times.Count == 0 ? 0 : times.Max()):0} s; chapter medians {string.Join(" ", chapters)} s); " +
            $"{person.Count(InBand)} of {person.Count} levels won in {PersonMinSeconds:0}-{PersonMaxSeconds:0} s ({below} shorter, {above} longer, {never} never won); " +
            $"a play, won or lost, lasts a median {(lasts.Count == 0 ? 0 : Median(lasts)):0} s (chapter medians {string.Join(" ", chapterLasts)} s) and " +
            $"{person.Count(Lasting)} of {person.Count} levels last {PersonMinSeconds:0}-{PersonMaxSeconds:0} s; " +
            $"mean win rate {person.Average(f => f.winRate) * 100:0} %; {person.Sum(f => f.errors)} plays ended in an error.");
    }

    /// <summary>The figures grouped by chapter of twenty levels, in order.</summary>
    public static IEnumerable<(int chapter, List<LevelFigures> figs)> Chapters(IEnumerable<LevelFigures> figs) =>
        figs.GroupBy(f => (f.level - 1) / 20 + 1).OrderBy(g => g.Key).Select(g => (g.Key, g.OrderBy(f => f.level).ToList()));

    /// <summary>
    /// Keeps a foreign error text inside one table cell: a pipe would start a new column and a line
    /// break would end the row. Text longer than 90 characters is cut there and gets an ellipsis;
    /// null becomes an empty string.
    /// </summary>
    private static string Clip(string? s) => s == null ? "" : (s.Length > 90 ? s[..90] + "…" : s).Replace("|", "/", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);

    /// <summary>
    /// Needs at least one level, because Average and Min throw on an empty list; Write checks this
    /// before the call.
    /// </summary>
    public static string Headline(List<LevelFigures> figs, int seeds, TimeSpan took)
    {
        var ic = CultureInfo.InvariantCulture;
        // With fewer than three plays, all of them must be clean wins: two plays need two, five
        // plays need three.
        int atLeast3 = figs.Count(f => f.cleanWins >= Math.Min(3, f.plays));
        var ch1 = figs.Where(f => f.level <= 20).ToList();
        // Levels above 40 are chapters 3 to 10, the range named in the sentence below.
        var late = figs.Where(f => f.level > 40).ToList();
        int belowThird = late.Count(f => f.medianScore < f.Mark(2));
        var times = figs.Where(f => !double.IsNaN(f.medianWinSeconds)).Select(f => f.medianWinSeconds).ToList();
        // A duration of zero leaves out the "in … min" part; the report command passes zero
        // because it plays nothing itself. If no level of chapter 1 was played, its lowest rate is
        // NaN, since Min would throw.
        return string.Create(ic,
            $"{figs.Count} levels, {figs.Sum(f => f.plays)} plays{(took > TimeSpan.Zero ? $" in {took.TotalMinutes:0.0} min" : "")}: {atLeast3} levels won (no rubies) on at least 3 of {seeds} seeds; " +
            $"mean win rate {figs.Average(f => f.winRate) * 100:0} %; lowest in chapter 1 {(ch1.Count == 0 ? double.NaN : ch1.Min(f => f.winRate) * 100):0} %, lowest overall {figs.Min(f => f.winRate) * 100:0} %; " +
            $"chapters 3-10: median score below the third mark on {belowThird} of {late.Count} levels; " +
            $"median time to win {(times.Count == 0 ? 0 : Median(times)):0} s (range {(times.Count == 0 ? 0 : times.Min()):0}-{(times.Count == 0 ? 0 : times.Max()):0} s); " +
            $"{figs.Sum(f => f.errors)} plays ended in an error.");
    }
}
