/*
 * Renders single notes to mono samples: Render sizes and clears the buffer, then dispatches on the
 * instrument to one synthesis method, which fills it sample by sample. Pitched voices count
 * oscillator phase in cycles from 0 up to 1 and shape it with Decay, Attack and Release, while
 * percussion mostly shapes filtered noise and short sines. MaxLength and the renderers must agree,
 * since the tail it grants has to outlast a voice's release. Filters and envelopes are created per
 * note; what notes share is the pad tables and the caller's noise source, which is advanced by
 * reference.
 */
namespace Kestrune.Content.Audio;

/// <summary>The voices of the music: each renders one note into a mono buffer starting at index 0.</summary>
internal enum Inst
{
    EPiano, Pad, WarmPad, Vibes, Marimba, Kalimba, Harp, Flute, Bell, Bass, FmBass,
    /// <summary>
    /// Order matters: IsDrum compares against Kick, so pitched voices belong before it and
    /// percussion from it onward.
    /// </summary>
    Kick, Shaker, Rim, Brush, Hat, HandDrum, HandDrumHigh, Clap, Swell,
}

internal static class Instruments
{
    private static readonly float[] padTable = Osc.Additive(new[] { 1f, 0.5f, 0.33f, 0.22f, 0.12f, 0.08f, 0.05f, 0.03f });
    private static readonly float[] warmPadTable = Osc.Additive(new[] { 1f, 0.28f, 0.16f, 0.05f, 0.03f }, new[] { 0f, 0.25f, 0.5f, 0.1f, 0.7f });

    public static bool IsDrum(Inst i) => i >= Inst.Kick;

    /// <summary>Longest buffer a note may need: the held time plus the instrument's ringing tail.</summary>
    public static int MaxLength(Inst inst, float dur, int sr)
    {
        // Each tail must cover the voice's release: the pads fade for 1.5 s inside 1.6 s, the
        // vibraphone ends 0.55 s after dur inside 0.6 s. A shorter tail would cut the fade with a
        // click. Only the two hand drums reach the default.
        float tail = inst switch
        {
            Inst.EPiano => 0.35f,
            Inst.Pad or Inst.WarmPad => 1.6f,
            Inst.Vibes => 0.6f,
            Inst.Marimba => 1.2f,
            Inst.Kalimba => 2.2f,
            Inst.Harp => 3.2f,
            Inst.Flute => 0.2f,
            Inst.Bell => 4.5f,
            Inst.Bass or Inst.FmBass => 0.12f,
            Inst.Swell => 0.1f,
            Inst.Shaker => 0.25f,
            Inst.Hat => 0.2f,
            Inst.Rim => 0.1f,
            Inst.Kick => 0.9f,
            Inst.Brush => 0.5f,
            Inst.Clap => 0.45f,
            _ => 0.6f,
        };
        // Struck sounds ignore the held time, so a kick takes 0.9 s whatever dur says; Swell
        // counts as a drum in IsDrum but is shaped by dur and must keep it.
        if (IsDrum(inst) && inst != Inst.Swell) dur = 0;
        // These four ring on regardless of dur, so a long note adds at most 0.2 s: a harp note
        // held 2 s gets 0.2 + 3.2 = 3.4 s.
        if (inst is Inst.Marimba or Inst.Kalimba or Inst.Harp or Inst.Bell) dur = Math.Min(dur, 0.2f);
        return (int)((dur + tail) * sr) + 1;
    }

    /// <summary>
    /// Returns how many samples belong to the note, the smaller of the buffer's length and
    /// MaxLength; samples past that index are left untouched. Because n is advanced in place, the
    /// next note draws on from where this one stopped.
    /// </summary>
    public static int Render(Inst inst, Span<float> o, int sr, float f, float dur, float vel, ref Noise n)
    {
        int len = Math.Min(o.Length, MaxLength(inst, dur, sr));
        var b = o[..len];
        // Needed because EPiano may stop early and leaves the rest as it finds it.
        b.Clear();
        switch (inst)
        {
            case Inst.EPiano: EPiano(b, sr, f, dur, vel, ref n); break;
            case Inst.Pad: Pad(b, sr, f, dur, vel, padTable, 0.9f, ref n); break;
            case Inst.WarmPad: Pad(b, sr, f, dur, vel, warmPadTable, 1.4f, ref n); break;
            case Inst.Vibes: Mallet(b, sr, f, dur, vel, 0); break;
            case Inst.Marimba: Mallet(b, sr, f, dur, vel, 1); break;
            case Inst.Kalimba: Mallet(b, sr, f, dur, vel, 2); break;
            case Inst.Harp: KarplusStrong(b, f, sr, 2.6f * MathF.Pow(220f / f, 0.3f), 0.55f, ref n, vel); break;
            case Inst.Flute: Flute(b, sr, f, dur, vel, ref n); break;
            case Inst.Bell: Bell(b, sr, f, vel); break;
            case Inst.Bass: Bass(b, sr, f, dur, vel, false); break;
            case Inst.FmBass: Bass(b, sr, f, dur, vel, true); break;
            case Inst.Kick: Kick(b, sr, vel); break;
            case Inst.Shaker: NoiseHit(b, sr, vel, ref n, Biquad.HighPass(5200, 0.8f, sr), 0.008f, 0.04f, 0.5f); break;
            case Inst.Hat: NoiseHit(b, sr, vel, ref n, Biquad.HighPass(7800, 0.9f, sr), 0.001f, 0.028f, 0.45f); break;
            case Inst.Brush: Brush(b, sr, vel, ref n); break;
            case Inst.Rim: Rim(b, sr, vel); break;
            case Inst.HandDrum: HandDrum(b, sr, vel, 150f, ref n); break;
            case Inst.HandDrumHigh: HandDrum(b, sr, vel, 220f, ref n); break;
            case Inst.Clap: Clap(b, sr, vel, ref n); break;
            case Inst.Swell: Swell(b, sr, dur, vel, ref n); break;
        }
        return len;
    }

    /// <summary>An exponential fall with time constant tau, one sample per call (1 at the first).</summary>
    private struct Decay
    {
        private float value;
        private readonly float mul;

        public Decay(float tau, int sr)
        {
            value = 1f;
            // The per-sample factor multiplies up to 1/e after tau * sr calls: tau 0.25 s at 32000
            // Hz takes 8000 calls to reach about 0.37.
            mul = MathF.Exp(-1f / (tau * sr));
        }

        /// <summary>
        /// Changes the struct, so call it on a mutable local, once per sample; a second call would
        /// double the speed of the fall.
        /// </summary>
        public float Next()
        {
            float v = value;
            value *= mul;
            return v;
        }
    }

    /// <summary>
    /// Half a cosine, from 0 at t = 0 through 0.5 at a / 2 to 1, avoiding the click of a sudden
    /// start.
    /// </summary>
    private static float Attack(float t, float a) => t >= a ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * t / a);

    /// <summary>
    /// The mirror of Attack: 1 until dur, 0.5 at dur + rel / 2, then 0 from dur + rel on.
    /// </summary>
    private static float Release(float t, float dur, float rel) => t <= dur ? 1f : t >= dur + rel ? 0f : 0.5f + 0.5f * MathF.Cos(MathF.PI * (t - dur) / rel);

    /// <summary>An electric piano: two FM pairs (body and a faint tine) and a slightly detuned second body for warmth.</summary>
    private static void EPiano(Span<float> o, int sr, float f, float dur, float vel, ref Noise n)
    {
        float tau = Math.Clamp(2.0f * MathF.Pow(220f / f, 0.35f), 0.7f, 3.5f);
        float inc = f / sr, incD = f * 1.0023f / sr, incT = f * 14f / sr;
        float p = n.Next01(), pd = n.Next01(), pt = 0;
        var dEnv = new Decay(tau, sr); var dIdx = new Decay(0.5f, sr); var dTine = new Decay(0.09f, sr);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            float env = Attack(t, 0.003f) * dEnv.Next() * Release(t, dur, 0.25f);
            // Velocity changes timbre as well as loudness: at vel 1 the index starts at 1.6 and
            // settles towards 0.15, so hard notes begin brighter.
            float idx = (0.35f + 1.1f * vel) * dIdx.Next() + 0.15f;
            float tineEnv = dTine.Next();
            // The t > dur test is needed because env is also 0 on the very first sample, where the
            // attack starts; without it the loop would end at once.
            if (env < 1e-5f && t > dur) break;
            // 0.159 is about 1 / (2 pi), which turns an index in radians into the cycles that
            // phases are counted in.
            float body = Osc.Sin(p + idx * Osc.SinWrapped(p) * 0.159f);
            float chorus = Osc.Sin(pd + 0.6f * idx * Osc.SinWrapped(pd) * 0.159f);
            float tine = tineEnv > 1e-4f ? Osc.Sin(p + 0.5f * Osc.SinWrapped(pt) * 0.159f) * tineEnv : 0f;
            o[i] = env * vel * (0.62f * body + 0.3f * chorus + 0.18f * vel * tine);
            p += inc; if (p >= 1) p -= 1;
            pd += incD; if (pd >= 1) pd -= 1;
            pt += incT; if (pt >= 1) pt -= 1;
        }
    }

    /// <summary>A sustained pad: two detuned additive oscillators, slow swell and breath, darkened by a low-pass.</summary>
    private static void Pad(Span<float> o, int sr, float f, float dur, float vel, float[] table, float attack, ref Noise n)
    {
        float inc1 = f * 0.9965f / sr, inc2 = f * 1.0035f / sr;
        float p1 = n.Next01(), p2 = n.Next01(), lfo = n.Next01();
        var lp = new OnePole(Math.Min(2600f, f * 5f), sr);
        // Short notes get a faster rise so they still reach full level: a 1 s warm pad uses 0.6 s
        // instead of 1.4 s.
        float a = Math.Min(attack, Math.Max(0.05f, dur * 0.6f));
        float breath = 1f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            float env = Attack(t, a) * Release(t, dur, 1.5f);
            if ((i & 31) == 0) breath = 1f + 0.08f * Osc.Sin(lfo + 0.21f * t);
            float s = Osc.TableWrapped(table, p1) + Osc.TableWrapped(table, p2);
            o[i] = lp.Low(env * breath * vel * 0.5f * s);
            p1 += inc1; if (p1 >= 1) p1 -= 1;
            p2 += inc2; if (p2 >= 1) p2 -= 1;
        }
    }

    /// <summary>Struck bars: vibraphone (0, with its slow tremolo), marimba (1, woody and short), kalimba (2, a plucked tine).</summary>
    private static void Mallet(Span<float> o, int sr, float f, float dur, float vel, int kind)
    {
        // r1 and r2 are overtone ratios to f, a1 and a2 their start levels, and k1 and k2 the
        // fractions of tau0 over which they fade. At 440 Hz the vibraphone's fundamental has a
        // time constant of 1.7 s, its first overtone 0.425 s.
        float r1, r2, a1, a2, tau0, k1, k2;
        switch (kind)
        {
            case 0: r1 = 4f; r2 = 9.9f; a1 = 0.2f; a2 = 0.04f; k1 = 0.25f; k2 = 0.07f; tau0 = Math.Clamp(1.7f * MathF.Pow(440f / f, 0.4f), 0.6f, 3f); break;
            case 1: r1 = 3.93f; r2 = 10.5f; a1 = 0.3f; a2 = 0.07f; k1 = 0.18f; k2 = 0.06f; tau0 = Math.Clamp(0.45f * MathF.Pow(440f / f, 0.5f), 0.2f, 1.2f); break;
            default: r1 = 5.93f; r2 = 12.1f; a1 = 0.17f; a2 = 0.04f; k1 = 0.13f; k2 = 0.04f; tau0 = Math.Clamp(0.9f * MathF.Pow(440f / f, 0.3f), 0.4f, 2f); break;
        }
        // An overtone above half the sample rate would fold back as a false pitch, so it is muted
        // from 0.45 * sr, which is 14400 Hz at 32000 Hz.
        float nyq = sr * 0.45f;
        if (f * r1 >= nyq) a1 = 0;
        if (f * r2 >= nyq) a2 = 0;
        float inc0 = f / sr, inc1 = f * r1 / sr, inc2 = f * r2 / sr;
        float m0 = MathF.Exp(-1f / (tau0 * sr)), m1 = MathF.Exp(-1f / (tau0 * k1 * sr)), m2 = MathF.Exp(-1f / (tau0 * k2 * sr));
        float e0 = 1f, e1 = a1, e2 = a2, p0 = 0, p1 = 0, p2 = 0;
        float inv = 1f / sr;
        var dBend = new Decay(0.015f, sr);
        float trem = 1f;
        int attackEnd = (int)(0.0015f * sr);
        for (int i = 0; i < o.Length; i++)
        {
            float bend = kind == 2 ? 1f + 0.01f * dBend.Next() : 1f;
            p0 += inc0 * bend; if (p0 >= 1) p0 -= 1;
            p1 += inc1 * bend; if (p1 >= 1) p1 -= 1;
            p2 += inc2 * bend; if (p2 >= 1) p2 -= 1;
            float s = e0 * Osc.SinWrapped(p0) + e1 * Osc.SinWrapped(p1) + e2 * Osc.SinWrapped(p2);
            e0 *= m0; e1 *= m1; e2 *= m2;
            float t = i * inv;
            if (kind == 0 && (i & 15) == 0) trem = 1f + 0.16f * Osc.Sin(5.2f * t);
            // The vibraphone is damped from 0.15 s after the held time; the other two just ring
            // out, so dur does not alter their sound.
            float damper = kind == 0 ? Release(t, dur + 0.15f, 0.4f) : 1f;
            float att = i < attackEnd ? Attack(t, 0.0015f) : 1f;
            o[i] = vel * att * trem * damper * s;
        }
    }

    /// <summary>Karplus-Strong plucked string with a fractional all-pass tuning and a soft, low-passed excitation.</summary>
    public static void KarplusStrong(Span<float> o, float f, int sr, float t60, float softness, ref Noise n, float vel = 1f)
    {
        if (o.Length == 0) return;
        float period = sr / f;
        const float s = 0.5f; // loop averaging weight, delays the loop by half a sample
        // The loop delay must equal one period: len whole samples, 0.5 from averaging and frac
        // from the all-pass. At 32000 Hz, 440 Hz needs 72.727 samples, which splits into 72 + 0.5
        // + 0.227 and gives c of about 0.63.
        int len = Math.Max(2, (int)(period - s));
        float frac = period - s - len;
        float c = (1 - frac) / (1 + frac);
        // The wave goes round the loop f times a second, so after t60 seconds the gains multiply
        // to 0.001, a drop of 60 dB.
        float g = MathF.Pow(10f, -3f / (t60 * f));
        var line = new float[len];
        var lp = new OnePole(f * (2f + 10f * (1 - softness)) * (0.5f + vel), sr);
        float mean = 0;
        for (int i = 0; i < len; i++) { line[i] = lp.Low(n.Next()); mean += line[i]; }
        // The offset goes first because the averaging and the all-pass both let a constant
        // through, so it would linger in the loop; the peak must be measured after that.
        mean /= len;
        float pk = 1e-6f;
        for (int i = 0; i < len; i++) { line[i] -= mean; pk = MathF.Max(pk, MathF.Abs(line[i])); }
        for (int i = 0; i < len; i++) line[i] /= pk;
        int idx = 0;
        float prev = 0, apX = 0, apY = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float y = line[idx];
            float avg = (1 - s) * y + s * prev;
            prev = y;
            float ap = c * avg + apX - c * apY;
            apX = avg; apY = ap;
            line[idx] = g * ap;
            if (++idx >= len) idx = 0;
            o[i] = vel * y * Attack((float)i / sr, 0.002f);
        }
    }

    /// <summary>A breathy flute: a few harmonics, a vibrato that grows on held notes, and a breath of band-passed noise.</summary>
    private static void Flute(Span<float> o, int sr, float f, float dur, float vel, ref Noise n)
    {
        float p = 0;
        var breath = Biquad.BandPass(Math.Min(f * 2.2f, 4000f), 1.2f, sr);
        float vibPhase = n.Next01();
        float fr = f;
        var dPuff = new Decay(0.06f, sr);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            // Vibrato is recalculated every 16 samples. Its depth stays 0 for 0.25 s and reaches
            // 0.45% at 0.65 s, so short notes remain steady.
            if ((i & 15) == 0)
            {
                float depth = 0.0045f * Math.Clamp((t - 0.25f) / 0.4f, 0f, 1f);
                fr = f * (1 + depth * Osc.Sin(vibPhase + 5.1f * t));
            }
            p += fr / sr; if (p >= 1) p -= 1;
            // Harmonics derive from p, which keeps them locked through the vibrato. With p below
            // 1, its double needs one subtraction, but its triple may come close to 3, so the
            // whole part is dropped.
            float p2 = 2 * p; if (p2 >= 1) p2 -= 1;
            float p3 = 3 * p; p3 -= (int)p3;
            float tone = Osc.SinWrapped(p) + 0.2f * Osc.SinWrapped(p2) + 0.06f * Osc.SinWrapped(p3);
            float env = Attack(t, 0.07f) * Release(t, dur, 0.12f) * (1 - 0.12f * Math.Min(t / 2.5f, 1f));
            float air = breath.Process(n.Next()) * (0.07f + 0.18f * dPuff.Next());
            o[i] = vel * env * (0.8f * tone + air);
        }
    }

    /// <summary>A soft bell (celesta-like): inharmonic partials, the high ones fading first.</summary>
    private static void Bell(Span<float> o, int sr, float f, float vel)
    {
        float scale = MathF.Pow(440f / f, 0.3f);
        float nyq = sr * 0.45f;
        float Amp(float ratio, float a) => f * ratio < nyq ? a : 0f;
        float Mul(float tau) => MathF.Exp(-1f / (tau * scale * sr));
        float i0 = f / sr, i1 = 2f * f / sr, i2 = 2.76f * f / sr, i3 = 4.07f * f / sr, i4 = 5.4f * f / sr;
        float e0 = 1f, e1 = Amp(2f, 0.38f), e2 = Amp(2.76f, 0.22f), e3 = Amp(4.07f, 0.1f), e4 = Amp(5.4f, 0.05f);
        float m0 = Mul(1.6f), m1 = Mul(0.9f), m2 = Mul(0.55f), m3 = Mul(0.3f), m4 = Mul(0.18f);
        float p0 = 0, p1 = 0, p2 = 0, p3 = 0, p4 = 0;
        int attackEnd = (int)(0.002f * sr);
        for (int i = 0; i < o.Length; i++)
        {
            p0 += i0; if (p0 >= 1) p0 -= 1;
            p1 += i1; if (p1 >= 1) p1 -= 1;
            p2 += i2; if (p2 >= 1) p2 -= 1;
            p3 += i3; if (p3 >= 1) p3 -= 1;
            p4 += i4; if (p4 >= 1) p4 -= 1;
            float s = e0 * Osc.SinWrapped(p0) + e1 * Osc.SinWrapped(p1) + e2 * Osc.SinWrapped(p2);
            // Testing e3 alone covers both: e4 starts lower, fades faster and is muted by Amp at a
            // lower pitch. At 440 Hz the pair is dropped after about 2.8 s.
            if (e3 > 1e-5f) s += e3 * Osc.SinWrapped(p3) + e4 * Osc.SinWrapped(p4);
            e0 *= m0; e1 *= m1; e2 *= m2; e3 *= m3; e4 *= m4;
            o[i] = vel * (i < attackEnd ? Attack((float)i / sr, 0.002f) : 1f) * s;
        }
    }

    /// <summary>A round bass (sine with fading upper harmonics), or an FM bass with a little more bite.</summary>
    private static void Bass(Span<float> o, int sr, float f, float dur, float vel, bool fm)
    {
        float p = 0;
        var lp = new OnePole(fm ? 1100f : 1600f, sr);
        var d1 = new Decay(0.25f, sr); var d2 = new Decay(fm ? 0.18f : 0.4f, sr); var d3 = new Decay(0.12f, sr);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            p += f / sr; if (p >= 1) p -= 1;
            float env = Attack(t, 0.006f) * (0.72f + 0.28f * d1.Next()) * Release(t, dur, 0.08f);
            float s;
            if (fm)
            {
                float idx = 1.1f * d2.Next() + 0.35f;
                s = Osc.Sin(p + idx * Osc.SinWrapped(p) * 0.159f);
            }
            else
            {
                float p2 = 2 * p; if (p2 >= 1) p2 -= 1;
                float p3 = 3 * p; p3 -= (int)p3;
                s = Osc.SinWrapped(p) + (0.3f * d2.Next() + 0.1f) * Osc.SinWrapped(p2) + 0.14f * d3.Next() * Osc.SinWrapped(p3);
            }
            o[i] = lp.Low(vel * env * s);
        }
    }

    private static void Kick(Span<float> o, int sr, float vel)
    {
        float p = 0;
        var dPitch = new Decay(0.035f, sr); var dAmp = new Decay(0.22f, sr);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            // Pitch drops from 110 Hz towards 46 Hz; with a moving frequency the phase must be
            // accumulated, not computed from t.
            float fr = 46f + 64f * dPitch.Next();
            p += fr / sr; if (p >= 1) p -= 1;
            o[i] = vel * Attack(t, 0.003f) * dAmp.Next() * Osc.SinWrapped(p);
        }
    }

    /// <summary>
    /// The decay runs from the first sample, not from the end of the attack: when a shaker's 8 ms
    /// rise is complete, its 40 ms fall already stands at about 0.82.
    /// </summary>
    private static void NoiseHit(Span<float> o, int sr, float vel, ref Noise n, Biquad filter, float attack, float decay, float gain)
    {
        var d = new Decay(decay, sr);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            o[i] = gain * vel * Attack(t, attack) * d.Next() * filter.Process(n.Next());
        }
    }

    private static void Brush(Span<float> o, int sr, float vel, ref Noise n)
    {
        var bp = Biquad.BandPass(2200, 0.6f, sr);
        float p = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            p += 185f / sr; if (p >= 1) p -= 1;
            float swish = bp.Process(n.Next()) * MathF.Exp(-t / 0.11f) * Attack(t, 0.006f);
            float body = 0.35f * Osc.SinWrapped(p) * MathF.Exp(-t / 0.045f);
            o[i] = vel * 0.6f * (swish + body);
        }
    }

    private static void Rim(Span<float> o, int sr, float vel)
    {
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            float s = Osc.Sin(1650f * t) * MathF.Exp(-t / 0.012f) + 0.5f * Osc.Sin(2450f * t) * MathF.Exp(-t / 0.008f);
            o[i] = vel * 0.5f * Attack(t, 0.0008f) * s;
        }
    }

    private static void HandDrum(Span<float> o, int sr, float vel, float f0, ref Noise n)
    {
        float p = 0;
        var bp = Biquad.BandPass(900, 1.2f, sr);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            float fr = f0 * (1 + 0.3f * MathF.Exp(-t / 0.02f));
            p += fr / sr; if (p >= 1) p -= 1;
            float slap = 0.25f * bp.Process(n.Next()) * MathF.Exp(-t / 0.012f);
            o[i] = vel * Attack(t, 0.0015f) * (MathF.Exp(-t / 0.16f) * Osc.SinWrapped(p) + slap);
        }
    }

    private static void Clap(Span<float> o, int sr, float vel, ref Noise n)
    {
        var bp = Biquad.BandPass(1300, 1.1f, sr);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            float env = 0;
            // Three bursts start at 0, 11 and 22 ms. Taking the maximum, not the sum, keeps env at
            // 1 or below: at 11 ms the first has fallen to about 0.25 when the second jumps to 1.
            for (int k = 0; k < 3; k++)
            {
                float tk = t - k * 0.011f;
                if (tk >= 0) env = MathF.Max(env, MathF.Exp(-tk / (k == 2 ? 0.09f : 0.008f)));
            }
            o[i] = vel * 0.7f * env * Attack(t, 0.0008f) * bp.Process(n.Next());
        }
    }

    /// <summary>A soft rising wash of noise leading into a new section.</summary>
    private static void Swell(Span<float> o, int sr, float dur, float vel, ref Noise n)
    {
        var bp = new Biquad();
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / sr;
            // Runs at i = 0 too, giving the empty filter its coefficients before its first use.
            // The centre climbs from 800 Hz to 6400 Hz at dur, passing about 2263 Hz halfway. dur
            // must be above 0, as it divides.
            if ((i & 63) == 0) bp.SetBandPass(800f * MathF.Pow(8f, Math.Min(1f, t / dur)), 0.9f, sr);
            float x = Math.Clamp(t / dur, 0f, 1f);
            float env = x * x * Release(t, dur, 0.08f);
            o[i] = vel * 0.5f * env * bp.Process(n.Next());
        }
    }
}
