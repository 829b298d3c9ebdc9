using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>Pictures of the play screen's heads-up display: the top strip and the score bar.</summary>
public static class HudArt
{
    public const float Ppu = 100f;

    /// <summary>The translucent strip across the top of the board.</summary>
    public static Sprite TopStrip => Sprites.Get("hud:strip", () =>
    {
        const int W = 1280, H = 64;
        var t = new Texture("hudStrip", W, H);
        Painter.Shade(t, (x, y) =>
        {
            float fade = y < H - 10 ? 1f : (H - y) / 10f;
            return new Vector4(0.05f, 0.07f, 0.12f, 0.62f * fade);
        });
        return new Sprite(t, Ppu);
    });

    /// <summary>The empty score bar: a dark rounded trough with a gold rim.</summary>
    public static Sprite BarFrame => Sprites.Get("hud:barFrame", () =>
    {
        const int W = 520, H = 34;
        var t = new Texture("hudBarFrame", W, H);
        Painter.Shade(t, (x, y) =>
        {
            float d = Painter.RoundRectDistance(x, y, W / 2f, H / 2f, W / 2f - 1, H / 2f - 1, 16);
            if (d > 1) return null;
            var col = d > -3f ? Painter.Hex(0xE2B441) : Painter.Hex(0x141A26);
            col.W = Painter.Coverage(d);
            return col;
        });
        return new Sprite(t, Ppu);
    });

    /// <summary>The bar's fill: a bright green-to-gold gradient with a shine.</summary>
    public static Sprite BarFill => Sprites.Get("hud:barFill", () =>
    {
        const int W = 508, H = 22;
        var t = new Texture("hudBarFill", W, H);
        Painter.Shade(t, (x, y) =>
        {
            float d = Painter.RoundRectDistance(x, y, W / 2f, H / 2f, W / 2f - 1, H / 2f - 1, 10);
            if (d > 1) return null;
            var col = Painter.Mix(Painter.Hex(0x4CD46A), Painter.Hex(0xFFC93C), x / (float)W);
            if (y < H * 0.4f) col = Painter.Mix(col, Vector4.One, 0.35f * (1 - y / (H * 0.4f)));
            col.W = Painter.Coverage(d);
            return col;
        });
        return new Sprite(t, Ppu, 0f, 0.5f);
    });
}
