using Kestrune.Platform;
using StbImageSharp;

namespace Kestrune.Meta.Remote;

/// <summary>
/// Turns downloaded PNG and JPEG files into textures (premultiplied RGBA). Anything else, pictures above
/// the size limit and files that do not decode are refused with a reason. Safe to call off the main thread.
/// </summary>
public static class PictureDecoder
{
    // The decoder keeps some tables in statics that it fills lazily; decodes take turns.
    private static readonly object decodeGate = new();

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>Decode <paramref name="data"/>; false with the reason when it is not a usable PNG or JPEG picture.</summary>
    public static bool TryDecode(byte[] data, string name, int maxSide, out Texture texture, out string error)
    {
        ArgumentNullException.ThrowIfNull(data);
        texture = null!;
        if (!IsPng(data) && !IsJpeg(data))
        {
            error = "it is not a PNG or JPEG picture";
            return false;
        }
        ImageResult image;
        lock (decodeGate)
        {
            if (!TryReadPixels(data, maxSide, out image, out error)) return false;
        }
        if (image.Width <= 0 || image.Height <= 0 || image.Width > maxSide || image.Height > maxSide
            || image.Data == null || image.Data.Length < (long)image.Width * image.Height * 4)
        {
            error = "it does not decode to whole pixels";
            return false;
        }
        texture = new Texture(name, image.Width, image.Height);
        Premultiply(image.Data, texture.pixels);
        error = "";
        return true;
    }

    private static bool TryReadPixels(byte[] data, int maxSide, out ImageResult image, out string error)
    {
        image = null!;
        try
        {
            ImageInfo? info;
            using (var header = new MemoryStream(data, writable: false)) info = ImageInfo.FromStream(header);
            if (info == null)
            {
                error = "its header does not read";
                return false;
            }
            int w = info.Value.Width, h = info.Value.Height;
            if (w <= 0 || h <= 0 || w > maxSide || h > maxSide)
            {
                error = $"it is {w}x{h} pixels; at most {maxSide} a side is shown";
                return false;
            }
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // the decoder reports damaged files with assorted exceptions
            error = "it does not decode: " + ex.Message;
            return false;
        }
    }

    /// <summary>Straight RGBA bytes to premultiplied packed pixels (R | G &lt;&lt; 8 | B &lt;&lt; 16 | A &lt;&lt; 24).</summary>
    private static void Premultiply(byte[] rgba, uint[] into)
    {
        for (int i = 0, j = 0; i < into.Length; i++, j += 4)
        {
            uint a = rgba[j + 3];
            uint r = (rgba[j] * a + 127) / 255;
            uint g = (rgba[j + 1] * a + 127) / 255;
            uint b = (rgba[j + 2] * a + 127) / 255;
            into[i] = r | (g << 8) | (b << 16) | (a << 24);
        }
    }
}
