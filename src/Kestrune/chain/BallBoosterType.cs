namespace Kestrune.Chain;

/// <summary>Booster a ball can carry (when its isBallHasBooster flag is set); the booster follower uses the same values.</summary>
public enum BallBoosterType
{
    Rain = 0,
    Bomb = 1,
    MultiColor = 2,
    Color = 3,
    DestroyBossProtector = 4,
    Backward = 5,
}
