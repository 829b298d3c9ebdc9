using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>
/// Paints the grooves the chains roll in: one transparent picture of the whole 12.8 × 7.2 board,
/// with a bevelled channel along every path's waypoints. Painted once per level.
/// </summary>
public static class PathArt
{
    public const float BoardWidth = 12.8f, BoardHeight = 7.2f;
    private const int Ppu = 100;

    /// <summary>Half width of the channel and of its rim, in world units.</summary>
    public const float ChannelHalfWidth = 0.29f, RimHalfWidth = 0.36f;

    public static Sprite BakeGrooves(IReadOnlyList<IReadOnlyList<Vector3>> paths, string name = "grooves") =>
        BakeGrooves(paths, name, BoardWidth, BoardHeight);

    /// <summary>
    /// The grooves on a picture <paramref name="width"/> × <paramref name="height"/> world units centred on the
    /// origin (a screen wider than the board, such as the title's, has grooves that run out of view).
    /// </summary>
    public static Sprite BakeGrooves(IReadOnlyList<IReadOnlyList<Vector3>> paths, string name, float width, float height)
    {
        int w = (int)(width * Ppu), h = (int)(height * Ppu);
        Vector2 ToPixels(Vector3 p) => new((p.X + width / 2) * Ppu, (height / 2 - p.Y) * Ppu);
        var dist = new float[w * h];
        Array.Fill(dist, float.MaxValue);
        foreach (var path in paths)
        {
            for (int i = 0; i + 1 < path.Count; i++) Stamp(dist, w, h, ToPixels(path[i]), ToPixels(path[i + 1]));
            if (path.Count == 1) Stamp(dist, w, h, ToPixels(path[0]), ToPixels(path[0]));
        }
        var t = new Texture(name, w, h);
        float chan = ChannelHalfWidth * Ppu, rim = RimHalfWidth * Ppu;
        var rimLight = Painter.Hex(0xD9C7A3);
        var rimDark = Painter.Hex(0x6E5B44);
        var floor = Painter.Hex(0x3B3026);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = dist[y * w + x];
                if (d > rim + 6) continue;
                if (d > rim)
                {
                    // soft shadow the groove casts on the ground
                    float s = 1 - (d - rim) / 6f;
                    t.Blend(x, y, 0, 0, 0, 0.25f * s * s);
                    continue;
                }
                if (d > chan)
                {
                    float k = (d - chan) / (rim - chan);
                    var c = Painter.Mix(rimLight, rimDark, MathF.Abs(k - 0.35f) * 1.6f);
                    t.Blend(x, y, c.X, c.Y, c.Z, Painter.Coverage(d - rim));
                    continue;
                }
                // the channel floor is darker toward its walls: it reads as a trough
                float depth = d / chan;
                var f = floor * (1.15f - 0.45f * depth * depth);
                t.Blend(x, y, f.X, f.Y, f.Z, 1f);
            }
        return new Sprite(t, Ppu);
    }


    /// <summary>
    /// The grooves laid over the backdrop in one opaque picture of the board (the backdrop stretched to it as the
    /// card would stretch it), so the board's background is drawn once, without blending, instead of twice.
    /// Null when the backdrop is not a fully covered picture.
    /// </summary>
    public static Sprite? OverBackdrop(Sprite grooves, Sprite backdrop, string name)
    {
        var g = grooves.texture;
        var b = backdrop.texture;
        if (backdrop.x != 0 || backdrop.y != 0 || backdrop.width != b.width || backdrop.height != b.height) return null;
        foreach (uint p in b.pixels)
            if (p >> 24 != 0xFF) return null;
        var t = new Texture(name, g.width, g.height) { opaque = true };
        float sx = (float)b.width / g.width, sy = (float)b.height / g.height;
        for (int y = 0; y < g.height; y++)
        {
            float v = (y + 0.5f) * sy - 0.5f;
            int y0 = Math.Clamp((int)MathF.Floor(v), 0, b.height - 1), y1 = Math.Min(y0 + 1, b.height - 1);
            float fy = Math.Clamp(v - y0, 0f, 1f);
            for (int x = 0; x < g.width; x++)
            {
                float u = (x + 0.5f) * sx - 0.5f;
                int x0 = Math.Clamp((int)MathF.Floor(u), 0, b.width - 1), x1 = Math.Min(x0 + 1, b.width - 1);
                float fx = Math.Clamp(u - x0, 0f, 1f);
                uint top0 = b.pixels[y0 * b.width + x0], top1 = b.pixels[y0 * b.width + x1];
                uint bot0 = b.pixels[y1 * b.width + x0], bot1 = b.pixels[y1 * b.width + x1];
                uint over = g.pixels[y * g.width + x];
                float keep = 1f - (over >> 24) / 255f;
                uint result = 0xFF000000u;
                for (int c = 0; c < 24; c += 8)
                {
                    float top = ((top0 >> c) & 0xFF) * (1 - fx) + ((top1 >> c) & 0xFF) * fx;
                    float bottom = ((bot0 >> c) & 0xFF) * (1 - fx) + ((bot1 >> c) & 0xFF) * fx;
                    float under = top * (1 - fy) + bottom * fy;
                    // premultiplied source-over
                    float value = ((over >> c) & 0xFF) + under * keep;
                    result |= (uint)Math.Clamp((int)(value + 0.5f), 0, 255) << c;
                }
                t.pixels[y * g.width + x] = result;
            }
        }
        return new Sprite(t, grooves.pixelsPerUnit);
    }

    private static void Stamp(float[] dist, int w, int h, Vector2 a, Vector2 b)
    {
        float reach = RimHalfWidth * Ppu + 8;
        int x0 = Math.Max(0, (int)(MathF.Min(a.X, b.X) - reach)), x1 = Math.Min(w - 1, (int)(MathF.Max(a.X, b.X) + reach));
        int y0 = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - reach)), y1 = Math.Min(h - 1, (int)(MathF.Max(a.Y, b.Y) + reach));
        var ab = b - a;
        float len2 = ab.LengthSquared();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float tt = len2 < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
                float d = Vector2.Distance(p, a + ab * tt);
                ref float cur = ref dist[y * w + x];
                if (d < cur) cur = d;
            }
    }
}
