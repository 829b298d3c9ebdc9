namespace Kestrune.Platform;

/// <summary>A named stretch of animation: its length in seconds and whether it repeats.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length >= 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a length of zero or more seconds.");
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }
    /// <summary>Seconds.</summary>
    public float length { get; }
    public bool loop { get; }

    public override string ToString() => $"{name} ({length:0.###} s{(loop ? ", loop" : "")})";
}

/// <summary>One state of an <see cref="AnimatorController"/>: a clip, a speed, how to draw it and where it leads.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new(2);
    internal AnimatorTransition? exit;

    internal AnimatorState(string name, AnimationClip clip, Action<Animator, float>? pose)
    {
        this.name = name;
        this.clip = clip;
        this.pose = pose;
    }

    public string name { get; }
    public AnimationClip clip { get; }
    public float length => clip.length;
    public bool loop => clip.loop;

    /// <summary>Multiplies the animator's speed while in this state.</summary>
    public float speed = 1f;

    /// <summary>
    /// Draws the state: called after every animator step with the normalized time (0 to 1 through the clip), for
    /// procedural animation (a dialog scaling in, a fader's alpha).
    /// </summary>
    public Action<Animator, float>? pose;

    public override string ToString() => name;
}

internal enum TransitionKind { Trigger, Bool, Exit }

internal sealed class AnimatorTransition
{
    public TransitionKind kind;
    public string parameter = "";
    public bool value;
    public AnimatorState to = null!;
}

/// <summary>
/// The states and transitions an <see cref="Animator"/> runs, shared by every animator that uses it (a dialog
/// template builds one and hands it to each dialog it makes):
/// <code>
/// var c = new AnimatorController();
/// c.AddState("Idle", 0f, loop: true);
/// c.AddState("show", 0.3f, pose: (a, t) => a.transform.localScale = new Vector3(t, t, 1));
/// c.AddState("hide", 0.25f);
/// c.AddTrigger("Idle", "show", "show").AddExit("show", "Idle");
/// c.AddTrigger("Idle", "hide", "hide");
/// </code>
/// The first state added is where an animator starts, unless <see cref="defaultState"/> says otherwise.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>Use as the source state of a transition that leaves from whatever state is current.</summary>
    public const string AnyState = "*";

    private readonly Dictionary<string, AnimatorState> states = new();
    private readonly List<AnimatorState> order = new();
    internal readonly List<AnimatorTransition> fromAny = new();
    internal readonly HashSet<string> triggers = new();
    internal readonly HashSet<string> bools = new();
    private AnimatorState? defaultStateField;

    public IReadOnlyList<AnimatorState> States => order;

    /// <summary>The state an animator enters when it gets this controller.</summary>
    public AnimatorState? defaultState
    {
        get => defaultStateField;
        set => defaultStateField = value == null ? null : GetState(value.name) == value ? value
            : throw new ArgumentException($"State '{value.name}' belongs to another controller.", nameof(value));
    }

    /// <summary>Add a state playing a clip of its own name.</summary>
    public AnimatorState AddState(string name, float length, bool loop = false, Action<Animator, float>? pose = null)
        => AddState(name, new AnimationClip(name, length, loop), pose);

    public AnimatorState AddState(string name, AnimationClip clip, Action<Animator, float>? pose = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (name == AnyState) throw new ArgumentException($"'{AnyState}' stands for any state and cannot name one.", nameof(name));
        if (states.ContainsKey(name)) throw new ArgumentException($"The controller has a state '{name}' already.", nameof(name));
        var s = new AnimatorState(name, clip, pose);
        states.Add(name, s);
        order.Add(s);
        defaultStateField ??= s;
        return s;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    public AnimatorState GetState(string name)
    {
        if (states.TryGetValue(name, out var s)) return s;
        throw new KeyNotFoundException($"The controller has no state '{name}' (it has: {string.Join(", ", order)}).");
    }

    internal AnimatorState? FindState(string name) => states.GetValueOrDefault(name);

    /// <summary>Go from <paramref name="from"/> (or <see cref="AnyState"/>) to <paramref name="to"/> when the trigger is set; the trigger is used up.</summary>
    public AnimatorController AddTrigger(string from, string trigger, string to)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        if (bools.Contains(trigger)) throw new ArgumentException($"'{trigger}' is a flag of this controller, not a trigger.", nameof(trigger));
        triggers.Add(trigger);
        Add(from, new AnimatorTransition { kind = TransitionKind.Trigger, parameter = trigger, to = GetState(to) });
        return this;
    }

    /// <summary>Go from <paramref name="from"/> (or <see cref="AnyState"/>) to <paramref name="to"/> while the flag has this value.</summary>
    public AnimatorController AddBool(string from, string flag, bool value, string to)
    {
        ArgumentException.ThrowIfNullOrEmpty(flag);
        if (triggers.Contains(flag)) throw new ArgumentException($"'{flag}' is a trigger of this controller, not a flag.", nameof(flag));
        bools.Add(flag);
        Add(from, new AnimatorTransition { kind = TransitionKind.Bool, parameter = flag, value = value, to = GetState(to) });
        return this;
    }

    /// <summary>
    /// Go from <paramref name="from"/> to <paramref name="to"/> when <paramref name="from"/> has played to its end
    /// (for a looping state: at the end of its first round).
    /// </summary>
    public AnimatorController AddExit(string from, string to)
    {
        var source = GetState(from);
        if (source.exit != null) throw new ArgumentException($"State '{from}' has an exit already (to '{source.exit.to.name}').", nameof(from));
        source.exit = new AnimatorTransition { kind = TransitionKind.Exit, to = GetState(to) };
        return this;
    }

    private void Add(string from, AnimatorTransition t)
    {
        ArgumentException.ThrowIfNullOrEmpty(from);
        if (from == AnyState) fromAny.Add(t);
        else GetState(from).transitions.Add(t);
    }
}
