/*
 * Builds short voice-like sounds by adding sine harmonics and noise bursts into an Sfx sample
 * buffer. Syllable writes the onset noise, then the vowel sample by sample, then any closing
 * noise. Resonance weights each harmonic by its closeness to the vowel's three peaks. Nothing is
 * kept between calls, so the caller places syllables through their start times.
 */
namespace Kestrune.Content.Audio;

/// <summary>
/// Speech-like syllables for the compliment cues: a voiced tone (harmonics of a gliding pitch shaped by
/// the resonances of a vowel, moving from one vowel to the next) after a short consonant of noise.
/// </summary>
internal static class VoiceCue
{
    /// <summary>Vowel resonances (Hz) of a light, bright voice.</summary>
    public readonly record struct Vowel(float f1, float f2, float f3);

    public static readonly Vowel Oo = new(320, 900, 2300);
    public static readonly Vowel Ah = new(760, 1150, 2500);
    public static readonly Vowel Eh = new(560, 1850, 2550);
    public static readonly Vowel Ee = new(300, 2300, 3000);
    public static readonly Vowel Uh = new(650, 1200, 2400);
    public static readonly Vowel Ay = new(430, 2050, 2600);
    public static readonly Vowel Nn = new(280, 1500, 2500);
    public static readonly Vowel Rr = new(420, 1300, 1700);

    public enum Consonant { None, Hard, Soft, Hiss, Click }

    /// <summary>
    /// Here h is a frequency in Hz. Each peak falls to half its height one bandwidth away: for Oo,
    /// 410 Hz gets 0.5 from the first. The 0.02 floor keeps the result above zero.
    /// </summary>
    private static float Resonance(float h, in Vowel v)
    {
        static float Peak(float h, float f, float bw, float a) { float d = (h - f) / bw; return a / (1 + d * d); }
        return Peak(h, v.f1, 90, 1f) + Peak(h, v.f2, 120, 0.55f) + Peak(h, v.f3, 180, 0.25f) + 0.02f;
    }

    /// <summary>One syllable: an optional consonant, then a voiced vowel gliding from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Syllable(Sfx sfx, float start, float dur, float pitch0, float pitch1, Vowel from, Vowel to, float amp,
        Consonant onset = Consonant.None, Consonant coda = Consonant.None)
    {
        const int rate = Sfx.Rate;
        float vStart = start;
        switch (onset)
        {
            case Consonant.Hard: sfx.Noise(start, 0.03f, Sfx.Filter.Band, 1800, 1400, 1.2f, amp * 0.5f, 0.002f, 0.012f); vStart += 0.02f; break;
            case Consonant.Soft: sfx.Noise(start, 0.05f, Sfx.Filter.Band, 2600, 2300, 1.5f, amp * 0.35f, 0.006f, 0.02f); vStart += 0.035f; break;
            case Consonant.Hiss: sfx.Noise(start, 0.09f, Sfx.Filter.High, 4800, 5200, 0.8f, amp * 0.3f, 0.015f, 0.05f); vStart += 0.08f; break;
            case Consonant.Click: sfx.Noise(start, 0.02f, Sfx.Filter.Band, 3000, 3000, 1.5f, amp * 0.4f, 0.001f, 0.006f); vStart += 0.015f; break;
        }
        // The onset's lead comes out of the vowel, so the vowel still ends at start + dur: Hiss
        // with dur 0.3 leaves 0.22 s.
        float vDur = dur - (vStart - start);
        int a = (int)(vStart * rate), n = (int)(vDur * rate);
        if (n <= 0) return;
        const int maxH = 24;
        Span<float> gain = stackalloc float[maxH];
        var x = sfx.x;
        float p = 0;
        for (int i = 0; i < n && a + i < x.Length; i++)
        {
            float u = (float)i / n;
            float t = (float)i / rate;
            // The glide is geometric, so both pitches must be positive: 200 to 400 passes 283
            // halfway. The wobble fades in over 0.25 s.
            float f0 = pitch0 * MathF.Pow(pitch1 / pitch0, u) * (1 + 0.012f * Osc.Sin(5.5f * t) * MathF.Min(1, t * 4));
            // Gains are refreshed every 64 samples to save work; i = 0 qualifies, so they are set
            // before first use.
            if ((i & 63) == 0)
            {
                float k = u * u * (3 - 2 * u);
                var v = new Vowel(from.f1 + (to.f1 - from.f1) * k, from.f2 + (to.f2 - from.f2) * k, from.f3 + (to.f3 - from.f3) * k);
                for (int h = 0; h < maxH; h++)
                {
                    float hf = f0 * (h + 1);
                    gain[h] = hf < 4200 ? Resonance(hf, v) / (h + 1) : 0f;
                }
            }
            // Summing phase keeps the wave continuous while the pitch moves.
            p += f0 / rate;
            if (p >= 1) p -= 1;
            float s = 0;
            for (int h = 0; h < maxH; h++)
            {
                if (gain[h] == 0) continue;
                float q = p * (h + 1);
                s += gain[h] * Osc.SinWrapped(q - (int)q);
            }
            // A 25 ms rise and 60 ms fall avoid clicks at the ends.
            float env = MathF.Min(1, t / 0.025f) * MathF.Min(1, (vDur - t) / 0.06f);
            x[a + i] += amp * 0.6f * env * s;
        }
        // Soft and Hiss add no sound as a coda. The burst overlaps the vowel by 5 ms and runs 30
        // ms past its end.
        if (coda == Consonant.Hard || coda == Consonant.Click)
            sfx.Noise(vStart + vDur - 0.005f, 0.035f, Sfx.Filter.Band, 3200, 2800, 1.4f, amp * 0.35f, 0.001f, 0.01f);
    }
}
