using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// The cannon. Only what chain play calls is here so far; the shooter's own behaviour (slots, aiming, firing) is added
/// by the shooter's side.
/// </summary>
public partial class BallShooter : Component
{
    /// <summary>Kind of cannon a level uses.</summary>
    public enum Type
    {
        Rotate = 0,
        Up = 1,
        Down = 2,
    }

    public static BallShooter instance { get; private set; } = null!;

    /// <summary>The level definition, given by <see cref="SetUp"/>.</summary>
    public Attacks? attacks;

    /// <summary>The last aiming direction; balls in the cannon and in flight roll toward it.</summary>
    public Vector3 currentDirection = Vector3.UnitY;

    /// <summary>Bombs asked for by chain play (a nearly cleared chain).</summary>
    public int bombsRequested;

    /// <summary>Times chain play asked the shooter to refresh its loaded balls.</summary>
    public int ballUpdatesRequested;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Take the level definition (every chain controller calls it; the outcome is that of one call).</summary>
    public void SetUp(Attacks level) => attacks = level;

    /// <summary>Replace loaded balls whose colour has left the board.</summary>
    public void UpdateBalls() => ballUpdatesRequested++;

    /// <summary>Slot 0 becomes a bomb.</summary>
    public void CreateBomb() => bombsRequested++;
}
