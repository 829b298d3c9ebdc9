using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// A horizontal slider: the <see cref="UIImage"/> on its object is the track, <see cref="handle"/> the knob
/// and <see cref="fill"/> the coloured part left of it. Pressing on the track (or the knob) jumps there and
/// drags while held. <see cref="value"/> runs from 0 at the left end to 1 at the right.
/// </summary>
public sealed class Slider : Component
{
    /// <summary>Length of the usable track in world units (the knob's centre travels this far).</summary>
    public float length = 3f;
    /// <summary>Height of the area that takes the pointer, in world units.</summary>
    public float hitHeight = 0.5f;
    public Transform? handle;
    public UIImage? fill;
    /// <summary>Raised while the value changes under the pointer.</summary>
    public Action<float>? onValueChanged;
    /// <summary>Raised when a drag ends (a slider of a sound plays a sample then).</summary>
    public Action<float>? onReleased;

    private float valueField;
    private bool dragging;

    public bool IsDragging => dragging;

    /// <summary>Highlighted for the keyboard or a gamepad (its knob grows).</summary>
    public bool focused;

    public float value
    {
        get => valueField;
        set
        {
            valueField = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Layout();
        }
    }

    protected internal override void Start() => Layout();

    protected internal override void OnDisable() => dragging = false;

    /// <summary>Is the point over the slider's track, with nothing else of the interface on top?</summary>
    public bool Over(Vector2 worldPoint)
    {
        var p = transform.position;
        var s = transform.lossyScale;
        float half = length * 0.5f * s.X + hitHeight * 0.5f;
        if (MathF.Abs(worldPoint.X - p.X) > half || MathF.Abs(worldPoint.Y - p.Y) > hitHeight * 0.5f * s.Y) return false;
        var top = UIRaycast.TopmostAt(world, worldPoint);
        return top == null || top.transform.IsChildOf(transform);
    }

    private bool Interactable()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.interactable) return false;
        }
        return true;
    }

    protected internal override void Update()
    {
        var input = world.Input;
        if (handle != null && handle.localScale.X != (focused ? 1.25f : 1f)) Layout();
        var wp = UIRaycast.PointerWorld(world);
        if (input.pointerPressed && Interactable() && Over(wp)) dragging = true;
        if (dragging && input.pointerHeld) SetFromPointer(wp.X);
        if (dragging && !input.pointerHeld)
        {
            dragging = false;
            onReleased?.Invoke(valueField);
        }
    }

    /// <summary>Move the value by <paramref name="step"/> (the arrow keys), telling the listeners.</summary>
    public void Nudge(float step)
    {
        float before = valueField;
        value = valueField + step;
        if (valueField != before)
        {
            onValueChanged?.Invoke(valueField);
            onReleased?.Invoke(valueField);
        }
    }

    private void SetFromPointer(float worldX)
    {
        float scale = transform.lossyScale.X;
        float left = transform.position.X - length * 0.5f * scale;
        float v = scale > 0f ? (worldX - left) / (length * scale) : 0f;
        float before = valueField;
        value = v;
        if (valueField != before) onValueChanged?.Invoke(valueField);
    }

    private void Layout()
    {
        if (handle != null)
        {
            handle.localPosition = new Vector3(-length * 0.5f + length * valueField, 0f, handle.localPosition.Z);
            float k = focused ? 1.25f : 1f;
            handle.localScale = new Vector3(k, k, 1f);
        }
        if (fill != null) fill.fillAmount = valueField;
    }
}
