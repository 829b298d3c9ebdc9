using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kestrune.Content.Audio;

namespace Kestrune.Benchmarks;

/// <summary>
/// Start-up cost of the game's sound: making every clip from scratch (the first run, all cores, as the
/// game does), making only the effects, making one music loop, and loading every clip from a warm cache.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class AudioSynthBenchmark
{
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kestrune-bench-audio-").FullName;
        new AudioLibrary(new ClipCache(folder)).LoadAll();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Description = "make every clip (no cache)")]
    public int GenerateAll()
    {
        var lib = new AudioLibrary(new ClipCache(null));
        lib.LoadAll();
        return lib.All.Count;
    }

    [Benchmark(Description = "make the 30 effects")]
    public int GenerateEffects()
    {
        int n = 0;
        Parallel.ForEach(AudioCatalog.All.Where(r => !r.loops), r => Interlocked.Add(ref n, r.Generate().Length));
        return n;
    }

    [Benchmark(Description = "make one music loop (Main1)")]
    public int GenerateOneLoop() => AudioCatalog.Get("music.Main1").Generate().Length;

    [Benchmark(Description = "load every clip from the cache")]
    public int LoadAllFromCache()
    {
        var lib = new AudioLibrary(new ClipCache(folder));
        lib.LoadAll();
        if (lib.cache.Counts.hits != lib.All.Count) throw new InvalidOperationException("the cache missed");
        return lib.All.Count;
    }
}
