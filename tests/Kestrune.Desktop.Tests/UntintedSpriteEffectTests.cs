using System.Text;
using Microsoft.Xna.Framework.Graphics;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>
/// The untinted sprite effect is MonoGame's own sprite effect with one change: its pixel shader writes the sampled
/// texel as it is. Everything else (vertex shader, parameters, layout) must come through byte for byte.
/// </summary>
public class UntintedSpriteEffectTests
{
    private static byte[] MonoGameSpriteEffect()
    {
        var asm = typeof(SpriteBatch).Assembly;
        var name = asm.GetManifestResourceNames().Single(n => n.EndsWith("SpriteEffect.ogl.mgfxo", StringComparison.Ordinal));
        using var s = asm.GetManifestResourceStream(name)!;
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    private static (int at, string text) PixelShader(byte[] effect)
    {
        string all = Encoding.Latin1.GetString(effect);
        int at = all.IndexOf("#ifdef GL_ES", StringComparison.Ordinal);
        int n = BitConverter.ToInt32(effect, at - 4);
        return (at, all.Substring(at, n));
    }

    [Fact]
    public void Only_the_tint_and_the_cache_key_change()
    {
        var original = MonoGameSpriteEffect();
        var untinted = UntintedSpriteEffect.Untint(original)!;
        Assert.NotNull(untinted);
        var (at, before) = PixelShader(original);
        var (at2, after) = PixelShader(untinted);
        Assert.Equal(at, at2);
        Assert.Contains("ps_r0 * ps_v0", before);
        Assert.DoesNotContain("ps_v0;", after.Replace("#define ps_v0 vFrontColor", ""));
        Assert.Contains("texture2D(ps_s0, ps_t0.xy)", after);
        Assert.Contains("gl_FragData[0]", after);
        // the header but its key, and everything after the pixel shader (the vertex shader, the parameters), unchanged
        Assert.Equal(original.AsSpan(0, 6).ToArray(), untinted.AsSpan(0, 6).ToArray());
        Assert.NotEqual(BitConverter.ToInt32(original, 6), BitConverter.ToInt32(untinted, 6));
        Assert.Equal(original.AsSpan(10, at - 14).ToArray(), untinted.AsSpan(10, at - 14).ToArray());
        Assert.Equal(original.AsSpan(at + before.Length).ToArray(), untinted.AsSpan(at + after.Length).ToArray());
        Assert.Equal(untinted.Length - original.Length, after.Length - before.Length);
    }

    [Fact]
    public void Bytes_not_in_the_expected_form_give_no_effect()
    {
        var original = MonoGameSpriteEffect();
        Assert.Null(UntintedSpriteEffect.Untint([]));
        Assert.Null(UntintedSpriteEffect.Untint(Encoding.ASCII.GetBytes("not an effect at all")));
        // already untinted: there is no tint to take out
        Assert.Null(UntintedSpriteEffect.Untint(UntintedSpriteEffect.Untint(original)!));
        // a shader length that runs past the end
        var (at, _) = PixelShader(original);
        var broken = (byte[])original.Clone();
        BitConverter.TryWriteBytes(broken.AsSpan(at - 4, 4), original.Length);
        Assert.Null(UntintedSpriteEffect.Untint(broken));
    }
}
