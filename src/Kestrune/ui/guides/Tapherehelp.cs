using System.Numerics;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.UI.Guides;

/// <summary>
/// A tap marker on the board: pressing it moves the cannon there (keeping the cannon's depth), switches the
/// cannon to turning in place, and holds its fire while the finger rests; the marker then goes. The hold is let go
/// when the press ends, wherever it ends, so the cannon can never be left unable to fire.
/// </summary>
public sealed class Tapherehelp : Component
{
    /// <summary>The touch area: a circle of this radius around the marker (world units).</summary>
    public float radius = 0.5f;

    /// <summary>The cannon object to move; the scene's cannon (or the shooter's mount) when empty.</summary>
    public Transform? cannon;

    private bool pressed;

    public bool Contains(Vector2 worldPoint) =>
        Vector2.Distance(worldPoint, new Vector2(transform.position.X, transform.position.Y)) <= radius;

    protected internal override void Update()
    {
        var input = world.Input;
        if (!pressed)
        {
            if (input.pointerPressed && Contains(UIRaycast.PointerWorld(world))) OnPress();
            return;
        }
        if (input.pointerReleased || !input.pointerHeld) OnRelease();
    }

    /// <summary>The player pressed the marker.</summary>
    public void OnPress()
    {
        var shooter = BallShooter.instance;
        var canon = Kestrune.Bosses.Canon.instance;
        var target = cannon ?? (canon != null && !canon.IsDestroyed && canon.gameObject.world == world ? canon.canon?.transform : null) ?? shooter?.mount;
        if (target != null)
        {
            var p = target.position;
            target.position = new Vector3(transform.position.X, transform.position.Y, p.Z);
        }
        if (shooter != null)
        {
            shooter.type = BallShooter.Type.Rotate;
            shooter.istwodiem = true;
        }
        pressed = true;
        // the marker is gone for the player at once; the object stays until the press ends, to let go of the hold
        var renderers = new List<Renderer>();
        gameObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers) r.enabled = false;
    }

    /// <summary>The press ended: the cannon may fire again and the marker goes.</summary>
    public void OnRelease()
    {
        pressed = false;
        var shooter = BallShooter.instance;
        if (shooter != null) shooter.istwodiem = false;
        Destroy(gameObject);
    }

    protected internal override void OnDestroy()
    {
        // a marker removed in the middle of a press must not leave the cannon held
        if (pressed && BallShooter.instance is BallShooter s) s.istwodiem = false;
    }
}
