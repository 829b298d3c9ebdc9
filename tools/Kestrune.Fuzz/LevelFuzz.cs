/*
 * Writes generated level files one at a time into a temporary folder, has the game's loader read
 * each, and plays those that load for a few headless seconds. LevelFuzz.Run drives the loop,
 * RunCase turns each case into a null or text verdict, and the verdict decides which count in
 * LevelFigures goes up. A background thread shares the case number, the case clock and the figures
 * with the loop, and ends the process when a case overruns. The figures also travel as one line of
 * text, so that a parent process can add up its children's results.
 */
using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.UI;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Fuzz;

/// <summary>
/// Results of one run, or of several added together. The text line leaves out wallSeconds, which
/// the process printing the summary takes from its own clock.
/// </summary>
public sealed class LevelFigures
{
    public const string Tag = "figures ";
    public int cases, refusedWithField, refusedWholeFile, played, crashed, hung;
    public double memoryStartMb, memoryEndMb, memoryPeakMb, wallSeconds, slowestCaseSeconds;

    /// <summary>
    /// Counts are summed, but memory and slowest case take the larger value, since the summary
    /// speaks of memory per process: children peaking at 80.0 and 95.0 MB give 95.0, not 175.0.
    /// </summary>
    public void Add(LevelFigures o)
    {
        cases += o.cases; refusedWithField += o.refusedWithField; refusedWholeFile += o.refusedWholeFile;
        played += o.played; crashed += o.crashed; hung += o.hung;
        memoryStartMb = Math.Max(memoryStartMb, o.memoryStartMb);
        memoryEndMb = Math.Max(memoryEndMb, o.memoryEndMb);
        memoryPeakMb = Math.Max(memoryPeakMb, o.memoryPeakMb);
        slowestCaseSeconds = Math.Max(slowestCaseSeconds, o.slowestCaseSeconds);
    }

    /// <summary>
    /// The order is a contract with FromLine: six whole numbers, then four figures with one
    /// decimal, split by single spaces. The invariant culture keeps decimal commas out.
    /// </summary>
    public string Line() => Tag + string.Join(' ', new[] { cases, refusedWithField, refusedWholeFile, played, crashed, hung }.Select(v => v.ToString(CultureInfo.InvariantCulture)))
        + " " + string.Join(' ', new[] { memoryStartMb, memoryEndMb, memoryPeakMb, slowestCaseSeconds }.Select(v => v.ToString("0.0", CultureInfo.InvariantCulture)));

    public static LevelFigures FromLine(string line)
    {
        // The caller must have checked the tag, as it is cut off by length alone. Trim drops the
        // carriage return left when output with Windows line ends is split at the line feed.
        var v = line[Tag.Length..].Trim().Split(' ');
        int I(int k) => int.Parse(v[k], CultureInfo.InvariantCulture);
        double D(int k) => double.Parse(v[k], CultureInfo.InvariantCulture);
        return new LevelFigures
        {
            cases = I(0), refusedWithField = I(1), refusedWholeFile = I(2), played = I(3), crashed = I(4), hung = I(5),
            memoryStartMb = D(6), memoryEndMb = D(7), memoryPeakMb = D(8), slowestCaseSeconds = D(9),
        };
    }

    public string Summary(int processes) => string.Create(CultureInfo.InvariantCulture,
        $"levels {cases}: refused {refusedWithField + refusedWholeFile} ({refusedWithField} naming file and field, {refusedWholeFile} naming the file as a whole), " +
        $"played {played}, crashed {crashed}, hung {hung}; managed memory per process {memoryStartMb:0.0} MB at the start, {memoryEndMb:0.0} MB at the end, peak {memoryPeakMb:0.0} MB; " +
        $"slowest case {slowestCaseSeconds:0.0} s; {wallSeconds:0} s in {processes} process(es)");
}

/// <summary>Generated level files, each loaded and, when it loads, played headless with the autoplayer.</summary>
public static class LevelFuzz
{
    /// <summary>A case that takes longer than this (wall clock) is taken to hang.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    public static int Run(Options o)
    {
        Log.Quiet = true;
        var clock = Stopwatch.StartNew();
        var levels = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        var bases = Directory.GetFiles(levels, "Level_*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList();
        var folder = Directory.CreateTempSubdirectory("kestrune-fuzz-").FullName;
        LevelLoader.FolderOverride = folder;
        ShopObjects.InstallDesktopTestServices();
        var gen = LevelCases.Case(bases.Count);
        var f = new LevelFigures { memoryStartMb = ManagedMb() };
        int current = -1;
        var caseClock = Stopwatch.StartNew();
        // a case that never ends cannot be stopped from inside: the watchdog reports it and ends the run
        var watchdog = new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(1000);
                if (current >= 0 && caseClock.Elapsed > HangLimit)
                {
                    f.hung++;
                    Console.WriteLine($"case {current} (seed {o.Seed}) hung: no end after {HangLimit.TotalSeconds:0} s");
                    Keep(o, current, File.ReadAllBytes(Path.Combine(folder, "Level_1.json")), "hung");
                    f.memoryEndMb = ManagedMb();
                    // The process ends here without reaching the end of Run, so the figures are
                    // printed now for a parent to add.
                    Console.WriteLine(f.Line());
                    Console.Out.Flush();
                    Environment.Exit(1);
                }
            }
        }) { IsBackground = true };
        watchdog.Start();
        for (int i = o.First; i < o.First + o.Count; i++)
        {
            // Seed 2 and case 5 give 2,000,011, so neighbouring seeds share no case until case
            // numbers pass a million.
            var c = gen.Generate(new PCG(1, (ulong)o.Seed * 1_000_003UL + (ulong)i), null, out _);
            byte[] file = LevelCases.Render(c, bases);
            File.WriteAllBytes(Path.Combine(folder, "Level_1.json"), file);
            caseClock.Restart();
            // Set only after the clock restarts, so that the watchdog does not judge a new case by
            // the last one's time; -1 between cases turns the check off.
            current = i;
            f.cases++;
            string? crash = RunCase(o, i);
            current = -1;
            f.slowestCaseSeconds = Math.Max(f.slowestCaseSeconds, caseClock.Elapsed.TotalSeconds);
            switch (crash)
            {
                case null: f.played++; break;
                case "refused-field": f.refusedWithField++; break;
                case "refused-file": f.refusedWholeFile++; break;
                default:
                    f.crashed++;
                    Console.WriteLine($"case {i} (seed {o.Seed}) crashed: {crash}");
                    Keep(o, i, file, "crashed");
                    break;
            }
            // the first cases fill the game's caches (templates, pictures, fonts): measure from after them
            if (i == o.First + Math.Min(20, o.Count - 1)) f.memoryStartMb = ManagedMb();
            // The case number is absolute: a child starting at 2,500 first samples at 2,600.
            // Sampling is sparse because each reading forces full collections.
            if (i % 200 == 0) f.memoryPeakMb = Math.Max(f.memoryPeakMb, ManagedMb());
        }
        f.memoryEndMb = ManagedMb();
        f.memoryPeakMb = Math.Max(f.memoryPeakMb, f.memoryEndMb);
        f.wallSeconds = clock.Elapsed.TotalSeconds;
        LevelLoader.FolderOverride = null;
        try { Directory.Delete(folder, true); } catch (IOException) { }
        Console.WriteLine(f.Line());
        Console.WriteLine(f.Summary(1));
        return f.crashed + f.hung == 0 ? 0 : 1;
    }

    /// <summary>Null when the level loaded and played; "refused-field" or "refused-file" when it was refused properly; else what went wrong.</summary>
    private static string? RunCase(Options o, int i)
    {
        try
        {
            LevelLoader.Load(1);
        }
        catch (LevelFormatException ex)
        {
            if (ex.FileName != "Level_1.json" || !ex.Message.StartsWith("Level_1.json: ", StringComparison.Ordinal)) return "a refusal that does not name the file: " + ex.Message;
            if (ex.Field.Length > 0)
                return ex.Message.Contains($"'{ex.Field}'", StringComparison.Ordinal) ? "refused-field" : "a refusal whose message does not name its field: " + ex.Message;
            return "refused-file";
        }
        catch (Exception ex)
        {
            return $"loading threw {ex.GetType().Name}: {ex.Message}";
        }
        // New storage for each case keeps saved progress from carrying over into the next.
        PlayerPrefs.Storage = new MemoryPreferenceStorage();
        World? world = null;
        try
        {
            world = GameBoot.CreateWorld(new BootOptions(Seed: i, Level: 1, Autoplay: true));
            // The world records exceptions from play in a list, so the run stops at the first one
            // and the list is read afterwards, besides the catch below.
            new HeadlessRunner(world).Until(() => world.Exceptions.Count > 0, o.PlaySeconds);
            return world.Exceptions.Count > 0 ? $"play threw {world.Exceptions[0].GetType().Name}: {world.Exceptions[0].Message}" : null;
        }
        catch (Exception ex)
        {
            return $"play threw {ex.GetType().Name}: {ex.Message}";
        }
        finally
        {
            world?.Shutdown();
            // Runs after a crash too, because the game keeps state in statics that the next case
            // would inherit.
            GameState.Init();
        }
    }

    private static void Keep(Options o, int i, byte[] file, string what)
    {
        if (o.Keep == null) return;
        Directory.CreateDirectory(o.Keep);
        // Seed and case number in the name let parallel children share one folder.
        File.WriteAllBytes(Path.Combine(o.Keep, $"{what}-seed{o.Seed}-case{i}.json"), file);
    }

    private static double ManagedMb()
    {
        // The second collection frees objects whose finalizers had to run first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true) / (1024.0 * 1024.0);
    }
}
