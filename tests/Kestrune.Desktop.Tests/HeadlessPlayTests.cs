/*
 * Runs the headless command in child processes and checks the JSON report on the last non-empty
 * line of standard output: the result, the counters, the pace of the two bots and the checked
 * frames. The stats test also picks a table of times out of standard error. Two tests start no
 * process and call HeadlessPlay.ToJson directly, to hold its text against that of
 * System.Text.Json. The class keeps no fields, and each test names the level, seed and options of
 * its own runs.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>The headless command as a person runs it: a fresh process, no window, one JSON line.</summary>
public class HeadlessPlayTests
{
    [Fact]
    public void Level_one_with_the_autoplayer_is_won_with_stars()
    {
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(120), null, "--headless", "--level", "1", "--seed", "1", "--seconds", "300", "--autoplay");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var line = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal("won", root.GetProperty("result").GetString());
        Assert.InRange(root.GetProperty("stars").GetInt32(), 1, 3);
        Assert.Equal(1, root.GetProperty("level").GetInt32());
        Assert.True(root.GetProperty("explosions").GetInt32() > 5);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("exception").ValueKind);
        // These fields only have to exist, whatever they hold; a renamed or dropped one is named
        // in the failure.
        foreach (var field in new[] { "shots", "insertions", "ballsExploded", "reverses", "cascades", "pushersReplaced", "ballsInHole", "score", "offersShown", "itemsDropped", "boostersUsed", "frames", "gameSeconds", "wallSeconds" })
            Assert.True(root.TryGetProperty(field, out _), $"the report has no '{field}'");
    }

    [Fact]
    public void The_person_paced_bot_wins_level_one_at_a_casual_pace()
    {
        // Plays the same level and seed each time, so the two runs differ only in the bot option
        // passed as extra.
        JsonElement Play(params string[] extra)
        {
            var r = DesktopProcess.Run(TimeSpan.FromSeconds(120), null, new[] { "--headless", "--level", "1", "--seed", "1", "--seconds", "300" }.Concat(extra).ToArray());
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            using var json = JsonDocument.Parse(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
            // The document is disposed on return and its elements die with it; the clone stays
            // readable for the comparisons below.
            return json.RootElement.Clone();
        }
        var skilled = Play("--autoplay");
        var person = Play("--person-paced");
        Assert.Equal("won", person.GetProperty("result").GetString());
        // Shots per second of game time, so the speed of the machine does not matter.
        double Rate(JsonElement e) => e.GetProperty("shots").GetInt32() / e.GetProperty("gameSeconds").GetDouble();
        // If the skilled bot needs 60 s, the person-paced one must take more than 90 s.
        Assert.True(person.GetProperty("gameSeconds").GetDouble() > skilled.GetProperty("gameSeconds").GetDouble() * 1.5, $"{person} against {skilled}");
        // The rate has a fixed ceiling as well as the skilled bot's rate, so it cannot creep up
        // along with a faster skilled bot.
        Assert.True(Rate(person) < 1.6 && Rate(person) < Rate(skilled), $"{Rate(person):0.00} against {Rate(skilled):0.00} shots a second");
    }

    [Fact]
    public void Two_minutes_of_level_one_with_the_autoplayer_show_every_chain_move()
    {
        // a seed whose play also lets a wave's rear catch up with its pusher (the bot clears most waves before that)
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(120), null, "--headless", "--level", "1", "--seed", "4", "--seconds", "120", "--autoplay");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        using var json = JsonDocument.Parse(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
        var root = json.RootElement;
        // Throws when the counter is missing, so an absent field fails the test instead of
        // counting as zero.
        int Count(string name) => root.GetProperty(name).GetInt32();
        Assert.True(Count("shots") > 10, $"shots {Count("shots")}");
        Assert.True(Count("insertions") > 10, $"insertions {Count("insertions")}");
        Assert.True(Count("explosions") > 5, $"explosions {Count("explosions")}");
        Assert.True(Count("reverses") >= 1, $"reverses {Count("reverses")}");
        Assert.True(Count("cascades") >= 1, $"cascades {Count("cascades")}");
        Assert.True(Count("pushersReplaced") >= 1, $"pushers replaced {Count("pushersReplaced")}");
        // Each explosion must bring at least 156 points on average: 6 explosions need a score of
        // 936 or more.
        Assert.True(Count("score") >= Count("explosions") * 156);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("exception").ValueKind);
    }

    [Fact]
    public void A_new_player_winning_level_one_unlocks_achievements_and_the_autoplayer_closes_the_hints()
    {
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(120), null, "--headless", "--level", "1", "--seed", "7", "--seconds", "300", "--autoplay");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        using var json = JsonDocument.Parse(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
        var root = json.RootElement;
        Assert.Equal("won", root.GetProperty("result").GetString());
        // at least the first win; a headless run starts from fresh preferences
        Assert.True(root.GetProperty("achievementsUnlocked").GetInt32() >= 1, root.ToString());
        int shown = root.GetProperty("hintsShown").GetInt32();
        // Without this, a run that showed no hints would pass the comparison below as 0 equals 0.
        Assert.True(shown >= 1, root.ToString());
        Assert.Equal(shown, root.GetProperty("hintsDismissed").GetInt32());
    }

    [Fact]
    public void A_checked_run_reports_its_checked_frames_and_the_longest_cannon_hold_below_the_bound()
    {
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(120), null, "--headless", "--check", "--level", "5", "--seed", "2", "--seconds", "120", "--autoplay");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        using var json = JsonDocument.Parse(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
        var root = json.RootElement;
        Assert.Equal(JsonValueKind.Null, root.GetProperty("violation").ValueKind);
        // Equal counts mean that no frame of the run went unchecked.
        Assert.Equal(root.GetProperty("frames").GetInt32(), root.GetProperty("checkedFrames").GetInt32());
        double hold = root.GetProperty("maxCannonHold").GetDouble();
        // The lower end shows that a hold was really measured; the upper end comes from the report
        // itself, so the test follows the game's own bound.
        Assert.InRange(hold, 0.1, root.GetProperty("holdBound").GetDouble());
    }

    public static IEnumerable<object?[]> SummaryValues() => new[]
    {
        new object?[] { "text with \"quotes\", <tags>, & a newline\n and ünïcödé" },
        new object?[] { null },
        new object?[] { 0.1 },
        new object?[] { 600.0 },
        new object?[] { Math.Round(1.0 / 3.0, 3) },
        new object?[] { 1e-7 },
        new object?[] { -2.5e12 },
        new object?[] { (double)1.617f },
        new object?[] { 36000L },
        new object?[] { int.MinValue },
        new object?[] { true },
    };

    [Theory]
    [MemberData(nameof(SummaryValues))]
    public void The_report_line_is_what_the_general_serializer_writes(object? value)
    {
        // Covers nesting too: a boss with counts, a boss with an empty tally and, below, an empty
        // set of bosses.
        var bosses = new Dictionary<string, Dictionary<string, int>>(StringComparer.Ordinal)
        {
            ["IceTower"] = new() { ["appeared"] = 2, ["shots"] = 115, ["beaten"] = 1 },
            ["Flower"] = new(),
        };
        var summary = new Dictionary<string, object?> { ["level"] = 30, ["value"] = value, ["fixedBosses"] = bosses, ["none"] = new Dictionary<string, Dictionary<string, int>>() };
        // Compares the text and not its meaning, so member order, escapes and number format must
        // all match.
        Assert.Equal(JsonSerializer.Serialize(summary), HeadlessPlay.ToJson(summary));
    }

    [Fact]
    public void A_value_the_report_cannot_hold_is_refused_by_name()
    {
        // The general serializer would write a DateTime, so refusing it is ToJson's own rule; the
        // message must name the type.
        var summary = new Dictionary<string, object?> { ["when"] = DateTime.UnixEpoch };
        var e = Assert.Throws<ArgumentException>(() => HeadlessPlay.ToJson(summary));
        Assert.Contains("DateTime", e.Message);
    }

    [Fact]
    public void With_stats_a_run_says_where_its_time_went()
    {
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(120), null, "--headless", "--level", "1", "--seed", "7", "--seconds", "120", "--result-seconds", "5", "--autoplay", "--stats");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        using var json = JsonDocument.Parse(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
        long frames = json.RootElement.GetProperty("frames").GetInt64();
        var parts = new Dictionary<string, (double wall, double thread, double process, long frames)>();
        // Each row is a phase name, then its wall, thread and process seconds, then a frame count
        // that may be absent and is then stored as 0. Multiline lets ^ match at every line, so
        // other output around the table is passed over.
        foreach (Match m in Regex.Matches(r.Stderr, @"^  (start|play|result screen|report) +([\d.]+) +([\d.]+) +([\d.]+) s(?:  (\d+) frames)?", RegexOptions.Multiline))
            parts[m.Groups[1].Value] = (Parse(m.Groups[2].Value), Parse(m.Groups[3].Value), Parse(m.Groups[4].Value), m.Groups[5].Success ? long.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture) : 0);
        // Asks for all four phases in this order; if the pattern matched nothing, the loop below
        // would otherwise pass without checking anything.
        Assert.Equal(new[] { "start", "play", "result screen", "report" }, parts.Keys);
        // the level was won, so play and the five seconds of the result screen share the frames
        Assert.Equal(frames, parts["play"].frames + parts["result screen"].frames);
        // Five seconds at 60 frames each make 300, with one frame of leeway on either side.
        Assert.InRange(parts["result screen"].frames, 299, 301);
        foreach (var (name, p) in parts)
        {
            Assert.True(p.wall > 0 && p.thread > 0, $"{name}: {p}");
            // the game's thread is part of the process
            Assert.True(p.thread <= p.process + 0.01, $"{name}: {p}");
        }
        Assert.Matches(@"the runtime started for [\d.]+ s before the game's code", r.Stderr);
    }

    /// <summary>
    /// The report uses a decimal point whatever the machine's language; under a German culture
    /// "1.25" would be read as 125.
    /// </summary>
    private static double Parse(string s) => double.Parse(s, CultureInfo.InvariantCulture);
}
