using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// The controller of one level play. Only what chain play reports to it is here so far: balls in the hole, cleared
/// paths, explosions and compliments are counted; the level-play side fills in what they lead to (second-chance offer,
/// level end, stars, items, bosses).
/// </summary>
public partial class MainController : Component
{
    public static MainController instance { get; private set; } = null!;

    /// <summary>The chain controllers of the level, one per path.</summary>
    public readonly List<SphereController> sphereControllers = new(2);

    /// <summary>0 while play goes on.</summary>
    public int status;

    /// <summary>Game time before which the level does not end (the cleared-path bonus is still being paid).</summary>
    public float completeTime;

    /// <summary>Balls that have run into a hole this level play.</summary>
    public int numFallingHole;

    /// <summary>Paths reported cleared this level play.</summary>
    public int numCompletedPaths;

    /// <summary>Explosions reported (each with its run) this level play.</summary>
    public int numExplosions;

    /// <summary>Compliment bonuses paid at points of the board (cleared-path walk).</summary>
    public readonly List<(Vector3 position, int bonus)> bonusCompliments = new();

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>A ball ran into a hole.</summary>
    public void IncreaseFallingHole() => numFallingHole++;

    /// <summary>A path was cleared after all its waves were spawned.</summary>
    public void OnCompletePath() => numCompletedPaths++;

    /// <summary>A run exploded (reported first).</summary>
    public void BigExplode(List<Sphere> explodedBalls) => numExplosions++;

    /// <summary>A run exploded (reported second, for a boss hit by explosions).</summary>
    public void HitBoss2(List<Sphere> explodedBalls) { }

    /// <summary>A run exploded (reported third, for the compliment).</summary>
    public void GiveCompliment(List<Sphere> explodedBalls) { }

    /// <summary>A run exploded (reported last, for an item drop).</summary>
    public void SpawnRandomItem(List<Sphere> explodedBalls) { }

    /// <summary>A compliment with a bonus at a point of the board.</summary>
    public void GiveCompliment(Vector3 position, int bonus)
    {
        bonusCompliments.Add((position, bonus));
        ScoreNumber.AddScore(bonus);
    }
}
