using Kestrune.Platform;

namespace Kestrune.UI.Guides;

/// <summary>
/// Finds the hints of the scene by kind, shows them, tells whether one is showing, and finishes a kind. The list
/// of hints is refreshed before every lookup from the active hints of the scene, so inactive ones are never found.
/// While a hint shows, a click or the back key (when no dialog takes it) dismisses it.
/// </summary>
public sealed class GuideController : Component
{
    /// <summary>Seconds a hint shows before a click may dismiss it (the click that brought it is not an answer).</summary>
    public const float DismissDelay = 0.4f;

    public static GuideController? instance { get; private set; }

    public readonly List<Guide> guides = new();

    /// <summary>Let a click or the back key dismiss the hints showing.</summary>
    public bool dismissByInput = true;

    /// <summary>Frame in which the back key dismissed a hint (the pause key must not see the same press).</summary>
    public long dismissedFrame { get; private set; } = -1;

    protected internal override void Awake()
    {
        instance = this;
        world.KeyRouting += RouteKeys;
    }

    protected internal override void OnDestroy()
    {
        world.KeyRouting -= RouteKeys;
        if (instance == this) instance = null;
    }

    private void Refresh()
    {
        guides.Clear();
        world.FindObjectsOfType(guides);
    }

    /// <summary>Show the first hint of this kind in the scene, if there is one.</summary>
    public void Show(Guide.Type type) => GetGuide(type)?.Show();

    /// <summary>The first active hint of this kind, or null.</summary>
    public Guide? GetGuide(Guide.Type type)
    {
        Refresh();
        foreach (var g in guides)
            if (g.type == type) return g;
        return null;
    }

    /// <summary>Is any hint of the scene showing?</summary>
    public bool IsShowing()
    {
        Refresh();
        foreach (var g in guides)
            if (g.IsShowing) return true;
        return false;
    }

    /// <summary>Is the first hint of this kind showing? False when there is none.</summary>
    public bool IsShowing(Guide.Type type) => GetGuide(type)?.IsShowing ?? false;

    /// <summary>Finish every hint of this kind in the scene (nothing is stored when the scene has none).</summary>
    public void Done(Guide.Type type)
    {
        Refresh();
        foreach (var g in guides.ToArray())
            if (g.type == type) g.Done();
    }

    /// <summary>Finish every hint showing; how many there were.</summary>
    public int DismissShowing()
    {
        Refresh();
        int n = 0;
        foreach (var g in guides.ToArray())
        {
            if (!g.IsShowing) continue;
            g.Done();
            n++;
        }
        return n;
    }

    /// <summary>A hint of the running scene is showing, or was dismissed by this frame's back key.</summary>
    public static bool Showing()
    {
        var c = instance;
        if (c == null || c.IsDestroyed || !World.HasCurrent || c.world != World.Current) return false;
        return c.dismissedFrame == c.world.frameCount || c.IsShowing();
    }

    private void RouteKeys(InputState input)
    {
        if (!dismissByInput || !Input.IsBack(input) || !IsShowing()) return;
        Input.ConsumeBack(input);
        DismissShowing();
        dismissedFrame = world.frameCount;
    }

    protected internal override void Update()
    {
        if (!dismissByInput || !world.Input.pointerPressed) return;
        Refresh();
        foreach (var g in guides.ToArray())
            if (g.IsShowing && world.time - g.shownAt >= DismissDelay) g.Done();
    }
}
