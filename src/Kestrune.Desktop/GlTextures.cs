using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Kestrune.Desktop;

/// <summary>
/// Keeps textures in the byte order of the window's pixels (blue, green, red, alpha), through the one GL call MonoGame
/// does not offer for them. A software GL driver (llvmpipe) draws a picture upright at its own size on whole pixels by
/// copying or blending rows of texels when the texture is stored in the window's order and the pixel shader only
/// samples it (<see cref="UntintedSpriteEffect"/>); in red-first order it runs its general shader for every pixel,
/// which made the board's backdrop alone a third of a level frame's drawing. The pixels are still written and read
/// red-first (<c>SetData</c>, <c>GetData</c>): GL converts them on the way. Where the GL entry point or MonoGame's
/// texture handle cannot be found, or the call fails, textures stay as MonoGame makes them and draw as before.
/// </summary>
internal sealed class GlTextures
{
    private const int Texture2DTarget = 0x0DE1, TextureBinding2D = 0x8069;
    private const int Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;

    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GL_GetProcAddress")]
    private static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    private delegate void GetIntegerv(int name, out int value);
    private delegate void BindTexture(int target, int texture);
    private delegate void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);
    private delegate int GetError();

    private readonly GetIntegerv getInteger;
    private readonly BindTexture bindTexture;
    private readonly TexImage2D texImage;
    private readonly GetError getError;
    private readonly FieldInfo handle;

    private GlTextures(GetIntegerv getInteger, BindTexture bindTexture, TexImage2D texImage, GetError getError, FieldInfo handle)
    {
        this.getInteger = getInteger;
        this.bindTexture = bindTexture;
        this.texImage = texImage;
        this.getError = getError;
        this.handle = handle;
    }

    /// <summary>The GL calls for the current context, or null where they (or MonoGame's texture handle) are missing.</summary>
    public static GlTextures? TryCreate()
    {
        try
        {
            var field = typeof(Texture).GetField("glTexture", BindingFlags.NonPublic | BindingFlags.Instance);
            if (field?.FieldType != typeof(int)) return null;
            var get = Proc<GetIntegerv>("glGetIntegerv");
            var bind = Proc<BindTexture>("glBindTexture");
            var image = Proc<TexImage2D>("glTexImage2D");
            var error = Proc<GetError>("glGetError");
            if (get == null || bind == null || image == null || error == null) return null;
            return new GlTextures(get, bind, image, error, field);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return null;
        }
    }

    private static T? Proc<T>(string name) where T : Delegate
    {
        var p = GetProcAddress(name);
        return p == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<T>(p);
    }

    /// <summary>
    /// Gives the texture new, empty storage in the window's byte order (its pixels are written afterwards); false,
    /// leaving it as it was, where that fails. Every write must then go through <c>SetData</c> with a rectangle: the
    /// whole-texture form specifies the storage again, red-first.
    /// </summary>
    public bool StoreInWindowOrder(Texture2D texture)
    {
        if (texture.LevelCount != 1 || texture.Format != SurfaceFormat.Color) return false;
        int id = (int)handle.GetValue(texture)!;
        if (id <= 0) return false;
        // errors left by earlier calls are not ours
        for (int i = 0; i < 16 && getError() != 0; i++) { }
        getInteger(TextureBinding2D, out int bound);
        bindTexture(Texture2DTarget, id);
        texImage(Texture2DTarget, 0, Rgba, texture.Width, texture.Height, 0, Bgra, UnsignedByte, IntPtr.Zero);
        bool ok = getError() == 0;
        // MonoGame remembers which texture it bound: it is bound again
        bindTexture(Texture2DTarget, bound);
        return ok;
    }
}
