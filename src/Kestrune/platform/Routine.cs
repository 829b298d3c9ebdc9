/*
 * Runs iterator bodies as cooperative routines, one step per turn, driven by the world's frame.
 * Starting a routine runs its body at once up to the first yield; the yielded value is translated
 * into a wait stored on the Routine, and each Tick tests that wait and steps the body again when
 * it has ended. The small wait classes only carry data from the body to the runner. Stopping sets
 * a flag, and the list is cleaned at the end of Tick, so routines can start or stop others while
 * the list is being walked.
 */
using System.Collections;

namespace Kestrune.Platform;

/// <summary>Wait for this many seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Wait for this many seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Wait until the condition is true; it is tested once a frame in the routine phase.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

/// <summary>Wait for the next frame (the same as yielding null).</summary>
public sealed class WaitForNextFrame
{
    /// <summary>
    /// One shared instance is enough, because the runner looks only at the type of the yielded
    /// value.
    /// </summary>
    public static readonly WaitForNextFrame Instance = new();
}

/// <summary>A resumable routine owned by a component; it stops with its owner.</summary>
public sealed class Routine
{
    internal readonly Component owner;
    internal readonly IEnumerator body;
    internal readonly long order;
    internal bool finished;

    // current wait
    internal WaitKind wait;
    internal long waitFrame;
    /// <summary>
    /// Read against game time or real time, depending on the wait kind; the other kinds ignore it.
    /// </summary>
    internal double waitUntilTime;
    internal Func<bool>? waitCondition;
    internal Routine? waitRoutine;

    internal Routine(Component owner, IEnumerator body, long order)
    {
        this.owner = owner;
        this.body = body;
        this.order = order;
    }

    public bool IsFinished => finished;
    public Component Owner => owner;

    internal enum WaitKind { None, NextFrame, GameTime, RealTime, Condition, Routine }
}

/// <summary>Runs every component's routines in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> routines = new();
    private long nextOrder;
    private bool compactNeeded;

    internal RoutineRunner(World world) => this.world = world;

    /// <summary>
    /// Stopped routines stay in the list until the next Tick ends, so they are skipped here.
    /// </summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in routines) if (!r.finished) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            // An inactive owner cannot run routines; the routine is finished before it starts.
            var dead = new Routine(owner, body, nextOrder++) { finished = true };
            return dead;
        }
        var r = new Routine(owner, body, nextOrder++);
        routines.Add(r);
        // The first step happens inside this call, so the code before the first yield has run when
        // the caller gets the routine back. The routine is listed first, which puts any routine
        // its body starts behind it.
        Step(r);
        return r;
    }

    /// <summary>
    /// Only marks the routine: removing it here would shift the indexes Tick is using.
    /// </summary>
    internal void Stop(Routine r)
    {
        if (r.finished) return;
        r.finished = true;
        compactNeeded = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.owner == owner && !r.finished) { r.finished = true; compactNeeded = true; }
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (var r in routines)
            if (!r.finished && r.owner.gameObject == obj) { r.finished = true; compactNeeded = true; }
    }

    /// <summary>Resume every routine whose wait has ended (routine phase of the frame).</summary>
    internal void Tick()
    {
        // Routines started during this phase are appended and get their turn from the next frame on.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.finished) continue;
            // Deactivating the owner ends the routine for good; it does not resume when the owner
            // becomes active again.
            if (r.owner.IsDestroyed || !r.owner.gameObject.activeInHierarchy) { Stop(r); continue; }
            // Held in a local so that Begin and End reach the same observer even if the step
            // changes the world's field.
            var observer = world.observer;
            observer?.Begin();
            if (WaitOver(r)) Step(r);
            observer?.End(r);
        }
        if (compactNeeded)
        {
            routines.RemoveAll(static r => r.finished);
            compactNeeded = false;
        }
    }

    private bool WaitOver(Routine r)
    {
        switch (r.wait)
        {
            case Routine.WaitKind.None:
            case Routine.WaitKind.NextFrame:
                return world.frameCount > r.waitFrame;
            case Routine.WaitKind.GameTime:
                // A wait of 0.5 s yielded in frame 10 at time 2.0 ends in the first Tick from
                // frame 11 on with time 2.5 or later. The frame test makes a wait of zero seconds
                // last until the next frame.
                return world.frameCount > r.waitFrame && world.timeAsDouble >= r.waitUntilTime;
            case Routine.WaitKind.RealTime:
                return world.frameCount > r.waitFrame && world.realtimeSinceStartup >= r.waitUntilTime;
            case Routine.WaitKind.Condition:
                return r.waitCondition!();
            case Routine.WaitKind.Routine:
                // Finished also covers an inner routine that was stopped or failed, so the waiting
                // one carries on in those cases too.
                return r.waitRoutine!.finished;
            default:
                return true;
        }
    }

    private void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception ex)
        {
            // A failure inside a routine ends that routine only.
            Log.Error($"routine of {r.owner} failed: {ex}");
            world.ReportException(ex);
            Stop(r);
            return;
        }
        if (!more) { Stop(r); return; }
        SetWait(r, r.body.Current);
    }

    private void SetWait(Routine r, object? y)
    {
        r.waitFrame = world.frameCount;
        r.waitCondition = null;
        r.waitRoutine = null;
        switch (y)
        {
            case null:
            case WaitForNextFrame:
                r.wait = Routine.WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                r.wait = Routine.WaitKind.GameTime;
                r.waitUntilTime = world.timeAsDouble + w.seconds;
                break;
            case WaitForSecondsRealtime w:
                r.wait = Routine.WaitKind.RealTime;
                r.waitUntilTime = world.realtimeSinceStartup + w.seconds;
                break;
            case WaitUntil w:
                r.wait = Routine.WaitKind.Condition;
                r.waitCondition = w.condition;
                break;
            case Routine inner:
                r.wait = Routine.WaitKind.Routine;
                r.waitRoutine = inner;
                break;
            case IEnumerator nested:
                r.wait = Routine.WaitKind.Routine;
                // The nested body takes its first step right here and sits behind the outer
                // routine in the list. When it ends during a Tick, the outer one has already had
                // its turn and resumes a frame later.
                r.waitRoutine = Start(r.owner, nested);
                break;
            default:
                // A yielded value of any other type, such as a number, counts as a one-frame wait.
                r.wait = Routine.WaitKind.NextFrame;
                break;
        }
    }
}
