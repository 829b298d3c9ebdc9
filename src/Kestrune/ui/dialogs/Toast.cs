using System.Collections;
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.UI.Dialogs;

/// <summary>
/// Short messages that need no answer ("Not enough rubies, please buy more."), shown one at a time in a
/// banner, in the order they were asked for. Each stays its time on screen, then takes a second to hide.
/// The banner is as wide as its text plus a margin. Times are real seconds, so a toast over a paused
/// game still goes away.
/// </summary>
public sealed class Toast : Component
{
    /// <summary>One queued message: its text and its seconds on screen.</summary>
    public sealed class AToast
    {
        public string msg;
        public float time;

        public AToast(string msg, float time)
        {
            this.msg = msg;
            this.time = time;
        }
    }

    /// <summary>Seconds a toast takes to hide before the next one may show.</summary>
    public const float HidingSeconds = 1f;

    public static Toast instance { get; private set; } = null!;

    /// <summary>The banner behind the text: its height is kept, its width follows the text.</summary>
    public Transform? backgroundTransform;
    /// <summary>Carries the text.</summary>
    public Transform? messageTransform;
    /// <summary>Drives the banner with the flag "show"; the one on the toast's object when empty.</summary>
    public Animator? anim;
    /// <summary>Margin added to the text's width for the banner (world units).</summary>
    public float margin = 0.3f;
    /// <summary>Widest a banner may be; longer messages are broken into lines.</summary>
    public float maxWidth = 11f;

    public bool isShowing;
    public readonly Queue<AToast> queue = new();

    /// <summary>The message on screen (or hiding), null when none.</summary>
    public AToast? showing { get; private set; }

    private float bannerHeight = -1f;

    protected internal override void Awake()
    {
        instance = this;
        anim ??= GetComponent<Animator>();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Queue a message for <paramref name="time"/> seconds on screen.</summary>
    public static void ShowMessage(string msg, float time)
    {
        if (instance == null || instance.IsDestroyed)
        {
            Log.Warn($"No toast in this scene for the message \"{msg}\".");
            return;
        }
        instance.Enqueue(msg, time);
    }

    public void Enqueue(string msg, float time)
    {
        queue.Enqueue(new AToast(msg ?? "", float.IsFinite(time) ? MathF.Max(0f, time) : 0f));
        ShowOldest();
    }

    private void ShowOldest()
    {
        if (queue.Count == 0 || isShowing) return;
        Show(queue.Dequeue());
    }

    private void Show(AToast toast)
    {
        showing = toast;
        SetMessage(toast.msg);
        PlaceClear();
        SetChildrenActive(true);
        anim?.SetBool("show", true);
        StartCoroutine(After(toast.time, Hide));
        isShowing = true;
    }

    /// <summary>Start hiding the message on screen; the next one may show a second later.</summary>
    public void Hide()
    {
        anim?.SetBool("show", false);
        StartCoroutine(After(HidingSeconds, CompleteHiding));
    }

    public void CompleteHiding()
    {
        SetChildrenActive(false);
        isShowing = false;
        showing = null;
        ShowOldest();
    }

    private static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSecondsRealtime(seconds);
        then();
    }

    private void SetChildrenActive(bool value)
    {
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(value);
    }

    /// <summary>Put the text in and fit the banner to it.</summary>
    private void SetMessage(string msg)
    {
        var label = messageTransform?.gameObject.GetComponent<TextLabel>();
        if (label == null) return;
        float fontSize = label.fontSize * messageTransform!.lossyScale.Y;
        float limit = MathF.Max(0.5f, maxWidth - margin);
        label.text = TextMetrics.Width(msg, fontSize, label.bold) > limit ? TextMetrics.Wrap(msg, fontSize, limit, label.bold) : msg;
        float width = TextMetrics.Width(label.text, fontSize, label.bold) + margin;
        var bg = backgroundTransform?.gameObject.GetComponent<UIImage>();
        if (bg == null) return;
        if (bannerHeight < 0f) bannerHeight = bg.size.Y;
        // one line keeps the banner's height; a message broken into lines makes it taller
        bool oneLine = !label.text.Contains('\n');
        float height = oneLine ? bannerHeight : MathF.Max(bannerHeight, TextMetrics.Height(label.text, fontSize) + margin);
        SetBannerSize(bg, width, height);
    }

    private readonly List<Button> buttons = new();

    protected internal override void LateUpdate()
    {
        // what lies under the banner may change while it shows (a tab switched, a dialog opened): look again now and then
        if (!isShowing || world.frameCount % 6 != 0) return;
        var size = BannerSize();
        var p = transform.position;
        Gather();
        var (buttonCover, textCover) = Covered(new Vector2(p.X, p.Y), size);
        Release();
        if (buttonCover > 0f || textCover > 0f) PlaceClear();
    }

    /// <summary>How far above the view's bottom edge (and below its top) the banner keeps in its usual places.</summary>
    public const float UsualMargin = 0.45f;
    /// <summary>How close to the view's edges it may go when every usual place covers something.</summary>
    public const float EdgeMargin = 0.05f;

    /// <summary>
    /// Put the banner where it covers nothing the player can press or read now: low in the view when that is free
    /// (its usual place), else right at the view's bottom edge (a tall dialog leaves a strip below its buttons),
    /// else the free place nearest above, else the top edge. When every place covers something, the one that
    /// covers the fewest buttons, then the least text, wins.
    /// </summary>
    public void PlaceClear()
    {
        var size = BannerSize();
        var (half, centre) = Kestrune.UI.Camera.ScreenAnchor.View(world);
        float z = transform.position.Z;
        float bottom = centre.Y - half.Y + size.Y * 0.5f, top = centre.Y + half.Y - size.Y * 0.5f;
        float low = bottom + UsualMargin, high = top - UsualMargin;
        Gather();
        float bestY = low, bestButtons = float.MaxValue, bestText = float.MaxValue;
        bool free = false;
        // the usual place, then down to the view's very bottom (below a tall dialog's buttons), then upward in
        // small steps, then the very top
        Consider(low);
        if (!free) Consider(bottom + EdgeMargin);
        for (float y = low + 0.25f; y <= high + 1e-3f && !free; y += 0.25f) Consider(y);
        if (!free) Consider(top - EdgeMargin);
        transform.position = new Vector3(centre.X, bestY, z);
        Release();

        void Consider(float y)
        {
            var (b, t) = Covered(new Vector2(centre.X, y), size);
            bool better = b < bestButtons - 1e-4f || (MathF.Abs(b - bestButtons) <= 1e-4f && t < bestText - 1e-4f);
            if (better)
            {
                bestButtons = b;
                bestText = t;
                bestY = y;
            }
            free = b <= 0f && t <= 0f;
        }
    }

    private readonly List<TextLabel> texts = new();
    /// <summary>What the banner should keep off, as boxes (centre, size) gathered once per placing.</summary>
    private readonly List<(Vector2 at, Vector2 size)> pressable = new(), readable = new();

    /// <summary>
    /// The live buttons the player can press now and the texts they can read now, as boxes. Buttons and texts under a
    /// dialog or the dim overlay do not count, nor does the banner's own message.
    /// </summary>
    private void Gather()
    {
        Release();
        world.ForEachActive(buttons);
        world.ForEachActive(texts);
        foreach (var b in buttons)
        {
            if (b.IsDestroyed || !b.IsInteractable) continue;
            var hit = b.HitSize;
            if (hit.X <= 0f || hit.Y <= 0f) continue;
            var p = new Vector2(b.transform.position.X, b.transform.position.Y);
            if (UIRaycast.IsTopmost(world, b, p)) pressable.Add((p, hit));
        }
        foreach (var label in texts)
        {
            if (label.IsDestroyed || string.IsNullOrEmpty(label.text) || label.color.W <= 0f) continue;
            if (label.transform.IsChildOf(transform)) continue;
            var p = label.transform.position;
            float fontSize = label.fontSize * label.transform.lossyScale.Y;
            var box = new Vector2(TextMetrics.Width(label.text, fontSize, label.bold), TextMetrics.Height(label.text, fontSize));
            if (box.X <= 0f || box.Y <= 0f) continue;
            var c = new Vector2(p.X, p.Y);
            if (label.alignment == TextAlign.Left) c.X += box.X * 0.5f;
            else if (label.alignment == TextAlign.Right) c.X -= box.X * 0.5f;
            if (UIRaycast.IsOnTop(world, label, c)) readable.Add((c, box));
        }
        buttons.Clear();
        texts.Clear();
    }

    private void Release()
    {
        buttons.Clear();
        texts.Clear();
        pressable.Clear();
        readable.Clear();
    }

    /// <summary>How much of the gathered buttons, and of the gathered texts, a banner of <paramref name="size"/> at <paramref name="at"/> would cover (world units²).</summary>
    private (float buttons, float texts) Covered(Vector2 at, Vector2 size)
    {
        float sum = 0f, read = 0f;
        foreach (var (p, hit) in pressable) sum += MathX.OverlapArea(at, size, p, hit);
        foreach (var (c, box) in readable) read += MathX.OverlapArea(at, size, c, box);
        return (sum, read);
    }

    /// <summary>The banner's whole size (body and both ends) in world units.</summary>
    public Vector2 BannerSize()
    {
        var bg = backgroundTransform?.gameObject.GetComponent<UIImage>();
        if (bg == null) return new Vector2(3f, 0.6f);
        var t = bg.transform;
        var left = t.Find("LeftEnd")?.gameObject.GetComponent<UIImage>();
        var right = t.Find("RightEnd")?.gameObject.GetComponent<UIImage>();
        float w = bg.size.X + (left?.size.X ?? 0f) + (right?.size.X ?? 0f);
        return new Vector2(w, bg.size.Y) * new Vector2(transform.lossyScale.X, transform.lossyScale.Y);
    }

    /// <summary>
    /// Size the banner. A banner with rounded ends keeps them as children named "LeftEnd" and "RightEnd":
    /// the middle is stretched between them and the ends keep their shape.
    /// </summary>
    private static void SetBannerSize(UIImage bg, float width, float height)
    {
        var t = bg.transform;
        var left = t.Find("LeftEnd")?.gameObject.GetComponent<UIImage>();
        var right = t.Find("RightEnd")?.gameObject.GetComponent<UIImage>();
        if (left == null || right == null)
        {
            bg.size = new Vector2(width, height);
            return;
        }
        float end = height * 0.5f;
        float middle = MathF.Max(0f, width - 2f * end);
        bg.size = new Vector2(middle, height);
        left.size = new Vector2(end, height);
        right.size = new Vector2(end, height);
        left.transform.localPosition = new Vector3(-(middle + end) * 0.5f, 0f, 0f);
        right.transform.localPosition = new Vector3((middle + end) * 0.5f, 0f, 0f);
    }
}
