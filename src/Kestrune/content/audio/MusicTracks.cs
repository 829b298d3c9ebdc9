// The scores are data written inline, where a reader follows them bar by bar; they are built once.
#pragma warning disable CA1861

namespace Kestrune.Content.Audio;

/// <summary>
/// The four music loops, written as chord progressions, motifs and parts. Each is a piece in its own
/// key, tempo and metre: the title and map tune is warm and unhurried, the first level tune bright and
/// flowing, the second airy and mysterious, the third driving and determined.
/// </summary>
internal static class MusicTracks
{
    /// <summary>
    /// Samples per second, handed to each Song; with it the Home loop of 128 beats at 80 a minute
    /// lasts 96 s, or 3,072,000 samples.
    /// </summary>
    public const int Rate = 32000;

    /// <summary>Tempo, metre and length of each loop (its length in samples follows from them alone).</summary>
    public static readonly TrackSpec HomeSpec = new(80, 4, 32);
    /// <summary>
    /// Tempo, beats per bar, bars: 40 bars of 4 make 160 beats, which is where the last section of
    /// Main1 ends. The two must change together.
    /// </summary>
    public static readonly TrackSpec Main1Spec = new(100, 4, 40);
    public static readonly TrackSpec Main2Spec = new(88, 3, 36);
    public static readonly TrackSpec Main3Spec = new(116, 4, 48);

    /// <summary>
    /// Gives a rhythm its named tuple type: the params array is returned as it is, and whole
    /// numbers in the literals widen to double. An entry holds a start within the pattern, a length
    /// and a velocity.
    /// </summary>
    private static (double at, double len, float vel)[] R(params (double, double, float)[] x) => x;
    private static (double at, double len, char what, float vel)[] B(params (double, double, char, float)[] x) => x;

    /// <summary>F major, 80 beats a minute, 32 bars (96 s): electric piano, vibraphone, warm pad, round bass, brushes.</summary>
    public static Song Home()
    {
        var s = new Song(Rate, HomeSpec, 101) { room = 0.8f, roomDamping = 0.5f, roomLevel = 1.1f, echoBeats = 0.75, echoFeedback = 0.3f };
        var key = new Key("F", Key.Major);
        // Four sections of eight bars start at beats 0, 32, 64 and 96 and fill the 128 beats of
        // HomeSpec. A bar may hold two chords, such as C7sus4 C7. Changing a section's bar count
        // means moving the starts after it.
        var a = new Progression(0, 4, "Fmaj7 | Am7 | Bbmaj7 | C7sus4 C7 | Fmaj7 | Dm7 | Gm7 | C7sus4");
        var a2 = new Progression(32, 4, "Fmaj7 | Am7 | Bbmaj7 | Bbm6 | Am7 | Dm7 | Gm7 C7 | Fmaj7");
        var b = new Progression(64, 4, "Bbmaj7 | C | Am7 | Dm7 | Gm7 | Am7 | Bbmaj7 | C7sus4");
        var c = new Progression(96, 4, "Dm7 | Am7 | Bbmaj7 | F/A | Gm7 | Bbmaj7 | Gm7 | C7sus4 C7");
        // One generator serves the Vary calls below by reference, so each call affects what later
        // ones draw. Adding, removing or reordering a variation can alter those that follow.
        var rng = new Noise(11);

        // electric piano: long chords at first, then a lilting syncopation
        Composer.Comp(s, Inst.EPiano, a, R((0, -1, 0.8f), (2, -1, 0.5f)), 53, 67, 0.42f, 0f, 0.3f);
        var lilt = R((0, 1.5, 0.75f), (1.5, 0.5, 0.45f), (2.5, -1, 0.6f));
        foreach (var p in new[] { a2, b, c }) Composer.Comp(s, Inst.EPiano, p, lilt, 53, 67, 0.4f, 0f, 0.3f);
        foreach (var p in new[] { a2, b, c }) Composer.Comp(s, Inst.WarmPad, p, R((0, -1, 1f)), 57, 72, 0.2f, 0f, 0.55f, 0.6f);

        Composer.Bass(s, Inst.Bass, a, B((0, 2.4, 'R', 1f), (2.5, 1.4, '5', 0.75f)), 36, 0.55f);
        // Lengths stop just short of the next start, so notes do not overlap: 0 + 1.4 ends before
        // 1.5, and 3.5 + 0.45 before the next bar.
        var walk = B((0, 1.4, 'R', 1f), (1.5, 0.45, '5', 0.65f), (2, 1.4, 'R', 0.85f), (3.5, 0.45, 'A', 0.7f));
        foreach (var p in new[] { a2, b, c }) Composer.Bass(s, Inst.Bass, p, walk, 36, 0.55f);

        // melody: vibraphone in A and C, flute in B
        var m1 = Motif.Parse("1.5:0 0.5:+1 1:+1 1:-1 | 3:-2 1:r");
        // Each token is a length in beats and, after the colon, a step or r. Lengths fill the bar:
        // 0.5 + 0.5 + 1 + 1 + 1 = 4, then 1 + 1 + 2 = 4. Two bars last 8 beats, which is why the
        // phrases below start 8 beats apart.
        var m2 = Motif.Parse("0.5:+2 0.5:+1 1:+1 1:-1 1:-2 | 1:+1 1:-1 2:-1");
        var m3 = Motif.Parse("2:0 1:+1 1:+1 | 1.5:+1 0.5:-1 1:-1 1:-2");
        var end = Motif.Parse("1.5:0 0.5:-1 1:-1 1:+2 | 3:-1 1:r");
        // Phrase returns a note that is fed into the next call through the ref variable, so the
        // order of calls shapes the melody. The progression is looked up from the beat, so a
        // phrase must begin inside the section whose chords it should follow.
        void Vib(double beat, Motif m, ref int note, bool cadence = false)
            => note = Composer.Phrase(s, Inst.Vibes, key, ProgAt(beat, a, a2, b, c), beat, m, note, 65, 81, 0.5f, 0.15f, 0.35f, 0.25f, cadence);
        int n = 69;
        Vib(0, m1, ref n); Vib(8, m1.Vary(ref rng, 0.3f), ref n); Vib(16, m2, ref n); Vib(24, end, ref n, true);
        n = 69;
        Vib(32, m1.Vary(ref rng, 0.45f), ref n); Vib(40, m1.Vary(ref rng, 0.5f).Inverted(), ref n); Vib(48, m2.Vary(ref rng, 0.3f), ref n); Vib(56, end, ref n, true);
        int f = 72;
        // The array is built in full before the loop, so both variations draw from rng before the
        // first flute phrase is written. Comparing with 88.0 is exact because beat comes from the
        // same literal; it marks the closing phrase as the cadence.
        foreach (var (beat, m) in new[] { (64.0, m3), (72.0, m3.Vary(ref rng, 0.4f)), (80.0, m3.Inverted()), (88.0, end.Vary(ref rng, 0.3f)) })
            f = Composer.Phrase(s, Inst.Flute, key, b, beat, m, f, 67, 84, 0.38f, -0.15f, 0.4f, 0.2f, beat == 88.0);
        Composer.Arpeggio(s, Inst.Kalimba, b, new[] { 0, 1, 2, 3, 2, 1, 2, 4 }, 0.5, 60, 76, 0.2f, 0.3f, 0.3f, 0.25f);
        n = 72;
        Vib(96, m2, ref n); Vib(104, m1.Vary(ref rng, 0.6f), ref n); Vib(112, m2.Vary(ref rng, 0.5f), ref n); Vib(120, end, ref n, true);

        // brushes: a shaker joins in bar 5, then kick, rim and brushed snare
        Composer.Drums(s, Inst.Shaker, 16, 4, "o.x.o.x.o.x.o.x.", 0.25, 0.22f, 0.3f);
        // Sixteen characters of 0.25 beat make one bar. The arguments before the pattern are the
        // start beat and the number of bars: 32 and 8 cover beats 32 to 64, where the next
        // section's pattern takes over.
        Composer.Drums(s, Inst.Kick, 32, 8, "X.........x.....", 0.25, 0.5f);
        Composer.Drums(s, Inst.Rim, 32, 8, "........x.......", 0.25, 0.28f, -0.2f);
        Composer.Drums(s, Inst.Shaker, 32, 8, "o.x.o.x.o.x.o.x.", 0.25, 0.22f, 0.3f);
        Composer.Drums(s, Inst.Kick, 64, 8, "X.....x...x.....", 0.25, 0.5f);
        Composer.Drums(s, Inst.Brush, 64, 8, "....x.......x...", 0.25, 0.34f, -0.1f);
        Composer.Drums(s, Inst.Shaker, 64, 8, "x.o.x.o.x.o.x.o.", 0.25, 0.2f, 0.3f);
        Composer.Drums(s, Inst.Kick, 96, 8, "X.........x.....", 0.25, 0.5f);
        Composer.Drums(s, Inst.Rim, 96, 8, "........x.......", 0.25, 0.28f, -0.2f);
        Composer.Drums(s, Inst.Shaker, 96, 8, "o.x.o.x.o.x.o.x.", 0.25, 0.22f, 0.3f);
        // Two bars split by the bar sign, the second silent, so the hits at 3 and 3.5 beats into
        // the bar come every other bar.
        Composer.Drums(s, Inst.HandDrumHigh, 96, 8, "............o.o.|................", 0.25, 0.3f, 0.35f);
        // Starts 2 beats early and lasts 2, so the rise peaks as section b enters at 64; the one
        // at 126 ends with the loop at 128 and leads back to its start.
        s.Swell(62, 2, 0.12f);
        s.Swell(126, 2, 0.1f);
        return s;
    }

    /// <summary>A minor, 100 beats a minute, 40 bars (96 s): harp arpeggios, flute and marimba answering each other, light drums.</summary>
    public static Song Main1()
    {
        var s = new Song(Rate, Main1Spec, 202) { room = 0.72f, roomDamping = 0.45f, echoBeats = 0.75, echoFeedback = 0.3f };
        var key = new Key("A", Key.Minor);
        var a = new Progression(0, 4, "Am | F | C | G | Am | F | Dm | Esus4");
        var a2 = new Progression(32, 4, "Am | F | C | G/B | F | G | Am | Am");
        var b = new Progression(64, 4, "F | G | Em | Am | Dm | G | C | E7sus4");
        var c = new Progression(96, 4, "F | C | Dm | Am | F | G | Am | Am");
        var d = new Progression(128, 4, "Fmaj7 | G | Em7 | Am7 | Fmaj7 | G | Esus4 | Esus4");
        var rng = new Noise(23);

        foreach (var p in new[] { a, a2, b, c })
            Composer.Arpeggio(s, Inst.Harp, p, new[] { 0, 1, 2, 3, 2, 1, 2, 3 }, 0.5, 57, 72, 0.3f, 0f, 0.3f, 0.12f);
        Composer.Arpeggio(s, Inst.Harp, d, new[] { 0, 2, 1, 3 }, 1.0, 57, 72, 0.3f, 0f, 0.4f, 0.2f);
        foreach (var p in new[] { a2, b, c, d }) Composer.Comp(s, Inst.Pad, p, R((0, -1, 1f)), 55, 70, 0.16f, 0f, 0.5f, 0.6f);

        var pulse = B((0, 0.7, 'R', 1f), (1, 0.45, 'R', 0.55f), (1.5, 0.45, '5', 0.7f), (2, 0.7, 'R', 0.9f), (3, 0.45, '8', 0.6f), (3.5, 0.45, 'A', 0.7f));
        foreach (var p in new[] { a, a2, b, c }) Composer.Bass(s, Inst.Bass, p, pulse, 33, 0.5f);
        Composer.Bass(s, Inst.Bass, d, B((0, 3.6, 'R', 1f)), 33, 0.45f);

        var n1 = Motif.Parse("0.5:0 0.5:+1 0.5:+1 0.5:+1 1:-1 1:-2 | 1.5:+2 0.5:-1 2:-1");
        var n2 = Motif.Parse("1:+2 0.5:-1 0.5:-1 1:+2 1:+1 | 1:-1 0.5:-1 0.5:-1 2:-1");
        var n3 = Motif.Parse("1.5:0 0.5:+1 1:+1 1:+1 | 0.5:+1 0.5:-1 1:-1 2:-2");
        var end = Motif.Parse("1:0 1:-1 1:-1 1:+1 | 3:-1 1:r");
        int m = 76;
        // Writes a phrase on any instrument, the flute by default, and carries the melody in the
        // captured m: each call starts from the note the last one returned. That holds across
        // instruments, so marimba answers continue from the flute, and moving a call affects those
        // after it until m is set again.
        void Fl(Progression p, double beat, Motif mo, bool cadence = false, Inst inst = Inst.Flute, float vel = 0.42f, float pan = -0.1f)
            => m = Composer.Phrase(s, inst, key, p, beat, mo, m, 69, 86, vel, pan, 0.35f, inst == Inst.Flute ? 0.22f : 0.15f, cadence);
        Fl(a, 0, n1); Fl(a, 8, n1.Vary(ref rng, 0.3f)); Fl(a, 16, n2); Fl(a, 24, end, true);
        Fl(a2, 32, n1.Vary(ref rng, 0.5f)); Fl(a2, 40, n2.Vary(ref rng, 0.3f)); Fl(a2, 48, n1); Fl(a2, 56, end, true);
        m = 79;
        Fl(b, 64, n3); Fl(b, 72, n3.Vary(ref rng, 0.4f)); Fl(b, 80, n3.Inverted().Vary(ref rng, 0.2f)); Fl(b, 88, end.Vary(ref rng, 0.3f), true);
        m = 76;
        Fl(c, 96, n2.Vary(ref rng, 0.5f));
        Fl(c, 104, n1.Vary(ref rng, 0.6f), inst: Inst.Marimba, vel: 0.5f, pan: 0.25f);
        Fl(c, 112, n2.Vary(ref rng, 0.3f));
        Fl(c, 120, end, true, Inst.Marimba, 0.5f, 0.25f);
        // Steps two bars at a time: beats 128, 136, 144 and 152. The second bell, 2.5 beats later,
        // still lies in the same four-beat bar, so the chord fetched once fits both.
        for (int bar = 0; bar < 8; bar += 2)
        {
            var ch = d.At(128 + bar * 4);
            s.Note(Inst.Bell, 128 + bar * 4, 3, ch.Nearest(76), 0.26f, 0.2f, 0.5f, 0.3f);
            s.Note(Inst.Bell, 128 + bar * 4 + 2.5, 2, ch.Nearest(83), 0.18f, -0.2f, 0.5f, 0.3f);
        }

        Composer.Drums(s, Inst.Kick, 0, 8, "X.......x.x.....", 0.25, 0.5f);
        Composer.Drums(s, Inst.Brush, 0, 8, "....x.......x...", 0.25, 0.3f, -0.1f);
        // One call covers the first four sections, 32 bars or beats 0 to 128, whereas the other
        // drums change pattern by section. Another shaker part before 128 would sound on top of
        // it.
        Composer.Drums(s, Inst.Shaker, 0, 32, "xoxoxoxoxoxoxoxo", 0.25, 0.16f, 0.3f);
        Composer.Drums(s, Inst.Kick, 32, 8, "X.......x.x.....", 0.25, 0.52f);
        Composer.Drums(s, Inst.Brush, 32, 8, "....x.......x..o", 0.25, 0.32f, -0.1f);
        Composer.Drums(s, Inst.Kick, 64, 8, "X.....x.X.......", 0.25, 0.52f);
        Composer.Drums(s, Inst.Brush, 64, 8, "....x.......x...", 0.25, 0.32f, -0.1f);
        Composer.Drums(s, Inst.HandDrum, 64, 8, "..o...o...o..o.o", 0.25, 0.28f, 0.35f);
        Composer.Drums(s, Inst.Kick, 96, 8, "X.......x.x.....", 0.25, 0.52f);
        Composer.Drums(s, Inst.Clap, 96, 8, "....x.......x...", 0.25, 0.24f, 0.1f);
        Composer.Drums(s, Inst.Shaker, 128, 8, "x...o...x...o...", 0.25, 0.14f, 0.3f);
        Composer.Drums(s, Inst.Rim, 128, 8, "....x.......x...", 0.25, 0.2f, -0.2f);
        s.Swell(62, 2, 0.12f);
        s.Swell(126, 2, 0.1f);
        s.Swell(158, 2, 0.12f);
        return s;
    }

    /// <summary>D dorian, 88 beats a minute in three, 36 bars (74 s): kalimba, an open drone, flute, bells and frame drums.</summary>
    public static Song Main2()
    {
        var s = new Song(Rate, Main2Spec, 303) { room = 0.88f, roomDamping = 0.35f, roomLevel = 1.2f, echoBeats = 1.0, echoFeedback = 0.4f };
        var key = new Key("D", Key.Dorian);
        // Twelve bars of 3 beats per section, so starts lie 36 beats apart and the last section
        // ends at 108, the length set by Main2Spec.
        var a = new Progression(0, 3, "Dm | Dm | G | G | Dm | C | G | Dm | Am | C | G | Dm");
        var b = new Progression(36, 3, "F | C | G | Dm | F | C | Em | Am | F | G | Em | Am");
        var c = new Progression(72, 3, "Dm | Em | F | G | Dm | C | Am | Am | Dm | G | C | Dm");
        var rng = new Noise(37);

        // the drone: an open fifth on D that never stops, under everything
        for (int bar = 0; bar < 36; bar += 4)
        {
            // bar * 3 turns bars into beats. Notes start 12 beats apart but last 12.2, so each
            // overlaps the next and the drone has no gap; the final one starts at 96 and runs 0.2
            // past the loop's 108 beats.
            s.Note(Inst.WarmPad, bar * 3, 12.2, 50, 0.2f, -0.3f, 0.6f, human: false);
            s.Note(Inst.WarmPad, bar * 3, 12.2, 57, 0.16f, 0.3f, 0.6f, human: false);
        }
        Composer.Comp(s, Inst.Pad, b, R((0, -1, 1f)), 60, 74, 0.14f, 0f, 0.6f, 0.7f, 3);
        foreach (var p in new[] { a, b, c })
            Composer.Arpeggio(s, Inst.Kalimba, p, new[] { 0, 2, 1, 2, 3, 2 }, 0.5, 62, 76, 0.24f, 0.2f, 0.35f, 0.2f);
        Composer.Bass(s, Inst.Bass, a, B((0, 2.8, 'R', 1f)), 38, 0.45f);
        Composer.Bass(s, Inst.Bass, b, B((0, 1.8, 'R', 1f), (2, 0.9, '5', 0.7f)), 38, 0.45f);
        Composer.Bass(s, Inst.Bass, c, B((0, 2.8, 'R', 1f)), 38, 0.45f);

        var p1 = Motif.Parse("2:0 1:+1 | 1.5:+2 0.5:-1 1:-1");
        var p2 = Motif.Parse("1:+2 1:+1 1:-1 | 3:-2");
        var p3 = Motif.Parse("0.5:0 0.5:+1 1:+1 1:-1 | 2:+1 1:-2");
        // Bars add up to 3 beats in this piece, here 1 + 1 + 1 and 2 + 1, so a motif lasts 6 beats
        // and six phrases fill a 36-beat section.
        var end = Motif.Parse("1:0 1:-1 1:-1 | 2:-1 1:r");
        int m = 69;
        void Fl(Progression p, double beat, Motif mo, bool cadence = false)
            => m = Composer.Phrase(s, Inst.Flute, key, p, beat, mo, m, 62, 79, 0.4f, -0.15f, 0.45f, 0.3f, cadence);
        Fl(a, 0, p1); Fl(a, 6, p1.Vary(ref rng, 0.35f)); Fl(a, 12, p2); Fl(a, 18, p3); Fl(a, 24, p1.Vary(ref rng, 0.5f)); Fl(a, 30, end, true);
        int v = 74;
        foreach (var (beat, mo) in new[] { (36.0, p2), (42.0, p2.Inverted()), (48.0, p3.Vary(ref rng, 0.3f)), (54.0, p1), (60.0, p3.Inverted()), (66.0, end) })
            v = Composer.Phrase(s, Inst.Bell, key, b, beat, mo, v, 67, 84, 0.3f, 0.2f, 0.5f, 0.3f, beat == 66.0);
        m = 69;
        Fl(c, 72, p3); Fl(c, 78, p1.Vary(ref rng, 0.5f)); Fl(c, 84, p2.Vary(ref rng, 0.4f)); Fl(c, 90, p3.Vary(ref rng, 0.3f)); Fl(c, 96, p1); Fl(c, 102, end, true);

        // Twelve characters of 0.25 beat make a three-beat bar; the two written bars alternate
        // across the whole loop.
        Composer.Drums(s, Inst.HandDrum, 0, 36, "X.....o.x...|X.....o...o.", 0.25, 0.4f, -0.15f);
        // Enters in bar 5 and plays 24 bars, so it ends at beat 84, four bars into section c.
        Composer.Drums(s, Inst.HandDrumHigh, 12, 24, "......x...o.|....o.x...o.", 0.25, 0.26f, 0.3f);
        Composer.Drums(s, Inst.Shaker, 36, 36, "x.o.x.o.x.o.", 0.25, 0.14f, 0.35f);
        s.Swell(33, 3, 0.1f);
        s.Swell(105, 3, 0.1f);
        return s;
    }

    /// <summary>E minor, 116 beats a minute, 48 bars (99 s): pulsing FM bass, marimba ostinato, bells and vibraphone, steady drums.</summary>
    public static Song Main3()
    {
        var s = new Song(Rate, Main3Spec, 404) { room = 0.7f, roomDamping = 0.5f, roomLevel = 0.9f, echoBeats = 0.75, echoFeedback = 0.28f };
        var key = new Key("E", Key.Minor);
        var a = new Progression(0, 4, "Em | C | G | D | Em | C | Am | Bsus4");
        var a2 = new Progression(32, 4, "Em | C | G | D/F# | Em | C | Am7 | Bm7");
        var b = new Progression(64, 4, "C | D | Bm7 | Em | C | D | Em | Em");
        var c = new Progression(96, 4, "Am | Em | C | G | Am | Em | C | D");
        var d = new Progression(128, 4, "Cmaj7 | Cmaj7 | Am7 | Am7 | Em | Em | Cmaj7 | D");
        var e = new Progression(160, 4, "Em | C | G | D | Em | C | Am | Bsus4");
        var rng = new Noise(41);
        // The sections with full rhythm; d is left out and gets its own sparse bass, harp and
        // flute. A new section at full drive has to be added here to receive the FM bass, marimba
        // and drums.
        var driving = new[] { a, a2, b, c, e };

        var eighths = B((0, 0.4, 'R', 1f), (0.5, 0.35, 'R', 0.55f), (1, 0.4, 'R', 0.8f), (1.5, 0.35, 'R', 0.55f),
            (2, 0.4, 'R', 0.9f), (2.5, 0.35, 'R', 0.55f), (3, 0.4, '8', 0.7f), (3.5, 0.35, 'R', 0.55f));
        foreach (var p in driving) Composer.Bass(s, Inst.FmBass, p, eighths, 33, 0.5f);
        Composer.Bass(s, Inst.Bass, d, B((0, 3.6, 'R', 1f)), 33, 0.45f);
        foreach (var p in driving)
            Composer.Arpeggio(s, Inst.Marimba, p, new[] { 0, 2, 1, 2, 0, 2, 1, 3 }, 0.25, 64, 76, 0.2f, 0.15f, 0.25f, 0f, 0, 1.3f);
        Composer.Arpeggio(s, Inst.Harp, d, new[] { 0, 1, 2, 3, 4, 3, 2, 1 }, 0.5, 55, 72, 0.26f, 0f, 0.4f, 0.2f);
        foreach (var p in new[] { a2, b, c, d, e }) Composer.Comp(s, Inst.Pad, p, R((0, -1, 1f)), 55, 71, 0.15f, 0f, 0.5f, 0.6f);
        foreach (var p in new[] { b, c }) Composer.Comp(s, Inst.EPiano, p, R((0, 0.45, 0.8f), (1.5, 0.45, 0.55f), (2.5, 0.45, 0.7f)), 55, 69, 0.3f, -0.1f, 0.25f);

        var q1 = Motif.Parse("0.5:0 1:+2 0.5:-1 1:+1 1:-1 | 0.5:+2 0.5:-1 1:-1 2:-2");
        var q2 = Motif.Parse("1:0 0.5:+1 0.5:+1 1:+1 1:-2 | 1.5:+1 0.5:-1 2:-1");
        var q3 = Motif.Parse("0.5:+2 0.5:-1 0.5:-1 0.5:-1 1:+3 1:-1 | 3:-1 1:r");
        var end = Motif.Parse("1:0 1:+1 1:-1 1:-1 | 3:-1 1:r");
        int m = 71;
        // Works like the helper in Main1, but the instrument is named in each call. m joins bell
        // and vibraphone phrases in call order, and section c simply carries on from the last note
        // of b.
        void Lead(Inst inst, Progression p, double beat, Motif mo, bool cadence = false, float vel = 0.4f)
            => m = Composer.Phrase(s, inst, key, p, beat, mo, m, 64, 83, vel, 0.1f, 0.35f, 0.2f, cadence);
        Lead(Inst.Bell, a, 0, q1); Lead(Inst.Bell, a, 8, q1.Vary(ref rng, 0.3f)); Lead(Inst.Bell, a, 16, q2); Lead(Inst.Bell, a, 24, end, true);
        Lead(Inst.Bell, a2, 32, q1.Vary(ref rng, 0.5f)); Lead(Inst.Bell, a2, 40, q3); Lead(Inst.Bell, a2, 48, q2.Vary(ref rng, 0.4f)); Lead(Inst.Bell, a2, 56, end, true);
        m = 76;
        Lead(Inst.Vibes, b, 64, q2, vel: 0.45f); Lead(Inst.Vibes, b, 72, q3.Vary(ref rng, 0.3f), vel: 0.45f); Lead(Inst.Vibes, b, 80, q2.Inverted(), vel: 0.45f); Lead(Inst.Vibes, b, 88, end, true, 0.45f);
        Lead(Inst.Vibes, c, 96, q1.Vary(ref rng, 0.4f), vel: 0.45f); Lead(Inst.Vibes, c, 104, q3, vel: 0.45f); Lead(Inst.Vibes, c, 112, q1.Vary(ref rng, 0.6f), vel: 0.45f); Lead(Inst.Vibes, c, 120, q2.Vary(ref rng, 0.3f), vel: 0.45f);
        m = 71;
        foreach (var (beat, mo) in new[] { (128.0, Motif.Parse("4:0 | 2:+1 2:-1")), (136.0, Motif.Parse("4:+2 | 4:-1")), (144.0, Motif.Parse("3:0 1:+1 | 4:-2")), (152.0, Motif.Parse("4:+1 | 3:+1 1:r")) })
            m = Composer.Phrase(s, Inst.Flute, key, d, beat, mo, m, 64, 81, 0.36f, -0.15f, 0.45f, 0.25f);
        m = 71;
        Lead(Inst.Bell, e, 160, q1); Lead(Inst.Bell, e, 168, q3.Vary(ref rng, 0.4f)); Lead(Inst.Bell, e, 176, q2.Vary(ref rng, 0.5f)); Lead(Inst.Bell, e, 184, end, true);

        foreach (var p in driving)
        {
            double at = p.startBeat;
            bool full = p != a;
            // The kick falls on each beat, except in b, where it falls at 0, 1.5, 2 and 3.
            Composer.Drums(s, Inst.Kick, at, 8, p == b ? "X.....x.X...x..." : "X...x...X...x...", 0.25, 0.45f);
            Composer.Drums(s, Inst.Hat, at, 8, "..x...x...x...x.", 0.25, 0.2f, 0.25f);
            Composer.Drums(s, Inst.Clap, at, 8, "....x.......x...", 0.25, 0.26f, -0.05f);
            if (full) Composer.Drums(s, Inst.Shaker, at, 8, "xoxoxoxoxoxoxoxo", 0.25, 0.11f, 0.35f);
            // The first bar is silent and the second fills at beats 2.5, 3, 3.5 and 3.75, leading
            // into the next pair of bars.
            if (p == c || p == e) Composer.Drums(s, Inst.HandDrum, at, 8, "................|..........o.o.oo", 0.25, 0.3f, -0.3f);
        }
        // Section d is outside the loop above, so its drums are written separately, without kick
        // or clap.
        Composer.Drums(s, Inst.Hat, 128, 8, "..o...o...o...o.", 0.25, 0.16f, 0.25f);
        Composer.Drums(s, Inst.Rim, 128, 8, "....x.......x...", 0.25, 0.2f, -0.2f);
        // The three swells end at 64, 160 and 192: the entry of b, the return of the drive in e
        // and the end of the loop.
        s.Swell(62, 2, 0.12f);
        s.Swell(158, 2, 0.14f);
        s.Swell(190, 2, 0.12f);
        return s;
    }

    /// <summary>
    /// Ranges include their start but not their end: beat 64 goes to b, not to a2, which ends
    /// there. A beat outside them all falls to the last progression, so the list must not be empty.
    /// </summary>
    private static Progression ProgAt(double beat, params Progression[] list)
    {
        foreach (var p in list)
            if (beat >= p.startBeat && beat < p.startBeat + p.lengthBeats) return p;
        return list[^1];
    }
}
