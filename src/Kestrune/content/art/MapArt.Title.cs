using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

public static partial class MapArt
{
    /// <summary>
    /// World size of the title screen's landscape: wide enough for a 21:9 window and tall enough for a 5:4 one
    /// at the game's frame; any other shape scales it to cover the view.
    /// </summary>
    public static readonly Vector2 TitleBackdropSize = new(19.6f, 10.8f);

    /// <summary>Where the far mountains stand on the ground, in world units.</summary>
    public const float TitleHorizon = -0.25f;

    /// <summary>The title screen's landscape at sunrise: sky, sun, two mountain ranges, hills and the meadow. The clouds are separate pictures that drift.</summary>
    public static Sprite TitleBackdrop => Sprites.Get("title:backdrop", PaintTitleBackdrop);

    /// <summary>A ridged noise in 0..1: sharp crests, rounded troughs (mountain tops).</summary>
    private static float Ridged(float x, int seed)
    {
        float n = 1f - MathF.Abs(2f * Painter.Noise(x, 0.37f, seed) - 1f);
        return n * n;
    }

    /// <summary>Height of a range's crest above its foot at <paramref name="x"/> (world units).</summary>
    private static float Crest(float x, int seed, float scale, float height)
    {
        float h = Ridged(x * scale, seed) * 0.62f + Ridged(x * scale * 2.1f + 3.1f, seed + 1) * 0.26f + Ridged(x * scale * 4.7f + 7.7f, seed + 2) * 0.12f;
        return height * h;
    }

    /// <summary>
    /// A range of mountains: a crest line of sharp peaks, each peak lit on the side facing the sun (the right)
    /// and shaded on the other, the line between them running down from the summit with a wobble; snow caps
    /// the summits tall enough to hold it.
    /// </summary>
    private sealed class MountainRange
    {
        private readonly float foot, scale, height, snowFrom, snowDepth, shift;
        private readonly int seed;
        private readonly List<(float x, float top)> peaks = new();

        public MountainRange(float foot, int seed, float scale, float height, float snowFrom, float snowDepth, float halfWidth, float shift = 0f)
        {
            this.foot = foot;
            this.seed = seed;
            this.scale = scale;
            this.height = height;
            this.snowFrom = snowFrom;
            this.snowDepth = snowDepth;
            this.shift = shift;
            const float step = 0.01f;
            float prev = Top(-halfWidth - step), cur = Top(-halfWidth);
            for (float x = -halfWidth; x <= halfWidth; x += step)
            {
                float next = Top(x + step);
                if (cur >= prev && cur > next) peaks.Add((x, cur));
                prev = cur;
                cur = next;
            }
        }

        public float Top(float x) => foot + Crest(x + shift, seed, scale, height);

        /// <summary>How lit the rock at a point is (0 shade .. 1 sun) and whether it is snow; none above the crest.</summary>
        public (float lit, bool snow)? Shade(float x, float y)
        {
            float top = Top(x);
            if (y >= top) return null;
            // the summit this point belongs to: the nearest whose slopes (about 50 degrees) reach down to it
            float bestX = x, bestTop = top, bestGap = float.MaxValue;
            // the valley between two summits runs down slantwise and wanders: taller summits claim more of it
            float wander = (Painter.Fbm(x * 0.8f, y * 2.5f, seed + 3, 3) - 0.5f) * 0.5f;
            foreach (var (px, pt) in peaks)
            {
                float drop = pt - y;
                float gap = MathF.Abs(x - px);
                if (gap > drop * 1.25f) continue;
                float claim = gap / drop + wander;
                if (claim >= bestGap) continue;
                bestGap = claim;
                bestX = px;
                bestTop = pt;
            }
            float wobble = (Painter.Fbm(y * 2.2f, bestX * 3f, seed + 5, 3) - 0.5f) * 0.5f * (bestTop - y);
            float side = x - bestX - wobble;
            float lit = side > 0f ? 0.85f : 0.25f;
            // softer toward the dividing line, and a little texture in the rock
            lit += (Painter.Fbm(x * 3.1f, y * 3.1f, seed + 9, 3) - 0.5f) * 0.3f;
            lit = Math.Clamp(lit, 0f, 1f);
            float rise = bestTop - foot;
            bool snow = rise > snowFrom && y > bestTop - snowDepth * (0.6f + rise / height) - 0.18f * Painter.Fbm(x * 4f, 1.3f, seed + 7, 3);
            return (lit, snow);
        }
    }

    private static Sprite PaintTitleBackdrop()
    {
        const float ppu = 56f;
        int w = (int)(TitleBackdropSize.X * ppu), h = (int)(TitleBackdropSize.Y * ppu);
        var t = NewTexture("titleBackdrop", w, h);
        var skyTop = Painter.Hex(0x1D3B7A);
        var skyMid = Painter.Hex(0x4F8FD0);
        var skyLow = Painter.Hex(0xFFD59A);
        var sun = Painter.Hex(0xFFF3C4);
        var farRock = Painter.Hex(0x8A96CC);
        var farShade = Painter.Hex(0x5E6AA6);
        var nearRock = Painter.Hex(0x5C6F9A);
        var nearShade = Painter.Hex(0x3B4A78);
        var snow = Painter.Hex(0xF4F7FF);
        var snowShade = Painter.Hex(0xC3CDEB);
        var mid = Painter.Hex(0x4F9A4A);
        var midLight = Painter.Hex(0x8CCB55);
        var near = Painter.Hex(0x3C8A3A);
        var nearLight = Painter.Hex(0x78BE4E);
        float halfW = TitleBackdropSize.X / 2f, halfH = TitleBackdropSize.Y / 2f;
        var sunAt = new Vector2(4.4f, 0.75f);
        var farRange = new MountainRange(TitleHorizon + 0.35f, 71, 0.32f, 2.5f, 1.3f, 0.5f, halfW + 1f);
        var nearRange = new MountainRange(TitleHorizon - 0.1f, 83, 0.5f, 1.55f, 0.95f, 0.28f, halfW + 1f, 40f);
        // each pixel is the mean of four samples inside it, so the crests, hill lines and the meadow's edge come out
        // smooth when a large window stretches the picture (a single sample made them stair-step)
        const float q = 0.25f / ppu;
        Parallel.For(0, h, y =>
        {
            float cy = halfH - (y + 0.5f) / ppu;
            for (int x = 0; x < w; x++)
            {
                float cx = (x + 0.5f) / ppu - halfW;
                var sum = At(cx - q, cy - q) + At(cx + q, cy - q) + At(cx - q, cy + q) + At(cx + q, cy + q);
                var m = sum * 0.25f;
                t.SetPixel(x, y, Texture.Pack(m.X, m.Y, m.Z, 1f));
            }
        });
        return new Sprite(t, ppu);

        Vector4 At(float wx, float wy)
        {
            {
                // sky: deep blue overhead to the warm glow low down
                float up = Math.Clamp((wy - TitleHorizon) / (halfH - TitleHorizon), 0f, 1f);
                Vector4 c = up > 0.45f ? Painter.Mix(skyMid, skyTop, (up - 0.45f) / 0.55f) : Painter.Mix(skyLow, skyMid, up / 0.45f);
                float sd = Vector2.Distance(new Vector2(wx, wy), sunAt);
                c = Painter.Mix(c, sun, MathF.Max(0f, 1f - sd / 3.2f) * 0.75f);
                if (sd < 0.42f) c = Painter.Mix(c, Vector4.One, Math.Clamp((0.42f - sd) * 14f, 0f, 1f));
                // thin high haze
                float haze = Painter.Fbm(wx * 0.25f, wy * 1.6f, 4, 4);
                // (it thins out downward over half a unit instead of stopping at a line)
                float hazeLow = Math.Clamp((wy - 1.2f) / 0.5f, 0f, 1f);
                if (haze > 0.58f) c = Painter.Mix(c, Painter.Hex(0xFFF6EA), (haze - 0.58f) * 1.4f * hazeLow);

                // the far range: tall, hazy peaks with snow on their crests; then the lower, darker near range
                if (farRange.Shade(wx, wy) is (float farLit, bool farSnow))
                {
                    var rock = farSnow ? Painter.Mix(snowShade, snow, farLit) : Painter.Mix(farShade, farRock, farLit);
                    // aerial haze toward the foot
                    float foot = Math.Clamp(1f - (wy - TitleHorizon) / 1.6f, 0f, 1f);
                    c = Painter.Mix(rock, skyLow, 0.22f + 0.35f * foot);
                    c.W = 1f;
                }
                if (nearRange.Shade(wx, wy) is (float nearLit, bool nearSnow))
                {
                    var rock = nearSnow ? Painter.Mix(snowShade, snow, nearLit * 0.85f) : Painter.Mix(nearShade, nearRock, nearLit);
                    float foot = Math.Clamp(1f - (wy - TitleHorizon + 0.1f) / 1.1f, 0f, 1f);
                    c = Painter.Mix(rock, skyLow, 0.1f + 0.3f * foot);
                    c.W = 1f;
                }
                // rolling hills with a fringe of trees
                float hill = TitleHorizon - 0.2f + 0.45f * Painter.Fbm(wx * 0.3f + 3f, 1.7f, 21, 3) + 0.25f * MathF.Sin(wx * 0.45f + 1f);
                if (wy < hill)
                {
                    float k = Math.Clamp((hill - wy) / 1.6f, 0f, 1f);
                    c = Painter.Mix(midLight, mid, k);
                    float tree = Painter.Noise(wx * 11f, wy * 11f, 33);
                    if (tree > 0.8f && hill - wy < 0.9f) c *= 0.82f;
                    c.W = 1f;
                }
                // the meadow in front
                float front = TitleHorizon - 1.05f + 0.4f * MathF.Sin(wx * 0.34f + 2.3f) + 0.2f * Painter.Fbm(wx * 0.6f, 4f, 41, 3);
                if (wy < front)
                {
                    float k = Math.Clamp((front - wy) / (front + halfH), 0f, 1f);
                    c = Painter.Mix(nearLight, near, k * 1.1f);
                    float n = Painter.Fbm(wx * 1.4f, wy * 1.4f, 51, 3);
                    c = Painter.Mix(c, c * 0.86f, n);
                    float fl = Painter.Noise(wx * 39f, wy * 39f, 61);
                    if (fl > 0.94f) c = Painter.Mix(c, fl > 0.97f ? Painter.Hex(0xFFE066) : Painter.Hex(0xFF8FB1), 0.8f);
                    c.W = 1f;
                }
                // a gentle darkening toward the edges of the frame
                float vx = wx / 8.6f, vy = wy / 4.8f;
                c *= 1f - 0.2f * MathF.Pow(MathF.Min(1f, vx * vx * 0.5f + vy * vy * 0.6f), 1.5f);
                return c;
            }
        }
    }

    /// <summary>A soft white cloud (one of a few shapes), for the title's sky.</summary>
    public static Sprite TitleCloud(int shape) => Sprites.Get($"title:cloud{shape}", () =>
    {
        const int W = 320, H = 120;
        var t = NewTexture($"titleCloud{shape}", W, H);
        int seed = 300 + shape * 17;
        Painter.Shade(t, (x, y) =>
        {
            float dx = (x - W / 2f) / (W / 2f), dy = (y - H * 0.58f) / (H * 0.42f);
            float body = 1f - (dx * dx + dy * dy * 1.4f);
            float n = Painter.Fbm(x / 38f, y / 30f, seed, 4);
            float d = body + (n - 0.5f) * 1.1f;
            if (d <= 0f) return null;
            float a = Math.Clamp(d * 2.2f, 0f, 1f) * 0.85f;
            // the noise may carry a puff out to the picture's edge: fade it there, so no cloud ends in a straight cut
            float edge = Math.Clamp(MathF.Min(MathF.Min(x, W - 1 - x) / 28f, MathF.Min(y, H - 1 - y) / 14f), 0f, 1f);
            a *= edge * (2f - edge);
            if (a <= 0f) return null;
            // lit from above, greyer underneath
            var col = Painter.Mix(Painter.Hex(0xFFFFFF), Painter.Hex(0xD9DEEA), Math.Clamp((y - H * 0.35f) / (H * 0.6f), 0f, 1f));
            col.W = a;
            return col;
        });
        return new Sprite(t, 100f);
    });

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
