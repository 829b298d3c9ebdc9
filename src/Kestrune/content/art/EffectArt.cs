/*
 * Paints small transparent sprites in code: covers and marks laid over balls, the pushing beetle
 * with its wheel, two particles and a creature ball. A property or method hands Sprites.Get a text
 * key and a callback that creates the texture, colours it and wraps it as a Sprite; where a layer
 * count changes the picture, it is part of the key. Shapes are layered from back to front, so the
 * order of the painting calls decides what stays visible. The second Sprite argument is pixels per
 * world unit, so a form such as S / 0.56f fixes the width at 0.56 units whatever the texture size.
 */
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>Pictures of ball covers, the pusher, markers and particles.</summary>
public static class EffectArt
{
    /// <summary>Ice over a ball: frosted glass, thicker with more layers (1..3).</summary>
    public static Sprite Ice(int layers) => Sprites.Get($"ice{layers}", () =>
    {
        const int S = 112;
        var t = new Texture($"ice{layers}", S, S);
        float c = S / 2f, r = S / 2f - 3;
        // More layers make the ice more opaque: the base alpha is 0.52 for one layer, 0.69 for two
        // and 0.86 for three.
        float alpha = 0.35f + 0.17f * layers;
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            if (d > r + 1) return null;
            // The layer count also shifts the noise seed, so the frost pattern differs between
            // thicknesses.
            float n = Painter.Fbm(x / 9f, y / 9f, 77 + layers, 3);
            var col = Painter.Mix(Painter.Hex(0xBFE6FF), Painter.Hex(0xFFFFFF), n);
            // Alpha grows with the square of the distance from the centre, which keeps the ball
            // readable in the middle. With one layer it runs from 0.52 at the centre to about 0.77
            // near the rim.
            col.W = Painter.Coverage(d - r) * (alpha + 0.25f * (d / r) * (d / r));
            return col;
        });
        // cracks and facets
        for (int k = 0; k < 3 + layers * 2; k++)
        {
            // A step of 2.399 radians is about 137.5 degrees, so successive cracks land far apart
            // and spread round the ball without lining up. There are 5, 7 or 9 of them for 1, 2 or
            // 3 layers.
            float a = k * 2.399f;
            var p0 = new Vector2(c + MathF.Cos(a) * r * 0.15f, c + MathF.Sin(a) * r * 0.15f);
            var p1 = new Vector2(c + MathF.Cos(a) * r * 0.95f, c + MathF.Sin(a) * r * 0.95f);
            // The normal of the crack, 1.2 pixels long, is added on both sides and makes a strip
            // 2.4 pixels wide.
            var n = Vector2.Normalize(new Vector2(-(p1.Y - p0.Y), p1.X - p0.X)) * 1.2f;
            Painter.FillPolygon(t, new[] { p0 - n, p1 - n, p1 + n, p0 + n }, new Vector4(1, 1, 1, 0.55f));
        }
        Painter.StrokeCircle(t, c, c, r - 1.5f, 3f, new Vector4(0.85f, 0.95f, 1f, 0.9f));
        return new Sprite(t, S / 0.56f);
    });

    /// <summary>A shield over a ball: a golden ring with rivets, one more ring per layer (1..3).</summary>
    public static Sprite Shield(int layers) => Sprites.Get($"shield{layers}", () =>
    {
        const int S = 112;
        var t = new Texture($"shield{layers}", S, S);
        float c = S / 2f, r = S / 2f - 4;
        for (int i = 0; i < layers; i++)
        {
            // Further rings go inward by 6 pixels, giving radii 52, 46 and 40, so the outer size
            // stays the same for any layer count.
            float rr = r - i * 6f;
            // The wider dark stroke has to come first; the narrower gold one then leaves it
            // showing as an outline on both sides.
            Painter.StrokeCircle(t, c, c, rr, 4.5f, Painter.Hex(0x6B4A12, 0.9f));
            Painter.StrokeCircle(t, c, c, rr, 2.5f, Painter.Hex(0xF4C542));
        }
        // Eight rivets, 45 degrees apart, sit on the outermost ring only and are drawn last so
        // that no ring covers them.
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            Painter.FillCircle(t, c + MathF.Cos(a) * r, c + MathF.Sin(a) * r, 3.5f, Painter.Hex(0xFFF0B0));
        }
        return new Sprite(t, S / 0.6f);
    });

    /// <summary>The pusher: a squat armoured beetle seen from above, head toward +y (it faces along the path).</summary>
    public static Sprite PusherBody => Sprites.Get("pusher", () =>
    {
        const int W = 112, H = 112;
        var t = new Texture("pusher", W, H);
        // Rows count downward, so the head is drawn at small y. The centre is 6 pixels low to make
        // room for it: the head's top is at 62 - 44 - 17 = row 1.
        float cx = W / 2f, cy = H / 2f + 6;
        Painter.Shade(t, (x, y) =>
        {
            float dx = (x - cx) / 40f, dy = (y - cy) / 44f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > 1.03f) return null;
            // Brightness is 1.0 in the middle and falls toward the edge, with a tilt that favours
            // the head end: about 0.75 at the front edge and 0.35 at the rear.
            float shade = 0.55f + 0.45f * (1 - d) + 0.2f * (-(y - cy) / 44f);
            var shell = Painter.Hex(0x5E3A8C) * shade;
            if (MathF.Abs(x - cx) < 1.6f && y > cy - 30) shell = Painter.Hex(0x2B1840);
            // The ellipse distance is relative to the radius; multiplying by 40 turns it back into
            // approximate pixels for the soft edge.
            shell.W = Painter.Coverage((d - 1f) * 40f);
            return shell;
        });
        // head
        Painter.FillCircle(t, cx, cy - 44, 17, Painter.Hex(0x2B1840));
        Painter.FillCircle(t, cx - 7, cy - 49, 4, Painter.Hex(0xFFE27A));
        Painter.FillCircle(t, cx + 7, cy - 49, 4, Painter.Hex(0xFFE27A));
        // spots
        Painter.FillCircle(t, cx - 18, cy - 2, 7, Painter.Hex(0xF2C14E, 0.9f));
        Painter.FillCircle(t, cx + 18, cy - 2, 7, Painter.Hex(0xF2C14E, 0.9f));
        Painter.FillCircle(t, cx - 12, cy + 22, 5, Painter.Hex(0xF2C14E, 0.9f));
        Painter.FillCircle(t, cx + 12, cy + 22, 5, Painter.Hex(0xF2C14E, 0.9f));
        return new Sprite(t, W / 0.56f);
    });

    /// <summary>A wheel of the pusher (turns while it moves).</summary>
    public static Sprite Wheel => Sprites.Get("wheel", () =>
    {
        const int S = 48;
        var t = new Texture("wheel", S, S);
        Painter.FillCircle(t, 24, 24, 22, Painter.Hex(0x2A2A30));
        Painter.StrokeCircle(t, 24, 24, 17, 3, Painter.Hex(0xB0B0BA));
        for (int k = 0; k < 4; k++)
        {
            // Each bar is a full diameter, so four steps of 45 degrees give eight spokes.
            float a = k * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 17;
            // Dividing by 17, the length of d, makes a unit normal; times 1.5 it gives bars 3
            // pixels wide.
            var n = new Vector2(-d.Y, d.X) / 17 * 1.5f;
            Painter.FillPolygon(t, new[] { new Vector2(24, 24) - d - n, new Vector2(24, 24) + d - n, new Vector2(24, 24) + d + n, new Vector2(24, 24) - d + n }, Painter.Hex(0xB0B0BA));
        }
        return new Sprite(t, S / 0.2f);
    });

    /// <summary>A rainbow ring that marks a colour-changing ball.</summary>
    public static Sprite ChangeRing => Sprites.Get("changeRing", () =>
    {
        const int S = 112;
        var t = new Texture("changeRing", S, S);
        float c = S / 2f;
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            // Signed distance to a band 7 pixels wide around radius 49, negative inside it.
            float w = MathF.Abs(d - 49f) - 3.5f;
            if (w > 1) return null;
            // The added 1 keeps the value positive, since Atan2 gives -π to π: a runs from 2.5 to
            // 7.5. Both ends fall halfway between colours 2 and 3, so no seam shows on the left.
            // BallColors needs at least five entries.
            float a = (MathF.Atan2(y - c, x - c) / (2 * MathF.PI) + 1f) * 5f;
            int i0 = (int)a % 5;
            var col = Painter.Mix(Sprites.BallColors[i0], Sprites.BallColors[(i0 + 1) % 5], a - MathF.Floor(a));
            col.W = Painter.Coverage(w);
            return col;
        });
        return new Sprite(t, S / 0.62f);
    });

    /// <summary>A small bright spark for bursts.</summary>
    public static Sprite Spark => Sprites.Get("spark", () =>
    {
        const int S = 32;
        var t = new Texture("spark", S, S);
        Painter.Shade(t, (x, y) =>
        {
            float dx = (x - 16) / 15f, dy = (y - 16) / 15f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d >= 1) return null;
            // Two thin crossed arms, each fading along its length. Halfway along an arm the star
            // term is 0.5 and the alpha 0.125 + 0.4 = 0.525, while at the same distance on a
            // diagonal only 0.125 remains. The centre sums to 2.6, hence the clamp.
            float star = MathF.Max(0, 1 - MathF.Abs(dx) * 6) * MathF.Max(0, 1 - MathF.Abs(dy)) + MathF.Max(0, 1 - MathF.Abs(dy) * 6) * MathF.Max(0, 1 - MathF.Abs(dx));
            return new Vector4(1, 1, 1, Math.Clamp(MathF.Pow(1 - d, 3) + star * 0.8f, 0, 1));
        });
        return new Sprite(t, S / 0.3f);
    });

    /// <summary>A soft puff of smoke.</summary>
    public static Sprite Puff => Sprites.Get("puff", () =>
    {
        const int S = 64;
        var t = new Texture("puff", S, S);
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32)) / 31f;
            if (d >= 1) return null;
            float n = Painter.Fbm(x / 10f, y / 10f, 5, 3);
            // The grey is constant; only the alpha carries the noise. The squared falloff is down
            // to a quarter at half the radius.
            return new Vector4(0.75f, 0.72f, 0.7f, (1 - d) * (1 - d) * (0.5f + 0.5f * n));
        });
        return new Sprite(t, S / 0.6f);
    });
}

/// <summary>The creature ball: a round green critter with big eyes; it does not roll and cannot be matched.</summary>
public static class CreatureArt
{
    public static Sprite Body => Sprites.Get("creature", () =>
    {
        const int S = 96;
        var t = new Texture("creature", S, S);
        float c = S / 2f, r = S / 2f - 3;
        var light = Vector3.Normalize(new Vector3(-0.4f, -0.5f, 0.75f));
        Painter.Shade(t, (x, y) =>
        {
            float dx = (x - c) / r, dy = (y - c) / r;
            float d2 = dx * dx + dy * dy;
            float d = MathF.Sqrt(d2);
            // a wobbly outline: little tufts all round
            float a = MathF.Atan2(dy, dx);
            // Nine tufts move the outline between 0.88 and 0.98 of the radius, so it stays inside
            // the unit circle that the dome shading below relies on.
            float edge = 0.93f + 0.05f * MathF.Sin(a * 9f);
            if (d > edge + 0.02f) return null;
            float z = MathF.Sqrt(MathF.Max(0, 1 - d2));
            float diff = MathF.Max(0, Vector3.Dot(new Vector3(dx, dy, z), light));
            var col = Painter.Hex(0x7BC043) * (0.45f + 0.65f * diff);
            col.W = Painter.Coverage((d - edge) * r);
            return col;
        });
        // Each eye goes white, pupil, glint, in that order. The same offsets for both eyes make
        // them look the same way.
        foreach (float ex in new[] { -13f, 13f })
        {
            Painter.FillCircle(t, c + ex, c - 8, 12, Vector4.One);
            Painter.FillCircle(t, c + ex + 2, c - 6, 6, Painter.Hex(0x1B1B24));
            Painter.FillCircle(t, c + ex + 4, c - 9, 2, Vector4.One);
        }
        Painter.StrokeCircle(t, c, c + 18, 9, 3, Painter.Hex(0x2E5A14, 0.8f));
        // Uses the shared ball scale instead of a width of its own, so changing S also changes the
        // creature's size in the world.
        return new Sprite(t, Sprites.BallPpu);
    });
}
