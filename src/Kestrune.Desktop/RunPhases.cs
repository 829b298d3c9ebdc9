using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kestrune.Platform;

namespace Kestrune.Desktop;

/// <summary>
/// Where a headless run's time went, for <c>--stats</c>: each part of the run (the start from the process's start to
/// the level built, the steps of play, the steps of the result screen, writing the report) in wall time and in CPU
/// time of the game's thread and of the whole process. On a busy machine the wall time
/// swells with the wait for a core; the game thread's CPU time does not, and the process's CPU time shows what the
/// runtime's helpers (the background compiler, the collector) spent beside it.
/// </summary>
internal sealed class RunPhases
{
    private readonly record struct Phase(string Name, double Wall, double ThreadCpu, double ProcessCpu, long Frames);

    private readonly List<Phase> phases = new();
    private readonly double beforeMain;
    private readonly long started = Program.MainEntered;
    private double lastWall, lastThread, lastProcess;
    private long lastFrames;

    public RunPhases()
    {
        beforeMain = Program.SecondsBeforeMain();
        // the first part counts from the process's start (the CPU clocks do already)
        lastWall = -beforeMain;
    }

    /// <summary>The part that ends now (named for what it did) and the world's frame count at its end.</summary>
    public void Mark(string name, long frameCount)
    {
        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        double thread = ThreadCpuClock.Seconds();
        double process = Environment.CpuUsage.TotalTime.TotalSeconds;
        phases.Add(new Phase(name, wall - lastWall, thread - lastThread, process - lastProcess, frameCount - lastFrames));
        (lastWall, lastThread, lastProcess, lastFrames) = (wall, thread, process, frameCount);
    }

    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(inv, $"run (wall / game thread CPU / process CPU; the runtime started for {beforeMain:F3} s before the game's code):");
        foreach (var p in phases)
        {
            sb.Append(inv, $"  {p.Name,-14} {p.Wall,7:F3} {p.ThreadCpu,7:F3} {p.ProcessCpu,7:F3} s");
            if (p.Frames > 0) sb.Append(inv, $"  {p.Frames} frames, {p.Wall * 1e6 / p.Frames:F1} µs each ({p.ThreadCpu * 1e6 / p.Frames:F1} µs CPU)");
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
