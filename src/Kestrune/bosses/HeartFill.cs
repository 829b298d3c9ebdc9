using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>
/// The fill of one heart of a boss's heart bar: a rectangle whose width the boss sets. It stays anchored at its left
/// edge, so a heart empties from the right.
/// </summary>
public sealed class HeartFill : Component
{
    private float widthField = 0.3f;
    private float leftEdge = float.NaN;

    /// <summary>Height of the rectangle, in world units.</summary>
    public float height = 0.25f;

    public float width
    {
        get => widthField;
        set
        {
            widthField = MathF.Max(0f, value);
            Apply();
        }
    }

    protected internal override void Awake() => Apply();

    private void Apply()
    {
        if (gameObject == null) return;
        var p = transform.localPosition;
        if (float.IsNaN(leftEdge)) leftEdge = p.X - widthField * 0.5f;
        transform.localPosition = new Vector3(leftEdge + widthField * 0.5f, p.Y, p.Z);
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            sr.size = new Vector2(widthField, height);
            sr.enabled = widthField > 0.0005f;
        }
    }
}
