using System.Globalization;
using System.Runtime.InteropServices;
using Kestrune.Platform;

namespace Kestrune.Desktop;

/// <summary>
/// The desktop's interface scale (1 on an ordinary screen, 2 on a high-density one): from the scale the
/// desktop announces to programs (GDK_SCALE, QT_SCALE_FACTOR, or KESTRUNE_SCALE to choose), else from the
/// display's density as SDL reports it (96 dots per inch is 1). The window opens that much larger, and since
/// text is drawn at the size it has on screen, it stays sharp.
/// </summary>
internal static class DisplayScale
{
    public const float Min = 1f, Max = 4f;

    public static float Detect(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "KESTRUNE_SCALE", "GDK_SCALE", "QT_SCALE_FACTOR" })
            if (Parse(env(name)) is float s) return s;
        return FromDensity(DisplayDpi());
    }

    /// <summary>A scale from a setting's text, or none when it is missing or no number (limited to 1..4).</summary>
    public static float? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v <= 0f) return null;
        return Math.Clamp(v, Min, Max);
    }

    /// <summary>The scale of a display density, in quarter steps (120 dpi is 1.25, 192 is 2).</summary>
    public static float FromDensity(float? dpi)
    {
        if (dpi is not float d || !float.IsFinite(d) || d <= 0f) return 1f;
        float s = MathF.Round(d / 96f * 4f) / 4f;
        return Math.Clamp(s, Min, Max);
    }

    /// <summary>The size a window of <paramref name="width"/> × <paramref name="height"/> design pixels opens at: scaled, and no larger than nine tenths of the display.</summary>
    public static (int w, int h) WindowSize(int width, int height, float scale, int displayWidth, int displayHeight)
    {
        float w = width * scale, h = height * scale;
        if (displayWidth > 0 && displayHeight > 0)
        {
            float fit = MathF.Min(1f, MathF.Min(displayWidth * 0.9f / w, displayHeight * 0.9f / h));
            w *= fit;
            h *= fit;
        }
        return (Math.Max(1, (int)MathF.Round(w)), Math.Max(1, (int)MathF.Round(h)));
    }

    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetDisplayDPI")]
    private static extern int GetDisplayDpi(int displayIndex, out float ddpi, out float hdpi, out float vdpi);

    private static float? DisplayDpi()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return GetDisplayDpi(0, out float d, out _, out _) == 0 ? d : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"display density unknown ({ex.GetType().Name}); the interface scale is 1");
            return null;
        }
    }
}
