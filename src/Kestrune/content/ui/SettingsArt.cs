/*
 * Paints the pictures of the settings controls pixel by pixel and hands them out through
 * Sprites.Get under a key made of the kind and the pixel size. The shapes are signed distances,
 * negative inside and positive outside, which Painter.Coverage turns into soft edges. Track and
 * Fill share Bar, so they match in shape at equal sizes. GearButton paints a round button and then
 * lays the gear over it with two passes of PaintGear, shadow first.
 */
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Content.UI;

/// <summary>Pictures of the settings: the slider's track, its fill and its knob, and a gear.</summary>
public static class SettingsArt
{
    private const float Ppu = UiArt.Ppu;

    /// <summary>
    /// Converts world units to whole pixels, never fewer than 8, so tiny, zero or negative sizes
    /// still give a usable texture.
    /// </summary>
    private static int Px(float units) => Math.Max(8, (int)MathF.Round(units * Ppu));

    /// <summary>The sunken groove a slider runs in.</summary>
    public static Sprite Track(Vector2 size) => Bar(size, "track", Painter.Hex(0x0F1F38), Painter.Hex(0x1B3358), Painter.Hex(0x0A1426));

    /// <summary>The lit part of a slider's groove, left of the knob.</summary>
    public static Sprite Fill(Vector2 size) => Bar(size, "fill", Painter.Hex(0xFFE07A), Painter.Hex(0xE39A1C), Painter.Hex(0x8A5A0A));

    /// <summary>
    /// A pill-shaped bar: the corner radius equals half the inner height, which makes the ends
    /// round.
    /// </summary>
    private static Sprite Bar(Vector2 size, string kind, Vector4 top, Vector4 bottom, Vector4 rim)
    {
        int w = Px(size.X), h = Px(size.Y);
        // The key leaves out the colours, so each kind must keep one set of them; a new colour set
        // needs its own kind.
        return Sprites.Get($"settings:{kind}:{w}x{h}", () =>
        {
            var t = new Texture($"slider{kind}{w}x{h}", w, h);
            // The shape stays one pixel inside the texture so that its soft edge is not cut off.
            float cy = h / 2f, r = h / 2f - 1f;
            Painter.Shade(t, (x, y) =>
            {
                float d = Painter.RoundRectDistance(x, y, w / 2f, cy, w / 2f - 1f, r, r);
                if (d > 1f) return null;
                // The outer two pixels take the rim colour; further in, the colour runs from top
                // to bottom with y.
                var col = d > -2f ? rim : Painter.Mix(top, bottom, y / h);
                col.W = Painter.Coverage(d);
                return col;
            });
            return new Sprite(t, Ppu);
        });
    }

    /// <summary>The round knob of a slider.</summary>
    public static Sprite Knob(float diameter)
    {
        int s = Px(diameter);
        return Sprites.Get($"settings:knob:{s}", () =>
        {
            var t = new Texture($"sliderKnob{s}", s, s);
            // The radius leaves room for the shadow, which is shifted by 2: its far edge is at c +
            // 2 + r = s - 1, still inside the texture.
            float c = s / 2f, r = c - 3f;
            Painter.FillCircle(t, c, c + 2f, r, new Vector4(0f, 0f, 0f, 0.35f));
            Painter.FillCircle(t, c, c, r, UiArt.PanelBorder);
            Painter.FillCircle(t, c, c, r - 3.5f, Painter.Hex(0xF4F6FA));
            Painter.FillCircle(t, c - r * 0.25f, c - r * 0.3f, r * 0.32f, new Vector4(1f, 1f, 1f, 0.9f));
            return new Sprite(t, Ppu);
        });
    }

    /// <summary>A white gear with eight teeth (the settings button's symbol), on a round blue button.</summary>
    public static Sprite GearButton(float diameter)
    {
        int s = Px(diameter);
        return Sprites.Get($"settings:gear:{s}", () =>
        {
            var t = new Texture($"gearButton{s}", s, s);
            float c = s / 2f, r = c - 1.5f;
            var top = Painter.Hex(0x6FB8FF);
            var bottom = Painter.Hex(0x2456B0);
            Painter.Shade(t, (x, y) =>
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - r;
                if (d > 1f) return null;
                // The golden rim scales with the button: 9 pixels wide at s = 100.
                var col = d > -0.09f * s ? Painter.Mix(UiArt.PanelBorder, Painter.Hex(0x8A5A0A), y / s) : Painter.Mix(top, bottom, y / s);
                col.W = Painter.Coverage(d);
                return col;
            });
            // The shadow has to come first, since the white gear is painted over it and leaves
            // only the shifted edge showing.
            PaintGear(t, c, c + s * 0.02f, s * 0.3f, new Vector4(0.05f, 0.12f, 0.3f, 0.45f));
            PaintGear(t, c, c, s * 0.3f, Painter.Hex(0xFFFFFF));
            return new Sprite(t, Ppu);
        });
    }

    /// <summary>
    /// Paints one gear in one colour; r is the radius at the tooth tips. With r = 30 the ring
    /// between the teeth ends at 23.4 and the hole has a radius of 10.2.
    /// </summary>
    private static void PaintGear(Texture t, float cx, float cy, float r, Vector4 col)
    {
        Painter.Shade(t, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float dist = MathF.Sqrt(dx * dx + dy * dy);
            float ang = MathF.Atan2(dy, dx);
            // eight square-ish teeth around a ring with a hole
            float tooth = MathF.Cos(ang * 8f) > 0.2f ? r : r * 0.78f;
            // The cosine peaks eight times per turn. Above 0.2 it covers about 44% of each 45°
            // step, so a tooth spans some 20° and a gap 25°.
            float outer = dist - tooth;
            float hole = r * 0.34f - dist;
            // The larger distance wins, so a pixel counts as inside only when it is within the
            // toothed outline and outside the hole.
            float d = MathF.Max(outer, hole);
            if (d > 1f) return null;
            var c = col;
            // Coverage multiplies the given alpha instead of replacing it, which keeps the shadow
            // translucent.
            c.W = col.W * Painter.Coverage(d);
            return c;
        });
    }
}
