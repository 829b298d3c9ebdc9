using System.Collections.Concurrent;
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>
/// Every picture of the game, painted in code the first time it is asked for and kept.
/// Balls are glossy spheres with a symbol per colour, so colour-blind players can tell them apart.
/// </summary>
public static class Sprites
{
    private static readonly ConcurrentDictionary<string, Sprite> cache = new();

    /// <summary>Pixels per world unit of ball pictures (a ball is 0.5 across).</summary>
    public const float BallPpu = 192f;

    public static readonly Vector4[] BallColors =
    {
        Painter.Hex(0xE8414F), // red
        Painter.Hex(0xF5B727), // amber
        Painter.Hex(0x33B865), // green
        Painter.Hex(0x2F7FE8), // blue
        Painter.Hex(0x9A55DD), // violet
    };

    public static readonly string[] ColorNames = { "red", "amber", "green", "blue", "violet" };

    /// <summary>
    /// Where painted pictures are kept between runs (the desktop game sets it; tests and tools paint every time).
    /// A picture found there is not painted, and its pixels are read only when something draws it.
    /// </summary>
    public static PictureCache? Disk { get; set; }

    public static Sprite Get(string name, Func<Sprite> make) =>
        cache.TryGetValue(name, out var sprite) ? sprite : cache.GetOrAdd(name, static (n, m) => Disk is PictureCache d ? d.Load(n, m) : m(), make);

    public static Sprite White => Get("white", () =>
    {
        var t = new Texture("white", 4, 4);
        Array.Fill(t.pixels, 0xFFFFFFFFu);
        return new Sprite(t, 4f);
    });

    // the pictures of each colour, once found (asked for whenever a ball is made or changes colour): the quick path
    // builds no name and no closure
    private static readonly Sprite?[] balls = new Sprite?[5], bodies = new Sprite?[5], symbols = new Sprite?[5];

    /// <summary>A glossy ball of colour 0..4 with its symbol.</summary>
    public static Sprite Ball(int color) => balls[color] ?? (balls[color] = FindBall(color));

    private static Sprite FindBall(int color) => Get($"ball{color}", () => PaintBall($"ball{color}", BallColors[color], color));

    /// <summary>The glossy body of a ball of colour 0..4 without its symbol (the symbol rolls over it).</summary>
    public static Sprite BallBody(int color) => bodies[color] ?? (bodies[color] = FindBallBody(color));

    private static Sprite FindBallBody(int color) => Get($"ballBody{color}", () => PaintBall($"ballBody{color}", BallColors[color], -1));

    /// <summary>The symbol of colour 0..4 alone, drawn over the body where the ball's roll has carried it.</summary>
    public static Sprite Symbol(int color) => symbols[color] ?? (symbols[color] = FindSymbol(color));

    private static Sprite FindSymbol(int color) => Get($"symbol{color}", () =>
    {
        const int S = 96;
        var t = new Texture($"symbol{color}", S, S);
        PaintSymbol(t, color, S / 2f, S / 2f - 2f);
        return new Sprite(t, BallPpu);
    });

    /// <summary>The neutral face of a hidden ball.</summary>
    public static Sprite HiddenBall => Get("ballHidden", () => PaintBall("ballHidden", Painter.Hex(0x9AA3AE), 10));

    public static Sprite BlackBall => Get("ballBlack", () => PaintBall("ballBlack", Painter.Hex(0x26262E), 11));

    public static Sprite MultiColorBall => Get("ballMulti", () => PaintBall("ballMulti", Vector4.One, 12));

    public static Sprite BombBall => Get("ballBomb", () => PaintBall("ballBomb", Painter.Hex(0x3A3F4A), 13));

    /// <summary>The colour ball (it repaints what it hits) of colour 0..4.</summary>
    public static Sprite ColorBall(int color) => Get($"ballColor{color}", () => PaintBall($"ballColor{color}", BallColors[color], 20 + color));

    private static Sprite PaintBall(string name, Vector4 baseColor, int symbol)
    {
        const int S = 96;
        var t = new Texture(name, S, S);
        float c = S / 2f, r = S / 2f - 2f;
        var light = new Vector2(-0.38f, -0.42f);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float px = (x + 0.5f - c) / r, py = (y + 0.5f - c) / r;
                float d2 = px * px + py * py;
                float dist = MathF.Sqrt(d2) * r - r;
                float cov = Painter.Coverage(dist);
                if (cov <= 0) continue;
                float z = MathF.Sqrt(MathF.Max(0, 1 - d2));
                var n = new Vector3(px, py, z);
                var l = Vector3.Normalize(new Vector3(light.X, light.Y, 0.8f));
                float diff = MathF.Max(0, Vector3.Dot(n, l));
                Vector4 col;
                if (symbol == 12)
                {
                    // joker: a swirl of all five colours
                    float ang = MathF.Atan2(py, px) + d2 * 2.2f;
                    float u = (ang / (2 * MathF.PI) + 1f) * 5f;
                    int i0 = (int)MathF.Floor(u) % 5, i1 = (i0 + 1) % 5;
                    col = Painter.Mix(BallColors[i0], BallColors[i1], SmoothStep(0.35f, 0.65f, u - MathF.Floor(u)));
                }
                else col = baseColor;
                float shade = 0.38f + 0.72f * diff;
                var rgb = new Vector3(col.X, col.Y, col.Z) * shade;
                // rim darkening and a soft bounce light from below
                rgb *= 1f - 0.25f * MathF.Pow(1 - z, 2);
                rgb += new Vector3(col.X, col.Y, col.Z) * 0.18f * MathF.Max(0, py) * (1 - z);
                t.Blend(x, y, rgb.X, rgb.Y, rgb.Z, cov);
            }
        if (symbol >= 0) PaintSymbol(t, symbol, c, r);
        // specular highlight
        Painter.Shade(t, (x, y) =>
        {
            float dx = (x - (c - r * 0.36f)) / (r * 0.34f), dy = (y - (c - r * 0.42f)) / (r * 0.22f);
            float h = 1 - (dx * dx + dy * dy);
            return h <= 0 ? null : new Vector4(1, 1, 1, 0.75f * h * h);
        });
        return new Sprite(t, BallPpu);
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static void PaintSymbol(Texture t, int symbol, float c, float r)
    {
        var ink = new Vector4(1, 1, 1, 0.82f);
        var shadow = new Vector4(0, 0, 0, 0.28f);
        void Both(Action<float, Vector4> draw) { draw(2.2f, shadow); draw(0f, ink); }
        float s = r * 0.46f;
        switch (symbol % 20 == symbol ? symbol : symbol - 20)
        {
            case 0: Both((o, k) => Painter.FillPolygon(t, Painter.Star(c, c + o, s, s * 0.45f, 5), k)); break;
            case 1: Both((o, k) => Painter.StrokeCircle(t, c, c + o, s * 0.72f, s * 0.38f, k)); break;
            case 2: Both((o, k) => Painter.FillPolygon(t, Painter.RegularPolygon(c, c + o + s * 0.12f, s * 1.02f, 3), k)); break;
            case 3: Both((o, k) => Painter.FillPolygon(t, Painter.RegularPolygon(c, c + o, s * 0.95f, 4), k)); break;
            case 4:
                Both((o, k) =>
                {
                    float w = s * 0.34f;
                    Painter.FillPolygon(t, new[] { new Vector2(c - w, c - s + o), new Vector2(c + w, c - s + o), new Vector2(c + w, c + s + o), new Vector2(c - w, c + s + o) }, k);
                    Painter.FillPolygon(t, new[] { new Vector2(c - s, c - w + o), new Vector2(c + s, c - w + o), new Vector2(c + s, c + w + o), new Vector2(c - s, c + w + o) }, k);
                });
                break;
            case 10: Both((o, k) => Painter.FillCircle(t, c, c + o, s * 0.28f, k)); break; // hidden: a plain dot
            case 11: Painter.StrokeCircle(t, c, c, s * 0.7f, s * 0.16f, new Vector4(0.85f, 0.2f, 0.25f, 0.9f)); break;
            case 13:
                // bomb: fuse and spark
                Painter.FillPolygon(t, new[] { new Vector2(c - 6, c - r * 0.95f), new Vector2(c + 6, c - r * 0.95f), new Vector2(c + 5, c - r * 0.7f), new Vector2(c - 5, c - r * 0.7f) }, Painter.Hex(0xC9B08A));
                Painter.FillPolygon(t, Painter.Star(c, c, s * 0.8f, s * 0.35f, 8), Painter.Hex(0xFFB03A, 0.95f));
                Painter.FillCircle(t, c, c, s * 0.25f, new Vector4(1, 1, 0.8f, 1));
                break;
        }
        if (symbol >= 20)
        {
            // colour ball: a bright ring marks it as a paint ball
            Painter.StrokeCircle(t, c, c, r * 0.86f, 5f, new Vector4(1, 1, 1, 0.9f));
        }
    }

    public static Sprite Shadow => Get("shadow", () =>
    {
        const int S = 64;
        var t = new Texture("shadow", S, S);
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32)) / 30f;
            return d >= 1 ? null : new Vector4(0, 0, 0, 0.42f * (1 - d * d));
        });
        return new Sprite(t, 128f);
    });

    /// <summary>A soft round glow (additive effects, the tracer, sparks).</summary>
    public static Sprite Glow => Get("glow", () =>
    {
        const int S = 64;
        var t = new Texture("glow", S, S);
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32)) / 31f;
            return d >= 1 ? null : new Vector4(1, 1, 1, MathF.Pow(1 - d, 2.2f));
        });
        return new Sprite(t, 64f);
    });

    /// <summary>Round stamp the path groove is drawn with (joints and caps).</summary>
    public static Sprite Disc => Get("disc", () =>
    {
        const int S = 64;
        var t = new Texture("disc", S, S);
        Painter.FillCircle(t, 32, 32, 31, Vector4.One);
        return new Sprite(t, 64f);
    });

    /// <summary>The hole at the end of a path: a dark well with a stone rim.</summary>
    public static Sprite Hole => Get("hole", () =>
    {
        const int S = 160;
        var t = new Texture("hole", S, S);
        float c = S / 2f;
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            float r = c - 3;
            if (d > r + 1) return null;
            float cov = Painter.Coverage(d - r);
            float k = d / r;
            if (k > 0.78f)
            {
                float ring = (k - 0.78f) / 0.22f;
                float lit = 0.55f + 0.35f * (-(y - c) / r);
                var stone = Painter.Mix(Painter.Hex(0x8B7A66), Painter.Hex(0xC9B79C), lit) * (0.8f + 0.2f * MathF.Sin(ring * MathF.PI));
                stone.W = cov;
                return stone;
            }
            float depth = k / 0.78f;
            return new Vector4(0.02f + 0.1f * depth * depth, 0.02f + 0.06f * depth * depth, 0.05f + 0.1f * depth * depth, 1f);
        });
        return new Sprite(t, 160f / 1.1f);
    });

    /// <summary>A spark that marks the path tracer.</summary>
    public static Sprite Tracer => Get("tracer", () =>
    {
        const int S = 64;
        var t = new Texture("tracer", S, S);
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32)) / 31f;
            if (d >= 1) return null;
            float core = MathF.Pow(MathF.Max(0, 1 - d * 2.2f), 1.5f);
            float halo = MathF.Pow(1 - d, 3f) * 0.8f;
            return new Vector4(1f, 0.95f, 0.7f + 0.3f * core, Math.Clamp(core + halo, 0, 1));
        });
        return new Sprite(t, 64f / 0.55f);
    });

    /// <summary>A rounded interface panel of the given size in pixels, with a light border.</summary>
    public static Sprite Panel(int w, int h, uint fill, uint border, float radius = 18f, float ppu = 100f) =>
        Get($"panel{w}x{h}:{fill:X6}:{border:X6}:{radius}", () =>
        {
            var t = new Texture($"panel{w}x{h}", w, h);
            var f = Painter.Hex(fill);
            var b = Painter.Hex(border);
            Painter.Shade(t, (x, y) =>
            {
                float d = Painter.RoundRectDistance(x, y, w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, radius);
                if (d > 1) return null;
                float cov = Painter.Coverage(d);
                var col = d > -4f ? b : Painter.Mix(f * 1.12f, f * 0.86f, y / (float)h);
                col.W = cov * (d > -4f ? b.W : f.W);
                return col;
            });
            return new Sprite(t, ppu);
        });

    /// <summary>The backdrop of a level: a painted landscape seen from above, 1280 × 720 design pixels.</summary>
    public static Sprite Backdrop(string theme) => Get($"backdrop:{theme}", () => Backdrops.Paint(theme));
}
