using Kestrune.Platform;

namespace Kestrune.Desktop;

/// <summary>
/// The rectangle of a picture a sprite draw sends to the card (picture pixels) and the pivot measured from that
/// rectangle's top left corner, as a sprite batch takes them: the sprite's own rectangle, cut by its fill (from the
/// left edge, or from the bottom), then cut down to the part of the picture that draws anything, so the transparent
/// margins around it are not blended for nothing. A flipped picture is mirrored inside the rectangle drawn, so its
/// pivot moves by the margin cut from the other side: every pixel lands where it lands when the whole is drawn.
/// </summary>
internal readonly record struct DrawnPart(int x, int y, int width, int height, float originX, float originY)
{
    /// <summary>The part drawn, or false when the draw shows nothing (an empty fill, a fully transparent picture).</summary>
    public static bool Of(Sprite sprite, FillMethod fillMethod, float fill, bool flipX, bool flipY, PixelBox visible, out DrawnPart part)
    {
        part = default;
        int x0 = sprite.x, y0 = sprite.y, x1 = sprite.x + sprite.width, y1 = sprite.y + sprite.height;
        float originX = sprite.pivotX * sprite.width, originY = (1f - sprite.pivotY) * sprite.height;
        if (fillMethod is FillMethod.Horizontal or FillMethod.Radial360 && fill < 1f)
        {
            int w = (int)MathF.Round(sprite.width * fill);
            if (w <= 0) return false;
            x1 = x0 + w;
        }
        else if (fillMethod == FillMethod.Vertical && fill < 1f)
        {
            int h = (int)MathF.Round(sprite.height * fill);
            if (h <= 0) return false;
            y0 = y1 - h;
            originY -= sprite.height - h;
        }
        int cx0 = Math.Max(x0, visible.x0), cy0 = Math.Max(y0, visible.y0);
        int cx1 = Math.Min(x1, visible.x1), cy1 = Math.Min(y1, visible.y1);
        if (cx1 <= cx0 || cy1 <= cy0) return false;
        originX -= flipX ? x1 - cx1 : cx0 - x0;
        originY -= flipY ? y1 - cy1 : cy0 - y0;
        part = new DrawnPart(cx0, cy0, cx1 - cx0, cy1 - cy0, originX, originY);
        return true;
    }
}
