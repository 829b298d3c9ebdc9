/*
 * Supplies the per-sample building blocks of sound synthesis: table oscillators, seeded noise,
 * filters, a reverb and an echo. The oscillators only read tables built beforehand, while the
 * other types carry state from one sample to the next, so give each signal its own instance and
 * feed it samples in order. Noise and the two filters are mutable structs: a copy continues
 * separately from the same state, so pass them by ref when the caller must see the advance.
 * Oscillator phases are in cycles, not radians.
 */
namespace Kestrune.Content.Audio;

/// <summary>Oscillator lookup: one period of a sine in a table, read with linear interpolation.</summary>
internal static class Osc
{
    /// <summary>
    /// Tables hold Size + 1 entries, the last repeating the start of the period, so interpolation
    /// can read i + 1 without wrapping.
    /// </summary>
    private const int Size = 4096;
    private static readonly float[] table = MakeTable();

    private static float[] MakeTable()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        return t;
    }

    /// <summary>sin(2π·phase) for any phase (in cycles).</summary>
    public static float Sin(float phase)
    {
        // Subtracting the floor wraps negative phases too: -0.25 becomes 0.75.
        phase -= MathF.Floor(phase);
        float x = phase * Size;
        int i = (int)x;
        // A tiny negative phase can round to exactly 1 after wrapping, giving i = 4096; stepping
        // back to 4095 makes f = 1, which reads the last entry.
        if (i >= Size) i = Size - 1;
        float f = x - i;
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    /// <summary>sin(2π·phase) for a phase already in [0, 1).</summary>
    public static float SinWrapped(float phase)
    {
        float x = phase * Size;
        int i = (int)x;
        // As unsigned, a negative index becomes huge, so one comparison catches both ends and
        // leaves the wrapping to Sin.
        if ((uint)i >= Size) return Sin(phase);
        float f = x - i;
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    /// <summary>A wavetable of one period made of harmonics 1..n with the given amplitudes.</summary>
    public static float[] Additive(ReadOnlySpan<float> amplitudes, ReadOnlySpan<float> phases = default)
    {
        var t = new float[Size + 1];
        for (int i = 0; i < Size; i++)
        {
            double s = 0;
            for (int h = 0; h < amplitudes.Length; h++)
            {
                // Phase offsets are in cycles; harmonics beyond the end of the list start at 0.
                double ph = phases.Length > h ? phases[h] : 0;
                s += amplitudes[h] * Math.Sin(2 * Math.PI * ((h + 1) * (double)i / Size + ph));
            }
            t[i] = (float)s;
        }
        float peak = 0;
        for (int i = 0; i < Size; i++) peak = MathF.Max(peak, MathF.Abs(t[i]));
        // Scales the largest sample to 1 whatever the amplitudes add up to; an all-zero table is
        // left silent instead of dividing by zero.
        if (peak > 0) for (int i = 0; i < Size; i++) t[i] /= peak;
        // Must follow the scaling, or the closing entry would differ from the first and click at
        // each wrap.
        t[Size] = t[0];
        return t;
    }

    /// <summary>Read a wavetable made by <see cref="Additive"/> at a phase in cycles.</summary>
    public static float Table(float[] t, float phase)
    {
        phase -= MathF.Floor(phase);
        float x = phase * Size;
        int i = (int)x;
        if (i >= Size) i = Size - 1;
        float f = x - i;
        return t[i] + (t[i + 1] - t[i]) * f;
    }

    /// <summary>Read a wavetable at a phase already in [0, 1).</summary>
    public static float TableWrapped(float[] t, float phase)
    {
        float x = phase * Size;
        int i = (int)x;
        if ((uint)i >= Size) return Table(t, phase);
        float f = x - i;
        return t[i] + (t[i + 1] - t[i]) * f;
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 notes double it, so 81 gives 880; fractions allow detuning.
    /// </summary>
    public static float MidiToHz(double midi) => (float)(440.0 * Math.Pow(2, (midi - 69) / 12.0));
}

/// <summary>A small fast deterministic noise source (xorshift32).</summary>
internal struct Noise
{
    private uint state;

    /// <summary>
    /// Xorshift can never leave a zero state, so seed 0 is swapped for a fixed nonzero one.
    /// </summary>
    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => (int)NextUInt() * (1f / 2147483648f);

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float lo, float hi) => lo + (hi - lo) * Next01();

    /// <summary>
    /// With n = 4, a draw of 0.6 gives 2. An n of zero or less gives 0 but still uses up a draw.
    /// </summary>
    public int Below(int n) => (int)(Next01() * n) % Math.Max(1, n);
}

/// <summary>One-pole low-pass (and its complementary high-pass).</summary>
internal struct OnePole
{
    private float a, z;

    public OnePole(float cutoffHz, float sampleRate) : this() => Set(cutoffHz, sampleRate);

    public void Set(float cutoffHz, float sampleRate)
    {
        // For a positive cutoff this lies between 0 and 1, so z approaches the input without
        // overshooting; 1000 Hz at 44100 gives about 0.13. The filter memory stays, so the cutoff
        // can move while sound runs.
        a = 1f - MathF.Exp(-2f * MathF.PI * Math.Min(cutoffHz, sampleRate * 0.49f) / sampleRate);
    }

    public float Low(float x)
    {
        z += a * (x - z);
        return z;
    }

    /// <summary>
    /// Advances the same memory as Low, so call just one of them per sample; for both bands,
    /// subtract Low's result from the input.
    /// </summary>
    public float High(float x) => x - Low(x);
}

/// <summary>Second-order filter in transposed direct form II (audio-cookbook coefficients).</summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2, z1, z2;

    public static Biquad LowPass(float hz, float q, float sr) { var f = new Biquad(); f.SetLowPass(hz, q, sr); return f; }
    public static Biquad HighPass(float hz, float q, float sr) { var f = new Biquad(); f.SetHighPass(hz, q, sr); return f; }
    public static Biquad BandPass(float hz, float q, float sr) { var f = new Biquad(); f.SetBandPass(hz, q, sr); return f; }

    private static void Prepare(float hz, float q, float sr, out float cos, out float alpha)
    {
        // Keeps w between 0 and π, where the sine is positive, so alpha stays positive and Norm
        // never divides by zero.
        hz = Math.Clamp(hz, 10f, sr * 0.45f);
        float w = 2f * MathF.PI * hz / sr;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
    }

    public void SetLowPass(float hz, float q, float sr)
    {
        Prepare(hz, q, sr, out float c, out float al);
        Norm((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + al, -2 * c, 1 - al);
    }

    public void SetHighPass(float hz, float q, float sr)
    {
        Prepare(hz, q, sr, out float c, out float al);
        Norm((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + al, -2 * c, 1 - al);
    }

    /// <summary>Band-pass with a peak gain of 1.</summary>
    public void SetBandPass(float hz, float q, float sr)
    {
        Prepare(hz, q, sr, out float c, out float al);
        Norm(al, 0, -al, 1 + al, -2 * c, 1 - al);
    }

    private void Norm(float nb0, float nb1, float nb2, float na0, float na1, float na2)
    {
        // Dividing by a0 here spares Process a division per sample. z1 and z2 are untouched, so
        // retuning continues the running signal.
        b0 = nb0 / na0; b1 = nb1 / na0; b2 = nb2 / na0; a1 = na1 / na0; a2 = na2 / na0;
    }

    public float Process(float x)
    {
        float y = b0 * x + z1;
        // Needs the previous z2, so it must come before z2 is updated.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }
}

/// <summary>
/// One side of a room: eight damped combs into four all-passes, tuned for the sample rate; the right side
/// (side 1) is slightly longer than the left so the two decorrelate. Feed it the send; it returns the wet signal.
/// </summary>
internal sealed class ReverbBank
{
    /// <summary>
    /// Delay lengths in samples at 44100 Hz, rescaled in the constructor: at 48000 with scale 1,
    /// 1116 becomes 1214 on the left and 1239 on the right.
    /// </summary>
    private static readonly int[] CombTuning = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllpassTuning = { 556, 441, 341, 225 };
    private const int Spread = 23;

    private readonly float[][] comb, ap;
    private readonly int[] combIdx, apIdx;
    private readonly float[] combStore;
    private readonly float feedback, damp;
    private readonly float[] preDelay;
    private int preIdx;

    /// <param name="room">0..1: tail length.</param>
    /// <param name="damping">0..1: how fast the highs die.</param>
    public ReverbBank(int sampleRate, float room, float damping, float preDelaySeconds, float scale, int side)
    {
        double k = sampleRate / 44100.0 * scale;
        int extra = side == 0 ? 0 : Spread;
        comb = new float[8][];
        combIdx = new int[8];
        combStore = new float[8];
        for (int i = 0; i < 8; i++) comb[i] = new float[Math.Max(8, (int)((CombTuning[i] + extra) * k))];
        ap = new float[4][];
        apIdx = new int[4];
        for (int i = 0; i < 4; i++) ap[i] = new float[Math.Max(4, (int)((AllpassTuning[i] + extra) * k))];
        // Ranges from 0.7 to 0.98, staying below 1 so the tail dies away.
        feedback = 0.7f + 0.28f * Math.Clamp(room, 0f, 1f);
        damp = 0.4f * Math.Clamp(damping, 0f, 1f) + 0.05f;
        preDelay = new float[Math.Max(1, (int)(preDelaySeconds * sampleRate))];
    }

    public float Process(float x)
    {
        // Reading before overwriting delays the input by the whole buffer length, at least one
        // sample.
        float d = preDelay[preIdx];
        preDelay[preIdx] = x;
        if (++preIdx >= preDelay.Length) preIdx = 0;
        float input = d * 0.03f;
        float y = 0;
        for (int i = 0; i < 8; i++)
        {
            var buf = comb[i];
            int idx = combIdx[i];
            float c = buf[idx];
            // Low-passes what goes back into the comb, so highs fade faster with each round trip.
            combStore[i] = c * (1 - damp) + combStore[i] * damp;
            buf[idx] = input + combStore[i] * feedback;
            combIdx[i] = ++idx >= buf.Length ? 0 : idx;
            // Sums the delayed values only, so none of the current input leaks into the wet
            // signal.
            y += c;
        }
        for (int i = 0; i < 4; i++)
        {
            var buf = ap[i];
            int idx = apIdx[i];
            float b = buf[idx];
            // Stores the incoming y before the next line replaces it; each stage then feeds the
            // following one, thickening the echoes.
            buf[idx] = y + b * 0.5f;
            y = b - y;
            apIdx[i] = ++idx >= buf.Length ? 0 : idx;
        }
        return y;
    }
}

/// <summary>A stereo echo with feedback and a darkening filter in the loop (ping-pong between the sides).</summary>
internal sealed class PingPongDelay
{
    private readonly float[] l, r;
    private int idx;
    private readonly float feedback;
    private OnePole toneL, toneR;

    public PingPongDelay(int sampleRate, double seconds, float feedback, float toneHz)
    {
        int n = Math.Max(1, (int)Math.Round(seconds * sampleRate));
        l = new float[n];
        r = new float[n];
        this.feedback = feedback;
        toneL = new OnePole(toneHz, sampleRate);
        toneR = new OnePole(toneHz, sampleRate);
    }

    public void Process(float input, out float outL, out float outR)
    {
        float dl = l[idx], dr = r[idx];
        // Input enters on the left only and each side feeds the other, so a click sounds left
        // after one delay, right after two and left again after three, scaled by feedback at each
        // crossing. Both old values are read first, and the outputs hold only echoes.
        l[idx] = toneL.Low(input + dr * feedback);
        r[idx] = toneR.Low(dl * feedback);
        if (++idx >= l.Length) idx = 0;
        outL = dl;
        outR = dr;
    }
}
