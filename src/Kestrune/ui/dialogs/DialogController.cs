using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.UI.Dialogs;

/// <summary>
/// The scene's dialogs: makes a fresh dialog from the scene's template for each showing, decides what
/// happens to the dialog already on screen (<see cref="DialogShow"/>), and keeps a stack so that closing
/// a dialog brings back the one it covered. Each dialog on the stack is drawn nearer the viewer than the
/// ones below it; the overlay (<see cref="DialogOverlay"/>) goes between the top one and the rest.
/// </summary>
public class DialogController : Component
{
    /// <summary>Depth of the first dialog; interface elements of the screen itself stay at depth 0.</summary>
    public const float BaseDepth = -1f;
    /// <summary>How much nearer each dialog on the stack is drawn than the one below it.</summary>
    public const float DepthStep = -0.5f;

    private static DialogController? instanceField;

    /// <summary>
    /// The controller of the running scene. A controller of another world (one a test has finished with) is not
    /// the running scene's: it reads as none, so nothing shows a dialog there or waits for one it left open.
    /// </summary>
    public static DialogController instance
    {
        get
        {
            var c = instanceField;
            if (c == null || c.IsDestroyed || (World.HasCurrent && c.gameObject.world != World.Current)) return null!;
            return c;
        }
        private set => instanceField = value;
    }

    /// <summary>Template of each <see cref="DialogType"/>, at the index of its value (empty where the scene has none).</summary>
    public List<Prefab?> baseDialogs = new();

    /// <summary>Raised when a dialog has been shown (or brought back).</summary>
    public Action? onDialogsOpened;
    /// <summary>Raised when the top dialog has closed.</summary>
    public Action? onDialogsClosed;

    /// <summary>Every dialog shown and not yet closed, the top one last shown.</summary>
    public readonly Stack<Dialog> dialogs = new();

    private Dialog? currentDialog;
    private bool replacing;

    /// <summary>The dialog on top, or null (a dialog whose object is gone counts as none).</summary>
    public Dialog? current
    {
        get => currentDialog != null && !currentDialog.IsDestroyed ? currentDialog : null;
        private set => currentDialog = value;
    }

    protected internal override void Awake()
    {
        instance = this;
        world.KeyRouting += RouteKeys;
    }

    protected internal override void OnDestroy()
    {
        world.KeyRouting -= RouteKeys;
        if (instanceField == this) instanceField = null;
    }

    /// <summary>
    /// While a dialog shows, the back key is its own: it closes the dialog on top (not the level-end dialog, which
    /// waits for an answer), and nothing under it (the pause key of level play, the quit question of the title,
    /// the map's way home) sees the same press.
    /// </summary>
    private void RouteKeys(InputState input)
    {
        var cur = current;
        if (cur == null || !cur.gameObject.activeInHierarchy) return;
        // the arrow keys, Tab and Enter (a gamepad's d-pad and A) work the dialog's buttons
        focus.Route(cur, input);
        if (!Input.IsBack(input)) return;
        Input.ConsumeBack(input);
        if (cur.dialogType != DialogType.Complete) cur.Close();
    }

    private readonly DialogFocus focus = new();

    /// <summary>The element of the dialog on top highlighted for the keyboard or a gamepad, or none.</summary>
    public Component? focused => focus.focused;

    /// <summary>A new dialog of <paramref name="type"/> from the scene's template, placed at the centre and not shown.</summary>
    public Dialog GetDialog(DialogType type)
    {
        int i = (int)type;
        var template = i >= 0 && i < baseDialogs.Count ? baseDialogs[i] : null;
        if (template == null) throw new InvalidOperationException($"This scene has no template for the {type} dialog.");
        var go = Instantiate(template, new Vector3(0f, 0f, BaseDepth), transform.rotation);
        var dialog = go.GetComponent<Dialog>();
        if (dialog == null)
        {
            Destroy(go);
            throw new InvalidOperationException($"The template '{template.name}' of the {type} dialog makes no Dialog.");
        }
        dialog.dialogType = type;
        return dialog;
    }

    public void ShowDialog(DialogType type) => ShowDialog(GetDialog(type), DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);

    public void ShowDialog(DialogType type, DialogShow option) => ShowDialog(GetDialog(type), option);

    public void ShowDialog(Dialog dialog, DialogShow option)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        var cur = current;
        // the dialog on top is already shown; only bringing it back makes sense
        if (cur == dialog && option != DialogShow.SHOW_PREVIOUS) return;
        if (cur != null && cur != dialog)
        {
            switch (option)
            {
                case DialogShow.STACK:
                    cur.Hide();
                    Push(dialog);
                    return;
                case DialogShow.REPLACE_CURRENT:
                    // the dialog under the replaced one stays covered: the new one takes its place
                    replacing = true;
                    try { cur.Close(); }
                    finally { replacing = false; }
                    Push(dialog);
                    return;
                case DialogShow.DONT_SHOW_IF_OTHERS_SHOWING:
                    Destroy(dialog.gameObject);
                    return;
            }
        }
        current = dialog;
        if (option == DialogShow.SHOW_PREVIOUS)
        {
            // a dialog covered with STACK was deactivated: bring it back on screen
            if (!dialog.gameObject.ActiveSelf) dialog.gameObject.SetActive(true);
            dialog.Show();
            onDialogsOpened?.Invoke();
            return;
        }
        Push(dialog);
    }

    private void Push(Dialog dialog)
    {
        current = dialog;
        var p = dialog.transform.localPosition;
        dialog.transform.localPosition = new Vector3(p.X, p.Y, BaseDepth + DepthStep * dialogs.Count);
        dialog.onDialogOpened += OnOneDialogOpened;
        dialog.onDialogClosed += OnOneDialogClosed;
        dialogs.Push(dialog);
        dialog.Show();
        onDialogsOpened?.Invoke();
    }

    /// <summary>
    /// Ask a yes/no question with the scene's <see cref="DialogType.YesNo"/> template. Either listener may be
    /// null; an empty title leaves the title line blank.
    /// </summary>
    public void ShowYesNoDialog(string? title, string? content, Action? onYesListener, Action? onNoListenter,
        DialogShow option = DialogShow.DONT_SHOW_IF_OTHERS_SHOWING)
    {
        var made = GetDialog(DialogType.YesNo);
        if (made is not YesNoDialog d)
        {
            Destroy(made.gameObject);
            throw new InvalidOperationException($"The YesNo template of this scene makes a {made.GetType().Name}, not a yes/no dialog.");
        }
        if (d.title != null) d.SetTitle(title);
        if (d.message != null) d.SetMessage(content);
        d.onYesClick = onYesListener;
        d.onNoClick = onNoListenter;
        ShowDialog(d, option);
    }

    public void CloseCurrentDialog() => current?.Close();

    public void CloseDialog(DialogType type)
    {
        var cur = current;
        if (cur != null && cur.dialogType == type) cur.Close();
    }

    public bool IsDialogShowing() => current != null;

    public bool IsDialogShowing(DialogType type)
    {
        var cur = current;
        return cur != null && cur.dialogType == type;
    }

    public void OnOneDialogOpened(Dialog dialog) { }

    public void OnOneDialogClosed(Dialog dialog)
    {
        if (dialog != currentDialog) return;
        current = null;
        if (dialogs.Count > 0 && dialogs.Peek() == dialog) dialogs.Pop();
        else RemoveFromStack(dialog);
        onDialogsClosed?.Invoke();
        if (replacing) return;
        // entries of dialogs that closed while covered (replaced while their closing played) are dropped
        while (dialogs.Count > 0 && IsGone(dialogs.Peek())) dialogs.Pop().FinishInterruptedClose();
        if (dialogs.Count > 0) ShowDialog(dialogs.Peek(), DialogShow.SHOW_PREVIOUS);
    }

    private static bool IsGone(Dialog d) => d.IsDestroyed || d.IsClosing;

    private void RemoveFromStack(Dialog dialog)
    {
        if (!dialogs.Contains(dialog)) return;
        var keep = dialogs.Where(d => d != dialog).Reverse().ToArray();
        dialogs.Clear();
        foreach (var d in keep) dialogs.Push(d);
    }
}
