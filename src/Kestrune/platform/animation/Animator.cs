namespace Kestrune.Platform;

/// <summary>What an <see cref="Animator"/> is playing at a moment.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        this.name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
    }

    /// <summary>Name of the state ("" when the animator has no controller).</summary>
    public string name { get; }
    public float normalizedTime { get; }
    public float length { get; }
    public bool loop { get; }

    public bool IsName(string stateName) => name == stateName;
}

/// <summary>
/// An animation controller on a scene object: runs the states of its <see cref="controller"/>, moves between them
/// on named triggers, flags and the end of a state, and calls each state's pose with its progress so that
/// procedural drawing can follow. It steps in its LateUpdate (after Update, tweens and routines, so a trigger set
/// anywhere in a frame is seen that frame), on game time or, with <see cref="useUnscaledTime"/>, on real time.
/// Transitions are immediate (no blending). A trigger stays set until a transition uses it up or it is reset.
/// </summary>
public sealed class Animator : Component
{
    private const int MaxTransitionsPerStep = 8;

    /// <summary>A microsecond of slack, so that a state lasting whole frames ends on its last frame despite rounding.</summary>
    private const float EndSlack = 1e-6f;

    private AnimatorController? controllerField;
    private AnimatorState? current;
    private float time;
    private bool finished;
    private readonly HashSet<string> setTriggers = new();
    private readonly HashSet<string> trueFlags = new();
    private static readonly HashSet<(AnimatorController, string)> warned = new();

    /// <summary>Multiplies the speed of every state (the pusher's wheels turn with the chain's speed; 0 stands still).</summary>
    public float speed = 1f;

    /// <summary>Step on real time, so that the animation goes on while the game is paused (dialogs, the fader).</summary>
    public bool useUnscaledTime;

    /// <summary>
    /// Keep state, triggers and flags when the object is deactivated (or the animator disabled) and comes back.
    /// By default it starts over in the default state, as a dialog shown again starts at rest.
    /// </summary>
    public bool keepStateOnDisable;

    private bool wasDisabled;

    /// <summary>Raised with the state's name whenever a state is entered (also when one restarts).</summary>
    public event Action<string>? onStateEntered;

    /// <summary>Raised with the state's name when a state plays to its end (for a looping state: each round).</summary>
    public event Action<string>? onStateCompleted;

    /// <summary>The states to run; setting it starts the controller's default state and clears triggers and flags.</summary>
    public AnimatorController? controller
    {
        get => controllerField;
        set
        {
            controllerField = value;
            setTriggers.Clear();
            trueFlags.Clear();
            current = null;
            if (value?.defaultState != null) Enter(value.defaultState, 0f);
        }
    }

    public AnimatorState? currentState => current;

    /// <summary>Name of the current state, "" without a controller.</summary>
    public string currentStateName => current?.name ?? "";

    /// <summary>Seconds since the current state was entered (within the current round for a looping state).</summary>
    public float stateTime => time;

    /// <summary>Progress through the current state: 0 to 1, holding at 1 at the end of a one-shot state; 0 to 1 per round when looping.</summary>
    public float normalizedTime
    {
        get
        {
            if (current == null) return 0f;
            if (current.length <= 0f) return current.loop ? 0f : 1f;
            return Math.Clamp(time / current.length, 0f, 1f);
        }
    }

    public bool IsInState(string stateName) => current != null && current.name == stateName;

    public AnimatorStateInfo GetCurrentStateInfo()
        => new(currentStateName, normalizedTime, current?.length ?? 0f, current?.loop ?? false);

    public void SetTrigger(string trigger)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        CheckParameter(trigger, isTrigger: true);
        setTriggers.Add(trigger);
    }

    public void ResetTrigger(string trigger)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        setTriggers.Remove(trigger);
    }

    /// <summary>Whether the trigger is set and not yet used up.</summary>
    public bool IsTriggerSet(string trigger) => setTriggers.Contains(trigger);

    public void SetBool(string flag, bool value)
    {
        ArgumentException.ThrowIfNullOrEmpty(flag);
        CheckParameter(flag, isTrigger: false);
        if (value) trueFlags.Add(flag); else trueFlags.Remove(flag);
    }

    public bool GetBool(string flag) => trueFlags.Contains(flag);

    /// <summary>Enter the named state at once, at <paramref name="normalizedTime"/> of its length.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (controllerField == null) throw new InvalidOperationException($"The animator on '{gameObject.name}' has no controller.");
        var s = controllerField.GetState(stateName);
        Enter(s, Math.Clamp(normalizedTime, 0f, 1f) * s.length);
    }

    protected internal override void OnDisable() => wasDisabled = true;

    protected internal override void OnEnable()
    {
        if (!wasDisabled) return;
        wasDisabled = false;
        if (!keepStateOnDisable) controller = controllerField;
    }

    protected internal override void LateUpdate() => Step(useUnscaledTime ? world.unscaledDeltaTime : world.deltaTime);

    /// <summary>Advance by <paramref name="dt"/> seconds (before speeds): take transitions, move time on, draw the pose.</summary>
    internal void Step(float dt)
    {
        if (current == null || controllerField == null) return;
        for (int n = 0; n < MaxTransitionsPerStep; n++)
        {
            var t = FindConditionTransition();
            if (t == null) break;
            if (t.kind == TransitionKind.Trigger) setTriggers.Remove(t.parameter);
            Enter(t.to, 0f);
        }

        // Real seconds still to play; what a state does not use (it ended and moved on) goes to the next one.
        float left = float.IsFinite(dt) ? dt : 0f;
        for (int n = 0; n < MaxTransitionsPerStep && current != null; n++)
        {
            var s = current;
            float rate = speed * s.speed;
            if (!float.IsFinite(rate)) break;
            if (s.length <= 0f)
            {
                // A one-shot state of no length is at its end at once; a looping one holds.
                if (s.loop || finished || !Finish(s)) break;
                continue;
            }
            time += left * rate;
            left = 0f;
            if (s.loop)
            {
                if (time >= s.length - EndSlack)
                {
                    float over = MathF.Max(0f, time - s.length);
                    time = over % s.length;
                    onStateCompleted?.Invoke(s.name);
                    if (current != s || s.exit == null) break;
                    s.pose?.Invoke(this, 1f);
                    left = over / rate;
                    Enter(s.exit.to, 0f);
                    continue;
                }
                if (time < 0f) time = MathF.Max(0f, s.length + time % s.length) % s.length;
                break;
            }
            if (time < 0f) time = 0f;
            if (time < s.length - EndSlack) break;
            if (finished)
            {
                time = s.length; // holds its last pose
                break;
            }
            if (rate > 0f) left = MathF.Max(0f, time - s.length) / rate;
            time = s.length;
            if (!Finish(s)) break;
        }
        current?.pose?.Invoke(this, normalizedTime);
    }

    /// <summary>A one-shot state reached its end: tell, and take its exit. True when it moved on to the exit's state.</summary>
    private bool Finish(AnimatorState s)
    {
        finished = true;
        onStateCompleted?.Invoke(s.name);
        if (current != s || s.exit == null) return false; // no exit, or a listener moved on already
        s.pose?.Invoke(this, 1f); // its last look, before the next state takes over
        Enter(s.exit.to, 0f);
        return true;
    }

    private AnimatorTransition? FindConditionTransition()
    {
        foreach (var t in controllerField!.fromAny)
        {
            // A flag held true would restart its target every step; only a trigger restarts the current state.
            if (t.kind == TransitionKind.Bool && t.to == current) continue;
            if (Holds(t)) return t;
        }
        foreach (var t in current!.transitions)
            if (Holds(t)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t) => t.kind switch
    {
        TransitionKind.Trigger => setTriggers.Contains(t.parameter),
        TransitionKind.Bool => trueFlags.Contains(t.parameter) == t.value,
        _ => false,
    };

    private void Enter(AnimatorState s, float at)
    {
        current = s;
        time = at;
        finished = false;
        onStateEntered?.Invoke(s.name);
    }

    private void CheckParameter(string name, bool isTrigger)
    {
        var c = controllerField;
        if (c == null) return;
        bool known = isTrigger ? c.triggers.Contains(name) : c.bools.Contains(name);
        if (known) return;
        lock (warned)
        {
            if (!warned.Add((c, name))) return;
        }
        Log.Warn($"The animator on '{gameObject.name}' has no {(isTrigger ? "trigger" : "flag")} '{name}'; it is kept but leads nowhere.");
    }
}
