using System.Globalization;

namespace Kestrune.Content.Audio;

/// <summary>A chord: root, its pitch classes (root first) and the bass note's pitch class.</summary>
internal sealed class Chord
{
    public readonly string symbol;
    public readonly int root;
    public readonly int[] tones;
    public readonly int bass;

    private Chord(string symbol, int root, int[] tones, int bass)
    {
        this.symbol = symbol;
        this.root = root;
        this.tones = tones;
        this.bass = bass;
    }

    private static readonly Dictionary<string, int[]> qualities = new()
    {
        [""] = new[] { 0, 4, 7 },
        ["m"] = new[] { 0, 3, 7 },
        ["7"] = new[] { 0, 4, 7, 10 },
        ["maj7"] = new[] { 0, 4, 7, 11 },
        ["m7"] = new[] { 0, 3, 7, 10 },
        ["6"] = new[] { 0, 4, 7, 9 },
        ["m6"] = new[] { 0, 3, 7, 9 },
        ["sus4"] = new[] { 0, 5, 7 },
        ["sus2"] = new[] { 0, 2, 7 },
        ["7sus4"] = new[] { 0, 5, 7, 10 },
        ["add9"] = new[] { 0, 4, 7, 2 },
        ["madd9"] = new[] { 0, 3, 7, 2 },
        ["m9"] = new[] { 0, 3, 7, 10, 2 },
        ["maj9"] = new[] { 0, 4, 7, 11, 2 },
        ["dim"] = new[] { 0, 3, 6 },
        ["m7b5"] = new[] { 0, 3, 6, 10 },
    };

    public static int PitchClass(string name)
    {
        int pc = name[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => throw new FormatException($"'{name}' is not a note name.") };
        for (int i = 1; i < name.Length; i++) pc += name[i] == 'b' ? -1 : name[i] == '#' ? 1 : throw new FormatException($"'{name}' is not a note name.");
        return (pc % 12 + 12) % 12;
    }

    private static int NoteNameLength(string s) => s.Length > 1 && (s[1] == 'b' || s[1] == '#') ? 2 : 1;

    /// <summary>Parse a symbol such as "Fmaj7", "Am7", "C7sus4", "Bbm6" or "F/A".</summary>
    public static Chord Parse(string symbol)
    {
        string main = symbol, bassName = "";
        int slash = symbol.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0) { main = symbol[..slash]; bassName = symbol[(slash + 1)..]; }
        int nl = NoteNameLength(main);
        int root = PitchClass(main[..nl]);
        string q = main[nl..];
        if (!qualities.TryGetValue(q, out var iv)) throw new FormatException($"Unknown chord quality '{q}' in '{symbol}'.");
        var tones = iv.Select(x => (root + x) % 12).ToArray();
        int bass = bassName.Length > 0 ? PitchClass(bassName) : root;
        return new Chord(symbol, root, tones, bass);
    }

    public bool Contains(int midi) => Array.IndexOf(tones, ((midi % 12) + 12) % 12) >= 0;

    /// <summary>The chord tone nearest to <paramref name="midi"/>; on a tie, the one in <paramref name="direction"/>.</summary>
    public int Nearest(int midi, int direction = 0)
    {
        for (int d = 0; d < 12; d++)
        {
            int first = direction >= 0 ? midi + d : midi - d, second = direction >= 0 ? midi - d : midi + d;
            if (Contains(first)) return first;
            if (Contains(second)) return second;
        }
        return midi;
    }

    /// <summary>The lowest midi note with the bass pitch class at or above <paramref name="floor"/>.</summary>
    public int BassNote(int floor) => floor + (((bass - floor) % 12) + 12) % 12;

    public int RootNote(int floor) => floor + (((root - floor) % 12) + 12) % 12;

    public override string ToString() => symbol;
}

/// <summary>A key: its tonic and scale, for moving a melody by steps of the scale.</summary>
internal sealed class Key
{
    public static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    public static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    public static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };

    public readonly int tonic;
    public readonly int[] scale;

    public Key(string tonic, int[] scale)
    {
        this.tonic = Chord.PitchClass(tonic);
        this.scale = scale;
    }

    private bool InScale(int midi) => Array.IndexOf(scale, (((midi - tonic) % 12) + 12) % 12) >= 0;

    /// <summary>The scale note at or just below <paramref name="midi"/>.</summary>
    public int Snap(int midi)
    {
        while (!InScale(midi)) midi--;
        return midi;
    }

    /// <summary>Move by <paramref name="steps"/> notes of the scale.</summary>
    public int Step(int midi, int steps)
    {
        int m = Snap(midi);
        int dir = Math.Sign(steps);
        for (int k = 0; k < Math.Abs(steps); k++)
        {
            do m += dir; while (!InScale(m));
        }
        return m;
    }

    public bool IsTonic(int midi) => (((midi - tonic) % 12) + 12) % 12 == 0;
}

/// <summary>Chords over time: one symbol per bar, or several sharing a bar ("C7sus4 C7").</summary>
internal sealed class Progression
{
    private readonly List<(double beat, Chord chord)> chords = new();
    public readonly double startBeat, lengthBeats;

    /// <param name="bars">Bars separated by '|'; inside a bar, chords share it evenly.</param>
    public Progression(double startBeat, int beatsPerBar, string bars)
    {
        this.startBeat = startBeat;
        var list = bars.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        for (int b = 0; b < list.Length; b++)
        {
            var syms = list[b].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int k = 0; k < syms.Length; k++)
                chords.Add((startBeat + b * beatsPerBar + k * (double)beatsPerBar / syms.Length, Chord.Parse(syms[k])));
        }
        lengthBeats = list.Length * beatsPerBar;
    }

    public int Bars(int beatsPerBar) => (int)(lengthBeats / beatsPerBar);

    public Chord At(double beat)
    {
        var c = chords[0].chord;
        foreach (var (b, ch) in chords)
        {
            if (b <= beat + 1e-6) c = ch; else break;
        }
        return c;
    }

    public IReadOnlyList<(double beat, Chord chord)> Chords => chords;

    /// <summary>Length in beats of the chord that starts at index i.</summary>
    public double Span(int i) => (i + 1 < chords.Count ? chords[i + 1].beat : startBeat + lengthBeats) - chords[i].beat;
}

/// <summary>
/// A melodic idea: a rhythm with a contour. Each note has a length in beats and a move in scale steps
/// from the note before (the first from the phrase's starting note); "r" is a rest.
/// Written as "1.5:0 0.5:+1 1:+1 | 3:-2 1:r" (bars marked with '|' for the reader only).
/// </summary>
internal sealed class Motif
{
    public readonly record struct Step(double beats, int move, bool rest);

    public readonly List<Step> steps;

    public Motif(List<Step> steps) => this.steps = steps;

    public static Motif Parse(string text)
    {
        var list = new List<Step>();
        foreach (var tok in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (tok == "|") continue;
            var parts = tok.Split(':');
            if (parts.Length != 2) throw new FormatException($"Motif token '{tok}' is not length:move.");
            double beats = double.Parse(parts[0], CultureInfo.InvariantCulture);
            if (parts[1] == "r") list.Add(new Step(beats, 0, true));
            else list.Add(new Step(beats, int.Parse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), false));
        }
        return new Motif(list);
    }

    public double Beats => steps.Sum(s => s.beats);

    /// <summary>
    /// A variation keeping the length: some moves turned or widened, a long note split into two,
    /// a pair of short notes joined. <paramref name="amount"/> 0..1 is how much changes.
    /// </summary>
    public Motif Vary(ref Noise rng, float amount)
    {
        var o = new List<Step>();
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            float roll = rng.Next01();
            if (s.rest || i == 0 || roll > amount) { o.Add(s); continue; }
            float kind = rng.Next01();
            if (kind < 0.4f)
            {
                int m = s.move == 0 ? (rng.Next01() < 0.5f ? 1 : -1) : (rng.Next01() < 0.5f ? -s.move : s.move + Math.Sign(s.move));
                o.Add(s with { move = Math.Clamp(m, -4, 4) });
            }
            else if (kind < 0.75f && s.beats >= 1)
            {
                double half = s.beats / 2;
                o.Add(s with { beats = half });
                o.Add(new Step(half, rng.Next01() < 0.5f ? 1 : -1, false));
            }
            else if (i + 1 < steps.Count && !steps[i + 1].rest && s.beats + steps[i + 1].beats <= 1.0)
            {
                o.Add(s with { beats = s.beats + steps[i + 1].beats, move = s.move + steps[i + 1].move });
                i++;
            }
            else o.Add(s);
        }
        return new Motif(o);
    }

    /// <summary>The same rhythm moving the other way (for an answering phrase).</summary>
    public Motif Inverted() => new(steps.Select((s, i) => i == 0 ? s : s with { move = -s.move }).ToList());
}

/// <summary>Turns motifs into notes over the chords, and chords into voicings, bass lines and arpeggios.</summary>
internal static class Composer
{
    /// <summary>
    /// Play a motif from <paramref name="startBeat"/>. Notes on strong beats and long notes land on tones of the
    /// chord that sounds; the others move through the scale; a move that would leave the range turns back.
    /// With <paramref name="cadence"/> the last note comes to rest on the chord's root. Returns the last note.
    /// </summary>
    public static int Phrase(Song song, Inst inst, Key key, Progression prog, double startBeat, Motif motif, int startNote,
        int lo, int hi, float vel, float pan, float reverb, float echo, bool cadence = false, int octave = 0)
    {
        double beat = startBeat;
        int note = startNote;
        int strongEvery = song.beatsPerBar % 2 == 0 ? song.beatsPerBar / 2 : song.beatsPerBar;
        int lastIndex = motif.steps.FindLastIndex(s => !s.rest);
        for (int i = 0; i < motif.steps.Count; i++)
        {
            var s = motif.steps[i];
            if (s.rest) { beat += s.beats; continue; }
            // a move that would leave the range turns back
            int target = key.Step(note, s.move);
            if (target > hi || target < lo) target = key.Step(note, -s.move);
            target = IntoRange(target, lo, hi);
            var chord = prog.At(beat);
            double inBar = (beat - prog.startBeat) % strongEvery;
            bool strong = inBar < 1e-6 || s.beats >= 1.0;
            if (i == lastIndex && cadence)
            {
                int r = chord.RootNote(target - 6);
                target = r;
            }
            else if (strong && !chord.Contains(target)) target = chord.Nearest(target, Math.Sign(s.move));
            else if (!chord.Contains(target) && chord.Contains(target - 1) && s.beats >= 0.75) target = chord.Nearest(target, -1);
            target = IntoRange(target, lo - 2, hi + 2);
            double len = Math.Max(0.2, s.beats * 0.92);
            song.Note(inst, beat, len, target + 12 * octave, vel * (strong ? 1f : 0.85f), pan, reverb, echo);
            note = target;
            beat += s.beats;
        }
        return note;
    }

    /// <summary>The same pitch class moved by octaves into [lo, hi] (or as near as an octave allows).</summary>
    private static int IntoRange(int note, int lo, int hi)
    {
        while (note > hi) note -= 12;
        while (note < lo) note += 12;
        return note;
    }

    /// <summary>A close voicing of the chord in [lo, hi] that moves as little as possible from <paramref name="previous"/>.</summary>
    public static int[] Voicing(Chord chord, int[]? previous, int lo, int hi, int maxVoices = 4)
    {
        var tones = chord.tones.Take(maxVoices).ToArray();
        int[]? best = null;
        double bestCost = double.MaxValue;
        double centre = previous != null && previous.Length > 0 ? previous.Average() : (lo + hi) / 2.0;
        for (int inv = 0; inv < tones.Length; inv++)
        {
            for (int baseNote = lo; baseNote <= hi; baseNote++)
            {
                if (((baseNote % 12) + 12) % 12 != tones[inv]) continue;
                var v = new int[tones.Length];
                v[0] = baseNote;
                int ok = 1;
                for (int k = 1; k < tones.Length; k++)
                {
                    int pc = tones[(inv + k) % tones.Length];
                    int m = v[k - 1] + 1;
                    while (((m % 12) + 12) % 12 != pc) m++;
                    v[k] = m;
                    if (m <= hi + 2) ok++;
                }
                if (ok < tones.Length) continue;
                double cost;
                if (previous != null && previous.Length == v.Length)
                {
                    cost = 0;
                    for (int k = 0; k < v.Length; k++) cost += Math.Abs(v[k] - previous[k]);
                }
                else cost = Math.Abs(v.Average() - centre) * 2;
                if (cost < bestCost) { bestCost = cost; best = v; }
            }
        }
        return best ?? tones.Select(t => lo + (((t - lo) % 12) + 12) % 12).OrderBy(x => x).ToArray();
    }

    /// <summary>Chords of a progression as block voicings with a rhythm per bar: (onset, length, velocity) in beats.</summary>
    public static void Comp(Song song, Inst inst, Progression prog, (double at, double len, float vel)[] rhythm, int lo, int hi,
        float vel, float pan, float reverb, float spread = 0.35f, int maxVoices = 4)
    {
        int[]? prev = null;
        int bpb = song.beatsPerBar;
        int bars = prog.Bars(bpb);
        for (int b = 0; b < bars; b++)
        {
            double barStart = prog.startBeat + b * bpb;
            foreach (var (at, len, v) in rhythm)
            {
                var chord = prog.At(barStart + at);
                var voicing = Composer.Voicing(chord, prev, lo, hi, maxVoices);
                prev = voicing;
                for (int k = 0; k < voicing.Length; k++)
                {
                    float p = pan + spread * (voicing.Length == 1 ? 0 : (2f * k / (voicing.Length - 1) - 1f));
                    // the chord's own length when the rhythm asks for it (len ≤ 0)
                    double l = len > 0 ? len : Math.Min(bpb - at, ChordRest(prog, barStart + at));
                    song.Note(inst, barStart + at + k * 0.01, l, voicing[k], vel * v, p, reverb);
                }
            }
        }
    }

    private static double ChordRest(Progression prog, double beat)
    {
        var list = prog.Chords;
        for (int i = 0; i < list.Count; i++)
        {
            double end = list[i].beat + prog.Span(i);
            if (beat >= list[i].beat - 1e-6 && beat < end - 1e-6) return end - beat;
        }
        return 1;
    }

    /// <summary>Broken chords: <paramref name="pattern"/> indexes the voicing's notes (and the octave above, from its count on), one per step.</summary>
    public static void Arpeggio(Song song, Inst inst, Progression prog, int[] pattern, double stepBeats, int lo, int hi, float vel,
        float pan, float reverb, float echo = 0, double noteBeats = 0, float accent = 1.15f)
    {
        int[]? prev = null;
        double total = prog.lengthBeats;
        int steps = (int)Math.Round(total / stepBeats);
        for (int s = 0; s < steps; s++)
        {
            double beat = prog.startBeat + s * stepBeats;
            var chord = prog.At(beat);
            var v = Voicing(chord, prev, lo, hi, 3);
            prev = v;
            int idx = pattern[s % pattern.Length];
            int note = v[idx % v.Length] + 12 * (idx / v.Length);
            bool onBeat = Math.Abs(beat - Math.Round(beat)) < 1e-6;
            float p = pan + 0.25f * MathF.Sin(s * 0.9f);
            song.Note(inst, beat, noteBeats > 0 ? noteBeats : stepBeats * 1.5, note, vel * (onBeat ? accent : 1f), p, reverb, echo);
        }
    }

    /// <summary>
    /// A bass line: per bar, (onset, length, what) with what one of 'R' root (or the slash bass), '5' fifth,
    /// '8' octave, '3' third, 'A' a step leading into the next chord's root.
    /// </summary>
    public static void Bass(Song song, Inst inst, Progression prog, (double at, double len, char what, float vel)[] pattern, int floor, float vel, float reverb = 0.06f)
    {
        int bpb = song.beatsPerBar;
        int bars = prog.Bars(bpb);
        for (int b = 0; b < bars; b++)
        {
            double barStart = prog.startBeat + b * bpb;
            foreach (var (at, len, what, v) in pattern)
            {
                double beat = barStart + at;
                var chord = prog.At(beat);
                int root = chord.BassNote(floor);
                int note = what switch
                {
                    'R' => root,
                    '5' => chord.RootNote(floor) + 7,
                    '8' => root + 12,
                    '3' => chord.Nearest(chord.RootNote(floor) + 4),
                    'A' => Approach(prog, beat + len, floor, root),
                    _ => root,
                };
                song.Note(inst, beat, len, note, vel * v, 0f, reverb);
            }
        }
    }

    private static int Approach(Progression prog, double nextBeat, int floor, int current)
    {
        double wrapped = nextBeat >= prog.startBeat + prog.lengthBeats ? prog.startBeat : nextBeat;
        int next = prog.At(wrapped).BassNote(floor);
        if (next == current) return current + 7 > floor + 14 ? current - 5 : current + 7;
        return next > current ? next - 1 : next + 2;
    }

    /// <summary>
    /// Percussion from a grid: one character per step ('.' nothing, 'o' soft, 'x' normal, 'X' accent),
    /// repeated over <paramref name="bars"/> bars from <paramref name="startBeat"/>.
    /// </summary>
    public static void Drums(Song song, Inst inst, double startBeat, int bars, string grid, double stepBeats, float vel, float pan = 0f, float reverb = 0.12f)
    {
        grid = grid.Replace(" ", "", StringComparison.Ordinal).Replace("|", "", StringComparison.Ordinal);
        int steps = (int)Math.Round(bars * song.beatsPerBar / stepBeats);
        for (int s = 0; s < steps; s++)
        {
            char c = grid[s % grid.Length];
            float v = c switch { 'o' => 0.45f, 'x' => 0.75f, 'X' => 1f, _ => 0f };
            if (v <= 0) continue;
            song.Hit(inst, startBeat + s * stepBeats, vel * v, pan, reverb);
        }
    }
}
