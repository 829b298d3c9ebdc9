using System.Numerics;
using Xunit;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kestrune.Desktop.Tests;

/// <summary>
/// The renderer's shortcuts that must not change a pixel: no blending where a picture covers what is under it,
/// nothing drawn where nothing would show, unfiltered sampling only where filtering returns each texel as it is.
/// </summary>
public class SpriteDrawRulesTests
{
    [Theory]
    // additive, fully covered picture, colour (r, g, b, a), expected
    [InlineData(false, true, 1f, 1f, 1f, 1f, "Opaque")]
    // tinted but not faded: still covers everything under it (the darker landscape around the board)
    [InlineData(false, true, 0.5f, 0.5f, 0.56f, 1f, "Opaque")]
    [InlineData(false, true, 1f, 1f, 1f, 0.99f, "Alpha")]
    [InlineData(false, false, 1f, 1f, 1f, 1f, "Alpha")]
    [InlineData(true, true, 1f, 1f, 1f, 1f, "Additive")]
    [InlineData(true, false, 1f, 0.8f, 0.2f, 0.5f, "Additive")]
    public void A_picture_is_blended_only_where_what_is_under_it_can_show(bool additive, bool opaque, float r, float g, float b, float a, string expected)
    {
        Assert.Equal(expected, MonoRenderer.BlendFor(additive, opaque, new Vector4(r, g, b, a))?.ToString());
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, -0.2f)]
    public void A_faded_out_picture_is_not_drawn(bool additive, bool opaque, float alpha)
    {
        Assert.Null(MonoRenderer.BlendFor(additive, opaque, new Vector4(1f, 1f, 1f, alpha)));
    }

    [Theory]
    // rotation, position x, y, origin x, y, scale x, y, expected
    [InlineData(0f, 640f, 360f, 640f, 360f, 1f, 1f, true)]
    [InlineData(0f, 640.5f, 32f, 0.5f, 32f, 1f, 1f, true)]
    [InlineData(0f, 640f, 360.0004f, 640f, 360f, 1f, 1f, true)]
    // half a pixel off: the filter mixes two texels
    [InlineData(0f, 640.5f, 360f, 640f, 360f, 1f, 1f, false)]
    [InlineData(0f, 640f, 360f, 640f, 360f, 1.02f, 1f, false)]
    [InlineData(0f, 640f, 360f, 640f, 360f, 1f, 0.5f, false)]
    [InlineData(90f, 640f, 360f, 640f, 360f, 1f, 1f, false)]
    public void Unfiltered_sampling_only_for_upright_pictures_at_their_own_size_on_whole_pixels(float rotation, float x, float y, float ox, float oy, float sx, float sy, bool expected)
    {
        Assert.Equal(expected, MonoRenderer.PixelExact(rotation, x, y, ox, oy, new XnaVector2(sx, sy)));
    }

    [Theory]
    // drawn at its own size on whole pixels, colour (r, g, b, a), expected
    [InlineData(true, 1f, 1f, 1f, 1f, true)]
    // white beyond 1 is white (the batch clamps the colour)
    [InlineData(true, 1.2f, 1f, 1f, 1f, true)]
    [InlineData(true, 0.5f, 0.5f, 0.56f, 1f, false)]
    [InlineData(true, 1f, 1f, 1f, 0.5f, false)]
    // filtered: the sampling-only shader gains nothing there, the picture stays in its neighbours' batch
    [InlineData(false, 1f, 1f, 1f, 1f, false)]
    public void Only_untinted_pictures_at_their_own_size_are_drawn_by_sampling_alone(bool exact, float r, float g, float b, float a, bool expected)
    {
        Assert.Equal(expected, MonoRenderer.SamplesAlone(exact, new Vector4(r, g, b, a)));
    }

    [Theory]
    // outlined, outline offset (pixels), expected
    [InlineData(false, 2.375f, true)]
    [InlineData(true, 1f, true)]
    [InlineData(true, 2f, true)]
    // outline copies a fraction of a pixel off: filtered
    [InlineData(true, 1.5f, false)]
    [InlineData(true, 2.375f, false)]
    public void Text_is_sampled_unfiltered_only_where_every_copy_of_it_lands_on_whole_pixels(bool outlined, float offset, bool expected)
    {
        Assert.Equal(expected, MonoRenderer.TextOnWholePixels(outlined, offset));
    }
}
