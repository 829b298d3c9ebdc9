using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Content.UI;

/// <summary>Pictures of the shop: the ruby, the booster icons (the footer's own), the video icon and the shop's cards.</summary>
public static class ShopArt
{
    private const float Ppu = UiArt.Ppu;

    /// <summary>The boosters' names, as the footer's captions give them.</summary>
    public static IReadOnlyList<string> BoosterNames => Kestrune.Play.FooterBooster.NAMES;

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

    /// <summary>The picture of booster <paramref name="boosterID"/> (0 to 4): the very button of the footer, so a booster looks the same everywhere.</summary>
    public static Sprite Booster(int boosterID)
    {
        foreach (var (id, symbol) in Kestrune.Content.Scenes.PlayFooter.Boosters)
            if (id == boosterID) return ItemArt.BoosterButton(symbol);
        throw new ArgumentOutOfRangeException(nameof(boosterID), boosterID, "There are five boosters, 0 to 4.");
    }

    /// <summary>A card behind one offer: a darker rounded plate with a thin light rim.</summary>
    public static Sprite Card(Vector2 size) => Sprites.Panel((int)MathF.Round(size.X * 100f), (int)MathF.Round(size.Y * 100f), 0x1A3358, 0x5D86C2, 14f);

    /// <summary>The look of a selected tab: a gold plate.</summary>
    public static Sprite SelectedTab(Vector2 size) => Sprites.Panel((int)MathF.Round(size.X * 100f), (int)MathF.Round(size.Y * 100f), 0xE3A23A, 0xFFE08A, 14f);

    /// <summary>The look of a tab that is not selected.</summary>
    public static Sprite Tab(Vector2 size) => Sprites.Panel((int)MathF.Round(size.X * 100f), (int)MathF.Round(size.Y * 100f), 0x274A7A, 0x5D86C2, 14f);

    private static Vector2[] Offset(Vector2[] pts, float dx, float dy) => pts.Select(p => new Vector2(p.X + dx, p.Y + dy)).ToArray();
}
