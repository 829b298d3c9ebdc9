using System.Numerics;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Chain;

/// <summary>
/// One ball: waiting in the cannon, flying, or rolling in a chain. A chain is kept twice: in its controller's list
/// (front to rear) and through the links of each ball to the ball ahead (<see cref="leader"/>) and behind
/// (<see cref="follower"/>). Linked balls form a segment; only its header (the ball without a leader) moves by itself,
/// every follower sits 0.5 behind its leader along the path.
/// A renderer shows the ball by its <see cref="type"/> (and, while it is hidden, knows its real colour from
/// <see cref="hiddenType"/>).
/// </summary>
public partial class Sphere : Component
{
    /// <summary>Kind of ball. The numbers are stored in level files and used as array indexes.</summary>
    public enum Type
    {
        Sphere1 = 0,
        Sphere2 = 1,
        Sphere3 = 2,
        Sphere4 = 3,
        Sphere5 = 4,
        /// <summary>Closes every wave at the rear of a chain; never matches.</summary>
        Pusher = 5,
        /// <summary>Joker: matches balls of any colour.</summary>
        MultiColor = 6,
        /// <summary>Fired by the cannon; blows up the hit ball and its neighbours.</summary>
        Bomb = 7,
        /// <summary>Given to no ball; marked balls carry the willExplode flag instead.</summary>
        WillExplode = 8,
        /// <summary>The tracer that runs along a path once at the start of a level.</summary>
        Trace = 9,
        /// <summary>Fired by the cannon; repaints the hit ball and its neighbours.</summary>
        Color = 10,
        /// <summary>Shows a neutral face; its real colour is in hiddenType until revealed.</summary>
        Hidden = 11,
        /// <summary>Matches only other black balls.</summary>
        Black = 12,
        /// <summary>Creature ball: never matches and does not roll.</summary>
        Convat = 13,
    }

    /// <summary>State of a ball.</summary>
    public enum Status
    {
        /// <summary>Waiting in a shooter slot.</summary>
        Preparing = 0,
        /// <summary>Just inserted into a chain and sliding into its place.</summary>
        Joining = 1,
        /// <summary>Part of a chain on a path; every new ball starts here.</summary>
        Moving = 2,
        /// <summary>Fired and travelling in a straight line.</summary>
        Flying = 3,
        /// <summary>Taken out of play by a match and about to be removed.</summary>
        Exploding = 4,
        Destroyed = 5,
    }

    /// <summary>Radius of a ball; neighbours in a chain sit twice this apart along the path.</summary>
    public const float RADIUS = 0.25f;
    /// <summary>Speed of a fired ball.</summary>
    public const float FLYING_SPEED = 12.0f;
    /// <summary>Speed at which a segment runs back to close a gap.</summary>
    public const float REVERSE_SPEED = 5.0f;
    /// <summary>Speed of a chain driven backwards by the backward booster.</summary>
    public const float BACKWARD_SPEED = 2.5f;
    /// <summary>Speed of a chain pushed forward by a joining segment.</summary>
    public const float PUSH_SPEED = 3.5f;
    /// <summary>Speed used while a pusher is being replaced.</summary>
    public const float REPLACE_SPEED = 3.4f;
    /// <summary>Time an inserted ball slides before it is linked into the chain.</summary>
    public const float JOIN_TIME = 0.06f;
    /// <summary>Slow-down at the start of a wave when the chain holds fewer than 10 balls.</summary>
    public const float SLOWDOWN_TIME_LONG = 7.0f;
    /// <summary>Slow-down at the start of a wave otherwise.</summary>
    public const float SLOWDOWN_TIME_SHORT = 5.0f;

    /// <summary>Speed a fired ball flies at while the cannon shoots slowly.</summary>
    public const float SLOW_FLYING_SPEED = 3.6f;
    /// <summary>Speed a new wave's first ball enters with, easing down to the level speed.</summary>
    public const float ENTRY_SPEED = 4.0f;
    /// <summary>Seconds an exploding ball takes to shrink away.</summary>
    public const float SHRINK_TIME = 0.4f;
    /// <summary>Lightning contacts (over all balls since the game started) after which lightning freezes balls.</summary>
    public const int THUNDER_FREEZE_FROM = 15;

    // ---- fields ----

    /// <summary>Axis about which the ball is currently rolling.</summary>
    public Vector3 rotateAxis;
    /// <summary>
    /// How far the ball has rolled, as a turn in world space. It is kept apart from the transform so that a ball's
    /// picture keeps its light from above; a renderer may use it to turn the ball's symbol.
    /// </summary>
    public Quaternion rolling = Quaternion.Identity;
    /// <summary>Smoothing state of the joining slide.</summary>
    public Vector3 velocity;
    /// <summary>Game time at which the joining slide began.</summary>
    public float beginJointTime;
    /// <summary>This header runs PUSH_SPEED faster to open room for an inserted ball.</summary>
    public bool pushing;
    /// <summary>This header carries a pusher replacement's extra speed, to be taken off at its next link.</summary>
    public bool pendingEndReplacingPusher;
    /// <summary>The ball does not move this frame.</summary>
    public bool isPausing;
    /// <summary>The backward move is on and this header is at its normal speed.</summary>
    public bool needBackwarding;
    /// <summary>The ball has run past the last waypoint.</summary>
    public bool isFallingHole;
    /// <summary>For a fired ball: the pusher it is passing over, or none.</summary>
    public Sphere? touchedPusher;
    public float speedBeforeBackwarding;
    public float speedBeforePushing;

    private int directionField = 1;

    /// <summary>1 toward the hole, -1 toward the start.</summary>
    public int direction
    {
        get => directionField;
        set
        {
            if (directionField == value) return;
            directionField = value;
            OnDirectionChanged();
        }
    }

    public Status status = Status.Moving;
    /// <summary>Kind of this ball.</summary>
    public Type type;
    public bool isBallHasBooster;
    public BallBoosterType ballBoosterType;
    /// <summary>Current speed along the path.</summary>
    public float speed;
    /// <summary>A fired ball flies at the slow speed.</summary>
    public bool slomotion;
    /// <summary>The waypoint behind the ball in the path's forward sense.</summary>
    public int pathIndex;
    /// <summary>Unit direction of flight of a fired ball.</summary>
    public Vector3 flyingDirection;
    /// <summary>For a joining ball: the neighbours it slides between.</summary>
    public Sphere? jointLeader, jointFollower;
    /// <summary>Chain controller of the ball's path.</summary>
    public SphereController controller = null!;
    public bool isBackwarding;
    /// <summary>This header runs REPLACE_SPEED faster to take the place of a pusher.</summary>
    public bool replacingPusher;
    /// <summary>A joining ball that touched a pusher ahead: it replaces it when it links.</summary>
    public bool pendingReplacingPusher;
    /// <summary>Marked by a bomb.</summary>
    public bool willExplode;
    /// <summary>Colour carried by a colour ball.</summary>
    public int colorIndex;
    /// <summary>Real colour of a hidden ball.</summary>
    public Type hiddenType;
    public int iceLayer, protectLayer;
    /// <summary>Speed the ball's speed is eased toward, or none.</summary>
    public float? tweeningTo;
    /// <summary>Called once when the ball is removed.</summary>
    public Action<Sphere>? onDestroyed;

    private Sphere? leaderField, followerField;

    /// <summary>The ball directly ahead; setting it also makes this ball that one's follower.</summary>
    public Sphere? leader
    {
        get => leaderField;
        set
        {
            leaderField = value;
            if (value != null) value.followerField = this;
        }
    }

    /// <summary>The ball directly behind; setting it also makes this ball that one's leader.</summary>
    public Sphere? follower
    {
        get => followerField;
        set
        {
            followerField = value;
            if (value != null) value.leaderField = this;
        }
    }

    /// <summary>Lightning contacts counted over all balls since the game started.</summary>
    public static int soluongbang { get; set; }

    /// <summary>The ball changes colour on a timer.</summary>
    public bool isAutoChangingColor;

    // speed easing
    private bool easing;
    private float easeFrom, easeTo, easeTime, easeElapsed;
    // colour changing on a timer
    private float changeColorRate, changeColorElapsed;
    // shrinking away after an explosion
    private bool shrinking;
    private float shrinkElapsed;
    private Vector3 shrinkFrom;

    // ---- derived ----

    public bool isHeader => leaderField == null;

    /// <summary>The ball ahead, unless it is hidden.</summary>
    public Sphere? newLeader => leaderField == null || leaderField.type == Type.Hidden ? null : leaderField;

    /// <summary>The ball behind, unless it is a pusher or hidden.</summary>
    public Sphere? newFollower =>
        followerField == null || followerField.type is Type.Pusher or Type.Hidden ? null : followerField;

    /// <summary>The balls of the ball's path.</summary>
    public List<Sphere> spheres => controller.spheres;

    /// <summary>The waypoint list of the ball's path.</summary>
    public List<Vector3> waypoints => controller.waypoints;

    /// <summary>The waypoint the ball is heading for.</summary>
    public Vector3 destination => waypoints[direction == 1 ? pathIndex + 1 : pathIndex];

    /// <summary>Still in play: neither removed nor on its way out.</summary>
    public bool isAlive => status is not (Status.Destroyed or Status.Exploding) && !IsDestroyed;

    // ---- life cycle ----

    /// <summary>Belong to <paramref name="sphereController"/>'s path and sit on its first waypoint.</summary>
    public void Init(SphereController sphereController)
    {
        controller = sphereController;
        pathIndex = 0;
        var wp = waypoints;
        if (wp.Count > 0) transform.position = wp[0];
    }

    private static readonly List<Sphere> inFlight = new();

    /// <summary>Fired balls still flying (of any world; a reader checks the world and the status).</summary>
    public static IReadOnlyList<Sphere> firedBalls => inFlight;

    /// <summary>Leave the cannon: fly in a straight line along <see cref="flyingDirection"/>.</summary>
    public void Fly()
    {
        status = Status.Flying;
        GameState.BeginFlying();
        inFlight.RemoveAll(static b => b.status != Status.Flying || b.IsDestroyed);
        inFlight.Add(this);
        transform.SetParent(null, true);
    }

    protected internal override void Start()
    {
        if (isHeader && status == Status.Moving && type != Type.Trace && controller != null)
        {
            tweeningTo = controller.defaultSpeed;
            SetSpeed(ENTRY_SPEED);
        }
        ShowCompanions();
    }

    /// <summary>The ball's own per-frame step: flight, the slide's spin, speed easing, shrinking.</summary>
    protected internal override void Update()
    {
        switch (status)
        {
            case Status.Preparing:
                UpdateRotation(AimDirection(), 500f);
                break;
            case Status.Joining:
                Turn(Vector3.UnitZ, -200f * Time.deltaTime);
                break;
            case Status.Flying:
                position += flyingDirection * (Time.deltaTime * (slomotion ? SLOW_FLYING_SPEED : FLYING_SPEED));
                UpdateRotation(AimDirection(), 200f);
                break;
        }
        // most balls of a chain have no timer running: they need not even read the clock
        if (easing || isAutoChangingColor || shrinking) StepOwnTimers(Time.deltaTime);
    }

    /// <summary>Speed easing, colour changes on a timer and the shrink of an exploding ball.</summary>
    protected void StepOwnTimers(float dt)
    {
        if (easing)
        {
            easeElapsed += dt;
            if (easeElapsed >= easeTime)
            {
                speed = easeTo;
                easing = false;
                OnCompleteUpdateSpeed();
            }
            else
            {
                OnUpdateSpeed(easeFrom + (easeTo - easeFrom) * (easeElapsed / easeTime));
            }
        }
        if (isAutoChangingColor && status == Status.Moving && changeColorRate > 0f)
        {
            changeColorElapsed += dt;
            if (changeColorElapsed >= changeColorRate)
            {
                changeColorElapsed -= changeColorRate;
                ChangeToAnotherColor();
            }
        }
        if (shrinking)
        {
            shrinkElapsed += dt;
            float k = MathF.Max(0f, 1f - shrinkElapsed / SHRINK_TIME);
            transform.localScale = shrinkFrom * k;
            if (k <= 0f) shrinking = false;
        }
    }

    private static Vector3 AimDirection() => BallShooter.instance != null ? BallShooter.instance.currentDirection : Vector3.UnitY;

    public override string ToString() => $"{type} ({status}) #{pathIndex}";
}
