using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>
/// A two-handed boss walked between three points by its mover, which makes it fire at every stop. With
/// <see cref="isBaove"/> its guard ring shows for the whole fight.
/// </summary>
public abstract class WalkingBoss : TwoHandedBoss
{
    public GameObject? VongBaove;
    public bool isBaove;

    protected override float ShotRemoveDelay => 0.5f;

    protected internal override void Start()
    {
        base.Start();
        VongBaove?.SetActive(isBaove);
    }
}
