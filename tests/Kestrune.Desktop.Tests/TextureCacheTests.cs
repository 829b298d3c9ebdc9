using System.Runtime.CompilerServices;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>
/// The renderer's copies of the game's pictures, with a stand-in for the graphics card that records what is made,
/// written and freed: small pictures share atlas pages, big ones get their own, and pictures the game has let go of
/// are freed, so memory stays flat over many level loads.
/// </summary>
public class TextureCacheTests
{
    private sealed class FakeSurface(int width, int height)
    {
        public readonly int width = width, height = height;
        public readonly uint[] pixels = new uint[width * height];
        public bool released, windowOrder;
    }

    private sealed class FakeCard : ISurfaceMaker<FakeSurface>
    {
        public readonly List<FakeSurface> live = new();
        public readonly List<(int width, int height, bool windowOrder)> asked = new();
        public int made, writes;

        public FakeSurface Create(int width, int height, bool windowOrder)
        {
            var s = new FakeSurface(width, height) { windowOrder = windowOrder };
            live.Add(s);
            asked.Add((width, height, windowOrder));
            made++;
            return s;
        }

        public void Write(FakeSurface surface, int x, int y, int width, int height, uint[] pixels)
        {
            Assert.False(surface.released);
            writes++;
            Assert.InRange(x, 0, surface.width - width);
            Assert.InRange(y, 0, surface.height - height);
            for (int r = 0; r < height; r++)
                Array.Copy(pixels, r * width, surface.pixels, (y + r) * surface.width + x, width);
        }

        public void Release(FakeSurface surface)
        {
            Assert.False(surface.released, "a texture was freed twice");
            surface.released = true;
            live.Remove(surface);
        }

        public long Bytes => live.Sum(s => (long)s.width * s.height * 4);
    }

    private static Texture Picture(string name, int w, int h, uint seed)
    {
        var t = new Texture(name, w, h);
        for (int i = 0; i < t.pixels.Length; i++) t.pixels[i] = seed * 2654435761u + (uint)i;
        return t;
    }

    [Fact]
    public void Small_pictures_share_an_atlas_page_framed_by_their_edges_and_big_ones_get_their_own()
    {
        var card = new FakeCard();
        var cache = new TextureCache<FakeSurface>(card);
        var small = Enumerable.Range(0, 40).Select(i => Picture($"ball{i}", 64 + i, 48, (uint)i)).ToList();
        var surfaces = small.Select(t => cache.Resolve(t, out _, out _)).Distinct().ToList();
        Assert.Single(surfaces);
        var big = Picture("grooves", 1280, 720, 99);
        var own = cache.Resolve(big, out int bx, out int by);
        Assert.NotSame(surfaces[0], own);
        Assert.Equal((0, 0, 1280, 720), (bx, by, own.width, own.height));

        foreach (var t in small)
        {
            var s = cache.Resolve(t, out int ox, out int oy);
            // the picture itself, and its edge pixels repeated around it
            for (int y = -TextureCache<FakeSurface>.Border; y < t.height + TextureCache<FakeSurface>.Border; y++)
                for (int x = -TextureCache<FakeSurface>.Border; x < t.width + TextureCache<FakeSurface>.Border; x++)
                {
                    uint expected = t.GetPixel(Math.Clamp(x, 0, t.width - 1), Math.Clamp(y, 0, t.height - 1));
                    if (s.pixels[(oy + y) * s.width + ox + x] != expected) Assert.Fail($"{t.name} differs at ({x}, {y})");
                }
        }
        Assert.Equal(2, card.made);
        // drawn filtered (the default): nothing is stored in the window's order
        Assert.Equal([(TextureCache<FakeSurface>.PageSize, TextureCache<FakeSurface>.PageSize, false), (1280, 720, false)], card.asked);
    }

    [Fact]
    public void Only_a_picture_of_its_own_first_drawn_at_its_own_size_is_stored_in_the_window_order()
    {
        var card = new FakeCard();
        var cache = new TextureCache<FakeSurface>(card);
        var ball = cache.Resolve(Picture("ball", 64, 64, 1), out _, out _, out _, atOwnSize: true);
        var backdrop = cache.Resolve(Picture("backdrop", 1280, 720, 2), out _, out _, out _, atOwnSize: true);
        var scaled = cache.Resolve(Picture("panel", 600, 400, 3), out _, out _, out _, atOwnSize: false);
        Assert.False(ball.windowOrder);
        Assert.True(backdrop.windowOrder);
        Assert.False(scaled.windowOrder);
    }

    [Fact]
    public void A_freed_texture_goes_only_to_a_picture_stored_in_the_same_order()
    {
        var card = new FakeCard();
        var cache = new TextureCache<FakeSurface>(card);
        ResolveAndDrop(cache, "board1", atOwnSize: true);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        cache.NextFrame();
        Assert.Equal(1, cache.Sweep());
        Assert.Equal(1, cache.SpareCount);
        // the same size drawn filtered: a texture of the usual order is made, the spare stays
        var kept = Picture("board2", 1280, 720, 5);
        var filtered = cache.Resolve(kept, out _, out _, out _, atOwnSize: false);
        Assert.False(filtered.windowOrder);
        Assert.Equal(1, cache.SpareCount);
        // drawn at its own size: it takes the spare
        var own = cache.Resolve(Picture("board3", 1280, 720, 6), out _, out _, out _, atOwnSize: true);
        Assert.True(own.windowOrder);
        Assert.Equal(0, cache.SpareCount);
        Assert.Equal(2, card.made);
        GC.KeepAlive(kept);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ResolveAndDrop(TextureCache<FakeSurface> cache, string name, bool atOwnSize) =>
        cache.Resolve(Picture(name, 1280, 720, 4), out _, out _, out _, atOwnSize);

    [Fact]
    public void A_picture_painted_again_is_uploaded_again_in_the_same_place()
    {
        var card = new FakeCard();
        var cache = new TextureCache<FakeSurface>(card);
        var t = Picture("meter", 32, 8, 1);
        var s = cache.Resolve(t, out int x, out int y);
        t.pixels[0] = 0xFF00FF00;
        t.version++;
        Assert.Same(s, cache.Resolve(t, out int x2, out int y2));
        Assert.Equal((x, y), (x2, y2));
        Assert.Equal(0xFF00FF00u, s.pixels[y * s.width + x]);
        Assert.Equal(1, card.made);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadLevel(TextureCache<FakeSurface> cache, int n, List<Texture> kept)
    {
        // each level paints a full-board groove picture and a few small ones of its own; the shared ones stay
        var grooves = Picture($"grooves{n}", 1280, 720, (uint)n);
        cache.Resolve(grooves, out _, out _);
        for (int i = 0; i < 6; i++) cache.Resolve(Picture($"effect{n}.{i}", 120, 120, (uint)(n * 7 + i)), out _, out _);
        foreach (var t in kept) cache.Resolve(t, out _, out _);
    }

    [Fact]
    public void Memory_stays_flat_over_a_hundred_level_loads()
    {
        var card = new FakeCard();
        var cache = new TextureCache<FakeSurface>(card);
        var kept = Enumerable.Range(0, 20).Select(i => Picture($"shared{i}", 100, 100, (uint)(1000 + i))).ToList();
        long afterFirstFew = 0;
        int madeAfterFirstFew = 0;
        for (int n = 0; n < 100; n++)
        {
            LoadLevel(cache, n, kept);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            cache.Sweep();
            if (n == 4) (afterFirstFew, madeAfterFirstFew) = (card.Bytes, card.made);
            Assert.True(cache.Count <= kept.Count + 7, $"load {n}: {cache.Count} pictures held");
        }
        Assert.Equal(afterFirstFew, card.Bytes);
        Assert.Equal(card.Bytes, cache.Bytes);
        Assert.Equal(card.live.Count, cache.SurfaceCount);
        // every level's board picture is filled into the texture the last one left, none is made per load
        Assert.Equal(madeAfterFirstFew, card.made);
        Assert.Equal(card.made, cache.Made);
        // the shared pictures were never let go
        foreach (var t in kept) Assert.Contains(card.live, s => s == cache.Resolve(t, out _, out _));
        GC.KeepAlive(kept);
    }

    [Fact]
    public void When_every_page_is_full_of_pictures_in_use_the_next_ones_get_textures_of_their_own()
    {
        var card = new FakeCard();
        var cache = new TextureCache<FakeSurface>(card);
        var held = new List<Texture>();
        for (int i = 0; i < 600; i++)
        {
            var t = Picture($"p{i}", 250, 250, (uint)i);
            held.Add(t);
            var s = cache.Resolve(t, out int x, out int y);
            Assert.Equal(t.GetPixel(5, 7), s.pixels[(y + 7) * s.width + x + 5]);
        }
        Assert.Equal(TextureCache<FakeSurface>.MaxPages, card.live.Count(s => s.width == TextureCache<FakeSurface>.PageSize));
        Assert.Equal(card.live.Count, cache.SurfaceCount);
        foreach (var t in held)
        {
            var s = cache.Resolve(t, out int x, out int y);
            Assert.Equal(t.GetPixel(249, 3), s.pixels[(y + 3) * s.width + x + 249]);
        }
        GC.KeepAlive(held);
    }

    [Fact]
    public void A_level_whose_pictures_outlive_the_next_load_still_makes_no_texture_per_load()
    {
        // the last levels' pictures are let go of only when the collector runs, some time after the next level is
        // drawn: here it never runs, and the five levels before are all still alive when a new board needs a texture
        var card = new FakeCard();
        var cache = new TextureCache<FakeSurface>(card);
        var levels = new Queue<Texture>();
        for (int n = 0; n < 60; n++)
        {
            cache.NextFrame();
            var board = Picture($"board{n}", 1280, 720, (uint)n);
            var s = cache.Resolve(board, out _, out _);
            Assert.Equal(board.GetPixel(640, 360), s.pixels[360 * s.width + 640]);
            for (int frame = 0; frame < 3; frame++)
            {
                cache.NextFrame();
                Assert.Same(s, cache.Resolve(board, out _, out _));
                cache.Sweep();
            }
            levels.Enqueue(board);
            if (levels.Count > 5) levels.Dequeue();
        }
        Assert.Equal(1, card.made);
        Assert.Equal(1, cache.SurfaceCount);
        GC.KeepAlive(levels);
    }

    [Fact]
    public void Spares_are_reused_only_at_their_own_size_and_kept_within_their_budget()
    {
        var card = new FakeCard();
        var cache = new TextureCache<FakeSurface>(card);
        // twelve big pictures of different sizes, each let go of at once
        for (int i = 0; i < 12; i++) Draw(cache, 900 + 10 * i, 700);
        Assert.Equal(12, card.made);
        long spareBytes = card.Bytes;
        Assert.InRange(spareBytes, 1, TextureCache<FakeSurface>.SpareBytesMax);
        Assert.Equal(cache.SpareCount, card.live.Count);
        Assert.Equal(spareBytes, cache.Bytes);
        // the newest ones were kept: the last size finds its spare, a size never seen makes a new texture
        Draw(cache, 900 + 10 * 11, 700);
        Assert.Equal(12, card.made);
        Draw(cache, 901, 700);
        Assert.Equal(13, card.made);
        // a picture bigger than the whole budget is freed, not kept
        Draw(cache, 4096, 2048);
        Assert.DoesNotContain(card.live, s => s.width == 4096);
        cache.Dispose();
        Assert.Empty(card.live);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Draw(TextureCache<FakeSurface> cache, int w, int h)
    {
        DrawOnce(cache, w, h);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        cache.Sweep();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DrawOnce(TextureCache<FakeSurface> cache, int w, int h)
    {
        var t = Picture($"big{w}x{h}", w, h, (uint)w);
        var s = cache.Resolve(t, out _, out _);
        Assert.Equal((w, h), (s.width, s.height));
        Assert.Equal(t.GetPixel(w - 1, h - 1), s.pixels[(h - 1) * s.width + w - 1]);
    }

    [Fact]
    public void A_big_picture_takes_the_texture_of_one_of_its_size_not_drawn_in_this_frame_never_of_one_drawn_in_it()
    {
        var card = new FakeCard();
        var cache = new TextureCache<FakeSurface>(card);
        var first = Picture("board1", 1280, 720, 1);
        var second = Picture("board2", 1280, 720, 2);
        var panel = Picture("panel", 1280, 720, 3);
        cache.NextFrame();
        var a = cache.Resolve(first, out _, out _);
        // in one frame two pictures of a size need two textures
        var p = cache.Resolve(panel, out _, out _);
        Assert.NotSame(a, p);
        Assert.Equal(2, card.made);
        // the next level: its board takes the texture of the last one (still alive, not drawn in this frame)
        cache.NextFrame();
        Assert.Same(p, cache.Resolve(panel, out _, out _));
        var b = cache.Resolve(second, out _, out _);
        Assert.Same(a, b);
        Assert.Equal(second.GetPixel(1279, 719), b.pixels[719 * b.width + 1279]);
        Assert.Equal(2, card.made);
        // the panel stays; the old board drawn once more is uploaded again into the texture of the one picture of
        // its size not drawn in this frame (the new board)
        cache.NextFrame();
        Assert.Same(p, cache.Resolve(panel, out _, out _));
        var again = cache.Resolve(first, out _, out _);
        Assert.Same(b, again);
        Assert.Equal(first.GetPixel(7, 5), again.pixels[5 * again.width + 7]);
        Assert.Equal(2, card.made);
        // everything of that size was drawn in this frame already: a new one is made, none is overwritten
        var third = Picture("board3", 1280, 720, 4);
        var c = cache.Resolve(third, out _, out _);
        Assert.Equal(3, card.made);
        Assert.Equal(3, new[] { again, c, p }.Distinct().Count());
        Assert.Equal(panel.GetPixel(100, 100), p.pixels[100 * p.width + 100]);
        Assert.Equal(third.GetPixel(100, 100), c.pixels[100 * c.width + 100]);
        Assert.Equal(first.GetPixel(100, 100), again.pixels[100 * again.width + 100]);
        GC.KeepAlive(second);
    }

    [Theory]
    // width, height, pixels set (x, y, value), expected box (x0, y0, x1, y1), or none for an empty box
    [InlineData(10, 8, new int[0], null)]
    [InlineData(10, 8, new[] { 5, 3, 0x7F000000 }, new[] { 4, 2, 7, 5 })]
    [InlineData(10, 8, new[] { 0, 0, 0x01000000 }, new[] { 0, 0, 2, 2 })]
    [InlineData(10, 8, new[] { 9, 7, 0x10101010 }, new[] { 8, 6, 10, 8 })]
    // colour without coverage still adds light under additive blending: it counts
    [InlineData(10, 8, new[] { 2, 6, 0x00000040, 7, 1, 0x00400000 }, new[] { 1, 0, 9, 8 })]
    [InlineData(3, 2, new[] { 0, 0, 1, 1, 0, 1, 2, 0, 1, 0, 1, 1, 1, 1, 1, 2, 1, 1 }, new[] { 0, 0, 3, 2 })]
    public void The_visible_box_holds_every_pixel_that_is_not_zero_grown_by_one_pixel_inside_the_picture(int w, int h, int[] set, int[]? expected)
    {
        var pixels = new uint[w * h];
        for (int i = 0; i < set.Length; i += 3) pixels[set[i + 1] * w + set[i]] = (uint)set[i + 2];
        var box = PixelBox.Of(pixels, w, h);
        if (expected == null) Assert.True(box.IsEmpty);
        else Assert.Equal(new PixelBox(expected[0], expected[1], expected[2], expected[3]), box);
    }

    [Fact]
    public void Resolve_tells_the_visible_part_of_packed_and_own_pictures_and_of_one_painted_again()
    {
        var card = new FakeCard();
        var cache = new TextureCache<FakeSurface>(card);
        // a soft dot in the middle of a 96 x 96 picture, as a ball's symbol is
        var dot = new Texture("dot", 96, 96);
        for (int y = 30; y < 60; y++)
            for (int x = 34; x < 62; x++) dot.SetPixel(x, y, 0x80808080u);
        cache.Resolve(dot, out _, out _, out var box);
        Assert.Equal(new PixelBox(33, 29, 63, 61), box);
        var strip = new Texture("strip", 1280, 64);
        for (int x = 0; x < 1280; x++) strip.SetPixel(x, 63, 0xFF000000u);
        var own = cache.Resolve(strip, out _, out _, out var stripBox);
        Assert.Equal((1280, 64), (own.width, own.height));
        Assert.Equal(new PixelBox(0, 62, 1280, 64), stripBox);
        // a picture marked fully covered is drawn whole without looking at its pixels
        var board = new Texture("board", 300, 200) { opaque = true };
        Array.Fill(board.pixels, 0xFF203040u);
        cache.Resolve(board, out _, out _, out var boardBox);
        Assert.Equal(new PixelBox(0, 0, 300, 200), boardBox);
        // painted again: the box follows; painted empty: nothing to draw
        dot.SetPixel(0, 95, 0xFFFFFFFFu);
        dot.version++;
        cache.Resolve(dot, out _, out _, out box);
        Assert.Equal(new PixelBox(0, 29, 63, 96), box);
        Array.Clear(dot.pixels);
        dot.version++;
        cache.Resolve(dot, out _, out _, out box);
        Assert.True(box.IsEmpty);
    }

    /// <summary>
    /// A card that checks a renderer's promise: what was drawn from a texture since the batch last went to the card is
    /// still there when the batch goes, so no write may cover a place drawn from since the last flush.
    /// </summary>
    private sealed class BatchingCard : ISurfaceMaker<FakeSurface>
    {
        private readonly FakeCard card = new();
        public readonly List<(FakeSurface surface, int x, int y, int w, int h)> batched = new();
        public int flushes, made;

        public FakeSurface Create(int width, int height, bool windowOrder)
        {
            made++;
            return card.Create(width, height, windowOrder);
        }

        public void Write(FakeSurface surface, int x, int y, int width, int height, uint[] pixels)
        {
            foreach (var b in batched)
                if (b.surface == surface && x < b.x + b.w && b.x < x + width && y < b.y + b.h && b.y < y + height)
                    Assert.Fail($"a write at ({x}, {y}) {width}x{height} covers a place drawn from in the batch not yet sent");
            card.Write(surface, x, y, width, height, pixels);
        }

        public void Release(FakeSurface surface) => card.Release(surface);

        public void Flush()
        {
            flushes++;
            batched.Clear();
        }
    }

    private static FakeSurface Draw(TextureCache<FakeSurface> cache, BatchingCard card, Texture t)
    {
        var s = cache.Resolve(t, out int x, out int y);
        card.batched.Add((s, x - TextureCache<FakeSurface>.Border, y - TextureCache<FakeSurface>.Border,
            t.width + 2 * TextureCache<FakeSurface>.Border, t.height + 2 * TextureCache<FakeSurface>.Border));
        return s;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<Texture> FillPages(TextureCache<FakeSurface> cache, BatchingCard card, int count)
    {
        var all = new List<Texture>();
        for (int i = 0; i < count; i++)
        {
            var t = Picture($"old{i}", 250, 250, (uint)i);
            Draw(cache, card, t);
            all.Add(t);
        }
        card.Flush();
        cache.NextFrame();
        // a few on every page stay in use (the first ones of each), the rest are let go of (an old level's pictures)
        return all.Where((_, i) => i % 64 < 2).ToList();
    }

    [Fact]
    public void Repacking_the_atlas_in_the_middle_of_a_frame_first_sends_what_was_drawn_from_it_to_the_card()
    {
        var card = new BatchingCard();
        var cache = new TextureCache<FakeSurface>(card);
        cache.flushDrawn = card.Flush;
        // three pages full of 250 x 250 pictures (64 a page), of which six stay
        var kept = FillPages(cache, card, 3 * 64);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(3 * 64 - 6, cache.Sweep());
        int flushes = card.flushes, made = card.made;
        // a frame draws the six kept pictures from their places, then a new picture needs room: the pages are mostly
        // pictures that are gone, so they are packed again from scratch, after the six have gone to the card
        cache.NextFrame();
        foreach (var t in kept) Draw(cache, card, t);
        var fresh = Picture("fresh", 250, 250, 777);
        var s = Draw(cache, card, fresh);
        Assert.Equal(1, cache.Repacks);
        Assert.Equal(flushes + 1, card.flushes);
        Assert.Equal(made, card.made);
        Assert.Equal(fresh.GetPixel(100, 100), s.pixels[(Place(cache, fresh).y + 100) * s.width + Place(cache, fresh).x + 100]);
        // drawn again later in the same frame, the kept ones take new places, each right
        foreach (var t in kept)
        {
            var ks = Draw(cache, card, t);
            var (x, y) = Place(cache, t);
            Assert.Equal(t.GetPixel(249, 249), ks.pixels[(y + 249) * ks.width + x + 249]);
        }
        Assert.Equal(made, card.made);
        GC.KeepAlive(kept);
    }

    private static (int x, int y) Place(TextureCache<FakeSurface> cache, Texture t)
    {
        cache.Resolve(t, out int x, out int y);
        return (x, y);
    }

    [Fact]
    public void A_picture_drawn_then_painted_again_in_one_frame_first_sends_its_old_draws_to_the_card()
    {
        var card = new BatchingCard();
        var cache = new TextureCache<FakeSurface>(card);
        cache.flushDrawn = card.Flush;
        var meter = Picture("meter", 40, 10, 1);
        var other = Picture("other", 40, 10, 2);
        cache.NextFrame();
        Draw(cache, card, meter);
        Draw(cache, card, other);
        meter.pixels[0] = 0xFF0000FFu;
        meter.version++;
        var s = Draw(cache, card, meter);
        Assert.Equal(1, card.flushes);
        var (x, y) = Place(cache, meter);
        Assert.Equal(0xFF0000FFu, s.pixels[y * s.width + x]);
        // painted again before it is drawn in a frame: nothing of it waits in the batch, nothing is flushed
        card.Flush();
        cache.NextFrame();
        Draw(cache, card, other);
        int flushes = card.flushes;
        meter.version++;
        Draw(cache, card, meter);
        Assert.Equal(flushes, card.flushes);
    }
}
