namespace Kestrune.Platform;

/// <summary>
/// The backend of tests, the headless runner and a machine without a sound device: it sounds nothing,
/// but follows every voice on a clock (by default the world's unscaled game time) and keeps a record of
/// what played, how loud, for how long and for how long it was audible.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    /// <summary>Older records than this many are dropped (the counts per clip stay exact).</summary>
    public const int HistoryLimit = 4096;

    private readonly Func<double> clock;
    private readonly List<PlayedSound> history = new();
    private readonly List<PlayedSound> live = new();
    private readonly Dictionary<string, int> starts = new();
    private readonly Dictionary<string, int> audibleStarts = new();

    public HeadlessAudioBackend(Func<double> clock, string name = "headless")
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.name = name;
    }

    public string name { get; }
    public bool isSilent => true;

    internal double Now => clock();

    /// <summary>Every voice started, oldest first (at most <see cref="HistoryLimit"/>).</summary>
    public IReadOnlyList<PlayedSound> History => history;

    /// <summary>The voices sounding now.</summary>
    public List<PlayedSound> Playing()
    {
        var list = new List<PlayedSound>();
        foreach (var p in live)
            if (p.isPlaying) list.Add(p);
        return list;
    }

    /// <summary>How many times a clip was started; with <paramref name="audibleOnly"/>, only starts at a volume above zero.</summary>
    public int CountStarts(string clipName, bool audibleOnly = false)
        => (audibleOnly ? audibleStarts : starts).TryGetValue(clipName, out int n) ? n : 0;

    /// <summary>The latest voice of this clip, or null.</summary>
    public PlayedSound? Last(string clipName)
    {
        for (int i = history.Count - 1; i >= 0; i--)
            if (history[i].clip.name == clipName) return history[i];
        return null;
    }

    /// <summary>The names of the clips started since <paramref name="fromIndex"/> in <see cref="History"/>, in order.</summary>
    public List<string> StartedNames(int fromIndex = 0)
    {
        var list = new List<string>();
        for (int i = Math.Max(0, fromIndex); i < history.Count; i++) list.Add(history[i].clip.name);
        return list;
    }

    public void ClearHistory()
    {
        history.Clear();
        starts.Clear();
        audibleStarts.Clear();
    }

    public IAudioVoice Start(AudioClip clip, in VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var p = new PlayedSound(this, clip, settings, Now);
        history.Add(p);
        live.Add(p);
        starts[clip.name] = CountStarts(clip.name) + 1;
        if (settings.volume > 0) audibleStarts[clip.name] = CountStarts(clip.name, true) + 1;
        if (history.Count > HistoryLimit) history.RemoveRange(0, history.Count - HistoryLimit);
        return p;
    }

    public void Update()
    {
        for (int i = live.Count - 1; i >= 0; i--)
            if (live[i].isDone) live.RemoveAt(i);
    }
}

/// <summary>The record of one voice of the headless backend, kept up to date against its clock.</summary>
public sealed class PlayedSound : IAudioVoice
{
    private readonly HeadlessAudioBackend backend;
    private double lastSync;
    private double position;
    private bool paused;
    private bool done;

    internal PlayedSound(HeadlessAudioBackend backend, AudioClip clip, in VoiceSettings s, double now)
    {
        this.backend = backend;
        this.clip = clip;
        sourceName = s.sourceName;
        volume = startVolume = maxVolume = s.volume;
        pitch = s.pitch;
        loop = s.loop;
        startTime = lastSync = now;
    }

    public AudioClip clip { get; }
    public string sourceName { get; }
    /// <summary>Clock time at the start, and when it ended or was stopped (null while it lasts).</summary>
    public double startTime { get; }
    public double? endTime { get; private set; }
    public float startVolume { get; }
    public float volume { get; private set; }
    public float maxVolume { get; private set; }
    public float pitch { get; private set; }
    public bool loop { get; private set; }
    public bool wasStopped { get; private set; }

    /// <summary>Seconds it sounded (not paused), and of those the seconds at a volume above zero.</summary>
    public double playedSeconds { get { Sync(); return played; } }
    public double audibleSeconds { get { Sync(); return audible; } }
    private double played, audible;

    public bool isPlaying { get { Sync(); return !done && !paused; } }
    public bool isPaused { get { Sync(); return paused && !done; } }
    public bool isDone { get { Sync(); return done; } }
    public float time { get { Sync(); return (float)position; } }

    /// <summary>Started at a volume above zero.</summary>
    public bool wasAudible => startVolume > 0;

    private void Sync()
    {
        if (done) return;
        double now = backend.Now;
        double dt = now - lastSync;
        lastSync = now;
        if (paused || dt <= 0) return;
        double length = clip.durationAsDouble;
        double advance = dt * pitch;
        if (!loop && position + advance >= length)
        {
            double rest = pitch > 0 ? (length - position) / pitch : 0;
            played += rest;
            if (volume > 0) audible += rest;
            position = length;
            done = true;
            endTime = now - dt + rest;
            return;
        }
        played += dt;
        if (volume > 0) audible += dt;
        position += advance;
        if (loop && length > 0) position %= length;
    }

    public void SetVolume(float v)
    {
        Sync();
        volume = v;
        if (!done && v > maxVolume) maxVolume = v;
    }

    public void SetPitch(float p)
    {
        Sync();
        pitch = p;
    }

    public void SetLoop(bool l)
    {
        Sync();
        loop = l;
    }

    public void Pause()
    {
        Sync();
        paused = true;
    }

    public void Resume()
    {
        Sync();
        paused = false;
    }

    public void Stop()
    {
        Sync();
        if (done) return;
        done = true;
        wasStopped = true;
        endTime = backend.Now;
    }

    public override string ToString() => $"{clip.name} on '{sourceName}' from {startTime:0.###}" + (endTime is double e ? $" to {e:0.###}" : " (playing)");
}
