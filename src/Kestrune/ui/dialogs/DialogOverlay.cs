using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.UI.Dialogs;

/// <summary>
/// The dim full-screen picture behind the top dialog: it follows the controller's notifications (on when a
/// dialog opens, off when the top one closes and after every scene load) and, being an interface image,
/// keeps clicks from reaching anything under it. It fades in over <see cref="fadeSeconds"/> of real time.
/// </summary>
public sealed class DialogOverlay : Component
{
    /// <summary>The full-screen image on the same object.</summary>
    public UIImage? overlay;
    /// <summary>Opacity when fully on.</summary>
    public float targetAlpha = 0.6f;
    public float fadeSeconds = 0.2f;

    private DialogController? controller;
    private bool listeningForLoads;
    private long closedFrame = -10;

    protected internal override void Awake()
    {
        overlay = GetComponent<UIImage>();
        if (overlay != null) overlay.enabled = false;
    }

    protected internal override void Start()
    {
        controller = DialogController.instance;
        if (controller == null)
        {
            Log.Error($"DialogOverlay on '{name}' found no DialogController in the scene.");
            return;
        }
        controller.onDialogsOpened += OnDialogOpened;
        controller.onDialogsClosed += OnDialogClosed;
        // a dialog may have opened before this overlay's first frame
        if (controller.IsDialogShowing()) OnDialogOpened();
    }

    protected internal override void OnEnable()
    {
        if (listeningForLoads) return;
        world.Scenes.sceneLoaded += OnSceneLoaded;
        listeningForLoads = true;
    }

    protected internal override void OnDisable()
    {
        if (!listeningForLoads) return;
        world.Scenes.sceneLoaded -= OnSceneLoaded;
        listeningForLoads = false;
    }

    protected internal override void OnDestroy()
    {
        if (controller != null)
        {
            controller.onDialogsOpened -= OnDialogOpened;
            controller.onDialogsClosed -= OnDialogClosed;
        }
    }

    public void OnDialogOpened()
    {
        if (overlay == null) return;
        // right behind the dialog on top, in front of everything below it
        var top = controller?.current;
        float z = top != null ? top.transform.position.Z - DialogController.DepthStep * 0.5f : DialogController.BaseDepth - DialogController.DepthStep * 0.5f;
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, z);
        // closed and opened again in one frame (a covered dialog coming back): no flicker
        bool continuing = closedFrame >= world.frameCount - 1 && overlay.color.W > 0f;
        if (!continuing) SetAlpha(0f);
        overlay.enabled = true;
    }

    public void OnDialogClosed()
    {
        if (overlay == null) return;
        overlay.enabled = false;
        closedFrame = world.frameCount;
    }

    private void OnSceneLoaded(int index)
    {
        if (overlay != null) overlay.enabled = false;
    }

    protected internal override void Update()
    {
        if (overlay == null || !overlay.enabled) return;
        float a = overlay.color.W;
        if (a >= targetAlpha) return;
        float step = fadeSeconds > 0f ? targetAlpha * world.unscaledDeltaTime / fadeSeconds : targetAlpha;
        SetAlpha(MathF.Min(targetAlpha, a + step));
    }

    private void SetAlpha(float a)
    {
        if (overlay == null) return;
        var c = overlay.color;
        overlay.color = new Vector4(c.X, c.Y, c.Z, a);
    }
}
