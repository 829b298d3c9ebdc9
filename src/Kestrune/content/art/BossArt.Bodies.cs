/*
 * Paints the boss bodies, the halo and the heart bar pieces in code, on textures whose y grows
 * downward. Body picks a painter inside Sprites.Get, which keeps the result under a key per look.
 * The painters work back to front, later shapes covering earlier ones, so the order of calls is
 * part of the picture. In the Shade callbacks d is a rough pixel distance to the outline, negative
 * inside; null leaves a pixel alone and Painter.Coverage turns d into edge alpha. Sprite's last
 * argument is pixels per world unit: S / 1.6f makes a body 1.6 units wide.
 */
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>The looks a configurable boss can have.</summary>
public enum BossLook
{
    /// <summary>A horned lava golem.</summary>
    Ember,
    /// <summary>A crystal frost spirit.</summary>
    Frost,
    /// <summary>A storm cloud with a face.</summary>
    Storm,
    /// <summary>The golem's second form: cracked open, burning white-hot.</summary>
    EmberRage,
    /// <summary>The blocking character: a small masked imp.</summary>
    Imp,
}

// Boss bodies, hearts and the halo.
public static partial class BossArt
{
    /// <summary>
    /// Imp has no arm of its own: it and any value outside the enum fall to the last one.
    /// </summary>
    public static Sprite Body(BossLook look) => Sprites.Get("bossBody" + look, () => look switch
    {
        BossLook.Ember => PaintGolem("bossBodyEmber", Painter.Hex(0x7A2E1A), Painter.Hex(0xFF7A2A), rage: false),
        BossLook.EmberRage => PaintGolem("bossBodyEmberRage", Painter.Hex(0x4A1410), Painter.Hex(0xFFF0A0), rage: true),
        BossLook.Frost => PaintFrost(),
        BossLook.Storm => PaintStorm(),
        _ => PaintImp(),
    });

    /// <summary>
    /// Here gap is half the distance between the eyes. The pupils go on last, shifted inward by 0.2
    /// r and down by 0.15 r; with r = 15 that is 3 and 2.25 pixels. The first colour need not be
    /// light: the frost spirit passes a dark eye with a light pupil.
    /// </summary>
    private static void Eyes(Texture t, float cx, float cy, float gap, float r, Vector4 white, Vector4 pupil)
    {
        Painter.FillCircle(t, cx - gap, cy, r, white);
        Painter.FillCircle(t, cx + gap, cy, r, white);
        Painter.FillCircle(t, cx - gap + r * 0.2f, cy + r * 0.15f, r * 0.45f, pupil);
        Painter.FillCircle(t, cx + gap - r * 0.2f, cy + r * 0.15f, r * 0.45f, pupil);
    }

    /// <summary>
    /// Both golem forms share this outline, so moving a point changes both; rage only picks the
    /// horn colour, the noise seed and the width and heat of the cracks.
    /// </summary>
    private static Sprite PaintGolem(string name, Vector4 rock, Vector4 lava, bool rage)
    {
        const int S = 220;
        var t = new Texture(name, S, S);
        float c = S / 2f;
        // horns
        var horn = Painter.Hex(rage ? 0xFFE7B0u : 0xE9E1CFu);
        // The horns come before the body, whose disc then hides their bases and leaves the tips
        // showing.
        Painter.FillPolygon(t, new Vector2[] { new(52, 70), new(78, 58), new(30, 8) }, horn);
        Painter.FillPolygon(t, new Vector2[] { new(S - 52, 70), new(S - 78, 58), new(S - 30, 8) }, horn);
        Painter.Shade(t, (x, y) =>
        {
            // The factor 0.9 on the x term widens the disc: it reaches 88 pixels up and down but
            // about 93 to each side.
            float d = MathF.Sqrt((x - c) * (x - c) * 0.9f + (y - c - 8) * (y - c - 8)) - 88;
            if (d > 1) return null;
            float n = Painter.Fbm(x / 22f, y / 22f, rage ? 41 : 17, 4);
            // Scaling rock scales its alpha too, which does no harm because W is overwritten
            // below.
            var col = Painter.Mix(rock * 1.25f, rock * 0.7f, (y / S) * 0.8f + n * 0.4f);
            // glowing cracks where the noise runs along a ridge
            float crack = MathF.Abs(n - 0.5f);
            // The same noise value serves shade and cracks. A calm golem cracks where n lies
            // between 0.465 and 0.535, a raging one between 0.44 and 0.56.
            if (crack < (rage ? 0.06f : 0.035f)) col = Painter.Mix(lava, Vector4.One, rage ? 0.4f : 0f);
            col.W = Painter.Coverage(d);
            return col;
        });
        Eyes(t, c, c - 10, 30, 15, lava, Painter.Hex(0x1A0804));
        // a jagged mouth
        var teeth = new List<Vector2>();
        // The points must run round the outline: the zigzag goes left to right, dipping 12 pixels
        // at each odd i to make four teeth, and the two corners added next close the mouth from
        // right to left.
        for (int i = 0; i <= 8; i++) teeth.Add(new Vector2(c - 44 + i * 11, c + 40 + (i % 2 == 0 ? 0 : 12)));
        teeth.Add(new Vector2(c + 44, c + 58));
        teeth.Add(new Vector2(c - 44, c + 58));
        Painter.FillPolygon(t, teeth.ToArray(), Painter.Hex(0x1A0804));
        return new Sprite(t, S / 1.6f);
    }

    private static Sprite PaintFrost()
    {
        const int S = 220;
        var t = new Texture("bossBodyFrost", S, S);
        float c = S / 2f;
        var pts = Painter.Star(c, c, 100, 62, 6);
        Painter.FillPolygon(t, pts, Painter.Hex(0x7FC8F8, 0.95f));
        // A turn of 30 degrees is half the spacing of six points, so these tips fill the notches
        // of the star behind; their radius of 80 passes its inner radius of 62.
        Painter.FillPolygon(t, Painter.Star(c, c, 80, 50, 6, MathF.PI / 6), Painter.Hex(0xCDEBFF));
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - 56;
            if (d > 1) return null;
            // The fraction runs from 0 at the top of the disc (y = c - 56) to 1 at its bottom.
            var col = Painter.Mix(Painter.Hex(0xFFFFFF), Painter.Hex(0x6FB7E8), (y - c + 56) / 112f);
            col.W = Painter.Coverage(d);
            return col;
        });
        Eyes(t, c, c - 6, 22, 12, Painter.Hex(0x1B3A5C), Painter.Hex(0x9FE3FF));
        Painter.FillPolygon(t, new Vector2[] { new(c - 20, c + 26), new(c + 20, c + 26), new(c, c + 38) }, Painter.Hex(0x1B3A5C));
        return new Sprite(t, S / 1.5f);
    }

    private static Sprite PaintStorm()
    {
        const int S = 220;
        var t = new Texture("bossBodyStorm", S, S);
        var cloud = Painter.Hex(0x5C6478);
        // The fill and the highlight below both read this list, so a moved puff takes its light
        // along.
        var puffs = new[] { (60f, 110f, 46f), (110f, 86f, 58f), (162f, 108f, 48f), (110f, 132f, 52f), (80f, 140f, 40f), (144f, 142f, 40f) };
        foreach (var (x, y, r) in puffs) Painter.FillCircle(t, x, y, r, cloud);
        // lighter tops on the puffs, only inside the cloud
        Painter.Shade(t, (x, y) =>
        {
            bool inside = false;
            // Stopping at the first hit lights overlapping puffs only once, and the radius less 2
            // keeps the light off their soft edges.
            foreach (var (px, py, r) in puffs)
                if ((x - px) * (x - px) + (y - py) * (y - py) < (r - 2) * (r - 2)) { inside = true; break; }
            if (!inside) return null;
            float n = Painter.Fbm(x / 18f, y / 18f, 55, 3);
            // Alpha fades downward: with n = 0.5 it is about 0.13 at y = 28 and 0.02 at y = 184.
            return new Vector4(0.85f, 0.88f, 0.95f, 0.3f * n * (1f - y / S));
        });
        // lightning bolts hanging below
        var bolt = Painter.Hex(0xFFE45A);
        // The tops overlap the lower puffs, so the bolts must follow the cloud. The second bolt is
        // this one moved 70 pixels right.
        Painter.FillPolygon(t, new Vector2[] { new(70, 170), new(88, 170), new(78, 192), new(92, 192), new(66, 218), new(72, 196), new(60, 196) }, bolt);
        Painter.FillPolygon(t, new Vector2[] { new(140, 170), new(158, 170), new(148, 192), new(162, 192), new(136, 218), new(142, 196), new(130, 196) }, bolt);
        Eyes(t, 110, 104, 26, 14, Painter.Hex(0xFFF6C8), Painter.Hex(0x202430));
        Painter.FillPolygon(t, new Vector2[] { new(84, 140), new(136, 140), new(126, 152), new(94, 152) }, Painter.Hex(0x202430));
        return new Sprite(t, S / 1.6f);
    }

    private static Sprite PaintImp()
    {
        const int S = 128;
        var t = new Texture("bossBodyImp", S, S);
        float c = S / 2f;
        Painter.FillPolygon(t, new Vector2[] { new(24, 44), new(40, 34), new(12, 6) }, Painter.Hex(0x3C8C4A));
        Painter.FillPolygon(t, new Vector2[] { new(S - 24, 44), new(S - 40, 34), new(S - 12, 6) }, Painter.Hex(0x3C8C4A));
        Painter.Shade(t, (x, y) =>
        {
            // The disc, centred 6 pixels below the middle, covers the bases of the ears painted
            // before it.
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c - 6) * (y - c - 6)) - 48;
            if (d > 1) return null;
            var col = Painter.Mix(Painter.Hex(0x8EE07A), Painter.Hex(0x2F7A3A), (y - 10) / 110f);
            col.W = Painter.Coverage(d);
            return col;
        });
        // a purple mask over the eyes
        Painter.Shade(t, (x, y) =>
        {
            // Half sizes of 40 and 13 keep the mask inside the face, and it must come before the
            // eyes.
            float d = Painter.RoundRectDistance(x, y, c, c - 2, 40, 13, 12);
            if (d > 1) return null;
            var col = Painter.Hex(0x6A2C91);
            col.W = Painter.Coverage(d);
            return col;
        });
        Eyes(t, c, c - 2, 17, 8, Painter.Hex(0xFFFFFF), Painter.Hex(0x101010));
        Painter.FillPolygon(t, new Vector2[] { new(c - 14, c + 24), new(c + 14, c + 24), new(c, c + 32) }, Painter.Hex(0x1E3A1E));
        return new Sprite(t, S / 0.9f);
    }

    /// <summary>A golden halo ring seen a little from the side.</summary>
    public static Sprite Halo => Sprites.Get("bossHalo", () =>
    {
        const int W = 128, H = 48;
        var t = new Texture("bossHalo", W, H);
        Painter.Shade(t, (x, y) =>
        {
            // Scaling each axis by its own half size turns the ellipse into a unit circle, so r is
            // 1 on an ellipse 4 pixels inside the texture.
            float dx = (x - W / 2f) / (W / 2f - 4), dy = (y - H / 2f) / (H / 2f - 4);
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // The ring is solid where r is within 3 / 22 (about 0.136) of 0.8. In pixels that is
            // about 8 either way at the sides but under 3 at the top and bottom, which gives the
            // tilted look.
            float d = MathF.Abs(r - 0.8f) * 22f - 3f;
            if (d > 1) return null;
            var col = Painter.Mix(Painter.Hex(0xFFF3B0), Painter.Hex(0xE0A820), y / H);
            col.W = Painter.Coverage(d);
            return col;
        });
        return new Sprite(t, W / 0.8f);
    });

    /// <summary>The frame of one heart cell of a heart bar.</summary>
    public static Sprite HeartCell => Sprites.Panel(60, 26, 0x2A1418, 0xF4E6C8, radius: 9f);

    /// <summary>The fill of a heart cell.</summary>
    public static Sprite HeartFill(uint rgb) => Sprites.Panel(48, 16, rgb, rgb, radius: 6f);
}
