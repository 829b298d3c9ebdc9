using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// Aiming and firing from the keyboard and a gamepad: the arrow keys (or the d-pad) turn the cannon, or slide it
/// along its rail in the slide modes; the left stick points it; Enter, the pad's A or its right trigger fire
/// along the aim. The mouse takes over again as soon as it moves.
/// </summary>
public partial class BallShooter
{
    /// <summary>Degrees a second the arrow keys turn the cannon.</summary>
    public const float KeyTurnSpeed = 120f;
    /// <summary>World units a second the arrow keys slide a rail cannon.</summary>
    public const float KeySlideSpeed = 4.5f;

    /// <summary>The player aims with keys or a stick (the guide and the cannon follow that aim, not the pointer).</summary>
    public bool aimingByKeys { get; private set; }
    /// <summary>The aim of the keys and the stick, in degrees (90 is straight up the screen).</summary>
    public float keyAimAngle = 90f;

    private Vector2 lastPointer = new(float.NaN, float.NaN);

    /// <summary>Where a shot fired now would go: along the keys' aim, or toward the pointer.</summary>
    public Vector3 AimDirection()
    {
        if (type is Type.Up or Type.Down) return Vector3.UnitY;
        if (aimingByKeys) return KeyDirection();
        var d = TouchPoint() - mount.position;
        d.Z = 0f;
        return MathX.Unit(d);
    }

    private Vector3 KeyDirection()
    {
        float r = keyAimAngle * MathX.Deg2Rad;
        return new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);
    }

    private void AimAndFireByKeys()
    {
        var input = world.Input;
        float dt = world.unscaledDeltaTime;
        // the mouse moved: it aims again
        // (the first frame only learns where the pointer is: that is no move)
        bool pointerMoved = input.pointerPosition != lastPointer && !float.IsNaN(lastPointer.X);
        if (input.pointerPosition != lastPointer)
        {
            if (pointerMoved) aimingByKeys = false;
            lastPointer = input.pointerPosition;
        }
        if (!IsAimable()) return;
        // Tab or the pad's Y: the cannon goes to the next mark of the board, as a click on it would
        if ((input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.GamepadY)) && TapZone.NextAfter(world, mount.position) is { } mark) mark.Tap();
        if (pointerMoved && !aimingByKeys) TurnToPointer();
        float turn = (input.GetKey(Key.Left) || input.GetKey(Key.GamepadLeft) ? 1f : 0f) - (input.GetKey(Key.Right) || input.GetKey(Key.GamepadRight) ? 1f : 0f);
        var stick = input.stick;
        bool slide = type is Type.Up or Type.Down;
        if (turn != 0f || stick != Vector2.Zero)
        {
            if (!aimingByKeys && !slide)
            {
                // start from where the cannon points now
                var cur = currentDirection;
                keyAimAngle = MathF.Atan2(cur.Y, cur.X) * MathX.Rad2Deg;
            }
            aimingByKeys = true;
            if (slide)
            {
                float dx = (stick.X != 0f ? stick.X : -turn) * KeySlideSpeed * dt;
                SlideTo(mount.position.X + dx);
            }
            else
            {
                if (stick != Vector2.Zero) keyAimAngle = MathF.Atan2(stick.Y, stick.X) * MathX.Rad2Deg;
                else keyAimAngle += turn * KeyTurnSpeed * dt;
                keyAimAngle = ((keyAimAngle % 360f) + 360f) % 360f;
                var dir = KeyDirection();
                currentDirection = dir;
                mount.rotation = MathX.RotationZ(keyAimAngle - 90f);
            }
        }
        bool fire = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.GamepadA) || input.GetKeyDown(Key.GamepadRightTrigger);
        // Alt+Enter is the full-screen key, not a shot
        if (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)) fire = false;
        if (!fire || !IsReadyToFire()) return;
        aimingByKeys = true;
        if (slide) Shoot(new Vector3(mount.position.X, mount.position.Y + 5f, 0f));
        else Shoot(mount.position + KeyDirection() * 5f);
    }

    /// <summary>
    /// A mouse over the board turns the turning cannon toward it, so the barrel and the aim guide agree before the
    /// shot; over a button or outside the window it stays as it is.
    /// </summary>
    private void TurnToPointer()
    {
        if (type != Type.Rotate) return;
        var input = world.Input;
        if (!input.pointerInside || input.pointerOverUI) return;
        var d = TouchPoint() - mount.position;
        d.Z = 0f;
        var dir = MathX.Unit(d);
        if (dir != Vector3.Zero) PointAlong(dir);
    }

    /// <summary>Turn the cannon's barrel along a unit direction, which becomes its aim.</summary>
    public void PointAlong(Vector3 dir)
    {
        currentDirection = dir;
        mount.rotation = MathX.RotationZ(MathF.Atan2(dir.Y, dir.X) * MathX.Rad2Deg - 90f);
    }

    /// <summary>The level is being played and nothing covers it: the keys may turn the cannon.</summary>
    private bool IsAimable()
    {
        if (GameState.pauseGame) return false;
        var dialogs = Kestrune.UI.Dialogs.DialogController.instance;
        if (dialogs != null && dialogs.gameObject.world == world && dialogs.IsDialogShowing()) return false;
        return MainController.instance != null && MainController.instance.status == MainController.Status.Playing;
    }

    private void SlideTo(float x)
    {
        var limits = GioiHanCanonUp.instance;
        if (limits?.A != null && limits.B != null && !limits.IsDestroyed && limits.gameObject.world == world) x = Math.Clamp(x, limits.A.position.X, limits.B.position.X);
        else x = Math.Clamp(x, -4.5f, 4.5f);
        var mp = mount.position;
        mount.position = new Vector3(x, mp.Y, mp.Z);
    }
}
