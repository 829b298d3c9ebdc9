using System.Runtime.InteropServices;

namespace Kestrune.Platform;

/// <summary>
/// CPU time of the calling thread, which waiting for a core does not inflate: what the run statistics and the CPU
/// probe measure with on a busy machine.
/// </summary>
public static class ThreadCpuClock
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds, nanoseconds;
    }

    private const int ThreadCpuClockId = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time of the calling thread in seconds (Linux); NaN where the system has no such clock.</summary>
    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try
        {
            return ClockGetTime(ThreadCpuClockId, out var t) == 0 ? t.seconds + t.nanoseconds * 1e-9 : double.NaN;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }
}
