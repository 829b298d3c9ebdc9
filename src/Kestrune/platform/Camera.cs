using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// Orthographic camera looking along +z at the x-y plane. <see cref="orthographicSize"/> is half the
/// visible height in world units. Screen points are in pixels with the origin at the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 3.6f;
    public Vector4 backgroundColor = new(0.08f, 0.1f, 0.14f, 1f);

    /// <summary>The camera the play scene draws with.</summary>
    public static Camera? main => World.Current.mainCamera;

    public int pixelWidth => world.screenWidth;
    public int pixelHeight => world.screenHeight;
    public float aspect => (float)pixelWidth / pixelHeight;

    protected internal override void Awake()
    {
        if (world.mainCamera == null || world.mainCamera.IsDestroyed) world.mainCamera = this;
    }

    protected internal override void OnDestroy()
    {
        if (world.mainCamera == this) world.mainCamera = null;
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * orthographicSize / pixelHeight;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float upp = UnitsPerPixel;
        var c = transform.position;
        return new Vector3(c.X + (screen.X - pixelWidth * 0.5f) * upp, c.Y + (screen.Y - pixelHeight * 0.5f) * upp, screen.Z + c.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        float ppu = pixelHeight / (2f * orthographicSize);
        var c = transform.position;
        return new Vector3((p.X - c.X) * ppu + pixelWidth * 0.5f, (p.Y - c.Y) * ppu + pixelHeight * 0.5f, p.Z - c.Z);
    }

    /// <summary>Visible half-width in world units.</summary>
    public float HalfWidth => orthographicSize * aspect;
}
