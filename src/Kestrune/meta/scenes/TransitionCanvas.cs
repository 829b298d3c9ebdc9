using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Meta.Scenes;

/// <summary>
/// The overlay the title screen's transition draws on: it follows the camera and scales with the
/// screen from a reference resolution (landscape 1280 × 720 design pixels), matching width and height
/// half and half, so its pictures keep their proportions on any window. One canvas unit is one design
/// pixel at the reference size.
/// </summary>
public sealed class TransitionCanvas : Component
{
    public const float PixelsPerUnit = 100f;

    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>0 matches the width, 1 the height; 0.5 half and half.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Depth of the overlay: in front of every dialog and the screen fader.</summary>
    public float depth = -90f;

    /// <summary>World units per canvas unit at the current screen.</summary>
    public float ScaleFactor { get; private set; } = 1f / PixelsPerUnit;

    /// <summary>Half the visible size in world units.</summary>
    public Vector2 ViewHalfSize { get; private set; } = new(6.4f, 3.6f);

    protected internal override void Awake() => Fit();

    protected internal override void LateUpdate() => Fit();

    public void Fit()
    {
        var cam = world.mainCamera;
        Vector3 centre = Vector3.Zero;
        float halfH = 3.6f;
        float aspect = (float)world.screenWidth / world.screenHeight;
        if (cam != null && !cam.IsDestroyed)
        {
            centre = cam.transform.position;
            halfH = cam.orthographicSize;
        }
        ViewHalfSize = new Vector2(halfH * aspect, halfH);
        // the screen in canvas units at one unit per design pixel
        float w = ViewHalfSize.X * 2f * PixelsPerUnit, h = ViewHalfSize.Y * 2f * PixelsPerUnit;
        float logW = MathF.Log2(w / referenceResolution.X), logH = MathF.Log2(h / referenceResolution.Y);
        float scale = MathF.Pow(2f, logW + (logH - logW) * matchWidthOrHeight);
        ScaleFactor = scale / PixelsPerUnit;
        transform.position = new Vector3(centre.X, centre.Y, depth);
        transform.localScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
    }
}
