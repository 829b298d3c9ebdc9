using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>
/// Pictures of the achievements panel (badges by icon name, the map's trophy button, the rows) and of the
/// first-time hints (the speech bubble, the ring and the arrow that point at what a hint speaks of).
/// </summary>
public static class AchievementArt
{
    public const float Ppu = 100f;
    private const int BadgePixels = 96;

    private static readonly Dictionary<string, uint> BadgeColors = new(StringComparer.Ordinal)
    {
        ["trophy"] = 0xE0A21E, ["star"] = 0xF2C14E, ["shield"] = 0x3D9BE9, ["burst"] = 0xE8603C, ["run"] = 0xD94A8C,
        ["cascade"] = 0x2FB7A8, ["combo"] = 0x8B5CF6, ["item"] = 0x35B04A, ["booster"] = 0x4E5A70, ["ruby"] = 0xC8243C,
        ["boss"] = 0x7A3FB0,
    };

    /// <summary>The round badge of an achievement's icon name (an unknown name gets the trophy).</summary>
    public static Sprite Badge(string? icon, bool lit = true)
    {
        string key = icon != null && BadgeColors.ContainsKey(icon) ? icon : "trophy";
        return Sprites.Get($"ach:badge:{key}:{lit}", () => PaintBadge(key, lit));
    }

    private static Sprite PaintBadge(string icon, bool lit)
    {
        const int S = BadgePixels;
        var t = new Texture("badge-" + icon, S, S);
        float c = S / 2f, r = S / 2f - 3f;
        var baseColor = Painter.Hex(BadgeColors[icon]);
        if (!lit) baseColor = Painter.Mix(baseColor, Painter.Hex(0x5A6270), 0.75f);
        var rim = lit ? Painter.Hex(0xFFE7A0) : Painter.Hex(0x9AA2AE);
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - r;
            if (d > 1f) return null;
            var col = d > -5f ? rim : Painter.Mix(Painter.Mix(baseColor, Vector4.One, 0.25f), baseColor * new Vector4(0.7f, 0.7f, 0.7f, 1f), y / S);
            col.W = Painter.Coverage(d);
            return col;
        });
        var white = lit ? Vector4.One : new Vector4(0.85f, 0.87f, 0.9f, 1f);
        DrawSymbol(t, icon, c, c, r * 0.55f, white);
        return new Sprite(t, Ppu);
    }

    private static void DrawSymbol(Texture t, string icon, float cx, float cy, float r, Vector4 col)
    {
        switch (icon)
        {
            case "star":
                Painter.FillPolygon(t, Painter.Star(cx, cy + r * 0.05f, r * 1.05f, r * 0.45f, 5), col);
                break;
            case "shield":
                Painter.FillPolygon(t, new[]
                {
                    new Vector2(cx, cy - r), new Vector2(cx + r * 0.85f, cy - r * 0.6f), new Vector2(cx + r * 0.7f, cy + r * 0.35f),
                    new Vector2(cx, cy + r), new Vector2(cx - r * 0.7f, cy + r * 0.35f), new Vector2(cx - r * 0.85f, cy - r * 0.6f),
                }, col);
                break;
            case "burst":
                Painter.FillPolygon(t, Painter.Star(cx, cy, r * 1.1f, r * 0.55f, 9), col);
                break;
            case "run":
                for (int i = -2; i <= 2; i++) Painter.FillCircle(t, cx + i * r * 0.45f, cy, r * 0.26f, col);
                break;
            case "cascade":
                for (int i = 0; i < 3; i++) Painter.FillCircle(t, cx - r * 0.6f + i * r * 0.6f, cy - r * 0.55f + i * r * 0.55f, r * 0.32f, col);
                break;
            case "combo":
                Painter.FillCircle(t, cx - r * 0.45f, cy + r * 0.25f, r * 0.38f, col);
                Painter.FillCircle(t, cx + r * 0.45f, cy + r * 0.25f, r * 0.38f, col);
                Painter.FillPolygon(t, Painter.Star(cx, cy - r * 0.5f, r * 0.5f, r * 0.22f, 5), col);
                break;
            case "item":
                Painter.FillPolygon(t, new[] { new Vector2(cx, cy - r), new Vector2(cx + r * 0.75f, cy), new Vector2(cx, cy + r), new Vector2(cx - r * 0.75f, cy) }, col);
                break;
            case "booster":
                Painter.FillCircle(t, cx - r * 0.1f, cy + r * 0.2f, r * 0.7f, col);
                Painter.FillPolygon(t, new[] { new Vector2(cx + r * 0.3f, cy - r * 0.45f), new Vector2(cx + r * 0.75f, cy - r * 0.95f), new Vector2(cx + r * 0.9f, cy - r * 0.8f), new Vector2(cx + r * 0.5f, cy - r * 0.3f) }, col);
                break;
            case "ruby":
                Painter.FillPolygon(t, Painter.RegularPolygon(cx, cy, r, 6, 0f), col);
                break;
            case "boss":
                Painter.FillPolygon(t, new[]
                {
                    new Vector2(cx - r, cy + r * 0.6f), new Vector2(cx - r, cy - r * 0.5f), new Vector2(cx - r * 0.5f, cy),
                    new Vector2(cx, cy - r * 0.8f), new Vector2(cx + r * 0.5f, cy), new Vector2(cx + r, cy - r * 0.5f), new Vector2(cx + r, cy + r * 0.6f),
                }, col);
                break;
            default:
                DrawTrophy(t, cx, cy, r, col);
                break;
        }
    }

    private static void DrawTrophy(Texture t, float cx, float cy, float r, Vector4 col)
    {
        // the cup, its handles, the stem and the foot
        Painter.FillPolygon(t, new[]
        {
            new Vector2(cx - r * 0.75f, cy - r * 0.85f), new Vector2(cx + r * 0.75f, cy - r * 0.85f),
            new Vector2(cx + r * 0.55f, cy - r * 0.05f), new Vector2(cx + r * 0.15f, cy + r * 0.25f),
            new Vector2(cx - r * 0.15f, cy + r * 0.25f), new Vector2(cx - r * 0.55f, cy - r * 0.05f),
        }, col);
        Painter.StrokeCircle(t, cx - r * 0.72f, cy - r * 0.45f, r * 0.28f, r * 0.14f, col);
        Painter.StrokeCircle(t, cx + r * 0.72f, cy - r * 0.45f, r * 0.28f, r * 0.14f, col);
        Painter.FillPolygon(t, new[] { new Vector2(cx - r * 0.12f, cy + r * 0.2f), new Vector2(cx + r * 0.12f, cy + r * 0.2f), new Vector2(cx + r * 0.12f, cy + r * 0.65f), new Vector2(cx - r * 0.12f, cy + r * 0.65f) }, col);
        Painter.FillPolygon(t, new[] { new Vector2(cx - r * 0.5f, cy + r * 0.65f), new Vector2(cx + r * 0.5f, cy + r * 0.65f), new Vector2(cx + r * 0.55f, cy + r * 0.9f), new Vector2(cx - r * 0.55f, cy + r * 0.9f) }, col);
    }

    /// <summary>The map's round gold button with a trophy.</summary>
    public static Sprite TrophyButton(float diameter)
    {
        int s = Math.Max(16, (int)MathF.Round(diameter * Ppu));
        return Sprites.Get($"ach:trophyButton:{s}", () =>
        {
            var t = new Texture("trophyButton", s, s);
            float c = s / 2f, r = s / 2f - 3f;
            // soft shadow, gold body with a shine, darker rim
            Painter.FillCircle(t, c + 1f, c + 3f, r, new Vector4(0f, 0f, 0f, 0.3f));
            Painter.Shade(t, (x, y) =>
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c + 1f) * (y - c + 1f)) - r;
                if (d > 1f) return null;
                var col = d > -3.5f ? Painter.Hex(0x8A5A0A) : Painter.Mix(Painter.Hex(0xFFE07A), Painter.Hex(0xE39A1C), (y - (c - r)) / (2f * r));
                float gy = (y - (c - r + 4f)) / (r * 0.8f);
                if (gy < 1f && d < -5f) col = Painter.Mix(col, Vector4.One, 0.3f * (1f - gy) * (1f - gy));
                col.W = Painter.Coverage(d);
                return col;
            });
            DrawTrophy(t, c + r * 0.03f, c + r * 0.08f, r * 0.56f, new Vector4(0.05f, 0.1f, 0.2f, 0.4f));
            DrawTrophy(t, c, c, r * 0.56f, Vector4.One);
            return new Sprite(t, Ppu);
        });
    }

    /// <summary>A row of the panel: a rounded, slightly lighter strip.</summary>
    public static Sprite Row(Vector2 size, bool highlight) => Sprites.Get($"ach:row:{size.X:0.00}x{size.Y:0.00}:{highlight}", () =>
    {
        int w = (int)MathF.Round(size.X * Ppu), h = (int)MathF.Round(size.Y * Ppu);
        var t = new Texture("achRow", w, h);
        var fill = highlight ? Painter.Hex(0x3A5E2A, 0.92f) : Painter.Hex(0x17304F, 0.85f);
        var edge = highlight ? Painter.Hex(0xA8E06A) : Painter.Hex(0x4A6C96);
        Painter.Shade(t, (x, y) =>
        {
            float d = Painter.RoundRectDistance(x, y, w / 2f, h / 2f, w / 2f - 1f, h / 2f - 1f, 14f);
            if (d > 1f) return null;
            var col = d > -2.5f ? edge : fill;
            col.W *= Painter.Coverage(d);
            return col;
        });
        return new Sprite(t, Ppu);
    });

    /// <summary>
    /// The speech bubble of a hint, a dark rounded panel with a gold edge, in three pieces that make a bubble of any
    /// width: the left end, a two-pixel column of the straight middle (drawn stretched: its columns are all alike)
    /// and the right end. They depend on the height only, so the few heights of the hints share them all and a hint
    /// that shows paints nothing. <see cref="BubbleEnd"/> is the width of one end in world units.
    /// </summary>
    public static (Sprite left, Sprite middle, Sprite right) BubbleParts(float height)
    {
        int h = Math.Max(4, (int)MathF.Round(height * Ppu));
        string key = "hint:bubble:" + h.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return (Sprites.Get(key + ":l", () => BubblePiece(h, 0)), Sprites.Get(key + ":m", () => BubblePiece(h, 1)), Sprites.Get(key + ":r", () => BubblePiece(h, 2)));
    }

    /// <summary>The width in world units of each end of a bubble <paramref name="height"/> high.</summary>
    public static float BubbleEnd(float height) => BubbleEndPixels(Math.Max(4, (int)MathF.Round(height * Ppu))) / Ppu;

    // the rounded corners and the sides lie within half the height of each end
    private static int BubbleEndPixels(int h) => (h + 1) / 2 + 1;

    private const int BubbleMiddlePixels = 2;

    /// <summary>One piece (0 left, 1 middle, 2 right) of a whole bubble just wide enough for its two ends and the middle.</summary>
    private static Sprite BubblePiece(int h, int piece)
    {
        int end = BubbleEndPixels(h);
        int w = 2 * end + BubbleMiddlePixels;
        int from = piece == 0 ? 0 : piece == 1 ? end : end + BubbleMiddlePixels;
        int width = piece == 1 ? BubbleMiddlePixels : end;
        var t = new Texture("hintBubble", width, h);
        Painter.Shade(t, (x, y) =>
        {
            x += from;
            float d = Painter.RoundRectDistance(x, y, w / 2f, h / 2f, w / 2f - 1f, h / 2f - 1f, 22f);
            if (d > 1f) return null;
            var col = d > -3f ? Painter.Hex(0xF2C14E) : Painter.Mix(Painter.Hex(0x1D3658, 0.84f), Painter.Hex(0x0F1F36, 0.84f), y / h);
            col.W *= Painter.Coverage(d);
            return col;
        });
        return new Sprite(t, Ppu);
    }

    /// <summary>A glowing ring that circles what a hint points at.</summary>
    public static Sprite Ring => Sprites.Get("hint:ring", () =>
    {
        const int S = 128;
        var t = new Texture("hintRing", S, S);
        float c = S / 2f;
        Painter.Shade(t, (x, y) =>
        {
            float d = MathF.Abs(MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - (c - 10f));
            if (d > 9f) return null;
            float core = Painter.Coverage(d - 3f);
            float glow = MathF.Max(0f, 1f - d / 9f) * 0.45f;
            var col = Painter.Mix(Painter.Hex(0xFFE07A), Vector4.One, core * 0.5f);
            col.W = MathF.Max(core, glow);
            return col;
        });
        return new Sprite(t, Ppu);
    });

    /// <summary>An arrow pointing up (turned by its object to point elsewhere).</summary>
    public static Sprite Arrow => Sprites.Get("hint:arrow", () =>
    {
        const int W = 64, H = 80;
        var t = new Texture("hintArrow", W, H);
        var pts = new[]
        {
            new Vector2(W / 2f, 3f), new Vector2(W - 4f, 38f), new Vector2(W * 0.66f, 38f), new Vector2(W * 0.66f, H - 3f),
            new Vector2(W * 0.34f, H - 3f), new Vector2(W * 0.34f, 38f), new Vector2(4f, 38f),
        };
        Painter.FillPolygon(t, pts, Painter.Hex(0x8A5A0A));
        var inner = new[]
        {
            new Vector2(W / 2f, 9f), new Vector2(W - 12f, 34f), new Vector2(W * 0.6f, 34f), new Vector2(W * 0.6f, H - 8f),
            new Vector2(W * 0.4f, H - 8f), new Vector2(W * 0.4f, 34f), new Vector2(12f, 34f),
        };
        Painter.FillPolygon(t, inner, Painter.Hex(0xFFE07A));
        return new Sprite(t, Ppu);
    });
}
