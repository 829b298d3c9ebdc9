using Kestrune.Platform;

namespace Kestrune.Desktop;

/// <summary>
/// The part of a picture that draws anything: every pixel outside it is fully transparent (all four premultiplied
/// channels zero), grown by one pixel on each side so that filtering at its edge reads the same pixels as when the
/// whole picture is drawn. Pixel columns <c>x0</c> to <c>x1 - 1</c>, rows <c>y0</c> to <c>y1 - 1</c> of the picture.
/// </summary>
internal readonly record struct PixelBox(int x0, int y0, int x1, int y1)
{
    public bool IsEmpty => x1 <= x0 || y1 <= y0;

    public int Width => x1 - x0;
    public int Height => y1 - y0;

    /// <summary>
    /// The box of <paramref name="pixels"/> (<paramref name="width"/> wide) holding every pixel that is not zero, grown
    /// by one pixel and kept inside the picture; empty when every pixel is zero.
    /// </summary>
    public static PixelBox Of(uint[] pixels, int width, int height)
    {
        int x0 = width, x1 = -1, y0 = -1, y1 = -1;
        for (int y = 0; y < height; y++)
        {
            var row = pixels.AsSpan(y * width, width);
            int first = row.IndexOfAnyExcept(0u);
            if (first < 0) continue;
            if (y0 < 0) y0 = y;
            y1 = y;
            x0 = Math.Min(x0, first);
            x1 = Math.Max(x1, row.LastIndexOfAnyExcept(0u));
        }
        if (y0 < 0) return default;
        return new PixelBox(Math.Max(0, x0 - 1), Math.Max(0, y0 - 1), Math.Min(width, x1 + 2), Math.Min(height, y1 + 2));
    }
}

/// <summary>Makes, fills and frees the graphics card's textures for a <see cref="TextureCache{TSurface}"/>.</summary>
internal interface ISurfaceMaker<TSurface> where TSurface : class
{
    /// <summary>
    /// A texture; stored in the byte order of the window's pixels when <paramref name="windowOrder"/> (asked only for a
    /// picture of its own that is first drawn untinted at its own size, which a software driver then copies).
    /// </summary>
    TSurface Create(int width, int height, bool windowOrder);
    /// <summary>Write <paramref name="width"/> × <paramref name="height"/> pixels (rows from the top) at (x, y).</summary>
    void Write(TSurface surface, int x, int y, int width, int height, uint[] pixels);
    void Release(TSurface surface);
}

/// <summary>
/// The card's copies of the game's pictures. Small pictures (balls, shadows, symbols, effects, icons) are packed
/// into a few atlas pages, so that a frame of them is drawn from one texture in a handful of draw calls; each is
/// framed by a copy of its own edge pixels so filtering at its border never picks up a neighbour. Big pictures
/// (backdrops, grooves, panels) get a texture of their own. A picture painted again is uploaded again in place.
/// <para>
/// The cache holds the game's pictures only weakly: once a picture is gone (its level unloaded, its objects
/// destroyed, nothing refers to it), <see cref="Sweep"/> frees its texture or its place in the atlas, so that
/// memory stays flat however many levels are loaded one after the other.
/// </para>
/// <para>
/// A big picture that needs a texture of its own takes, before a new one is made, a spare of its size (a freed
/// texture, kept up to <see cref="SpareBytesMax"/>) or the texture of a picture of its size not drawn in this frame
/// (which is uploaded again if it is ever drawn again): a new level's board picture takes the one of the level
/// before, still waiting for the collector. Making a new 3.6 MB texture for every level's board picture and freeing
/// the old ones later grew the process by about a megabyte a minute of replays with a software GL driver, whose
/// textures live in the C heap, which keeps freed blocks of that size instead of giving them back.
/// </para>
/// </summary>
internal sealed class TextureCache<TSurface> : IDisposable where TSurface : class
{
    public const int PageSize = 2048;
    /// <summary>Pictures up to this size on both sides go into the atlas.</summary>
    public const int MaxPacked = 256;
    /// <summary>Edge pixels repeated around each packed picture.</summary>
    public const int Border = 2;
    /// <summary>Atlas pages kept at most; past that, pictures get textures of their own.</summary>
    public const int MaxPages = 3;
    /// <summary>Bytes of freed textures of their own kept for reuse at most.</summary>
    public const long SpareBytesMax = 16L << 20;

    private sealed class Entry
    {
        public readonly WeakReference<Texture> owner;
        public int version;
        public TSurface surface = null!;
        public Page? page;
        public int x, y, width, height;
        /// <summary>The part of the picture that draws anything.</summary>
        public PixelBox visible;
        /// <summary>The last frame the picture was asked for in.</summary>
        public int frame;
        /// <summary>A texture of its own stored in the window's byte order.</summary>
        public bool windowOrder;

        public Entry(Texture t) => owner = new WeakReference<Texture>(t);
    }

    private sealed class Page
    {
        public readonly TSurface surface;
        public int shelfY, shelfHeight, cursorX;
        public int live;
        /// <summary>Pixels handed out since the page was last emptied, and those of pictures still on it.</summary>
        public long usedArea, liveArea;

        public Page(TSurface surface) => this.surface = surface;

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            x = y = 0;
            if (w > PageSize || h > PageSize) return false;
            if (cursorX == 0)
            {
                // the first on its shelf: the shelf is as high as it
                if (shelfY + h > PageSize) return false;
                shelfHeight = Math.Max(shelfHeight, h);
            }
            else if (cursorX + w > PageSize || h > shelfHeight)
            {
                // a new shelf below the current one
                int nextY = shelfY + shelfHeight;
                if (nextY + h > PageSize) return false;
                shelfY = nextY;
                shelfHeight = h;
                cursorX = 0;
            }
            x = cursorX;
            y = shelfY;
            cursorX += w;
            usedArea += (long)w * h;
            liveArea += (long)w * h;
            return true;
        }

        public void Reset()
        {
            shelfY = shelfHeight = cursorX = 0;
            live = 0;
            usedArea = liveArea = 0;
        }
    }

    private readonly ISurfaceMaker<TSurface> maker;
    private readonly Dictionary<int, Entry> byId = new();
    private readonly List<Page> pages = new();
    private readonly List<int> dead = new();
    private int frame;
    /// <summary>A picture was asked for in this frame since the last <see cref="flushDrawn"/>.</summary>
    private bool drawnSinceFlush;
    /// <summary>Freed textures of their own, the longest kept first.</summary>
    private readonly List<(TSurface surface, int width, int height, bool windowOrder)> spares = new();
    private long spareBytes;
    private uint[] scratch = new uint[(MaxPacked + 2 * Border) * (MaxPacked + 2 * Border)];

    public TextureCache(ISurfaceMaker<TSurface> maker) => this.maker = maker;

    /// <summary>Pictures on the card now.</summary>
    public int Count => byId.Count;

    /// <summary>A new frame begins: what is asked for from now on is drawn in it.</summary>
    public void NextFrame()
    {
        frame++;
        drawnSinceFlush = false;
    }

    /// <summary>
    /// Called before the cache writes over card pixels that a picture asked for in this frame was read from: the
    /// renderer sends what it has batched so far to the card, so those pictures draw as they were. (A repack of the
    /// atlas pages, or a picture drawn, then painted again and drawn again in one frame.)
    /// </summary>
    public Action? flushDrawn;

    /// <summary>Times the atlas pages were emptied and packed again from scratch.</summary>
    public int Repacks { get; private set; }

    /// <summary>Textures made on the card so far (a reused spare is not made again).</summary>
    public int Made { get; private set; }

    /// <summary>Freed textures kept for the next picture of their size.</summary>
    public int SpareCount => spares.Count;

    /// <summary>Textures the cache holds on the card: atlas pages, pictures of their own and spares.</summary>
    public int SurfaceCount
    {
        get
        {
            int n = pages.Count + spares.Count;
            foreach (var e in byId.Values) if (e.page == null) n++;
            return n;
        }
    }

    /// <summary>Bytes of card memory the cache's textures take (4 per pixel).</summary>
    public long Bytes
    {
        get
        {
            long n = (long)pages.Count * PageSize * PageSize * 4 + spareBytes;
            foreach (var e in byId.Values) if (e.page == null) n += (long)e.width * e.height * 4;
            return n;
        }
    }

    /// <summary>The card's texture for a picture and where in it the picture's pixel (0, 0) is.</summary>
    public TSurface Resolve(Texture t, out int offsetX, out int offsetY) => Resolve(t, out offsetX, out offsetY, out _);

    /// <summary>
    /// The card's texture for a picture, where in it the picture's pixel (0, 0) is, and the part of the picture that
    /// draws anything (drawing only that part looks the same and blends fewer pixels).
    /// </summary>
    /// <param name="atOwnSize">
    /// The picture is drawn untinted at its own size on whole pixels: a picture of its own first asked for so gets a
    /// texture in the window's byte order (one drawn filtered keeps the usual order, whose filtered pixels differ a shade).
    /// </param>
    public TSurface Resolve(Texture t, out int offsetX, out int offsetY, out PixelBox visible, bool atOwnSize = false)
    {
        if (!byId.TryGetValue(t.id, out var e))
        {
            e = new Entry(t) { width = t.width, height = t.height, version = t.version, windowOrder = atOwnSize };
            Place(e, t);
            byId.Add(t.id, e);
        }
        else if (e.version != t.version)
        {
            if (e.frame == frame) Flush();
            e.version = t.version;
            Fill(e, t);
        }
        e.frame = frame;
        drawnSinceFlush = true;
        offsetX = e.x;
        offsetY = e.y;
        visible = e.visible;
        return e.surface;
    }

    private void Place(Entry e, Texture t)
    {
        if (t.width <= MaxPacked && t.height <= MaxPacked && PlaceInAtlas(e, t.width + 2 * Border, t.height + 2 * Border))
        {
            // pages keep the usual order: the filtered pictures on them would come out a shade different
            e.windowOrder = false;
            Fill(e, t);
            return;
        }
        e.page = null;
        e.surface = Spare(t.width, t.height, e.windowOrder) ?? TakeIdle(t.width, t.height, e.windowOrder) ?? Make(t.width, t.height, e.windowOrder);
        e.x = e.y = 0;
        Fill(e, t);
    }

    private TSurface? Spare(int width, int height, bool windowOrder)
    {
        for (int i = spares.Count - 1; i >= 0; i--)
        {
            var s = spares[i];
            if (s.width != width || s.height != height || s.windowOrder != windowOrder) continue;
            spares.RemoveAt(i);
            spareBytes -= (long)width * height * 4;
            return s.surface;
        }
        return null;
    }

    /// <summary>
    /// The texture of a picture of this size that has one of its own and was not drawn in this frame (the one drawn
    /// longest ago); that picture gives it up. Nothing drawn in this frame can be overwritten, so no batch still to be
    /// sent to the card changes.
    /// </summary>
    private TSurface? TakeIdle(int width, int height, bool windowOrder)
    {
        int bestId = 0;
        Entry? best = null;
        foreach (var (id, e) in byId)
        {
            if (e.page != null || e.width != width || e.height != height || e.windowOrder != windowOrder || e.frame == frame) continue;
            if (best == null || e.frame < best.frame) (bestId, best) = (id, e);
        }
        if (best == null) return null;
        byId.Remove(bestId);
        return best.surface;
    }

    private TSurface Make(int width, int height, bool windowOrder)
    {
        Made++;
        return maker.Create(width, height, windowOrder);
    }

    /// <summary>Keep a freed texture of its own for the next picture of its size, freeing the longest kept to make room.</summary>
    private void KeepSpare(TSurface surface, int width, int height, bool windowOrder)
    {
        long bytes = (long)width * height * 4;
        if (bytes > SpareBytesMax)
        {
            maker.Release(surface);
            return;
        }
        while (spareBytes + bytes > SpareBytesMax)
        {
            var oldest = spares[0];
            spares.RemoveAt(0);
            spareBytes -= (long)oldest.width * oldest.height * 4;
            maker.Release(oldest.surface);
        }
        spares.Add((surface, width, height, windowOrder));
        spareBytes += bytes;
    }

    private bool PlaceInAtlas(Entry e, int w, int h)
    {
        foreach (var p in pages)
            if (TryPut(p, e, w, h)) return true;
        // most of what the pages hold is pictures that are gone: let go of every packed picture and pack again
        // from scratch as they are drawn. Pictures drawn earlier in this frame may wait in the batch with their old
        // places, which the repack fills with other pictures: they go to the card first.
        if (MostlyGone())
        {
            Flush();
            Repack();
            foreach (var p in pages)
                if (TryPut(p, e, w, h)) return true;
        }
        if (pages.Count < MaxPages)
        {
            var page = new Page(Make(PageSize, PageSize, false));
            pages.Add(page);
            return TryPut(page, e, w, h);
        }
        // the pages are full of pictures in use: this one gets a texture of its own
        return false;
    }

    private bool MostlyGone()
    {
        long used = 0, live = 0;
        foreach (var p in pages)
        {
            used += p.usedArea;
            live += p.liveArea;
        }
        return used > 0 && live * 2 < used;
    }

    private static bool TryPut(Page p, Entry e, int w, int h)
    {
        if (!p.TryPlace(w, h, out int x, out int y)) return false;
        e.page = p;
        e.surface = p.surface;
        e.x = x + Border;
        e.y = y + Border;
        p.live++;
        return true;
    }

    private void Flush()
    {
        if (!drawnSinceFlush) return;
        drawnSinceFlush = false;
        flushDrawn?.Invoke();
    }

    private void Repack()
    {
        Repacks++;
        dead.Clear();
        foreach (var (id, e) in byId)
            if (e.page != null) dead.Add(id);
        foreach (int id in dead) byId.Remove(id);
        dead.Clear();
        foreach (var p in pages) p.Reset();
    }

    private void Fill(Entry e, Texture t)
    {
        e.visible = t.opaque ? new PixelBox(0, 0, t.width, t.height) : PixelBox.Of(t.pixels, t.width, t.height);
        if (e.page == null)
        {
            maker.Write(e.surface, 0, 0, t.width, t.height, t.pixels);
            return;
        }
        // the picture framed by copies of its edge pixels
        int w = t.width, h = t.height, fw = w + 2 * Border, fh = h + 2 * Border;
        var src = t.pixels;
        for (int y = 0; y < fh; y++)
        {
            int sy = Math.Clamp(y - Border, 0, h - 1) * w;
            int row = y * fw;
            for (int x = 0; x < Border; x++) scratch[row + x] = src[sy];
            Array.Copy(src, sy, scratch, row + Border, w);
            for (int x = Border + w; x < fw; x++) scratch[row + x] = src[sy + w - 1];
        }
        maker.Write(e.surface, e.x - Border, e.y - Border, fw, fh, scratch);
    }

    /// <summary>Free the textures and atlas places of pictures that are gone. Returns how many were freed.</summary>
    public int Sweep()
    {
        dead.Clear();
        foreach (var (id, e) in byId)
            if (!e.owner.TryGetTarget(out _)) dead.Add(id);
        foreach (int id in dead)
        {
            var e = byId[id];
            byId.Remove(id);
            if (e.page == null) KeepSpare(e.surface, e.width, e.height, e.windowOrder);
            else
            {
                e.page.liveArea -= (long)(e.width + 2 * Border) * (e.height + 2 * Border);
                if (--e.page.live == 0) e.page.Reset();
            }
        }
        int freed = dead.Count;
        dead.Clear();
        return freed;
    }

    public void Dispose()
    {
        foreach (var e in byId.Values)
            if (e.page == null) maker.Release(e.surface);
        foreach (var p in pages) maker.Release(p.surface);
        foreach (var s in spares) maker.Release(s.surface);
        byId.Clear();
        pages.Clear();
        spares.Clear();
        spareBytes = 0;
    }
}
