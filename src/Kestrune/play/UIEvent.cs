using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// Relays pointer events on its own object's touch area (a circle of <see cref="radius"/> on the board):
/// a touch that begins on it, ends, drags, or clicks it.
/// </summary>
public sealed class UIEvent : Component
{
    public float radius = 0.5f;
    public Action<Vector2>? onPointerClick;
    public Action? onMouseDown;
    public Action? onMouseUp;
    public Action? onMouseDrag;

    private bool down;

    public bool Contains(Vector2 worldPoint) => Vector2.Distance(worldPoint, new Vector2(transform.position.X, transform.position.Y)) <= radius;

    protected internal override void Update()
    {
        var input = world.Input;
        var p = UIRaycast.PointerWorld(world);
        if (input.pointerPressed && !input.pointerOverUI && Contains(p))
        {
            down = true;
            onMouseDown?.Invoke();
        }
        else if (down && input.pointerHeld) onMouseDrag?.Invoke();
        if (down && input.pointerReleased)
        {
            down = false;
            onMouseUp?.Invoke();
            if (Contains(p)) onPointerClick?.Invoke(p);
        }
    }

    protected internal override void OnDisable()
    {
        if (!down) return;
        down = false;
        onMouseUp?.Invoke();
    }
}
