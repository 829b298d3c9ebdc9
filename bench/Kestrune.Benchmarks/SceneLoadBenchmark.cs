using BenchmarkDotNet.Attributes;
using Kestrune.Content.Scenes;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Benchmarks;

/// <summary>
/// Opening a scene up to its first drawn frame: build the scene, run one frame (creation, first-frame steps,
/// the map's culling) and collect the sorted draw list. The map has 200 levels with the player half way
/// (stars stored for the levels passed). Pictures are painted the first time they are asked for and kept,
/// so these are the costs of every later opening; the cold first opening is printed by
/// <see cref="SceneLoadProbe"/> (dotnet run -c Release --project bench/Kestrune.Benchmarks -- probe-scenes).
/// dotnet run -c Release --project bench/Kestrune.Benchmarks -- --filter '*SceneLoadBenchmark*'
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmark
{
    public const int Levels = 200;

    [GlobalSetup]
    public void Setup()
    {
        SceneLoadProbe.Prepare();
        // paint everything once, as the first opening does
        MapFirstFrame();
        TitleFirstFrame();
    }

    [Benchmark]
    public int MapFirstFrame() => SceneLoadProbe.FirstFrame(w => MapSceneBuilder.Build(w, Levels));

    [Benchmark]
    public int TitleFirstFrame() => SceneLoadProbe.FirstFrame(TitleSceneBuilder.Build);
}

/// <summary>Shared set-up of the scene benchmarks, and a one-off timing of the cold first openings.</summary>
public static class SceneLoadProbe
{
    public static void Prepare()
    {
        CPlayerPrefs.ResetForTests(new MemoryPreferenceStorage());
        LevelController.SetUnlockLevel(100);
        for (int l = 1; l < 100; l++) LevelController.SetNumStar(l, 1 + l % 3);
        Log.Quiet = true;
    }

    /// <summary>A fresh world, the scene built, one frame run and drawn; returns the number of draw commands.</summary>
    public static int FirstFrame(Action<World> build)
    {
        var world = new World(1).MakeCurrent();
        world.SetScreenSize(1280, 720);
        world.Scenes.Register(0, "Scene", build);
        world.Scenes.LoadSceneImmediate(0);
        world.Step(1f / 60f);
        return world.Rendering.Build().count;
    }

    /// <summary>Time the first (cold) and a later (warm) opening of each scene.</summary>
    public static void Run()
    {
        Prepare();
        foreach (var (name, build) in new (string, Action<World>)[]
        {
            ("title", TitleSceneBuilder.Build),
            ("map (200 levels)", w => MapSceneBuilder.Build(w, SceneLoadBenchmark.Levels)),
        })
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int draws = FirstFrame(build);
            double cold = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            FirstFrame(build);
            double warm = clock.Elapsed.TotalMilliseconds;
            Console.WriteLine($"{name}: first opening {cold:0.0} ms, later {warm:0.0} ms, {draws} things drawn in the first frame");
        }
    }
}
