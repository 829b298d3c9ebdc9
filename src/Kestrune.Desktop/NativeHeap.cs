using System.Runtime.InteropServices;

namespace Kestrune.Desktop;

/// <summary>
/// What the C allocator holds (glibc's mallinfo2): the native side of the process, where a software GL driver keeps
/// its textures and the windowing and sound libraries their buffers. Null where the C library has no mallinfo2.
/// </summary>
internal static class NativeHeap
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc.so.6", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 mallinfo2();

    private static bool missing = !OperatingSystem.IsLinux();

    /// <summary>The allocator's figures in bytes: taken from the system (heap and mapped blocks), in use, free inside the heap.</summary>
    public readonly record struct Figures(long Taken, long InUse, long Free);

    public static Figures? Read()
    {
        if (missing) return null;
        try
        {
            var m = mallinfo2();
            return new Figures((long)m.arena + (long)m.hblkhd, (long)m.uordblks + (long)m.hblkhd, (long)m.fordblks);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            missing = true;
            return null;
        }
    }
}
