using Kestrune.Platform;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>
/// A sprite draw sends only the part of its picture that draws anything: every pixel of that part must land where it
/// lands when the whole picture is drawn, flipped or filled, and every pixel left out must be fully transparent.
/// </summary>
public class DrawnPartTests
{
    /// <summary>
    /// Where a sprite batch puts the centre of picture pixel (px, py) relative to the draw's position, before scale and
    /// rotation: the rectangle spans -origin to size - origin, and a flip mirrors the picture inside it.
    /// </summary>
    private static (float x, float y) Lands(in DrawnPart p, bool flipX, bool flipY, int px, int py)
    {
        float u = flipX ? p.x + p.width - (px + 0.5f) : px + 0.5f - p.x;
        float v = flipY ? p.y + p.height - (py + 0.5f) : py + 0.5f - p.y;
        return (u - p.originX, v - p.originY);
    }

    private static bool Inside(in DrawnPart p, int px, int py) => px >= p.x && px < p.x + p.width && py >= p.y && py < p.y + p.height;

    [Theory]
    [InlineData(false, false, FillMethod.None, 1f)]
    [InlineData(true, false, FillMethod.None, 1f)]
    [InlineData(false, true, FillMethod.None, 1f)]
    [InlineData(true, true, FillMethod.None, 1f)]
    [InlineData(false, false, FillMethod.Horizontal, 0.6f)]
    [InlineData(true, false, FillMethod.Horizontal, 0.6f)]
    [InlineData(false, false, FillMethod.Vertical, 0.45f)]
    [InlineData(false, true, FillMethod.Vertical, 0.45f)]
    [InlineData(true, true, FillMethod.Radial360, 0.3f)]
    public void Every_pixel_drawn_lands_where_it_lands_when_the_whole_picture_is_drawn(bool flipX, bool flipY, FillMethod method, float fill)
    {
        // a sprite of part of a sheet, with an off-centre pivot, over pixels that draw something only in part of it
        var sheet = new Texture("sheet", 64, 48);
        var sprite = new Sprite(sheet, 8, 4, 40, 36, 100f, 0.3f, 0.7f);
        for (int y = 18; y < 34; y++)
            for (int x = 10; x < 30; x++) sheet.SetPixel(x, y, 0x80402010u);
        var visible = PixelBox.Of(sheet.pixels, sheet.width, sheet.height);
        Assert.True(DrawnPart.Of(sprite, method, fill, flipX, flipY, new PixelBox(0, 0, 64, 48), out var whole));
        Assert.True(DrawnPart.Of(sprite, method, fill, flipX, flipY, visible, out var cut));
        Assert.True(cut.width * cut.height < whole.width * whole.height);
        for (int py = 0; py < sheet.height; py++)
            for (int px = 0; px < sheet.width; px++)
            {
                if (Inside(cut, px, py))
                {
                    Assert.True(Inside(whole, px, py), $"pixel ({px}, {py}) is drawn but not part of the sprite's drawing");
                    Assert.Equal(Lands(whole, flipX, flipY, px, py), Lands(cut, flipX, flipY, px, py));
                }
                else if (Inside(whole, px, py)) Assert.Equal(0u, sheet.GetPixel(px, py));
            }
    }

    [Fact]
    public void A_fill_or_a_picture_that_shows_nothing_draws_nothing()
    {
        var t = new Texture("t", 32, 32);
        t.SetPixel(30, 2, 0xFFFFFFFFu);
        var sprite = new Sprite(t);
        var visible = PixelBox.Of(t.pixels, 32, 32);
        Assert.False(DrawnPart.Of(sprite, FillMethod.Horizontal, 0.01f, false, false, visible, out _));
        // filled from the left up to half: the one pixel that draws is in the other half
        Assert.False(DrawnPart.Of(sprite, FillMethod.Horizontal, 0.5f, false, false, visible, out _));
        Assert.False(DrawnPart.Of(sprite, FillMethod.None, 1f, false, false, PixelBox.Of(new uint[16], 4, 4), out _));
        Assert.True(DrawnPart.Of(sprite, FillMethod.Vertical, 1f, false, false, visible, out var part));
        Assert.Equal(new DrawnPart(29, 1, 3, 3, 16f - 29, 16f - 1), part);
    }
}
