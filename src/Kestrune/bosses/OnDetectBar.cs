using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Bosses;

/// <summary>A bar: a press moves the cannon onto it, switching it to slide and fire straight up.</summary>
public sealed class OnDetectBar : TapZone
{
    public Transform? A, B;

    public override void OnPress() => PlaceCannon(BallShooter.Type.Up);
}
