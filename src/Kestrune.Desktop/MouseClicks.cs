using System.Runtime.InteropServices;
using Kestrune.Platform;

namespace Kestrune.Desktop;

/// <summary>
/// Mouse presses as the window's events tell them. The mouse is otherwise read once a frame, so on a slow frame a
/// quick click (down and up between two reads) would be lost; these counts let the input see it anyway. They come
/// from a watch on the window library's event queue, which runs on the game's own thread while it takes in events.
/// </summary>
internal static class MouseClicks
{
    private const uint MouseButtonDown = 0x401;
    private const int LeftButton = 1, RightButton = 3;
    // offsets in the library's mouse-button event: type, timestamp, window, which, then button, state, clicks,
    // padding, then x and y
    private const int ButtonOffset = 16, XOffset = 20, YOffset = 24;

    private static int leftDowns, rightDowns, lastX, lastY;
    private static EventWatch? watch;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventWatch(IntPtr userdata, IntPtr sdlEvent);

    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_AddEventWatch")]
    private static extern void AddEventWatch(IntPtr filter, IntPtr userdata);

    /// <summary>Is the watch in place (false where the window library cannot be reached: every press is then read once a frame).</summary>
    public static bool Watching => watch != null;

    /// <summary>Start watching (once; later calls do nothing).</summary>
    public static void Start()
    {
        if (watch != null || !OperatingSystem.IsLinux()) return;
        var w = new EventWatch(OnEvent);
        try
        {
            AddEventWatch(Marshal.GetFunctionPointerForDelegate(w), IntPtr.Zero);
            // held for good: the library keeps calling it for as long as the game runs
            watch = w;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"mouse events not watched ({ex.GetType().Name}); clicks are read once a frame");
        }
    }

    private static int OnEvent(IntPtr userdata, IntPtr e)
    {
        if ((uint)Marshal.ReadInt32(e) != MouseButtonDown) return 1;
        byte button = Marshal.ReadByte(e, ButtonOffset);
        if (button == LeftButton)
        {
            lastX = Marshal.ReadInt32(e, XOffset);
            lastY = Marshal.ReadInt32(e, YOffset);
            leftDowns++;
        }
        else if (button == RightButton) rightDowns++;
        return 1;
    }

    /// <summary>Presses of the left and right buttons since the last call, and where the last left press was.</summary>
    public static (int left, int right, int x, int y) Take()
    {
        var r = (leftDowns, rightDowns, lastX, lastY);
        leftDowns = 0;
        rightDowns = 0;
        return r;
    }
}
