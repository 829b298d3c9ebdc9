using System.Numerics;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Content.UI;

/// <summary>
/// The animations of dialogs and of the toast, drawn in code: a dialog pops in (grows past its size and
/// settles while it fades in) and shrinks away as it fades out; the toast fades in and out. Buttons do not
/// respond while a dialog hides. Both run on real time, so they play over a paused or slowed game.
/// </summary>
public static class DialogAnimations
{
    public const string Show = "Show";
    public const string Hide = "Hide";
    /// <summary>The toast's states between its animations.</summary>
    public const string Shown = "Shown", Hidden = "Hidden";

    public static readonly AnimationClip PopIn = new("PopIn", 0.3f);
    /// <summary>The dialogs' hiding clip: closing takes its length.</summary>
    public static readonly AnimationClip PopOut = new("PopOut", 0.22f);
    public static readonly AnimationClip ToastIn = new("ToastIn", 0.25f);
    /// <summary>Well within the second a toast takes to hide.</summary>
    public static readonly AnimationClip ToastOut = new("ToastOut", 0.4f);

    /// <summary>
    /// The dialogs' states: "Idle" (at rest, where a dialog starts), "Show" on the trigger "show" and back to
    /// "Idle" at its end, "Hide" on the trigger "hide" (from rest or while showing), holding its last look.
    /// </summary>
    public static readonly AnimatorController ForDialogs = MakeDialogController();

    /// <summary>The toast's states, on the flag "show": "Hidden", "Show" then "Shown", "Hide" then held.</summary>
    public static readonly AnimatorController ForToasts = MakeToastController();

    /// <summary>
    /// Put the dialogs' animator on a dialog's root. A dialog starts invisible: it appears with its first
    /// animation step, so that nothing flashes at full size before it pops in.
    /// </summary>
    public static Animator AddTo(GameObject root)
    {
        var group = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var anim = root.AddComponent<Animator>();
        anim.useUnscaledTime = true;
        anim.controller = ForDialogs;
        return anim;
    }

    /// <summary>Put the toast's animator on the toast's object.</summary>
    public static Animator AddToToast(GameObject toast)
    {
        var group = toast.GetComponent<CanvasGroup>() ?? toast.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var anim = toast.AddComponent<Animator>();
        anim.useUnscaledTime = true;
        anim.controller = ForToasts;
        return anim;
    }

    private static AnimatorController MakeDialogController()
    {
        var c = new AnimatorController();
        c.AddState(Dialog.IdleState, 0f, loop: true);
        c.AddState(Show, PopIn, (a, t) => Pose(a, 0.7f + 0.3f * BackOut(t), MathF.Min(1f, t / 0.55f), true));
        c.AddState(Hide, PopOut, (a, t) => Pose(a, 1f - 0.25f * t * t, 1f - t, false));
        c.AddTrigger(Dialog.IdleState, "show", Show).AddExit(Show, Dialog.IdleState);
        c.AddTrigger(Dialog.IdleState, "hide", Hide).AddTrigger(Show, "hide", Hide);
        return c;
    }

    private static AnimatorController MakeToastController()
    {
        var c = new AnimatorController();
        c.AddState(Hidden, 0f, loop: true);
        c.AddState(Show, ToastIn, (a, t) => Pose(a, 0.92f + 0.08f * (1f - (1f - t) * (1f - t)), 1f - (1f - t) * (1f - t), true));
        c.AddState(Shown, 0f, loop: true);
        c.AddState(Hide, ToastOut, (a, t) => Pose(a, 1f, 1f - t, true));
        c.AddBool(Hidden, "show", true, Show).AddBool(Hide, "show", true, Show);
        c.AddExit(Show, Shown);
        c.AddBool(Show, "show", false, Hide).AddBool(Shown, "show", false, Hide);
        return c;
    }

    private static void Pose(Animator a, float scale, float alpha, bool interactable)
    {
        a.transform.localScale = new Vector3(scale, scale, 1f);
        var group = a.GetComponent<CanvasGroup>();
        if (group == null) return;
        group.alpha = alpha;
        group.interactable = interactable;
    }

    /// <summary>Overshoots past 1 and settles back (an ease for popping in).</summary>
    private static float BackOut(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
