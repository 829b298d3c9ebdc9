using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Scenes;

/// <summary>Breathes the object's scale between two sizes (unscaled time, so it moves under dialogs too).</summary>
public sealed class Pulse : Component
{
    public float amplitude = 0.05f;
    public float period = 1.6f;
    public float phase;
    private Vector3 baseScale = Vector3.One;

    protected internal override void Awake() => baseScale = transform.localScale;

    protected internal override void Update()
    {
        float k = 1f + amplitude * MathF.Sin((float)(world.unscaledTime / period * MathF.Tau) + phase);
        transform.localScale = baseScale * k;
    }
}

/// <summary>Turns the object about the view axis at a steady speed (degrees a second).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 40f;

    protected internal override void Update() => transform.localEulerZ += degreesPerSecond * world.unscaledDeltaTime;
}

/// <summary>Bobs the object up and down around where it was placed.</summary>
public sealed class Bob : Component
{
    public float amplitude = 0.08f;
    public float period = 1.2f;
    public float phase;
    private Vector3 basePosition;

    protected internal override void Awake() => basePosition = transform.localPosition;

    protected internal override void Update()
    {
        float dy = amplitude * MathF.Sin((float)(world.unscaledTime / period * MathF.Tau) + phase);
        transform.localPosition = basePosition + new Vector3(0f, dy, 0f);
    }
}

/// <summary>Moves the opacity of the interface image on its object up and down.</summary>
public sealed class Shimmer : Component
{
    public float min = 0.55f, max = 1f;
    public float period = 1.4f;
    private UIImage? image;

    protected internal override void Awake() => image = GetComponent<UIImage>();

    protected internal override void Update()
    {
        if (image == null) return;
        float k = 0.5f + 0.5f * MathF.Sin((float)(world.unscaledTime / period * MathF.Tau));
        var c = image.color;
        image.color = new Vector4(c.X, c.Y, c.Z, min + (max - min) * k);
    }
}

/// <summary>
/// Drifts the object sideways at a steady speed (world units a second) and brings it round again at the other
/// side of the view once it has left it (clouds over the title).
/// </summary>
public sealed class Drift : Component
{
    public float speed = 0.15f;
    /// <summary>Half the object's width: it wraps only when wholly out of view.</summary>
    public float halfWidth = 1.5f;

    protected internal override void Update()
    {
        var p = transform.position;
        float x = p.X + speed * world.unscaledDeltaTime;
        var (half, centre) = Kestrune.UI.Camera.ScreenAnchor.View(world);
        float right = centre.X + half.X + halfWidth, left = centre.X - half.X - halfWidth;
        if (speed > 0f && x > right) x = left;
        else if (speed < 0f && x < left) x = right;
        transform.position = new Vector3(x, p.Y, p.Z);
    }
}
