using System.Diagnostics;
using System.Globalization;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Meta.Prefs;
using Xunit;
using Xunit.Abstractions;

namespace Kestrune.Tests.Platform.Storage;

/// <summary>
/// Kills a process that saves the preference store in a loop (tools/Kestrune.SaveStress) at random moments,
/// many times over, and checks after every kill that the last save the process completed is on disk, whole.
/// </summary>
public class SaveInterruptionTests(ITestOutputHelper output)
{
    private sealed class StressRun : IDisposable
    {
        private readonly Process process;
        private readonly object gate = new();
        private readonly List<string> lines = new();
        private readonly List<string> errors = new();

        public StressRun(string dataFolder)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "Kestrune.SaveStress.dll");
            Assert.True(File.Exists(dll), $"The stress tool is missing at {dll}.");
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(dll);
            info.Environment[DataPaths.OverrideVariable] = dataFolder;
            info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            process = new Process { StartInfo = info };
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (gate) lines.Add(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (gate) errors.Add(e.Data); };
            Assert.True(process.Start());
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int SavedLines
        {
            get { lock (gate) return lines.Count(l => !l.StartsWith("open ", StringComparison.Ordinal)); }
        }

        public string Errors
        {
            get { lock (gate) return string.Join("\n", errors); }
        }

        public bool WaitForSaves(int count, TimeSpan limit)
        {
            var clock = Stopwatch.StartNew();
            while (SavedLines < count)
            {
                if (process.HasExited || clock.Elapsed > limit) return false;
                Thread.Sleep(1);
            }
            return true;
        }

        /// <summary>Kill the process and give back the first line and the last completed save it reported (0 for none).</summary>
        public (string? opened, int lastSaved) Kill()
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(); // also waits until the redirected output is drained
            lock (gate)
            {
                var saved = lines.Where(l => !l.StartsWith("open ", StringComparison.Ordinal)).ToList();
                return (lines.FirstOrDefault(), saved.Count == 0 ? 0 : int.Parse(saved[^1], CultureInfo.InvariantCulture));
            }
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }

    [Fact]
    public void Killing_a_saving_process_at_any_moment_never_loses_the_last_completed_save()
    {
        using var folder = new TempFolder();
        var random = new Random(20250301);
        int known = 0, cutMidSave = 0, pendingTakenUp = 0;
        const int Rounds = 40;
        for (int round = 0; round < Rounds; round++)
        {
            using var run = new StressRun(folder.Path);
            string mainPath = folder.File(FilePreferenceStorage.DefaultFileName);
            if (round % 5 == 4)
            {
                // Whenever, even before its first save.
                Thread.Sleep(random.Next(0, 200));
            }
            else
            {
                Assert.True(run.WaitForSaves(1, TimeSpan.FromSeconds(60)), "The stress tool made no save: " + run.Errors);
                if (round % 2 == 0)
                {
                    // While a save is being written: as soon as its temporary file appears, plus a little.
                    var limit = Stopwatch.StartNew();
                    while (!File.Exists(mainPath + ".tmp") && limit.ElapsedMilliseconds < 2000) Thread.SpinWait(50);
                    Thread.SpinWait(random.Next(0, 200_000));
                }
                else
                {
                    Thread.Sleep(random.Next(0, 40));
                }
            }
            var (opened, lastSaved) = run.Kill();
            Assert.DoesNotContain("could not save", run.Errors);
            if (opened != null)
            {
                // It carried on from what the previous round left.
                Assert.Equal(known, int.Parse(opened.Split(' ')[1], CultureInfo.InvariantCulture));
            }

            if (File.Exists(mainPath + ".tmp")) cutMidSave++;
            FreshPrefs.Install();
            var store = CPlayerPrefs.OpenDiskStore(mainPath);
            if (store.LoadedFrom == PreferenceSource.PendingSave) pendingTakenUp++;
            int counter = CPlayerPrefs.GetInt("counter", 0);

            int expectedAtLeast = Math.Max(known, lastSaved);
            // A save may have completed just before the kill without having been reported yet.
            Assert.InRange(counter, expectedAtLeast, expectedAtLeast + 1);
            Assert.Empty(store.SetAsideFiles);
            if (counter > 0)
            {
                Assert.Contains(store.LoadedFrom, new[] { PreferenceSource.Main, PreferenceSource.PendingSave });
                // Every value is from that same save: nothing half-written, nothing mixed.
                for (int i = 0; i < 40; i++)
                    Assert.StartsWith(counter.ToString(CultureInfo.InvariantCulture) + ":", CPlayerPrefs.GetString("slot_" + i), StringComparison.Ordinal);
            }
            known = counter;
        }
        output.WriteLine($"{Rounds} kills, {known} saves, {cutMidSave} kills in the middle of a save, {pendingTakenUp} complete saves taken up after the kill");
        Assert.True(known >= Rounds / 2, $"Only {known} saves were made in {Rounds} rounds.");
        // The kills must really land inside saves for this to prove anything.
        Assert.True(cutMidSave > 0, "No kill landed in the middle of a save.");
        FreshPrefs.Install();
    }
}
