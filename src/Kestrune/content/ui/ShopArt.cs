using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Content.UI;

/// <summary>Pictures of the shop: the ruby, the booster icons, the video icon and the shop's cards.</summary>
public static class ShopArt
{
    private const float Ppu = UiArt.Ppu;

    public static readonly string[] BoosterNames = { "Bomb Rain", "Bomb", "Rainbow Ball", "Color Ball", "Rewind" };

    /// <summary>A cut ruby seen from the front: a crown of facets over a pointed pavilion.</summary>
    public static Sprite Ruby => Sprites.Get("shop:ruby", () =>
    {
        const int S = 120;
        var t = new Texture("ruby", S, S);
        float c = S / 2f;
        var outline = new[]
        {
            new Vector2(c - 44, c - 14), new Vector2(c - 24, c - 38), new Vector2(c + 24, c - 38),
            new Vector2(c + 44, c - 14), new Vector2(c, c + 46),
        };
        Painter.FillPolygon(t, Offset(outline, 0, 4), new Vector4(0, 0, 0, 0.3f));
        Painter.FillPolygon(t, outline, Painter.Hex(0x9E0F2A));
        // crown facets
        Painter.FillPolygon(t, new[] { new Vector2(c - 24, c - 38), new Vector2(c + 24, c - 38), new Vector2(c + 14, c - 14), new Vector2(c - 14, c - 14) }, Painter.Hex(0xFF5C7A));
        Painter.FillPolygon(t, new[] { new Vector2(c - 44, c - 14), new Vector2(c - 24, c - 38), new Vector2(c - 14, c - 14) }, Painter.Hex(0xE8334F));
        Painter.FillPolygon(t, new[] { new Vector2(c + 44, c - 14), new Vector2(c + 24, c - 38), new Vector2(c + 14, c - 14) }, Painter.Hex(0xC41E3A));
        // pavilion facets
        Painter.FillPolygon(t, new[] { new Vector2(c - 44, c - 14), new Vector2(c - 14, c - 14), new Vector2(c, c + 46) }, Painter.Hex(0xD0213F));
        Painter.FillPolygon(t, new[] { new Vector2(c - 14, c - 14), new Vector2(c + 14, c - 14), new Vector2(c, c + 46) }, Painter.Hex(0xF23E5C));
        Painter.FillPolygon(t, new[] { new Vector2(c + 14, c - 14), new Vector2(c + 44, c - 14), new Vector2(c, c + 46) }, Painter.Hex(0xA8122E));
        // a glint
        Painter.FillPolygon(t, Painter.Star(c - 12, c - 27, 9, 2.5f, 4), new Vector4(1, 1, 1, 0.9f));
        return new Sprite(t, Ppu);
    });

    /// <summary>Three bombs falling with streaks behind them.</summary>
    public static Sprite BombRain => Sprites.Get("shop:bombRain", () =>
    {
        const int S = 120;
        var t = new Texture("bombRain", S, S);
        var body = Painter.Hex(0x3A3F4A);
        foreach (var (x, y, r) in new[] { (34f, 44f, 17f), (80f, 30f, 14f), (66f, 82f, 19f) })
        {
            for (int i = 1; i <= 3; i++)
                Painter.FillCircle(t, x - i * 5f, y - i * 9f, r * (0.55f - i * 0.1f), Painter.Hex(0xFFB03A, 0.5f - i * 0.12f));
            Painter.FillCircle(t, x, y + 2, r, new Vector4(0, 0, 0, 0.3f));
            Painter.FillCircle(t, x, y, r, body);
            Painter.FillCircle(t, x - r * 0.35f, y - r * 0.35f, r * 0.3f, new Vector4(1, 1, 1, 0.35f));
            Painter.FillPolygon(t, Painter.Star(x + r * 0.6f, y - r * 0.9f, r * 0.5f, r * 0.2f, 6), Painter.Hex(0xFFD24A));
        }
        return new Sprite(t, Ppu);
    });

    /// <summary>An arrow turning back on itself.</summary>
    public static Sprite Rewind => Sprites.Get("shop:rewind", () =>
    {
        const int S = 120;
        var t = new Texture("rewind", S, S);
        float c = S / 2f;
        Painter.FillCircle(t, c, c + 2, 50, new Vector4(0, 0, 0, 0.25f));
        Painter.FillCircle(t, c, c, 50, Painter.Hex(0x2F7FE8));
        Painter.StrokeCircle(t, c, c, 30, 10, Vector4.One);
        // cut the ring's top left and put the arrow head there
        Painter.FillPolygon(t, new[] { new Vector2(c - 40, c - 40), new Vector2(c, c - 40), new Vector2(c, c), new Vector2(c - 40, c) }, Painter.Hex(0x2F7FE8));
        Painter.FillPolygon(t, new[] { new Vector2(c - 48, c - 4), new Vector2(c - 12, c - 4), new Vector2(c - 30, c + 20) }, Vector4.One);
        return new Sprite(t, Ppu);
    });

    /// <summary>A play button on a screen: the free video.</summary>
    public static Sprite Video => Sprites.Get("shop:video", () =>
    {
        const int S = 120;
        var t = new Texture("video", S, S);
        float c = S / 2f;
        Painter.Shade(t, (x, y) =>
        {
            float d = Painter.RoundRectDistance(x, y, c, c, 52, 40, 12);
            if (d > 1) return null;
            var col = d > -5 ? Painter.Hex(0xF2C14E) : Painter.Mix(Painter.Hex(0x3A6FB0), Painter.Hex(0x1B355E), y / S);
            col.W = Painter.Coverage(d);
            return col;
        });
        Painter.FillPolygon(t, new[] { new Vector2(c - 14, c - 22), new Vector2(c + 24, c), new Vector2(c - 14, c + 22) }, Vector4.One);
        return new Sprite(t, Ppu);
    });

    /// <summary>The picture of booster <paramref name="boosterID"/> (0 to 4).</summary>
    public static Sprite Booster(int boosterID) => boosterID switch
    {
        0 => BombRain,
        1 => Sprites.BombBall,
        2 => Sprites.MultiColorBall,
        3 => Sprites.ColorBall(3),
        _ => Rewind,
    };

    /// <summary>A card behind one offer: a darker rounded plate with a thin light rim.</summary>
    public static Sprite Card(Vector2 size) => Sprites.Panel((int)MathF.Round(size.X * 100f), (int)MathF.Round(size.Y * 100f), 0x1A3358, 0x5D86C2, 14f);

    /// <summary>The look of a selected tab: a gold plate.</summary>
    public static Sprite SelectedTab(Vector2 size) => Sprites.Panel((int)MathF.Round(size.X * 100f), (int)MathF.Round(size.Y * 100f), 0xE3A23A, 0xFFE08A, 14f);

    /// <summary>The look of a tab that is not selected.</summary>
    public static Sprite Tab(Vector2 size) => Sprites.Panel((int)MathF.Round(size.X * 100f), (int)MathF.Round(size.Y * 100f), 0x274A7A, 0x5D86C2, 14f);

    private static Vector2[] Offset(Vector2[] pts, float dx, float dy) => pts.Select(p => new Vector2(p.X + dx, p.Y + dy)).ToArray();
}
