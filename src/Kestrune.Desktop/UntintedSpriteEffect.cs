using System.Text;
using Kestrune.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kestrune.Desktop;

/// <summary>
/// MonoGame's own sprite effect without the tint: its pixel shader returns the picture's texel as it is instead of
/// multiplying it by the vertex colour, so an untinted picture (colour white) draws the same pixels with either. A
/// software GL driver recognises a shader that only samples a texture and draws a picture upright at its own size on
/// whole pixels by copying or blending rows of texels (see <see cref="GlTextures"/>). Made from the effect MonoGame
/// ships, whose OpenGL form holds its shaders as GLSL text: the vertex shader, the parameters and the layout stay
/// MonoGame's; only the pixel shader's text and the effect's cache key change.
/// </summary>
internal static class UntintedSpriteEffect
{
    private const string ResourceSuffix = "SpriteEffect.ogl.mgfxo";
    private const string Tint = "\tps_r0 = ps_r0 * ps_v0;\n";
    private const string ColourOut = "#define ps_oC0 gl_FragColor";
    // the first colour output by number, which the driver's row-copying path looks for
    private const string FirstOutput = "#define ps_oC0 gl_FragData[0]";
    /// <summary>Byte offset of the effect's cache key in its header ("MGFX", version, profile, key).</summary>
    private const int KeyOffset = 6;

    /// <summary>The effect with its projection set for the device's viewport, or null where MonoGame's effect is not in the expected form.</summary>
    public static Effect? TryCreate(GraphicsDevice device)
    {
        var asm = typeof(SpriteBatch).Assembly;
        string? name = asm.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith(ResourceSuffix, StringComparison.Ordinal));
        if (name == null) return null;
        byte[] original;
        using (var s = asm.GetManifestResourceStream(name))
        {
            if (s == null) return null;
            using var m = new MemoryStream();
            s.CopyTo(m);
            original = m.ToArray();
        }
        var untinted = Untint(original);
        if (untinted == null) return null;
        try
        {
            var effect = new Effect(device, untinted);
            return effect.Parameters["MatrixTransform"] != null ? effect : null;
        }
        // only a faster way to draw: whatever goes wrong making it, pictures draw with the usual effect
        catch (Exception ex)
        {
            Log.Warn($"the untinted sprite effect could not be made ({ex.Message}); pictures draw with the usual one");
            return null;
        }
    }

    /// <summary>
    /// The effect's bytes with the tint taken out of its pixel shader and another cache key (MonoGame keeps one
    /// effect per key), or null when the bytes do not hold exactly one GLSL pixel shader of the expected form.
    /// </summary>
    internal static byte[]? Untint(byte[] effect)
    {
        if (effect.Length < KeyOffset + 4 || Encoding.ASCII.GetString(effect, 0, 4) != "MGFX") return null;
        // Latin-1 keeps one character per byte, so text positions are byte positions
        string all = Encoding.Latin1.GetString(effect);
        int found = -1, length = 0;
        for (int at = all.IndexOf("#ifdef GL_ES", StringComparison.Ordinal); at >= 4; at = all.IndexOf("#ifdef GL_ES", at + 1, StringComparison.Ordinal))
        {
            int n = BitConverter.ToInt32(effect, at - 4);
            if (n <= 0 || at + n > effect.Length) return null;
            string text = all.Substring(at, n);
            if (!text.Contains(Tint, StringComparison.Ordinal)) continue;
            if (found >= 0) return null;
            found = at;
            length = n;
        }
        if (found < 0) return null;
        string shader = all.Substring(found, length);
        if (!shader.Contains(ColourOut, StringComparison.Ordinal)) return null;
        string plain = shader.Replace(Tint, "", StringComparison.Ordinal).Replace(ColourOut, FirstOutput, StringComparison.Ordinal);
        var text8 = Encoding.Latin1.GetBytes(plain);
        var result = new byte[effect.Length - length + text8.Length];
        effect.AsSpan(0, found - 4).CopyTo(result);
        BitConverter.TryWriteBytes(result.AsSpan(found - 4, 4), text8.Length);
        text8.CopyTo(result.AsSpan(found));
        effect.AsSpan(found + length).CopyTo(result.AsSpan(found + text8.Length));
        int key = BitConverter.ToInt32(effect, KeyOffset);
        BitConverter.TryWriteBytes(result.AsSpan(KeyOffset, 4), key ^ 0x5EED7140);
        return result;
    }

    /// <summary>The projection MonoGame's sprite effect sets for a viewport, which this effect's vertex shader needs too.</summary>
    public static Matrix Projection(int width, int height, bool halfPixelOffset)
    {
        var m = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, -1);
        if (halfPixelOffset)
        {
            m.M41 += -0.5f * m.M11;
            m.M42 += -0.5f * m.M22;
        }
        return m;
    }
}
