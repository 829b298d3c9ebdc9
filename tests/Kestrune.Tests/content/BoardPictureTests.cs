/*
 * Covers the pictures behind the chain and the painting of dialog pictures ahead of use.
 * PathArt.OverBackdrop blends grooves and backdrop pixel by pixel, and PathDecor applies that to
 * scene objects and surrounds the board with mirrored copies. Both scene steps depend on the
 * backdrop standing at the board's centre, so their tests run once with it centred and once moved
 * by 1. The last test counts paintings and wake-ups to show that TemplatePainting.PaintAhead fills
 * the sprite cache and leaves the current world alone.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.Art;
using Kestrune.Content.UI;
using Kestrune.Content.Visuals;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Prefs;
using Xunit;

namespace Kestrune.Tests.Content;

/// <summary>
/// The board's background is one opaque picture (the grooves laid over the backdrop), and level play paints its
/// dialogs' pictures while it loads, in a world where nothing wakes.
/// </summary>
public class BoardPictureTests
{
    /// <summary>
    /// Fills the picture with one packed pixel, whose top byte is alpha. A pixel of 0 is therefore
    /// fully transparent, and 0xFFFFFFFF is opaque white.
    /// </summary>
    private static Sprite Plain(string name, int w, int h, uint pixel)
    {
        var t = new Texture(name, w, h);
        Array.Fill(t.pixels, pixel);
        return new Sprite(t, 100f);
    }

    [Fact]
    public void Grooves_over_a_backdrop_make_one_opaque_picture_with_the_grooves_on_top()
    {
        // The backdrop is half the grooves' size each way. The merged picture takes the grooves' 8
        // by 4, so one backdrop pixel spreads over a 2 by 2 block.
        var backdrop = Plain("ground", 4, 2, Texture.Pack(0.2f, 0.6f, 0.2f, 1f));
        var grooves = new Texture("grooves", 8, 4);
        grooves.SetPixel(1, 1, Texture.Pack(0.5f, 0.25f, 0f, 1f));   // the channel floor, fully covering
        grooves.SetPixel(2, 1, Texture.Pack(0f, 0f, 0f, 0.5f));      // the groove's soft shadow
        var both = PathArt.OverBackdrop(new Sprite(grooves, 100f), backdrop, "board")!;
        var t = both.texture;
        Assert.True(t.opaque);
        Assert.Equal((8, 4), (t.width, t.height));
        Assert.All(t.pixels, p => Assert.Equal(0xFFu, p >> 24));
        Assert.Equal(Texture.Pack(0.5f, 0.25f, 0f, 1f), t.GetPixel(1, 1));
        // half-dark shadow over the green ground, and the plain ground elsewhere
        var ground = backdrop.texture.GetPixel(0, 0);
        // Green is the second lowest byte. The ground's 0.6 is 153 of 255, and black at half alpha
        // leaves 76.5, so 75 to 77 is accepted to allow for either rounding.
        int green = (int)((ground >> 8) & 0xFF);
        Assert.InRange((int)((t.GetPixel(2, 1) >> 8) & 0xFF), green / 2 - 1, green / 2 + 1);
        Assert.Equal(ground, t.GetPixel(6, 3));
    }

    [Fact]
    public void Every_backdrop_covers_all_its_pixels_and_says_so()
    {
        foreach (var theme in Backdrops.Themes)
        {
            var t = Backdrops.Paint(theme).texture;
            Assert.True(t.opaque, theme);
            Assert.DoesNotContain(t.pixels, p => p >> 24 != 0xFF);
        }
    }

    [Fact]
    public void A_backdrop_that_lets_things_show_through_is_not_merged()
    {
        var see = Plain("mist", 4, 2, Texture.Pack(1f, 1f, 1f, 0.5f));
        // A half-transparent backdrop cannot give an opaque result, so the merge returns null,
        // which callers must expect.
        Assert.Null(PathArt.OverBackdrop(Plain("grooves", 8, 4, 0), see, "board"));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)] // a backdrop moved off the board's centre is a designed picture: nothing is added round it
    public void Around_the_board_the_landscape_goes_on_mirrored_and_darker(float backdropX, bool surrounded)
    {
        var world = new World(1);
        _ = new HeadlessRunner(world);
        var quad = world.CreateObject("Backdrop");
        quad.tag = SphereController.TAG_QUAD;
        var backdrop = quad.AddComponent<SpriteRenderer>();
        backdrop.sprite = Sprites.Backdrop(Backdrops.Themes[0]);
        var board = new Vector2(PathArt.BoardWidth, PathArt.BoardHeight);
        backdrop.size = board;
        quad.transform.position = new Vector3(backdropX, 0f, 5f);
        var decor = world.CreateObject("PathDecor");

        PathDecor.SurroundBoard(decor.transform);
        var copies = new List<SpriteRenderer>();
        world.FindObjectsOfType(copies);
        // The search also finds the original backdrop; once it is removed, only renderers added by
        // SurroundBoard are left.
        copies.Remove(backdrop);
        if (!surrounded)
        {
            Assert.Empty(copies);
            return;
        }
        Assert.Equal(8, copies.Count);
        foreach (var c in copies)
        {
            var at = c.transform.position;
            // Dividing by the board's size turns a position into grid steps. The copy up and to
            // the left has dx -1 and dy 1, and the exact comparison below then allows no gap or
            // overlap.
            int dx = (int)MathF.Round(at.X / board.X), dy = (int)MathF.Round(at.Y / board.Y);
            // a neighbour of the board, edge to edge with it, behind it, mirrored across the edge it meets
            Assert.Equal(new Vector2(dx * board.X, dy * board.Y), new Vector2(at.X, at.Y));
            Assert.True(at.Z > quad.transform.position.Z);
            Assert.Same(backdrop.sprite, c.sprite);
            Assert.Equal(board, c.size);
            // A copy is flipped along each axis in which it is shifted: side copies once, corner
            // copies on both. Pixels on either side of a shared edge then match, and no seam
            // shows.
            Assert.Equal((dx != 0, dy != 0), (c.flipX, c.flipY));
            // The tint has to darken through colour alone; with alpha below 1 whatever lies behind
            // the copy would show through.
            Assert.True(c.color.X < 1f && c.color.W == 1f);
        }
        // all eight neighbours, each once: the board and they tile a frame three boards wide and high
        Assert.Equal(9, copies.Select(c => (c.transform.position.X, c.transform.position.Y)).Append((0f, 0f)).Distinct().Count());
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)] // a backdrop moved off the board's centre keeps its own picture
    public void The_grooves_take_the_backdrop_in_and_its_own_picture_goes_quiet(float backdropX, bool merged)
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var quad = world.CreateObject("Backdrop");
        quad.tag = SphereController.TAG_QUAD;
        var backdrop = quad.AddComponent<SpriteRenderer>();
        backdrop.sprite = Sprites.Backdrop(Backdrops.Themes[0]);
        backdrop.size = new Vector2(PathArt.BoardWidth, PathArt.BoardHeight);
        quad.transform.position = new Vector3(backdropX, 0f, 5f);
        var groovesObject = world.CreateObject("Grooves");
        groovesObject.transform.position = new Vector3(0f, 0f, PathDecor.GrooveZ);
        var grooves = groovesObject.AddComponent<SpriteRenderer>();
        var path = new List<Vector3> { new(-5f, 0f, 0f), new(5f, 1f, 0f) };
        grooves.sprite = PathArt.BakeGrooves(new[] { (IReadOnlyList<Vector3>)path });
        grooves.size = backdrop.size;
        // Kept before the call, since a merge replaces the renderer's sprite and the comparison
        // below needs the earlier one.
        var own = grooves.sprite;

        PathDecor.LayOverBackdrop(grooves);
        runner.Frame();
        Assert.Equal(merged, grooves.sprite!.texture.opaque);
        Assert.Equal(!merged, backdrop.enabled);
        Assert.Equal(merged, !ReferenceEquals(own, grooves.sprite));
        var drawn = world.Rendering.Build().Commands.ToArray();
        // Checks the draw list as well as the enabled flag: after a merge the backdrop's own
        // sprite must not be drawn a second time under the grooves.
        Assert.Equal(!merged, drawn.Any(c => c.sprite == backdrop.sprite));
        world.Shutdown();
    }

    /// <summary>
    /// Counts wake-ups in a static field, because the test never holds the instance that PaintAhead
    /// builds. The count outlives a test and has to be set to 0 first.
    /// </summary>
    private sealed class Waker : Component
    {
        public static int woken;
        protected internal override void Awake() => woken++;
    }

    [Fact]
    public void Painting_ahead_builds_each_template_without_waking_anything()
    {
        Waker.woken = 0;
        int painted = 0;
        // Sprites.Get keeps pictures by key beyond a single build. A new key makes sure that the
        // painter below has not run before, so the expected count of 1 holds.
        var key = $"test:ahead:{Guid.NewGuid():N}";
        var template = new Prefab("Painted", w =>
        {
            var go = w.CreateObject("Painted");
            go.AddComponent<Waker>();
            go.AddComponent<UIImage>().sprite = Sprites.Get(key, () =>
            {
                painted++;
                return Plain(key, 8, 8, 0xFFFFFFFF);
            });
            return go;
        });
        var before = World.HasCurrent ? World.Current : null;
        // The null entry is skipped and not counted, so three entries give 2.
        Assert.Equal(2, TemplatePainting.PaintAhead(new Prefab?[] { template, null, DialogTemplates.YesNo }));
        Assert.Equal(1, painted);
        Assert.Equal(0, Waker.woken);
        Assert.Same(before, World.HasCurrent ? World.Current : null);
        // later builds find the picture painted
        TemplatePainting.PaintAhead(new Prefab?[] { template });
        // The template is built a second time, but its sprite comes from the cache, so the painter
        // does not run again.
        Assert.Equal(1, painted);
    }
}
