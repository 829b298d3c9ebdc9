/*
 * Paints the scenery scattered beside the trail, and the signpost and castle that mark its ends. A
 * region number is wrapped into range and mapped to a style, whose list of weighted sprites is
 * kept in a shared cache after it is first built. Pictures are painted back to front with y
 * growing downwards: shadow or glow, main shapes, then details. A piece with a soft shadow has its
 * origin at the height of the shadow's centre, so those two numbers must change together. Several
 * sprite keys leave out the colours, so a seed must stand for one colour set.
 */
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>One kind of scenery: its picture, how often it is chosen and how much room it needs (world units).</summary>
public readonly record struct SceneryKind(Sprite sprite, float weight, float radius);

public static partial class MapArt
{
    /// <summary>Pixels per world unit of scenery pictures.</summary>
    private const float PropPpu = 100f;

    /// <summary>The scenery of a region, for scattering beside the trail.</summary>
    public static IReadOnlyList<SceneryKind> Scenery(int biome)
    {
        // The % operator keeps the sign of its left operand, so the remainder is raised by the
        // length and reduced again. With a length of 10, -1 stays -1, becomes 9 and remains 9,
        // while 12 goes to 2, 12 and back to 2. SceneryStyles needs an entry for each index this
        // can give.
        int b = ((biome % Biomes.Length) + Biomes.Length) % Biomes.Length;
        return SceneryOf(SceneryStyles[b]);
    }

    /// <summary>
    /// Keyed by style and not by region, so regions with the same style get the very same array.
    /// Callers receive it as a read-only list and must not cast it back and write to it.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, SceneryKind[]> sceneryCache = new();

    /// <summary>
    /// Two threads asking at once may both run MakeScenery, but GetOrAdd stores one array and
    /// returns that one to both.
    /// </summary>
    private static SceneryKind[] SceneryOf(int b) => sceneryCache.GetOrAdd(b, MakeScenery);

    private static SceneryKind[] MakeScenery(int b)
    {
        {
            // Weights are relative and have no fixed total: style 0 adds up to 12, style 2 to 8.5.
            // Style 4 has no arm of its own and takes the last one, as does any number not listed.
            // A new entry needs a seed that the same painter doesn't already use with other
            // colours, because both would ask for the same key.
            var list = b switch
            {
                0 => new[]
                {
                    new SceneryKind(RoundTree(Painter.Hex(0x3E9A3A), Painter.Hex(0x1F5E24), 0), 3f, 0.6f),
                    new SceneryKind(RoundTree(Painter.Hex(0x5DB24A), Painter.Hex(0x2A6B2A), 1), 2f, 0.6f),
                    new SceneryKind(Bush(Painter.Hex(0x4FA843), 2), 2.5f, 0.4f),
                    new SceneryKind(Flowers(0), 3f, 0.3f),
                    new SceneryKind(Rock(Painter.Hex(0x9A9DA3), 3), 1f, 0.35f),
                    new SceneryKind(Pond(), 0.5f, 0.85f),
                },
                1 => new[]
                {
                    new SceneryKind(RoundTree(Painter.Hex(0xE0752A), Painter.Hex(0x8A3A12), 4), 3f, 0.6f),
                    new SceneryKind(RoundTree(Painter.Hex(0xD2452B), Painter.Hex(0x7A1E14), 5), 2f, 0.6f),
                    new SceneryKind(RoundTree(Painter.Hex(0xE8B33A), Painter.Hex(0x8A5E12), 6), 2f, 0.6f),
                    new SceneryKind(Mushroom(Painter.Hex(0xD8342F), false), 1.5f, 0.3f),
                    new SceneryKind(Stump(), 1f, 0.35f),
                    new SceneryKind(Bush(Painter.Hex(0x9A8A2E), 7), 1.5f, 0.4f),
                },
                2 => new[]
                {
                    new SceneryKind(Cactus(0), 2.5f, 0.45f),
                    new SceneryKind(Cactus(1), 1.5f, 0.45f),
                    new SceneryKind(Rock(Painter.Hex(0xC0864E), 8), 2f, 0.4f),
                    new SceneryKind(Rock(Painter.Hex(0xA8703E), 9), 1.5f, 0.35f),
                    new SceneryKind(Bush(Painter.Hex(0x9AA04A), 10), 1f, 0.35f),
                },
                3 => new[]
                {
                    new SceneryKind(Pine(true, 0), 3.5f, 0.55f),
                    new SceneryKind(Pine(true, 1), 2f, 0.5f),
                    new SceneryKind(Rock(Painter.Hex(0xA9C2D8), 11), 1.5f, 0.35f),
                    new SceneryKind(Snowman(), 0.5f, 0.4f),
                    new SceneryKind(Pine(false, 2), 1f, 0.5f),
                },
                5 => new[]
                {
                    new SceneryKind(RoundTree(Painter.Hex(0x4E7A3A), Painter.Hex(0x22401E), 20), 2f, 0.6f),
                    new SceneryKind(Bush(Painter.Hex(0x5E8A3E), 21), 3f, 0.4f),
                    new SceneryKind(Bush(Painter.Hex(0x7A9A4A), 22), 2f, 0.35f),
                    new SceneryKind(Pond(), 1.5f, 0.85f),
                    new SceneryKind(Stump(), 1f, 0.35f),
                },
                6 => new[]
                {
                    new SceneryKind(Crystal(Painter.Hex(0xFF8A7A), 30), 2.5f, 0.45f),
                    new SceneryKind(Crystal(Painter.Hex(0xFFC2A8), 31), 1.5f, 0.4f),
                    new SceneryKind(Rock(Painter.Hex(0xE9D8B0), 32), 2f, 0.35f),
                    new SceneryKind(Pond(), 1.5f, 0.85f),
                    new SceneryKind(Bush(Painter.Hex(0x3FA38A), 33), 1.5f, 0.35f),
                },
                7 => new[]
                {
                    new SceneryKind(Crystal(Painter.Hex(0xFF7A2A), 40), 2.5f, 0.45f),
                    new SceneryKind(Crystal(Painter.Hex(0xFFC24A), 41), 1.5f, 0.4f),
                    new SceneryKind(Rock(Painter.Hex(0x3A2A26), 42), 2.5f, 0.4f),
                    new SceneryKind(Rock(Painter.Hex(0x5A3A2E), 43), 1.5f, 0.35f),
                    new SceneryKind(Stump(), 1f, 0.35f),
                },
                8 => new[]
                {
                    new SceneryKind(Pine(false, 50), 2.5f, 0.5f),
                    new SceneryKind(Pine(false, 51), 1.5f, 0.5f),
                    new SceneryKind(Rock(Painter.Hex(0x6E7A84), 52), 2.5f, 0.4f),
                    new SceneryKind(Rock(Painter.Hex(0x9AA6AE), 53), 1.5f, 0.35f),
                    new SceneryKind(Bush(Painter.Hex(0x5A7A6A), 54), 1f, 0.35f),
                },
                9 => new[]
                {
                    new SceneryKind(Crystal(Painter.Hex(0xFFF1A8), 60), 2.5f, 0.45f),
                    new SceneryKind(Crystal(Painter.Hex(0xA8C8FF), 61), 2f, 0.45f),
                    new SceneryKind(Pine(false, 62), 1.5f, 0.5f),
                    new SceneryKind(Rock(Painter.Hex(0x3C3478), 63), 1.5f, 0.35f),
                },
                _ => new[]
                {
                    new SceneryKind(Crystal(Painter.Hex(0x7FE3FF), 0), 2.5f, 0.45f),
                    new SceneryKind(Crystal(Painter.Hex(0xC77DFF), 1), 2.5f, 0.45f),
                    new SceneryKind(Crystal(Painter.Hex(0x7DFFB2), 2), 1f, 0.4f),
                    new SceneryKind(Mushroom(Painter.Hex(0x39D3E8), true), 2f, 0.3f),
                    new SceneryKind(Rock(Painter.Hex(0x4C4466), 12), 1.5f, 0.35f),
                },
            };
            return list;
        }
    }

    /// <summary>
    /// The leaf colours are not in the key, so the seeds 0, 1, 4, 5, 6 and 20 used above each stand
    /// for one pair of them.
    /// </summary>
    private static Sprite RoundTree(Vector4 leaf, Vector4 leafDark, int seed) => Sprites.Get($"map:tree:{seed}", () =>
    {
        const int W = 120, H = 140;
        var t = NewTexture($"tree{seed}", W, H);
        SoftShadow(t, W / 2f + 6f, H - 16f, 40f, 12f);
        var bark = Painter.Hex(0x6B4322);
        // The trunk spans y 84 to 128 and is painted before the crown, which then hides its upper
        // end.
        PaintShape(t, (x, y) => Box(x, y, W / 2f, H - 34f, 8f, 22f, 4f), (x, y, d) => Lit(bark, x, y, W / 2f, H - 34f, 12f), Outline, 2f);
        var rnd = new GameRandom(seed + 17);
        // Each entry is a circle: x, y and radius. The random shifts are drawn in the order
        // written, so adding or moving a Range call changes the trees of existing seeds.
        var blobs = new List<Vector3>
        {
            new(W / 2f, 52f, 34f),
            new(W / 2f - 24f + rnd.Range(-4f, 4f), 66f, 24f),
            new(W / 2f + 24f + rnd.Range(-4f, 4f), 64f, 25f),
            new(W / 2f + rnd.Range(-8f, 8f), 32f, 24f),
        };
        // Taking the smallest distance joins the circles, so the outline runs around the whole
        // crown and not around each circle.
        float Sdf(float x, float y)
        {
            float d = float.MaxValue;
            foreach (var b in blobs) d = MathF.Min(d, Circle(x, y, b.X, b.Y, b.Z));
            return d;
        }
        PaintShape(t, Sdf, (x, y, d) =>
        {
            // Darkens downwards from y = 14 over 90 pixels, with noise to break up the even
            // gradient. At y = 59 the dark share is 0.4 plus 0.3 times the noise.
            var col = Painter.Mix(leaf, leafDark, (y - 14f) / 90f + Painter.Noise(x / 9f, y / 9f, seed) * 0.3f - 0.1f);
            col = Lit(col, x, y, W / 2f, 52f, 52f, 0.3f);
            // small highlights of leaves
            float n = Painter.Noise(x / 5f, y / 5f, seed + 3);
            // Just the peaks of the noise pass, and the white starts from nothing at the
            // threshold, so the spots have soft edges: n = 0.9 mixes in about 0.19. The lower
            // crown, from y = 70, gets none.
            if (n > 0.78f && y < 70f) col = Painter.Mix(col, Vector4.One, (n - 0.78f) * 1.6f);
            col.W = 1f;
            return col;
        }, Outline, 2.2f);
        // The origin lies 16 pixels above the lower edge, level with the shadow at H - 16, so the
        // tree stands where its shadow falls.
        return new Sprite(t, PropPpu, 0.5f, 16f / H);
    });

    /// <summary>
    /// Snow is in the key because it changes the picture. The seed changes just the green, and only
    /// when it is 1.
    /// </summary>
    private static Sprite Pine(bool snowy, int seed) => Sprites.Get($"map:pine:{snowy}:{seed}", () =>
    {
        const int W = 100, H = 150;
        var t = NewTexture($"pine{seed}", W, H);
        SoftShadow(t, W / 2f + 6f, H - 14f, 32f, 10f);
        var bark = Painter.Hex(0x5A3A1E);
        PaintShape(t, (x, y) => Box(x, y, W / 2f, H - 26f, 7f, 14f, 3f), (x, y, d) => bark, Outline, 2f);
        var green = seed == 1 ? Painter.Hex(0x2F7A52) : Painter.Hex(0x2A6B45);
        var greenDark = Painter.Hex(0x173F2A);
        var snow = Painter.Hex(0xF4FAFF);
        for (int layer = 0; layer < 3; layer++)
        {
            // Each layer sits 30 pixels lower and is 11 wider to each side: tops at 8, 38 and 68,
            // bottoms at 64, 94 and 124. They are painted from the top down, so each covers the
            // lower part of the one before.
            float top = 8f + layer * 30f, bottom = 64f + layer * 30f, half = 24f + layer * 11f;
            Vector2[] tri = { new(W / 2f, top), new(W / 2f + half, bottom), new(W / 2f - half, bottom) };
            PaintShape(t, (x, y) => PolygonDistance(tri, x, y), (x, y, d) =>
            {
                var col = x < W / 2f ? green : Painter.Mix(green, greenDark, 0.45f);
                if (snowy)
                {
                    // snow resting on the upper part of each layer
                    float line = top + (bottom - top) * 0.42f + 5f * MathF.Sin(x * 0.35f + layer);
                    // The snow ends 42 percent down the layer, give or take 5 pixels of wave: in
                    // the top layer between about y 26.5 and 36.5. Adding the layer number to the
                    // sine's phase gives each layer a different edge.
                    if (y < line) col = Painter.Mix(snow, Painter.Hex(0xBCD3E8), x < W / 2f ? 0f : 0.5f);
                }
                col.W = 1f;
                return col;
            }, Outline, 2f);
        }
        return new Sprite(t, PropPpu, 0.5f, 14f / H);
    });

    private static Sprite Bush(Vector4 leaf, int seed) => Sprites.Get($"map:bush:{seed}", () =>
    {
        const int W = 90, H = 64;
        var t = NewTexture($"bush{seed}", W, H);
        SoftShadow(t, W / 2f + 4f, H - 10f, 38f, 9f);
        float Sdf(float x, float y) => MathF.Min(MathF.Min(Circle(x, y, 28f, 38f, 18f), Circle(x, y, 46f, 30f, 21f)), Circle(x, y, 64f, 39f, 17f));
        // Scaling a colour scales its alpha too, so W is set back to 1 afterwards.
        var dark = leaf * 0.6f;
        dark.W = 1f;
        PaintShape(t, Sdf, (x, y, d) =>
        {
            var col = Lit(Painter.Mix(leaf, dark, (y - 10f) / 50f), x, y, 46f, 34f, 34f, 0.3f);
            float n = Painter.Noise(x / 4f, y / 4f, seed);
            if (n > 0.82f) col = Painter.Mix(col, Vector4.One, (n - 0.82f) * 1.5f);
            return col with { W = 1f };
        }, Outline, 2f);
        // Seed 2 alone carries red berries, painted after the leaves so that they lie on top.
        if (seed == 2)
            foreach (var (bx, by) in new[] { (30f, 30f), (52f, 24f), (62f, 38f), (40f, 42f) })
                Painter.FillCircle(t, bx, by, 3.2f, Painter.Hex(0xE8414F));
        return new Sprite(t, PropPpu, 0.5f, 10f / H);
    });

    private static Sprite Flowers(int seed) => Sprites.Get($"map:flowers:{seed}", () =>
    {
        const int W = 70, H = 50;
        var t = NewTexture($"flowers{seed}", W, H);
        var rnd = new GameRandom(seed + 41);
        Vector4[] petals = { Painter.Hex(0xFF6F91), Painter.Hex(0xFFFFFF), Painter.Hex(0xFFD23F), Painter.Hex(0xB07DFF) };
        for (int i = 0; i < 7; i++)
        {
            // The margins keep each flower whole: petals reach 3.6 + 3 = 6.6 pixels from the
            // centre and the shadow 8 pixels down, both less than 10.
            float fx = rnd.Range(10f, W - 10f), fy = rnd.Range(12f, H - 10f);
            Painter.FillCircle(t, fx + 1f, fy + 2f, 6f, new Vector4(0, 0, 0, 0.18f));
            var p = petals[rnd.Range(0, petals.Length)];
            for (int k = 0; k < 5; k++)
            {
                // Five petals stand 72 degrees apart. The yellow dot is painted after them and
                // covers the place where they meet.
                float a = k * MathF.Tau / 5f;
                Painter.FillCircle(t, fx + MathF.Cos(a) * 3.6f, fy + MathF.Sin(a) * 3.6f, 3f, p);
            }
            Painter.FillCircle(t, fx, fy, 2.2f, Painter.Hex(0xF2A31B));
        }
        return new Sprite(t, PropPpu, 0.5f, 0.2f);
    });

    private static Sprite Rock(Vector4 stone, int seed) => Sprites.Get($"map:rock:{seed}", () =>
    {
        const int W = 80, H = 60;
        var t = NewTexture($"rock{seed}", W, H);
        SoftShadow(t, W / 2f + 5f, H - 12f, 32f, 8f);
        var rnd = new GameRandom(seed + 5);
        var pts = new Vector2[9];
        for (int i = 0; i < pts.Length; i++)
        {
            // The angle runs from pi to two pi, where the sine is zero or negative, so the points
            // form an arch from left to right. The closing edge from the last point to the first
            // is the flat base at y = 46. The middle point, i = 4, is straight up and lands
            // between y 10 and 17.2, depending on r.
            float a = MathF.PI + i * MathF.PI / (pts.Length - 1);
            float r = rnd.Range(0.8f, 1f);
            pts[i] = new Vector2(W / 2f + MathF.Cos(a) * 32f * r, H - 14f + MathF.Sin(a) * 36f * r);
        }
        PaintShape(t, (x, y) => PolygonDistance(pts, x, y), (x, y, d) =>
        {
            var col = Lit(stone, x, y, W / 2f, H - 30f, 34f, 0.45f);
            float n = Painter.Noise(x / 6f, y / 6f, seed);
            return Painter.Mix(col, col * 0.85f, n * 0.5f) with { W = 1f };
        }, Outline, 2f);
        return new Sprite(t, PropPpu, 0.5f, 12f / H);
    });

    /// <summary>
    /// It takes no inputs and has a single key, so styles 0, 5 and 6 share this picture.
    /// </summary>
    private static Sprite Pond() => Sprites.Get("map:pond", () =>
    {
        const int W = 170, H = 100;
        var t = NewTexture("pond", W, H);
        var water = Painter.Hex(0x3B8FD4);
        var light = Painter.Hex(0x8ED3F5);
        // The sine moves the shore in and out by up to 3 pixels, which the margins of 6 and 8
        // leave room for. The colour follows the shifted distance: light at the shore, full water
        // colour from 22 pixels in.
        PaintShape(t, (x, y) => Ellipse(x, y, W / 2f, H / 2f, W / 2f - 6f, H / 2f - 8f) + 3f * MathF.Sin(x * 0.09f + y * 0.05f),
            (x, y, d) => Painter.Mix(light, water, Math.Clamp(-d / 22f, 0f, 1f)) with { W = 1f }, Painter.Hex(0x6B8A3A), 4f);
        // lily pads and a glint
        foreach (var (lx, ly) in new[] { (50f, 40f), (118f, 58f) })
        {
            Painter.FillCircle(t, lx, ly, 9f, Painter.Hex(0x3E9A3A));
            Painter.FillCircle(t, lx + 2f, ly - 1f, 3f, Painter.Hex(0xFF8FB1));
        }
        PaintShape(t, (x, y) => Ellipse(x, y, 95f, 34f, 20f, 4f), (x, y, d) => new Vector4(1, 1, 1, 0.6f), default, 0f);
        return new Sprite(t, PropPpu);
    });

    /// <summary>
    /// The cap colour is not in the key, so each value of glowing can have one colour: red without
    /// the glow, cyan with it.
    /// </summary>
    private static Sprite Mushroom(Vector4 cap, bool glowing) => Sprites.Get($"map:mushroom:{glowing}", () =>
    {
        const int W = 64, H = 64;
        var t = NewTexture($"mushroom{glowing}", W, H);
        if (glowing)
            Painter.Shade(t, (x, y) =>
            {
                // d goes from 0 near the cap to 1 at 31 pixels. The squared fade takes alpha from
                // 0.35 to 0.0875 halfway and to 0 at the rim, so the glow ends without a visible
                // ring. It is painted first to stay behind the mushroom.
                float d = MathF.Sqrt((x - 32) * (x - 32) + (y - 26) * (y - 26)) / 31f;
                return d >= 1 ? null : new Vector4(cap.X, cap.Y, cap.Z, 0.35f * (1 - d) * (1 - d));
            });
        SoftShadow(t, 34f, H - 8f, 18f, 5f);
        PaintShape(t, (x, y) => Box(x, y, 32f, 44f, 7f, 12f, 4f), (x, y, d) => Painter.Hex(0xF4EBD8), Outline, 1.8f);
        // Max with y - 36 cuts the ellipse flat, leaving a dome from y 14 to 36. The stem starts
        // at y 32, so the cap covers its top.
        PaintShape(t, (x, y) => MathF.Max(Ellipse(x, y, 32f, 34f, 24f, 20f), y - 36f), (x, y, d) => Lit(cap, x, y, 32f, 26f, 24f, 0.35f), Outline, 2f);
        foreach (var (sx, sy, sr) in new[] { (24f, 24f, 4f), (38f, 20f, 3.2f), (42f, 30f, 2.6f) })
            Painter.FillCircle(t, sx, sy, sr, new Vector4(1, 1, 1, 0.92f));
        return new Sprite(t, PropPpu, 0.5f, 8f / H);
    });

    private static Sprite Stump() => Sprites.Get("map:stump", () =>
    {
        const int W = 70, H = 56;
        var t = NewTexture("stump", W, H);
        SoftShadow(t, 38f, H - 9f, 28f, 7f);
        var bark = Painter.Hex(0x7A4B26);
        PaintShape(t, (x, y) => Box(x, y, 35f, 32f, 22f, 16f, 6f), (x, y, d) => Lit(bark, x, y, 35f, 30f, 24f), Outline, 2f);
        PaintShape(t, (x, y) => Ellipse(x, y, 35f, 17f, 22f, 8f), (x, y, d) =>
        {
            // Dividing the squared x distance by 4 makes the rings twice as wide as they are tall,
            // to match a top seen at an angle. They repeat about every 3.9 pixels down and 7.9
            // across, and the sine is then moved from -1..1 to 0..1 for mixing.
            float rings = MathF.Sin(MathF.Sqrt((x - 35f) * (x - 35f) / 4f + (y - 17f) * (y - 17f)) * 1.6f);
            return Painter.Mix(Painter.Hex(0xE2B77A), Painter.Hex(0xB98A4E), rings * 0.5f + 0.5f);
        }, Outline, 1.8f);
        return new Sprite(t, PropPpu, 0.5f, 9f / H);
    });

    private static Sprite Cactus(int seed) => Sprites.Get($"map:cactus:{seed}", () =>
    {
        const int W = 80, H = 120;
        var t = NewTexture($"cactus{seed}", W, H);
        SoftShadow(t, W / 2f + 6f, H - 10f, 26f, 8f);
        var green = seed == 0 ? Painter.Hex(0x3E9A52) : Painter.Hex(0x5AAE5A);
        float Sdf(float x, float y)
        {
            float trunk = Box(x, y, 40f, 62f, 12f, 50f, 12f);
            float armL = MathF.Min(Box(x, y, 22f, 60f, 12f, 6f, 6f), Box(x, y, 16f, 48f, 7f, 16f, 7f));
            // An arm is a level piece that runs into the trunk, joined to an upright one. For
            // other seeds float.MaxValue drops out of the Min that follows, so there is no right
            // arm.
            float armR = seed == 0 ? MathF.Min(Box(x, y, 58f, 72f, 12f, 6f, 6f), Box(x, y, 64f, 58f, 7f, 18f, 7f)) : float.MaxValue;
            return MathF.Min(trunk, MathF.Min(armL, armR));
        }
        PaintShape(t, Sdf, (x, y, d) =>
        {
            var col = Lit(green, x, y, 40f, 60f, 40f, 0.35f);
            // ribs
            if (MathF.Abs(((x - 40f) % 8f + 8f) % 8f - 4f) < 0.9f) col = col * 0.85f;
            return col with { W = 1f };
        }, Outline, 2f);
        // The blossom sits on the trunk's top edge, at 62 - 50 = 12.
        if (seed == 1) Painter.FillCircle(t, 40f, 12f, 5f, Painter.Hex(0xFF6F91));
        return new Sprite(t, PropPpu, 0.5f, 10f / H);
    });

    private static Sprite Snowman() => Sprites.Get("map:snowman", () =>
    {
        const int W = 70, H = 100;
        var t = NewTexture("snowman", W, H);
        SoftShadow(t, 38f, H - 9f, 24f, 7f);
        var snow = Painter.Hex(0xF7FBFF);
        // The body spans y 48 to 92 and the head 21 to 51. They overlap, so Min joins them under
        // one outline.
        PaintShape(t, (x, y) => MathF.Min(Circle(x, y, 35f, 70f, 22f), Circle(x, y, 35f, 36f, 15f)), (x, y, d) => Lit(snow, x, y, 35f, 55f, 36f, 0.25f), Painter.Hex(0x6C87A3), 2f);
        Painter.FillCircle(t, 30f, 33f, 2.2f, Painter.Hex(0x222222));
        Painter.FillCircle(t, 41f, 33f, 2.2f, Painter.Hex(0x222222));
        Painter.FillPolygon(t, new Vector2[] { new(35, 37), new(48, 40), new(35, 41) }, Painter.Hex(0xF08A24));
        // The scarf is centred on y = 51 to cover the neck, so it has to come after the body.
        PaintShape(t, (x, y) => Box(x, y, 35f, 51f, 16f, 3.5f, 2f), (x, y, d) => Painter.Hex(0xD8342F), default, 0f);
        PaintShape(t, (x, y) => Box(x, y, 35f, 16f, 11f, 8f, 2f), (x, y, d) => Painter.Hex(0x2B2B33), default, 0f);
        // The brim starts at y 20.5, above the hat's lower end at 24, so no snow shows between
        // them.
        PaintShape(t, (x, y) => Box(x, y, 35f, 23f, 16f, 2.5f, 1f), (x, y, d) => Painter.Hex(0x2B2B33), default, 0f);
        return new Sprite(t, PropPpu, 0.5f, 9f / H);
    });

    private static Sprite Crystal(Vector4 glow, int seed) => Sprites.Get($"map:crystal:{seed}", () =>
    {
        const int W = 90, H = 110;
        var t = NewTexture($"crystal{seed}", W, H);
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - 45) * (x - 45) + (y - 60) * (y - 60)) / 44f;
            return d >= 1 ? null : new Vector4(glow.X, glow.Y, glow.Z, 0.3f * (1 - d) * (1 - d));
        });
        SoftShadow(t, 48f, H - 12f, 28f, 7f, 0.35f);
        var rnd = new GameRandom(seed + 90);
        // Each entry holds centre x, tip y, half-width and lean. The tall middle shard comes
        // first, and the two side shards are painted over its flanks.
        var shards = new[] { (45f, 14f, 13f, 0f), (28f, 40f, 9f, -0.35f), (62f, 44f, 10f, 0.3f) };
        foreach (var (sx, topY, half, lean) in shards)
        {
            float bottom = H - 14f;
            // The base stays in place while the shoulders move by 10 times the lean and the tip by
            // 30 times, which tilts the shard. The second one has its base from x 19 to 37, its
            // shoulders at 15.5 and 33.5 and its tip at 17.5.
            Vector2[] pts = { new(sx + lean * 30f, topY), new(sx + half + lean * 10f, topY + 16f), new(sx + half, bottom), new(sx - half, bottom), new(sx - half + lean * 10f, topY + 16f) };
            var dark = glow * 0.45f;
            dark.W = 1f;
            PaintShape(t, (x, y) => PolygonDistance(pts, x, y), (x, y, d) =>
            {
                // Splits the shard into a light left face and a darker right one along a line that
                // tilts with it. At the base the line is at sx; level with the second shard's tip
                // it has moved by 56 * 0.3 * -0.35, to about x = 22.1.
                var col = x < sx + lean * (bottom - y) * 0.3f ? Painter.Mix(glow, Vector4.One, 0.35f) : Painter.Mix(glow, dark, 0.35f);
                return col with { W = 0.95f };
            }, dark, 2f);
        }
        _ = rnd;
        return new Sprite(t, PropPpu, 0.5f, 12f / H);
    });

    /// <summary>A signpost at the start of the trail.</summary>
    public static Sprite Signpost => Sprites.Get("map:signpost", () =>
    {
        const int W = 150, H = 120;
        var t = NewTexture("signpost", W, H);
        SoftShadow(t, W / 2f + 6f, H - 10f, 22f, 7f);
        var wood = Painter.Hex(0xC08A52);
        var dark = Painter.Hex(0x6B4322);
        // The post rises to y 32, behind the board painted next, which spans y 18 to 62.
        PaintShape(t, (x, y) => Box(x, y, W / 2f, 72f, 6f, 40f, 3f), (x, y, d) => Lit(wood * 0.85f, x, y, W / 2f, 70f, 20f), dark, 2f);
        Vector2[] board = { new(12, 18), new(124, 18), new(142, 40), new(124, 62), new(12, 62) };
        // Dividing x by 12 but y by 3 stretches the noise to four times its height along the
        // board, which gives it a wood grain.
        PaintShape(t, (x, y) => PolygonDistance(board, x, y), (x, y, d) => Painter.Mix(wood, dark, Painter.Noise(x / 12f, y / 3f, 4) * 0.3f) with { W = 1f }, dark, 2.5f);
        return new Sprite(t, PropPpu, 0.5f, 10f / H);
    });

    /// <summary>A castle with flags where the trail ends.</summary>
    public static Sprite Castle => Sprites.Get("map:castle", () =>
    {
        const int W = 260, H = 230;
        var t = NewTexture("castle", W, H);
        SoftShadow(t, W / 2f + 8f, H - 14f, 110f, 16f);
        var stone = Painter.Hex(0xC9C2B4);
        var stoneDark = Painter.Hex(0x6D6658);
        var roof = Painter.Hex(0x3B5BC4);
        float Sdf(float x, float y)
        {
            // Keep and towers overlap by 10 pixels on each side, so they join into one outline
            // with no seam. The battlements are 16 wide and 25 apart, leaving gaps of 9, and reach
            // 4 pixels into the keep.
            float keep = Box(x, y, W / 2f, 140f, 62f, 70f, 3f);
            float towerL = Box(x, y, 48f, 130f, 30f, 80f, 3f);
            float towerR = Box(x, y, W - 48f, 130f, 30f, 80f, 3f);
            float d = MathF.Min(keep, MathF.Min(towerL, towerR));
            // battlements on the keep
            for (int i = 0; i < 5; i++) d = MathF.Min(d, Box(x, y, W / 2f - 50f + i * 25f, 66f, 8f, 8f, 1f));
            return d;
        }
        PaintShape(t, Sdf, (x, y, d) =>
        {
            var col = Lit(stone, x, y, W / 2f, 120f, 130f, 0.3f);
            // courses of stone
            float row = (y % 16f), col16 = ((x + (((int)(y / 16f)) % 2) * 12f) % 24f);
            // Joints are 1.5 pixels wide, with rows 16 high and stones 24 wide. Odd rows shift by
            // half a stone: at y = 5 joints begin at x 0 and 24, at y = 20 at x 12 and 36.
            if (row < 1.5f || col16 < 1.5f) col = Painter.Mix(col, stoneDark, 0.45f);
            return col with { W = 1f };
        }, Outline, 2.5f);
        foreach (float tx in new[] { 48f, W - 48f })
        {
            // The roof overhangs the tower by 8 pixels on each side and comes down to y 54, which
            // covers the tower's top at y 50.
            Vector2[] cone = { new(tx, 8f), new(tx + 38f, 54f), new(tx - 38f, 54f) };
            PaintShape(t, (x, y) => PolygonDistance(cone, x, y), (x, y, d) => Lit(roof, x, y, tx, 36f, 30f, 0.4f), Outline, 2f);
            Painter.FillPolygon(t, new Vector2[] { new(tx, 0), new(tx + 20, 6), new(tx, 12) }, Painter.Hex(0xE8414F));
        }
        // gate and windows
        PaintShape(t, (x, y) => MathF.Min(Box(x, y, W / 2f, 190f, 20f, 22f, 0f), Circle(x, y, W / 2f, 168f, 20f)), (x, y, d) => Painter.Hex(0x3A2A1C), Outline, 2f);
        // Each window is a box with a circle over its upper end, which makes a rounded arch. They
        // are painted after the walls, since the stone pattern would otherwise cover them.
        foreach (var (wx, wy) in new[] { (48f, 110f), (W - 48f, 110f), (W / 2f, 110f) })
            PaintShape(t, (x, y) => MathF.Min(Box(x, y, wx, wy + 6f, 7f, 10f, 0f), Circle(x, y, wx, wy - 3f, 7f)), (x, y, d) => Painter.Hex(0xFFD27A), Outline, 1.5f);
        return new Sprite(t, PropPpu, 0.5f, 14f / H);
    });
}
