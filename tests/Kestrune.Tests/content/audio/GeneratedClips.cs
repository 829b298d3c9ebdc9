/*
 * Gives the audio tests one shared set of synthesized clips and the measures they judge them by.
 * The first call to Samples synthesizes the whole catalogue, and later calls look clips up by
 * name. Channel and MonoMix turn the interleaved 16-bit samples into floats, which Rms and
 * Fingerprint then measure. Distance compares two fingerprints, so clips can be told apart by
 * length, loudness contour and spectrum instead of sample by sample.
 */
using System.Numerics;
using Kestrune.Content.Audio;

namespace Kestrune.Tests.Content.Audio;

/// <summary>Every clip of the catalogue, synthesized once for the whole test run (in parallel), with measures of it.</summary>
internal static class GeneratedClips
{
    private static readonly Lazy<Dictionary<string, short[]>> all = new(() =>
    {
        var recipes = AudioCatalog.All.ToList();
        var made = new short[recipes.Count][];
        // Each iteration writes to its own index, so no lock is needed and made stays in the order
        // of recipes, which the pairing below relies on.
        Parallel.For(0, recipes.Count, i => made[i] = recipes[i].Generate());
        return recipes.Select((r, i) => (r.name, made[i])).ToDictionary(x => x.name, x => x.Item2);
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Returns the shared array itself, so callers must not change it. An unknown name throws.
    /// </summary>
    public static short[] Samples(string name) => all.Value[name];

    public static IEnumerable<object[]> Names => AudioCatalog.All.Select(r => new object[] { r.name });
    public static IEnumerable<object[]> LoopNames => AudioCatalog.All.Where(r => r.loops).Select(r => new object[] { r.name });
    public static IEnumerable<object[]> EffectNames => AudioCatalog.All.Where(r => !r.loops).Select(r => new object[] { r.name });

    /// <summary>Channel c of an interleaved buffer as floats in [-1, 1].</summary>
    public static float[] Channel(short[] s, int channels, int c)
    {
        var o = new float[s.Length / channels];
        // Dividing by 32768 maps -32768 to exactly -1, while the largest value, 32767, stays just
        // below 1.
        for (int i = 0; i < o.Length; i++) o[i] = s[i * channels + c] / 32768f;
        return o;
    }

    /// <summary>
    /// Averages the channels of each frame, so the mix can't exceed the range of its inputs.
    /// Opposite signals cancel out: 16384 and -16384 give 0.
    /// </summary>
    public static float[] MonoMix(short[] s, int channels)
    {
        var o = new float[s.Length / channels];
        for (int i = 0; i < o.Length; i++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++) sum += s[i * channels + c];
            o[i] = sum / channels / 32768f;
        }
        return o;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * v;
        // The lower bound of 1 makes an empty span give 0 instead of dividing zero by zero.
        return Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    /// <summary>
    /// A fingerprint of a clip: its length (log), its loudness contour over 12 slices, and how its energy
    /// spreads over 10 octave-wide bands (from 40 Hz), each part normalized.
    /// </summary>
    public static double[] Fingerprint(float[] x, int rate)
    {
        // The logarithm makes ratios of length count, so 1 s against 2 s weighs about as much as
        // 30 s against 60 s. The added 0.01 keeps it finite for an empty clip.
        var f = new List<double> { Math.Log(x.Length / (double)rate + 0.01) };
        const int slices = 12;
        var env = new double[slices];
        for (int k = 0; k < slices; k++) env[k] = Rms(x.AsSpan(k * x.Length / slices, x.Length / slices));
        // Dividing by the loudest slice removes overall volume from the comparison; the tiny
        // constant avoids a division by zero for silence.
        double envMax = env.Max() + 1e-12;
        f.AddRange(env.Select(e => e / envMax));
        const int n = 2048;
        var bands = new double[10];
        var buf = new Complex[n];
        // Uses between 1 and 64 windows. A clip of 8192 samples gets (8192 - 2048) / 2048 = 3,
        // starting at 0, 2048 and 4096; a long clip has its 64 spread over its whole length.
        int frames = Math.Max(1, Math.Min(64, (x.Length - n) / n));
        for (int fr = 0; fr < frames; fr++)
        {
            int off = (int)((long)fr * Math.Max(0, x.Length - n) / frames);
            // A Hann window fades both ends of the block to limit leakage between bands. Positions
            // past the end of a short clip count as zero.
            for (int i = 0; i < n; i++) buf[i] = new Complex(off + i < x.Length ? x[off + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n)) : 0, 0);
            Fft(buf);
            for (int b = 1; b < n / 2; b++)
            {
                double hz = (double)b * rate / n;
                if (hz < 40) continue;
                // Each band spans an octave: 40 to 80 Hz is band 0, and 440 Hz gives log2(11) =
                // 3.46, so band 3. Whatever lies above the last band's start is gathered in band
                // 9.
                int band = Math.Min(9, (int)Math.Log2(hz / 40));
                bands[band] += buf[b].Magnitude * buf[b].Magnitude;
            }
        }
        double total = bands.Sum() + 1e-12;
        // Square roots of the shares keep weak bands visible next to a dominant one. The shares
        // add up to 1, so this part has a length of 2 as a vector, whatever the clip's volume.
        f.AddRange(bands.Select(b => 2 * Math.Sqrt(b / total)));
        return f.ToArray();
    }

    /// <summary>
    /// Euclidean distance. Both arrays need the same layout, which Fingerprint ensures with its
    /// fixed 1 + 12 + 10 values.
    /// </summary>
    public static double Distance(double[] a, double[] b)
    {
        double s = 0;
        for (int i = 0; i < a.Length; i++) s += (a[i] - b[i]) * (a[i] - b[i]);
        return Math.Sqrt(s);
    }

    /// <summary>
    /// Radix-2 transform that overwrites its input; the length must be a power of two, such as the
    /// 2048 used above.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the elements in bit-reversed order, with j counting as i does but from the highest
        // bit down. For a length of 8, index 1 swaps with 4 and 3 with 6. The test i < j swaps
        // each pair once, as a second swap would undo the first.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Merges transforms of half the length into ones of length len, doubling until the whole
        // array is covered. This relies on the reordering above.
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int j = 0; j < len / 2; j++)
                {
                    var u = a[i + j];
                    var v = a[i + j + len / 2] * w;
                    a[i + j] = u + v;
                    a[i + j + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }
}
