using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Kestrune.Chain;
using Kestrune.LevelKit;
using Kestrune.LevelValidator;
using Spectre.Console;

// The level validator: plays every level headless with the autoplayer over several seeds, in parallel, and writes
// a report and a plot.
//   run [--levels 1-200] [--seeds 5] [--seconds 480] [--jobs N] [--out docs/validation]
//   one --level N --seed S [--seconds 480]        one play in this process (what run starts for each play)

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
    var r = Play.One(IntOpt("--level", 1), IntOpt("--seed", 1), seconds, levelsDir);
    Console.WriteLine(Play.ToJson(r));
    return 0;
}
if (command != "run")
{
    Console.Error.WriteLine($"Unknown command '{command}'. Commands: run, one.");
    return 2;
}

int seeds = IntOpt("--seeds", 5);
int jobs = IntOpt("--jobs", Math.Max(1, Environment.ProcessorCount - 3));
string outDir = Opt("--out") ?? Path.Combine(root, "docs", "validation");
LevelLoader.FolderOverride = levelsDir;
var present = LevelLoader.AvailableLevels();
var levels = Opt("--levels") is string only ? present.Where(l => Ranges.Contains(only, l)).ToList() : present;
var work = levels.SelectMany(l => Enumerable.Range(1, seeds).Select(s => (level: l, seed: s))).ToList();
var results = new ConcurrentBag<PlayResult>();
var clock = Stopwatch.StartNew();

await AnsiConsole.Progress()
    .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn(), new SpinnerColumn())
    .StartAsync(async ctx =>
    {
        var task = ctx.AddTask($"{levels.Count} levels x {seeds} seeds on {jobs} cores", maxValue: work.Count);
        await Parallel.ForEachAsync(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, async (w, ct) =>
        {
            results.Add(await Child(w.level, w.seed, seconds, levelsDir, ct));
            task.Increment(1);
        });
    });

var all = results.OrderBy(r => r.level).ThenBy(r => r.seed).ToList();
var summary = Report.Write(all, levels, seeds, outDir, clock.Elapsed, seconds);
AnsiConsole.MarkupLine(Markup.Escape(summary));
return 0;

static async Task<PlayResult> Child(int level, int seed, float seconds, string levelsDir, CancellationToken ct)
{
    string dll = typeof(Play).Assembly.Location;
    var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in new[] { dll, "one", "--level", Num(level), "--seed", Num(seed), "--seconds", Num((int)seconds), "--dir", levelsDir })
        psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    var errTask = p.StandardError.ReadToEndAsync(ct);
    var outText = await p.StandardOutput.ReadToEndAsync(ct);
    using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
    timeout.CancelAfter(TimeSpan.FromMinutes(3));
    try
    {
        await p.WaitForExitAsync(timeout.Token);
    }
    catch (OperationCanceledException)
    {
        p.Kill(entireProcessTree: true);
        return new PlayResult(level, seed, "error", 0, 0, 0, 0, 0, 0, 0, 0, 0, "the play took longer than three minutes of wall time");
    }
    var line = outText.Split('\n').LastOrDefault(l => l.StartsWith('{'));
    if (line != null && Play.FromJson(line) is PlayResult r) return r;
    string err = (await errTask).Trim();
    return new PlayResult(level, seed, "error", 0, 0, 0, 0, 0, 0, 0, 0, 0, $"exit {p.ExitCode}: {(err.Length > 300 ? err[..300] : err)}");
}

static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
