/*
 * Paints the fixed bosses and their stage pieces pixel by pixel, with no image files. A boss body
 * starts from a signed distance to its outline, which is lit as a dome, given a surface pattern
 * and a dark rim, and then has a face painted over it; hands and feet reuse the same palette so
 * the parts match. Pictures go through Sprites.Get with a key and a painting callback, and what
 * varies between pictures must be reflected in that key. Positions are texture pixels with rows
 * counting downward, while the scale passed to Sprite sets the size in world units.
 */
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>The look of each fixed boss: a shaded body with its own features, two fists, and the kind's palette.</summary>
public enum FixedBossLook
{
    /// <summary>Red fire giant with horns.</summary>
    FireGiant,
    /// <summary>Pale blue frost twin with ice spikes.</summary>
    FrostTwin,
    /// <summary>Dark ember beast with glowing cracks.</summary>
    EmberBeast,
    /// <summary>Wooden totem mask on legs.</summary>
    Totem,
    /// <summary>Grey storm cloud with lightning eyes.</summary>
    Storm,
    /// <summary>Violet jumping toad with one big mouth.</summary>
    Toad,
}

/// <summary>
/// Pictures of the fixed bosses, their shots, heart bars, shields, guard rings and the stage pieces (moving figure,
/// platform, obstacle, cannon marks), all painted in code.
/// </summary>
public static class FixedBossArt
{
    /// <summary>
    /// Side of the body texture. Outlines, painted bands and faces also use fixed pixel numbers
    /// fitted to 256, so changing only this value would pull them apart.
    /// </summary>
    private const int S = 256;

    /// <summary>
    /// Base, highlight and shadow colours of a look. The last arm serves the toad and would also
    /// catch a look added to the enum without an arm of its own, here and in Accent.
    /// </summary>
    private static (Vector4 main, Vector4 light, Vector4 dark) Palette(FixedBossLook look) => look switch
    {
        FixedBossLook.FireGiant => (Painter.Hex(0xD2452B), Painter.Hex(0xFF9A5A), Painter.Hex(0x5E1810)),
        FixedBossLook.FrostTwin => (Painter.Hex(0x7CC6F0), Painter.Hex(0xE6F7FF), Painter.Hex(0x23507A)),
        FixedBossLook.EmberBeast => (Painter.Hex(0x4A2430), Painter.Hex(0x8A4650), Painter.Hex(0x1A0A10)),
        FixedBossLook.Totem => (Painter.Hex(0x9C6A3A), Painter.Hex(0xD9A86A), Painter.Hex(0x3E2410)),
        FixedBossLook.Storm => (Painter.Hex(0x8C95A6), Painter.Hex(0xDDE3EE), Painter.Hex(0x3A4150)),
        _ => (Painter.Hex(0x8A4FC8), Painter.Hex(0xC9A0F5), Painter.Hex(0x351A5A)),
    };

    /// <summary>The accent colour of a kind (eyes, glow, shots).</summary>
    public static Vector4 Accent(FixedBossLook look) => look switch
    {
        FixedBossLook.FireGiant => Painter.Hex(0xFFD23C),
        FixedBossLook.FrostTwin => Painter.Hex(0x2A9DF4),
        FixedBossLook.EmberBeast => Painter.Hex(0xFF7A1A),
        FixedBossLook.Totem => Painter.Hex(0x5BE37A),
        FixedBossLook.Storm => Painter.Hex(0xFFE94A),
        _ => Painter.Hex(0xFF5FA8),
    };

    /// <summary>
    /// Builds the body in a fixed order: outline, light, surface pattern, rim, alpha, and then the
    /// face on top of the finished pixels.
    /// </summary>
    public static Sprite Body(FixedBossLook look) => Sprites.Get("bossBody:" + look, () =>
    {
        var t = new Texture("bossBody" + look, S, S);
        var (main, light, dark) = Palette(look);
        var accent = Accent(look);
        var lightDir = Vector3.Normalize(new Vector3(-0.45f, -0.55f, 0.7f));
        float c = S / 2f;
        Painter.Shade(t, (x, y) =>
        {
            float d = ShapeDistance(look, x, y);
            // Keeps pixels up to 1.5 outside the outline so that Coverage can fade the edge.
            if (d > 1.5f) return null;
            float cov = Painter.Coverage(d);
            // a dome of light over the body: nearer the middle is nearer the viewer
            float nx = (x - c) / (S * 0.42f), ny = (y - c) / (S * 0.42f);
            // The floor of 0.05 keeps the normal pointing toward the viewer beyond the dome's
            // radius of about 107 pixels, where the root would otherwise be of a negative number.
            // Horns and ears reach out there.
            float nz = MathF.Sqrt(MathF.Max(0.05f, 1 - nx * nx - ny * ny));
            float diff = MathF.Max(0, Vector3.Dot(Vector3.Normalize(new Vector3(nx, ny, nz)), lightDir));
            var col = Painter.Mix(dark, main, 0.35f + 0.65f * diff);
            // The sixth power keeps the highlight small: a diffuse value of 0.9 mixes in about
            // 0.32 of the light colour, and 0.5 only about 0.01.
            col = Painter.Mix(col, light, MathF.Pow(diff, 6) * 0.6f);
            // The pattern goes on after the lighting but before the rim, so glowing veins and
            // bands are darkened at the outline too.
            col = Texture(look, x, y, col, accent);
            // a dark rim
            if (d > -7f) col = Painter.Mix(col, dark, (d + 7f) / 7f * 0.8f);
            // Alpha is set last because the mixing and scaling above also act on W.
            col.W = cov;
            return col;
        });
        // Must follow the shading, which would otherwise paint over the face.
        PaintFace(t, look, accent, dark);
        return new Sprite(t, S / 1.5f);
    });

    /// <summary>Signed distance (pixels, negative inside) of the kind's outline.</summary>
    private static float ShapeDistance(FixedBossLook look, float x, float y)
    {
        // Parts are joined by taking the smallest distance. Where they overlap the deeper one
        // wins: a point on the body's edge but 10 pixels inside a horn gives -10, so no rim line
        // is drawn across the joint.
        float c = S / 2f;
        switch (look)
        {
            case FixedBossLook.FireGiant:
            {
                float body = Painter.RoundRectDistance(x, y, c, c + 14, 92, 90, 60);
                // two horns
                float h1 = Horn(x, y, c - 62, 52, -1), h2 = Horn(x, y, c + 62, 52, 1);
                return MathF.Min(body, MathF.Min(h1, h2));
            }
            case FixedBossLook.FrostTwin:
            {
                float body = Circle(x, y, c, c + 16, 96);
                float spikes = float.MaxValue;
                for (int i = -2; i <= 2; i++)
                {
                    // Five spikes 36 pixels apart with bases 36 wide, so neighbours touch. The
                    // tips are at row 20 in the middle, then 38 and 56 toward the sides.
                    float sx = c + i * 36, top = 20 + MathF.Abs(i) * 18;
                    spikes = MathF.Min(spikes, Triangle(x, y, sx - 18, 86, sx + 18, 86, sx, top));
                }
                return MathF.Min(body, spikes);
            }
            case FixedBossLook.EmberBeast:
            {
                float body = Painter.RoundRectDistance(x, y, c, c + 10, 104, 86, 70);
                float ear1 = Triangle(x, y, c - 100, 70, c - 50, 60, c - 96, 14);
                float ear2 = Triangle(x, y, c + 100, 70, c + 50, 60, c + 96, 14);
                return MathF.Min(body, MathF.Min(ear1, ear2));
            }
            case FixedBossLook.Totem:
                // Covers rows 10 to 246; the painted bands and the square face features are placed
                // by fixed rows within that span.
                return Painter.RoundRectDistance(x, y, c, c, 80, 118, 22);
            case FixedBossLook.Storm:
            {
                // Five overlapping circles form the cloud, spanning columns 8 to 248, which leaves
                // only 8 pixels of margin on either side.
                float d = Circle(x, y, c, c + 10, 70);
                d = MathF.Min(d, Circle(x, y, c - 66, c + 30, 54));
                d = MathF.Min(d, Circle(x, y, c + 66, c + 30, 54));
                d = MathF.Min(d, Circle(x, y, c - 30, c - 40, 52));
                d = MathF.Min(d, Circle(x, y, c + 36, c - 34, 48));
                return d;
            }
            default:
            {
                // a wide toad, flatter at the bottom, two eye bumps on top
                float body = Painter.RoundRectDistance(x, y, c, c + 30, 110, 76, 70);
                // The bumps share their centres with the toad's eyes in PaintFace, so the two must
                // be moved together.
                float e1 = Circle(x, y, c - 56, c - 44, 36), e2 = Circle(x, y, c + 56, c - 44, 36);
                return MathF.Min(body, MathF.Min(e1, e2));
            }
        }
    }

    /// <summary>
    /// Signed distance to a circle: negative inside, zero on the line, in pixels.
    /// </summary>
    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// The side is -1 for left or 1 for right and moves the tip 30 pixels outward. With baseX 66
    /// and baseY 52 the base runs from column 44 to 88 at row 82, and the tip is at (36, 8).
    /// </summary>
    private static float Horn(float x, float y, float baseX, float baseY, int side)
    {
        // a curved horn: a triangle leaning outward
        return Triangle(x, y, baseX - 22, baseY + 30, baseX + 22, baseY + 30, baseX + side * 30, baseY - 44);
    }

    /// <summary>Approximate signed distance to a triangle (exact outside along edges, good enough for anti-aliasing).</summary>
    private static float Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        // The three edges are taken in one direction round the triangle, so inside it all three
        // distances have the same sign.
        float e0 = Edge(x, y, ax, ay, bx, by), e1 = Edge(x, y, bx, by, cx, cy), e2 = Edge(x, y, cx, cy, ax, ay);
        // inside when all three edges agree, whichever way round the corners are given
        return MathF.Min(MathF.Max(e0, MathF.Max(e1, e2)), MathF.Max(-e0, MathF.Max(-e1, -e2)));
    }

    /// <summary>
    /// Signed distance from a point to the endless line through a and b. From (0, 0) to (10, 0), a
    /// point at y = 3 gives 3 and one at y = -3 gives -3. The two points must differ, or the zero
    /// length makes the result NaN.
    /// </summary>
    private static float Edge(float x, float y, float ax, float ay, float bx, float by)
    {
        float ex = bx - ax, ey = by - ay;
        float len = MathF.Sqrt(ex * ex + ey * ey);
        return -((x - ax) * ey - (y - ay) * ex) / len;
    }

    /// <summary>Surface detail of a kind: cracks, wood grain, frost, fur.</summary>
    private static Vector4 Texture(FixedBossLook look, float x, float y, Vector4 col, Vector4 accent)
    {
        // Each case returns the lit colour with its pattern mixed in; the alpha is of no concern
        // here, because Body sets it afterwards.
        switch (look)
        {
            case FixedBossLook.EmberBeast:
            {
                float n = Painter.Fbm(x / 22f, y / 22f, 71, 4);
                // Veins follow the line where the noise crosses 0.5. They are brightest exactly
                // there and gone once the noise is about 0.056 away; a larger factor makes them
                // thinner.
                float vein = 1 - MathF.Min(1, MathF.Abs(n - 0.5f) * 18f);
                return Painter.Mix(col, accent, vein * 0.9f);
            }
            case FixedBossLook.Totem:
            {
                // Stripes repeat about every 57 columns, and the noise bends them. It changes
                // faster down the picture than across, which makes the grain waver along its
                // length.
                float grain = 0.5f + 0.5f * MathF.Sin(x * 0.11f + Painter.Fbm(x / 30f, y / 12f, 13, 3) * 6f);
                col *= 0.85f + 0.25f * grain;
                // painted bands
                if (MathF.Abs(y - 190) < 8 || MathF.Abs(y - 58) < 6) col = Painter.Mix(col, accent, 0.75f);
                // The brightness factor above scaled the alpha as well, so it is put back to
                // opaque.
                col.W = 1;
                return col;
            }
            case FixedBossLook.FrostTwin:
            {
                float n = Painter.Fbm(x / 14f, y / 14f, 29, 3);
                // Only noise above 0.62 leaves frost: 0.72 mixes in 0.16 white, and anything lower
                // leaves the colour alone.
                return Painter.Mix(col, Vector4.One, MathF.Max(0, n - 0.62f) * 1.6f);
            }
            case FixedBossLook.Storm:
            {
                float n = Painter.Fbm(x / 26f, y / 26f, 41, 4);
                // Low noise darkens the cloud, by up to 0.35 where the noise is 0.
                return Painter.Mix(col, Painter.Hex(0x5A6274), (1 - n) * 0.35f);
            }
            case FixedBossLook.FireGiant:
            {
                float n = Painter.Fbm(x / 18f, y / 18f, 7, 3);
                return Painter.Mix(col, Painter.Hex(0xFFB070), MathF.Max(0, n - 0.6f));
            }
            default:
            {
                // toad spots
                float n = Painter.Noise(x / 20f, y / 20f, 17);
                // A plain threshold instead of a blend gives the spots a sharp border; raising
                // 0.78 makes them fewer and smaller.
                return n > 0.78f ? Painter.Mix(col, Painter.Hex(0xF0D0FF), 0.4f) : col;
            }
        }
    }

    /// <summary>
    /// Draws over a finished body at fixed positions and does not check the outline, so a feature
    /// moved too far would be painted outside the body.
    /// </summary>
    private static void PaintFace(Texture t, FixedBossLook look, Vector4 accent, Vector4 dark)
    {
        float c = S / 2f;
        var white = Painter.Hex(0xFFFFFF);
        switch (look)
        {
            case FixedBossLook.Totem:
                // square eyes with a glow, a toothy mouth
                FillRect(t, c - 58, 92, 36, 28, dark);
                FillRect(t, c + 22, 92, 36, 28, dark);
                // The glow is centred in its socket, with 8 pixels of dark left and right and 6
                // above and below.
                FillRect(t, c - 50, 98, 20, 16, accent);
                FillRect(t, c + 30, 98, 20, 16, accent);
                FillRect(t, c - 50, 146, 100, 30, dark);
                // Teeth 14 wide at steps of 19 leave gaps of 5. They run from column 82 to 172
                // inside a mouth from 78 to 178.
                for (int i = 0; i < 5; i++) FillRect(t, c - 46 + i * 19, 148, 14, 12, white);
                break;
            case FixedBossLook.Storm:
                Painter.FillPolygon(t, new[] { new Vector2(c - 60, 108), new Vector2(c - 24, 100), new Vector2(c - 30, 124), new Vector2(c - 62, 126) }, accent);
                Painter.FillPolygon(t, new[] { new Vector2(c + 24, 100), new Vector2(c + 60, 108), new Vector2(c + 62, 126), new Vector2(c + 30, 124) }, accent);
                // a lightning mouth
                Painter.FillPolygon(t, new[] { new Vector2(c - 30, 160), new Vector2(c - 4, 150), new Vector2(c + 4, 166), new Vector2(c + 30, 154), new Vector2(c + 10, 176), new Vector2(c - 4, 162) }, accent);
                break;
            case FixedBossLook.Toad:
                Eye(t, c - 56, c - 44, 22, accent, dark);
                Eye(t, c + 56, c - 44, 22, accent, dark);
                // a wide mouth
                Painter.Shade(t, (x, y) =>
                {
                    float dx = (x - c) / 80f, dy = (y - (c + 44)) / 20f;
                    float d = dx * dx + dy * dy;
                    // The ellipse is centred at row 172, but only rows below 166 are filled, which
                    // gives the mouth a nearly straight upper lip. The colour goes from pink in
                    // the middle to dark at the edge.
                    return d < 1 && y > c + 38 ? Painter.Mix(dark, Painter.Hex(0xC0306A), 1 - d) : null;
                });
                break;
            default:
                // The fire giant, frost twin and ember beast share this face; only the brows
                // differ in shape.
                Eye(t, c - 38, c - 2, 20, accent, dark);
                Eye(t, c + 38, c - 2, 20, accent, dark);
                // brows: angry for the giant and the beast, calm for the frost twin
                float tilt = look == FixedBossLook.FrostTwin ? -4 : 14;
                Painter.FillPolygon(t, new[] { new Vector2(c - 64, c - 30 - tilt), new Vector2(c - 14, c - 30 + tilt), new Vector2(c - 14, c - 22 + tilt), new Vector2(c - 64, c - 22 - tilt) }, dark);
                Painter.FillPolygon(t, new[] { new Vector2(c + 14, c - 30 + tilt), new Vector2(c + 64, c - 30 - tilt), new Vector2(c + 64, c - 22 - tilt), new Vector2(c + 14, c - 22 + tilt) }, dark);
                // mouth with fangs
                Painter.Shade(t, (x, y) =>
                {
                    float dx = (x - c) / 46f, dy = (y - (c + 52)) / 18f;
                    float d = dx * dx + dy * dy;
                    return d < 1 ? Painter.Mix(dark, Painter.Hex(0x200808), d) : null;
                });
                // The fangs come after the mouth, since its shading would cover them. They hang
                // from row 168 to 186.
                Painter.FillPolygon(t, new[] { new Vector2(c - 30, c + 40), new Vector2(c - 18, c + 40), new Vector2(c - 24, c + 58) }, white);
                Painter.FillPolygon(t, new[] { new Vector2(c + 18, c + 40), new Vector2(c + 30, c + 40), new Vector2(c + 24, c + 58) }, white);
                break;
        }
    }

    /// <summary>
    /// Stacks discs from largest to smallest, so the order matters. Iris and pupil are shifted by a
    /// fixed 3 and 4 pixels whatever the radius, so below a radius of about 10 the iris would spill
    /// over the white.
    /// </summary>
    private static void Eye(Texture t, float cx, float cy, float r, Vector4 accent, Vector4 dark)
    {
        Painter.FillCircle(t, cx, cy, r + 3, dark);
        Painter.FillCircle(t, cx, cy, r, Painter.Hex(0xFFFDF2));
        Painter.FillCircle(t, cx + 3, cy + 3, r * 0.55f, accent);
        Painter.FillCircle(t, cx + 4, cy + 4, r * 0.28f, Painter.Hex(0x101010));
        Painter.FillCircle(t, cx - r * 0.35f, cy - r * 0.35f, r * 0.18f, Vector4.One);
    }

    /// <summary>
    /// Fills whole pixels from the truncated start up to but not including the truncated end: x =
    /// 70 with w = 36 covers columns 70 to 105. Pixels outside the texture are skipped, and a width
    /// or height of zero draws nothing.
    /// </summary>
    private static void FillRect(Texture t, float x, float y, float w, float h, Vector4 c)
    {
        for (int py = (int)y; py < (int)(y + h); py++)
            for (int px = (int)x; px < (int)(x + w); px++)
                if (px >= 0 && py >= 0 && px < t.width && py < t.height) Painter.Blend(t, px, py, c);
    }

    /// <summary>A fist of the kind's colour, knuckles up.</summary>
    public static Sprite Hand(FixedBossLook look) => Sprites.Get("bossHand:" + look, () =>
    {
        const int H = 96;
        var t = new Texture("bossHand" + look, H, H);
        var (main, light, dark) = Palette(look);
        var lightDir = Vector3.Normalize(new Vector3(-0.5f, -0.5f, 0.7f));
        Painter.Shade(t, (x, y) =>
        {
            float dx = (x - 48) / 40f, dy = (y - 50) / 36f;
            float d2 = dx * dx + dy * dy;
            // The limit is on the squared distance, so 1.05 reaches about 2.5 percent past the
            // edge, roughly one pixel, for smoothing.
            if (d2 > 1.05f) return null;
            float z = MathF.Sqrt(MathF.Max(0, 1 - d2));
            float diff = MathF.Max(0, Vector3.Dot(new Vector3(dx, dy, z), lightDir));
            var col = Painter.Mix(dark, main, 0.3f + 0.7f * diff);
            col = Painter.Mix(col, light, MathF.Pow(diff, 5) * 0.5f);
            // knuckle lines
            if (y < 40 && (MathF.Abs(x - 34) < 1.5f || MathF.Abs(x - 48) < 1.5f || MathF.Abs(x - 62) < 1.5f)) col = Painter.Mix(col, dark, 0.6f);
            // 38 is the mean of the radii 40 and 36 and turns the relative distance into
            // approximate pixels.
            col.W = Painter.Coverage((MathF.Sqrt(d2) - 1) * 38f);
            return col;
        });
        return new Sprite(t, H / 0.55f);
    });

    /// <summary>A stubby foot for the walkers.</summary>
    public static Sprite Foot(FixedBossLook look) => Sprites.Get("bossFoot:" + look, () =>
    {
        var t = new Texture("bossFoot" + look, 64, 40);
        var (main, _, dark) = Palette(look);
        Painter.Shade(t, (x, y) =>
        {
            float d = Painter.RoundRectDistance(x, y, 32, 22, 28, 16, 14);
            if (d > 1) return null;
            // Feet get a plain gradient from the main colour at the top to the dark one at the
            // bottom, without the dome light used for body and hands.
            var col = Painter.Mix(main, dark, y / 40f);
            col.W = Painter.Coverage(d);
            return col;
        });
        return new Sprite(t, 64 / 0.36f);
    });

    /// <summary>A round shot with a bright core and a soft halo, in the given colours.</summary>
    public static Sprite Shot(string name, Vector4 core, Vector4 halo, int points) => Sprites.Get("bossShot:" + name, () =>
    {
        const int T = 64;
        // The key and the texture name hold only the shot's name, so a name must stand for one set
        // of colours and points.
        var t = new Texture("bossShot" + name, T, T);
        Painter.Shade(t, (x, y) =>
        {
            float dx = (x - 32) / 30f, dy = (y - 32) / 30f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d >= 1) return null;
            float a = MathF.Atan2(dy, dx);
            // flame tongues (or ice facets) around the core
            float flare = points > 0 ? 0.55f + 0.2f * MathF.Cos(a * points) : 0.6f;
            // Three zones follow each other outward: white to core up to 0.6 of the flare, core to
            // halo up to the flare itself, then the halo fading out.
            if (d < flare * 0.6f) return Painter.Mix(Vector4.One, core, d / (flare * 0.6f));
            if (d < flare) return Painter.Mix(core, halo, (d - flare * 0.6f) / (flare * 0.4f));
            // Works on a copy, because the callback captures halo itself and a changed alpha there
            // would carry over to the pixels that follow.
            var h = halo;
            h.W = MathF.Pow(1 - (d - flare) / (1 - flare), 2) * 0.7f;
            return h;
        });
        return new Sprite(t, T / 0.5f);
    });

    /// <summary>The turret that throws balls: a stone urn with a dark mouth at the bottom.</summary>
    public static Sprite Urn => Sprites.Get("bossUrn", () =>
    {
        var t = new Texture("bossUrn", 192, 224);
        var stone = Painter.Hex(0x7D8794);
        Painter.Shade(t, (x, y) =>
        {
            float u = y / 224f;
            // The half width swells from 60 at the top to 86 at about 42 percent of the height and
            // is back to 60 at 83 percent. The next line then narrows the lowest part to 46 as a
            // neck.
            float half = 60 + 26 * MathF.Sin(MathF.PI * MathF.Min(1, u * 1.2f));
            if (u > 0.86f) half = 46;
            float d = MathF.Abs(x - 96) - half;
            if (d > 1 || y < 6 || y > 218) return null;
            float k = (x - 96) / half;
            // The shifted cosine puts the brightest strip a little left of the middle, at about k
            // = -0.3, which makes the flat shape look round.
            var col = stone * (0.55f + 0.5f * MathF.Cos(k * 1.3f + 0.4f)) * (0.9f + 0.2f * Painter.Fbm(x / 16f, y / 16f, 3, 3));
            if (MathF.Abs(u - 0.3f) < 0.03f || MathF.Abs(u - 0.62f) < 0.03f) col = Painter.Mix(col, Painter.Hex(0x4FD0C0), 0.7f);
            col.W = Painter.Coverage(d);
            return col;
        });
        Painter.FillCircle(t, 96, 196, 30, Painter.Hex(0x15181C));
        Painter.FillCircle(t, 70, 90, 12, Painter.Hex(0x4FD0C0));
        Painter.FillCircle(t, 122, 90, 12, Painter.Hex(0x4FD0C0));
        return new Sprite(t, 224 / 1.3f);
    });

    /// <summary>The spraying turret: a golden crystal with its nozzle pointing down.</summary>
    public static Sprite Crystal => Sprites.Get("bossCrystal", () =>
    {
        var t = new Texture("bossCrystal", 192, 224);
        var gold = Painter.Hex(0xE8B93A);
        var pts = new[] { new Vector2(96, 4), new Vector2(180, 80), new Vector2(150, 170), new Vector2(96, 220), new Vector2(42, 170), new Vector2(12, 80) };
        // Scaling by 0.7 darkens the gold but also lowers its alpha to 0.7; the added 0.3 makes it
        // opaque again.
        Painter.FillPolygon(t, pts, gold * 0.7f + new Vector4(0, 0, 0, 0.3f));
        // Four facets meet at (96, 110), the upper two lighter than the lower two. The area below
        // them keeps the base colour and forms the nozzle end.
        Painter.FillPolygon(t, new[] { new Vector2(96, 4), new Vector2(180, 80), new Vector2(96, 110) }, Painter.Hex(0xFFE48A));
        Painter.FillPolygon(t, new[] { new Vector2(96, 4), new Vector2(12, 80), new Vector2(96, 110) }, Painter.Hex(0xF6CC55));
        Painter.FillPolygon(t, new[] { new Vector2(12, 80), new Vector2(42, 170), new Vector2(96, 110) }, Painter.Hex(0xB9862A));
        Painter.FillPolygon(t, new[] { new Vector2(180, 80), new Vector2(150, 170), new Vector2(96, 110) }, Painter.Hex(0xC99230));
        Painter.FillCircle(t, 96, 110, 22, Painter.Hex(0xFFF6D0));
        Painter.FillCircle(t, 96, 110, 12, Painter.Hex(0xFF9A2A));
        return new Sprite(t, 224 / 1.2f);
    });

    /// <summary>A heart slot of a boss's heart bar (dark frame) and its fill (anchored at its left edge).</summary>
    public static Sprite HeartSlot => Sprites.Get("bossHeartSlot", () =>
    {
        var t = new Texture("bossHeartSlot", 64, 28);
        Painter.Shade(t, (x, y) =>
        {
            float d = Painter.RoundRectDistance(x, y, 32, 14, 31, 13, 8);
            if (d > 1) return null;
            var col = d > -3 ? Painter.Hex(0xF6E7C8) : Painter.Hex(0x2A1418, 0.85f);
            // Multiplied rather than assigned, so the inner panel keeps its own alpha of 0.85; the
            // frame is the outer 3 pixels.
            col.W *= Painter.Coverage(d);
            return col;
        });
        return new Sprite(t, 64 / 0.36f);
    });

    public static Sprite HeartFill => Sprites.Get("bossHeartFill", () =>
    {
        var t = new Texture("bossHeartFill", 32, 16);
        Painter.Shade(t, (x, y) => Painter.Mix(Painter.Hex(0xFF6A6A), Painter.Hex(0xB0182A), y / 16f));
        // The pivot is at the middle of the left edge, so scaling the width shrinks or grows the
        // fill from the right. Unscaled it measures 0.32 by 0.16 units, against a slot of 0.36 by
        // about 0.16.
        return new Sprite(t, 100f, 0f, 0.5f);
    });

    /// <summary>A soft bubble shield over a station boss.</summary>
    public static Sprite Bubble(Vector4 tint) => Sprites.Get($"bossBubble:{tint}", () =>
    {
        var t = new Texture("bossBubble", 160, 160);
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - 80) * (x - 80) + (y - 80) * (y - 80)) / 78f;
            if (d >= 1) return null;
            // The fifth power keeps the middle clear and gathers the colour at the edge: alpha is
            // about 0.14 at half the radius and 0.56 at 0.9.
            float rim = MathF.Pow(d, 5);
            var col = Painter.Mix(tint, Vector4.One, rim * 0.6f);
            // Replaces the tint's own alpha, which therefore has no effect on the picture.
            col.W = 0.12f + rim * 0.75f;
            // A short glint in the upper left, cut from a thin ring at 0.7 of the radius.
            if (x < 64 && y < 64 && MathF.Abs(d - 0.7f) < 0.05f) col = new Vector4(1, 1, 1, 0.8f);
            return col;
        });
        return new Sprite(t, 160 / 1.8f);
    });

    /// <summary>A dashed guard ring around a walker.</summary>
    public static Sprite GuardRing => Sprites.Get("bossGuardRing", () =>
    {
        var t = new Texture("bossGuardRing", 192, 192);
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - 96) * (x - 96) + (y - 96) * (y - 96));
            float band = MathF.Abs(d - 86) - 5;
            if (band > 1) return null;
            float a = MathF.Atan2(y - 96, x - 96);
            // Twelve dashes, one every 30 degrees. The threshold of -0.2 instead of 0 makes them
            // slightly longer than the gaps, about 56 percent of each period.
            bool dash = MathF.Sin(a * 12) > -0.2f;
            if (!dash) return null;
            var col = Painter.Hex(0x7DF9FF);
            col.W = Painter.Coverage(band);
            return col;
        });
        return new Sprite(t, 192 / 2.0f);
    });

    /// <summary>One quarter of the protective ring (an arc from 10° to 80°).</summary>
    public static Sprite RingSegment => Sprites.Get("bossRingSegment", () =>
    {
        var t = new Texture("bossRingSegment", 128, 128);
        Painter.Shade(t, (x, y) =>
        {
            // the arc is drawn around the picture's bottom-left corner
            float dx = x, dy = 128 - y;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float band = MathF.Abs(d - 104) - 12;
            float a = MathF.Atan2(dy, dx) * 180f / MathF.PI;
            if (band > 1 || a < 8 || a > 82) return null;
            float k = 1 - MathF.Abs(d - 104) / 12f;
            var col = Painter.Mix(Painter.Hex(0x8A5CFF), Painter.Hex(0xE8DDFF), k);
            // The ends fade over 3 degrees, so the arc is at full strength only from 11 to 79
            // degrees. Four copies turned by 90 degrees leave gaps of 16 degrees between them.
            col.W = Painter.Coverage(band) * MathF.Min(1, MathF.Min(a - 8, 82 - a) / 3f);
            return col;
        });
        // The pivot is the corner that serves as the arc's centre, so turning the sprite moves the
        // segment along its ring, at a radius of about 0.98 units.
        return new Sprite(t, 128 / 1.2f, 0f, 0f);
    });

    /// <summary>The missile an explosion sends at the jumping boss.</summary>
    public static Sprite Missile => Shot("missile", Painter.Hex(0xFFF0A0), Painter.Hex(0xFF8A00), 3);

    /// <summary>The beaten boss's gem.</summary>
    public static Sprite Gem => Sprites.Get("bossGem", () =>
    {
        var t = new Texture("bossGem", 96, 96);
        var pts = Painter.RegularPolygon(48, 50, 42, 6);
        Painter.FillPolygon(t, pts, Painter.Hex(0xD0104A));
        Painter.FillPolygon(t, Painter.RegularPolygon(48, 50, 24, 6), Painter.Hex(0xFF5A8A));
        // A bright facet from the centre (48, 50) to two points about 42 away, 60 degrees apart.
        // It must follow if the hexagon's centre or radius changes.
        Painter.FillPolygon(t, new[] { new Vector2(48, 8), new Vector2(84, 29), new Vector2(48, 50) }, Painter.Hex(0xFF9AB8));
        return new Sprite(t, 96 / 0.7f);
    });

    // ---- stage pieces ----

    /// <summary>A wooden raft that patrols the board.</summary>
    public static Sprite Platform => Sprites.Get("stagePlatform", () =>
    {
        var t = new Texture("stagePlatform", 256, 72);
        Painter.Shade(t, (x, y) =>
        {
            float d = Painter.RoundRectDistance(x, y, 128, 36, 124, 30, 14);
            if (d > 1) return null;
            // A dark gap 2 columns wide at every 42nd column separates the planks.
            float plank = (x % 42) < 2 ? 0.6f : 1f;
            // Noise stretched along x and tight along y gives long streaks in the direction of the
            // raft.
            float grain = 0.85f + 0.25f * Painter.Fbm(x / 40f, y / 6f, 9, 3);
            var col = Painter.Hex(0xA5743E) * plank * grain;
            // Comes after planks and grain, so the rim is an unbroken frame 4 pixels wide.
            if (d > -4) col = Painter.Hex(0x4A2C12);
            col.W = Painter.Coverage(d);
            return col;
        });
        return new Sprite(t, 256 / 1.6f);
    });

    /// <summary>A small round lantern creature that walks about.</summary>
    public static Sprite Figure => Sprites.Get("stageFigure", () =>
    {
        var t = new Texture("stageFigure", 128, 128);
        Painter.Shade(t, (x, y) =>
        {
            float d = Circle(x, y, 64, 70, 48);
            if (d > 1) return null;
            // The body spans rows 22 to 118, so the gradient goes from 0 at its top to 1 at its
            // bottom.
            var col = Painter.Mix(Painter.Hex(0xFFC25A), Painter.Hex(0xC7621A), (y - 22) / 96f);
            col.W = Painter.Coverage(d);
            return col;
        });
        // A single eye right of the middle makes the figure appear to face right.
        Eye(t, 80, 62, 12, Painter.Hex(0x3A2A80), Painter.Hex(0x5A2A0A));
        Painter.FillPolygon(t, new[] { new Vector2(40, 30), new Vector2(56, 26), new Vector2(44, 4) }, Painter.Hex(0xC7621A));
        return new Sprite(t, 128 / 0.8f);
    });

    /// <summary>A stone block that blinks in and out of the board.</summary>
    public static Sprite Obstacle => Sprites.Get("stageObstacle", () =>
    {
        var t = new Texture("stageObstacle", 128, 128);
        Painter.Shade(t, (x, y) =>
        {
            float d = Painter.RoundRectDistance(x, y, 64, 64, 60, 60, 16);
            if (d > 1) return null;
            float n = Painter.Fbm(x / 14f, y / 14f, 23, 4);
            var col = Painter.Mix(Painter.Hex(0x4C5563), Painter.Hex(0x9AA6B4), n);
            // Two diagonal lines cross at the centre of the block; the rim is painted after them
            // and covers their ends.
            if (MathF.Abs(x - y) < 3 || MathF.Abs(x + y - 128) < 3) col = Painter.Mix(col, Painter.Hex(0x7DE0FF), 0.8f);
            if (d > -5) col = Painter.Hex(0x2A3038);
            col.W = Painter.Coverage(d);
            return col;
        });
        return new Sprite(t, 128 / 0.9f);
    });

    /// <summary>A round cannon mark (rings with four arrows pointing in).</summary>
    public static Sprite CircleMark(Vector4 tint) => Sprites.Get($"stageCircleMark:{tint}", () =>
    {
        var t = new Texture("stageCircleMark", 128, 128);
        Painter.StrokeCircle(t, 64, 64, 54, 6, tint);
        Painter.StrokeCircle(t, 64, 64, 38, 3, new Vector4(tint.X, tint.Y, tint.Z, 0.6f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            // The tip is 26 from the centre and the base 46, so the arrow points inward and
            // crosses the inner ring at 38. For i = 0 the tip is (90, 64) and the base corners are
            // (110, 74) and (110, 54).
            var tip = new Vector2(64 + MathF.Cos(a) * 26, 64 + MathF.Sin(a) * 26);
            var b1 = new Vector2(64 + MathF.Cos(a) * 46 - MathF.Sin(a) * 10, 64 + MathF.Sin(a) * 46 + MathF.Cos(a) * 10);
            var b2 = new Vector2(64 + MathF.Cos(a) * 46 + MathF.Sin(a) * 10, 64 + MathF.Sin(a) * 46 - MathF.Cos(a) * 10);
            Painter.FillPolygon(t, new[] { tip, b1, b2 }, tint);
        }
        return new Sprite(t, 128 / 1.0f);
    });

    /// <summary>A rail bar the cannon can be moved onto.</summary>
    public static Sprite BarMark => Sprites.Get("stageBarMark", () =>
    {
        var t = new Texture("stageBarMark", 256, 48);
        Painter.Shade(t, (x, y) =>
        {
            float d = Painter.RoundRectDistance(x, y, 128, 24, 124, 20, 18);
            if (d > 1) return null;
            // The cast comes before the division, so this is whole-number division: sums 0 to 13
            // are yellow, 14 to 27 dark, 28 to 41 yellow again, which gives slanted stripes.
            bool stripe = ((int)(x + y) / 14) % 2 == 0;
            var col = stripe ? Painter.Hex(0xF2C14E, 0.8f) : Painter.Hex(0x2D3A4A, 0.8f);
            if (d > -4) col = Painter.Hex(0xFFF2C0);
            // Multiplied so that the stripes keep their alpha of 0.8 inside the rim.
            col.W *= Painter.Coverage(d);
            return col;
        });
        return new Sprite(t, 256 / 2.4f);
    });

    /// <summary>A post marking how far a sliding cannon may go.</summary>
    public static Sprite LimitPost => Sprites.Get("stageLimitPost", () =>
    {
        var t = new Texture("stageLimitPost", 32, 96);
        Painter.Shade(t, (x, y) =>
        {
            float d = Painter.RoundRectDistance(x, y, 16, 48, 12, 44, 6);
            if (d > 1) return null;
            var col = (y / 16) % 2 == 0 ? Painter.Hex(0xE24A3A) : Painter.Hex(0xF4F4F4);
            col.W = Painter.Coverage(d);
            return col;
        });
        // Scaled by height here, not width: the post is 0.6 units tall and so 0.2 wide.
        return new Sprite(t, 96 / 0.6f);
    });
}
