namespace Kestrune.Content.Audio;

/// <summary>
/// A mono sketch pad for one sound effect: layers of tones, FM voices, bells, plucks and filtered noise
/// are added at times in seconds, then the whole is filtered, given a little room, faded at its edges
/// and brought to its level.
/// </summary>
internal sealed class Sfx
{
    public const int Rate = 44100;

    public readonly float[] x;
    public readonly float seconds;
    private Noise noise;

    public Sfx(float seconds, uint seed)
    {
        this.seconds = seconds;
        x = new float[(int)Math.Round(seconds * Rate)];
        noise = new Noise(seed * 2654435761u + 17);
    }

    private (int from, int to) Span(float start, float dur)
    {
        int a = Math.Max(0, (int)(start * Rate));
        int b = Math.Min(x.Length, (int)((start + dur) * Rate));
        return (a, b);
    }

    /// <summary>Envelope: smooth rise over <paramref name="attack"/>, exponential fall with time constant <paramref name="decay"/>, and a short fade at the end.</summary>
    public static float Env(float t, float dur, float attack, float decay)
    {
        float a = attack > 0 && t < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack) : 1f;
        float d = decay > 0 ? MathF.Exp(-MathF.Max(0, t - attack) / decay) : 1f;
        float end = dur - t;
        float f = end < 0.004f ? MathF.Max(0, end / 0.004f) : 1f;
        return a * d * f;
    }

    /// <summary>Frequency sliding from f0 to f1 over <paramref name="glide"/> seconds, evenly in pitch.</summary>
    public static float Glide(float t, float f0, float f1, float glide)
    {
        if (glide <= 0 || t >= glide) return f1;
        return f0 * MathF.Pow(f1 / f0, t / glide);
    }

    /// <summary>A sine partial with a pitch glide, an envelope and optional vibrato.</summary>
    public Sfx Tone(float start, float dur, float f0, float f1, float glide, float amp, float attack, float decay,
        float vibratoHz = 0, float vibratoDepth = 0)
    {
        var (a, b) = Span(start, dur);
        float ph = 0;
        for (int i = a; i < b; i++)
        {
            float t = (i - a) / (float)Rate;
            float f = Glide(t, f0, f1, glide);
            if (vibratoDepth > 0) f *= 1 + vibratoDepth * Osc.Sin(vibratoHz * t);
            ph += f / Rate;
            if (ph >= 1) ph -= 1;
            x[i] += amp * Env(t, dur, attack, decay) * Osc.SinWrapped(ph);
        }
        return this;
    }

    /// <summary>Two-operator FM: a carrier and a modulator at <paramref name="ratio"/> whose index falls from index0 to index1.</summary>
    public Sfx Fm(float start, float dur, float f0, float f1, float glide, float ratio, float index0, float index1, float indexDecay,
        float amp, float attack, float decay)
    {
        var (a, b) = Span(start, dur);
        float pc = 0, pm = 0;
        for (int i = a; i < b; i++)
        {
            float t = (i - a) / (float)Rate;
            float f = Glide(t, f0, f1, glide);
            pc += f / Rate; if (pc >= 1) pc -= 1;
            pm += f * ratio / Rate; if (pm >= 1) pm -= 1;
            float idx = index1 + (index0 - index1) * MathF.Exp(-t / MathF.Max(indexDecay, 1e-4f));
            x[i] += amp * Env(t, dur, attack, decay) * Osc.Sin(pc + idx * Osc.SinWrapped(pm) / (2 * MathF.PI));
        }
        return this;
    }

    /// <summary>A struck bell or glass: inharmonic partials, the higher ones dying sooner.</summary>
    public Sfx Bell(float start, float f, float amp, float decay, float brightness = 1f, bool glassy = false)
    {
        ReadOnlySpan<float> ratios = glassy ? stackalloc float[] { 1f, 2.32f, 4.25f, 6.63f } : stackalloc float[] { 1f, 2.0f, 2.76f, 4.07f, 5.4f };
        ReadOnlySpan<float> amps = glassy ? stackalloc float[] { 1f, 0.45f, 0.22f, 0.1f } : stackalloc float[] { 1f, 0.45f, 0.32f, 0.16f, 0.08f };
        for (int p = 0; p < ratios.Length; p++)
        {
            float fr = f * ratios[p];
            if (fr > Rate * 0.45f) break;
            float a = amp * amps[p] * MathF.Pow(brightness, p);
            Tone(start, MathF.Min(seconds - start, decay * 6f), fr, fr, 0, a, 0.002f, decay / (1f + p * 0.9f));
        }
        return this;
    }

    /// <summary>A plucked string (Karplus-Strong with a fractional delay), soft and round.</summary>
    public Sfx Pluck(float start, float f, float amp, float t60, float softness = 0.5f)
    {
        var (a, _) = Span(start, 0);
        int len = Math.Min(x.Length - a, (int)(Math.Min(t60 * 1.2f, seconds - start) * Rate));
        if (len <= 0) return this;
        var buf = new float[len];
        Instruments.KarplusStrong(buf, f, Rate, t60, softness, ref noise);
        for (int i = 0; i < len; i++) x[a + i] += amp * buf[i];
        return this;
    }

    public enum Filter { Low, High, Band }

    /// <summary>Filtered noise whose filter frequency slides from f0 to f1 over the duration.</summary>
    public Sfx Noise(float start, float dur, Filter kind, float f0, float f1, float q, float amp, float attack, float decay)
    {
        var (a, b) = Span(start, dur);
        var bq = new Biquad();
        for (int i = a; i < b; i++)
        {
            float t = (i - a) / (float)Rate;
            if (((i - a) & 31) == 0)
            {
                float fc = Glide(t, f0, f1, dur);
                switch (kind)
                {
                    case Filter.Low: bq.SetLowPass(fc, q, Rate); break;
                    case Filter.High: bq.SetHighPass(fc, q, Rate); break;
                    default: bq.SetBandPass(fc, q, Rate); break;
                }
            }
            x[i] += amp * Env(t, dur, attack, decay) * bq.Process(noise.Next());
        }
        return this;
    }

    /// <summary>A short scatter of tiny high glints (sparkle, crackle, shards).</summary>
    public Sfx Glints(float start, float dur, int count, float fLo, float fHi, float amp, float each = 0.05f)
    {
        for (int k = 0; k < count; k++)
        {
            float t = start + dur * noise.Next01();
            float f = fLo * MathF.Pow(fHi / fLo, noise.Next01());
            Tone(t, each * 3, f, f, 0, amp * (0.5f + 0.5f * noise.Next01()), 0.001f, each);
        }
        return this;
    }

    public Sfx LowPass(float hz)
    {
        var f = Biquad.LowPass(hz, 0.707f, Rate);
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
        return this;
    }

    public Sfx HighPass(float hz)
    {
        var f = Biquad.HighPass(hz, 0.707f, Rate);
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
        return this;
    }

    /// <summary>Gentle saturation: rounds peaks, adds warmth (drive ≥ 1).</summary>
    public Sfx Warm(float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        float p = Pcm.Peak(x);
        if (p <= 0) return this;
        for (int i = 0; i < x.Length; i++) x[i] = MathF.Tanh(drive * x[i] / p) * norm * p;
        return this;
    }

    /// <summary>Mix in a room: <paramref name="wet"/> of reverb with the given size.</summary>
    public Sfx Room(float wet, float size = 0.5f, float damping = 0.5f)
    {
        var left = new ReverbBank(Rate, size, damping, 0.008f, 1f, 0);
        var right = new ReverbBank(Rate, size, damping, 0.008f, 1f, 1);
        for (int i = 0; i < x.Length; i++)
        {
            float d = x[i];
            x[i] += wet * 0.5f * (left.Process(d) + right.Process(d));
        }
        return this;
    }

    /// <summary>Fade the edges, bring the peak to <paramref name="peak"/> and convert.</summary>
    public short[] Finish(float peak = 0.8f)
    {
        Pcm.FadeEdges(x, (int)(0.0015f * Rate), (int)(0.02f * Rate));
        Pcm.Normalize(peak, x);
        return Pcm.Mono16(x);
    }
}
