using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Kestrune.Desktop;

/// <summary>
/// Makes sure there is a display to open the window on before the window is made: with a DISPLAY or WAYLAND_DISPLAY
/// that names no running server the window system would fall back to drawing nowhere, and the game would run with
/// no window and no word.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a display answers, else the one-line reason.</summary>
    public static string? Problem()
    {
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)) return "no display is set (DISPLAY and WAYLAND_DISPLAY are empty)";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var problems = new List<string>();
        if (!string.IsNullOrEmpty(x))
        {
            var answer = XAnswers();
            if (answer != false) return null; // true, or no X library to ask: the window system will say
            problems.Add($"no X server answers at DISPLAY={x}");
        }
        if (!string.IsNullOrEmpty(wayland))
        {
            if (WaylandAnswers(wayland)) return null;
            problems.Add($"no Wayland compositor answers at WAYLAND_DISPLAY={wayland}");
        }
        return string.Join(" and ", problems);
    }

    private static bool? XAnswers()
    {
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static bool WaylandAnswers(string name)
    {
        string path = name;
        if (!Path.IsPathRooted(name))
        {
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (string.IsNullOrEmpty(runtime)) return false;
            path = Path.Combine(runtime, name);
        }
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
