using System.Diagnostics.Tracing;
using Kestrune.Content;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Benchmarks;

/// <summary>
/// Where level play allocates: plays a level with the autoplayer headless after a warm-up, then lists the bytes
/// each part of the frame allocated (every component's Update and LateUpdate by class, every routine by owner and
/// body, the trigger step, tweens, removal of destroyed objects), exactly, and the types the runtime's allocation
/// sampling (one sample about every 100 KB) saw, most first. "paint" paints the dialogs ahead at load as the
/// window does.
/// dotnet run -c Release --project bench/Kestrune.Benchmarks -- probe-alloc LEVEL SECONDS [paint|headless] [WARM-UP]
/// The warm-up (game seconds played before measuring) is 5 by default; a short one looks at the level's first frames.
/// </summary>
public static class AllocationProbe
{
    private sealed class Sampler : EventListener
    {
        public readonly Dictionary<string, long> bytes = new();
        public bool on;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC events, with the allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int ti = e.PayloadNames!.IndexOf("TypeName");
            int ai = e.PayloadNames.IndexOf("AllocationAmount64");
            if (ti < 0) return;
            string type = e.Payload[ti] as string ?? "?";
            long amount = ai >= 0 ? Convert.ToInt64(e.Payload[ai]) : 100_000;
            lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
        }
    }

    public static void Run(int level, float seconds, bool paint = false, float warmUp = 5f)
    {
        CPlayerPrefs.ResetForTests(new MemoryPreferenceStorage());
        Log.Quiet = true;
        TemplatePainting.Enabled = paint;
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 7, Level: level, Autoplay: true));
        // as in a headless run of the game: the sounds played are kept no record of
        world.Audio = HeadlessAudioBackend.Unheard(world);
        var runner = new HeadlessRunner(world);
        if (warmUp > 0) runner.Seconds(warmUp);
        // a pause that marks where the measured part begins in a trace of the run (dotnet-trace --profile gc-verbose)
        Thread.Sleep(1500);
        using var sampler = new Sampler();
        var parts = new AllocationParts();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long frames = world.frameCount;
        sampler.on = true;
        world.observer = parts;
        runner.Seconds(seconds);
        world.observer = null;
        sampler.on = false;
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        frames = world.frameCount - frames;
        Console.WriteLine($"level {level}: {frames} frames, {total} bytes, {total / (double)frames:F0} bytes a frame");
        Console.WriteLine("by part of the frame (bytes, times it allocated):");
        Console.Write(parts.Report());
        Console.WriteLine("by type (sampled):");
        lock (sampler.bytes)
            foreach (var (type, amount) in sampler.bytes.OrderByDescending(kv => kv.Value).Take(25))
                Console.WriteLine($"  {amount,12:N0}  {type}");
    }
}
