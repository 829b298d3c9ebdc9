using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.UI.Camera;

/// <summary>
/// Keeps an interface element at a fixed distance from an edge or a corner of what the camera shows, whatever
/// the window's shape: a button of the top right corner stays in that corner on a 4:3 screen and on a 21:9 one.
/// <see cref="anchor"/> picks the point of the view (x: −1 left edge, 0 middle, 1 right edge; y: −1 bottom,
/// 0 middle, 1 top); <see cref="offset"/> is added to it in world units.
/// </summary>
public sealed class ScreenAnchor : Component
{
    public Vector2 anchor;
    public Vector2 offset;

    private float lastSize = -1f;
    private int lastWidth, lastHeight;
    private Vector3 lastCamera;

    /// <summary>Anchor <paramref name="target"/> at <paramref name="anchor"/> of the view, <paramref name="offset"/> from it.</summary>
    public static ScreenAnchor Attach(GameObject target, Vector2 anchor, Vector2 offset)
    {
        var a = target.GetComponent<ScreenAnchor>() ?? target.AddComponent<ScreenAnchor>();
        a.anchor = anchor;
        a.offset = offset;
        a.Apply();
        return a;
    }

    protected internal override void Awake() => Apply();

    protected internal override void Start() => Apply();

    protected internal override void Update()
    {
        var cam = world.mainCamera;
        if (cam == null || cam.IsDestroyed) return;
        if (cam.orthographicSize != lastSize || world.screenWidth != lastWidth || world.screenHeight != lastHeight || cam.transform.position != lastCamera)
            Apply();
    }

    /// <summary>The half-size of the view in world units and its centre, of the running camera (the design frame without one).</summary>
    public static (Vector2 half, Vector2 centre) View(World world)
    {
        var cam = world.mainCamera;
        if (cam == null || cam.IsDestroyed) return (new Vector2(6.4f, 3.6f), Vector2.Zero);
        var p = cam.transform.position;
        return (new Vector2(cam.HalfWidth, cam.orthographicSize), new Vector2(p.X, p.Y));
    }

    /// <summary>Put the element where it belongs for the current view.</summary>
    public void Apply()
    {
        var cam = world.mainCamera;
        var (half, centre) = View(world);
        var at = centre + anchor * half + offset;
        var pos = transform.position;
        transform.position = new Vector3(at, pos.Z);
        if (cam != null && !cam.IsDestroyed)
        {
            lastSize = cam.orthographicSize;
            lastCamera = cam.transform.position;
        }
        lastWidth = world.screenWidth;
        lastHeight = world.screenHeight;
    }
}
