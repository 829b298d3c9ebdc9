using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// Advances every running tween once a frame (frame step 5, after Update). Tweens are made through
/// <see cref="Tween"/>; a tween made during a frame first advances in the next frame's tween step, so that it ends
/// when the game clock has moved on by its duration. A tween belongs to a scene object: it waits while the
/// object is inactive and stops silently when the object is destroyed. Finished tweens are kept for reuse, so a
/// running game makes no garbage here.
/// </summary>
public sealed class TweenRunner
{
    private readonly World world;
    private readonly List<TweenState> running = new(64);
    private readonly Stack<TweenState> spare = new(64);
    // tweens that moved along a curve keep its buffers: the next curve takes one of those, so that the few curves
    // in play at once soon have all the room they need instead of each spare growing its own
    private readonly Stack<TweenState> spareCurves = new(16);
    private bool updating;

    internal TweenRunner(World world) => this.world = world;

    /// <summary>Tweens waiting or running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (running[i].alive) n++;
            return n;
        }
    }

    internal World World => world;

    internal TweenState Rent(TweenKind kind, GameObject owner)
    {
        var first = kind == TweenKind.Path ? spareCurves : spare;
        var second = kind == TweenKind.Path ? spare : spareCurves;
        var t = first.Count > 0 ? first.Pop() : second.Count > 0 ? second.Pop() : new TweenState();
        t.Reset(kind, owner, world.frameCount);
        if (kind == TweenKind.Path) t.curveRoom = true;
        running.Add(t);
        return t;
    }

    /// <summary>
    /// Have spare tweens ready to move <paramref name="count"/> objects along curves at once, each with room for a curve
    /// of about <paramref name="samples"/> measured points, so that the curves of play make no garbage from the start.
    /// </summary>
    public void ReserveCurves(int count, int samples)
    {
        while (spareCurves.Count < count)
        {
            var t = new TweenState { curveRoom = true };
            t.pathPoints.Capacity = 8;
            t.path.Reserve(8, samples);
            spareCurves.Push(t);
        }
    }

    /// <summary>Stop every tween of the object, without completion calls.</summary>
    internal int StopAll(GameObject owner)
    {
        int n = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.alive && t.owner == owner)
            {
                t.alive = false;
                n++;
            }
        }
        return n;
    }

    internal bool IsTweening(GameObject owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].alive && running[i].owner == owner) return true;
        return false;
    }

    /// <summary>Advance game-time tweens by <paramref name="dt"/> and real-time ones by the frame's unscaled time.</summary>
    internal void Update(float dt)
    {
        if (updating) return;
        updating = true;
        try
        {
            float unscaled = world.unscaledDeltaTime;
            long frame = world.frameCount;
            // Tweens made by callbacks during this pass are appended and wait for the next frame.
            int n = running.Count;
            for (int i = 0; i < n; i++)
            {
                var t = running[i];
                if (!t.alive || t.createdFrame >= frame) continue;
                var owner = t.owner!;
                if (owner.IsDestroyed) { t.alive = false; continue; }
                if (!owner.activeInHierarchy) continue;
                Advance(t, t.unscaledTime ? unscaled : dt);
            }
            Compact();
        }
        finally
        {
            updating = false;
        }
    }

    private void Advance(TweenState t, float step)
    {
        if (!(step >= 0f)) step = 0f;
        if (t.delay > 0f)
        {
            t.delay -= step;
            if (t.delay > 0f) return;
            step = -t.delay;
            t.delay = 0f;
        }
        try
        {
            if (!t.begun)
            {
                t.begun = true;
                t.Begin();
            }
            t.elapsed += step;
            // A microsecond of slack, so that a duration that is a whole number of frames ends on its last frame
            // whatever the rounding of the frame time.
            float p = t.elapsed >= t.duration - 1e-6 ? 1f : (float)(t.elapsed / t.duration);
            t.Apply(Easing.Evaluate(t.ease, p));
            if (p < 1f || !t.alive) return;
            t.alive = false;
            t.onComplete?.Invoke();
        }
        catch (Exception ex)
        {
            t.alive = false;
            Log.Error($"tween on '{t.owner?.name}' failed: {ex}");
            world.ReportException(ex);
        }
    }

    private void Compact()
    {
        int keep = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.alive)
            {
                running[keep++] = t;
                continue;
            }
            (t.kind == TweenKind.Path || t.curveRoom ? spareCurves : spare).Push(t);
            t.Release();
        }
        running.RemoveRange(keep, running.Count - keep);
    }
}

internal enum TweenKind { Value, Move, Path, Scale }

/// <summary>One tween; reused after it ends (its <see cref="version"/> changes so old handles go stale).</summary>
internal sealed class TweenState
{
    public int version;
    public bool alive;
    public bool begun;
    public TweenKind kind;
    public GameObject? owner;
    public long createdFrame;
    public float duration;
    /// <summary>Speed in units per second for moves by speed (the duration follows from the distance), else 0.</summary>
    public float speed;
    public float delay;
    public double elapsed;
    public Ease ease;
    public bool unscaledTime;
    public Action? onComplete;

    // value
    public float from, to;
    public Action<float>? onUpdate;
    // move, scale
    public Vector3 start, end;
    // path
    public readonly List<Vector3> pathPoints = new();
    public readonly SmoothPath path = new();
    /// <summary>Its curve buffers were made (it moved along a curve, or was made ready to).</summary>
    public bool curveRoom;
    public bool orient;
    public float orientOffset;

    public void Reset(TweenKind kind, GameObject owner, long frame)
    {
        this.kind = kind;
        this.owner = owner;
        createdFrame = frame;
        alive = true;
        begun = false;
        duration = speed = delay = 0f;
        elapsed = 0.0;
        ease = Tween.DefaultEase;
        unscaledTime = false;
        orient = false;
        orientOffset = 0f;
    }

    public void Release()
    {
        version++;
        owner = null;
        onComplete = null;
        onUpdate = null;
        pathPoints.Clear();
    }

    /// <summary>Capture where the object is when the tween starts (after its delay).</summary>
    public void Begin()
    {
        var tr = owner!.transform;
        switch (kind)
        {
            case TweenKind.Move:
                start = tr.position;
                if (speed > 0f) duration = Vector3.Distance(start, end) / speed;
                break;
            case TweenKind.Scale:
                start = tr.localScale;
                break;
            case TweenKind.Path:
                path.Build(pathPoints);
                if (speed > 0f) duration = path.Length / speed;
                break;
        }
    }

    public void Apply(float e)
    {
        var tr = owner!.transform;
        switch (kind)
        {
            case TweenKind.Value:
                onUpdate?.Invoke(e >= 1f ? to : from + (to - from) * e);
                break;
            case TweenKind.Move:
                tr.position = e >= 1f ? end : start + (end - start) * e;
                break;
            case TweenKind.Scale:
                tr.localScale = e >= 1f ? end : start + (end - start) * e;
                break;
            case TweenKind.Path:
            {
                float d = path.Length * e;
                tr.position = path.PointAt(d);
                if (orient)
                {
                    var tangent = path.TangentAt(d);
                    if (tangent.X * tangent.X + tangent.Y * tangent.Y > 1e-12f)
                        tr.eulerZ = MathF.Atan2(tangent.Y, tangent.X) * MathX.Rad2Deg + orientOffset;
                }
                break;
            }
        }
    }
}
