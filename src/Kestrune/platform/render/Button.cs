using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// A clickable interface element. A press and a release over it, with nothing of the interface on top,
/// is a click. It grows a little under the pointer and shrinks while held, so it feels alive.
/// Its hit area is the <see cref="UIImage"/> on the same object, or <see cref="size"/> when set.
/// </summary>
public sealed class Button : Component
{
    public Action? onClick;
    public bool interactable = true;
    /// <summary>Hit size in world units; zero takes the image's size.</summary>
    public Vector2 size;
    public float hoverScale = 1.06f;
    public float pressedScale = 0.94f;

    public bool hovered { get; private set; }
    /// <summary>Highlighted for the keyboard or a gamepad (it looks as when the pointer rests on it).</summary>
    public bool focused;
    public bool pressed { get; private set; }

    private Vector3 baseScale = Vector3.One;
    private float visual = 1f;
    private UIImage? image;

    protected internal override void Awake()
    {
        image = GetComponent<UIImage>();
        baseScale = transform.localScale;
    }

    protected internal override void OnDisable()
    {
        focused = false;
        pressed = false;
        hovered = false;
        visual = 1f;
        transform.localScale = baseScale;
    }

    /// <summary>Set the scale the hover and press effects start from (after a layout change).</summary>
    public void SetBaseScale(Vector3 scale)
    {
        baseScale = scale;
        transform.localScale = scale * visual;
    }

    public Vector2 HitSize
    {
        get
        {
            if (size != Vector2.Zero)
            {
                var s = transform.lossyScale;
                return size * new Vector2(s.X, s.Y);
            }
            return image?.WorldSize ?? Vector2.Zero;
        }
    }

    public bool Contains(Vector2 worldPoint)
    {
        var sz = HitSize;
        var p = transform.position;
        return MathF.Abs(worldPoint.X - p.X) <= sz.X * 0.5f && MathF.Abs(worldPoint.Y - p.Y) <= sz.Y * 0.5f;
    }

    public bool IsInteractable
    {
        get
        {
            if (!interactable) return false;
            for (var t = transform; t != null; t = t.parent)
            {
                var g = t.gameObject.GetComponent<CanvasGroup>();
                if (g != null && !g.interactable) return false;
            }
            return true;
        }
    }

    protected internal override void Update()
    {
        var input = world.Input;
        var wp = UIRaycast.PointerWorld(world);
        // the cheap test first (the same answer: the three only look)
        bool over = Contains(wp) && IsInteractable && UIRaycast.IsTopmost(world, this, wp);
        hovered = over && input.pointerInside;
        if (input.pointerPressed && over) pressed = true;
        if (input.pointerReleased)
        {
            bool click = pressed && over;
            pressed = false;
            if (click) Click();
        }
        if (!input.pointerHeld && !input.pointerReleased) pressed = false;
        float target = pressed ? pressedScale : hovered || focused ? hoverScale : 1f;
        // a focused button breathes a little, so the eye finds it
        if (focused && !pressed) target *= 1f + 0.03f * MathF.Sin((float)world.unscaledTime * 6f);
        float k = MathX.Clamp01(world.unscaledDeltaTime * 18f);
        visual += (target - visual) * k;
        transform.localScale = baseScale * visual;
    }

    /// <summary>
    /// Where the button's hit area is on the screen, in pixels from the top left corner (left, top, right,
    /// bottom), as the running camera shows it.
    /// </summary>
    public (float left, float top, float right, float bottom) ScreenRect()
    {
        var cam = world.mainCamera;
        var sz = HitSize;
        var p = transform.position;
        if (cam == null || cam.IsDestroyed) return (p.X - sz.X * 0.5f, p.Y - sz.Y * 0.5f, p.X + sz.X * 0.5f, p.Y + sz.Y * 0.5f);
        var a = cam.WorldToScreenPoint(new Vector3(p.X - sz.X * 0.5f, p.Y + sz.Y * 0.5f, 0f));
        var b = cam.WorldToScreenPoint(new Vector3(p.X + sz.X * 0.5f, p.Y - sz.Y * 0.5f, 0f));
        return (a.X, world.screenHeight - a.Y, b.X, world.screenHeight - b.Y);
    }

    /// <summary>Act as if clicked (keyboard shortcuts and tests).</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        onClick?.Invoke();
    }
}

/// <summary>Finds what of the interface lies under the pointer; cached once per frame.</summary>
public static class UIRaycast
{
    /// <summary>The last answer of a world (kept by the world: every button asks every frame).</summary>
    internal sealed class Cache
    {
        public long frame = -1;
        public Vector2 point;
        public Component? top;
    }

    public static Vector2 PointerWorld(World world)
    {
        var cam = world.mainCamera;
        var p = world.Input.pointerPosition;
        if (cam == null || cam.IsDestroyed) return p;
        var w = cam.ScreenToWorldPoint(new Vector3(p.X, world.screenHeight - p.Y, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The element drawn last among interface images (raycast targets) and buttons under the point.</summary>
    public static Component? TopmostAt(World world, Vector2 worldPoint)
    {
        var cache = world.pointerCache;
        if (cache.frame == world.frameCount && cache.point == worldPoint) return cache.top;
        Component? best = null;
        DrawKey bestKey = default;
        // only the interface images (the board's balls and pictures are most of the renderers)
        var images = world.MembersOf(typeof(UIImage));
        for (int i = 0; i < images.Count; i++)
        {
            var img = (UIImage)images[i];
            if (!img.raycastTarget || !img.isActiveAndEnabled) continue;
            if (!img.Contains(worldPoint)) continue;
            var key = new DrawKey(img);
            if (best == null || key.CompareTo(bestKey) > 0) { best = img; bestKey = key; }
        }
        cache.frame = world.frameCount;
        cache.point = worldPoint;
        cache.top = best;
        return best;
    }

    /// <summary>Is nothing of the interface drawn over this button at the point?</summary>
    public static bool IsTopmost(World world, Button button, Vector2 worldPoint)
    {
        var top = TopmostAt(world, worldPoint);
        if (top == null) return true; // a button without an image
        if (top.transform.IsChildOf(button.transform)) return true;
        // the image on top belongs to another element: is it drawn below this button's own image?
        var own = button.GetComponent<UIImage>();
        return own != null && new DrawKey(own).CompareTo(new DrawKey((Renderer)top)) >= 0;
    }

    /// <summary>Is this picture or text drawn over every interface image at the point (nothing hides it there)?</summary>
    public static bool IsOnTop(World world, Renderer renderer, Vector2 worldPoint)
    {
        var top = TopmostAt(world, worldPoint);
        if (top == null || top == renderer) return true;
        return new DrawKey(renderer).CompareTo(new DrawKey((Renderer)top)) >= 0;
    }

    public static bool IsPointerOverUI(World world, Vector2 screenPoint)
    {
        var cam = world.mainCamera;
        if (cam == null || cam.IsDestroyed) return false;
        var w = cam.ScreenToWorldPoint(new Vector3(screenPoint.X, world.screenHeight - screenPoint.Y, 0));
        return TopmostAt(world, new Vector2(w.X, w.Y)) != null;
    }

    private readonly struct DrawKey : IComparable<DrawKey>
    {
        private readonly int layer;
        private readonly float z;
        private readonly int order;
        private readonly long serial;

        public DrawKey(Renderer r)
        {
            layer = (int)r.layer;
            z = r.transform.position.Z;
            order = r.sortingOrder;
            serial = r.serial;
        }

        public int CompareTo(DrawKey o)
        {
            if (layer != o.layer) return layer.CompareTo(o.layer);
            if (z != o.z) return o.z.CompareTo(z);
            if (order != o.order) return order.CompareTo(o.order);
            return serial.CompareTo(o.serial);
        }
    }
}
