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
        File.WriteAllText(file + ".1", "two runs before\n");
        try
        {
            FileLog.Attach(file, _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write));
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
        var file = Path.Combine(dir.FullName, "state", "kestrune.log");
        try
        {
            FileLog.Attach(file);
            Log.Info("first run");
            FileLog.Attach(file);
            Log.Info("second run");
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
