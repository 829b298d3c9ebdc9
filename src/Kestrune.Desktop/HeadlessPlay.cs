/*
 * Steps a game world frame by frame from the command line's options and turns its end state into a
 * single JSON line on stdout, while errors and timing reports go to stderr. Run builds the world,
 * drives it through a local stepping loop, optionally with a board check after each frame, then
 * hands it to Summary, adds a few fields of its own and writes the result through ToJson. The
 * level's state is read through static instances such as MainController.instance rather than from
 * the world, so these methods cope with an instance that is null.
 */
using System.Diagnostics;
using System.Text.Json;
using Kestrune.Chain;
using Kestrune.Play;
using Kestrune.Platform;

namespace Kestrune.Desktop;

/// <summary>
/// Runs level play without a window, as fast as it can, and prints one JSON line with what happened.
/// The run stops when the level is won or lost (after <see cref="CommandLine.ResultSeconds"/> more of the result
/// screen when asked), or when <see cref="CommandLine.Seconds"/> of game time have passed.
/// Exits non-zero when a component threw (1), or, with --check, when the board broke a rule (4).
/// </summary>
internal static class HeadlessPlay
{
    /// <summary>
    /// Returns the process exit code. A world that cannot be created also gives 1, and in that case
    /// no JSON line is printed.
    /// </summary>
    public static int Run(CommandLine o)
    {
        // Started before the world is built, so wallSeconds includes loading as well as play.
        var clock = Stopwatch.StartNew();
        World world;
        try
        {
            world = Boot.CreateWorld(o, headless: true);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Kestrune could not start level play: {ex.Message}");
            return 1;
        }
        var runner = new HeadlessRunner(world);
        BoardChecker? checker = null;
        BoardViolation? violation = null;
        if (o.Check)
        {
            // The balls are looked up through a delegate, so the checker reads whatever controller
            // is current when it asks, or gets null while there is none.
            checker = new BoardChecker(() => MainController.instance?.sphereControllers, o.Level ?? 1, o.Seed, DialogShowing);
            runner.AfterFrame += checker.Check;
        }
        var stats = o.Stats ? new FrameStats() : null;
        var phases = o.Stats ? new RunPhases() : null;
        phases?.Mark("start", 0);
        // Step until the condition holds or the game clock reaches the limit; with --stats each step is timed as a frame.
        void RunUntil(Func<bool> condition, double until)
        {
            // The condition and the clock are tested before each step: a condition that already
            // holds runs no frame, and the last frame may carry the clock a little past the limit.
            // The limit is an absolute world time, not a duration.
            while (!condition() && world.timeAsDouble < until)
            {
                if (stats == null)
                {
                    runner.Frame();
                    continue;
                }
                stats.BeginUpdate();
                runner.Frame();
                stats.EndUpdate();
                // Nothing is drawn here, but FrameStats stores the update time in EndDraw and
                // counts the frame in EndPresent. Without these empty spans the update times would
                // pile up in one pending sum and the report would show 0 frames.
                stats.BeginDraw();
                stats.EndDraw();
                stats.BeginPresent();
                stats.EndPresent();
            }
        }
        double start = world.timeAsDouble;
        double? endedAt = null;
        try
        {
            RunUntil(() => world.Exceptions.Count > 0 || LevelOver(), start + o.Seconds);
            // Asked again because the loop also stops on an exception or at the time limit;
            // endedAt stays null unless the level really completed.
            endedAt = LevelOver() ? world.timeAsDouble : null;
            phases?.Mark("play", world.frameCount);
            // The result screen shares the run's overall limit. With a start at 0, 60 seconds
            // allowed and 5 for the result screen, a level that ends at 58 gets min(63, 60) = 60,
            // so only 2 seconds more.
            if (endedAt != null && o.ResultSeconds > 0 && world.Exceptions.Count == 0)
                RunUntil(() => world.Exceptions.Count > 0, Math.Min(world.timeAsDouble + o.ResultSeconds, start + o.Seconds));
        }
        catch (BoardCheckException ex)
        {
            // The run is cut short here but still reports: the summary below is printed with the
            // violation in it. If the board broke its rule during the result screen, endedAt keeps
            // the time already noted.
            violation = ex.violation;
            Console.Error.WriteLine(ex.violation.ToString());
        }
        clock.Stop();
        phases?.Mark(endedAt != null ? "result screen" : "play", world.frameCount);
        var summary = Summary(world, o, clock.Elapsed.TotalSeconds);
        summary["levelEndedAt"] = endedAt is double t ? Math.Round(t, 3) : null;
        if (checker != null)
        {
            summary["checkedFrames"] = checker.framesChecked;
            summary["holdBound"] = Math.Round(checker.holdBound, 3);
            summary["violation"] = violation == null ? null : $"{violation.rule}: {violation.message} (frame {violation.frame})";
        }
        Console.WriteLine(ToJson(summary));
        if (stats != null && phases != null)
        {
            phases.Mark("report", world.frameCount);
            Console.Error.WriteLine(stats.Report());
            Console.Error.Write(phases.Report());
        }
        // A broken rule takes precedence: the code is 4 even when a component threw as well.
        if (violation != null) return 4;
        return world.Exceptions.Count > 0 ? 1 : 0;
    }

    /// <summary>
    /// The summary as one line of JSON, written field by field in the dictionary's order (the same text the general
    /// serializer makes of it, without the type inspection that costs a short run tens of milliseconds).
    /// </summary>
    public static string ToJson(IReadOnlyDictionary<string, object?> summary)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(2048);
        // Disposing the writer flushes it into the buffer, so it must happen before the written
        // bytes are read. The 2048 is only a starting capacity; the buffer grows when needed.
        using (var w = new Utf8JsonWriter(buffer)) WriteValue(w, summary);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        // Chosen by the value's runtime type. A nullable number is boxed as its plain value or as
        // null, so it needs no case of its own, but a summary field of a new type does, or the
        // default throws.
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case IReadOnlyDictionary<string, object?> fields:
                w.WriteStartObject();
                foreach (var (name, v) in fields)
                {
                    w.WritePropertyName(name);
                    WriteValue(w, v);
                }
                w.WriteEndObject();
                break;
            // Not caught by the case above, since the interface is invariant in its value type: a
            // dictionary of dictionaries is no dictionary of objects.
            case IReadOnlyDictionary<string, Dictionary<string, int>> groups:
                w.WriteStartObject();
                foreach (var (name, counts) in groups)
                {
                    w.WriteStartObject(name);
                    foreach (var (key, n) in counts) w.WriteNumber(key, n);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                break;
            default:
                throw new ArgumentException($"The run's summary cannot hold a {value.GetType().Name}.", nameof(value));
        }
    }

    private static bool DialogShowing()
    {
        var d = Kestrune.UI.Dialogs.DialogController.instance;
        return d != null && !d.IsDestroyed && d.IsDialogShowing();
    }

    /// <summary>
    /// The pattern is false for a null instance, so a run without a controller goes on until its
    /// time limit.
    /// </summary>
    private static bool LevelOver() => MainController.instance is { status: MainController.Status.Completed };

    /// <summary>Per boss: how often it appeared, shot, was hit (and sent missiles), and was beaten.</summary>
    private static Dictionary<string, Dictionary<string, int>> FixedBossReport(PlayStats stats)
    {
        var report = new Dictionary<string, Dictionary<string, int>>(StringComparer.Ordinal);
        foreach (var (name, t) in stats.bosses)
            report[name] = new Dictionary<string, int>
            {
                ["appeared"] = t.appeared,
                ["shots"] = t.shots,
                ["hits"] = t.hits,
                ["missiles"] = t.missiles,
                ["beaten"] = t.beaten,
            };
        return report;
    }

    /// <summary>
    /// Without a controller the level comes from the options (or 1), the counters from
    /// PlayStats.Current, and the result is "running", which is also what a run stopped by its time
    /// limit reports. Run appends its own fields afterwards, and ToJson writes whatever order the
    /// dictionary yields.
    /// </summary>
    public static Dictionary<string, object?> Summary(World world, CommandLine o, double wallSeconds)
    {
        var main = MainController.instance;
        var stats = main?.stats ?? PlayStats.Current;
        string result = main == null ? "running" : main.status == MainController.Status.Completed ? (main.isWin ? "won" : "lost") : "running";
        return new Dictionary<string, object?>
        {
            ["level"] = main?.level ?? o.Level ?? 1,
            ["seed"] = o.Seed,
            ["gameSeconds"] = Math.Round(world.timeAsDouble, 3),
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
            ["frames"] = world.frameCount,
            ["result"] = result,
            ["stars"] = main?.progress?.GetReachedTarget() ?? 0,
            ["score"] = ScoreNumber.instance?.Number ?? 0,
            ["shots"] = stats.shots,
            ["insertions"] = stats.insertions,
            ["explosions"] = stats.explosions,
            ["ballsExploded"] = stats.ballsExploded,
            ["reverses"] = stats.reverses,
            ["cascades"] = stats.cascades,
            ["pushersReplaced"] = stats.pushersReplaced,
            ["ballsInHole"] = stats.ballsInHole,
            ["maxCannonHold"] = Math.Round(stats.maxCannonHold, 3),
            ["missedContactJoins"] = stats.missedContactJoins,
            ["offersShown"] = stats.offersShown,
            ["itemsDropped"] = stats.itemsDropped,
            ["itemsHit"] = stats.itemsHit,
            ["gemsPlaced"] = stats.gemsPlaced,
            ["gemsHit"] = stats.gemsHit,
            ["boostersUsed"] = stats.boostersUsed,
            ["cannonMoves"] = stats.cannonMoves,
            ["bossesSpawned"] = stats.bossesSpawned,
            ["bossHits"] = stats.bossHits,
            ["bossesBeaten"] = stats.bossesBeaten,
            ["bulletsFired"] = stats.bulletsFired,
            ["cannonHits"] = stats.cannonHits,
            ["ballsChangedByBullets"] = stats.ballsChangedByBullets,
            ["rocketsLaunched"] = stats.rocketsLaunched,
            ["achievementsUnlocked"] = stats.achievementsUnlocked,
            ["hintsShown"] = stats.hintsShown,
            ["hintsDismissed"] = stats.hintsDismissed,
            ["fixedBosses"] = FixedBossReport(stats),
            ["bossRewards"] = stats.bossRewards,
            ["ringSegmentsBroken"] = stats.ringSegmentsBroken,
            ["exception"] = world.Exceptions.Count > 0 ? world.Exceptions[0].ToString() : null,
        };
    }
}
