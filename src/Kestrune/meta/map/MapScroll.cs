using System.Numerics;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Map;

/// <summary>
/// The map's scrolled content: a tall rectangle whose bottom edge sits on the bottom of the view when
/// <see cref="anchoredPosition"/> is (0, 0); a more negative y moves it down and shows what lies
/// higher. Sizes and positions are design pixels (100 to a world unit), as the layout is designed.
/// The mouse wheel, dragging and the arrow keys scroll it, never past its ends, and only while no
/// dialog shows. Parts of the content far outside the view are switched off, so a long map costs
/// what one screen costs.
/// </summary>
public sealed class MapScroll : Component
{
    public const float PixelsPerUnit = 100f;

    /// <summary>The map on screen now.</summary>
    public static MapScroll? instance { get; private set; }

    /// <summary>Height of the content in design pixels.</summary>
    public float height;
    /// <summary>Where the content sits, in design pixels (see the class summary).</summary>
    public Vector2 anchoredPosition;
    /// <summary>Design pixels one notch of the mouse wheel scrolls.</summary>
    public float wheelStep = 110f;
    /// <summary>Design pixels a second an arrow key scrolls.</summary>
    public float keySpeed = 900f;
    /// <summary>How far (world units) a press may move and still count as a click on what is under it.</summary>
    public float dragThreshold = 0.15f;
    /// <summary>Depth of the content.</summary>
    public float depth;

    /// <summary>Groups whose children are switched off when far outside the view, with how far each child reaches up and down (world units).</summary>
    public readonly List<(Transform parent, float reach)> cullGroups = new();

    private bool dragging;
    private float dragStartPointer;
    private float dragStartY;
    private float lastPointer;
    private float velocity;
    private float wheelTarget;
    private bool wheelActive;
    private bool cullReady;

    /// <summary>The press under way (or the last one) moved far enough to be a drag, not a click.</summary>
    public bool dragged { get; private set; }

    /// <summary>Half the visible height in world units.</summary>
    public float ViewHalfHeight
    {
        get
        {
            var cam = world.mainCamera;
            return cam != null && !cam.IsDestroyed ? cam.orthographicSize : 3.6f;
        }
    }

    /// <summary>The farthest the content scrolls down (design pixels, positive): its top edge then meets the top of the view.</summary>
    public float Top => MathF.Max(0f, height - 2f * ViewHalfHeight * PixelsPerUnit);

    protected internal override void Awake()
    {
        instance = this;
        Apply();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Place the content at once, ending any scroll under way.</summary>
    public void SetAnchoredPosition(Vector2 position)
    {
        anchoredPosition = position;
        velocity = 0f;
        wheelActive = false;
        Apply();
    }

    /// <summary>Scroll smoothly so that the content's y position becomes <paramref name="y"/> (clamped to the ends).</summary>
    public void ScrollTo(float y)
    {
        wheelTarget = Clamp(y);
        wheelActive = true;
        velocity = 0f;
    }

    private float Clamp(float y) => Math.Clamp(y, -Top, 0f);

    private bool InputBlocked()
    {
        var dialogs = DialogController.instance;
        if (dialogs != null && !dialogs.IsDestroyed && dialogs.gameObject.world == world && dialogs.IsDialogShowing()) return true;
        var fader = Kestrune.Meta.Scenes.ScreenFader.instance;
        return fader != null && !fader.IsDestroyed && fader.gameObject.world == world && fader.IsFading;
    }

    protected internal override void Update()
    {
        var input = world.Input;
        float dt = world.unscaledDeltaTime;
        float pointerY = UIRaycast.PointerWorld(world).Y;
        bool blocked = InputBlocked();

        if (input.pointerPressed)
        {
            dragged = false;
            dragging = !blocked && PressIsOnContent();
            dragStartPointer = lastPointer = pointerY;
            dragStartY = anchoredPosition.Y;
            velocity = 0f;
            wheelActive = false;
        }
        if (dragging && (blocked || !input.pointerHeld))
        {
            dragging = false;
            if (blocked) velocity = 0f;
        }
        if (dragging)
        {
            float moved = pointerY - dragStartPointer;
            if (MathF.Abs(moved) > dragThreshold) dragged = true;
            if (dragged)
            {
                float y = dragStartY + moved * PixelsPerUnit;
                anchoredPosition.Y = Rubber(y);
                float instant = dt > 0 ? (pointerY - lastPointer) * PixelsPerUnit / dt : 0f;
                velocity = velocity * 0.6f + instant * 0.4f;
            }
            lastPointer = pointerY;
        }
        else if (!blocked)
        {
            if (input.wheelDelta != 0f)
            {
                wheelTarget = Clamp((wheelActive ? wheelTarget : anchoredPosition.Y) - input.wheelDelta * wheelStep);
                wheelActive = true;
                velocity = 0f;
            }
            float keys = (input.GetKey(Key.Down) ? 1f : 0f) - (input.GetKey(Key.Up) ? 1f : 0f);
            if (keys != 0f)
            {
                wheelActive = false;
                velocity = 0f;
                anchoredPosition.Y = Clamp(anchoredPosition.Y + keys * keySpeed * dt);
            }
        }

        if (!dragging)
        {
            if (wheelActive)
            {
                anchoredPosition.Y += (wheelTarget - anchoredPosition.Y) * (1f - MathF.Exp(-14f * dt));
                if (MathF.Abs(anchoredPosition.Y - wheelTarget) < 0.5f)
                {
                    anchoredPosition.Y = wheelTarget;
                    wheelActive = false;
                }
            }
            else if (velocity != 0f)
            {
                anchoredPosition.Y += velocity * dt;
                velocity *= MathF.Exp(-4f * dt);
                if (MathF.Abs(velocity) < 5f) velocity = 0f;
            }
            // let go past an end: spring back
            float clamped = Clamp(anchoredPosition.Y);
            if (clamped != anchoredPosition.Y)
            {
                velocity = 0f;
                float back = MathF.Min(1f, dt * 14f);
                anchoredPosition.Y += (clamped - anchoredPosition.Y) * back;
                if (MathF.Abs(clamped - anchoredPosition.Y) < 0.5f) anchoredPosition.Y = clamped;
            }
        }
    }

    /// <summary>Dragging past an end gives way less and less.</summary>
    private float Rubber(float y)
    {
        float lo = -Top;
        if (y > 0f) return y * 0.35f;
        if (y < lo) return lo + (y - lo) * 0.35f;
        return y;
    }

    /// <summary>A press starts a drag unless it lands on the fixed interface over the map.</summary>
    private bool PressIsOnContent()
    {
        var top = UIRaycast.TopmostAt(world, UIRaycast.PointerWorld(world));
        return top == null || top.transform.IsChildOf(transform);
    }

    protected internal override void LateUpdate()
    {
        Apply();
        cullReady = true;
        Cull();
    }

    /// <summary>Where the content's bottom edge is in the world, from the anchored position.</summary>
    private void Apply()
    {
        var cam = world.mainCamera;
        float camY = cam != null && !cam.IsDestroyed ? cam.transform.position.Y : 0f;
        float camX = cam != null && !cam.IsDestroyed ? cam.transform.position.X : 0f;
        float bottom = camY - ViewHalfHeight;
        transform.position = new Vector3(camX + anchoredPosition.X / PixelsPerUnit, bottom + anchoredPosition.Y / PixelsPerUnit, depth);
    }

    /// <summary>Switch the content's far-off parts off and the near ones on (after the first frame, so that everything has started).</summary>
    public void Cull()
    {
        if (!cullReady) return;
        float half = ViewHalfHeight;
        var cam = world.mainCamera;
        float camY = cam != null && !cam.IsDestroyed ? cam.transform.position.Y : 0f;
        float local = camY - transform.position.Y;
        float margin = 0.5f;
        float lo = local - half - margin, hi = local + half + margin;
        foreach (var (parent, reach) in cullGroups)
        {
            float py = parent.localPosition.Y;
            var children = parent.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                float y = py + child.localPosition.Y;
                bool visible = y + reach >= lo && y - reach <= hi;
                if (visible && child.gameObject.GetComponent<MapChunk>() is { populated: false } chunk) chunk.Populate();
                if (child.gameObject.ActiveSelf != visible) child.gameObject.SetActive(visible);
            }
        }
    }
}
