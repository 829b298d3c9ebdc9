using Kestrune.Play;

namespace Kestrune.Chain;

// What a ball carrying a booster does when it is spent.
public partial class Sphere
{
    /// <summary>A ring-breaker takes a segment from the protective ring on the board, if there is one.</summary>
    public void CheckBooster()
    {
        if (!isBallHasBooster) return;
        if (ballBoosterType == BallBoosterType.DestroyBossProtector)
        {
            var ring = MainController.instance?.protectRingAvailable;
            if (ring != null && !ring.IsDestroyed) ring.SubtractRing();
        }
    }
}
