using Kestrune.Platform;

namespace Kestrune.Benchmarks;

/// <summary>
/// The chain-frame and trigger-step benchmarks timed by the CPU time of the calling thread (Linux), so that waiting
/// for a core on a busy machine does not count: each figure is the best of nine rounds of 40–100 ms after a warm-up
/// of 0.8 s. Steadier than wall-clock figures when other programs load the machine; compare two builds by running
/// them one after the other, a few times over.
/// <c>probe-cpu chain|trigger|all</c> prints the figures; <c>probe-cpu loop-physics|loop-controllers|loop-balls|
/// loop-frame|loop-still|loop-churn</c> runs one part for 6 s (to sample it with a profiler).
/// </summary>
public static class CpuProbe
{
    /// <summary>CPU time of this thread in nanoseconds.</summary>
    private static double Now()
    {
        double seconds = ThreadCpuClock.Seconds();
        return double.IsNaN(seconds) ? throw new InvalidOperationException("This system has no thread CPU clock.") : seconds * 1e9;
    }

    /// <summary>Microseconds of CPU time per call: the best of nine rounds of <paramref name="calls"/> calls.</summary>
    private static double Measure(Action a, int calls)
    {
        double w0 = Now();
        while (Now() - w0 < 8e8) for (int i = 0; i < 100; i++) a();
        double best = double.MaxValue;
        for (int r = 0; r < 9; r++)
        {
            double t0 = Now();
            for (int i = 0; i < calls; i++) a();
            best = Math.Min(best, (Now() - t0) / calls / 1000.0);
        }
        return best;
    }

    private static void Loop(Action a)
    {
        long calls = 0;
        double t0 = Now();
        while (Now() - t0 < 6e9)
        {
            for (int i = 0; i < 10; i++) a();
            calls += 10;
        }
        // with `perf stat`, the counts of the run divided by this are the cost of one call
        Console.WriteLine($"{calls} calls in {(Now() - t0) / 1e9:F2} s of CPU time");
    }

    public static void Run(string which)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("probe-cpu reads the thread CPU clock of Linux.");
        switch (which)
        {
            case "loop-physics" or "loop-controllers" or "loop-balls" or "loop-frame":
            {
                var b = new ChainFrameBenchmark();
                b.Setup();
                Loop(which switch { "loop-physics" => b.PhysicsOnly, "loop-controllers" => b.ControllersOnly, "loop-balls" => b.BallsOwnOnly, _ => b.ChainFrame });
                return;
            }
            case "loop-still" or "loop-churn":
            {
                var t = new TriggerStepBenchmark { Balls = 1000 };
                t.Setup();
                Loop(which == "loop-churn" ? t.Churning : t.Still);
                return;
            }
            case "chain" or "trigger" or "all":
                break;
            default:
                throw new ArgumentException($"probe-cpu: no part called '{which}'.", nameof(which));
        }
        if (which is "chain" or "all")
        {
            var b = new ChainFrameBenchmark();
            b.Setup();
            Console.WriteLine(b.Describe());
            Console.WriteLine($"chain frame {Measure(b.ChainFrame, 4000):F2} us");
            Console.WriteLine($"  physics {Measure(b.PhysicsOnly, 4000):F2} us");
            Console.WriteLine($"  controllers {Measure(b.ControllersOnly, 4000):F2} us");
            Console.WriteLine($"  balls {Measure(b.BallsOwnOnly, 4000):F2} us");
            Console.WriteLine($"  whole world {Measure(b.WholeWorldFrame, 4000):F2} us");
            Console.WriteLine(b.Describe());
        }
        if (which is "trigger" or "all")
        {
            foreach (int n in new[] { 13, 300, 1000 })
            {
                var t = new TriggerStepBenchmark { Balls = n };
                t.Setup();
                int k = n == 1000 ? 1000 : n == 13 ? 40000 : 4000;
                string f = n < 100 ? "F2" : "F1";
                Console.WriteLine($"trigger {n} still {Measure(t.Still, k).ToString(f)} rolling {Measure(t.Rolling, k).ToString(f)} churning {Measure(t.Churning, k).ToString(f)} us");
            }
        }
    }
}
