using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>One region of the map: its name, ground, trail and the colour of its level buttons.</summary>
public sealed record MapBiome(
    string name,
    Vector4 groundLow, Vector4 groundHigh, Vector4 speckle,
    Vector4 roadEdge, Vector4 roadFill,
    Vector4 medallion,
    int seed);

/// <summary>
/// Pictures of the title screen and the map, painted in code the first time they are asked for: the
/// map's ground tiles, trail, river and bridge, its scenery, the level medallions, stars and glow, and
/// the round interface buttons with their icons.
/// </summary>
public static partial class MapArt
{
    /// <summary>Pixels per world unit of the round interface buttons and the medallions.</summary>
    public const float IconPpu = 150f;

    /// <summary>World units of one ground tile, edge to edge (it repeats seamlessly).</summary>
    public const float TileWorldSize = 6.4f;
    private const int TilePixels = 384;

    public static readonly Vector4 Outline = new(0.12f, 0.1f, 0.1f, 0.85f);

    /// <summary>The regions of the map from the first level up; after the last the map begins again with the first.</summary>
    public static readonly MapBiome[] Biomes =
    {
        new("Sunny Meadow", Painter.Hex(0x4E9A3C), Painter.Hex(0x8CCB55), Painter.Hex(0xF6E27A),
            Painter.Hex(0x8A6238), Painter.Hex(0xE8C98F), Painter.Hex(0xF08A24), 101),
        new("Golden Dunes", Painter.Hex(0xD4A457), Painter.Hex(0xF1D28C), Painter.Hex(0xFFF3C8),
            Painter.Hex(0x9A6A36), Painter.Hex(0xC99255), Painter.Hex(0x2E9BD6), 303),
        new("Mossy Marsh", Painter.Hex(0x3F6B45), Painter.Hex(0x6E9A5A), Painter.Hex(0xC9E27A),
            Painter.Hex(0x5A4A2E), Painter.Hex(0xB8A77A), Painter.Hex(0x3FA36B), 606),
        new("Autumn Woods", Painter.Hex(0x7A7A2E), Painter.Hex(0xB9A24A), Painter.Hex(0xE0652A),
            Painter.Hex(0x6B4526), Painter.Hex(0xD9B27A), Painter.Hex(0xD8452F), 202),
        new("Frost Peaks", Painter.Hex(0xB9D3E6), Painter.Hex(0xF4FAFF), Painter.Hex(0xFFFFFF),
            Painter.Hex(0x6C87A3), Painter.Hex(0xA9C2D8), Painter.Hex(0x4A6FD8), 404),
        new("Coral Lagoon", Painter.Hex(0x2E8C8A), Painter.Hex(0x6FD0C0), Painter.Hex(0xFFB49A),
            Painter.Hex(0x2F6E78), Painter.Hex(0xE9D8B0), Painter.Hex(0xFF7A6B), 707),
        new("Crystal Caverns", Painter.Hex(0x2C2547), Painter.Hex(0x4C3F78), Painter.Hex(0x9FE8FF),
            Painter.Hex(0x1C1830), Painter.Hex(0x6D6394), Painter.Hex(0xB04FE0), 505),
        new("Ember Fields", Painter.Hex(0x5A2418), Painter.Hex(0x9A4A26), Painter.Hex(0xFFB347),
            Painter.Hex(0x3A1A12), Painter.Hex(0xB7764A), Painter.Hex(0xFF5A1F), 808),
        new("Storm Coast", Painter.Hex(0x4A5A66), Painter.Hex(0x7D8E99), Painter.Hex(0xDCE6EE),
            Painter.Hex(0x39444E), Painter.Hex(0xA7B3BC), Painter.Hex(0x3A78C8), 909),
        new("Starlight Keep", Painter.Hex(0x1E1A48), Painter.Hex(0x3C3478), Painter.Hex(0xFFF1A8),
            Painter.Hex(0x15122E), Painter.Hex(0x7A6FB0), Painter.Hex(0xF2C94C), 1010),
    };

    /// <summary>Which scenery each region of <see cref="Biomes"/> is dressed in (see <see cref="Scenery"/>).</summary>
    private static readonly int[] SceneryStyles = { 0, 2, 5, 1, 3, 6, 4, 7, 8, 9 };

    public static MapBiome Biome(int index) => Biomes[((index % Biomes.Length) + Biomes.Length) % Biomes.Length];

    /// <summary>
    /// Paint the pictures the map needs for <paramref name="regions"/> regions now, on all cores, so that the
    /// first opening does not paint them one after another.
    /// </summary>
    public static void WarmMap(int regions)
    {
        var jobs = new List<Action>
        {
            () => _ = River, () => _ = Bridge, () => _ = TrailStamp, () => _ = TrailFill, () => _ = TrailDot,
            () => _ = Signpost, () => _ = Castle, () => _ = LockedMedallion, () => _ = StarSlot, () => _ = LevelGlow,
            () => _ = Sparkles, () => _ = Pointer, () => _ = UiArt.Star, () => _ = Ruby,
        };
        for (int r = 0; r < Math.Min(regions, Biomes.Length); r++)
        {
            int region = r;
            jobs.Add(() => GroundTile(region));
            jobs.Add(() => Medallion(region));
            jobs.Add(() => Scenery(region));
        }
        Parallel.Invoke(jobs.ToArray());
    }

    // ---- drawing helpers ----

    private static Texture NewTexture(string name, int w, int h) => new(name, w, h);

    /// <summary>Paint a shape given by its signed distance (pixels, negative inside) with a fill and an outline, inside a box.</summary>
    private static void PaintShape(Texture t, int x0, int y0, int x1, int y1, Func<float, float, float> sdf,
        Func<float, float, float, Vector4> fill, Vector4 outline, float outlineWidth)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(t.width - 1, x1); y1 = Math.Min(t.height - 1, y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = sdf(px, py);
                if (d > 1f) continue;
                float cov = Painter.Coverage(d);
                Vector4 c = d > -outlineWidth && outlineWidth > 0 ? outline : fill(px, py, d);
                Painter.Blend(t, x, y, c, cov);
            }
    }

    private static void PaintShape(Texture t, Func<float, float, float> sdf, Func<float, float, float, Vector4> fill, Vector4 outline, float outlineWidth)
        => PaintShape(t, 0, 0, t.width - 1, t.height - 1, sdf, fill, outline, outlineWidth);

    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    private static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        float k = MathF.Sqrt(dx * dx + dy * dy);
        return (k - 1f) * MathF.Min(rx, ry);
    }

    private static float Box(float x, float y, float cx, float cy, float hw, float hh, float r) => Painter.RoundRectDistance(x, y, cx, cy, hw, hh, r);

    private static float Segment(float x, float y, Vector2 a, Vector2 b, float r)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    private static void SoftShadow(Texture t, float cx, float cy, float rx, float ry, float alpha = 0.28f)
    {
        int x0 = (int)(cx - rx - 2), x1 = (int)(cx + rx + 2), y0 = (int)(cy - ry - 2), y1 = (int)(cy + ry + 2);
        for (int y = Math.Max(0, y0); y <= Math.Min(t.height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(t.width - 1, x1); x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                float k = dx * dx + dy * dy;
                if (k >= 1f) continue;
                Painter.Blend(t, x, y, new Vector4(0.05f, 0.06f, 0.04f, alpha * (1f - k)));
            }
    }

    /// <summary>Cartoon shading: lighter toward the upper left of a shape of radius <paramref name="r"/> around (cx, cy).</summary>
    private static Vector4 Lit(Vector4 baseColor, float x, float y, float cx, float cy, float r, float strength = 0.35f)
    {
        float lx = (x - cx) / r, ly = (y - cy) / r;
        float light = Math.Clamp(-(lx * 0.6f + ly * 0.8f), -1f, 1f);
        var c = light >= 0 ? Painter.Mix(baseColor, Vector4.One, light * strength * 0.8f) : Painter.Mix(baseColor, new Vector4(0, 0, 0, 1), -light * strength);
        c.W = baseColor.W;
        return c;
    }

    // ---- periodic noise, so that ground tiles repeat without seams ----

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static float PeriodicNoise(float x, float y, int period, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        float u = xf * xf * (3 - 2 * xf), v = yf * yf * (3 - 2 * yf);
        int x0 = ((xi % period) + period) % period, y0 = ((yi % period) + period) % period;
        int x1 = (x0 + 1) % period, y1 = (y0 + 1) % period;
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Fractal noise over a tile of <paramref name="size"/> pixels that wraps at its edges.</summary>
    private static float PeriodicFbm(float x, float y, int size, int basePeriod, int seed, int octaves)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        int period = basePeriod;
        for (int i = 0; i < octaves; i++)
        {
            float scale = period / (float)size;
            sum += amp * PeriodicNoise(x * scale, y * scale, period, seed + i * 131);
            norm += amp;
            period *= 2;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    // ---- the map's ground ----

    /// <summary>The ground of a region: a seamless tile of <see cref="TileWorldSize"/> world units.</summary>
    public static Sprite GroundTile(int biome)
    {
        var b = Biome(biome);
        return Sprites.Get($"map:ground:{b.name}", () => PaintGround(b));
    }

    private static Sprite PaintGround(MapBiome b)
    {
        const int S = TilePixels;
        var t = NewTexture($"ground-{b.name}", S, S);
        bool dark = b.groundLow.X + b.groundLow.Y + b.groundLow.Z < 1f;
        Parallel.For(0, S, y =>
        {
            for (int x = 0; x < S; x++)
            {
                float n = PeriodicFbm(x, y, S, 4, b.seed, 4);
                float m = PeriodicFbm(x, y, S, 12, b.seed + 7, 2);
                var c = Painter.Mix(b.groundLow, b.groundHigh, n * 1.25f - 0.12f);
                // patches of a slightly different shade
                c = Painter.Mix(c, c * 0.9f, MathF.Max(0f, m - 0.55f) * 2.2f);
                // fine grain: grass blades, sand ripples, snow crust
                float g = PeriodicNoise(x * 0.5f, y * 0.5f, S / 2, b.seed + 31);
                if (g > 0.82f) c = Painter.Mix(c, dark ? c * 1.25f : c * 0.82f, (g - 0.82f) * 4f);
                float s = PeriodicNoise(x * 0.33f, y * 0.33f, S / 3 * 1, b.seed + 57);
                if (s > 0.9f && m > 0.45f) c = Painter.Mix(c, b.speckle, (s - 0.9f) * 7f);
                t.SetPixel(x, y, Texture.Pack(c.X, c.Y, c.Z, 1f));
            }
        });
        return new Sprite(t, S / TileWorldSize);
    }

    // ---- the trail ----

    /// <summary>A soft round stamp the trail's rim is drawn with (tinted per region).</summary>
    public static Sprite TrailStamp => Sprites.Get("map:trailStamp", () =>
    {
        const int S = 48;
        var t = NewTexture("trailStamp", S, S);
        float c = S / 2f;
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - (c - 2f);
            if (d > 1.5f) return null;
            return new Vector4(1f, 1f, 1f, Math.Clamp(0.5f - d / 3f, 0f, 1f));
        });
        return new Sprite(t, S / 0.6f);
    });

    /// <summary>The trail's surface stamp: a little grainy so the path looks trodden.</summary>
    public static Sprite TrailFill => Sprites.Get("map:trailFill", () =>
    {
        const int S = 48;
        var t = NewTexture("trailFill", S, S);
        float c = S / 2f;
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - (c - 2f);
            if (d > 1.5f) return null;
            float grain = 0.9f + 0.1f * Painter.Noise(x * 0.6f, y * 0.6f, 9);
            return new Vector4(grain, grain, grain, Math.Clamp(0.5f - d / 2f, 0f, 1f));
        });
        return new Sprite(t, S / 0.46f);
    });

    /// <summary>A light pebble marking the middle of the trail.</summary>
    public static Sprite TrailDot => Sprites.Get("map:trailDot", () =>
    {
        const int W = 24, H = 16;
        var t = NewTexture("trailDot", W, H);
        PaintShape(t, (x, y) => Ellipse(x, y, W / 2f, H / 2f, W / 2f - 2f, H / 2f - 2f),
            (x, y, d) => new Vector4(1f, 1f, 1f, 0.85f), default, 0f);
        return new Sprite(t, W / 0.14f);
    });

    /// <summary>A river across the whole map, between two regions.</summary>
    public static Sprite River => Sprites.Get("map:river", () =>
    {
        const int W = 1280, H = 120;
        var t = NewTexture("river", W, H);
        var deep = Painter.Hex(0x2F78C4);
        var shallow = Painter.Hex(0x6EC3F0);
        var bank = Painter.Hex(0x7A5A36);
        float Bank(float x, int seed) => 10f + 8f * Painter.Noise(x / 70f, 0.5f, seed) + 3f * MathF.Sin(x / 23f + seed);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float top = Bank(x, 3), bottom = H - Bank(x, 7);
                if (y < top - 6 || y > bottom + 6) continue;
                Vector4 c;
                if (y < top || y > bottom)
                {
                    float k = y < top ? (top - y) / 6f : (y - bottom) / 6f;
                    c = bank;
                    c.W = 1f - k * k;
                }
                else
                {
                    float across = (y - top) / MathF.Max(1f, bottom - top);
                    float depth = 1f - MathF.Abs(across - 0.5f) * 2f;
                    c = Painter.Mix(shallow, deep, depth * 1.2f);
                    // ripples
                    float r = MathF.Sin(x / 9f + Painter.Noise(x / 40f, y / 10f, 11) * 6f + y * 0.4f);
                    if (r > 0.93f) c = Painter.Mix(c, Vector4.One, (r - 0.93f) * 8f);
                    if (across < 0.08f || across > 0.92f) c = Painter.Mix(c, Vector4.One, 0.35f);
                    c.W = 1f;
                }
                Painter.Blend(t, x, y, c);
            }
        return new Sprite(t, 50f);
    });

    /// <summary>A wooden bridge for the trail to cross a river, lying along x.</summary>
    public static Sprite Bridge => Sprites.Get("map:bridge", () =>
    {
        const int W = 96, H = 220;
        var t = NewTexture("bridge", W, H);
        SoftShadow(t, W / 2f + 4f, H / 2f + 6f, W / 2f - 6f, H / 2f - 4f, 0.3f);
        var wood = Painter.Hex(0xB07A43);
        var dark = Painter.Hex(0x6B4322);
        int planks = 9;
        float plankH = (H - 24f) / planks;
        for (int i = 0; i < planks; i++)
        {
            float cy = 12f + plankH * (i + 0.5f);
            float shade = 0.9f + 0.2f * Hash(i, 1, 5);
            PaintShape(t, (x, y) => Box(x, y, W / 2f, cy, W / 2f - 12f, plankH / 2f - 1.5f, 3f),
                (x, y, d) => Painter.Mix(wood * shade, dark, Painter.Noise(x / 6f, y / 2f, i) * 0.35f) with { W = 1f }, dark, 1.5f);
        }
        foreach (float rx in new[] { 8f, W - 8f })
            PaintShape(t, (x, y) => Box(x, y, rx, H / 2f, 6f, H / 2f - 2f, 4f), (x, y, d) => Painter.Mix(wood, dark, 0.35f), dark, 1.5f);
        return new Sprite(t, 100f);
    });

    // ---- level medallions, stars and glow ----

    /// <summary>Size in world units of a level medallion.</summary>
    public const float MedallionSize = 0.86f;

    /// <summary>An open level's medallion in a region's colour: a gold rim around a glossy face.</summary>
    public static Sprite Medallion(int biome)
    {
        var b = Biome(biome);
        return Sprites.Get($"map:medallion:{b.name}", () => PaintMedallion($"medallion-{b.name}", b.medallion, false));
    }

    /// <summary>A locked level's medallion: grey stone with a small padlock.</summary>
    public static Sprite LockedMedallion => Sprites.Get("map:medallionLocked", () => PaintMedallion("medallionLocked", Painter.Hex(0x8C9099), true));

    private static Sprite PaintMedallion(string name, Vector4 face, bool locked)
    {
        int S = (int)(MedallionSize * IconPpu) + 8;
        var t = NewTexture(name, S, S);
        float c = S / 2f, r = S / 2f - 6f;
        SoftShadow(t, c + 2f, c + 5f, r, r * 0.92f, 0.35f);
        var rimLight = locked ? Painter.Hex(0xC7CBD3) : Painter.Hex(0xFFE08A);
        var rimDark = locked ? Painter.Hex(0x5C6068) : Painter.Hex(0xB0741B);
        PaintShape(t, (x, y) => Circle(x, y, c, c, r), (x, y, d) =>
        {
            float inner = -d;
            if (inner < r * 0.2f)
            {
                // the rim, lit from the top
                float k = (y - (c - r)) / (2f * r);
                return Painter.Mix(rimLight, rimDark, k);
            }
            var col = Lit(face, x, y, c, c, r, 0.45f);
            if (locked)
            {
                float n = Painter.Noise(x / 7f, y / 7f, 77);
                col = Painter.Mix(col, col * 0.8f, n * 0.6f);
            }
            // gloss
            float gx = (x - (c - r * 0.25f)) / (r * 0.62f), gy = (y - (c - r * 0.42f)) / (r * 0.34f);
            float g = 1f - (gx * gx + gy * gy);
            if (g > 0) col = Painter.Mix(col, Vector4.One, g * 0.45f);
            col.W = 1f;
            return col;
        }, new Vector4(0.1f, 0.08f, 0.06f, 0.9f), 2f);
        if (locked)
        {
            // padlock at the lower right
            float lx = c + r * 0.5f, ly = c + r * 0.52f, s = r * 0.34f;
            var body = Painter.Hex(0xF2C14E);
            var edge = Painter.Hex(0x6B4A12);
            PaintShape(t, (x, y) => MathF.Abs(Circle(x, y, lx, ly - s * 0.55f, s * 0.55f)) - s * 0.16f + MathF.Max(0f, y - (ly - s * 0.35f)) * 10f,
                (x, y, d) => Painter.Hex(0xD9DDE3), edge, 1.2f);
            PaintShape(t, (x, y) => Box(x, y, lx, ly + s * 0.2f, s * 0.78f, s * 0.6f, s * 0.2f),
                (x, y, d) => Lit(body, x, y, lx, ly, s), edge, 1.5f);
            PaintShape(t, (x, y) => Circle(x, y, lx, ly + s * 0.12f, s * 0.16f), (x, y, d) => edge, default, 0f);
        }
        return new Sprite(t, IconPpu);
    }

    /// <summary>An empty star place under a level's stars.</summary>
    public static Sprite StarSlot => Sprites.Get("map:starSlot", () =>
    {
        const int S = 64;
        var t = NewTexture("starSlot", S, S);
        float c = S / 2f;
        Painter.FillPolygon(t, Painter.Star(c, c + 2f, 29f, 13f, 5), new Vector4(0f, 0f, 0f, 0.35f));
        Painter.FillPolygon(t, Painter.Star(c, c, 28f, 12.5f, 5), Painter.Hex(0x3A3325, 0.9f));
        Painter.FillPolygon(t, Painter.Star(c, c, 23f, 10f, 5), Painter.Hex(0x6B624E, 0.9f));
        return new Sprite(t, S / 0.34f);
    });

    /// <summary>The glow around the newest unlocked level: a warm halo with a bright ring.</summary>
    public static Sprite LevelGlow => Sprites.Get("map:levelGlow", () =>
    {
        const int S = 192;
        var t = NewTexture("levelGlow", S, S);
        float c = S / 2f;
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            if (d >= 1f) return null;
            float ring = MathF.Exp(-MathF.Pow((d - 0.53f) / 0.05f, 2f));
            // clear over the medallion itself, a warm halo outside it
            float halo = MathF.Pow(1f - d, 1.6f) * 0.8f * Math.Clamp((d - 0.44f) / 0.06f, 0f, 1f);
            float a = Math.Clamp(ring * 0.9f + halo, 0f, 1f);
            return new Vector4(1f, 0.9f, 0.45f + 0.4f * ring, a);
        });
        return new Sprite(t, S / 1.7f);
    });

    /// <summary>Four-pointed sparkles in a ring, turned slowly around the newest level.</summary>
    public static Sprite Sparkles => Sprites.Get("map:sparkles", () =>
    {
        const int S = 192;
        var t = NewTexture("sparkles", S, S);
        float c = S / 2f;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f + 0.3f;
            float r = c * 0.8f;
            float sx = c + MathF.Cos(a) * r, sy = c + MathF.Sin(a) * r;
            float size = i % 2 == 0 ? 13f : 8f;
            Painter.FillPolygon(t, Painter.Star(sx, sy, size, size * 0.22f, 4), new Vector4(1f, 0.98f, 0.8f, 0.95f));
        }
        return new Sprite(t, S / 1.7f);
    });

    /// <summary>A bouncing arrow pointing down at the newest level.</summary>
    public static Sprite Pointer => Sprites.Get("map:pointer", () =>
    {
        const int W = 64, H = 72;
        var t = NewTexture("pointer", W, H);
        Vector2[] arrow = { new(20, 4), new(44, 4), new(44, 34), new(58, 34), new(32, 66), new(6, 34), new(20, 34) };
        var shadow = arrow.Select(p => p + new Vector2(2, 3)).ToArray();
        Painter.FillPolygon(t, shadow, new Vector4(0, 0, 0, 0.3f));
        Painter.FillPolygon(t, arrow, Painter.Hex(0x7A1620));
        var inner = arrow.Select(p => (p - new Vector2(32, 30)) * 0.8f + new Vector2(32, 30)).ToArray();
        Painter.FillPolygon(t, inner, Painter.Hex(0xFF5A4E));
        return new Sprite(t, 100f);
    });
}
