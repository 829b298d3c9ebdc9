using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kestrune.Content;
using Kestrune.Play;
using Kestrune.Platform;

namespace Kestrune.Desktop;

/// <summary>
/// A long run of the real window: the bot plays level play, which is replayed every few game seconds or when the
/// level ends, and every 30 seconds one JSON line reports memory (managed heap and what the collector has committed,
/// process working set, the C heap's figures where the C library gives them), the scene's objects and components,
/// the renderer's textures (held, and made so far) and the fonts' glyph atlases. At the end a summary line compares
/// the first sample after warming up with the last one.
/// </summary>
internal sealed class WindowSoak
{
    private const double SampleSeconds = 30;
    private readonly double warmUpSeconds;

    private readonly double minutes;
    private readonly float replaySeconds;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private double nextSample;
    private int replays, loadsSeen = -1;
    private double levelStart;
    private double? endedAt;
    private Dictionary<string, object>? first, last;

    public WindowSoak(double minutes, float replaySeconds)
    {
        this.minutes = minutes;
        this.replaySeconds = replaySeconds;
        // the first level loads fill the caches: the comparison starts after them (half of a short soak)
        warmUpSeconds = Math.Min(30, minutes * 30);
    }

    /// <summary>One frame of the soak; true when it is over.</summary>
    public bool Step(World world, MonoRenderer renderer)
    {
        if (world.Scenes.loadCount != loadsSeen)
        {
            loadsSeen = world.Scenes.loadCount;
            levelStart = world.timeAsDouble;
            endedAt = null;
        }
        var main = MainController.instance;
        if (main != null && main.status == MainController.Status.Completed) endedAt ??= world.timeAsDouble;
        bool ended = endedAt is double e && world.timeAsDouble - e > 2.0;
        if (!world.Scenes.LoadPending && (ended || world.timeAsDouble - levelStart > replaySeconds))
        {
            world.Scenes.LoadScene(GameBoot.PlayScene);
            replays++;
        }
        double now = wall.Elapsed.TotalSeconds;
        if (now >= nextSample || (first == null && now >= warmUpSeconds))
        {
            nextSample = now + SampleSeconds;
            var sample = Sample(world, renderer, now);
            if (first == null && now >= warmUpSeconds) first = sample;
            last = sample;
            Console.WriteLine(JsonSerializer.Serialize(sample));
        }
        if (now < minutes * 60) return false;
        last = Sample(world, renderer, now);
        first ??= last;
        Console.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["soakMinutes"] = Math.Round(now / 60, 1),
            ["replays"] = replays,
            ["start"] = first,
            ["end"] = last,
            ["workingSetGrowthMb"] = Math.Round((double)last["workingSetMb"] - (double)first["workingSetMb"], 1),
            ["managedGrowthMb"] = Math.Round((double)last["managedMb"] - (double)first["managedMb"], 1),
            ["texturesMadeAfterWarmUp"] = (int)last["texturesMade"] - (int)first["texturesMade"],
        }));
        Console.Out.Flush();
        return true;
    }

    private Dictionary<string, object> Sample(World world, MonoRenderer renderer, double seconds)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        var sample = new Dictionary<string, object>
        {
            ["seconds"] = Math.Round(seconds, 0),
            ["replays"] = replays,
            ["managedMb"] = Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1),
            // what the collector holds from the system for it, and the free space inside that
            ["gcCommittedMb"] = Math.Round(gc.TotalCommittedBytes / 1048576.0, 1),
            ["gcFragmentedMb"] = Math.Round(gc.FragmentedBytes / 1048576.0, 1),
            ["workingSetMb"] = Math.Round(self.WorkingSet64 / 1048576.0, 1),
            ["objects"] = world.Objects.Count,
            ["components"] = world.ComponentCount,
            ["textures"] = renderer.Textures.Count,
            ["textureSurfaces"] = renderer.Textures.SurfaceCount,
            ["texturesMade"] = renderer.Textures.Made,
            ["fontAtlases"] = renderer.FontAtlasCount,
            ["gen2Collections"] = GC.CollectionCount(2),
        };
        if (NativeHeap.Read() is NativeHeap.Figures c)
        {
            sample["nativeTakenMb"] = Math.Round(c.Taken / 1048576.0, 1);
            sample["nativeInUseMb"] = Math.Round(c.InUse / 1048576.0, 1);
            sample["nativeFreeMb"] = Math.Round(c.Free / 1048576.0, 1);
        }
        return sample;
    }
}
