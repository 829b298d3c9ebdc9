/*
 * Run splits the requested kills among long-running tasks, and each Worker starts `play` children
 * one after another on a folder of its own. That folder outlives each child, so the next one opens
 * exactly what the last kill left behind. Worker reads the child's stdout to pick the moment and
 * to learn what was reported done, then compares that with the store it reopens from disk. The
 * checks of all workers take turns under one lock, because they share the figures and the static
 * preference store. Run reads the figures once the workers have finished and turns them into the
 * exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.SaveStress;

/// <summary>
/// Kills playing children (<see cref="PlayLoop"/>) at random moments and checks after every kill that nothing the
/// child reported done was lost: a win reported is in the store with its stars and unlock, the round counter is the
/// last one saved, no file was damaged or set aside. Three kinds of moment: on the result screen just after a win,
/// in the middle of a save (once its temporary file is there), and any time at all.
/// </summary>
internal static class KillRun
{
    /// <summary>
    /// Shared by the workers and changed only while verifyGate is held; Run reads it without the
    /// lock after Task.WaitAll.
    /// </summary>
    private sealed class Figures
    {
        public int kills, onResultScreen, winsKept, duringSave, anyTime, lost, damaged, reopenedAsReported;
        public readonly List<string> problems = new();
    }

    public static int Run(string[] args)
    {
        // Half the processors, held between 1 and 8: a single processor gives 0, which is raised
        // to 1.
        int kills = 1000, parallel = Math.Max(1, Math.Min(8, Environment.ProcessorCount / 2)), seed = 20261224;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--parallel": parallel = PlayLoop.Parse(args[++i]); break;
                case "--seed": seed = PlayLoop.Parse(args[++i]); break;
                default: kills = PlayLoop.Parse(args[i]); break;
            }
        }
        Log.Quiet = true;
        var figures = new Figures();
        var clock = Stopwatch.StartNew();
        var root = Directory.CreateTempSubdirectory("kestrune-kill-");
        try
        {
            var workers = Enumerable.Range(0, parallel).Select(w =>
            {
                // The remainder goes to the first workers, so the shares add up to kills: 10 kills
                // over 4 workers give 3, 3, 2, 2.
                int share = kills / parallel + (w < kills % parallel ? 1 : 0);
                string folder = Path.Combine(root.FullName, "w" + w.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(folder);
                // Each worker gets its own Random, so the choices repeat for the same seed and
                // parallel count; the exact instant of a kill still depends on the machine.
                return Task.Factory.StartNew(() => Worker(folder, share, new Random(seed + w), figures), TaskCreationOptions.LongRunning);
            }).ToArray();
            Task.WaitAll(workers);
        }
        finally
        {
            try { root.Delete(recursive: true); } catch (IOException) { }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kills {figures.kills}: {figures.onResultScreen} on the result screen (wins kept {figures.winsKept}), {figures.duringSave} during a save, {figures.anyTime} at any moment; " +
            $"lost {figures.lost}, damaged {figures.damaged}; the next start found what was left {figures.reopenedAsReported} times; {clock.Elapsed.TotalSeconds:0} s"));
        foreach (var p in figures.problems.Take(20)) Console.WriteLine("  " + p);
        // Any recorded problem fails the run, even with nothing lost or damaged, such as a child
        // that wrote to stderr. Only the first 20 are printed.
        return figures.lost == 0 && figures.damaged == 0 && figures.problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// CPlayerPrefs and LevelController are static: without this lock another worker could open its
    /// store between one worker's open and its reads, which would then return the wrong folder's
    /// values.
    /// </summary>
    private static readonly object verifyGate = new();

    private static void Worker(string folder, int kills, Random random, Figures figures)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Kestrune.SaveStress.dll");
        string mainPath = Path.Combine(folder, FilePreferenceStorage.DefaultFileName);
        (int round, int unlock)? known = null;
        for (int k = 0; k < kills; k++)
        {
            var lines = new List<string>();
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(dll);
            info.ArgumentList.Add("play");
            info.Environment[DataPaths.OverrideVariable] = folder;
            info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            using var child = new Process { StartInfo = info };
            var errors = new List<string>();
            // The handlers run on other threads while this one polls, hence the lock around the
            // list.
            child.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
            child.Start();
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();

            string Last() { lock (lines) return lines.Count == 0 ? "" : lines[^1]; }
            // Gives up when the child exits or the time runs out. Callers ignore the result and go
            // on to the kill, so a missed moment still counts as a kill, sorted by what was seen.
            bool WaitFor(Func<bool> condition, int ms)
            {
                var c = Stopwatch.StartNew();
                while (!condition()) { if (child.HasExited || c.ElapsedMilliseconds > ms) return false; Thread.Sleep(1); }
                return true;
            }

            int kind = random.Next(10); // 0-3 result screen, 4-6 during a save, 7-9 any time
            if (kind <= 3)
            {
                WaitFor(() => Last().StartsWith("won ", StringComparison.Ordinal), 60_000);
                Thread.SpinWait(random.Next(0, 400_000));
            }
            else if (kind <= 6)
            {
                WaitFor(() => Last().StartsWith("start ", StringComparison.Ordinal) || Last().StartsWith("next ", StringComparison.Ordinal), 60_000);
                WaitFor(() => File.Exists(mainPath + ".tmp"), 5_000);
                Thread.SpinWait(random.Next(0, 20_000));
            }
            else
            {
                Thread.Sleep(random.Next(0, 1500));
            }
            if (!child.HasExited) child.Kill();
            // Without a timeout, this also waits until the redirected output has been read to its
            // end, so lines and errors are complete below.
            child.WaitForExit();
            bool tmpLeft = File.Exists(mainPath + ".tmp");

            List<string> seen;
            lock (lines) seen = lines.ToList();
            lock (verifyGate)
            {
                figures.kills++;
                string last = seen.Count == 0 ? "" : seen[^1];
                // Sorted by the state found, not by the moment aimed at: a kill meant for a save
                // counts as "any time" if no temporary file is left.
                if (last.StartsWith("won ", StringComparison.Ordinal)) figures.onResultScreen++;
                else if (tmpLeft) figures.duringSave++;
                else figures.anyTime++;
                if (errors.Count > 0) figures.problems.Add($"child said: {string.Join(" | ", errors.Take(3))}");

                var store = CPlayerPrefs.OpenDiskStore(mainPath);
                if (store.SetAsideFiles.Count > 0) { figures.damaged++; figures.problems.Add("set aside: " + store.OpenReport); }
                int round = CPlayerPrefs.GetInt(PlayLoop.RoundKey, 0);
                int unlock = LevelController.GetUnlockLevel();
                int stars = LevelController.GetNumStar(1, 0);

                var open = seen.FirstOrDefault(l => l.StartsWith("open ", StringComparison.Ordinal));
                // The pattern fails while known is null, so a worker's first kill has nothing to
                // compare. Later, the child's own reading of the files must match what the
                // previous check read from them.
                if (open != null && known is var (kr, ku))
                {
                    var parts = open.Split(' ');
                    if (PlayLoop.Parse(parts[1]) == kr && PlayLoop.Parse(parts[2]) == ku) figures.reopenedAsReported++;
                    else figures.problems.Add($"the child opened '{open}', the check before found round {kr} unlocked {ku}");
                }
                // Falls back to the round of the previous check when the child died before
                // reporting a start.
                int lastStart = seen.Where(l => l.StartsWith("start ", StringComparison.Ordinal)).Select(l => PlayLoop.Parse(l.Split(' ')[1])).DefaultIfEmpty(known?.round ?? 0).Max();
                // The child saves before it prints, so the disk may be one round ahead. After
                // "start 7", 7 or 8 is accepted; 6 means a lost save, and 9 is counted as lost
                // too.
                if (round != lastStart && round != lastStart + 1)
                {
                    figures.lost++;
                    figures.problems.Add($"round {round} on disk, {lastStart} was saved");
                }
                var won = seen.LastOrDefault(l => l.StartsWith("won ", StringComparison.Ordinal));
                if (won != null)
                {
                    var parts = won.Split(' ');
                    int wonRound = PlayLoop.Parse(parts[1]), wonStars = PlayLoop.Parse(parts[2]);
                    // Once the next round is saved, its reset has rightly wiped the win: with "won
                    // 7" and round 8 on disk there is nothing to compare.
                    if (round == wonRound)
                    {
                        // Each round resets the unlocked level to 1 before play, so 2 can only
                        // come from this round's win.
                        if (unlock == 2 && stars == wonStars)
                        {
                            // Counted only if the win was the last thing reported, which keeps
                            // winsKept comparable with onResultScreen.
                            if (last == won) figures.winsKept++;
                        }
                        else
                        {
                            figures.lost++;
                            figures.problems.Add($"round {wonRound} was won with {wonStars} stars; on disk: unlocked {unlock}, {stars} stars");
                        }
                    }
                }
                known = (round, unlock);
            }
        }
    }
}
