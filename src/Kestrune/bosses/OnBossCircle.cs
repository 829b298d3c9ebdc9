using Kestrune.Play;

namespace Kestrune.Bosses;

/// <summary>A round mark: a press moves the cannon onto it, aiming by turning.</summary>
public sealed class OnBossCircle : TapZone
{
    public override void OnPress() => PlaceCannon(BallShooter.Type.Rotate);
}
