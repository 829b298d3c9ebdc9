using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

public static partial class MapArt
{
    /// <summary>World size of the title screen's landscape (a little larger than the 12.8 × 7.2 frame, for wider windows).</summary>
    public static readonly Vector2 TitleBackdropSize = new(14.4f, 8.1f);

    /// <summary>The title screen's landscape at sunrise: sky, sun, mountains, hills and meadow.</summary>
    public static Sprite TitleBackdrop => Sprites.Get("title:backdrop", PaintTitleBackdrop);

    private static Sprite PaintTitleBackdrop()
    {
        const float ppu = 60f;
        int w = (int)(TitleBackdropSize.X * ppu), h = (int)(TitleBackdropSize.Y * ppu);
        var t = NewTexture("titleBackdrop", w, h);
        var skyTop = Painter.Hex(0x1D3B7A);
        var skyMid = Painter.Hex(0x4F8FD0);
        var skyLow = Painter.Hex(0xFFD59A);
        var sun = Painter.Hex(0xFFF3C4);
        var far = Painter.Hex(0x7E8FC8);
        var mid = Painter.Hex(0x4F9A4A);
        var midLight = Painter.Hex(0x8CCB55);
        var near = Painter.Hex(0x3C8A3A);
        var nearLight = Painter.Hex(0x78BE4E);
        float sunX = w * 0.74f, sunY = h * 0.46f;
        float horizon = h * 0.52f;
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                float fy = y / (float)h;
                // sky
                Vector4 c = fy < 0.3f ? Painter.Mix(skyTop, skyMid, fy / 0.3f) : Painter.Mix(skyMid, skyLow, (fy - 0.3f) / 0.25f);
                float sd = MathF.Sqrt((x - sunX) * (x - sunX) + (y - sunY) * (y - sunY)) / h;
                c = Painter.Mix(c, sun, MathF.Max(0f, 0.55f - sd) * 1.1f);
                if (sd < 0.07f) c = Painter.Mix(c, Vector4.One, Math.Clamp((0.07f - sd) * 60f, 0f, 1f));
                // soft clouds
                float cl = Painter.Fbm(x / 160f, y / 40f, 5, 4);
                if (fy < 0.42f && cl > 0.56f) c = Painter.Mix(c, Painter.Hex(0xFFF6EA), (cl - 0.56f) * 3.2f * (1f - fy * 1.6f));
                // far mountains: a range of peaks, lighter on the sun's side, with snow on the tops
                float best = 20f, bestTop = 0f, bestX = 0f;
                foreach (var (px, ph, slope) in Peaks)
                {
                    float hgt = ph * h - MathF.Abs(x - px * w) * slope;
                    if (hgt > best) { best = hgt; bestTop = ph * h; bestX = px * w; }
                }
                float ridge = horizon - best - 5f * Painter.Fbm(x / 25f, 0.3f, 9, 3);
                if (y > ridge)
                {
                    float k = Math.Clamp((y - ridge) / 120f, 0f, 1f);
                    var rock = Painter.Mix(Painter.Mix(far, skyLow, 0.3f), far * 0.8f, k);
                    // the slope facing the sun is lighter
                    if (x > bestX) rock = Painter.Mix(rock, skyLow, 0.22f);
                    float snowLine = horizon - bestTop + bestTop * (0.28f + 0.1f * Painter.Noise(x / 8f, 0.5f, 3));
                    c = bestTop > 0f && y < snowLine ? Painter.Mix(rock, Painter.Hex(0xF4F7FF), x > bestX ? 0.92f : 0.75f) : rock;
                    c.W = 1f;
                }
                // middle hills
                float hill = horizon + 10f - 45f * Painter.Fbm(x / 200f + 3f, 1.7f, 21, 3) - 25f * MathF.Sin(x / 140f + 1f);
                if (y > hill)
                {
                    float k = Math.Clamp((y - hill) / 120f, 0f, 1f);
                    c = Painter.Mix(midLight, mid, k);
                    float tree = Painter.Noise(x / 5f, y / 5f, 33);
                    if (tree > 0.8f && y - hill < 60f) c = c * 0.82f;
                }
                // the meadow in front
                float front = h * 0.66f - 30f * MathF.Sin(x / 170f + 2.3f) - 14f * Painter.Fbm(x / 90f, 4f, 41, 3);
                if (y > front)
                {
                    float k = Math.Clamp((y - front) / (h - front), 0f, 1f);
                    c = Painter.Mix(nearLight, near, k * 1.1f);
                    float n = Painter.Fbm(x / 40f, y / 40f, 51, 3);
                    c = Painter.Mix(c, c * 0.86f, n);
                    float fl = Painter.Noise(x * 0.7f, y * 0.7f, 61);
                    if (fl > 0.94f) c = Painter.Mix(c, fl > 0.97f ? Painter.Hex(0xFFE066) : Painter.Hex(0xFF8FB1), 0.8f);
                }
                // a gentle darkening at the edges
                float vx = (x - w / 2f) / (w / 2f), vy = (y - h / 2f) / (h / 2f);
                c *= 1f - 0.22f * MathF.Pow(MathF.Min(1f, vx * vx * 0.6f + vy * vy * 0.8f), 1.5f);
                t.SetPixel(x, y, Texture.Pack(c.X, c.Y, c.Z, 1f));
            }
        });
        return new Sprite(t, ppu);
    }

    /// <summary>Peaks of the far range: where (share of the width), how high (share of the height) and how steep.</summary>
    private static readonly (float x, float height, float slope)[] Peaks =
    {
        (0.08f, 0.16f, 0.55f), (0.2f, 0.24f, 0.7f), (0.34f, 0.15f, 0.6f), (0.47f, 0.21f, 0.75f),
        (0.62f, 0.13f, 0.5f), (0.77f, 0.26f, 0.72f), (0.93f, 0.17f, 0.6f),
    };

    /// <summary>A soft warm glow behind the game's name.</summary>
    public static Sprite TitleGlow => Sprites.Get("title:glow", () =>
    {
        const int W = 256, H = 96;
        var t = NewTexture("titleGlow", W, H);
        Painter.Shade(t, (x, y) =>
        {
            float dx = (x - W / 2f) / (W / 2f), dy = (y - H / 2f) / (H / 2f);
            float d = dx * dx + dy * dy;
            return d >= 1f ? null : new Vector4(1f, 0.85f, 0.5f, 0.55f * (1f - d) * (1f - d));
        });
        return new Sprite(t, W / 9f);
    });

    /// <summary>The rounded panel of the loading picture (520 × 150 canvas units).</summary>
    public static Sprite LoadingPanel => Sprites.Get("title:loadingPanel", () =>
    {
        const int W = 520, H = 150;
        var t = NewTexture("loadingPanel", W, H);
        PaintShape(t, (x, y) => Box(x, y, W / 2f, H / 2f, W / 2f - 4f, H / 2f - 4f, 36f),
            (x, y, d) => Painter.Mix(Painter.Hex(0x2A4D80), Painter.Hex(0x172C4D), y / H) with { W = 0.92f },
            UiArt.PanelBorder, 4f);
        return new Sprite(t, 1f);
    });
}
