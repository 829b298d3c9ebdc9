using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// The tween library: ease a number, move an object to a point or along a smooth curve through points (in a time
/// or at a speed), scale an object. Every tween belongs to a scene object, runs on game time (or real time, see
/// <see cref="TweenHandle.SetUnscaledTime"/>), first advances in the frame after it was made, waits while its object
/// is inactive and stops silently when its object is destroyed.
/// <code>
/// Tween.MoveToAtSpeed(missile, target, 8f).OnComplete(OnHit);
/// Tween.Value(label, 1f, 0f, 0.3f, label.SetAlpha).SetDelay(0.7f);
/// </code>
/// </summary>
public static class Tween
{
    /// <summary>The easing used when none is given.</summary>
    public const Ease DefaultEase = Ease.EaseOutSine;

    /// <summary>
    /// Ease a number from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>, calling
    /// <paramref name="onUpdate"/> with the value at every step; the last call gets exactly <paramref name="to"/>.
    /// </summary>
    public static TweenHandle Value(GameObject owner, float from, float to, float seconds, Action<float> onUpdate, Ease ease = DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var t = Make(TweenKind.Value, owner, ease);
        t.from = from;
        t.to = to;
        t.duration = CheckedTime(seconds);
        t.onUpdate = onUpdate;
        return new TweenHandle(t);
    }

    /// <inheritdoc cref="Value(GameObject, float, float, float, Action{float}, Ease)"/>
    public static TweenHandle Value(Component owner, float from, float to, float seconds, Action<float> onUpdate, Ease ease = DefaultEase)
        => Value(OwnerOf(owner), from, to, seconds, onUpdate, ease);

    /// <summary>Move the object's world position to <paramref name="position"/> in <paramref name="seconds"/>.</summary>
    public static TweenHandle MoveTo(GameObject target, Vector3 position, float seconds, Ease ease = DefaultEase)
    {
        var t = Make(TweenKind.Move, target, ease);
        t.end = position;
        t.duration = CheckedTime(seconds);
        return new TweenHandle(t);
    }

    /// <summary>
    /// Move the object's world position to <paramref name="position"/> at <paramref name="speed"/> units per second
    /// (the time is the distance from where the object is when the move starts, divided by the speed).
    /// </summary>
    public static TweenHandle MoveToAtSpeed(GameObject target, Vector3 position, float speed, Ease ease = DefaultEase)
    {
        var t = Make(TweenKind.Move, target, ease);
        t.end = position;
        t.speed = CheckedSpeed(speed);
        return new TweenHandle(t);
    }

    /// <summary>
    /// Move the object along the smooth curve through <paramref name="points"/> (copied), from the first point to the
    /// last, in <paramref name="seconds"/>. Distance along the curve grows evenly with the eased progress, so with
    /// <see cref="Ease.Linear"/> the speed is constant. Put the object's own position first to start from where it is.
    /// </summary>
    public static TweenHandle MovePath(GameObject target, IReadOnlyList<Vector3> points, float seconds, Ease ease = DefaultEase)
    {
        var t = MakePath(target, points, ease);
        t.duration = CheckedTime(seconds);
        return new TweenHandle(t);
    }

    /// <summary>As <see cref="MovePath"/>, at <paramref name="speed"/> units per second along the curve.</summary>
    public static TweenHandle MovePathAtSpeed(GameObject target, IReadOnlyList<Vector3> points, float speed, Ease ease = DefaultEase)
    {
        var t = MakePath(target, points, ease);
        t.speed = CheckedSpeed(speed);
        return new TweenHandle(t);
    }

    /// <summary>Scale the object (its local scale) to <paramref name="scale"/> in <paramref name="seconds"/>.</summary>
    public static TweenHandle ScaleTo(GameObject target, Vector3 scale, float seconds, Ease ease = DefaultEase)
    {
        var t = Make(TweenKind.Scale, target, ease);
        t.end = scale;
        t.duration = CheckedTime(seconds);
        return new TweenHandle(t);
    }

    /// <inheritdoc cref="ScaleTo(GameObject, Vector3, float, Ease)"/>
    public static TweenHandle ScaleTo(GameObject target, float scale, float seconds, Ease ease = DefaultEase)
        => ScaleTo(target, new Vector3(scale, scale, scale), seconds, ease);

    /// <summary>Stop every tween of the object at once, without completion calls. Returns how many were stopped.</summary>
    public static int Stop(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.world.Tweens.StopAll(target);
    }

    /// <summary>Whether the object has a tween waiting or running.</summary>
    public static bool IsTweening(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.world.Tweens.IsTweening(target);
    }

    private static GameObject OwnerOf(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.gameObject;
    }

    private static TweenState Make(TweenKind kind, GameObject owner, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing.");
        var t = owner.world.Tweens.Rent(kind, owner);
        t.ease = ease;
        return t;
    }

    private static TweenState MakePath(GameObject target, IReadOnlyList<Vector3> points, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        var t = Make(TweenKind.Path, target, ease);
        for (int i = 0; i < points.Count; i++) t.pathPoints.Add(points[i]);
        return t;
    }

    private static float CheckedTime(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's time must be zero or more seconds.");
        return seconds;
    }

    private static float CheckedSpeed(float speed)
    {
        if (!(speed > 0f) || float.IsInfinity(speed))
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "A tween's speed must be a positive number.");
        return speed;
    }
}

/// <summary>
/// A tween that was started; configure it right after making it. The default handle stands for no tween.
/// A handle goes stale when its tween ends: it then reports not running, and its calls do nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenState? state;
    private readonly int version;

    internal TweenHandle(TweenState state)
    {
        this.state = state;
        version = state.version;
    }

    /// <summary>Waiting for its delay or running; false once it has completed or been stopped.</summary>
    public bool IsRunning => Live && state!.alive;

    private bool Live => state != null && state.version == version;

    /// <summary>Call <paramref name="action"/> when the tween completes (not when it is stopped).</summary>
    public TweenHandle OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsRunning) state!.onComplete += action;
        return this;
    }

    /// <summary>Wait <paramref name="seconds"/> before starting; where the object is gets read when it starts.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be zero or more seconds.");
        if (!IsRunning) return this;
        if (state!.begun) throw new InvalidOperationException("The tween has started already; set its delay right after making it.");
        state.delay = seconds;
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing.");
        if (IsRunning) state!.ease = ease;
        return this;
    }

    /// <summary>Run on real time instead of game time, so that it goes on while the game is paused (time scale 0).</summary>
    public TweenHandle SetUnscaledTime(bool unscaled = true)
    {
        if (IsRunning) state!.unscaledTime = unscaled;
        return this;
    }

    /// <summary>
    /// For moves along a curve: turn the object about the view axis so that its x axis points along the way it goes,
    /// plus <paramref name="offsetDegrees"/>.
    /// </summary>
    public TweenHandle OrientToPath(float offsetDegrees = 0f)
    {
        if (!IsRunning) return this;
        if (state!.kind != TweenKind.Path) throw new InvalidOperationException("Only a move along a curve can turn with its path.");
        state.orient = true;
        state.orientOffset = offsetDegrees;
        return this;
    }

    /// <summary>Stop the tween where it is, without its completion call.</summary>
    public void Cancel()
    {
        if (IsRunning) state!.alive = false;
    }
}
