using FontStashSharp;
using FontStashSharp.Interfaces;
using Kestrune.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kestrune.Desktop;

/// <summary>
/// Draws the world's sorted draw list with a SpriteBatch: pictures made in code are uploaded once (small ones
/// packed into atlas pages, so that runs of them batch into few draw calls) and freed when the game lets go of
/// them; text goes through FontStashSharp from the TTF fonts shipped in content/fonts.
/// </summary>
internal sealed class MonoRenderer : IRenderer, IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    /// <summary>Frames between two looks for pictures the game has let go of.</summary>
    private const int SweepEvery = 120;

    private readonly TextureCache<Texture2D> textures;
    private readonly GlyphMaker glyphMaker;
    private int framesToSweep = SweepEvery;
    private readonly FontSystem regular;
    private readonly FontSystem bold;
    private readonly Dictionary<string, string[]> lineCache = new(StringComparer.Ordinal);
    private static readonly string[] oneLine = new string[1];
    private Blend blendOpen;
    private bool exactOpen;
    private bool untintedOpen;
    private bool open;
    /// <summary>Draws untinted pictures at their own size by sampling alone (null where it could not be made).</summary>
    private readonly Effect? untinted;
    private int projectedWidth, projectedHeight;

    public MonoRenderer(GraphicsDevice device, string fontDir)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        // pictures stored in the window's byte order and drawn by a shader that only samples them: a software driver
        // copies the ones drawn at their own size instead of shading each pixel (both or neither: one alone gains nothing)
        var gl = GlTextures.TryCreate();
        untinted = gl != null ? UntintedSpriteEffect.TryCreate(device) : null;
        windowOrder = untinted != null ? gl : null;
        textures = new TextureCache<Texture2D>(new Surfaces(device, windowOrder));
        glyphMaker = new GlyphMaker(device);
        // before the cache writes over atlas places already drawn from in this frame, those draws go to the card
        textures.flushDrawn = EndBatch;
        regular = LoadFont(Path.Combine(fontDir, "DejaVuSans.ttf"));
        bold = LoadFont(Path.Combine(fontDir, "DejaVuSans-Bold.ttf"));
    }

    private static FontSystem LoadFont(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"The font {path} is missing; the game ships it in content/fonts.", path);
        var fs = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 1, KernelHeight = 1 });
        fs.AddFont(File.ReadAllBytes(path));
        return fs;
    }

    /// <summary>The card's pictures (for --stats and tests).</summary>
    public TextureCache<Texture2D> Textures => textures;

    /// <summary>The glyph atlases the two fonts have filled so far (one each until a page runs full).</summary>
    public int FontAtlasCount => regular.Atlases.Count + bold.Atlases.Count;

    private readonly GlTextures? windowOrder;

    /// <summary>
    /// Stores a texture the game draws into (the screenshot frame) in the window's byte order, so that its frames are
    /// drawn the way the window's are.
    /// </summary>
    public void StoreInWindowOrder(Texture2D target) => windowOrder?.StoreInWindowOrder(target);

    private sealed class Surfaces(GraphicsDevice device, GlTextures? windowOrder) : ISurfaceMaker<Texture2D>
    {
        public Texture2D Create(int width, int height, bool inWindowOrder)
        {
            var t = new Texture2D(device, width, height, false, SurfaceFormat.Color);
            if (inWindowOrder) windowOrder?.StoreInWindowOrder(t);
            return t;
        }

        // always as a rectangle: writing the whole texture would give it new storage, red-first again
        public void Write(Texture2D surface, int x, int y, int width, int height, uint[] pixels) =>
            surface.SetData(0, new Rectangle(x, y, width, height), pixels, 0, width * height);

        public void Release(Texture2D surface) => surface.Dispose();
    }

    internal enum Blend : byte { Alpha, Additive, Opaque }

    private void Begin(Blend blend, bool exact = false, bool plain = false)
    {
        if (open && blend == blendOpen && exact == exactOpen && plain == untintedOpen) return;
        if (open) batch.End();
        var state = blend switch
        {
            Blend.Additive => BlendState.Additive,
            Blend.Opaque => BlendState.Opaque,
            _ => BlendState.AlphaBlend,
        };
        if (plain) ProjectUntinted();
        batch.Begin(SpriteSortMode.Deferred, state, exact ? SamplerState.PointClamp : SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone,
            plain ? untinted : null);
        open = true;
        blendOpen = blend;
        exactOpen = exact;
        untintedOpen = plain;
    }

    /// <summary>The untinted effect's vertex shader gets the projection the sprite batch gives its own effect.</summary>
    private void ProjectUntinted()
    {
        var vp = device.Viewport;
        if (vp.Width == projectedWidth && vp.Height == projectedHeight) return;
        untinted!.Parameters["MatrixTransform"].SetValue(UntintedSpriteEffect.Projection(vp.Width, vp.Height, device.UseHalfPixelOffset));
        projectedWidth = vp.Width;
        projectedHeight = vp.Height;
    }

    private void EndBatch()
    {
        if (!open) return;
        batch.End();
        open = false;
    }

    private static Color Premul(System.Numerics.Vector4 c)
    {
        float a = Math.Clamp(c.W, 0f, 1f);
        return new Color(Math.Clamp(c.X, 0f, 1f) * a, Math.Clamp(c.Y, 0f, 1f) * a, Math.Clamp(c.Z, 0f, 1f) * a, a);
    }

    public void Render(in RenderFrame frame)
    {
        var commands = frame.Commands;
        float ppu = frame.PixelsPerUnit;
        Prepare(in frame);
        var bg = frame.background;
        device.Clear(new Color(bg.X, bg.Y, bg.Z, 1f));
        float halfW = frame.screenWidth * 0.5f, halfH = frame.screenHeight * 0.5f;
        var cam = frame.cameraPosition;
        open = false;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            float sx = (c.position.X - cam.X) * ppu + halfW;
            float sy = halfH - (c.position.Y - cam.Y) * ppu;
            if (c.kind == DrawKind.Sprite) DrawSprite(in c, in placed[i], sx, sy, ppu);
            else DrawText(in c, sx, sy, ppu);
        }
        if (open) batch.End();
        open = false;
        if (--framesToSweep <= 0)
        {
            framesToSweep = SweepEvery;
            textures.Sweep();
        }
    }

    /// <summary>Where a picture of this frame's draw list is on the card.</summary>
    private struct Placed
    {
        public Texture2D surface;
        public int x, y;
        public PixelBox visible;
    }

    private Placed[] placed = new Placed[512];

    /// <summary>
    /// Before anything of the frame is drawn: upload every picture of the draw list that is new or painted again, and
    /// make every glyph its texts need. A texture written while the frame already holds draws that read it makes a
    /// software driver finish those draws first, one write at a time (a new glyph of a growing score, a dialog's
    /// picture, a spark in the atlas: each stopped the frame for 5 to 30 ms).
    /// </summary>
    private void Prepare(in RenderFrame frame)
    {
        var commands = frame.Commands;
        float ppu = frame.PixelsPerUnit;
        float halfW = frame.screenWidth * 0.5f, halfH = frame.screenHeight * 0.5f;
        var cam = frame.cameraPosition;
        bool orderMatters = untinted != null;
        textures.NextFrame();
        if (placed.Length < commands.Length) Array.Resize(ref placed, Math.Max(commands.Length, placed.Length * 2));
        int repacks = textures.Repacks;
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < commands.Length; i++)
            {
                ref readonly var c = ref commands[i];
                if (c.kind == DrawKind.Sprite)
                {
                    ref var p = ref placed[i];
                    var sprite = c.sprite!;
                    // drawn by sampling alone (the fill and the transparent margins cut whole pixels, which keeps a
                    // corner on a whole pixel where it was)
                    bool alone = orderMatters && SamplesAlone(PixelExact(c.rotation, (c.position.X - cam.X) * ppu + halfW, halfH - (c.position.Y - cam.Y) * ppu,
                        sprite.pivotX * sprite.width, (1f - sprite.pivotY) * sprite.height,
                        new XnaVector2(c.size.X * ppu / sprite.width, c.size.Y * ppu / sprite.height)), c.color);
                    p.surface = textures.Resolve(sprite.texture, out p.x, out p.y, out p.visible, alone);
                }
                else if (round == 0) Font(in c, ppu).DrawText(glyphMaker, c.text!, XnaVector2.Zero, Color.White);
            }
            // the atlas was packed again on the way: the places found before it are others' now
            if (textures.Repacks == repacks) break;
            repacks = textures.Repacks;
        }
    }

    /// <summary>Makes a text's glyphs by laying it out, and draws nothing.</summary>
    private sealed class GlyphMaker(GraphicsDevice device) : IFontStashRenderer
    {
        public GraphicsDevice GraphicsDevice => device;

        public void Draw(Texture2D texture, XnaVector2 pos, Rectangle? src, Color color, float rotation, XnaVector2 scale, float depth) { }
    }

    private DynamicSpriteFont Font(in DrawCommand c, float ppu) =>
        (c.bold ? bold : regular).GetFont(Math.Clamp((int)MathF.Round(c.fontSize * ppu), 4, 400));

    private void DrawSprite(in DrawCommand c, in Placed at, float sx, float sy, float ppu)
    {
        var sprite = c.sprite!;
        // fully faded out it draws nothing; else only the part that draws anything (see DrawnPart)
        if (BlendFor(c.additive, sprite.texture.opaque, c.color) is not Blend blend) return;
        if (!DrawnPart.Of(sprite, c.fillMethod, c.fill, c.flipX, c.flipY, at.visible, out var part)) return;
        var scale = new XnaVector2(c.size.X * ppu / sprite.width, c.size.Y * ppu / sprite.height);
        bool exact = PixelExact(c.rotation, sx, sy, part.originX, part.originY, scale);
        Begin(blend, exact, untinted != null && SamplesAlone(exact, c.color));
        var effects = SpriteEffects.None;
        if (c.flipX) effects |= SpriteEffects.FlipHorizontally;
        if (c.flipY) effects |= SpriteEffects.FlipVertically;
        batch.Draw(at.surface, new XnaVector2(sx, sy), new Rectangle(at.x + part.x, at.y + part.y, part.width, part.height), Premul(c.color),
            -c.rotation * MathX.Deg2Rad, new XnaVector2(part.originX, part.originY), scale, effects, 0f);
    }

    /// <summary>
    /// How a picture is blended, or null when it would change no pixel (faded out to nothing: premultiplied, it adds
    /// nothing and keeps all under it, added or blended). A fully covered picture drawn without fading covers what is
    /// under it whatever its tint, so it is drawn without blending, which keeps none of it anyway (the board's
    /// backdrop, the darker landscape around it).
    /// </summary>
    internal static Blend? BlendFor(bool additive, bool opaquePicture, System.Numerics.Vector4 color)
    {
        if (color.W <= 0f) return null;
        if (additive) return Blend.Additive;
        return opaquePicture && color.W >= 1f ? Blend.Opaque : Blend.Alpha;
    }

    /// <summary>
    /// A picture drawn with the shader that only samples it: untinted (white, not faded), where tinting by white changes
    /// nothing, and only where that lets the driver copy rows (at its own size on whole pixels); elsewhere it stays in
    /// the batch of its neighbours.
    /// </summary>
    internal static bool SamplesAlone(bool exact, System.Numerics.Vector4 color) =>
        exact && color.X >= 1f && color.Y >= 1f && color.Z >= 1f && color.W >= 1f;

    /// <summary>
    /// A picture drawn upright at its own size with its corner on a pixel corner: every screen pixel's centre falls on
    /// a texel's centre, where filtering returns that texel, so the cheaper unfiltered sampling draws the same pixels.
    /// </summary>
    internal static bool PixelExact(float rotation, float sx, float sy, float originX, float originY, XnaVector2 scale)
    {
        const float Near = 1e-3f;
        if (rotation != 0f || MathF.Abs(scale.X - 1f) > 1e-5f || MathF.Abs(scale.Y - 1f) > 1e-5f) return false;
        float left = sx - originX, top = sy - originY;
        return MathF.Abs(left - MathF.Round(left)) < Near && MathF.Abs(top - MathF.Round(top)) < Near;
    }

    /// <summary>How far a text's outline copies are drawn from it, in pixels.</summary>
    private static float OutlineOffset(int px) => MathF.Max(1f, px / 16f);

    /// <summary>
    /// A text lands on whole pixels (its line starts on one and the font's glyphs sit and advance in whole pixels, at
    /// their own size), so it is sampled unfiltered, which draws the same pixels for less; an outline drawn a fraction
    /// of a pixel off needs the filter.
    /// </summary>
    internal static bool TextOnWholePixels(bool outlined, float outlineOffset) => !outlined || outlineOffset == MathF.Floor(outlineOffset);

    private void DrawText(in DrawCommand c, float sx, float sy, float ppu)
    {
        if (c.color.W <= 0f && c.outline.W <= 0f) return;
        int px = Math.Clamp((int)MathF.Round(c.fontSize * ppu), 4, 400);
        var font = Font(in c, ppu);
        Begin(Blend.Alpha, TextOnWholePixels(c.outline.W > 0f, OutlineOffset(px)));
        var text = c.text!;
        // labels rarely change: split a many-line text once, draw a one-line text as it is
        string[] lines;
        if (text.IndexOf('\n') < 0)
        {
            oneLine[0] = text;
            lines = oneLine;
        }
        else if (!lineCache.TryGetValue(text, out lines!))
        {
            if (lineCache.Count > 256) lineCache.Clear();
            lines = text.Split('\n');
            lineCache[text] = lines;
        }
        float lineH = font.LineHeight;
        float y = sy - lines.Length * lineH * 0.5f;
        foreach (var line in lines)
        {
            var size = font.MeasureString(line);
            float x = c.align switch
            {
                TextAlign.Left => sx,
                TextAlign.Right => sx - size.X,
                _ => sx - size.X * 0.5f,
            };
            var pos = new XnaVector2(MathF.Round(x), MathF.Round(y));
            if (c.outline.W > 0)
            {
                var oc = Premul(c.outline);
                float o = OutlineOffset(px);
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0) batch.DrawString(font, line, pos + new XnaVector2(dx * o, dy * o), oc);
            }
            batch.DrawString(font, line, pos, Premul(c.color));
            y += lineH;
        }
    }

    public void Dispose()
    {
        textures.Dispose();
        untinted?.Dispose();
        batch.Dispose();
        regular.Dispose();
        bold.Dispose();
    }
}
