using System.Globalization;
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Meta.Shop;

/// <summary>
/// Keeps a shop screen inside the visible part of the board: when the window's shape shows less than
/// <see cref="size"/> plus a margin (a narrow or very short window), the content is scaled down to fit;
/// it is never scaled up. It looks again whenever the window changes size.
/// </summary>
public class ShopFit : Component
{
    /// <summary>What is scaled: the dialog's content (not its root, which the show and hide clips scale).</summary>
    public Transform? target;
    /// <summary>Size of the content in world units.</summary>
    public Vector2 size = new(10.4f, 6.2f);
    /// <summary>Room kept free around it, world units.</summary>
    public float margin = 0.3f;

    private int fittedWidth = -1, fittedHeight = -1;

    public float scale { get; private set; } = 1f;

    protected internal override void Start()
    {
        double aspect = Math.Round((double)world.screenWidth / world.screenHeight, 2, MidpointRounding.ToEven);
        Log.Info("Gia Tri aspect " + aspect.ToString(CultureInfo.InvariantCulture));
        Fit();
    }

    protected internal override void LateUpdate()
    {
        if (world.screenWidth != fittedWidth || world.screenHeight != fittedHeight) Fit();
    }

    public void Fit()
    {
        fittedWidth = world.screenWidth;
        fittedHeight = world.screenHeight;
        var t = target ?? transform;
        var cam = world.mainCamera;
        float visibleH = cam != null && !cam.IsDestroyed ? cam.orthographicSize * 2f : 7.2f;
        float visibleW = visibleH * fittedWidth / fittedHeight;
        scale = MathF.Min(1f, MathF.Min((visibleW - margin * 2f) / size.X, (visibleH - margin * 2f) / size.Y));
        scale = MathF.Max(0.1f, scale);
        t.localScale = new Vector3(scale, scale, 1f);
    }
}
