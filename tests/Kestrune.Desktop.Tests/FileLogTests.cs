/*
 * Checks how the file log behaves when its disk refuses writes and how one run's log becomes the
 * next run's ".1" file. FileLogTests drives FileLog and Log inside the test process, while
 * FullDiskGameTests starts the whole game in a child process on a tiny full disk and reads back
 * the files it left. Both classes are in one collection, so xunit runs their tests one after
 * another; the log attached by one test would otherwise receive another's lines. The in-process
 * tests detach in their finally block, before the folder goes.
 */
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>The log file on a disk that is full: logging goes on without it, and the previous run's log is kept.</summary>
[Collection(nameof(FileLogTests))] // the file log is one per process
public class FileLogTests
{
    [SkippableFact]
    public void A_log_file_that_cannot_grow_never_throws_and_the_previous_log_is_kept()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, a disk that is always full");
        var dir = Directory.CreateTempSubdirectory("kestrune-log-");
        var file = Path.Combine(dir.FullName, "kestrune.log");
        File.WriteAllText(file, "the run before\n");
        // With both files present, attaching has to replace an older ".1": afterwards it must hold
        // "the run before", not "two runs before".
        File.WriteAllText(file + ".1", "two runs before\n");
        try
        {
            // Opening /dev/full succeeds and only writing to it fails, so the error comes while
            // logging and not from Attach opening the file.
            FileLog.Attach(file, _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write));
            // 200 lines make about 7 KB, more than FileStream's default buffer of 4096 bytes, so
            // bytes reach the device even if no single line is flushed.
            for (int i = 0; i < 200; i++) Log.Info($"line {i} of a log whose disk is full");
            Log.Error("and an error");
            Assert.Equal("the run before\n", File.ReadAllText(file + ".1"));
        }
        finally
        {
            FileLog.Detach();
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Each_run_writes_its_own_log_and_keeps_the_one_before()
    {
        var dir = Directory.CreateTempSubdirectory("kestrune-log-");
        // The state folder does not exist yet, so Attach has to create it.
        var file = Path.Combine(dir.FullName, "state", "kestrune.log");
        try
        {
            FileLog.Attach(file);
            Log.Info("first run");
            // Attached again without a Detach between: Attach itself must let go of the first file
            // and move it to ".1".
            FileLog.Attach(file);
            Log.Info("second run");
            // Detached before the reads, so the checks do not depend on how much an open log has
            // written out.
            FileLog.Detach();
            Assert.Contains("second run", File.ReadAllText(file), StringComparison.Ordinal);
            Assert.DoesNotContain("first run", File.ReadAllText(file), StringComparison.Ordinal);
            Assert.Contains("first run", File.ReadAllText(file + ".1"), StringComparison.Ordinal);
        }
        finally
        {
            FileLog.Detach();
            dir.Delete(recursive: true);
        }
    }
}

/// <summary>The real game on a disk that is full (a small memory disk of its own, where the system allows one).</summary>
[Collection(nameof(FileLogTests))]
public class FullDiskGameTests
{
    [SkippableFact]
    public void On_a_full_disk_the_game_runs_and_the_previous_log_survives_the_turnover()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/unshare"), "needs Linux and unshare for a small memory disk");
        var dir = Directory.CreateTempSubdirectory("kestrune-fulldisk-");
        try
        {
            // mount a 512 KB disk, put last run's log on it, fill it up, then play headless on it
            string script = string.Join(" && ", new[]
            {
                "mount -t tmpfs -o size=512k tmpfs \"$0\"",
                "mkdir -p \"$0/state\"",
                "printf 'the run before\\n' > \"$0/state/kestrune.log\"",
                "(dd if=/dev/zero of=\"$0/filler\" bs=4k 2>/dev/null; true)",
                "KESTRUNE_DATA_DIR=\"$0\" dotnet \"$1\" --headless --level 1 --seconds 5 --autoplay > \"$0/../out.txt\" 2>\"$0/../err.txt\"; echo $? > \"$0/../exit.txt\"",
                "cat \"$0/state/kestrune.log.1\" > \"$0/../previous.txt\"",
            });
            var disk = Path.Combine(dir.FullName, "disk");
            Directory.CreateDirectory(disk);
            var info = new System.Diagnostics.ProcessStartInfo("unshare") { RedirectStandardError = true, UseShellExecute = false };
            // sh takes the arguments after the script as $0 (the disk) and $1 (the game). The
            // mount lives only in unshare's own namespace and vanishes with it, which is why the
            // script puts its results in the parent folder.
            foreach (var a in new[] { "-rm", "sh", "-c", script, disk, DesktopProcess.DesktopDll }) info.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(info)!;
            // Read to the end before waiting, or a child with much to say would block on a full
            // pipe.
            var err = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)));
            Skip.If(!File.Exists(Path.Combine(dir.FullName, "exit.txt")) && (err.Contains("unshare", StringComparison.Ordinal) || err.Contains("mount", StringComparison.Ordinal)),
                "this user may not make a memory disk: " + err);
            Assert.True(File.Exists(Path.Combine(dir.FullName, "exit.txt")), err);
            string errors = File.ReadAllText(Path.Combine(dir.FullName, "err.txt"));
            Assert.True(File.ReadAllText(Path.Combine(dir.FullName, "exit.txt")).Trim() == "0", errors);
            Assert.Contains("\"result\"", File.ReadAllText(Path.Combine(dir.FullName, "out.txt")), StringComparison.Ordinal);
            Assert.Equal("the run before\n", File.ReadAllText(Path.Combine(dir.FullName, "previous.txt")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
