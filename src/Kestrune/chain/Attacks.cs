using System.Numerics;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Chain;

/// <summary>
/// The definition of one level, loaded from the level file "Level_" + number (see <see cref="LevelLoader"/>).
/// A fresh record holds the values a designer starts from; fields a file leaves out keep them.
/// Template fields hold the template that the file's name for it resolves to (see <see cref="LevelTemplates"/>).
/// </summary>
public sealed class Attacks
{
    /// <summary>Colours there are ball templates for.</summary>
    public const int MaxColors = 5;

    /// <summary>Normal rolling speed of every chain of the level.</summary>
    public float speed = 0.5f;
    /// <summary>Number of paths (1 or 2), one chain controller each.</summary>
    public int numPaths = 1;
    /// <summary>
    /// Colours the level plays with (2 to 5): the play scene gives <see cref="MonoUtils.spheres"/> the first this many
    /// ball templates, so the colour generator, the shooter and random balls use only these.
    /// </summary>
    public int numColors = MaxColors;
    /// <summary>Longest run of one colour the random colour generator makes.</summary>
    public int maxSameBalls = 4;
    /// <summary>Weight of repeating the previous colour, against 100 for each other colour step.</summary>
    public int sameBallCoef = 200;
    public ItemConfig itemConfig = new();
    /// <summary>The level's flower turret, or none.</summary>
    public FlowerTurret? flowerTurret;
    /// <summary>
    /// Marks on the board the player taps to move the cannon onto them (none: the cannon stays where it stands). The
    /// cannon's own place becomes a round mark too, so the player can always move it back.
    /// </summary>
    public List<CannonMark> cannonMarks = new();
    /// <summary>Where the star gem may be placed; a first entry of (0, 0, 0) means the level has none.</summary>
    public Vector3[] GemPosition = { Vector3.Zero };
    /// <summary>Most colour-changing balls a chain may spawn.</summary>
    public int numberChangeColorBallMax;
    /// <summary>Balls spawned between two colour-changing balls, at least.</summary>
    public int minBallBetween2ColorBall;
    /// <summary>Seconds between two colour changes of a colour-changing ball.</summary>
    public float changeColorRate;
    /// <summary>Probability, 0 to 1, that an eligible ball becomes colour-changing.</summary>
    public float chanceSpawnChangeColorBall = 0.1f;
    /// <summary>The waves, spawned in list order.</summary>
    public List<Attack> attacks = new();
    public BallShooter.Type shooterType = BallShooter.Type.Rotate;
    /// <summary>Where the cannon stands.</summary>
    public Vector3 cannonPosition;
    /// <summary>The level's backdrop.</summary>
    public Prefab? quad;
    /// <summary>The level's path set (it carries the <see cref="Paths"/> component and the path definitions).</summary>
    public Prefab? paths;
    /// <summary>Score that fills the level's progress bar.</summary>
    public int score = 2000;
    public int numberShield;
    public int pointShield = 1000;

    // configurable boss
    public Prefab? newBoss;
    public bool ringProtection;
    public Vector3 ringProtectorOffset = new(0f, 0.5f, 0f);
    public int health = 5;
    public float movingSpeed = 1f;
    public Vector2[] worldMovingPoints = Array.Empty<Vector2>();
    public float movingIdle = 1f;
    public float bulletSpeed = 2f;
    public float fireDelay = 1f;
    public Prefab? SpawnOtherBoss;

    // blocking character
    public Prefab? newBlockChar;
    public bool blockCharCanShoot;
    public bool issupport;
    public NEW_BULLET_TYPE blockCharBulletType = NEW_BULLET_TYPE.None;
    public int healthchar = 5;
    public float _movingSpeed = 1f;
    public Vector2[] _worldMovingPoints = Array.Empty<Vector2>();
    public float _bulletSpeed = 2f;
    public float _fireDelay = 1f;

    // fixed bosses
    public bool boss1;
    public Vector3 boss1_Position;
    public float boss1_FireInterval = 8f;
    public Sphere.Type boss1_ballType = Sphere.Type.Hidden;

    public bool boss1plus;
    public bool isProtectplush;
    public Vector3 PositionA, PositionB, PositionC;
    public float boss1plus_FireSpeed = 4f;
    public float boss1plus_FireInterval = 8f;
    public float boss1plus_EffectTime = 5f;
    public int boss1plus_HeartStrength = 4;

    public bool boss2;
    public Vector3[] boss2_Positions = Array.Empty<Vector3>();
    public float boss2_FireSpeed = 4f;
    public float boss2_FireInterval = 8f;
    /// <summary>Also how long the cannon shoots slowly after any boss projectile hits it.</summary>
    public float boss2_EffectTime = 5f;
    public int boss2_HeartStrength = 4;
    public Sphere.Type boss2_ballType = Sphere.Type.Sphere1;

    public bool boss3;
    public Vector3 boss3_Position;
    public float boss3_Rotation;
    public float boss3_FireSpeed = 4f;
    public float boss3_FireInterval = 8f;

    public bool boss4;
    public bool isSet4;
    public Vector3[] boss4_Positions = Array.Empty<Vector3>();
    public float boss4_FireSpeed = 4f;
    public float boss4_FireInterval = 8f;
    public float boss4_EffectTime = 5f;
    public int boss4_HeartStrength = 4;

    public bool boss6;
    public bool isSet6;
    public Vector3[] boss6_Positions = Array.Empty<Vector3>();
    public float boss6_FireSpeed = 4f;
    public float boss6_FireInterval = 8f;
    public float boss6_EffectTime = 5f;
    public int boss6_HeartStrength = 4;

    public bool boss7;
    public bool isSet7;
    public Vector3[] boss7_Positions = Array.Empty<Vector3>();
    public float boss7_FireSpeed = 4f;
    public float boss7_FireInterval = 8f;
    public float boss7_EffectTime = 5f;
    public int boss7_HeartStrength = 4;

    public bool boss10;
    public bool isProtect10;
    public Vector3 PositionA10, PositionB10, PositionC10;
    public float boss10_FireSpeed = 4f;
    public float boss10_FireInterval = 8f;
    public float boss10_EffectTime = 5f;
    public int boss10_HeartStrength = 4;

    // ---- what the file says beside the record ----

    /// <summary>The file name the record was read from (e.g. "Level_3.json"), or empty for a record built in code.</summary>
    public string sourceName = "";
    /// <summary>The designer's control points, one list per path, in world coordinates.</summary>
    public List<List<Vector3>> pathPoints = new();
    /// <summary>The names the template fields were given in the file (field name to template name).</summary>
    public Dictionary<string, string> templateNames = new();

    /// <summary>Read the level file of this name (e.g. "Level_3") from the levels folder.</summary>
    public static Attacks Load(string name) => LevelLoader.Load(name);
}

/// <summary>One wave of a level.</summary>
public sealed class Attack
{
    /// <summary>Explicit ball list (see <see cref="WaveList"/>); when empty the wave is random.</summary>
    public string listBalls = "";
    /// <summary>Random wave: fewest balls.</summary>
    public int ballFrom;
    /// <summary>Random wave: most balls (inclusive).</summary>
    public int ballTo;
    /// <summary>Seconds from the moment the wave is taken up to its first ball.</summary>
    public float delay;
    /// <summary>Random wave: hidden balls.</summary>
    public int numHidden;
    /// <summary>Random wave: black balls.</summary>
    public int numBlack;
    /// <summary>Random wave: creature balls.</summary>
    public int Convat;
}

/// <summary>Item-drop settings of a level.</summary>
public sealed class ItemConfig
{
    /// <summary>Most items dropped in one level play.</summary>
    public int maxItems = 5;
    /// <summary>Chance in percent that an explosion drops an item.</summary>
    public float randomCoef = 30f;
    /// <summary>Fewest balls an explosion must remove to drop an item.</summary>
    public int minExplodeBalls = 4;
    /// <summary>Fewest seconds between two item drops.</summary>
    public float gapTime = 11f;
}

/// <summary>
/// Where a level's flower turret stands and how its flowers go: drifting flowers sink from the turret by
/// <see cref="dixuong"/> and then float along <see cref="velocity"/>; straight flowers fly to <see cref="target"/>.
/// </summary>
public sealed class FlowerTurret
{
    /// <summary>Where the turret stands.</summary>
    public Vector3 position;
    /// <summary>Its flowers drift (true) or fly straight to the target (false).</summary>
    public bool drifting;
    /// <summary>How far a drifting flower sinks below the turret before it floats off.</summary>
    public float dixuong;
    /// <summary>How a drifting flower floats, in units per second.</summary>
    public Vector3 velocity;
    /// <summary>Where a straight flower flies.</summary>
    public Vector3 target;
    /// <summary>Seconds from the start of play to the first flower.</summary>
    public float delayBeforeFiring = 12f;
}

/// <summary>What a cannon mark does when the player taps it.</summary>
public enum CannonMarkKind
{
    /// <summary>A round mark: the cannon moves onto it and aims by turning.</summary>
    Round = 0,
    /// <summary>A round mark that also holds the fire while the finger stays on it (the player can drag off to aim).</summary>
    Hold = 1,
    /// <summary>A bar: the cannon moves onto it, then slides along it between its two posts and fires straight up.</summary>
    Bar = 2,
}

/// <summary>One cannon mark of a level: its kind and place; a bar also its width and the x of its two posts.</summary>
public sealed class CannonMark
{
    public CannonMarkKind kind = CannonMarkKind.Round;
    /// <summary>The mark's centre (a bar's middle, where the cannon lands when the bar is tapped).</summary>
    public Vector3 position;
    /// <summary>A bar's length; round marks have none.</summary>
    public float width;
    /// <summary>A bar's posts: the sliding cannon stays between these two x.</summary>
    public float leftPost, rightPost;
}

/// <summary>One entry of the colour census: a colour present in the chains and how many balls have it.</summary>
public sealed class SphereType
{
    public Sphere.Type type;
    public int number;

    public SphereType() { }

    public SphereType(Sphere.Type type, int number)
    {
        this.type = type;
        this.number = number;
    }

    public override string ToString() => $"{type} x{number}";
}

/// <summary>A shooter slot: where its ball sits, and the ball in it (or none).</summary>
public sealed class Slot
{
    public Transform transform = null!;
    public Sphere? sphere;
}
