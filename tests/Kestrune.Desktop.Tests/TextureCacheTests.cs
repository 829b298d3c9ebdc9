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
        public bool released;
    }

    private sealed class FakeCard : ISurfaceMaker<FakeSurface>
    {
        public readonly List<FakeSurface> live = new();
        public int made, writes;

        public FakeSurface Create(int width, int height)
        {
            var s = new FakeSurface(width, height);
            live.Add(s);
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
    }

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
}
