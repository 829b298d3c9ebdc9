namespace Kestrune.Platform;

/// <summary>
/// A picture made in code: premultiplied RGBA pixels packed as R | G &lt;&lt; 8 | B &lt;&lt; 16 | A &lt;&lt; 24,
/// rows from the top. The desktop renderer uploads it once (again when <see cref="version"/> changes).
/// A texture may get its pixels only when they are first asked for (loaded from the picture cache): a run
/// that draws nothing never reads them.
/// </summary>
public sealed class Texture
{
    private static int nextId;

    public readonly int id;
    public readonly string name;
    public readonly int width;
    public readonly int height;
    private uint[]? data;
    private Func<uint[]>? source;
    public int version;
    /// <summary>Every pixel is fully covered (alpha 255): the renderer may draw it without blending.</summary>
    public bool opaque;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a positive size.");
        id = Interlocked.Increment(ref nextId);
        this.name = name;
        this.width = width;
        this.height = height;
        data = new uint[width * height];
    }

    /// <summary>A texture whose pixels come from <paramref name="source"/> the first time they are asked for.</summary>
    public Texture(string name, int width, int height, Func<uint[]> source)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a positive size.");
        id = Interlocked.Increment(ref nextId);
        this.name = name;
        this.width = width;
        this.height = height;
        this.source = source ?? throw new ArgumentNullException(nameof(source));
    }

    /// <summary>The pixels (read from their source on the first use).</summary>
    public uint[] pixels => Volatile.Read(ref data) ?? Fetch();

    /// <summary>The pixels are in memory (painted, or fetched from their source).</summary>
    public bool hasPixels => Volatile.Read(ref data) != null;

    private uint[] Fetch()
    {
        lock (this)
        {
            if (data != null) return data;
            var p = source!();
            if (p.Length != width * height)
                throw new InvalidOperationException($"Texture '{name}' got {p.Length} pixels instead of {width * height}.");
            source = null;
            Volatile.Write(ref data, p);
            return p;
        }
    }

    /// <summary>Pack a straight-alpha colour (components 0..1) as a premultiplied pixel.</summary>
    public static uint Pack(float r, float g, float b, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        uint R = (uint)(Math.Clamp(r, 0f, 1f) * a * 255f + 0.5f);
        uint G = (uint)(Math.Clamp(g, 0f, 1f) * a * 255f + 0.5f);
        uint B = (uint)(Math.Clamp(b, 0f, 1f) * a * 255f + 0.5f);
        uint A = (uint)(a * 255f + 0.5f);
        return R | (G << 8) | (B << 16) | (A << 24);
    }

    public void SetPixel(int x, int y, uint packed) => pixels[y * width + x] = packed;

    public uint GetPixel(int x, int y) => pixels[y * width + x];

    /// <summary>Blend a straight-alpha colour over the pixel (source-over).</summary>
    public void Blend(int x, int y, float r, float g, float b, float a)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || a <= 0) return;
        ref uint p = ref pixels[y * width + x];
        float dr = (p & 0xFF) / 255f, dg = ((p >> 8) & 0xFF) / 255f, db = ((p >> 16) & 0xFF) / 255f, da = (p >> 24) / 255f;
        a = Math.Min(a, 1f);
        float inv = 1f - a;
        float orr = r * a + dr * inv, og = g * a + dg * inv, ob = b * a + db * inv, oa = a + da * inv;
        p = (uint)(Math.Clamp(orr, 0, 1) * 255f + 0.5f) | ((uint)(Math.Clamp(og, 0, 1) * 255f + 0.5f) << 8)
            | ((uint)(Math.Clamp(ob, 0, 1) * 255f + 0.5f) << 16) | ((uint)(Math.Clamp(oa, 0, 1) * 255f + 0.5f) << 24);
    }

    public override string ToString() => $"Texture '{name}' {width}x{height}";
}

/// <summary>A region of a texture with a pivot and a pixel density (pixels per world unit).</summary>
public sealed class Sprite
{
    public readonly Texture texture;
    public readonly int x, y, width, height;
    /// <summary>Pivot in 0..1 of the region, (0.5, 0.5) is the centre; y grows upward.</summary>
    public readonly float pivotX, pivotY;
    public readonly float pixelsPerUnit;

    public Sprite(Texture texture, float pixelsPerUnit = 100f, float pivotX = 0.5f, float pivotY = 0.5f)
        : this(texture, 0, 0, texture.width, texture.height, pixelsPerUnit, pivotX, pivotY) { }

    public Sprite(Texture texture, int x, int y, int width, int height, float pixelsPerUnit = 100f, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        this.texture = texture;
        this.x = x; this.y = y; this.width = width; this.height = height;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivotX = pivotX; this.pivotY = pivotY;
    }

    public string name => texture.name;

    /// <summary>Natural size in world units.</summary>
    public float worldWidth => width / pixelsPerUnit;
    public float worldHeight => height / pixelsPerUnit;
}
