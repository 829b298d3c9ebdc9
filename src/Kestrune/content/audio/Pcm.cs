namespace Kestrune.Content.Audio;

/// <summary>Level measuring and conversion of the synthesizer's float signal to 16-bit PCM.</summary>
internal static class Pcm
{
    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (float v in x) { float a = MathF.Abs(v); if (a > p) p = a; }
        return p;
    }

    /// <summary>Scale both channels together so that the louder peak lands on <paramref name="peak"/>.</summary>
    public static void Normalize(float peak, float[] a, float[]? b = null)
    {
        float p = Peak(a);
        if (b != null) p = MathF.Max(p, Peak(b));
        if (p <= 1e-9f) return;
        float k = peak / p;
        for (int i = 0; i < a.Length; i++) a[i] *= k;
        if (b != null) for (int i = 0; i < b.Length; i++) b[i] *= k;
    }

    /// <summary>Raised-cosine fades at both ends, so a one-shot starts and ends at rest.</summary>
    public static void FadeEdges(float[] x, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, x.Length / 2);
        fadeOut = Math.Min(fadeOut, x.Length / 2);
        for (int i = 0; i < fadeIn; i++) x[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
        for (int i = 0; i < fadeOut; i++) x[x.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOut);
    }

    private static short ToShort(float v)
    {
        float s = v * 32767f;
        if (s > 32767f) s = 32767f; else if (s < -32768f) s = -32768f;
        return (short)MathF.Round(s);
    }

    public static short[] Mono16(float[] x)
    {
        var o = new short[x.Length];
        for (int i = 0; i < x.Length; i++) o[i] = ToShort(x[i]);
        return o;
    }

    public static short[] Stereo16(float[] l, float[] r)
    {
        var o = new short[l.Length * 2];
        for (int i = 0; i < l.Length; i++)
        {
            o[2 * i] = ToShort(l[i]);
            o[2 * i + 1] = ToShort(r[i]);
        }
        return o;
    }
}
