namespace Kestrune.Platform;

/// <summary>
/// The backend of tests, the headless runner and a machine without a sound device: it sounds nothing,
/// but follows every voice on a clock (by default the world's unscaled game time) and keeps a record of
/// what played, how loud, for how long and for how long it was audible. A record that has left the history, has
/// ended and was handed back by its player is used again for a later voice (so a long run makes no garbage here);
/// a backend that keeps no history (play without a listener) therefore reuses every record.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    /// <summary>Older records than this many are dropped by default (the counts per clip stay exact).</summary>
    public const int HistoryLimit = 4096;

    private readonly Func<double> clock;
    private readonly int historyLimit;
    private readonly List<PlayedSound> history = new();
    private readonly List<PlayedSound> live = new();
    private readonly Stack<PlayedSound> spare = new();
    private readonly Dictionary<string, int> starts = new();
    private readonly Dictionary<string, int> audibleStarts = new();

    /// <param name="historyLimit">Records kept in <see cref="History"/> (0: none, for play that nothing listens to).</param>
    public HeadlessAudioBackend(Func<double> clock, string name = "headless", int historyLimit = HistoryLimit)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        ArgumentOutOfRangeException.ThrowIfNegative(historyLimit);
        this.name = name;
        this.historyLimit = historyLimit;
    }

    /// <summary>The backend of play that nothing listens to (a headless run): the world's clock, no history.</summary>
    public static HeadlessAudioBackend Unheard(World world) => new(() => world.unscaledTime, "headless", historyLimit: 0);

    public string name { get; }
    public bool isSilent => true;

    internal double Now => clock();

    /// <summary>Every voice started, oldest first (at most the history limit, <see cref="HistoryLimit"/> by default).</summary>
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
        foreach (var p in history)
        {
            p.inHistory = false;
            Keep(p);
        }
        history.Clear();
        starts.Clear();
        audibleStarts.Clear();
    }

    public IAudioVoice Start(AudioClip clip, in VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        PlayedSound p;
        if (spare.Count > 0)
        {
            p = spare.Pop();
            p.Begin(clip, settings, Now);
        }
        else p = new PlayedSound(this, clip, settings, Now);
        p.live = true;
        live.Add(p);
        if (historyLimit > 0)
        {
            p.inHistory = true;
            history.Add(p);
            if (history.Count > historyLimit)
            {
                int drop = history.Count - historyLimit;
                for (int i = 0; i < drop; i++)
                {
                    history[i].inHistory = false;
                    Keep(history[i]);
                }
                history.RemoveRange(0, drop);
            }
        }
        starts[clip.name] = CountStarts(clip.name) + 1;
        if (settings.volume > 0) audibleStarts[clip.name] = CountStarts(clip.name, true) + 1;
        return p;
    }

    public void Update()
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            if (!p.isDone) continue;
            live.RemoveAt(i);
            p.live = false;
            Keep(p);
        }
    }

    public void Recycle(IAudioVoice voice)
    {
        if (voice is not PlayedSound p || p.backend != this || p.handedBack) return;
        p.handedBack = true;
        Keep(p);
    }

    /// <summary>A record nobody can reach any more (ended, handed back, out of the history and the live list) is kept for the next voice.</summary>
    private void Keep(PlayedSound p)
    {
        if (p.handedBack && !p.inHistory && !p.live && p.isDone && !p.spare)
        {
            p.spare = true;
            spare.Push(p);
        }
    }
}

/// <summary>The record of one voice of the headless backend, kept up to date against its clock.</summary>
public sealed class PlayedSound : IAudioVoice
{
    internal readonly HeadlessAudioBackend backend;
    private double lastSync;
    private double position;
    private bool paused;
    private bool done;
    // who can still reach the record: its backend's history and live list, and its player until it hands it back
    internal bool inHistory, live, handedBack, spare;

    internal PlayedSound(HeadlessAudioBackend backend, AudioClip clip, in VoiceSettings s, double now)
    {
        this.backend = backend;
        Begin(clip, s, now);
    }

    /// <summary>The record starts (again) as a new voice: every field as a new record has it.</summary>
    internal void Begin(AudioClip clip, in VoiceSettings s, double now)
    {
        this.clip = clip;
        sourceName = s.sourceName;
        volume = startVolume = maxVolume = s.volume;
        pitch = s.pitch;
        loop = s.loop;
        startTime = lastSync = now;
        endTime = null;
        position = played = audible = 0;
        paused = done = wasStopped = false;
        inHistory = live = handedBack = spare = false;
    }

    public AudioClip clip { get; private set; } = null!;
    public string sourceName { get; private set; } = "";
    /// <summary>Clock time at the start, and when it ended or was stopped (null while it lasts).</summary>
    public double startTime { get; private set; }
    public double? endTime { get; private set; }
    public float startVolume { get; private set; }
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
