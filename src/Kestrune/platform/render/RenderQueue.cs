using System.Numerics;

namespace Kestrune.Platform;

public enum DrawKind : byte
{
    Sprite,
    Text,
}

/// <summary>One thing to draw this frame, in world units.</summary>
public struct DrawCommand
{
    public DrawKind kind;
    public RenderLayer layer;
    public int sortingOrder;
    public long serial;
    public Sprite? sprite;
    public string? text;
    public Vector3 position;
    public float rotation;
    public Vector2 size;
    public Vector4 color;
    public Vector4 outline;
    public bool flipX, flipY, additive, bold;
    public float fill;
    public FillMethod fillMethod;
    public float fontSize;
    public TextAlign align;
}

/// <summary>What a backend needs to draw a frame.</summary>
public readonly struct RenderFrame
{
    public readonly Vector3 cameraPosition;
    public readonly float orthographicSize;
    public readonly int screenWidth, screenHeight;
    public readonly Vector4 background;
    public readonly DrawCommand[] commands;
    public readonly int count;

    public RenderFrame(Vector3 cameraPosition, float orthographicSize, int screenWidth, int screenHeight, Vector4 background, DrawCommand[] commands, int count)
    {
        this.cameraPosition = cameraPosition;
        this.orthographicSize = orthographicSize;
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        this.background = background;
        this.commands = commands;
        this.count = count;
    }

    public ReadOnlySpan<DrawCommand> Commands => new(commands, 0, count);

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => screenHeight / (2f * orthographicSize);
}

/// <summary>A drawing backend (the desktop's MonoGame renderer; tests use none or a recorder).</summary>
public interface IRenderer
{
    void Render(in RenderFrame frame);
}

/// <summary>
/// Every live renderer of the world, and the sorted draw list built from them each frame:
/// the board first (farther z first, then sorting order, then creation order), the interface last.
/// </summary>
public sealed class RenderQueue
{
    private readonly World world;
    private readonly List<Renderer> renderers = new(512);
    // room for a crowded board from the start (a ball draws its body, shadow and symbols): a list that grows in the
    // middle of play makes a frame copy and throw away a large array
    private const int Room = 2048;
    private DrawCommand[] commands = new DrawCommand[Room];
    private DrawCommand[] sorted = new DrawCommand[Room];
    private int[] order = new int[Room];
    private int[] scratch = new int[Room];
    private int count;
    private Renderer? emitting;

    internal RenderQueue(World world) => this.world = world;

    public int RendererCount => renderers.Count;

    /// <summary>Every live renderer, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    internal void Add(Renderer r)
    {
        r.renderIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.renderIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].renderIndex = i;
        renderers.RemoveAt(last);
        r.renderIndex = -1;
    }

    /// <summary>Collect and sort this frame's draw commands.</summary>
    public RenderFrame Build()
    {
        count = 0;
        foreach (var r in renderers)
        {
            if (!r.isActiveAndEnabled) continue;
            emitting = r;
            r.Emit(this);
        }
        emitting = null;
        // sort indices (cheap to move) with a struct comparer (no garbage), then lay the commands out in order
        if (order.Length < count) Array.Resize(ref order, commands.Length);
        if (scratch.Length < count) Array.Resize(ref scratch, commands.Length);
        if (sorted.Length < count) Array.Resize(ref sorted, commands.Length);
        for (int i = 0; i < count; i++) order[i] = i;
        MergeSort(order, scratch, count, new CommandOrder(commands));
        for (int i = 0; i < count; i++) sorted[i] = commands[order[i]];
        var cam = world.mainCamera;
        var camPos = cam != null && !cam.IsDestroyed ? cam.transform.position : Vector3.Zero;
        float ortho = cam != null && !cam.IsDestroyed ? cam.orthographicSize : 3.6f;
        var bg = cam != null && !cam.IsDestroyed ? cam.backgroundColor : new Vector4(0, 0, 0, 1);
        return new RenderFrame(camPos, ortho, world.screenWidth, world.screenHeight, bg, sorted, count);
    }

    private ref DrawCommand Next()
    {
        if (count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[count++];
        var r = emitting!;
        c.layer = r.layer;
        c.sortingOrder = r.sortingOrder;
        c.serial = r.serial;
        return ref c;
    }

    internal void AddSprite(Renderer r, Sprite sprite, Vector3 position, float rotation, Vector2 size, Vector4 color,
        bool flipX, bool flipY, bool additive, float fill, FillMethod fillMethod) =>
        AddSprite(r, r.sortingOrder, sprite, position, rotation, size, color, flipX, flipY, additive, fill, fillMethod);

    /// <summary>A picture of <paramref name="r"/> drawn at its own sorting order (a ball's shadow under the ball).</summary>
    internal void AddSprite(Renderer r, int sortingOrder, Sprite sprite, Vector3 position, float rotation, Vector2 size, Vector4 color,
        bool flipX, bool flipY, bool additive, float fill, FillMethod fillMethod)
    {
        _ = r;
        ref var c = ref Next();
        c.sortingOrder = sortingOrder;
        c.kind = DrawKind.Sprite;
        c.sprite = sprite;
        c.text = null;
        c.position = position;
        c.rotation = rotation;
        c.size = size;
        c.color = color;
        c.flipX = flipX;
        c.flipY = flipY;
        c.additive = additive;
        c.fill = fill;
        c.fillMethod = fillMethod;
    }

    internal void AddText(Renderer r, string text, Vector3 position, float fontSize, TextAlign align, bool bold, Vector4 color, Vector4 outline)
    {
        _ = r;
        ref var c = ref Next();
        c.kind = DrawKind.Text;
        c.sprite = null;
        c.text = text;
        c.position = position;
        c.rotation = 0;
        c.fontSize = fontSize;
        c.align = align;
        c.bold = bold;
        c.color = color;
        c.outline = outline;
        c.additive = false;
    }

    /// <summary>Stable bottom-up merge sort of the first <paramref name="n"/> entries, with no allocation.</summary>
    private static void MergeSort<TComparer>(int[] items, int[] buffer, int n, TComparer cmp) where TComparer : struct, IComparer<int>
    {
        // short runs by insertion first
        const int Run = 16;
        for (int lo = 0; lo < n; lo += Run)
        {
            int hi = Math.Min(lo + Run, n);
            for (int i = lo + 1; i < hi; i++)
            {
                int v = items[i], j = i - 1;
                while (j >= lo && cmp.Compare(items[j], v) > 0) { items[j + 1] = items[j]; j--; }
                items[j + 1] = v;
            }
        }
        var src = items;
        var dst = buffer;
        for (int width = Run; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) dst[k++] = cmp.Compare(src[b], src[a]) < 0 ? src[b++] : src[a++];
                while (a < mid) dst[k++] = src[a++];
                while (b < hi) dst[k++] = src[b++];
            }
            (src, dst) = (dst, src);
        }
        if (!ReferenceEquals(src, items)) Array.Copy(src, items, n);
    }

    private readonly struct CommandOrder : IComparer<int>
    {
        private readonly DrawCommand[] commands;

        public CommandOrder(DrawCommand[] commands) => this.commands = commands;

        public int Compare(int x, int y)
        {
            ref readonly var a = ref commands[x];
            ref readonly var b = ref commands[y];
            if (a.layer != b.layer) return ((int)a.layer).CompareTo((int)b.layer);
            // nearer the viewer (more negative z) draws later
            if (a.position.Z != b.position.Z) return b.position.Z.CompareTo(a.position.Z);
            if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
            return a.serial.CompareTo(b.serial);
        }
    }
}
