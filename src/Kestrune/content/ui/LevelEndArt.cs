using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Content.UI;

/// <summary>
/// Pictures of the pause dialog, the continue offer, the result and the play screen's pause and replay
/// buttons: round icon buttons, on/off switches, the music and sound symbols, the star slots and a ribbon.
/// </summary>
public static class LevelEndArt
{
    private const float Ppu = UiArt.Ppu;

    /// <summary>The glyph on a round button of the play screen.</summary>
    public enum Glyph
    {
        Pause,
        Replay,
    }

    private static int Px(float units) => Math.Max(8, (int)MathF.Round(units * Ppu));

    /// <summary>A round blue button with a gold rim and a white <paramref name="glyph"/>, <paramref name="diameter"/> units across.</summary>
    public static Sprite RoundButton(Glyph glyph, float diameter)
    {
        int s = Px(diameter);
        return Sprites.Get($"levelEnd:round:{glyph}:{s}", () =>
        {
            var t = new Texture($"roundButton{glyph}{s}", s, s);
            float c = s / 2f, r = c - 1.5f;
            var top = Painter.Hex(0x6FB8FF);
            var bottom = Painter.Hex(0x2456B0);
            Painter.Shade(t, (x, y) =>
            {
                float dist = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                float d = dist - r;
                if (d > 1f) return null;
                Vector4 col;
                if (d > -0.09f * s) col = Painter.Mix(UiArt.PanelBorder, Painter.Hex(0x8A5A0A), y / s);
                else
                {
                    col = Painter.Mix(top, bottom, y / s);
                    // gloss on the upper part
                    float gy = (y - c * 0.25f) / (c * 0.9f);
                    if (gy < 1f && gy > 0f) col = Painter.Mix(col, Vector4.One, 0.22f * (1f - gy));
                }
                col.W = Painter.Coverage(d);
                return col;
            });
            var white = new Vector4(1f, 1f, 1f, 1f);
            var shade = new Vector4(0.05f, 0.12f, 0.3f, 0.45f);
            if (glyph == Glyph.Pause)
            {
                float bw = s * 0.11f, bh = s * 0.2f, gap = s * 0.085f;
                foreach (var off in new[] { 0f, s * 0.02f })
                {
                    var col = off == 0f ? shade : white;
                    float dy = off == 0f ? s * 0.025f : 0f;
                    foreach (float sx in new[] { -1f, 1f })
                    {
                        float bx = c + sx * (gap + bw / 2f);
                        Painter.FillPolygon(t, new[]
                        {
                            new Vector2(bx - bw / 2f, c - bh + dy), new Vector2(bx + bw / 2f, c - bh + dy),
                            new Vector2(bx + bw / 2f, c + bh + dy), new Vector2(bx - bw / 2f, c + bh + dy),
                        }, col);
                    }
                }
            }
            else
            {
                foreach (var (col, dy) in new[] { (shade, s * 0.025f), (white, 0f) })
                    Arrow(t, c, c + dy, s * 0.21f, s * 0.075f, col);
            }
            return new Sprite(t, Ppu);
        });
    }

    /// <summary>A ring that turns most of the way round with an arrow head at its end (replay).</summary>
    private static void Arrow(Texture t, float cx, float cy, float radius, float width, Vector4 col)
    {
        // the ring leaves a gap at the top right, where the head points into it
        const float gapFrom = -1.35f, gapTo = -0.45f; // radians, y down
        Painter.Shade(t, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float dist = MathF.Sqrt(dx * dx + dy * dy);
            float d = MathF.Abs(dist - radius) - width / 2f;
            if (d > 1f) return null;
            float a = MathF.Atan2(dy, dx);
            if (a > gapFrom && a < gapTo) return null;
            var c = col;
            c.W *= Painter.Coverage(d);
            return c;
        });
        // the head at the end of the ring (angle gapTo), pointing along the turn (clockwise on screen)
        float ang = gapTo;
        var at = new Vector2(cx + radius * MathF.Cos(ang), cy + radius * MathF.Sin(ang));
        var along = new Vector2(-MathF.Sin(ang), MathF.Cos(ang)) * -1f;
        var across = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
        float hs = width * 1.35f;
        Painter.FillPolygon(t, new[] { at + across * hs, at - across * hs, at + along * hs * 1.25f }, col);
    }

    /// <summary>An on/off switch, <paramref name="size"/> units: a green track with the knob on the right, or a grey one with it on the left.</summary>
    public static Sprite Switch(bool on, Vector2 size)
    {
        int w = Px(size.X), h = Px(size.Y);
        return Sprites.Get($"levelEnd:switch:{on}:{w}x{h}", () =>
        {
            var t = new Texture($"switch{(on ? "On" : "Off")}{w}x{h}", w, h);
            float cy = h / 2f, r = h / 2f - 1.5f;
            var (top, bottom) = on ? (Painter.Hex(0x6FDB6A), Painter.Hex(0x23954A)) : (Painter.Hex(0x7D8796), Painter.Hex(0x4A5260));
            var rim = on ? Painter.Hex(0x145C2C) : Painter.Hex(0x2B3038);
            Painter.Shade(t, (x, y) =>
            {
                float d = Painter.RoundRectDistance(x, y, w / 2f, cy, w / 2f - 1.5f, r, r);
                if (d > 1f) return null;
                var col = d > -3f ? rim : Painter.Mix(top, bottom, y / h);
                col.W = Painter.Coverage(d);
                return col;
            });
            float kx = on ? w - h / 2f : h / 2f;
            Painter.FillCircle(t, kx, cy + 2f, r - 4f, new Vector4(0f, 0f, 0f, 0.3f));
            Painter.FillCircle(t, kx, cy, r - 4f, Painter.Hex(0xF4F6FA));
            Painter.FillCircle(t, kx - r * 0.2f, cy - r * 0.25f, r * 0.35f, new Vector4(1f, 1f, 1f, 0.8f));
            return new Sprite(t, Ppu);
        });
    }

    /// <summary>A white quaver (the music switch's symbol).</summary>
    public static Sprite MusicIcon => Sprites.Get("levelEnd:music", () =>
    {
        const int S = 84;
        var t = new Texture("musicIcon", S, S);
        var col = Painter.Hex(0xFFF4D6);
        Painter.FillCircle(t, 30, 62, 12, col);
        Painter.FillCircle(t, 60, 54, 12, col);
        Painter.FillPolygon(t, new[] { new Vector2(38, 62), new Vector2(43, 62), new Vector2(43, 18), new Vector2(38, 20) }, col);
        Painter.FillPolygon(t, new[] { new Vector2(68, 54), new Vector2(73, 54), new Vector2(73, 10), new Vector2(68, 12) }, col);
        Painter.FillPolygon(t, new[] { new Vector2(38, 20), new Vector2(73, 10), new Vector2(73, 22), new Vector2(38, 32) }, col);
        return new Sprite(t, Ppu);
    });

    /// <summary>A white loudspeaker with two sound waves (the sound switch's symbol).</summary>
    public static Sprite SoundIcon => Sprites.Get("levelEnd:sound", () =>
    {
        const int S = 84;
        var t = new Texture("soundIcon", S, S);
        var col = Painter.Hex(0xFFF4D6);
        Painter.FillPolygon(t, new[] { new Vector2(10, 32), new Vector2(24, 32), new Vector2(42, 16), new Vector2(42, 68), new Vector2(24, 52), new Vector2(10, 52) }, col);
        foreach (var (r, wdt) in new[] { (14f, 6f), (27f, 6f) })
        {
            Painter.Shade(t, (x, y) =>
            {
                float dx = x - 44, dy = y - 42;
                float dist = MathF.Sqrt(dx * dx + dy * dy);
                float d = MathF.Abs(dist - r) - wdt / 2f;
                if (d > 1f || dx <= 2f || MathF.Abs(dy) > dx * 1.1f) return null;
                var c = col;
                c.W = Painter.Coverage(d);
                return c;
            });
        }
        return new Sprite(t, Ppu);
    });

    /// <summary>An empty star slot: a dark star with a soft rim, where a star lands.</summary>
    public static Sprite StarSlot => Sprites.Get("levelEnd:starSlot", () =>
    {
        const int S = 96;
        var t = new Texture("starSlot", S, S);
        float c = S / 2f;
        Painter.FillPolygon(t, Painter.Star(c, c, 44f, 19f, 5), Painter.Hex(0x0E1A30, 0.85f));
        Painter.FillPolygon(t, Painter.Star(c, c + 2f, 38f, 16f, 5), Painter.Hex(0x1F3558));
        return new Sprite(t, Ppu);
    });

    /// <summary>A ribbon with folded ends behind a heading, <paramref name="size"/> units, in the colours of a win or a loss.</summary>
    public static Sprite Ribbon(Vector2 size, bool win)
    {
        int w = Px(size.X), h = Px(size.Y);
        return Sprites.Get($"levelEnd:ribbon:{win}:{w}x{h}", () =>
        {
            var t = new Texture($"ribbon{(win ? "Win" : "Loss")}{w}x{h}", w, h);
            var (light, dark, fold) = win
                ? (Painter.Hex(0xFFD45A), Painter.Hex(0xE0901E), Painter.Hex(0x9A5A0C))
                : (Painter.Hex(0xE86A6A), Painter.Hex(0xB0303C), Painter.Hex(0x6E1620));
            float tail = h * 0.9f, inset = h * 0.16f;
            // the tails, behind and a little lower, with a notch cut into their ends
            foreach (float side in new[] { -1f, 1f })
            {
                float x0 = side < 0 ? 0f : w, x1 = side < 0 ? tail : w - tail;
                Painter.FillPolygon(t, new[]
                {
                    new Vector2(x0, inset * 2f), new Vector2(x1, inset * 2f), new Vector2(x1, h),
                    new Vector2(x0, h), new Vector2(x0 + side * -tail * 0.35f, (inset * 2f + h) / 2f),
                }, dark);
                Painter.FillPolygon(t, new[] { new Vector2(x1, h - inset), new Vector2(x1 + side * inset * 1.6f, h - inset), new Vector2(x1 + side * inset * 1.6f, h) }, fold);
            }
            // the band in front
            float bx0 = tail * 0.7f, bx1 = w - tail * 0.7f;
            Painter.Shade(t, (x, y) =>
            {
                if (x < bx0 || x > bx1 || y < 0f || y > h - inset) return null;
                var col = Painter.Mix(light, dark, y / (h - inset));
                if (y < 3f || y > h - inset - 3f) col = Painter.Mix(col, fold, 0.5f);
                return col;
            });
            return new Sprite(t, Ppu);
        });
    }
}
