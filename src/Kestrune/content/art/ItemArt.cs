/*
 * Paints helper pictures into textures by arithmetic and turns them into sprites. A picture member
 * hands Sprites.Get a key and a function that makes a texture, paints it from back to front and
 * returns a sprite whose scale gives the intended world width. An ItemSymbol picks both the disc
 * colours and the drawing on top, for board badges and footer buttons alike. The private helpers
 * at the end paint over what the texture already holds, so the order of calls is the layering.
 * Coordinates are in pixels with y growing downward, and in most shading functions d is a signed
 * distance to the shape's edge, negative inside.
 */
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>What an item or booster picture shows.</summary>
public enum ItemSymbol
{
    /// <summary>
    /// Member names become part of the sprite keys and texture names. A new member also needs an
    /// arm in Colours, or it takes the red pair that RainBomb uses, and a case in PaintSymbol, or
    /// its disc stays without a symbol.
    /// </summary>
    Backward,
    Bomb,
    Coin,
    Color,
    MultiColor,
    Pause,
    RainBomb,
}

/// <summary>
/// Pictures of helpers: the item badges, the footer's booster buttons and count badges, the star gem and ruby, the
/// bonus tokens, the compliment banners and the flower turret with its flowers.
/// </summary>
public static class ItemArt
{
    /// <summary>World size of an item badge (a ball is 0.5 across).</summary>
    public const float ItemSize = 0.64f;
    /// <summary>World size of a footer booster button.</summary>
    public const float BoosterButtonSize = 0.86f;

    /// <summary>
    /// Nearly opaque white for the plain symbols. The shadow colour below is painted first, 2.5 or
    /// 3 pixels lower, so that a rim of it shows under the shape that follows.
    /// </summary>
    private static readonly Vector4 Ink = new(1f, 1f, 1f, 0.95f);
    private static readonly Vector4 InkShadow = new(0f, 0f, 0f, 0.3f);

    /// <summary>The disc colour (top, bottom) of each symbol.</summary>
    private static (Vector4 top, Vector4 bottom) Colours(ItemSymbol s) => s switch
    {
        ItemSymbol.Backward => (Painter.Hex(0x5EE0D0), Painter.Hex(0x12897E)),
        ItemSymbol.Bomb => (Painter.Hex(0xFFB45A), Painter.Hex(0xD0561A)),
        ItemSymbol.Coin => (Painter.Hex(0xFFE27A), Painter.Hex(0xC98A12)),
        ItemSymbol.Color => (Painter.Hex(0xFF8FC8), Painter.Hex(0xC22A7A)),
        ItemSymbol.MultiColor => (Painter.Hex(0xB58CFF), Painter.Hex(0x5A2FB8)),
        ItemSymbol.Pause => (Painter.Hex(0x7CC4FF), Painter.Hex(0x1E5FC0)),
        _ => (Painter.Hex(0xFF7A6A), Painter.Hex(0xB0202C)),
    };

    /// <summary>An item on the board: a glossy badge with a gold rim and its symbol.</summary>
    public static Sprite Item(ItemSymbol symbol) => Sprites.Get($"item:{symbol}", () =>
    {
        const int S = 128;
        var t = new Texture($"item{symbol}", S, S);
        // The centre of the square; disc, symbol and gloss share it, and their sizes are fractions
        // of S, so changing S keeps their proportions but not the fixed pixel widths of the rim.
        float c = S / 2f;
        var (top, bottom) = Colours(symbol);
        // soft halo so the item stands out from the board
        Painter.Shade(t, (x, y) =>
        {
            // Distance is scaled so that 1 is the texture's edge, where the halo has faded to
            // nothing. The disc covers everything up to 0.8, so the visible part starts at an
            // alpha of only about 0.03.
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (S / 2f);
            return d >= 1f ? null : new Vector4(1f, 0.95f, 0.7f, 0.45f * MathF.Pow(1f - d, 1.6f));
        });
        Disc(t, c, c, S * 0.4f, top, bottom, Painter.Hex(0xF7D36A), Painter.Hex(0x8A5A12));
        // The symbol goes on after the disc and before the gloss, so the highlight falls across
        // both.
        PaintSymbol(t, symbol, c, c, S * 0.24f);
        Gloss(t, c, c, S * 0.4f);
        // Pixels per world unit: 128 / 0.64 = 200, which makes the whole texture, halo included,
        // 0.64 units wide. The disc itself is 0.8 of that.
        return new Sprite(t, S / ItemSize);
    });

    /// <summary>A footer booster button: a round gold-rimmed button with the booster's symbol.</summary>
    public static Sprite BoosterButton(ItemSymbol symbol) => Sprites.Get($"booster:{symbol}", () =>
    {
        const int S = 132;
        var t = new Texture($"booster{symbol}", S, S);
        float c = S / 2f;
        var (top, bottom) = Colours(symbol);
        // drop shadow under the button
        Painter.Shade(t, (x, y) =>
        {
            // The shadow is a circle of radius 60 centred 5 pixels below the button, whose own
            // radius is 59, so it shows mainly along the lower edge.
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c - 5f) * (y - c - 5f)) - (S / 2f - 6f);
            // Alpha falls in a straight line over 10 pixels: 0.45 at d = -5, 0.225 at d = 0 and
            // nothing at d = 5. The clamp keeps the interior at 0.45.
            return d > 5f ? null : new Vector4(0f, 0f, 0f, 0.45f * Math.Clamp(1f - (d + 5f) / 10f, 0f, 1f));
        });
        Disc(t, c, c, S / 2f - 7f, top, bottom, Painter.Hex(0xF2C14E), Painter.Hex(0x7A4E0E));
        PaintSymbol(t, symbol, c, c, S * 0.25f);
        Gloss(t, c, c, S / 2f - 7f);
        return new Sprite(t, S / BoosterButtonSize);
    });

    /// <summary>The small red badge behind a booster's count.</summary>
    public static Sprite CountBadge => Sprites.Get("booster:badge", () =>
    {
        const int W = 60, H = 44;
        var t = new Texture("boosterBadge", W, H);
        Painter.Shade(t, (x, y) =>
        {
            // The corner radius equals the half height, 21 pixels, which turns the rectangle into
            // a pill with fully round ends.
            float d = Painter.RoundRectDistance(x, y, W / 2f, H / 2f, W / 2f - 1f, H / 2f - 1f, H / 2f - 1f);
            if (d > 1f) return null;
            // The outer 3 pixels inside the edge form the cream rim; the rest runs from light red
            // at the top to dark red at the bottom.
            var col = d > -3f ? Painter.Hex(0xFFF3D6) : Painter.Mix(Painter.Hex(0xFF5A5A), Painter.Hex(0xB8182A), y / (float)H);
            col.W = Painter.Coverage(d);
            return col;
        });
        return new Sprite(t, 150f);
    });

    /// <summary>The footer's band along the bottom of the board.</summary>
    public static Sprite FooterStrip => Sprites.Get("footer:strip", () =>
    {
        const int W = 1280, H = 84;
        var t = new Texture("footerStrip", W, H);
        Painter.Shade(t, (x, y) =>
        {
            // The top 14 pixels fade in, for example to half strength at y = 7, so the band has no
            // hard upper edge. The gold line sits just where the fade ends.
            float fade = y > 14 ? 1f : y / 14f;
            var col = Painter.Mix(Painter.Hex(0x121A2C), Painter.Hex(0x070A12), y / (float)H);
            col.W = 0.7f * fade;
            // This replaces the colour together with its alpha, so it must come after the fade has
            // been applied; the line keeps its own 0.55.
            if (y >= 14 && y < 16) col = new Vector4(0.95f, 0.78f, 0.35f, 0.55f);
            return col;
        });
        return new Sprite(t, 100f);
    });

    /// <summary>The star gem: a faceted ruby with a sparkle.</summary>
    public static Sprite Gem => Sprites.Get("gem:star", () =>
    {
        const int S = 128;
        var t = new Texture("starGem", S, S);
        float c = S / 2f;
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (S / 2f);
            return d >= 1f ? null : new Vector4(1f, 0.55f, 0.7f, 0.55f * MathF.Pow(1f - d, 1.8f));
        });
        // The stone sits 4 pixels below the centre of its halo; with its shadow it ends near y =
        // 115, inside the 128 pixel texture.
        PaintRuby(t, c, c + 4f, S * 0.36f);
        // A four-pointed star with a very small inner radius gives the thin sparkle; it comes last
        // so that it lies on the ruby's upper right.
        Painter.FillPolygon(t, Painter.Star(c + S * 0.2f, c - S * 0.22f, S * 0.13f, S * 0.03f, 4), new Vector4(1f, 1f, 1f, 0.95f));
        return new Sprite(t, S / 0.7f);
    });

    /// <summary>A small ruby for counters.</summary>
    public static Sprite Ruby => Sprites.Get("gem:ruby", () =>
    {
        const int S = 72;
        var t = new Texture("ruby", S, S);
        PaintRuby(t, S / 2f, S / 2f + 2f, S * 0.42f);
        return new Sprite(t, S / 0.42f);
    });

    /// <summary>A bonus token: a small golden star in a warm glow.</summary>
    public static Sprite Token => Sprites.Get("token", () =>
    {
        const int S = 64;
        var t = new Texture("token", S, S);
        float c = S / 2f;
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (S / 2f);
            return d >= 1f ? null : new Vector4(1f, 0.8f, 0.3f, 0.55f * MathF.Pow(1f - d, 2f));
        });
        // Three stars build the token: a larger brown one 1.5 pixels lower makes the outline and
        // shadow, the golden one covers its middle, and a small pale one toward the upper left is
        // the highlight.
        Painter.FillPolygon(t, Painter.Star(c, c + 1.5f, S * 0.36f, S * 0.16f, 5), Painter.Hex(0x8A5A0A));
        Painter.FillPolygon(t, Painter.Star(c, c, S * 0.33f, S * 0.145f, 5), Painter.Hex(0xFFC93C));
        Painter.FillPolygon(t, Painter.Star(c - 1.5f, c - 2.5f, S * 0.15f, S * 0.06f, 5), new Vector4(1f, 1f, 0.85f, 0.75f));
        return new Sprite(t, S / 0.36f);
    });

    /// <summary>World size of a compliment banner.</summary>
    public static readonly Vector2 BannerSize = new(3.9f, 1.1f);

    /// <summary>The banner behind a compliment's word; the colour rises with the compliment (0 = three hits ... 6 = awesome).</summary>
    public static Sprite Banner(int type) => Sprites.Get($"banner:{type}", () =>
    {
        const int W = 468, H = 132;
        var t = new Texture($"banner{type}", W, H);
        // The type also goes into the key, so types that share the fallback colours are still
        // requested as separate sprites.
        var (top, bottom) = BannerColours(type);
        float cx = W / 2f, cy = H / 2f;
        // The tails use the body's lower colour at 55 percent brightness. Alpha is multiplied by 1
        // and so stays as it was.
        var dark = bottom * new Vector4(0.55f, 0.55f, 0.55f, 1f);
        // the ribbon's tails behind the body, with a notch
        foreach (int side in new[] { -1, 1 })
        {
            // A tail starts about 154 pixels from the centre while the body's half width is about
            // 168, so the join is hidden once the body is painted over it. The outer end stops 2
            // pixels short of the texture's edge.
            float x0 = cx + side * (W * 0.33f), x1 = cx + side * (W / 2f - 2f);
            // The third point is pulled back toward the centre by 0.16 of the height, about 21
            // pixels, on either side because of the side factor; that cuts the notch.
            Vector2[] tail =
            {
                new(x0, cy - H * 0.18f), new(x1, cy - H * 0.18f), new(x1 - side * H * 0.16f, cy + H * 0.08f),
                new(x1, cy + H * 0.34f), new(x0, cy + H * 0.34f),
            };
            Painter.FillPolygon(t, tail, dark);
        }
        Painter.Shade(t, (x, y) =>
        {
            float d = Painter.RoundRectDistance(x, y, cx, cy - 6f, W * 0.36f, H * 0.34f, 22f);
            if (d > 1f) return null;
            Vector4 col;
            if (d > -5f) col = Painter.Hex(0xFFE08A);
            else if (d > -7f) col = Painter.Hex(0x8A5A12);
            else
            {
                // The fraction runs from 0 at the body's top edge, y of about 15, to 1 at its
                // bottom edge, y of about 105. The 6 pixel lift and the 0.34 half height repeat
                // the values given to RoundRectDistance and must change with them.
                col = Painter.Mix(top, bottom, (y - (cy - 6f - H * 0.34f)) / (H * 0.68f));
                // Whitening stops abruptly a little above the body's middle, which gives a glossy
                // upper half with a crisp edge.
                if (y < cy - 6f - H * 0.05f) col = Painter.Mix(col, Vector4.One, 0.22f);
            }
            col.W = Painter.Coverage(d);
            return col;
        });
        // The stars stand about 140 pixels from the centre, inside the body, so they have to be
        // painted after it.
        if (type >= 5)
        {
            // the top words get a pair of stars on the ribbon
            foreach (int side in new[] { -1, 1 })
                Painter.FillPolygon(t, Painter.Star(cx + side * W * 0.3f, cy - 6f, 13f, 5.5f, 5), Painter.Hex(0xFFF2B0));
        }
        // 468 / 3.9 gives 120 pixels per unit, and 132 / 120 = 1.1 matches BannerSize.Y. Keep W, H
        // and BannerSize in the same proportion, since only the width enters the scale.
        return new Sprite(t, W / BannerSize.X);
    });

    /// <summary>
    /// Returns the top and bottom colours of the body. A type outside 0 to 5, negative ones
    /// included, gets the gold pair.
    /// </summary>
    private static (Vector4 top, Vector4 bottom) BannerColours(int type) => type switch
    {
        0 => (Painter.Hex(0x4FD1C5), Painter.Hex(0x1A7F7A)),
        1 => (Painter.Hex(0x5FA8FF), Painter.Hex(0x2450B8)),
        2 => (Painter.Hex(0x7BE06A), Painter.Hex(0x2C8F2E)),
        3 => (Painter.Hex(0xFFA34A), Painter.Hex(0xC4521A)),
        4 => (Painter.Hex(0xB58CFF), Painter.Hex(0x5A2FB8)),
        5 => (Painter.Hex(0xFF6FB0), Painter.Hex(0xB01E66)),
        _ => (Painter.Hex(0xFFD45A), Painter.Hex(0xD0780E)),
    };

    /// <summary>A flower of the flower turret: five pink petals round a golden heart.</summary>
    public static Sprite Flower => Sprites.Get("flower", () =>
    {
        const int S = 96;
        var t = new Texture("flower", S, S);
        float c = S / 2f;
        for (int k = 0; k < 5; k++)
        {
            // Petals are 72 degrees apart and the first points straight up, because -90 degrees is
            // up when y grows downward.
            float a = -MathF.PI / 2f + k * 2f * MathF.PI / 5f;
            // The centre lies 0.2 S out and the half length is 0.24 S, so petals cross the middle
            // slightly and their tips stay within the texture. The heart painted next covers the
            // crossing.
            Petal(t, c + MathF.Cos(a) * S * 0.2f, c + MathF.Sin(a) * S * 0.2f, S * 0.24f, S * 0.15f, a, Painter.Hex(0xFF8FC0), Painter.Hex(0xD6307A));
        }
        Painter.FillCircle(t, c, c + 1.5f, S * 0.15f, Painter.Hex(0xB36A00));
        Painter.FillCircle(t, c, c, S * 0.14f, Painter.Hex(0xFFD23C));
        Painter.FillCircle(t, c - 3f, c - 3f, S * 0.05f, new Vector4(1f, 1f, 0.85f, 0.9f));
        return new Sprite(t, S / 0.56f);
    });

    /// <summary>The flower turret: a terracotta pot with a big bud between two leaves; the bud's top is where flowers leave.</summary>
    public static Sprite Turret => Sprites.Get("flowerTurret", () =>
    {
        const int W = 150, H = 170;
        var t = new Texture("flowerTurret", W, H);
        float cx = W / 2f;
        // leaves
        Petal(t, cx - 36f, 92f, 36f, 14f, MathF.PI * 0.92f, Painter.Hex(0x7BD65A), Painter.Hex(0x2C7F2A));
        // Mirror image of the left leaf: 0.08 pi and 0.92 pi are both about 14 degrees below the
        // horizontal. The inner ends meet near the centre line, where the stem then covers them.
        Petal(t, cx + 36f, 92f, 36f, 14f, MathF.PI * 0.08f, Painter.Hex(0x7BD65A), Painter.Hex(0x2C7F2A));
        // stem and bud
        Painter.FillPolygon(t, new[] { new Vector2(cx - 6f, 70f), new Vector2(cx + 6f, 70f), new Vector2(cx + 7f, 120f), new Vector2(cx - 7f, 120f) }, Painter.Hex(0x3C9A34));
        for (int k = 0; k < 6; k++)
        {
            // Six petals fan out symmetrically about straight up: k - 2.5 runs from -2.5 to 2.5,
            // so the angles reach about 60 degrees to either side in steps of 24.
            float a = -MathF.PI / 2f + (k - 2.5f) * 0.42f;
            Petal(t, cx + MathF.Cos(a) * 20f, 52f + MathF.Sin(a) * 20f, 26f, 15f, a, Painter.Hex(0xFF9CCB), Painter.Hex(0xC42A72));
        }
        // The golden heart hides the inner ends of the petals and the top of the bud's underside,
        // so it follows them.
        Painter.FillCircle(t, cx, 56f, 17f, Painter.Hex(0xFFD23C));
        Painter.FillCircle(t, cx - 5f, 51f, 6f, new Vector4(1f, 1f, 0.9f, 0.8f));
        // the pot
        Painter.Shade(t, (x, y) =>
        {
            // The pot fills y from 112 to 168. The stem reaches down to 120 and is covered there,
            // so the pot must be painted after it.
            if (y < 112f || y > H - 2f) return null;
            float k = (y - 112f) / (H - 114f);
            // The half width shrinks from 46 pixels at the top to 34 at the bottom as k goes from
            // 0 to 1.
            float half = 46f - 12f * k;
            // Only the horizontal distance counts, so the slanted sides get soft edges while the
            // top and bottom are cut straight.
            float d = MathF.Abs(x - cx) - half;
            if (d > 1f) return null;
            var col = y < 126f ? Painter.Hex(0xE98A52) : Painter.Mix(Painter.Hex(0xD06A35), Painter.Hex(0x8E3E1C), k);
            // A vertical streak of light, 18 percent white at its centre 18 pixels left of the
            // middle and gone 14 pixels to either side.
            col = Painter.Mix(col, Vector4.One, 0.18f * MathF.Max(0f, 1f - MathF.Abs(x - (cx - 18f)) / 14f));
            col.W = Painter.Coverage(d);
            return col;
        });
        return new Sprite(t, W / 1.0f, 0.5f, 0.5f);
    });

    // ---- pieces ----

    private static void Disc(Texture t, float cx, float cy, float r, Vector4 top, Vector4 bottom, Vector4 rim, Vector4 rimDark)
    {
        // Paints a shaded circle in three bands measured inward from the edge: 6 pixels of rim, 2
        // of dark line, then the face. These widths are fixed and do not scale with r, so a small
        // disc would be mostly rim.
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
            if (d > 1f) return null;
            Vector4 col;
            if (d > -6f) col = Painter.Mix(rim, rimDark, (y - (cy - r)) / (2f * r));
            else if (d > -8f) col = rimDark;
            else col = Painter.Mix(top, bottom, (y - (cy - r)) / (2f * r));
            col.W = Painter.Coverage(d);
            return col;
        });
    }

    private static void Gloss(Texture t, float cx, float cy, float r)
    {
        Painter.Shade(t, (x, y) =>
        {
            // The highlight is an ellipse centred 0.46 r above the middle. Its farthest point is
            // about 0.83 r from the disc's centre, which keeps it inside the rim for both the
            // badge and the button.
            float dx = (x - cx) / (r * 0.62f), dy = (y - (cy - r * 0.46f)) / (r * 0.34f);
            float h = 1f - (dx * dx + dy * dy);
            // Strength drops with the square of the distance: 0.32 in the centre, 0.24 halfway out
            // and 0 at the border, so no edge treatment is needed.
            return h <= 0f ? null : new Vector4(1f, 1f, 1f, 0.32f * h);
        });
    }

    private static void PaintSymbol(Texture t, ItemSymbol symbol, float cx, float cy, float s)
    {
        // Here s is roughly the symbol's half size in pixels, and cx, cy its middle. A symbol
        // without a case leaves the texture unchanged.
        switch (symbol)
        {
            case ItemSymbol.Backward:
                // The outer loop paints both arrows' shadows before either white arrow, so a
                // shadow cannot darken its neighbour. The right arrow's tip touches the base of
                // the left one.
                foreach (var (o, k) in new[] { (3f, InkShadow), (0f, Ink) })
                {
                    Painter.FillPolygon(t, new[] { new Vector2(cx - s * 1.05f, cy + o), new Vector2(cx - s * 0.05f, cy - s * 0.7f + o), new Vector2(cx - s * 0.05f, cy + s * 0.7f + o) }, k);
                    Painter.FillPolygon(t, new[] { new Vector2(cx - s * 0.05f, cy + o), new Vector2(cx + s * 0.95f, cy - s * 0.7f + o), new Vector2(cx + s * 0.95f, cy + s * 0.7f + o) }, k);
                }
                break;
            case ItemSymbol.Bomb:
                PaintBomb(t, cx, cy + s * 0.12f, s * 0.78f);
                break;
            case ItemSymbol.Coin:
                Painter.FillCircle(t, cx, cy + 3f, s * 0.95f, InkShadow);
                Painter.FillCircle(t, cx, cy, s * 0.95f, Painter.Hex(0xB07D1E));
                Painter.FillCircle(t, cx, cy, s * 0.8f, Painter.Hex(0xFFD84A));
                Painter.FillPolygon(t, Painter.Star(cx, cy, s * 0.55f, s * 0.24f, 5), Painter.Hex(0xE3A51A));
                break;
            case ItemSymbol.Color:
                PaintDrop(t, cx, cy + 3f, s, InkShadow);
                // A null colour asks for the striped version, which goes over the flat shadow
                // drawn just before.
                PaintDrop(t, cx, cy, s, null);
                break;
            case ItemSymbol.MultiColor:
                Painter.FillCircle(t, cx, cy + 3f, s * 0.95f, InkShadow);
                Painter.Shade(t, (x, y) =>
                {
                    float dx = x - cx, dy = y - cy;
                    float d = MathF.Sqrt(dx * dx + dy * dy) - s * 0.9f;
                    if (d > 1f) return null;
                    // Turns the angle into a fraction of a full turn that starts at the left and
                    // passes through the top. Straight up is 0.25, which gives 0.25 * 5 = 1.25 and
                    // so colour 1.
                    float a = (MathF.Atan2(dy, dx) + MathF.PI) / (2f * MathF.PI);
                    // The clamp is for a fraction of exactly 1, which would index 5. The table
                    // needs at least five entries. Vector4 is a value type, so setting W below
                    // changes only the local copy.
                    var col = Sprites.BallColors[Math.Clamp((int)(a * 5f), 0, 4)];
                    col.W = Painter.Coverage(d);
                    return col;
                });
                Painter.StrokeCircle(t, cx, cy, s * 0.9f, 3f, Ink);
                Painter.FillCircle(t, cx, cy, s * 0.3f, Ink);
                break;
            case ItemSymbol.Pause:
                foreach (var (o, k) in new[] { (3f, InkShadow), (0f, Ink) })
                    foreach (float side in new[] { -1f, 1f })
                    {
                        float x0 = cx + side * s * 0.42f;
                        Painter.Shade(t, (x, y) =>
                        {
                            float d = Painter.RoundRectDistance(x, y, x0, cy + o, s * 0.2f, s * 0.78f, s * 0.12f);
                            // Edge coverage is multiplied into the pass's own alpha, so that the
                            // shadow stays at 0.3 and the bars at 0.95.
                            return d > 1f ? null : new Vector4(k.X, k.Y, k.Z, k.W * Painter.Coverage(d));
                        });
                    }
                break;
            case ItemSymbol.RainBomb:
                for (int i = 0; i < 3; i++)
                {
                    // The outer two bombs sit lower and the middle one higher, spaced 0.72 s
                    // apart.
                    float bx = cx + (i - 1) * s * 0.72f, by = cy + (i == 1 ? -s * 0.3f : s * 0.35f);
                    // streaks behind each bomb, as it falls from the upper left
                    var streakDir = Vector2.Normalize(new Vector2(-0.5f, -1f));
                    var n = new Vector2(-streakDir.Y, streakDir.X) * 2f;
                    // The streak starts 0.3 s from the bomb's centre, inside its 0.36 s radius, so
                    // the bomb painted afterwards hides the blunt end. It narrows to 0.3 of its
                    // width at the far end.
                    var a0 = new Vector2(bx, by) + streakDir * s * 0.3f;
                    var a1 = new Vector2(bx, by) + streakDir * s * 0.95f;
                    Painter.FillPolygon(t, new[] { a0 - n, a1 - n * 0.3f, a1 + n * 0.3f, a0 + n }, new Vector4(1f, 1f, 1f, 0.6f));
                    PaintBomb(t, bx, by, s * 0.36f);
                }
                break;
        }
    }

    private static void PaintBomb(Texture t, float cx, float cy, float r)
    {
        Painter.FillCircle(t, cx, cy + 2.5f, r, InkShadow);
        Painter.FillCircle(t, cx, cy, r, Painter.Hex(0x2A2E38));
        Painter.FillCircle(t, cx - r * 0.32f, cy - r * 0.32f, r * 0.28f, new Vector4(1f, 1f, 1f, 0.35f));
        // cap and fuse toward the upper right
        var capAt = new Vector2(cx + r * 0.6f, cy - r * 0.6f);
        Painter.FillPolygon(t, Painter.RegularPolygon(capAt.X, capAt.Y, r * 0.28f, 4, MathF.PI / 4f), Painter.Hex(0x6A6F7C));
        // The fuse runs diagonally from the cap to a tip about 1.02 r right of and above the
        // centre, and the spark reaches farther still, so callers need room beyond r.
        var tip = capAt + new Vector2(r * 0.42f, -r * 0.42f);
        var dir = Vector2.Normalize(tip - capAt);
        // Half the fuse's thickness, at right angles to it. The minimum keeps it visible on the
        // small bombs of RainBomb: on a badge r is about 11, and 0.08 r would be only 0.9 pixels.
        var nn = new Vector2(-dir.Y, dir.X) * MathF.Max(1.2f, r * 0.08f);
        Painter.FillPolygon(t, new[] { capAt - nn, tip - nn, tip + nn, capAt + nn }, Painter.Hex(0xD8C49A));
        Painter.FillPolygon(t, Painter.Star(tip.X, tip.Y, r * 0.38f, r * 0.14f, 6), Painter.Hex(0xFFC23A));
        Painter.FillCircle(t, tip.X, tip.Y, r * 0.12f, new Vector4(1f, 1f, 0.85f, 1f));
    }

    private static void PaintDrop(Texture t, float cx, float cy, float s, Vector4? flat)
    {
        // a paint drop: round bottom, pointed top
        var pts = new List<Vector2>();
        float r = s * 0.72f, by = cy + s * 0.25f;
        for (int i = 0; i <= 24; i++)
        {
            // The arc goes from -27 to 207 degrees through 90, which is the bottom here. The gap
            // left open at the top is closed by the single tip point added after the loop.
            float a = MathF.PI * (-0.15f + 1.3f * i / 24f);
            pts.Add(new Vector2(cx + MathF.Cos(a) * r, by + MathF.Sin(a) * r));
        }
        pts.Add(new Vector2(cx, cy - s * 1.05f));
        // With a flat colour the outline is filled once and the stripes and highlight are skipped;
        // this is how the shadow is made.
        if (flat is Vector4 f)
        {
            Painter.FillPolygon(t, pts.ToArray(), f);
            return;
        }
        // The white fill is also the mask for the stripes: the shading below reads it back from
        // the texture, so it has to be finished first.
        Painter.FillPolygon(t, pts.ToArray(), Vector4.One);
        // colour bands of the five ball colours, kept inside the drop by its white coverage
        Painter.Shade(t, (x, y) =>
        {
            uint p = t.GetPixel(Math.Clamp((int)x, 0, t.width - 1), Math.Clamp((int)y, 0, t.height - 1));
            // Height within the drop, 0 at the tip and 1 at 2 s below it, cut into five equal
            // bands of 0.4 s. At k = 0.5 the index is 2, the middle colour.
            float k = (y - (cy - s * 1.05f)) / (s * 2f);
            if (k < 0f || k > 1f || MathF.Abs(x - cx) > s) return null;
            // only where the drop is opaque white
            if ((p & 0xFF) < 250 || (p >> 24) < 250) return null;
            var col = Sprites.BallColors[Math.Clamp((int)(k * 5f), 0, 4)];
            col.W = 0.92f;
            return col;
        });
        Painter.FillCircle(t, cx - s * 0.25f, by - s * 0.05f, s * 0.16f, new Vector4(1f, 1f, 1f, 0.7f));
    }

    private static void PaintRuby(Texture t, float cx, float cy, float r)
    {
        // Maps facet points given in units of r around the centre to pixels, so the whole stone
        // moves and scales with cx, cy and r.
        Vector2 P(float x, float y) => new(cx + x * r, cy + y * r);
        var outline = new[] { P(-1f, -0.3f), P(-0.55f, -0.8f), P(0.55f, -0.8f), P(1f, -0.3f), P(0f, 0.95f) };
        Painter.FillPolygon(t, outline.Select(p => p + new Vector2(0f, 3f)).ToArray(), new Vector4(0f, 0f, 0f, 0.3f));
        // The full outline goes under the facets, so whatever shows along their shared edges is
        // dark ruby and not the background. The facets reuse the outline's corner points; move a
        // corner in both places.
        Painter.FillPolygon(t, outline, Painter.Hex(0xB3123E));
        // crown facets
        Painter.FillPolygon(t, new[] { P(-1f, -0.3f), P(-0.55f, -0.8f), P(-0.3f, -0.3f) }, Painter.Hex(0xF04A74));
        Painter.FillPolygon(t, new[] { P(-0.55f, -0.8f), P(0.55f, -0.8f), P(0.3f, -0.3f), P(-0.3f, -0.3f) }, Painter.Hex(0xFF7A9A));
        Painter.FillPolygon(t, new[] { P(0.55f, -0.8f), P(1f, -0.3f), P(0.3f, -0.3f) }, Painter.Hex(0xE0305E));
        // pavilion facets
        Painter.FillPolygon(t, new[] { P(-1f, -0.3f), P(-0.3f, -0.3f), P(0f, 0.95f) }, Painter.Hex(0xD42050));
        Painter.FillPolygon(t, new[] { P(-0.3f, -0.3f), P(0.3f, -0.3f), P(0f, 0.95f) }, Painter.Hex(0xE83A66));
        Painter.FillPolygon(t, new[] { P(0.3f, -0.3f), P(1f, -0.3f), P(0f, 0.95f) }, Painter.Hex(0x9A0E34));
        Painter.FillPolygon(t, new[] { P(-0.42f, -0.72f), P(-0.1f, -0.72f), P(-0.24f, -0.42f) }, new Vector4(1f, 1f, 1f, 0.55f));
    }

    /// <summary>An ellipse (half lengths a along the angle, b across) with a light-to-dark shading.</summary>
    private static void Petal(Texture t, float cx, float cy, float a, float b, float angle, Vector4 light, Vector4 dark)
    {
        float ca = MathF.Cos(angle), sa = MathF.Sin(angle);
        Painter.Shade(t, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float u = (dx * ca + dy * sa) / a, v = (-dx * sa + dy * ca) / b;
            float q = MathF.Sqrt(u * u + v * v);
            // Rescales the ellipse's relative radius to approximate pixels. It is exact across the
            // narrow axis but too small along the long one, so tips fade over more pixels than
            // sides. Both half lengths must be above zero, as they are divisors.
            float d = (q - 1f) * MathF.Min(a, b);
            if (d > 1f) return null;
            // The mix is 0.2 in the middle, 0.8 at the long sides and 0.4 at the tip the angle
            // points to. The opposite end gets no extra darkening because negative u is cut to 0.
            var col = Painter.Mix(light, dark, 0.2f + 0.6f * MathF.Abs(v) + 0.2f * MathF.Max(0f, u));
            col.W = Painter.Coverage(d);
            return col;
        });
    }
}
