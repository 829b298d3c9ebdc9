using Kestrune.Play;

namespace Kestrune.Bosses;

/// <summary>
/// A two-point mark: a press moves the cannon onto it, aiming by turning, and while the finger stays down the cannon
/// holds its fire.
/// </summary>
public sealed class OnDetectCircle : TapZone
{
    public override void OnPress()
    {
        PlaceCannon(BallShooter.Type.Rotate);
        var shooter = BallShooter.instance;
        if (shooter != null) shooter.istwodiem = true;
    }

    public override void OnRelease()
    {
        var shooter = BallShooter.instance;
        if (shooter != null) shooter.istwodiem = false;
    }
}
