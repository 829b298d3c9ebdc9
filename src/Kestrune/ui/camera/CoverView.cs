using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.UI.Camera;

/// <summary>
/// Scales a picture (a sprite or an interface image on the same object) so that it covers the whole view,
/// keeping its proportions: no seam or empty band on a window of any shape. It never shrinks below
/// <see cref="baseSize"/>.
/// </summary>
public sealed class CoverView : Component
{
    /// <summary>The picture's size when the view is the design frame (and the least it is drawn at).</summary>
    public Vector2 baseSize;
    /// <summary>Extra room beyond the view's edges, in world units (for a picture that moves a little).</summary>
    public float margin;

    private float lastSize = -1f;
    private int lastWidth, lastHeight;

    protected internal override void Awake() => Apply();

    protected internal override void Update()
    {
        var cam = world.mainCamera;
        if (cam == null || cam.IsDestroyed) return;
        if (cam.orthographicSize != lastSize || world.screenWidth != lastWidth || world.screenHeight != lastHeight) Apply();
    }

    /// <summary>The scale factor that makes <paramref name="size"/> cover a view of <paramref name="half"/> half-size plus the margin.</summary>
    public static float CoverScale(Vector2 size, Vector2 half, float margin)
    {
        if (size.X <= 0f || size.Y <= 0f) return 1f;
        return MathF.Max(1f, MathF.Max((half.X + margin) * 2f / size.X, (half.Y + margin) * 2f / size.Y));
    }

    public void Apply()
    {
        var (half, _) = ScreenAnchor.View(world);
        float k = CoverScale(baseSize, half, margin);
        var size = baseSize * k;
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.size = size;
        var img = GetComponent<UIImage>();
        if (img != null) img.size = size;
        var cam = world.mainCamera;
        if (cam != null && !cam.IsDestroyed) lastSize = cam.orthographicSize;
        lastWidth = world.screenWidth;
        lastHeight = world.screenHeight;
    }
}
