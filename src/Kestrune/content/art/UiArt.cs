using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>The colours a button is painted in.</summary>
public enum ButtonStyle
{
    /// <summary>Green: the answer that goes on (yes, OK, continue).</summary>
    Confirm,
    /// <summary>Red: the answer that backs out (no, give up).</summary>
    Cancel,
    /// <summary>Blue: any other choice.</summary>
    Neutral,
    /// <summary>Gold: spending rubies or buying.</summary>
    Gold,
}

/// <summary>
/// Pictures of the interface: dialog panels with a header band, glossy buttons, the close button and
/// the toast's banner. Painted at 150 pixels per world unit so they stay crisp on large windows.
/// </summary>
public static class UiArt
{
    /// <summary>Pixels per world unit of interface pictures.</summary>
    public const float Ppu = 150f;

    public static readonly Vector4 PanelFill = Painter.Hex(0x22406A);
    public static readonly Vector4 PanelBorder = Painter.Hex(0xF2C14E);
    public static readonly Vector4 TitleColor = Painter.Hex(0xFFF4D6);
    public static readonly Vector4 MessageColor = Painter.Hex(0xE6EEF8);
    public static readonly Vector4 TextOutline = new(0.05f, 0.08f, 0.15f, 0.75f);

    private static int Px(float units) => Math.Max(8, (int)MathF.Round(units * Ppu));

    /// <summary>
    /// A dialog panel of <paramref name="size"/> world units: soft drop shadow, gold rim, a gradient
    /// body and a lighter band behind the title that is <paramref name="headerHeight"/> units tall.
    /// </summary>
    public static Sprite DialogPanel(Vector2 size, float headerHeight = 0.9f)
    {
        int w = Px(size.X), h = Px(size.Y), header = Px(headerHeight);
        return Sprites.Get($"ui:panel:{w}x{h}:{header}", () =>
        {
            // room for the shadow around the body
            const int pad = 14;
            var t = new Texture($"dialogPanel{w}x{h}", w + pad * 2, h + pad * 2);
            float cx = t.width / 2f, cy = t.height / 2f - 2f;
            float hw = w / 2f, hh = h / 2f, r = 34f;
            var rim = PanelBorder;
            var rimDark = Painter.Hex(0xB07D1E);
            var top = Painter.Hex(0x2F5B93);
            var bottom = Painter.Hex(0x16294A);
            var band = Painter.Hex(0x3D74B8);
            Painter.Shade(t, (x, y) =>
            {
                // shadow, offset downward
                float ds = Painter.RoundRectDistance(x, y, cx, cy + 7f, hw, hh, r);
                Vector4? shadow = ds < pad ? new Vector4(0, 0, 0, 0.38f * MathF.Pow(1f - Math.Clamp((ds + 4f) / (pad + 4f), 0f, 1f), 2f)) : null;
                float d = Painter.RoundRectDistance(x, y, cx, cy, hw, hh, r);
                if (d > 1f) return shadow;
                float cov = Painter.Coverage(d);
                float v = (y - (cy - hh)) / h; // 0 at the top edge, 1 at the bottom
                Vector4 col;
                if (d > -7f)
                {
                    // gold rim, lit from above
                    col = Painter.Mix(rim, rimDark, v);
                    if (d > -2.5f) col = Painter.Mix(col, Painter.Hex(0x6B4A10), 0.55f);
                }
                else
                {
                    col = Painter.Mix(top, bottom, v);
                    float yIn = y - (cy - hh);
                    if (yIn < header)
                    {
                        // header band with a thin bright line under it
                        float k = yIn / header;
                        col = Painter.Mix(Painter.Mix(band, top, 0.15f), band * 0.85f, k);
                        col.W = 1f;
                        if (yIn > header - 3f) col = Painter.Mix(col, rim, 0.7f);
                    }
                    // a faint inner glow along the rim
                    float glow = Math.Clamp(1f - (-d - 7f) / 18f, 0f, 1f);
                    col = Painter.Mix(col, Painter.Hex(0x7FB2F0), 0.18f * glow);
                }
                col.W = 1f;
                if (shadow is Vector4 s && cov < 1f)
                {
                    // edge pixels: the body over its shadow
                    var o = Painter.Mix(s, col, cov);
                    o.W = s.W + (1f - s.W) * cov;
                    return o;
                }
                col.W = cov;
                return col;
            });
            return new Sprite(t, Ppu);
        });
    }

    /// <summary>The world-unit size of a <see cref="DialogPanel"/> picture including its shadow margin.</summary>
    public static Vector2 PanelDrawSize(Vector2 size)
    {
        var s = DialogPanel(size);
        return new Vector2(s.worldWidth, s.worldHeight);
    }

    private static (Vector4 top, Vector4 bottom, Vector4 edge) ButtonColors(ButtonStyle style) => style switch
    {
        ButtonStyle.Confirm => (Painter.Hex(0x6FDB6A), Painter.Hex(0x23954A), Painter.Hex(0x145C2C)),
        ButtonStyle.Cancel => (Painter.Hex(0xFF7A6E), Painter.Hex(0xC9303C), Painter.Hex(0x7A1620)),
        ButtonStyle.Gold => (Painter.Hex(0xFFE07A), Painter.Hex(0xE39A1C), Painter.Hex(0x8A5A0A)),
        _ => (Painter.Hex(0x6FB8FF), Painter.Hex(0x2A6FD0), Painter.Hex(0x143E7A)),
    };

    /// <summary>A glossy rounded button of <paramref name="size"/> world units in the colours of <paramref name="style"/>.</summary>
    public static Sprite Button(Vector2 size, ButtonStyle style)
    {
        int w = Px(size.X), h = Px(size.Y);
        return Sprites.Get($"ui:button:{w}x{h}:{style}", () =>
        {
            var t = new Texture($"button{style}{w}x{h}", w, h);
            var (top, bottom, edge) = ButtonColors(style);
            float cx = w / 2f, cy = h / 2f, hw = w / 2f - 1f, hh = h / 2f - 1f;
            float r = MathF.Min(hh, 30f);
            const float lip = 6f; // the darker lower edge that makes it look pressable
            Painter.Shade(t, (x, y) =>
            {
                float d = Painter.RoundRectDistance(x, y, cx, cy, hw, hh, r);
                if (d > 1f) return null;
                float cov = Painter.Coverage(d);
                // the face sits above the lip
                float df = Painter.RoundRectDistance(x, y, cx, cy - lip / 2f, hw - 2f, hh - lip / 2f - 2f, r - 2f);
                Vector4 col;
                if (df > 0f) col = edge;
                else
                {
                    float v = (y - (cy - hh)) / (2f * hh - lip);
                    col = Painter.Mix(top, bottom, v);
                    // gloss on the upper half
                    float gy = (y - (cy - hh + 3f)) / (hh * 0.9f);
                    if (gy < 1f && df < -3f) col = Painter.Mix(col, Vector4.One, 0.28f * (1f - gy) * (1f - gy));
                    if (df > -1.5f) col = Painter.Mix(col, edge, 0.5f);
                }
                col.W = cov;
                return col;
            });
            return new Sprite(t, Ppu);
        });
    }

    /// <summary>The round red close button with a white cross, <paramref name="diameter"/> world units across.</summary>
    public static Sprite CloseButton(float diameter)
    {
        int s = Px(diameter);
        return Sprites.Get($"ui:close:{s}", () =>
        {
            var t = new Texture($"closeButton{s}", s, s);
            float c = s / 2f, r = c - 1.5f;
            var (top, bottom, edge) = ButtonColors(ButtonStyle.Cancel);
            Painter.Shade(t, (x, y) =>
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - r;
                if (d > 1f) return null;
                var col = d > -4f ? Painter.Mix(PanelBorder, edge, 0.25f) : Painter.Mix(top, bottom, y / s);
                col.W = Painter.Coverage(d);
                return col;
            });
            float arm = r * 0.42f, half = r * 0.12f;
            foreach (float angle in new[] { MathF.PI / 4f, -MathF.PI / 4f })
            {
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var n = new Vector2(-dir.Y, dir.X);
                var cc = new Vector2(c, c);
                Vector2[] bar = { cc - dir * arm - n * half, cc + dir * arm - n * half, cc + dir * arm + n * half, cc - dir * arm + n * half };
                Painter.FillPolygon(t, bar, Vector4.One);
            }
            return new Sprite(t, Ppu);
        });
    }

    /// <summary>Height in world units of the toast's banner pictures.</summary>
    public const float ToastHeight = 0.6f;

    private static readonly Vector4 ToastFill = new(0.07f, 0.09f, 0.14f, 0.86f);
    private static readonly Vector4 ToastRim = new(1f, 0.93f, 0.75f, 0.85f);

    /// <summary>
    /// The middle of the toast's banner: a dark translucent strip with a light rim along the top and the
    /// bottom. It is stretched to the message's width; <see cref="ToastCap"/> rounds off its ends.
    /// </summary>
    public static Sprite ToastBody => Sprites.Get("ui:toastBody", () =>
    {
        int h = Px(ToastHeight);
        var t = new Texture("toastBody", 4, h);
        for (int y = 0; y < h; y++)
        {
            float d = MathF.Min(y + 0.5f, h - y - 0.5f); // distance from the nearer long edge
            var col = d < 3f ? ToastRim : ToastFill;
            for (int x = 0; x < 4; x++) Painter.Blend(t, x, y, col);
        }
        return new Sprite(t, Ppu);
    });

    /// <summary>A rounded end of the toast's banner (the left one, or the right one when <paramref name="right"/>).</summary>
    public static Sprite ToastCap(bool right) => Sprites.Get(right ? "ui:toastCapR" : "ui:toastCapL", () =>
    {
        int h = Px(ToastHeight), w = h / 2;
        var t = new Texture(right ? "toastCapRight" : "toastCapLeft", w, h);
        float r = h / 2f, cx = right ? 0f : w, cy = h / 2f;
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - (r - 0.5f);
            if (d > 1f) return null;
            var col = d > -3f ? ToastRim : ToastFill;
            col.W *= Painter.Coverage(d);
            return col;
        });
        return new Sprite(t, Ppu);
    });

    /// <summary>A gold star with a darker rim (the rating request's row of stars).</summary>
    public static Sprite Star => Sprites.Get("ui:star", () =>
    {
        const int S = 96;
        var t = new Texture("star", S, S);
        float c = S / 2f;
        Painter.FillPolygon(t, Painter.Star(c, c + 3f, 44f, 19f, 5), new Vector4(0f, 0f, 0f, 0.3f));
        Painter.FillPolygon(t, Painter.Star(c, c, 44f, 19f, 5), Painter.Hex(0xB07D1E));
        Painter.FillPolygon(t, Painter.Star(c, c, 38f, 16f, 5), Painter.Hex(0xFFD24A));
        Painter.FillPolygon(t, Painter.Star(c - 4f, c - 6f, 16f, 7f, 5), new Vector4(1f, 1f, 0.85f, 0.45f));
        return new Sprite(t, Ppu);
    });
}
