using System.Collections;
using Kestrune.Platform;

namespace Kestrune.UI.Dialogs;

/// <summary>
/// A modal window: the base of every dialog. It animates in with the trigger "show", out with the
/// trigger "hide", and finishes closing (tells its listeners and goes) when the hiding clip has played.
/// The back key closes it, unless it is the level-end dialog. Dialogs are made by the
/// <see cref="DialogController"/> from templates for each showing and never reused.
/// </summary>
public class Dialog : Component
{
    /// <summary>The animator state a dialog rests in; it is shown and hidden from there.</summary>
    public const string IdleState = "Idle";

    /// <summary>The animation controller; the one on the dialog's own object when left empty.</summary>
    public Animator? anim;
    /// <summary>The clip the "hide" trigger plays; its length is how long closing takes.</summary>
    public AnimationClip? hidingAnimation;
    /// <summary>Objects carrying the title's and the message's text.</summary>
    public GameObject? title, message;

    public Action<Dialog>? onDialogOpened;
    public Action<Dialog>? onDialogClosed;
    public Action? onDialogCompleteClosed;
    /// <summary>For a close button's listeners; the dialog itself never raises it.</summary>
    public Action<Dialog>? onButtonCloseClicked;

    /// <summary>Written by the controller when the dialog is made.</summary>
    public DialogType dialogType;
    /// <summary>The animator state read last (by <see cref="IsIdle"/>).</summary>
    public AnimatorStateInfo info;
    public bool isShowing;

    private bool closeRequested;
    private bool finished;
    private bool warnedNoAnimator;

    /// <summary>Closing has begun (its hiding clip may still be playing) or is over.</summary>
    public bool IsClosing => closeRequested || finished;

    protected internal override void Awake()
    {
        anim ??= GetComponent<Animator>();
    }

    protected internal override void Start()
    {
        onDialogCompleteClosed += OnDialogCompleteClosed;
    }

    protected internal override void Update()
    {
        if (Input.IsBack(world.Input) && dialogType != DialogType.Complete) Close();
    }

    /// <summary>Is the animation controller at rest (state "Idle" on layer 0)?</summary>
    public bool IsIdle()
    {
        if (anim == null || anim.IsDestroyed) return false;
        info = anim.GetCurrentStateInfo();
        return info.IsName(IdleState);
    }

    public bool IsShowing() => isShowing;

    /// <summary>
    /// Animate in and tell <see cref="onDialogOpened"/>, when the animator is at rest; a dialog in the
    /// middle of an animation is left as it is. A dialog without an animator appears at once.
    /// </summary>
    public virtual void Show()
    {
        if (anim == null || anim.IsDestroyed)
        {
            // Without an animator the dialog could never be closed again; show it without animating.
            if (!warnedNoAnimator)
            {
                Log.Warn($"Dialog '{name}' ({dialogType}) has no animator; it is shown without animation.");
                warnedNoAnimator = true;
            }
            isShowing = true;
            onDialogOpened?.Invoke(this);
            return;
        }
        if (!IsIdle()) return;
        isShowing = true;
        anim.SetTrigger("show");
        onDialogOpened?.Invoke(this);
    }

    /// <summary>
    /// Close: play the hiding clip and finish when it is over, or finish now when there is no
    /// animator, no hiding clip, or an animation is under way. Nothing happens if it is not showing.
    /// </summary>
    public virtual void Close()
    {
        if (!isShowing) return;
        isShowing = false;
        closeRequested = true;
        if (anim == null || anim.IsDestroyed || !IsIdle() || hidingAnimation == null || hidingAnimation.length <= 0f)
        {
            DoClose();
            return;
        }
        anim.SetTrigger("hide");
        StartCoroutine(FinishAfter(hidingAnimation.length));
    }

    private IEnumerator FinishAfter(float seconds)
    {
        // real seconds, like the clip: the game may be paused or slowed under the dialog
        yield return new WaitForSecondsRealtime(seconds);
        DoClose();
    }

    /// <summary>Finish closing: tell the listeners, remove the dialog, then tell that it is gone.</summary>
    protected void DoClose()
    {
        if (finished) return;
        finished = true;
        onDialogClosed?.Invoke(this);
        Destroy(gameObject);
        onDialogCompleteClosed?.Invoke();
    }

    /// <summary>
    /// Finish a closing that was cut off: a dialog hidden while its hiding clip played lost its wait
    /// (routines stop with a deactivated object) and is finished when the controller drops its entry.
    /// </summary>
    internal void FinishInterruptedClose()
    {
        if (closeRequested && !finished && !gameObject.activeInHierarchy) DoClose();
    }

    public virtual void OnDialogCompleteClosed()
    {
        onDialogCompleteClosed -= OnDialogCompleteClosed;
    }

    /// <summary>Take the dialog off the screen without closing it (it stays on the controller's stack).</summary>
    public void Hide()
    {
        gameObject.SetActive(false);
        isShowing = false;
    }

    /// <summary>Set the title's text (and fit it to its line).</summary>
    public void SetTitle(string? text) => SetText(title, text);

    /// <summary>Set the message's text (and wrap it to its width).</summary>
    public void SetMessage(string? text) => SetText(message, text);

    private static void SetText(GameObject? obj, string? text)
    {
        if (obj == null) return;
        var label = obj.GetComponent<TextLabel>();
        if (label == null) return;
        label.text = text ?? "";
        obj.GetComponent<TextFit>()?.Refresh();
    }
}
