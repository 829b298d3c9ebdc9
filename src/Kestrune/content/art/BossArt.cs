using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>
/// Pictures of the configurable bosses and what surrounds them: bodies in three looks and a second form, the blocking
/// character and its halo, hearts, bullets, the ice tower, the rocket and its cage, the announcement banner.
/// </summary>
public static partial class BossArt
{
    /// <summary>The announcement ribbon: a dark red band with gold edges and horned ends.</summary>
    public static Sprite Banner => Sprites.Get("bossBanner", () =>
    {
        const int W = 760, H = 150;
        var t = new Texture("bossBanner", W, H);
        var band = Painter.Hex(0x8E1B22);
        var dark = Painter.Hex(0x4A0A10);
        var gold = Painter.Hex(0xF4C542);
        // swallow-tailed ends
        Painter.FillPolygon(t, new Vector2[] { new(0, 30), new(110, 30), new(110, 120), new(0, 120), new(40, 75) }, dark);
        Painter.FillPolygon(t, new Vector2[] { new(W, 30), new(W - 110, 30), new(W - 110, 120), new(W, 120), new(W - 40, 75) }, dark);
        Painter.Shade(t, (x, y) =>
        {
            float d = Painter.RoundRectDistance(x, y, W / 2f, H / 2f, W / 2f - 70, H / 2f - 12, 10);
            if (d > 1) return null;
            var c = d > -7 ? gold : Painter.Mix(band * 1.2f, band * 0.75f, y / H);
            float n = Painter.Fbm(x / 30f, y / 30f, 303, 3);
            if (d <= -7) c = Painter.Mix(c, dark, n * 0.35f);
            c.W = Painter.Coverage(d);
            return c;
        });
        // horns over each end of the band
        for (int side = 0; side < 2; side++)
        {
            float cx = side == 0 ? 100 : W - 100;
            float dir = side == 0 ? -1 : 1;
            Painter.FillPolygon(t, new Vector2[] { new(cx - 18, 22), new(cx + 18, 22), new(cx + dir * 34, 0) }, Painter.Hex(0xE9E1CF));
        }
        // rivets along the gold edge
        for (int i = 0; i < 12; i++)
        {
            float x = 92 + i * (W - 184) / 11f;
            Painter.FillCircle(t, x, 17, 3.2f, Painter.Hex(0xFFF3C0));
            Painter.FillCircle(t, x, H - 17, 3.2f, Painter.Hex(0xFFF3C0));
        }
        return new Sprite(t, 100f);
    });
}
