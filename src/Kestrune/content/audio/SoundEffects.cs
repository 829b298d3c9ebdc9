namespace Kestrune.Content.Audio;

/// <summary>
/// The game's sound effects, each made from scratch: a distinct, soft-edged sound per event, short where the
/// event is frequent (the shot, the hit, the button) and longer where it is a moment (a win, a lost level).
/// Every recipe fixes its own length.
/// </summary>
internal static class SoundEffects
{
    private const float C5 = 523.25f, D5 = 587.33f, E5 = 659.26f, F5 = 698.46f, G5 = 783.99f, A5 = 880f, B5 = 987.77f;
    private const float C6 = 1046.5f, D6 = 1174.66f, E6 = 1318.51f, G6 = 1567.98f, A6 = 1760f, C7 = 2093f;
    private const float C4 = 261.63f, D4 = 293.66f, E4 = 329.63f, F4 = 349.23f, G4 = 392f, A4 = 440f, Bb4 = 466.16f, Eb4 = 311.13f;
    private const float G3 = 196f, Bb3 = 233.08f, A3 = 220f;

    /// <summary>A soft wooden tock for every button.</summary>
    public static short[] Button() => new Sfx(0.12f, 1)
        .Tone(0, 0.1f, 1250, 1100, 0.03f, 0.6f, 0.001f, 0.018f)
        .Tone(0, 0.1f, 620, 600, 0.02f, 0.35f, 0.001f, 0.03f)
        .Noise(0, 0.03f, Sfx.Filter.Band, 2500, 2000, 1.5f, 0.25f, 0.0005f, 0.006f)
        .Finish(0.7f);

    /// <summary>The cannon fires: a round "thoop" falling in pitch with a puff of air.</summary>
    public static short[] Shoot() => new Sfx(0.22f, 2)
        .Tone(0, 0.2f, 720, 260, 0.09f, 0.8f, 0.002f, 0.06f)
        .Tone(0, 0.12f, 1440, 520, 0.07f, 0.15f, 0.002f, 0.03f)
        .Noise(0, 0.14f, Sfx.Filter.Band, 2400, 700, 0.9f, 0.45f, 0.004f, 0.035f)
        .LowPass(6000).Finish(0.75f);

    /// <summary>A fired ball touches the chain: a glassy clack of two marbles.</summary>
    public static short[] Hit() => new Sfx(0.2f, 3)
        .Tone(0, 0.18f, 2650, 2600, 0.01f, 0.5f, 0.0005f, 0.02f)
        .Tone(0, 0.18f, 3920, 3900, 0.01f, 0.3f, 0.0005f, 0.012f)
        .Tone(0, 0.18f, 190, 150, 0.04f, 0.55f, 0.001f, 0.03f)
        .Noise(0, 0.02f, Sfx.Filter.High, 3000, 3000, 0.7f, 0.25f, 0.0003f, 0.004f)
        .Room(0.15f, 0.2f).Finish(0.7f);

    /// <summary>A bomb goes off: a deep, rounded boom with a soft crackle, not a harsh blast.</summary>
    public static short[] Explosion() => new Sfx(1.1f, 4)
        .Tone(0, 1f, 110, 38, 0.35f, 0.9f, 0.004f, 0.3f)
        .Noise(0, 1f, Sfx.Filter.Low, 1800, 240, 0.8f, 0.9f, 0.006f, 0.22f)
        .Noise(0.02f, 0.5f, Sfx.Filter.Band, 900, 400, 0.7f, 0.35f, 0.01f, 0.12f)
        .Glints(0.05f, 0.5f, 14, 1500, 4000, 0.06f, 0.015f)
        .Warm(1.6f).LowPass(4500).Room(0.25f, 0.5f).Finish(0.8f);

    /// <summary>Three or more explode: a bright rising sparkle of three bell notes.</summary>
    public static short[] Match() => new Sfx(0.75f, 5)
        .Bell(0, C6, 0.5f, 0.25f, 0.8f)
        .Bell(0.06f, E6, 0.45f, 0.25f, 0.8f)
        .Bell(0.12f, G6, 0.5f, 0.3f, 0.7f)
        .Noise(0, 0.3f, Sfx.Filter.High, 6000, 9000, 0.7f, 0.08f, 0.01f, 0.08f)
        .Tone(0, 0.12f, 300, 180, 0.08f, 0.25f, 0.002f, 0.04f)
        .Room(0.3f, 0.4f).Finish(0.75f);

    /// <summary>A falling fire bomb of the booster: a whistling whoosh sinking in pitch.</summary>
    public static short[] FireBall() => new Sfx(0.8f, 6)
        .Noise(0, 0.75f, Sfx.Filter.Band, 3200, 500, 3f, 0.7f, 0.15f, 0.5f)
        .Tone(0, 0.7f, 1800, 500, 0.7f, 0.18f, 0.12f, 0.5f)
        .Tone(0.55f, 0.25f, 90, 50, 0.2f, 0.4f, 0.01f, 0.08f)
        .Room(0.2f, 0.4f).Finish(0.7f);

    /// <summary>The chains are pushed back: a "rewind" warble sliding down.</summary>
    public static short[] MoveBack() => new Sfx(0.95f, 7)
        .Fm(0, 0.9f, 900, 220, 0.85f, 0.5f, 2.2f, 0.6f, 0.4f, 0.55f, 0.03f, 0.5f)
        .Tone(0, 0.9f, 450, 110, 0.85f, 0.3f, 0.03f, 0.45f, 11f, 0.03f)
        .Noise(0, 0.9f, Sfx.Filter.Band, 2500, 600, 2f, 0.12f, 0.05f, 0.4f)
        .LowPass(5000).Room(0.2f).Finish(0.7f);

    /// <summary>The chains freeze: an icy shimmer of high glassy tones with a slow tremble.</summary>
    public static short[] Pause() => new Sfx(1.1f, 8)
        .Bell(0, E6, 0.35f, 0.5f, 0.6f, glassy: true)
        .Bell(0.04f, B5, 0.3f, 0.55f, 0.6f, glassy: true)
        .Tone(0, 1.05f, 2637, 2637, 0, 0.08f, 0.2f, 0.6f, 7f, 0.004f)
        .Tone(0, 1.05f, 1975, 1975, 0, 0.1f, 0.15f, 0.5f, 6f, 0.005f)
        .Noise(0, 0.8f, Sfx.Filter.High, 7000, 5000, 0.8f, 0.05f, 0.2f, 0.4f)
        .Room(0.45f, 0.7f, 0.3f).Finish(0.65f);

    /// <summary>A level is won: a cheerful rising fanfare ending on a ringing major chord.</summary>
    public static short[] Win()
    {
        var s = new Sfx(2.2f, 9);
        float[] notes = { C5, E5, G5, C6 };
        for (int i = 0; i < notes.Length; i++)
        {
            float t = i * 0.13f;
            s.Fm(t, 0.5f, notes[i], notes[i], 0, 1f, 1.6f, 0.5f, 0.12f, 0.32f, 0.01f, 0.35f);
            s.Bell(t, notes[i] * 2, 0.25f, 0.3f, 0.6f);
        }
        foreach (var f in new[] { C5, E5, G5, C6 }) s.Fm(0.52f, 1.6f, f, f, 0, 1f, 1.2f, 0.35f, 0.3f, 0.18f, 0.03f, 0.7f);
        s.Glints(0.5f, 0.9f, 18, 3000, 7000, 0.05f, 0.04f);
        return s.Room(0.35f, 0.6f).Finish(0.8f);
    }

    /// <summary>A level is lost: a gentle falling minor phrase, sad but soft.</summary>
    public static short[] Fail()
    {
        var s = new Sfx(2f, 10);
        float[] notes = { G4, F4, Eb4, D4 };
        for (int i = 0; i < notes.Length; i++)
            s.Fm(i * 0.28f, i == 3 ? 1.2f : 0.4f, notes[i], i == 3 ? notes[i] * 0.97f : notes[i], i == 3 ? 1f : 0, 1f, 1.1f, 0.3f, 0.2f, 0.4f, 0.02f, i == 3 ? 0.6f : 0.3f);
        s.Tone(0.84f, 1.1f, G3, G3, 0, 0.25f, 0.05f, 0.5f);
        s.Tone(0.84f, 1.1f, Bb3, Bb3, 0, 0.18f, 0.05f, 0.5f);
        return s.LowPass(3500).Room(0.35f, 0.6f).Finish(0.75f);
    }

    /// <summary>A colour ball repaints its neighbours: a magical upward bling with a sparkle.</summary>
    public static short[] ChangeColor() => new Sfx(0.6f, 11)
        .Fm(0, 0.55f, 600, 1500, 0.25f, 2f, 2.5f, 0.5f, 0.15f, 0.45f, 0.005f, 0.25f)
        .Fm(0.02f, 0.5f, 606, 1515, 0.25f, 2f, 2.5f, 0.5f, 0.15f, 0.25f, 0.005f, 0.25f)
        .Glints(0.1f, 0.35f, 10, 3000, 6000, 0.08f, 0.03f)
        .Room(0.3f, 0.4f).Finish(0.7f);

    /// <summary>A warning: two soft rounded beeps with a slight wobble, insistent but not shrill.</summary>
    public static short[] Warming() => new Sfx(0.65f, 12)
        .Tone(0, 0.2f, A5, A5, 0, 0.6f, 0.01f, 0.15f, 9f, 0.006f)
        .Tone(0, 0.2f, A5 * 2, A5 * 2, 0, 0.12f, 0.01f, 0.1f)
        .Tone(0.26f, 0.2f, A5, A5, 0, 0.6f, 0.01f, 0.15f, 9f, 0.006f)
        .Tone(0.26f, 0.2f, A5 * 2, A5 * 2, 0, 0.12f, 0.01f, 0.1f)
        .Room(0.15f, 0.3f).Finish(0.65f);

    /// <summary>"Good job": two syllables, the second lower, over a falling fifth of bells.</summary>
    public static short[] Text1()
    {
        var s = new Sfx(1f, 13);
        VoiceCue.Syllable(s, 0, 0.24f, 262, 250, VoiceCue.Oo, VoiceCue.Uh, 0.55f, VoiceCue.Consonant.Hard);
        VoiceCue.Syllable(s, 0.26f, 0.32f, 235, 196, VoiceCue.Ah, VoiceCue.Ah, 0.55f, VoiceCue.Consonant.Soft, VoiceCue.Consonant.Click);
        s.Bell(0.02f, C6, 0.35f, 0.35f, 0.6f).Bell(0.28f, G5, 0.35f, 0.45f, 0.6f);
        return s.Room(0.3f, 0.5f).Finish(0.75f);
    }

    /// <summary>"Well done": a gliding first syllable and a humming second over a falling fourth.</summary>
    public static short[] Text2()
    {
        var s = new Sfx(1.05f, 14);
        VoiceCue.Syllable(s, 0, 0.28f, 294, 300, VoiceCue.Oo, VoiceCue.Eh, 0.55f);
        VoiceCue.Syllable(s, 0.3f, 0.4f, 262, 220, VoiceCue.Uh, VoiceCue.Nn, 0.55f, VoiceCue.Consonant.Hard);
        s.Bell(0.02f, D6, 0.35f, 0.35f, 0.6f).Bell(0.32f, A5, 0.35f, 0.5f, 0.6f).Bell(0.32f, D5, 0.15f, 0.5f, 0.5f);
        return s.Room(0.3f, 0.5f).Finish(0.75f);
    }

    /// <summary>"Great": one long rising-and-falling syllable and a rolled major chord.</summary>
    public static short[] Text3()
    {
        var s = new Sfx(1.05f, 15);
        VoiceCue.Syllable(s, 0, 0.5f, 262, 330, VoiceCue.Rr, VoiceCue.Ee, 0.6f, VoiceCue.Consonant.Hard, VoiceCue.Consonant.Hard);
        s.Bell(0.03f, C6, 0.3f, 0.4f, 0.6f).Bell(0.09f, E6, 0.3f, 0.4f, 0.6f).Bell(0.15f, G6, 0.35f, 0.5f, 0.6f);
        s.Glints(0.2f, 0.4f, 8, 3500, 7000, 0.05f, 0.04f);
        return s.Room(0.35f, 0.55f).Finish(0.78f);
    }

    /// <summary>"Excellent": three quick syllables climbing to an arpeggio of bells and sparkles.</summary>
    public static short[] Text4()
    {
        var s = new Sfx(1.3f, 16);
        VoiceCue.Syllable(s, 0, 0.18f, 330, 340, VoiceCue.Eh, VoiceCue.Eh, 0.55f, VoiceCue.Consonant.None, VoiceCue.Consonant.Hard);
        VoiceCue.Syllable(s, 0.2f, 0.2f, 300, 294, VoiceCue.Uh, VoiceCue.Uh, 0.5f, VoiceCue.Consonant.Hiss);
        VoiceCue.Syllable(s, 0.42f, 0.34f, 294, 262, VoiceCue.Eh, VoiceCue.Nn, 0.55f, VoiceCue.Consonant.None, VoiceCue.Consonant.Hard);
        s.Bell(0.02f, E6, 0.3f, 0.35f, 0.6f).Bell(0.22f, G6, 0.3f, 0.35f, 0.6f).Bell(0.44f, C7, 0.35f, 0.55f, 0.5f).Bell(0.44f, C6, 0.25f, 0.55f, 0.6f);
        s.Glints(0.45f, 0.6f, 16, 3500, 8000, 0.05f, 0.04f);
        return s.Room(0.35f, 0.6f).Finish(0.8f);
    }

    /// <summary>A boss is hit: a low metallic clang.</summary>
    public static short[] Boss1() => new Sfx(0.8f, 17)
        .Bell(0, 310, 0.6f, 0.3f, 0.9f)
        .Bell(0, 465, 0.3f, 0.2f, 0.8f)
        .Noise(0, 0.05f, Sfx.Filter.Band, 2500, 2000, 1f, 0.4f, 0.0005f, 0.012f)
        .Tone(0, 0.2f, 120, 80, 0.1f, 0.4f, 0.001f, 0.05f)
        .Room(0.25f, 0.5f).Finish(0.75f);

    /// <summary>A boss fires: a soft descending "pew" with a breath of air.</summary>
    public static short[] Boss2() => new Sfx(0.45f, 18)
        .Fm(0, 0.4f, 1300, 260, 0.3f, 1f, 2f, 0.3f, 0.1f, 0.6f, 0.002f, 0.12f)
        .Noise(0, 0.3f, Sfx.Filter.Band, 3000, 800, 1f, 0.2f, 0.005f, 0.08f)
        .LowPass(5000).Room(0.15f).Finish(0.7f);

    /// <summary>A boss takes damage: a punchy low thud with a crunch.</summary>
    public static short[] Boss2_hit() => new Sfx(0.4f, 19)
        .Tone(0, 0.38f, 160, 60, 0.12f, 0.9f, 0.001f, 0.09f)
        .Noise(0, 0.12f, Sfx.Filter.Band, 1200, 600, 0.9f, 0.5f, 0.001f, 0.03f)
        .Tone(0.005f, 0.1f, 420, 300, 0.05f, 0.2f, 0.001f, 0.025f)
        .Warm(2f).LowPass(5000).Finish(0.75f);

    /// <summary>A deep growl with a slow tremble (a boss's roar).</summary>
    public static short[] Boss3() => new Sfx(1.3f, 20)
        .Fm(0, 1.25f, 95, 70, 1.2f, 1.5f, 3f, 1.5f, 0.6f, 0.6f, 0.08f, 0.7f)
        .Fm(0, 1.25f, 96, 71, 1.2f, 2.01f, 2f, 1f, 0.6f, 0.3f, 0.08f, 0.7f)
        .Noise(0, 1.2f, Sfx.Filter.Low, 600, 300, 0.7f, 0.35f, 0.1f, 0.6f)
        .Warm(1.8f).LowPass(2500).Room(0.2f, 0.5f).Finish(0.75f);

    /// <summary>A wave of balls starts: a rising whoosh into a soft low chime.</summary>
    public static short[] StarLevel() => new Sfx(1.3f, 21)
        .Noise(0, 0.6f, Sfx.Filter.Band, 400, 2500, 1.5f, 0.4f, 0.5f, 0.6f)
        .Bell(0.55f, A4, 0.45f, 0.6f, 0.7f)
        .Bell(0.55f, E5, 0.25f, 0.6f, 0.6f)
        .Tone(0.55f, 0.7f, A3, A3, 0, 0.3f, 0.01f, 0.35f)
        .Room(0.35f, 0.6f).Finish(0.7f);

    /// <summary>A hidden ball is revealed: a bubbly pop rising up, with a little sparkle.</summary>
    public static short[] BallHidden() => new Sfx(0.32f, 22)
        .Tone(0, 0.12f, 380, 1400, 0.1f, 0.7f, 0.002f, 0.05f)
        .Tone(0.09f, 0.2f, 1760, 1760, 0, 0.2f, 0.001f, 0.06f)
        .Glints(0.08f, 0.15f, 5, 3000, 6000, 0.08f, 0.03f)
        .Room(0.2f, 0.3f).Finish(0.7f);

    /// <summary>Ice breaks or a chain reverses: a crisp crack with falling shards of glass.</summary>
    public static short[] Bang() => new Sfx(0.6f, 23)
        .Noise(0, 0.08f, Sfx.Filter.High, 2500, 1500, 0.8f, 0.8f, 0.0005f, 0.015f)
        .Tone(0, 0.12f, 240, 120, 0.05f, 0.4f, 0.001f, 0.03f)
        .Glints(0.02f, 0.4f, 22, 2500, 7500, 0.18f, 0.03f)
        .Room(0.2f, 0.4f).Finish(0.75f);

    /// <summary>A boss triumphs: three ominous brassy notes falling.</summary>
    public static short[] Boss2_win()
    {
        var s = new Sfx(1.6f, 24);
        float[] notes = { 220f, 207.65f, 164.81f };
        for (int i = 0; i < 3; i++) s.Fm(i * 0.3f, i == 2 ? 0.9f : 0.35f, notes[i], notes[i], 0, 1f, 2.2f, 1f, 0.2f, 0.55f, 0.02f, i == 2 ? 0.6f : 0.3f);
        s.Tone(0.6f, 0.9f, 82.4f, 82.4f, 0, 0.35f, 0.02f, 0.5f);
        return s.LowPass(3000).Room(0.3f, 0.6f).Finish(0.75f);
    }

    /// <summary>The second boss moves: a short teleport swish rising through a sweep.</summary>
    public static short[] Boss2_Move() => new Sfx(0.6f, 25)
        .Noise(0, 0.55f, Sfx.Filter.Band, 500, 4000, 4f, 0.6f, 0.15f, 0.3f)
        .Fm(0, 0.5f, 300, 1200, 0.45f, 1.5f, 1.5f, 0.5f, 0.3f, 0.25f, 0.1f, 0.3f)
        .Room(0.25f, 0.4f).Finish(0.65f);

    /// <summary>The second boss arrives: a soft low "whomp" with a shimmer.</summary>
    public static short[] Boss2_Het() => new Sfx(0.55f, 26)
        .Tone(0, 0.5f, 70, 140, 0.08f, 0.8f, 0.04f, 0.12f)
        .Bell(0.05f, 740, 0.2f, 0.25f, 0.6f, glassy: true)
        .Noise(0, 0.2f, Sfx.Filter.Low, 800, 300, 0.7f, 0.3f, 0.03f, 0.05f)
        .Room(0.25f, 0.4f).Finish(0.7f);

    /// <summary>The big finish: a longer fanfare moving through I-IV-V-I to a bright chord.</summary>
    public static short[] WinComplete()
    {
        var s = new Sfx(3.2f, 27);
        float[][] chords = { new[] { C5, E5, G5 }, new[] { F4, A4, C5 }, new[] { G4, B5 / 2, D5 }, new[] { C5, E5, G5, C6 } };
        for (int c = 0; c < chords.Length; c++)
        {
            float t = c * 0.42f;
            float len = c == 3 ? 2f : 0.5f;
            foreach (var f in chords[c]) s.Fm(t, len, f, f, 0, 1f, 1.5f, 0.45f, 0.15f, 0.2f, 0.01f, c == 3 ? 0.9f : 0.35f);
            s.Bell(t, chords[c][^1] * 2, 0.2f, 0.35f, 0.6f);
        }
        s.Glints(1.2f, 1.4f, 30, 3000, 8000, 0.05f, 0.05f);
        return s.Room(0.4f, 0.7f).Finish(0.8f);
    }

    /// <summary>The game is over: slow falling low tones over a hushed chord.</summary>
    public static short[] FailOver()
    {
        var s = new Sfx(2.6f, 28);
        float[] notes = { E4, D4, C4, A3 };
        for (int i = 0; i < notes.Length; i++) s.Fm(i * 0.42f, i == 3 ? 1.4f : 0.5f, notes[i], notes[i], 0, 1f, 0.9f, 0.3f, 0.3f, 0.4f, 0.03f, i == 3 ? 0.7f : 0.35f);
        s.Tone(0, 2.5f, A3 / 2, A3 / 2, 0, 0.2f, 0.4f, 1.2f);
        s.Tone(0, 2.5f, E4 / 2, E4 / 2, 0, 0.12f, 0.4f, 1.2f);
        return s.LowPass(3000).Room(0.4f, 0.7f).Finish(0.75f);
    }

    /// <summary>The gem item is triggered: two crystal tings, the second higher.</summary>
    public static short[] Vatcan() => new Sfx(0.6f, 29)
        .Bell(0, A6, 0.4f, 0.2f, 0.6f, glassy: true)
        .Bell(0.09f, C7 * 1.19f, 0.4f, 0.3f, 0.6f, glassy: true)
        .Room(0.25f, 0.4f).Finish(0.7f);

    /// <summary>A star gem is placed: a quick harp glissando up a pentatonic scale.</summary>
    public static short[] Gem()
    {
        var s = new Sfx(0.9f, 30);
        float[] notes = { C5, D5, E5, G5, A5, C6, D6, E6 };
        for (int i = 0; i < notes.Length; i++) s.Pluck(i * 0.035f, notes[i], 0.35f, 0.5f, 0.4f);
        s.Bell(0.3f, G6, 0.25f, 0.3f, 0.6f);
        return s.Room(0.3f, 0.5f).Finish(0.72f);
    }
}
