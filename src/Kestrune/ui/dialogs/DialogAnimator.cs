using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.UI.Dialogs;

/// <summary>The state an animator is in, as read by a dialog (<see cref="Dialog.IsIdle"/>).</summary>
public readonly record struct DialogStateInfo(string name, float length, float normalizedTime)
{
    public bool IsName(string state) => name == state;
}

/// <summary>
/// The animation controller of a dialog or a toast. It has four states: "Idle" (at rest, where it
/// starts), "Show" (the show clip plays, then back to "Idle"), "Hide" (the hide clip plays, then
/// "Hidden", holding its last pose). The trigger "show" goes from "Idle" or "Hidden" (or a hide under
/// way) to "Show"; the trigger "hide" from anything but "Hide" and "Hidden" to "Hide"; the flag
/// "show" does the same when set true or false. Time runs unscaled, so dialogs animate while the game
/// is paused or slowed. Being deactivated and activated again puts it back in "Idle", at rest.
/// While hiding or hidden the buttons under its <see cref="CanvasGroup"/> do not respond.
/// </summary>
public sealed class DialogAnimator : Component
{
    public const string Idle = "Idle";
    public const string ShowState = "Show";
    public const string HideState = "Hide";
    public const string Hidden = "Hidden";

    public DialogClip? showClip;
    public DialogClip? hideClip;
    /// <summary>The object that moves and scales; its own object when empty.</summary>
    public Transform? target;
    /// <summary>The group whose opacity follows the pose; the one on its own object when empty.</summary>
    public CanvasGroup? group;

    private readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);
    private string state = Idle;
    private float elapsed;
    private Vector3 baseScale = Vector3.One;
    private Vector3 basePosition;
    private bool captured;

    public string CurrentState => state;

    protected internal override void Awake()
    {
        target ??= transform;
        group ??= GetComponent<CanvasGroup>();
        Capture();
    }

    protected internal override void OnEnable()
    {
        if (!captured) return;
        // coming back after being deactivated: start over at rest
        Enter(Idle);
    }

    private void Capture()
    {
        if (target == null) return;
        baseScale = target.localScale;
        basePosition = target.localPosition;
        captured = true;
    }

    /// <summary>The state of layer 0 (the only layer).</summary>
    public DialogStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), "A dialog animator has only layer 0.");
        var clip = ClipOf(state);
        float len = clip?.length ?? 0f;
        return new DialogStateInfo(state, len, len > 0 ? elapsed / len : 1f);
    }

    public void SetTrigger(string trigger)
    {
        switch (trigger)
        {
            case "show":
                if (state is Idle or Hidden or HideState) Enter(ShowState);
                break;
            case "hide":
                if (state is not (HideState or Hidden)) Enter(HideState);
                break;
            default:
                Log.Warn($"Animator on '{name}' has no trigger '{trigger}'.");
                break;
        }
    }

    public void SetBool(string flag, bool value)
    {
        bool had = flags.TryGetValue(flag, out var old);
        flags[flag] = value;
        if (flag != "show" || (had && old == value)) return;
        SetTrigger(value ? "show" : "hide");
    }

    public bool GetBool(string flag) => flags.TryGetValue(flag, out var v) && v;

    protected internal override void Update()
    {
        if (state is Idle or Hidden) return;
        elapsed += world.unscaledDeltaTime;
        var clip = ClipOf(state);
        if (clip == null || elapsed >= clip.length)
        {
            Enter(state == ShowState ? Idle : Hidden);
            return;
        }
        Apply(clip.Sample(elapsed / clip.length));
    }

    private DialogClip? ClipOf(string s) => s == ShowState ? showClip : s == HideState ? hideClip : null;

    private void Enter(string next)
    {
        state = next;
        elapsed = 0f;
        switch (next)
        {
            case Idle:
                Apply(DialogPose.Rest);
                break;
            case Hidden:
                Apply(hideClip?.Sample(1f) ?? DialogPose.Gone);
                break;
            default:
                var clip = ClipOf(next);
                if (clip == null || clip.length <= 0f)
                {
                    // nothing to play: straight to where it would end
                    Enter(next == ShowState ? Idle : Hidden);
                    return;
                }
                // the first pose is shown at once, so nothing flashes at rest before the clip starts
                Apply(clip.Sample(0f));
                break;
        }
        if (group != null) group.interactable = next is not (HideState or Hidden);
    }

    private void Apply(in DialogPose pose)
    {
        if (target != null)
        {
            target.localScale = baseScale * pose.scale;
            // depth is left alone: the dialog controller puts each dialog at its own depth
            target.localPosition = new Vector3(basePosition.X + pose.offset.X, basePosition.Y + pose.offset.Y, target.localPosition.Z);
        }
        if (group != null) group.alpha = pose.alpha;
    }
}
