using BenchmarkDotNet.Attributes;
using Kestrune.Meta.Prefs;
using Kestrune.Platform.Storage;

namespace Kestrune.Benchmarks;

/// <summary>
/// The encrypted preference facade. Reads and writes after warm-up should cost a few microseconds each
/// (goal: at most 20 µs) and allocate nothing (goal: 0 B; a text read allocates only when the text changed);
/// the first use of a key pays its key derivation once.
/// dotnet run -c Release --project bench/Kestrune.Benchmarks -- --filter '*PrefsBenchmark*'
/// </summary>
[MemoryDiagnoser]
public class PrefsBenchmark
{
    private int counter;
    private string folder = "";
    private FilePreferenceStorage? disk;

    [GlobalSetup]
    public void Setup()
    {
        CPlayerPrefs.ResetForTests(new MemoryPreferenceStorage());
        CPlayerPrefs.SetInt("coins", 10);
        for (int i = 0; i < 1000; i++) CPlayerPrefs.SetInt("coins", CPlayerPrefs.GetInt("coins", 10) + 1);
        CPlayerPrefs.SetDouble("free_gift_time", 1740830400.25);
        CPlayerPrefs.SetString("achievement_explode_balls", Record);

        folder = Path.Combine(Path.GetTempPath(), "kestrune-bench-" + Guid.NewGuid().ToString("N"));
        disk = new FilePreferenceStorage(Path.Combine(folder, "prefs.dat"), PrefsSettings.Default.StoreTag);
        // A store the size of a well-played game: 200 levels of stars and attempts, boosters, flags.
        var cipher = new PrefsCipher(PrefsSettings.Default.CipherSalt);
        for (int level = 1; level <= 200; level++)
        {
            disk.SetString("num_star_level_" + level, cipher.Encrypt("3", "p" + level));
            disk.SetString("num_attempt_level_" + level, cipher.Encrypt("12", "q" + level));
        }
        disk.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public int GetInt() => CPlayerPrefs.GetInt("coins", 10);

    [Benchmark]
    public void SetInt() => CPlayerPrefs.SetInt("coins", ++counter);

    [Benchmark]
    public double GetDouble() => CPlayerPrefs.GetDouble("free_gift_time");

    [Benchmark]
    public void SetDouble() => CPlayerPrefs.SetDouble("free_gift_time", 1740830400.25 + (++counter & 1023));

    /// <summary>An achievement's record, written as it changes (a new number each time).</summary>
    [Benchmark]
    public void SetString() => CPlayerPrefs.SetString("achievement_explode_balls", (++counter & 1) == 0 ? Record : Record2);

    [Benchmark]
    public string GetString() => CPlayerPrefs.GetString("achievement_explode_balls");

    private const string Record = "{\"id\":\"explode_balls\",\"progress\":1234,\"claimed\":false}";
    private const string Record2 = "{\"id\":\"explode_balls\",\"progress\":1235,\"claimed\":false}";

    /// <summary>What the first read or write of a key costs: deriving its key and IV.</summary>
    [Benchmark]
    public string FirstUseOfAPassword() => new PrefsCipher(PrefsSettings.Default.CipherSalt).Encrypt("10", "0123456789abcdef0123456789abcdef");

    /// <summary>One balance change on disk: 400 values, written, flushed and renamed.</summary>
    [Benchmark]
    public bool SaveToDisk()
    {
        disk!.SetInt("coins", ++counter);
        return disk.Save();
    }
}
