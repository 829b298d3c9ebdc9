using System.Diagnostics;
using Kestrune.Content;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Play;

namespace Kestrune.Benchmarks;

/// <summary>
/// The longest frames of level play: plays a level with the autoplayer headless (dialogs opening included, such
/// as the continue offer and the result) and prints the level load and the five longest frames after it, with the
/// dialogs painted ahead at load or not ("ahead" / "on-open"). Run each way in a fresh process: pictures, once
/// painted, are kept for the run.
/// Each long frame names the part of the frame that took longest.
/// dotnet run -c Release --project bench/Kestrune.Benchmarks -- probe-hitch LEVEL SECONDS ahead|on-open
/// </summary>
public static class HitchProbe
{
    /// <summary>The part of each frame that took longest (a component's step, a routine, a phase).</summary>
    private sealed class Slowest : IStepObserver
    {
        private readonly long[] marks = new long[16];
        private int depth;
        public double ms;
        public object? part;

        public void Begin() => marks[depth++] = Stopwatch.GetTimestamp();

        public void End(object p)
        {
            double t = Stopwatch.GetElapsedTime(marks[--depth]).TotalMilliseconds;
            if (t > ms) { ms = t; part = p; }
        }

        public string Take()
        {
            string what = part switch
            {
                null => "",
                string s => s,
                Routine r => "routine of " + r.Owner.GetType().Name,
                _ => part.GetType().Name,
            };
            string text = $"{what} {ms:F1} ms";
            ms = 0;
            part = null;
            return text;
        }
    }

    public static void Run(int level, float seconds, bool ahead)
    {
        // FRAMEPERF_TWICE: play the level once first (what is painted or compiled once per run is then done)
        if (Environment.GetEnvironmentVariable("FRAMEPERF_TWICE") == "1") Play(level, seconds, ahead, quiet: true);
        Play(level, seconds, ahead, quiet: false);
    }

    private static void Play(int level, float seconds, bool ahead, bool quiet)
    {
        CPlayerPrefs.ResetForTests(new MemoryPreferenceStorage());
        Log.Quiet = true;
        TemplatePainting.Enabled = ahead;
        var clock = Stopwatch.StartNew();
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 7, Level: level, Autoplay: true));
        var runner = new HeadlessRunner(world);
        runner.Frame();
        double load = clock.Elapsed.TotalMilliseconds;
        var frames = new List<(double ms, long frame, string what)>();
        var slowest = new Slowest();
        world.observer = slowest;
        double end = world.timeAsDouble + seconds;
        while (world.timeAsDouble < end)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runner.Frame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long kb = (GC.GetAllocatedBytesForCurrentThread() - a0) / 1024;
            var main = MainController.instance;
            string what = main == null ? "" : main.status == MainController.Status.Completed ? "level over" : "playing";
            frames.Add((ms, world.frameCount, what + $", {kb} KB; slowest part: " + slowest.Take()));
        }
        world.observer = null;
        if (quiet) return;
        Console.WriteLine($"level {level}, dialogs painted {(ahead ? "ahead" : "when they open")}: load and first frame {load:F0} ms");
        foreach (var (ms, frame, what) in frames.OrderByDescending(f => f.ms).Take(5))
            Console.WriteLine($"  frame {frame,6}: {ms,7:F1} ms ({what})");
    }
}
