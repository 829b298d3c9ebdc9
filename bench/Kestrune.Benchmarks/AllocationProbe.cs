using System.Diagnostics.Tracing;
using Kestrune.Content;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Benchmarks;

/// <summary>
/// Where level play allocates: plays a level with the autoplayer headless after a warm-up and lists the types the
/// runtime's allocation sampling (one sample about every 100 KB) saw, most first.
/// dotnet run -c Release --project bench/Kestrune.Benchmarks -- probe-alloc LEVEL SECONDS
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

    public static void Run(int level, float seconds)
    {
        CPlayerPrefs.ResetForTests(new MemoryPreferenceStorage());
        Log.Quiet = true;
        TemplatePainting.Enabled = false;
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 7, Level: level, Autoplay: true));
        var runner = new HeadlessRunner(world);
        runner.Seconds(5f);
        using var sampler = new Sampler();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long frames = world.frameCount;
        sampler.on = true;
        runner.Seconds(seconds);
        sampler.on = false;
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        frames = world.frameCount - frames;
        Console.WriteLine($"level {level}: {frames} frames, {total} bytes, {total / (double)frames:F0} bytes a frame");
        lock (sampler.bytes)
            foreach (var (type, amount) in sampler.bytes.OrderByDescending(kv => kv.Value).Take(25))
                Console.WriteLine($"  {amount,12:N0}  {type}");
    }
}
