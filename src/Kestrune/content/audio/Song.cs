namespace Kestrune.Content.Audio;

/// <summary>Tempo (beats a minute), beats in a bar and bars of a music loop.</summary>
internal readonly record struct TrackSpec(double bpm, int beatsPerBar, int bars);

/// <summary>
/// A piece of looping music: notes on a beat grid, rendered into a ring the length of the loop (so notes
/// ringing past the end come back in at the start), then through echo and room effects that have first been
/// run over the end of the ring (so their state at the start is their state at the end). The join is therefore seamless.
/// </summary>
internal sealed class Song
{
    /// <summary>The number of samples of a loop with this tempo and length.</summary>
    public static int FrameCount(int sampleRate, TrackSpec track) => (int)Math.Round((double)track.bars * track.beatsPerBar * 60.0 / track.bpm * sampleRate);

    private readonly record struct Event(Inst inst, double beat, double beats, float hz, float vel, float pan, float reverb, float delay, uint seed);

    public readonly int sampleRate;
    public readonly double bpm;
    public readonly int beatsPerBar;
    public readonly int bars;
    public readonly int length;
    private readonly List<Event> events = new(2048);
    private readonly uint seed;
    private Noise humanize;

    public Song(int sampleRate, TrackSpec track, uint seed)
    {
        this.sampleRate = sampleRate;
        bpm = track.bpm;
        beatsPerBar = track.beatsPerBar;
        bars = track.bars;
        this.seed = seed;
        humanize = new Noise(seed ^ 0xA5A5A5A5u);
        length = FrameCount(sampleRate, track);
    }

    public double SecondsPerBeat => 60.0 / bpm;
    public double TotalBeats => (double)bars * beatsPerBar;
    public double Seconds => (double)length / sampleRate;
    public int EventCount => events.Count;

    /// <summary>Reverb room size, damping and wet level; echo time in beats, feedback and level.</summary>
    public float room = 0.75f, roomDamping = 0.45f, roomLevel = 1f;
    public double echoBeats = 0.75;
    public float echoFeedback = 0.35f, echoLevel = 0.8f;
    public float masterPeak = 0.5f;

    /// <summary>
    /// The echo and the room are first run over this much of the end of the loop, so that at its start they
    /// ring exactly as they do at its end; their tails have died away by more than 120 dB over this time.
    /// </summary>
    public const double PrimeSeconds = 12.0;

    /// <summary>Add a note; <paramref name="beat"/> from the start of the loop (wrapping), length in beats.</summary>
    public void Note(Inst inst, double beat, double beats, int midi, float vel, float pan = 0f, float reverb = 0.25f, float delay = 0f, bool human = true)
    {
        double b = beat;
        float v = vel;
        if (human)
        {
            b += humanize.Range(-0.012f, 0.012f) / SecondsPerBeat; // a few milliseconds either way
            v *= humanize.Range(0.9f, 1.05f);
        }
        events.Add(new Event(inst, b, beats, Osc.MidiToHz(midi), v, pan, reverb, delay, humanize.NextUInt()));
    }

    /// <summary>A percussion hit.</summary>
    public void Hit(Inst inst, double beat, float vel, float pan = 0f, float reverb = 0.15f)
    {
        double b = beat + humanize.Range(-0.006f, 0.006f) / SecondsPerBeat;
        events.Add(new Event(inst, b, 0.25, 0f, vel * humanize.Range(0.85f, 1.05f), pan, reverb, 0f, humanize.NextUInt()));
    }

    /// <summary>A hit with a length (a swell leading into the next section).</summary>
    public void Swell(double beat, double beats, float vel)
        => events.Add(new Event(Inst.Swell, beat, beats, 0f, vel, 0f, 0.4f, 0f, humanize.NextUInt()));

    private void Room(float[] send, float[] dry, float[] output, int side, int prime)
    {
        int n = length;
        var bank = new ReverbBank(sampleRate, room, roomDamping, 0.02f, 1.15f, side);
        var hp = new Biquad();
        hp.SetHighPass(30, 0.7f, sampleRate);
        for (int i = n - prime; i < n; i++) hp.Process(dry[i] + roomLevel * bank.Process(send[i]));
        for (int i = 0; i < n; i++) output[i] = hp.Process(dry[i] + roomLevel * bank.Process(send[i]));
    }

    private void Mix(in Event e, float[] note, int len, double framesPerBeat, float[] dryL, float[] dryR, float[] rev, float[] echoSend)
    {
        int n = length;
        int start = (int)Math.Round(e.beat * framesPerBeat) % n;
        if (start < 0) start += n;
        float pan = Math.Clamp(e.pan, -1f, 1f);
        float gl = MathF.Cos((pan + 1) * MathF.PI / 4), gr = MathF.Sin((pan + 1) * MathF.PI / 4);
        float r = e.reverb, d = e.delay;
        // in up to two straight runs: to the end of the ring, then from its start
        int first = Math.Min(len, n - start);
        MixRun(note.AsSpan(0, first), start, gl, gr, r, d, dryL, dryR, rev, echoSend);
        if (first < len) MixRun(note.AsSpan(first, len - first), 0, gl, gr, r, d, dryL, dryR, rev, echoSend);
    }

    private static void MixRun(ReadOnlySpan<float> note, int at, float gl, float gr, float r, float d, float[] dryL, float[] dryR, float[] rev, float[] echoSend)
    {
        var dl = dryL.AsSpan(at, note.Length);
        var dr = dryR.AsSpan(at, note.Length);
        var rv = rev.AsSpan(at, note.Length);
        for (int i = 0; i < note.Length; i++)
        {
            float s = note[i];
            dl[i] += s * gl;
            dr[i] += s * gr;
            rv[i] += s * r;
        }
        if (d > 0)
        {
            var ec = echoSend.AsSpan(at, note.Length);
            for (int i = 0; i < note.Length; i++) ec[i] += note[i] * d;
        }
    }

    /// <summary>
    /// Render: every note into the dry, reverb-send and echo-send rings, then the effects (primed with the
    /// end of the ring), then the master level. Returns the left and right channels.
    /// </summary>
    public (float[] left, float[] right) Render()
    {
        int n = length;
        var dryL = new float[n]; var dryR = new float[n];
        var rev = new float[n];
        var echoSend = new float[n];
        double framesPerBeat = SecondsPerBeat * sampleRate;
        // Notes are rendered a window at a time on the worker threads, then mixed in order (the result
        // does not depend on the number of threads).
        int window = Math.Clamp(Environment.ProcessorCount * 4, 8, 64);
        var scratch = new float[window][];
        var lens = new int[window];
        for (int first = 0; first < events.Count; first += window)
        {
            int count = Math.Min(window, events.Count - first);
            Parallel.For(0, count, k =>
            {
                var e = events[first + k];
                int need = Instruments.MaxLength(e.inst, (float)(e.beats * SecondsPerBeat), sampleRate);
                var buf = System.Buffers.ArrayPool<float>.Shared.Rent(need);
                var noise = new Noise(e.seed ^ seed);
                lens[k] = Instruments.Render(e.inst, buf.AsSpan(0, need), sampleRate, e.hz, (float)(e.beats * SecondsPerBeat), e.vel, ref noise);
                scratch[k] = buf;
            });
            for (int k = 0; k < count; k++)
            {
                Mix(events[first + k], scratch[k], lens[k], framesPerBeat, dryL, dryR, rev, echoSend);
                System.Buffers.ArrayPool<float>.Shared.Return(scratch[k]);
            }
        }

        // Echo: its output joins the dry signal and feeds the room a little. Two rounds: the first primes the state.
        int prime = Math.Min(n, (int)(PrimeSeconds * sampleRate));
        var echo = new PingPongDelay(sampleRate, echoBeats * SecondsPerBeat, echoFeedback, 3500f);
        var outEchoL = new float[n]; var outEchoR = new float[n];
        for (int i = n - prime; i < n; i++) echo.Process(echoSend[i], out _, out _);
        for (int i = 0; i < n; i++) echo.Process(echoSend[i], out outEchoL[i], out outEchoR[i]);
        for (int i = 0; i < n; i++)
        {
            dryL[i] += echoLevel * outEchoL[i]; dryR[i] += echoLevel * outEchoR[i];
            rev[i] += 0.2f * (outEchoL[i] + outEchoR[i]);
        }

        // The room: each side is its own bank of filters, so the two run side by side.
        var left = new float[n]; var right = new float[n];
        Parallel.Invoke(
            () => Room(rev, dryL, left, 0, prime),
            () => Room(rev, dryR, right, 1, prime));
        Pcm.Normalize(masterPeak, left, right);
        return (left, right);
    }
}
