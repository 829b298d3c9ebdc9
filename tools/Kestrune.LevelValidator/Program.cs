using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Kestrune.Chain;
using Kestrune.LevelKit;
using Kestrune.LevelValidator;
using Spectre.Console;

// The level validator: plays every level headless with the autoplayer over several seeds, in parallel, and writes
// a report and a plot.
//   run [--levels 1-200] [--seeds 5] [--profile both|skilled|person] [--person-seeds N] [--seconds 480] [--jobs N]
//       [--out docs/validation] [--pace name=value,...]   (--pace: other figures for the person's pace, to try them)
//   one --level N --seed S [--profile skilled|person] [--seconds 480]   one play in this process (what run starts for each play)
//   report --results a.json,b.json [--out DIR] [--seconds 480]   the report again from earlier runs' results (same levels)
// The skilled profile is the bot as it always played (the win-rate figures); the person-paced one plays at a casual
// player's pace and aim (the time a level lasts).

string command = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "run";
string? Opt(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
int IntOpt(string name, int fallback) => Opt(name) is string s ? int.Parse(s, CultureInfo.InvariantCulture) : fallback;

string root = RepoRoot.Find();
string levelsDir = Opt("--dir") ?? Path.Combine(root, "content", "levels");
float seconds = IntOpt("--seconds", 480);

if (command == "one")
{
    var r = Play.One(IntOpt("--level", 1), IntOpt("--seed", 1), seconds, levelsDir, Opt("--profile") ?? Play.Skilled, Opt("--pace"));
    Console.WriteLine(Play.ToJson(r));
    return 0;
}
if (command == "report")
{
    // the report again from the results of earlier runs (one of the skilled bot, one of the person, say) of the same levels
    var files = (Opt("--results") ?? Path.Combine(root, "docs", "validation", "results.json")).Split(',', StringSplitOptions.RemoveEmptyEntries);
    var plays = files.SelectMany(f => System.Text.Json.JsonSerializer.Deserialize<List<PlayResult>>(File.ReadAllText(f)) ?? new()).ToList();
    var dupes = plays.GroupBy(r => (r.level, r.seed, r.profile)).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
    if (dupes.Count > 0)
    {
        Console.Error.WriteLine($"The results hold {dupes.Count} plays twice (first: level {dupes[0].level}, seed {dupes[0].seed}, {dupes[0].profile}).");
        return 2;
    }
    LevelLoader.FolderOverride = levelsDir;
    int seedCount = plays.Where(r => r.profile == Play.Skilled).Select(r => r.seed).Distinct().Count();
    var headline = Report.Write(plays.OrderBy(r => r.profile == Play.Skilled ? 0 : 1).ThenBy(r => r.level).ThenBy(r => r.seed).ToList(),
        plays.Select(r => r.level).Distinct().Order().ToList(), seedCount, Opt("--out") ?? Path.Combine(root, "docs", "validation"), TimeSpan.Zero, seconds,
        LevelSet.Fingerprint(levelsDir));
    AnsiConsole.MarkupLine(Markup.Escape(headline));
    return 0;
}
if (command != "run")
{
    Console.Error.WriteLine($"Unknown command '{command}'. Commands: run, one, report.");
    return 2;
}

int seeds = IntOpt("--seeds", 5);
int personSeeds = IntOpt("--person-seeds", seeds);
string profileOpt = Opt("--profile") ?? "both";
// other figures for the person's pace, to try them ("strayPerUnit=0.02,wasteChance=0"); checked here once
string? pace = Opt("--pace");
try
{
    Play.Pace(pace);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}
string[] profiles = profileOpt == "both" ? Play.Profiles : Play.Profiles.Contains(profileOpt) ? new[] { profileOpt } : Array.Empty<string>();
if (profiles.Length == 0)
{
    Console.Error.WriteLine($"Unknown profile '{profileOpt}'. Profiles: both, {string.Join(", ", Play.Profiles)}.");
    return 2;
}
int jobs = IntOpt("--jobs", Math.Max(1, Environment.ProcessorCount - 3));
string outDir = Opt("--out") ?? Path.Combine(root, "docs", "validation");
LevelLoader.FolderOverride = levelsDir;
var present = LevelLoader.AvailableLevels();
var levels = Opt("--levels") is string only ? present.Where(l => Ranges.Contains(only, l)).ToList() : present;
// the long plays first (the person's, the late levels), so that no core is left with a long one at the end
var work = profiles.SelectMany(p => levels.SelectMany(l => Enumerable.Range(1, p == Play.Person ? personSeeds : seeds).Select(s => (level: l, seed: s, profile: p))))
    .OrderBy(w => w.profile == Play.Person ? 0 : 1).ThenByDescending(w => w.level).ThenBy(w => w.seed).ToList();
var results = new ConcurrentBag<PlayResult>();
var clock = Stopwatch.StartNew();

await AnsiConsole.Progress()
    .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn(), new SpinnerColumn())
    .StartAsync(async ctx =>
    {
        var task = ctx.AddTask($"{levels.Count} levels, {work.Count} plays ({string.Join(", ", profiles)}) on {jobs} cores", maxValue: work.Count);
        await Parallel.ForEachAsync(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, async (w, ct) =>
        {
            results.Add(await Child(w.level, w.seed, w.profile, seconds, levelsDir, pace, ct));
            task.Increment(1);
        });
    });

var all = results.OrderBy(r => r.profile == Play.Skilled ? 0 : 1).ThenBy(r => r.level).ThenBy(r => r.seed).ToList();
var summary = Report.Write(all, levels, seeds, outDir, clock.Elapsed, seconds, LevelSet.Fingerprint(levelsDir));
AnsiConsole.MarkupLine(Markup.Escape(summary));
return 0;

static async Task<PlayResult> Child(int level, int seed, string profile, float seconds, string levelsDir, string? pace, CancellationToken ct)
{
    string dll = typeof(Play).Assembly.Location;
    var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in new[] { dll, "one", "--level", Num(level), "--seed", Num(seed), "--seconds", Num((int)seconds), "--dir", levelsDir, "--profile", profile })
        psi.ArgumentList.Add(a);
    if (pace != null)
    {
        psi.ArgumentList.Add("--pace");
        psi.ArgumentList.Add(pace);
    }
    using var p = Process.Start(psi)!;
    // the wall-time limit covers reading the play's output too (a stuck play never closes it)
    using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
    timeout.CancelAfter(TimeSpan.FromMinutes(6));
    var errTask = p.StandardError.ReadToEndAsync(timeout.Token);
    string outText;
    try
    {
        outText = await p.StandardOutput.ReadToEndAsync(timeout.Token);
        await p.WaitForExitAsync(timeout.Token);
    }
    catch (OperationCanceledException) when (!ct.IsCancellationRequested)
    {
        p.Kill(entireProcessTree: true);
        return new PlayResult(level, seed, "error", 0, 0, 0, 0, 0, 0, 0, 0, 0, "the play took longer than six minutes of wall time", profile: profile);
    }
    var line = outText.Split('\n').LastOrDefault(l => l.StartsWith('{'));
    if (line != null && Play.FromJson(line) is PlayResult r) return r;
    string err = (await errTask).Trim();
    return new PlayResult(level, seed, "error", 0, 0, 0, 0, 0, 0, 0, 0, 0, $"exit {p.ExitCode}: {(err.Length > 300 ? err[..300] : err)}", profile: profile);
}

static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
