using System.Numerics;

namespace Kestrune.Platform;

/// <summary>Which pass draws an element: the board, or the interface on top of it.</summary>
public enum RenderLayer
{
    World = 0,
    Interface = 1,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Base of everything that draws. It registers with the world's render registry while alive.</summary>
public abstract class Renderer : Component
{
    public RenderLayer layer;
    /// <summary>Order among elements at the same depth; higher draws later.</summary>
    public int sortingOrder;
    /// <summary>Straight-alpha tint (r, g, b, a in 0..1).</summary>
    public Vector4 color = Vector4.One;

    internal int renderIndex = -1;

    /// <summary>Append this element's draw commands.</summary>
    internal abstract void Emit(RenderQueue queue);

    /// <summary>Alpha of the tint times every <see cref="CanvasGroup"/> above it (interface only).</summary>
    protected float EffectiveAlpha()
    {
        float a = color.W;
        if (layer != RenderLayer.Interface) return a;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null) a *= g.alpha;
        }
        return a;
    }
}

/// <summary>Fades a whole interface subtree (dialogs fade in and out with it).</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    /// <summary>When false, buttons below ignore the pointer.</summary>
    public bool interactable = true;
}

/// <summary>Draws a sprite at the object's world position, rotation and scale.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    /// <summary>Size in world units; zero means the sprite's natural size.</summary>
    public Vector2 size;
    public bool flipX;
    public bool flipY;
    public bool additive;
    /// <summary>Draw upright whatever the object's rotation (a rolling ball keeps its light from above).</summary>
    public bool ignoreRotation;

    /// <summary>
    /// A picture drawn under this one at <see cref="shadowOffset"/> from the object, <see cref="shadowSize"/> across
    /// (neither scaled nor turned with the object) at <see cref="shadowOrder"/>: a ball's shadow. None when null.
    /// </summary>
    public Sprite? shadow;
    public Vector3 shadowOffset;
    public Vector2 shadowSize;
    public int shadowOrder;
    public Vector4 shadowColor = Vector4.One;

    internal override void Emit(RenderQueue queue)
    {
        var t = transform;
        var pos = t.position;
        if (shadow != null && shadowColor.W > 0)
        {
            var ss = shadowSize == Vector2.Zero ? new Vector2(shadow.worldWidth, shadow.worldHeight) : shadowSize;
            queue.AddSprite(this, shadowOrder, shadow, pos + shadowOffset, 0f, ss, shadowColor, false, false, false, 1f, FillMethod.None);
        }
        if (sprite == null) return;
        float a = EffectiveAlpha();
        if (a <= 0) return;
        var scale = t.lossyScale;
        var sz = size == Vector2.Zero ? new Vector2(sprite.worldWidth, sprite.worldHeight) : size;
        sz *= new Vector2(scale.X, scale.Y);
        if (sz.X == 0 || sz.Y == 0) return;
        queue.AddSprite(this, sprite, pos, ignoreRotation ? 0f : t.eulerZ, sz, new Vector4(color.X, color.Y, color.Z, a), flipX, flipY, additive, 1f, FillMethod.None);
    }
}

/// <summary>An interface picture with a fill amount (progress bars, timers). Drawn in the interface pass by default.</summary>
public sealed class UIImage : Renderer
{
    public Sprite? sprite;
    /// <summary>Size in world units; zero means the sprite's natural size.</summary>
    public Vector2 size;
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>The pointer over it counts as "over the interface" and it blocks buttons under it.</summary>
    public bool raycastTarget = true;

    public UIImage() => layer = RenderLayer.Interface;

    public Vector2 WorldSize
    {
        get
        {
            var s = transform.lossyScale;
            var sz = size == Vector2.Zero && sprite != null ? new Vector2(sprite.worldWidth, sprite.worldHeight) : size;
            return sz * new Vector2(s.X, s.Y);
        }
    }

    internal override void Emit(RenderQueue queue)
    {
        if (sprite == null) return;
        float a = EffectiveAlpha();
        if (a <= 0) return;
        var sz = WorldSize;
        if (sz.X == 0 || sz.Y == 0) return;
        queue.AddSprite(this, sprite, transform.position, transform.eulerZ, sz, new Vector4(color.X, color.Y, color.Z, a), false, false, false,
            MathX.Clamp01(fillAmount), fillMethod);
    }

    public bool Contains(Vector2 worldPoint)
    {
        var sz = WorldSize;
        var p = transform.position;
        return MathF.Abs(worldPoint.X - p.X) <= sz.X * 0.5f && MathF.Abs(worldPoint.Y - p.Y) <= sz.Y * 0.5f;
    }
}

/// <summary>A line of text (or several, split at '\n'). <see cref="fontSize"/> is the line height in world units.</summary>
public sealed class TextLabel : Renderer
{
    public string text = "";
    public float fontSize = 0.3f;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    /// <summary>Outline colour; alpha 0 draws none.</summary>
    public Vector4 outlineColor = new(0, 0, 0, 0);

    internal override void Emit(RenderQueue queue)
    {
        if (string.IsNullOrEmpty(text)) return;
        float a = EffectiveAlpha();
        if (a <= 0) return;
        var s = transform.lossyScale;
        queue.AddText(this, text, transform.position, fontSize * s.Y, alignment, bold, new Vector4(color.X, color.Y, color.Z, a),
            new Vector4(outlineColor.X, outlineColor.Y, outlineColor.Z, outlineColor.W * a));
    }
}
