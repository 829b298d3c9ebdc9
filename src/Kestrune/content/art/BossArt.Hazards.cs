/*
 * Paints what bosses and holes put in play: the rocket, the cage, the bullets, a hole's jaw, the
 * ice tower and the lightning bolt. Each picture is built by a callback given to Sprites.Get under
 * its own key, so two pictures must not share a key. The callbacks layer shapes from back to front
 * with the same distance and coverage scheme as the boss bodies. Pixels that no shape touches stay
 * as the new texture had them, which is how the cage stays open between its bars. The divisor in
 * the last Sprite argument is the picture's width in world units.
 */
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

// The rocket, the cage, bullets and the ice tower.
public static partial class BossArt
{
    /// <summary>A rocket pointing up: white body, red nose and fins, a window.</summary>
    public static Sprite Rocket => Sprites.Get("bossRocket", () =>
    {
        const int W = 64, H = 128;
        var t = new Texture("bossRocket", W, H);
        var red = Painter.Hex(0xE2453A);
        // The fins go first so that the body hides their inner corners; the second is the first
        // mirrored about x = 32.
        Painter.FillPolygon(t, new Vector2[] { new(14, 96), new(2, 124), new(22, 112) }, red);
        Painter.FillPolygon(t, new Vector2[] { new(50, 96), new(62, 124), new(42, 112) }, red);
        Painter.Shade(t, (x, y) =>
        {
            // Centre (32, 72) with half sizes 16 and 44 spans x 16 to 48 and y 28 to 116; the nose
            // and the tail piece below are placed to meet these edges.
            float d = Painter.RoundRectDistance(x, y, 32, 72, 16, 44, 14);
            if (d > 1) return null;
            // The brightest column is x = 26, left of the middle, so the left edge is half shaded
            // and the right edge fully, as if lit from the left.
            var c = Painter.Mix(Painter.Hex(0xFFFFFF), Painter.Hex(0xB8C2CC), MathF.Abs(x - 26) / 20f);
            c.W = Painter.Coverage(d);
            return c;
        });
        // The base is as wide as the body and the nose is painted after it, over the rounded top.
        Painter.FillPolygon(t, new Vector2[] { new(16, 40), new(32, 2), new(48, 40) }, red);
        Painter.FillCircle(t, 32, 62, 9, Painter.Hex(0x2D4C6E));
        Painter.FillCircle(t, 29, 59, 3.5f, Painter.Hex(0xBFE6FF));
        Painter.FillPolygon(t, new Vector2[] { new(24, 116), new(40, 116), new(32, 127) }, Painter.Hex(0xFFB23A));
        return new Sprite(t, W / 0.32f);
    });

    /// <summary>A cage: iron bars with a top and bottom ring, see-through between the bars.</summary>
    public static Sprite Cage => Sprites.Get("bossCage", () =>
    {
        const int S = 180;
        var t = new Texture("bossCage", S, S);
        var iron = Painter.Hex(0x5B6470);
        var light = Painter.Hex(0xB5C0CC);
        for (int i = 0; i < 7; i++)
        {
            // Seven bars leave six gaps: x runs from 22 to S - 22 = 158 in steps of about 22.7.
            // Changing the number of bars means changing the divisor 6 as well.
            float x = 22 + i * (S - 44) / 6f;
            Painter.FillPolygon(t, new Vector2[] { new(x - 4, 20), new(x + 4, 20), new(x + 4, S - 20), new(x - 4, S - 20) }, iron);
            // A light stripe 2 pixels wide, set just left of the bar's middle, makes the flat bar
            // look round.
            Painter.FillPolygon(t, new Vector2[] { new(x - 1.5f, 22), new(x + 0.5f, 22), new(x + 0.5f, S - 22), new(x - 1.5f, S - 22) }, light);
        }
        // Besides the top and bottom rings there is one across the middle. They follow the bars so
        // that the outer two cover the bar ends at y = 20 and S - 20.
        foreach (float y in new[] { 18f, S - 18f, S / 2f })
        {
            Painter.Shade(t, (px, py) =>
            {
                float d = Painter.RoundRectDistance(px, py, S / 2f, y, S / 2f - 8, 7, 6);
                if (d > 1) return null;
                // Each ring is 14 pixels high, so this runs from light at its upper edge to iron
                // at its lower one.
                var c = Painter.Mix(light, iron, (py - y + 7) / 14f);
                c.W = Painter.Coverage(d);
                return c;
            });
        }
        Painter.StrokeCircle(t, S / 2f, 10, 9, 4, iron);
        return new Sprite(t, S / 1.5f);
    });
}

// Bullets: one look per effect on a ball.
public static partial class BossArt
{
    /// <summary>A bullet's picture for the effect it has on a ball.</summary>
    public static Sprite BulletOf(Kestrune.Chain.NEW_BULLET_TYPE effect) => Sprites.Get("bossBullet" + effect, () =>
    {
        const int S = 64;
        var t = new Texture("bossBullet" + effect, S, S);
        float c = S / 2f;
        // The effect is part of the cache key, so each effect that falls to the default keeps its
        // own copy of the rock.
        switch (effect)
        {
            case Kestrune.Chain.NEW_BULLET_TYPE.ChangeBallColor:
                // a paint blob in five stripes
                Painter.Shade(t, (x, y) =>
                {
                    float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - 26;
                    if (d > 1) return null;
                    // The sum x + y is constant along a diagonal, which slants the stripes; each
                    // is 25.6 wide in x + y. At the centre, 64 / 128 * 5 = 2.5 gives band 2. The
                    // clamp keeps the index within 0 to 4.
                    int band = Math.Clamp((int)((x + y) / (2f * S) * 5f), 0, 4);
                    // Vector4 is a struct, so col is a copy and setting its alpha leaves the
                    // shared ball colours unchanged.
                    var col = Sprites.BallColors[band];
                    col.W = Painter.Coverage(d);
                    return col;
                });
                break;
            case Kestrune.Chain.NEW_BULLET_TYPE.AutoChangeColor:
                // a violet swirl
                Painter.Shade(t, (x, y) =>
                {
                    float dx = x - c, dy = y - c;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    float d = r - 26;
                    if (d > 1) return null;
                    // Adding r / 6 turns the pattern further with distance, about 4.3 radians at
                    // the rim, which bends straight rays into a swirl.
                    float a = MathF.Atan2(dy, dx) + r / 6f;
                    // The factor 3 gives three arms. It must stay whole: the angle jumps by a full
                    // turn at the left side, and a fraction would show a seam there.
                    var col = Painter.Mix(Painter.Hex(0xC06CFF), Painter.Hex(0xFFFFFF), 0.5f + 0.5f * MathF.Sin(a * 3f));
                    col.W = Painter.Coverage(d);
                    return col;
                });
                break;
            case Kestrune.Chain.NEW_BULLET_TYPE.IceCover:
                Painter.FillPolygon(t, Painter.Star(c, c, 30, 12, 6), Painter.Hex(0xBFE6FF));
                // Half a point's spacing of turn sets the white tips between the blue ones.
                Painter.FillPolygon(t, Painter.Star(c, c, 18, 8, 6, MathF.PI / 6), Painter.Hex(0xFFFFFF));
                break;
            default:
                // a plain rock
                Painter.Shade(t, (x, y) =>
                {
                    // Noise eats into the outline: a value of 0 leaves the radius at 24 and a
                    // value of 1 cuts it to 21, so the rock is uneven.
                    float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - 24 + 3 * Painter.Noise(x / 6f, y / 6f, 9);
                    if (d > 1) return null;
                    var col = Painter.Mix(Painter.Hex(0xA39A8E), Painter.Hex(0x5E564C), y / S);
                    col.W = Painter.Coverage(d);
                    return col;
                });
                break;
        }
        return new Sprite(t, S / 0.4f);
    });
}

// The hole's jaws and the ice tower.
public static partial class BossArt
{
    /// <summary>One jaw of a hole's mouth (upper; the lower one is this flipped): a dark lip with a row of fangs.</summary>
    public static Sprite Jaw => Sprites.Get("holeJaw", () =>
    {
        const int W = 128, H = 48;
        var t = new Texture("holeJaw", W, H);
        var lip = Painter.Hex(0x3A1E24);
        Painter.Shade(t, (x, y) =>
        {
            // The ellipse is centred near the top edge at y = 8 and would reach down to y = 30.
            float dx = (x - W / 2f) / (W / 2f - 2), dy = (y - 8) / 22f;
            // The scaled radius has no unit, so the factor 20, close to the ellipse's height of
            // 22, brings it roughly to pixels for Coverage.
            float d = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * 20f;
            // Cutting at y = 26 gives the lip a flat lower edge for the fangs.
            if (d > 1 || y > 26) return null;
            var c = Painter.Mix(Painter.Hex(0x6A2E38), lip, y / 26f);
            c.W = Painter.Coverage(d);
            return c;
        });
        for (int i = 0; i < 6; i++)
        {
            float x = 22 + i * 17f;
            // The fangs start at y = 22, above that cut, so no gap opens between them and the lip.
            Painter.FillPolygon(t, new Vector2[] { new(x - 6, 22), new(x + 6, 22), new(x, 44) }, Painter.Hex(0xF4EEDC));
        }
        return new Sprite(t, W / 0.9f);
    });

    /// <summary>The ice tower: a frozen spire with a glowing crystal on top.</summary>
    public static Sprite IceTower => Sprites.Get("iceTower", () =>
    {
        const int W = 120, H = 200;
        var t = new Texture("iceTower", W, H);
        // The spire narrows from 84 pixels at the foot to 48 at y = 80; the paler strip painted
        // next lies within its left side.
        Painter.FillPolygon(t, new Vector2[] { new(18, 196), new(102, 196), new(84, 80), new(36, 80) }, Painter.Hex(0x6FA8D8));
        Painter.FillPolygon(t, new Vector2[] { new(30, 196), new(56, 196), new(52, 80), new(40, 80) }, Painter.Hex(0xA8D6F8));
        for (int i = 0; i < 4; i++)
            Painter.FillPolygon(t, new Vector2[] { new(20 + i * 24, 80), new(38 + i * 24, 80), new(29 + i * 24, 60) }, Painter.Hex(0xCDEBFF));
        Painter.FillPolygon(t, Painter.Star(60, 40, 34, 14, 6), Painter.Hex(0xE8F6FF));
        // A radius of 11 stays within the star's inner radius of 14, so the star frames the glow
        // all round.
        Painter.FillCircle(t, 60, 40, 11, Painter.Hex(0x9FE3FF));
        return new Sprite(t, W / 1.0f);
    });
}

// Lightning.
public static partial class BossArt
{
    /// <summary>A zigzag bolt of lightning, pointing down.</summary>
    public static Sprite Bolt => Sprites.Get("thunderBolt", () =>
    {
        const int W = 48, H = 96;
        var t = new Texture("thunderBolt", W, H);
        Painter.FillPolygon(t, new Vector2[] { new(20, 0), new(40, 0), new(28, 38), new(42, 38), new(12, 96), new(20, 52), new(6, 52) }, Painter.Hex(0xFFE45A));
        // The white core is narrower than the yellow bolt and painted over it, leaving a yellow
        // rim; reshaping one zigzag means reshaping the other.
        Painter.FillPolygon(t, new Vector2[] { new(25, 4), new(33, 4), new(24, 40), new(33, 40), new(17, 80), new(22, 48), new(12, 48) }, Painter.Hex(0xFFFFFF));
        return new Sprite(t, W / 0.3f);
    });
}
