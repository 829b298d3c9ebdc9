namespace Kestrune.Platform;

/// <summary>The animations a skeleton knows: names with their durations in seconds. Can be shared by several skeletons.</summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, float> durations = new();

    /// <summary>Add or replace an animation.</summary>
    public SkeletonData Define(string name, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Animation '{name}' needs a duration of zero or more seconds.");
        durations[name] = duration;
        return this;
    }

    public bool Has(string name) => durations.ContainsKey(name);

    public IEnumerable<string> Names => durations.Keys;

    internal float DurationOf(string name)
    {
        if (durations.TryGetValue(name, out float d)) return d;
        throw new ArgumentException(
            $"There is no animation '{name}' (known: {(durations.Count == 0 ? "none" : string.Join(", ", durations.Keys))}).", nameof(name));
    }
}

/// <summary>How a skeleton is drawn: mirrored or not.</summary>
public sealed class Skeleton
{
    public bool FlipX;
    public bool FlipY;

    /// <summary>-1 when flipped, else 1: multiply x offsets of the drawing by this.</summary>
    public float ScaleX => FlipX ? -1f : 1f;
    public float ScaleY => FlipY ? -1f : 1f;
}

/// <summary>One animation playing (or waiting to play) on a track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry? next;
    internal float waitLeft;
    internal bool waiting;   // queued after an entry that has not ended yet
    internal bool began;
    internal bool ended;
    internal float roundTime;   // seconds into the current round

    internal TrackEntry(int track, string name, float duration, bool loop, float delay)
    {
        TrackIndex = track;
        Name = name;
        Duration = duration;
        Loop = loop;
        Delay = delay;
    }

    public int TrackIndex { get; }
    public string Name { get; }
    public float Duration { get; }
    public bool Loop { get; }
    /// <summary>Seconds it waits, after the entry before it ends (or after being added to an empty track), before it plays.</summary>
    public float Delay { get; }
    /// <summary>Multiplies the skeleton's time scale for this entry.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds played (not counting its delay).</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Seconds into the animation: within the current round when looping, held at the end when not.</summary>
    public float AnimationTime => Duration <= 0f ? 0f : MathF.Min(roundTime, Duration);

    /// <summary>Progress 0 to 1 (per round when looping).</summary>
    public float NormalizedTime => Duration <= 0f ? (Loop ? 0f : 1f) : AnimationTime / Duration;

    /// <summary>A one-shot animation reached its end, or a looping one finished a round.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>The entry queued to follow this one, if any.</summary>
    public TrackEntry? Next => next;

    /// <summary>Raised each time this entry reaches its end (every round when looping).</summary>
    public event Action<TrackEntry>? Complete;

    internal void RaiseComplete() => Complete?.Invoke(this);

    public override string ToString() => $"{Name} on track {TrackIndex}";
}

/// <summary>
/// Plays named animations on numbered tracks, one at a time per track, with a queue of what follows:
/// <code>
/// state.SetAnimation(0, "ban", false);
/// state.AddAnimation(0, "idle", true, 0f);   // after "ban" ends
/// </code>
/// A one-shot animation that has ended with nothing queued stays current, holding its last pose.
/// </summary>
public sealed class AnimationState
{
    /// <summary>Highest track number allowed, so a mistaken number does not grow the track list without end.</summary>
    public const int MaxTrack = 15;

    private const float EndSlack = 1e-6f;

    private readonly SkeletonAnimation owner;
    private readonly List<TrackEntry?> tracks = new(2);

    internal AnimationState(SkeletonAnimation owner) => this.owner = owner;

    /// <summary>An entry started playing.</summary>
    public event Action<TrackEntry>? Start;
    /// <summary>An entry reached its end (every round when looping).</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>An entry stopped being current: replaced, followed by the next, or its track cleared.</summary>
    public event Action<TrackEntry>? End;

    /// <summary>Play <paramref name="name"/> on the track now, dropping what played or was queued there.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var e = Make(track, name, loop, 0f);
        var old = Current(track);
        SetCurrent(track, e);
        if (old != null) EndEntry(old);
        Begin(e);
        return e;
    }

    /// <summary>
    /// Queue <paramref name="name"/> to play after the last entry of the track ends (a looping one ends at the end of
    /// the round it is in when its turn comes), plus <paramref name="delay"/> seconds. On an empty track it plays
    /// after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay)
    {
        if (!(delay >= 0f) || float.IsInfinity(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delay must be zero or more seconds.");
        var e = Make(track, name, loop, delay);
        var last = Current(track);
        if (last == null)
        {
            SetCurrent(track, e);
            e.waitLeft = delay;
            if (delay <= 0f) Begin(e);
            return e;
        }
        while (last.next != null) last = last.next;
        last.next = e;
        // After a one-shot that has ended already, the delay starts counting now.
        e.waiting = !(last.IsComplete && !last.Loop && last == Current(track));
        e.waitLeft = e.waiting ? 0f : delay;
        return e;
    }

    /// <summary>The entry current on the track (playing, waiting for its delay, or holding its end), or null.</summary>
    public TrackEntry? GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track] : null;

    public void ClearTrack(int track)
    {
        var e = GetCurrent(track);
        if (e == null) return;
        tracks[track] = null;
        EndEntry(e);
    }

    public void ClearTracks()
    {
        for (int t = 0; t < tracks.Count; t++) ClearTrack(t);
    }

    /// <summary>Advance every track by <paramref name="delta"/> seconds (the skeleton's time scale already applied).</summary>
    public void Update(float delta)
    {
        if (!(delta > 0f) || float.IsInfinity(delta)) return;
        for (int t = 0; t < tracks.Count; t++) UpdateTrack(t, delta);
    }

    private void UpdateTrack(int track, float delta)
    {
        // A few hand-overs per step at most (zero-length animations must not spin).
        for (int guard = 0; guard < 16 && delta > 0f; guard++)
        {
            var e = tracks[track];
            if (e == null) return;
            float rate = MathF.Max(0f, e.TimeScale);
            if (!e.began)
            {
                // waiting for its delay on a track that was empty
                float use = MathF.Min(delta, e.waitLeft);
                e.waitLeft -= use;
                delta -= use;
                if (e.waitLeft > 0f) return;
                Begin(e);
                if (tracks[track] != e) continue;
            }
            if (e.next != null && e.next.waiting == false)
            {
                // the next one is counting down its delay after this one ended
                float use = MathF.Min(delta, e.next.waitLeft);
                e.next.waitLeft -= use;
                Play(e, use * rate);
                delta -= use;
                if (e.next.waitLeft > 0f) return;
                HandOver(track, e);
                continue;
            }
            if (rate <= 0f) return;
            float step = delta * rate;
            if (!e.Loop && e.IsComplete)
            {
                e.TrackTime += step; // holds its last pose
                return;
            }
            // play up to the end of this round
            float toEnd = MathF.Max(0f, e.Duration - e.roundTime);
            // A microsecond of slack, so that a duration of whole frames ends on its last frame despite rounding.
            if (step < toEnd - EndSlack)
            {
                e.TrackTime += step;
                e.roundTime += step;
                return;
            }
            e.TrackTime += toEnd;
            delta = MathF.Max(0f, delta - toEnd / rate);
            e.roundTime = e.Loop ? 0f : e.Duration;
            if (e.Duration <= 0f) delta = 0f; // no length: it completes once per step
            e.IsComplete = true;
            e.RaiseComplete();
            Complete?.Invoke(e);
            if (tracks[track] != e) continue; // a listener set something else
            if (e.next != null && e.next.waiting)
            {
                e.next.waiting = false;
                e.next.waitLeft = e.next.Delay;
                if (e.next.waitLeft <= 0f) HandOver(track, e);
            }
        }
    }

    /// <summary>Time passing for an entry whose follower counts down: a looping one goes round, a one-shot holds.</summary>
    private static void Play(TrackEntry e, float t)
    {
        e.TrackTime += t;
        if (e.Loop && e.Duration > 0f) e.roundTime = (e.roundTime + t) % e.Duration;
        else e.roundTime = MathF.Min(e.Duration, e.roundTime + t);
    }

    private void HandOver(int track, TrackEntry e)
    {
        var n = e.next!;
        e.next = null;
        SetCurrent(track, n);
        EndEntry(e);
        Begin(n);
    }

    private void Begin(TrackEntry e)
    {
        e.began = true;
        e.waitLeft = 0f;
        Start?.Invoke(e);
    }

    private void EndEntry(TrackEntry e)
    {
        if (e.ended) return;
        e.ended = true;
        e.next = null;
        End?.Invoke(e);
    }

    private TrackEntry Make(int track, string name, bool loop, float delay)
    {
        if (track < 0 || track > MaxTrack) throw new ArgumentOutOfRangeException(nameof(track), track, $"Tracks are numbered 0 to {MaxTrack}.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new TrackEntry(track, name, owner.skeletonData.DurationOf(name), loop, delay);
    }

    private TrackEntry? Current(int track) => track < tracks.Count ? tracks[track] : null;

    private void SetCurrent(int track, TrackEntry e)
    {
        while (tracks.Count <= track) tracks.Add(null);
        tracks[track] = e;
    }
}

/// <summary>
/// A stand-in for a skeletal-animation runtime: named animations with durations (<see cref="Define"/>) played on
/// tracks through <see cref="AnimationState"/>, a mirror flag on <see cref="Skeleton"/>, and the current animation's
/// name and progress for procedural sprite code to draw a pose from. Steps in its LateUpdate by the frame time
/// times <see cref="timeScale"/> (game time, or real time with <see cref="useUnscaledTime"/>).
/// </summary>
public sealed class SkeletonAnimation : Component
{
    private SkeletonData data = new();

    public SkeletonAnimation() => AnimationState = new AnimationState(this);

    public AnimationState AnimationState { get; }
    public Skeleton Skeleton { get; } = new();

    /// <summary>Speed of every track (0 stops them).</summary>
    public float timeScale = 1f;

    public bool useUnscaledTime;

    /// <summary>Played on track 0 before the first frame when nothing has been set by then.</summary>
    public string? startingAnimation;
    public bool startingLoop = true;

    /// <summary>The animations this skeleton knows; may be shared between skeletons of one kind.</summary>
    public SkeletonData skeletonData
    {
        get => data;
        set => data = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Add an animation to this skeleton's table.</summary>
    public SkeletonAnimation Define(string name, float duration)
    {
        data.Define(name, duration);
        return this;
    }

    /// <summary>Name of what plays on track 0, or "".</summary>
    public string currentName => AnimationState.GetCurrent(0)?.Name ?? "";

    /// <summary>Progress of what plays on track 0 (0 to 1, per round when looping).</summary>
    public float normalizedTime => AnimationState.GetCurrent(0)?.NormalizedTime ?? 0f;

    protected internal override void Start()
    {
        if (!string.IsNullOrEmpty(startingAnimation) && AnimationState.GetCurrent(0) == null)
            AnimationState.SetAnimation(0, startingAnimation, startingLoop);
    }

    protected internal override void LateUpdate()
        => AnimationState.Update((useUnscaledTime ? world.unscaledDeltaTime : world.deltaTime) * timeScale);
}
