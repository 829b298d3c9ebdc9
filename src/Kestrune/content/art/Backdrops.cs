using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>Landscapes behind the board, painted from layered noise. Each theme has its own palette.</summary>
public static class Backdrops
{
    public static readonly string[] Themes = { "meadow", "dusk", "sand", "frost", "moss", "autumn", "coral", "ember", "storm", "starlight" };

    private static (Vector4 low, Vector4 high, Vector4 accent, int seed) Palette(string theme) => theme switch
    {
        "meadow" => (Painter.Hex(0x2F6B3A), Painter.Hex(0x7DB45A), Painter.Hex(0xE9E27A), 11),
        "dusk" => (Painter.Hex(0x2A2547), Painter.Hex(0x6B4E8C), Painter.Hex(0xF2A65A), 23),
        "sand" => (Painter.Hex(0x9C7447), Painter.Hex(0xE2C48E), Painter.Hex(0xFFF1C9), 37),
        "frost" => (Painter.Hex(0x35577A), Painter.Hex(0xA9CBE3), Painter.Hex(0xFFFFFF), 41),
        "moss" => (Painter.Hex(0x1F3B33), Painter.Hex(0x4F8A6A), Painter.Hex(0xB6E38C), 53),
        "autumn" => (Painter.Hex(0x5A3A1C), Painter.Hex(0xB9782F), Painter.Hex(0xF2C14E), 61),
        "coral" => (Painter.Hex(0x134E5E), Painter.Hex(0x3FA7A0), Painter.Hex(0xFF9E80), 67),
        "ember" => (Painter.Hex(0x2B1410), Painter.Hex(0x7A2E1C), Painter.Hex(0xFFB347), 71),
        "storm" => (Painter.Hex(0x22303C), Painter.Hex(0x5D7386), Painter.Hex(0xD8E6F0), 79),
        "starlight" => (Painter.Hex(0x0F1030), Painter.Hex(0x3A2F6B), Painter.Hex(0xFFF6C2), 83),
        _ => throw new ArgumentException($"There is no backdrop theme '{theme}'.", nameof(theme)),
    };

    public static Sprite Paint(string theme)
    {
        var (low, high, accent, seed) = Palette(theme);
        // painted at half resolution and drawn stretched: soft by design, and quick to make
        const int W = 640, H = 360;
        // every pixel fully covered: drawn without blending (the darker copies around the board on wide screens)
        var t = new Texture($"backdrop-{theme}", W, H) { opaque = true };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float fx = x / 90f, fy = y / 90f;
                float n = Painter.Fbm(fx, fy, seed, 5);
                float m = Painter.Fbm(fx * 2.7f + 13, fy * 2.7f, seed + 7, 3);
                var c = Painter.Mix(low, high, n * 1.15f - 0.1f);
                // speckles of flowers, pebbles or snow
                float sp = Painter.Noise(x * 0.9f, y * 0.9f, seed + 99);
                if (sp > 0.93f && m > 0.55f) c = Painter.Mix(c, accent, (sp - 0.93f) * 9f);
                // darker edges pull the eye to the board
                float vx = (x - W / 2f) / (W / 2f), vy = (y - H / 2f) / (H / 2f);
                float vig = 1f - 0.32f * MathF.Pow(MathF.Min(1f, vx * vx * 0.7f + vy * vy), 1.4f);
                c *= vig * (0.92f + 0.16f * m);
                t.SetPixel(x, y, Texture.Pack(c.X, c.Y, c.Z, 1f));
            }
        return new Sprite(t, W / 12.8f);
    }
}
