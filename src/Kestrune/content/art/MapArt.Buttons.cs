/*
 * Paints the map's interface sprites from signed distance functions, negative inside a shape and
 * positive outside, with y growing downwards. A round button is built back to front: shadow,
 * glossy disc, then the icon, whose outline comes back as a function that is painted twice before
 * coloured details go over it. Outlines combine simple shapes: Min joins two, and Max with a
 * negated one cuts a hole. The gem, pill and ribbon are painted in the function handed to
 * Sprites.Get, under a key that must tell apart inputs that change the picture.
 */
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

// The map's interface pieces: round buttons with their icons, the ruby, the counter pill and the region ribbon.
public static partial class MapArt
{
    // ---- round interface buttons ----

    public enum Icon { Home, Shop, Rate, More, Gift, Plus, Power, MusicOn, MusicOff, SoundOn, SoundOff }

    /// <summary>A round glossy button <paramref name="diameter"/> world units across with an icon.</summary>
    public static Sprite RoundButton(Icon icon, ButtonStyle style, float diameter)
    {
        // The pixel size is rounded before it enters the key, so two diameters that come to the
        // same size share one picture instead of making near-identical ones.
        int s = (int)MathF.Round(diameter * IconPpu);
        return Sprites.Get($"map:round:{icon}:{style}:{s}", () => PaintRoundButton(icon, style, s));
    }

    /// <summary>
    /// Top and bottom are the ends of the disc's vertical gradient, and edge tints its rim. A style
    /// not named here gets the blue set.
    /// </summary>
    private static (Vector4 top, Vector4 bottom, Vector4 edge) Colors(ButtonStyle style) => style switch
    {
        ButtonStyle.Confirm => (Painter.Hex(0x6FDB6A), Painter.Hex(0x23954A), Painter.Hex(0x145C2C)),
        ButtonStyle.Cancel => (Painter.Hex(0xFF7A6E), Painter.Hex(0xC9303C), Painter.Hex(0x7A1620)),
        ButtonStyle.Gold => (Painter.Hex(0xFFE07A), Painter.Hex(0xE39A1C), Painter.Hex(0x8A5A0A)),
        _ => (Painter.Hex(0x6FB8FF), Painter.Hex(0x2A6FD0), Painter.Hex(0x143E7A)),
    };

    private static Sprite PaintRoundButton(Icon icon, ButtonStyle style, int s)
    {
        var t = NewTexture($"round-{icon}-{style}", s, s);
        // Four pixels on each side are left for the rim and the shadow. With s = 100, c is 50 and
        // r is 46.
        float c = s / 2f, r = s / 2f - 4f;
        var (top, bottom, edge) = Colors(style);
        SoftShadow(t, c + 1f, c + 4f, r, r, 0.35f);
        PaintShape(t, (x, y) => Circle(x, y, c, c - 1f, r), (x, y, d) =>
        {
            var col = Painter.Mix(top, bottom, (y - (c - r)) / (2f * r));
            // The gloss fades out over 0.8 r from near the top. With s = 100 it mixes in 0.3 white
            // at y = 8, 0.075 at y = 26.4 and nothing from y = 44.8. Squaring the fade softens its
            // lower end, and -d > 4 keeps it off the rim.
            float gy = (y - (c - r + 4f)) / (r * 0.8f);
            if (gy < 1f && -d > 4f) col = Painter.Mix(col, Vector4.One, 0.3f * (1f - gy) * (1f - gy));
            return col;
        }, Painter.Mix(UiArt.PanelBorder, edge, 0.3f), MathF.Max(2f, s * 0.035f));
        DrawIcon(t, icon, c, c - 1f, r * 0.56f);
        return new Sprite(t, IconPpu);
    }

    private static readonly Vector4 IconColor = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 IconShadow = new(0.05f, 0.1f, 0.2f, 0.45f);

    private static void DrawIcon(Texture t, Icon icon, float cx, float cy, float r)
    {
        // every icon is drawn twice: a soft shadow a little lower, then the white shape
        for (int pass = 0; pass < 2; pass++)
        {
            float ox = pass == 0 ? r * 0.05f : 0f, oy = pass == 0 ? r * 0.09f : 0f;
            var col = pass == 0 ? IconShadow : IconColor;
            Func<float, float, float>? sdf = IconShape(icon, cx + ox, cy + oy, r);
            // Null comes back only for a value outside the enum, and then no icon is painted. The
            // default colour and zero width leave the shape without a border.
            if (sdf != null) PaintShape(t, sdf, (x, y, d) => col, default, 0f);
            // Details wait for the white pass, or the white shape would cover them.
            if (pass == 1) IconDetails(t, icon, cx, cy, r);
        }
    }

    /// <summary>
    /// Describes an icon around (cx, cy) with lengths given as shares of r, so it scales with the
    /// button. The returned function captures its centre, which is why DrawIcon asks for a new one
    /// in each pass.
    /// </summary>
    private static Func<float, float, float>? IconShape(Icon icon, float cx, float cy, float r)
    {
        switch (icon)
        {
            case Icon.Home:
                return (x, y) =>
                {
                    // roof and walls
                    float roof = RoofDistance(x, y, cx, cy - r * 0.2f, r);
                    // The walls start at cy - 0.12 r while the eaves lie at cy, so the two overlap
                    // and leave no seam.
                    float walls = Box(x, y, cx, cy + r * 0.38f, r * 0.62f, r * 0.5f, r * 0.06f);
                    // The door ends at 0.9 r, just past the walls' 0.88 r, so the cut is open at
                    // the bottom.
                    float door = Box(x, y, cx, cy + r * 0.6f, r * 0.18f, r * 0.3f, r * 0.05f);
                    return MathF.Max(MathF.Min(roof, walls), -door);
                };
            case Icon.Shop:
                return (x, y) =>
                {
                    // a shopping basket: body, rim and handle
                    float body = TrapezoidDistance(x, y, cx, cy + r * 0.3f, r * 0.85f, r * 0.6f, r * 0.55f);
                    float rim = Box(x, y, cx, cy - r * 0.25f, r * 0.98f, r * 0.12f, r * 0.06f);
                    // Abs turns the disc into a ring 0.18 r thick. The Max after it drops the half
                    // below the rim.
                    float handle = MathF.Abs(Circle(x, y, cx, cy - r * 0.25f, r * 0.6f)) - r * 0.09f;
                    handle = MathF.Max(handle, y - (cy - r * 0.25f));
                    float slots = MathF.Min(Box(x, y, cx - r * 0.35f, cy + r * 0.32f, r * 0.07f, r * 0.32f, 0f),
                        MathF.Min(Box(x, y, cx, cy + r * 0.32f, r * 0.07f, r * 0.32f, 0f), Box(x, y, cx + r * 0.35f, cy + r * 0.32f, r * 0.07f, r * 0.32f, 0f)));
                    return MathF.Max(MathF.Min(MathF.Min(body, rim), handle), -slots);
                };
            case Icon.Rate:
                {
                    var pts = Painter.Star(cx, cy + r * 0.06f, r * 1.02f, r * 0.45f, 5);
                    return (x, y) => PolygonDistance(pts, x, y);
                }
            case Icon.More:
                return (x, y) =>
                {
                    float d = float.MaxValue;
                    for (int i = 0; i < 4; i++)
                    {
                        // Even or odd i picks the column and i < 2 the row, so 0 is upper left and
                        // 3 lower right. Centres 0.45 r out with half-sides of 0.34 r leave a gap
                        // of 0.22 r.
                        float qx = cx + (i % 2 == 0 ? -1 : 1) * r * 0.45f, qy = cy + (i < 2 ? -1 : 1) * r * 0.45f;
                        d = MathF.Min(d, Box(x, y, qx, qy, r * 0.34f, r * 0.34f, r * 0.1f));
                    }
                    return d;
                };
            case Icon.Gift:
                return (x, y) =>
                {
                    float box = Box(x, y, cx, cy + r * 0.3f, r * 0.78f, r * 0.58f, r * 0.08f);
                    float lid = Box(x, y, cx, cy - r * 0.38f, r * 0.92f, r * 0.18f, r * 0.06f);
                    float bowL = Ellipse(x, y, cx - r * 0.32f, cy - r * 0.72f, r * 0.32f, r * 0.2f);
                    float bowR = Ellipse(x, y, cx + r * 0.32f, cy - r * 0.72f, r * 0.32f, r * 0.2f);
                    float ribbon = Box(x, y, cx, cy + r * 0.05f, r * 0.1f, r * 0.9f, 0f);
                    // These cuts part the lid from the box and the ribbon from the box on either
                    // side. They are applied after the parts are joined, since a part added later
                    // would fill them again.
                    float gaps = MathF.Min(Box(x, y, cx, cy - r * 0.16f, r * 0.92f, r * 0.04f, 0f), Box(x, y, cx - r * 0.16f, cy + r * 0.3f, r * 0.035f, r * 0.6f, 0f));
                    gaps = MathF.Min(gaps, Box(x, y, cx + r * 0.16f, cy + r * 0.3f, r * 0.035f, r * 0.6f, 0f));
                    float shape = MathF.Min(MathF.Min(box, lid), MathF.Min(bowL, bowR));
                    return MathF.Max(MathF.Min(shape, ribbon), -gaps);
                };
            case Icon.Plus:
                return (x, y) => MathF.Min(Box(x, y, cx, cy, r * 0.8f, r * 0.22f, r * 0.1f), Box(x, y, cx, cy, r * 0.22f, r * 0.8f, r * 0.1f));
            case Icon.Power:
                return (x, y) =>
                {
                    float ring = MathF.Abs(Circle(x, y, cx, cy + r * 0.1f, r * 0.72f)) - r * 0.13f;
                    // open at the top
                    float gap = Box(x, y, cx, cy - r * 0.55f, r * 0.32f, r * 0.5f, 0f);
                    // The ring is cut before the bar joins it. In the other order the gap would
                    // also remove most of the bar, which stands in the same opening.
                    ring = MathF.Max(ring, -gap);
                    float bar = Box(x, y, cx, cy - r * 0.38f, r * 0.13f, r * 0.52f, r * 0.12f);
                    return MathF.Min(ring, bar);
                };
            case Icon.MusicOn:
            case Icon.MusicOff:
                return (x, y) =>
                {
                    // two joined eighth notes
                    float h1 = Ellipse(x, y, cx - r * 0.45f, cy + r * 0.55f, r * 0.3f, r * 0.22f);
                    float h2 = Ellipse(x, y, cx + r * 0.45f, cy + r * 0.4f, r * 0.3f, r * 0.22f);
                    float s1 = Box(x, y, cx - r * 0.2f, cy - r * 0.05f, r * 0.07f, r * 0.6f, 0f);
                    float s2 = Box(x, y, cx + r * 0.7f, cy - r * 0.2f, r * 0.07f, r * 0.6f, 0f);
                    float beam = Segment(x, y, new Vector2(cx - r * 0.2f, cy - r * 0.62f), new Vector2(cx + r * 0.7f, cy - r * 0.78f), r * 0.13f);
                    return MathF.Min(MathF.Min(MathF.Min(h1, h2), MathF.Min(s1, s2)), beam);
                };
            case Icon.SoundOn:
            case Icon.SoundOff:
                return (x, y) =>
                {
                    float body = Box(x, y, cx - r * 0.55f, cy, r * 0.22f, r * 0.28f, r * 0.05f);
                    // Laid on its side, the trapezoid is 0.3 r in half-height next to the body and
                    // 0.72 r at the open end.
                    float cone = TrapezoidDistance(x, y, cx - r * 0.15f, cy, r * 0.3f, r * 0.72f, r * 0.3f, horizontal: true);
                    float d = MathF.Min(body, cone);
                    if (icon == Icon.SoundOn)
                    {
                        for (int i = 1; i <= 2; i++)
                        {
                            float wave = MathF.Abs(Circle(x, y, cx + r * 0.05f, cy, r * (0.38f + 0.3f * i))) - r * 0.07f;
                            // Negative where the height above or below cy is less than 0.9 times
                            // the distance to the right, a wedge of about 42 degrees each way. Max
                            // with the ring keeps just the arcs facing right, at radius 0.68 r and
                            // 0.98 r.
                            float sector = MathF.Abs(y - cy) - (x - (cx + r * 0.05f)) * 0.9f;
                            d = MathF.Min(d, MathF.Max(wave, sector));
                        }
                    }
                    return d;
                };
            default:
                return null;
        }
    }

    private static void IconDetails(Texture t, Icon icon, float cx, float cy, float r)
    {
        if (icon is Icon.MusicOff or Icon.SoundOff)
        {
            // a red bar across: switched off
            var a = new Vector2(cx - r * 0.95f, cy - r * 0.95f);
            var b = new Vector2(cx + r * 0.95f, cy + r * 0.95f);
            PaintShape(t, (x, y) => Segment(x, y, a, b, r * 0.16f), (x, y, d) => Painter.Hex(0xE8414F), new Vector4(1, 1, 1, 1), r * 0.07f);
        }
    }

    private static float RoofDistance(float x, float y, float cx, float cy, float r)
    {
        Vector2[] tri = { new(cx, cy - r * 0.75f), new(cx + r * 0.98f, cy + r * 0.2f), new(cx - r * 0.98f, cy + r * 0.2f) };
        return PolygonDistance(tri, x, y);
    }

    /// <summary>A trapezoid centred at (cx, cy): half-width <paramref name="topHalf"/> at the top, <paramref name="bottomHalf"/> at the bottom, half-height <paramref name="halfH"/>.</summary>
    private static float TrapezoidDistance(float x, float y, float cx, float cy, float topHalf, float bottomHalf, float halfH, bool horizontal = false)
    {
        // The points go round the outline in order, as PolygonDistance needs. When horizontal, top
        // means left, bottom means right and halfH is half the width.
        Vector2[] pts = horizontal
            ? new Vector2[] { new(cx - halfH, cy - topHalf), new(cx + halfH, cy - bottomHalf), new(cx + halfH, cy + bottomHalf), new(cx - halfH, cy + topHalf) }
            : new Vector2[] { new(cx - topHalf, cy - halfH), new(cx + topHalf, cy - halfH), new(cx + bottomHalf, cy + halfH), new(cx - bottomHalf, cy + halfH) };
        return PolygonDistance(pts, x, y);
    }

    /// <summary>Signed distance to a simple polygon (negative inside).</summary>
    private static float PolygonDistance(Vector2[] v, float x, float y)
    {
        var p = new Vector2(x, y);
        // Needs at least one point, and neighbouring points must differ, because an edge of zero
        // length would divide 0 by 0. The winding direction doesn't matter.
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // Clamping the projection to 0..1 keeps the nearest point on the edge itself, not on
            // its endless line. Squared lengths are compared, so one root at the end is enough.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Follows a ray to the right and flips at each edge it crosses. An edge counts only
            // when its ends lie on different sides of y, which skips level edges and so rules out
            // dividing by zero. In a square from (0,0) to (4,4), the point (1,2) crosses just the
            // edge x = 4, so it is inside and gets -1.
            if ((v[i].Y > y) != (v[j].Y > y) && x < (v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }

    // ---- small interface pieces ----

    /// <summary>A ruby: a faceted red gem.</summary>
    public static Sprite Ruby => Sprites.Get("map:ruby", () =>
    {
        const int S = 96;
        var t = NewTexture("ruby", S, S);
        float c = S / 2f;
        SoftShadow(t, c + 2, c + 30, 30, 8, 0.3f);
        Vector2[] outer = { new(c - 34, c - 12), new(c - 18, c - 30), new(c + 18, c - 30), new(c + 34, c - 12), new(c, c + 36) };
        Painter.FillPolygon(t, outer, Painter.Hex(0x7A0F1C));
        // Shrinking to 0.9 about the centre lets the dark shape beneath show as a rim.
        Vector2[] body = outer.Select(p => (p - new Vector2(c, c)) * 0.9f + new Vector2(c, c)).ToArray();
        Painter.FillPolygon(t, body, Painter.Hex(0xE2283E));
        Vector2[] table = { new(c - 16, c - 12), new(c - 8, c - 24), new(c + 8, c - 24), new(c + 16, c - 12) };
        Painter.FillPolygon(t, table, Painter.Hex(0xFF7A86));
        Vector2[] facet = { new(c - 30, c - 11), new(c - 16, c - 12), new(c, c + 30) };
        Painter.FillPolygon(t, facet, Painter.Hex(0xB0162B));
        Vector2[] shine = { new(c - 10, c - 22), new(c - 3, c - 22), new(c - 12, c - 13) };
        Painter.FillPolygon(t, shine, new Vector4(1, 1, 1, 0.8f));
        // At S / 0.56 pixels per unit the 96 pixel picture is 0.56 world units wide.
        return new Sprite(t, S / 0.56f);
    });

    /// <summary>A dark translucent pill behind a counter.</summary>
    public static Sprite CounterPill(Vector2 size) => Sprites.Get($"map:pill:{size.X:0.00}x{size.Y:0.00}", () =>
    {
        int w = (int)(size.X * IconPpu), h = (int)(size.Y * IconPpu);
        var t = NewTexture("pill", w, h);
        // A corner radius equal to the inner half-height turns both ends into half circles.
        float r = h / 2f - 2f;
        PaintShape(t, (x, y) => Box(x, y, w / 2f, h / 2f, w / 2f - 2f, h / 2f - 2f, r),
            (x, y, d) => new Vector4(0.06f, 0.08f, 0.14f, 0.93f), new Vector4(1f, 0.88f, 0.55f, 0.9f), 2.5f);
        return new Sprite(t, IconPpu);
    });

    /// <summary>A ribbon banner with folded ends, for the region's name.</summary>
    public static Sprite Ribbon(Vector2 size) => Sprites.Get($"map:ribbon:{size.X:0.00}x{size.Y:0.00}", () =>
    {
        int w = (int)(size.X * IconPpu), h = (int)(size.Y * IconPpu);
        var t = NewTexture("ribbon", w, h);
        var red = Painter.Hex(0xC8343F);
        var dark = Painter.Hex(0x7A1620);
        float tail = h * 0.9f;
        // tails behind, one on each side
        foreach (int side in new[] { -1, 1 })
        {
            // ex is the outer end and ix the inner one: 0 and tail on the left, w and w - tail on
            // the right. Multiplying by side mirrors the notch, so it points inwards on both.
            float ex = side < 0 ? 0f : w;
            float ix = ex - side * tail;
            Vector2[] pts = { new(ix, h * 0.3f), new(ex, h * 0.3f), new(ex - side * tail * 0.35f, h * 0.62f), new(ex, h * 0.95f), new(ix, h * 0.95f) };
            Painter.FillPolygon(t, pts, dark);
        }
        // The band leaves 0.65 of a tail free at each end and hides the rest. With w = 400 and h =
        // 100, tail is 90 and the band runs from x 58.5 to 341.5, over the tails' inner ends at 90
        // and 310. The width must exceed 1.17 times the height for any band to remain.
        float bw = w - tail * 1.3f;
        PaintShape(t, (x, y) => Box(x, y, w / 2f, h * 0.42f, bw / 2f, h * 0.38f, 6f), (x, y, d) =>
        {
            var col = Painter.Mix(Painter.Hex(0xE8525C), red, (y - h * 0.04f) / (h * 0.76f));
            // A gold line three pixels wide that follows the band's edge five pixels in.
            if (-d > 5f && -d < 8f) col = Painter.Mix(col, Painter.Hex(0xFFD27A), 0.55f);
            return col;
        }, dark, 2.5f);
        return new Sprite(t, IconPpu);
    });
}
