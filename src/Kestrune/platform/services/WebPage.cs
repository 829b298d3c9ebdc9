using System.Diagnostics;

namespace Kestrune.Platform;

/// <summary>
/// Opening a web page outside the game. Only absolute http and https addresses are accepted; the
/// desktop hands the address to xdg-open as one argument, never through a shell, so an address can
/// never become a command.
/// </summary>
public static class WebPage
{
    /// <summary>The program the desktop opens pages with.</summary>
    public const string DesktopOpener = "xdg-open";

    /// <summary>Is <paramref name="address"/> an absolute http or https address without spaces or control characters?</summary>
    public static bool TryParse(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return false;
        foreach (char c in address)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The start information for opening <paramref name="address"/> with xdg-open (for checking it without starting anything).</summary>
    public static ProcessStartInfo DesktopStartInfo(string address)
    {
        if (!TryParse(address, out var uri)) throw new ArgumentException($"'{address}' is not a web address.", nameof(address));
        var psi = new ProcessStartInfo(DesktopOpener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }

    /// <summary>Open <paramref name="address"/> in the desktop's browser; failures go to the log.</summary>
    public static void OpenOnDesktop(string address)
    {
        ProcessStartInfo psi;
        try
        {
            psi = DesktopStartInfo(address);
        }
        catch (ArgumentException ex)
        {
            Log.Warn(ex.Message + " It is not opened.");
            return;
        }
        try
        {
            using var process = Process.Start(psi);
            Log.Info($"Opened {psi.ArgumentList[0]} with {DesktopOpener}.");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"Could not open {psi.ArgumentList[0]}: {DesktopOpener} is not available ({ex.Message}).");
        }
    }
}
