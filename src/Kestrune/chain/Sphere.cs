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

    private static readonly Vector3 ShadowOffset = new(0.07f, -0.07f, 0f);
    private const float CoverLift = 0.26f;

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

    public GameObject? shadow;
    public GameObject? iceCover;
    public GameObject? protectCover;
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
    private GameObject? changeColorMarker;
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

    // ---- links ----

    public static Sphere GetHead(Sphere fromSphere)
    {
        var s = fromSphere;
        while (s.leaderField != null) s = s.leaderField;
        return s;
    }

    public Sphere GetHead() => GetHead(this);

    /// <summary>The ball ahead in list order.</summary>
    public Sphere? GetNext(int index) => index - 1 >= 0 && index - 1 < spheres.Count ? spheres[index - 1] : null;

    public Sphere? GetNext()
    {
        int i = spheres.IndexOf(this);
        return i < 0 ? null : GetNext(i);
    }

    /// <summary>The ball behind in list order.</summary>
    public Sphere? GetPrevious(int index) => index + 1 >= 0 && index + 1 < spheres.Count ? spheres[index + 1] : null;

    public Sphere? GetPrevious()
    {
        int i = spheres.IndexOf(this);
        return i < 0 ? null : GetPrevious(i);
    }

    /// <summary>Break the link between this ball and its follower.</summary>
    public void OnCut()
    {
        if (followerField != null) followerField.leaderField = null;
        followerField = null;
    }

    // ---- life cycle ----

    /// <summary>Belong to <paramref name="sphereController"/>'s path and sit on its first waypoint.</summary>
    public void Init(SphereController sphereController)
    {
        controller = sphereController;
        pathIndex = 0;
        var wp = waypoints;
        if (wp.Count > 0) transform.position = wp[0];
    }

    /// <summary>Leave the cannon: fly in a straight line along <see cref="flyingDirection"/>.</summary>
    public void Fly()
    {
        status = Status.Flying;
        GameState.BeginFlying();
        transform.SetParent(null, true);
    }

    protected internal override void Start()
    {
        if (isHeader && status == Status.Moving && type != Type.Trace && controller != null)
        {
            tweeningTo = controller.defaultSpeed;
            SetSpeed(ENTRY_SPEED);
        }
        var mono = MonoUtils.instance;
        if (mono == null) return;
        var parent = controller != null ? controller.transform : null;
        if ((Velmora.Utils.IsNormalBall(this) || type == Type.MultiColor) && mono.ballShadow != null)
        {
            shadow = Instantiate(mono.ballShadow, transform.position + ShadowOffset, Quaternion.Identity, parent);
        }
        if (iceLayer > 0) iceCover = MakeCover(mono.iceCover, mono.iceCoverSprites, iceLayer);
        if (protectLayer > 0) protectCover = MakeCover(mono.protectCover, mono.protectCoverSprites, protectLayer);
    }

    /// <summary>A cover over the ball showing the picture for this many layers.</summary>
    private GameObject? MakeCover(Prefab? template, Sprite[] pictures, int layers)
    {
        if (template == null) return null;
        var parent = controller != null ? controller.transform : null;
        var cover = Instantiate(template, CoverPosition(), Quaternion.Identity, parent);
        ShowCoverPicture(cover, pictures, layers);
        return cover;
    }

    private static void ShowCoverPicture(GameObject? cover, Sprite[] pictures, int layers)
    {
        if (cover == null || layers < 1 || pictures.Length == 0) return;
        var sr = cover.GetComponentInChildren<SpriteRenderer>(true);
        if (sr != null) sr.sprite = pictures[Math.Min(layers, pictures.Length) - 1];
    }

    private Vector3 CoverPosition() => transform.position - CoverLift * Vector3.UnitZ;

    /// <summary>The ball's own per-frame step: flight, the slide's spin, shadow and covers, speed easing, shrinking.</summary>
    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        switch (status)
        {
            case Status.Preparing:
                UpdateRotation(AimDirection(), 500f);
                break;
            case Status.Joining:
                Turn(Vector3.UnitZ, -200f * dt);
                break;
            case Status.Flying:
                position += flyingDirection * (dt * (slomotion ? SLOW_FLYING_SPEED : FLYING_SPEED));
                UpdateRotation(AimDirection(), 200f);
                break;
        }
        FollowCompanions();
        StepOwnTimers(dt);
    }

    /// <summary>Shadow, covers and colour-change marker keep to the ball.</summary>
    protected void FollowCompanions()
    {
        if (shadow == null && iceCover == null && protectCover == null && changeColorMarker == null) return;
        var p = position;
        if (shadow != null) Place(shadow, p + ShadowOffset);
        if (iceLayer > 0 && iceCover != null) Place(iceCover, p - CoverLift * Vector3.UnitZ);
        if (protectLayer > 0 && protectCover != null) Place(protectCover, p - CoverLift * Vector3.UnitZ);
        if (changeColorMarker != null) Place(changeColorMarker, p - Vector3.UnitZ);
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

    // ---- the chain's per-frame steps ----

    /// <summary>Move this ball for the frame. The controller calls it front to rear, so a leader is placed before its follower.</summary>
    public void MyUpdate()
    {
        if (status == Status.Moving)
        {
            if (leaderField == null) UpdateHeader();
            else UpdateFollower();
        }
        else if (status == Status.Joining)
        {
            UpdateJoining();
        }
    }

    private void UpdateHeader()
    {
        float normal = controller.defaultSpeed;
        if (SphereController.isPausing && Time.time < SphereController.endPausedTime && MathX.Approximately(speed, normal, 1e-6f))
            isPausing = true;
        else
            isPausing = GameState.pauseGame && type != Type.Trace;
        needBackwarding = GameState.IsBackwarding() && MathX.Approximately(speed, normal, 1e-6f);
        if (isPausing) return;
        if (needBackwarding) BeginBackwarding();
        if (UpdateLeaderPosition(speed)) UpdateRotation(speed);
    }

    private void UpdateFollower()
    {
        var lead = leaderField!;
        CopyArgs(lead);
        if (!controller.TryGetPosition(lead.position, lead.pathIndex, -1, 2f * RADIUS, out var p, out int idx)) return;
        pathIndex = idx;
        position = p;
        if (!isPausing) UpdateRotation(speed);
    }

    /// <summary>Advance a header by this frame's step; false when it has run into the hole and is gone.</summary>
    public bool UpdateLeaderPosition(float speed)
    {
        var wp = waypoints;
        int n = wp.Count;
        var pos = position;
        float step = Time.deltaTime * speed;
        float over = step - Vector3.Distance(pos, wp[direction == 1 ? pathIndex + 1 : pathIndex]);
        if (over > 0f)
        {
            pathIndex += direction;
            int i = pathIndex;
            while (i >= 1 && i <= n - 2)
            {
                over -= Vector3.Distance(wp[i], wp[i + direction]);
                if (over <= 0f || i == n - 2)
                {
                    pathIndex = i;
                    break;
                }
                i += direction;
            }
        }
        if (pathIndex >= n - 1)
        {
            isFallingHole = true;
            MyDestroy();
            return false;
        }
        if (pathIndex < 0) pathIndex = 0;
        position = pos + step * PathMath.Unit(wp[direction == 1 ? pathIndex + 1 : pathIndex] - pos);
        return true;
    }

    private void UpdateJoining()
    {
        Vector3 target;
        int idx = pathIndex;
        bool found;
        if (jointFollower != null)
            found = controller.TryGetPosition(jointFollower.transform.position, jointFollower.pathIndex, jointFollower.direction, 2f * RADIUS, out target, out idx);
        else if (jointLeader != null)
            found = controller.TryGetPosition(jointLeader.transform.position, jointLeader.pathIndex, -jointLeader.direction, RADIUS, out target, out idx);
        else
        {
            found = false;
            target = default;
        }
        if (!found)
        {
            UndoPush();
            MyDestroy();
            GameState.EndJoining();
            return;
        }
        pathIndex = idx;
        transform.position = MathX.SmoothDamp(transform.position, target, ref velocity, JOIN_TIME, Time.deltaTime);

        float since = Time.time - beginJointTime;
        bool link = (jointFollower == null && since > JOIN_TIME)
                    || (jointLeader == null && since > JOIN_TIME)
                    || (jointFollower != null && jointLeader != null && GetDistance(jointFollower, jointLeader) > 0.975f);
        if (!link) return;

        leader = jointLeader;
        if (jointLeader == null)
        {
            // the ball is the new front of the segment behind it
            transform.position = target;
            tweeningTo = jointFollower!.tweeningTo;
            SetSpeed(jointFollower.speed);
            if (pendingReplacingPusher)
            {
                pendingReplacingPusher = false;
                var next = GetNext();
                if (next != null && next.type == Type.Pusher) BeginReplacingPusher(next);
            }
        }
        else
        {
            // the push that opened the gap is taken off again and the rear part's speed is adopted
            float v = jointLeader.speed - PUSH_SPEED + (jointFollower?.speed ?? 0f) - speedBeforePushing;
            for (var b = GetHead(this); b != null; b = b.followerField)
            {
                if (jointFollower != null) b.tweeningTo = jointFollower.tweeningTo;
                b.direction = 1;
                b.OnDirectionChanged();
                if (b.leaderField == null)
                {
                    if (b.pendingEndReplacingPusher)
                    {
                        b.pendingEndReplacingPusher = false;
                        v -= REPLACE_SPEED;
                        GameState.EndReplacingPusher();
                    }
                    b.pushing = false;
                    b.SetSpeed(v);
                }
                else
                {
                    b.SetSpeedAtOnce(v);
                }
            }
        }
        controller.lateUpdateSpheres.Add(this);
    }

    /// <summary>Finish a link made this frame: close the chain behind, and ask for a match here.</summary>
    public void MyLateUpdate()
    {
        if (status != Status.Joining) return;
        status = Status.Moving;
        if (jointFollower != null && jointFollower.isAlive) jointFollower.leader = this;
        GameState.EndJoining();
        transform.SetParent(controller.transform, true);
        shadow?.transform.SetParent(controller.transform, true);
        for (var b = followerField; b != null; b = b.followerField) b.SetSpeedAtOnce(speed);
        controller.OnListSpheresChanged(this, 3);
    }

    /// <summary>
    /// A joining ball that found no place takes back the room it asked for: the segment it pushed goes back to its
    /// speed, and the two balls it was to slide between are linked again. (Otherwise that segment would run on at the
    /// push speed with nothing left to end it.)
    /// </summary>
    private void UndoPush()
    {
        if (jointLeader == null || !jointLeader.isAlive) return;
        var head = GetHead(jointLeader);
        if (head.pushing)
        {
            head.pushing = false;
            head.SetSpeed(head.speed - PUSH_SPEED);
        }
        if (jointFollower != null && jointFollower.isAlive && jointFollower.leader == null && jointLeader.follower == null)
            jointFollower.leader = jointLeader;
    }

    /// <summary>
    /// Open room for this joining ball: the segment ahead runs PUSH_SPEED faster, and is cut off from the balls behind.
    /// </summary>
    public void PushHeadToJoin()
    {
        if (jointLeader == null) return;
        var head = GetHead(jointLeader);
        speedBeforePushing = head.speed;
        head.SetSpeedAtOnce(head.speed + PUSH_SPEED);
        head.pushing = true;
        jointLeader.OnCut();
    }

    // ---- speed ----

    public void SetSpeedAtOnce(float v)
    {
        easing = false;
        speed = v;
    }

    /// <summary>Set the speed, or, while a slow-down is running, ease from it to the target over the time left.</summary>
    public void SetSpeed(float v)
    {
        easing = false;
        if (pushing || replacingPusher || tweeningTo == null) speed = v;
        else ChangeSpeedValue(v, tweeningTo.Value, GetRemainingTime());
    }

    public void ChangeSpeedValue(float from, float to, float time)
    {
        easing = false;
        if (from == to || time == 0f)
        {
            speed = to;
            return;
        }
        speed = from;
        easeFrom = from;
        easeTo = to;
        easeTime = time;
        easeElapsed = 0f;
        easing = true;
    }

    private void OnUpdateSpeed(float value) => speed = value;

    private void OnCompleteUpdateSpeed() => tweeningTo = null;

    /// <summary>True while the speed is being eased toward <see cref="tweeningTo"/>.</summary>
    public bool isEasingSpeed => easing;

    /// <summary>Take over the motion of <paramref name="sphere"/> (a follower copies its leader every frame).</summary>
    public void CopyArgs(Sphere sphere)
    {
        speed = sphere.speed;
        tweeningTo = sphere.tweeningTo;
        direction = sphere.direction;
        isPausing = sphere.isPausing;
    }

    // ---- backward move ----

    public void BeginBackwarding()
    {
        isBackwarding = true;
        speedBeforeBackwarding = speed;
        SetSpeedAtOnce(BACKWARD_SPEED);
        direction = -1;
        OnDirectionChanged();
    }

    public void EndBackwarding()
    {
        isBackwarding = false;
        SetSpeed(speedBeforeBackwarding);
        direction = 1;
        OnDirectionChanged();
    }

    /// <summary>A pusher turns its wheels the way it now goes; nothing for other balls.</summary>
    public virtual void OnDirectionChanged() { }

    // ---- rolling ----

    /// <summary>Roll as a ball moving along <paramref name="velocity"/> would, <paramref name="speed"/> degrees a second.</summary>
    public void UpdateRotation(Vector3 velocity, float speed)
    {
        if (type is Type.Pusher or Type.Bomb or Type.Trace or Type.Convat) return;
        rotateAxis = PathMath.Unit(new Vector3(-velocity.Y, velocity.X, 0f));
        Turn(rotateAxis, -speed * Time.deltaTime);
    }

    /// <summary>Roll along the path at <paramref name="speed"/>.</summary>
    public virtual void UpdateRotation(float speed)
    {
        if (type is Type.Trace or Type.Convat) return;
        CalculateRotateAxis();
        Turn(rotateAxis, -160f * speed * Time.deltaTime);
    }

    /// <summary>Roll the ball about a unit world axis.</summary>
    private void Turn(Vector3 unitAxis, float degrees)
    {
        if (degrees == 0f) return;
        // a frame's turn is a few degrees: sin and cos of the half angle to third order are exact enough
        float h = 0.5f * degrees * MathX.Deg2Rad;
        Quaternion q;
        if (MathF.Abs(h) < 0.2f)
        {
            float h2 = h * h;
            q = new Quaternion(unitAxis * (h * (1f - h2 / 6f)), 1f - h2 * 0.5f);
        }
        else
        {
            var (sin, cos) = MathF.SinCos(h);
            q = new Quaternion(unitAxis * sin, cos);
        }
        rolling = Quaternion.Normalize(q * rolling);
    }

    // ---- positions on the hot path ----

    /// <summary>
    /// The ball's world position. Chain balls sit under their controller's object, which is never moved, turned or
    /// scaled: then the local position is the world position and no matrix work is needed.
    /// </summary>
    internal Vector3 position
    {
        get
        {
            var t = transform;
            var p = t.parent;
            return p == null || (controller != null && p == controller.plainTransform) ? t.localPosition : t.position;
        }
        set
        {
            var t = transform;
            var p = t.parent;
            if (p == null || (controller != null && p == controller.plainTransform)) t.localPosition = value;
            else t.position = value;
        }
    }

    private void Place(GameObject obj, Vector3 world)
    {
        var t = obj.transform;
        var p = t.parent;
        if (p == null || (controller != null && p == controller.plainTransform)) t.localPosition = world;
        else t.position = world;
    }

    /// <summary>Recompute <see cref="rotateAxis"/> from the path direction; nothing when the waypoints are off the path.</summary>
    public void CalculateRotateAxis()
    {
        if (controller.Geometry.TryRotateAxis(pathIndex, direction, out var axis)) rotateAxis = axis;
    }

    /// <summary>Turn the object about the view axis so its up side points at the next waypoint (pusher, tracer).</summary>
    protected void FaceAlongPath()
    {
        var wp = controller != null ? waypoints : null;
        if (wp == null || wp.Count == 0 || pathIndex < 0 || pathIndex + 1 >= wp.Count) return;
        var d = wp[pathIndex + 1] - transform.position;
        if (d.X * d.X + d.Y * d.Y < 1e-12f) return;
        transform.localRotation = MathX.RotationZ(MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg - 90f);
    }

    // ---- measuring on the path ----

    /// <summary>The point at a distance along the path from <paramref name="marker"/>; none beyond an end of the path.</summary>
    public Vector3? GetPosition(Sphere marker, int side, float distance, ref int pathIndex)
    {
        if (!controller.TryGetPosition(marker.transform.position, marker.pathIndex, side, distance, out var p, out int idx)) return null;
        pathIndex = idx;
        return p;
    }

    /// <summary>Straight distance from the ball to its waypoint.</summary>
    public float DistanceToIndex() => Vector3.Distance(transform.position, waypoints[pathIndex]);

    /// <summary>How far <paramref name="b"/> lies ahead of <paramref name="a"/> along the path of the ball asked.</summary>
    public float GetDistance(Sphere a, Sphere b) =>
        PathMath.GetDistance(waypoints, a.transform.position, a.pathIndex, b.transform.position, b.pathIndex);

    /// <summary>Length of the path from the ball's waypoint to the hole (the ball's own offset is not taken off).</summary>
    public float GetDistanceToEnd() => PathMath.DistanceToEnd(waypoints, pathIndex);

    /// <summary>Seconds left of the controller's slow-down, never negative.</summary>
    public float GetRemainingTime() => MathF.Max(controller.endSlowDownTime - Time.time, 0f);

    // ---- removal ----

    /// <summary>Unlink the ball and hand its motion to the balls behind it.</summary>
    private void OnRemove()
    {
        var f = followerField;
        if (f != null)
        {
            f.leaderField = null;
            if (status == Status.Moving || (status == Status.Exploding && f.status == Status.Moving))
            {
                if (replacingPusher || pendingReplacingPusher) speed -= REPLACE_SPEED;
                bool first = true;
                for (var b = f; b != null; b = b.followerField)
                {
                    b.tweeningTo = tweeningTo;
                    if (first)
                    {
                        b.pushing = pushing;
                        b.SetSpeed(speed);
                        first = false;
                    }
                    else
                    {
                        b.SetSpeedAtOnce(speed);
                    }
                }
            }
        }
        if (leaderField != null) leaderField.followerField = null;
        if (replacingPusher)
        {
            replacingPusher = false;
            GameState.EndReplacingPusher();
        }
        pendingEndReplacingPusher = false;
    }

    /// <summary>Take the ball out of play (an exploding ball shrinks away first).</summary>
    public void MyDestroy()
    {
        if (status == Status.Destroyed) return;
        OnRemove();
        leaderField = null;
        followerField = null;
        if (status == Status.Exploding)
        {
            var col = GetComponent<Collider>();
            if (col != null) col.enabled = false;
            shrinking = true;
            shrinkElapsed = 0f;
            shrinkFrom = transform.localScale;
            Destroy(gameObject, SHRINK_TIME);
            if (shadow != null) Destroy(shadow, SHRINK_TIME);
        }
        else
        {
            Destroy(gameObject);
            if (shadow != null) Destroy(shadow);
        }
        // covers and markers go with the ball whatever took it out
        if (iceCover != null) Destroy(iceCover);
        if (protectCover != null) Destroy(protectCover);
        if (changeColorMarker != null) Destroy(changeColorMarker);
        if (isFallingHole && type is not (Type.Pusher or Type.Trace)) MainController.instance?.IncreaseFallingHole();
        onDestroyed?.Invoke(this);
        status = Status.Destroyed;
    }

    /// <summary>Remove <paramref name="sphere"/> with the explosion of its colour.</summary>
    public void Explode(Sphere sphere)
    {
        var at = sphere.transform.position;
        var kind = sphere.type;
        sphere.status = Status.Exploding;
        sphere.MyDestroy();
        var mono = MonoUtils.instance;
        if (mono != null && kind <= Type.Sphere5 && (int)kind < mono.sphereExplosionColors.Length)
            Effects.Spawn(mono.sphereExplosionColors[(int)kind], at, Effects.DefaultLifetime);
    }

    /// <summary>Remove the ball with the general explosion.</summary>
    public void Explode2()
    {
        var at = transform.position;
        status = Status.Exploding;
        MyDestroy();
        Effects.Spawn(MonoUtils.instance?.sphereExplosion, at, Effects.DefaultLifetime);
    }

    /// <summary>Remove the ball's shadow, if it has one.</summary>
    public void PhaBong()
    {
        if (shadow != null) Destroy(shadow);
        shadow = null;
    }

    // ---- ice and shield ----

    public void BreakIce()
    {
        if (iceLayer <= 0) return;
        iceLayer--;
        var mono = MonoUtils.instance;
        if (iceLayer == 0)
        {
            if (iceCover != null) Destroy(iceCover);
            iceCover = null;
        }
        else if (mono != null)
        {
            ShowCoverPicture(iceCover, mono.iceCoverSprites, iceLayer);
        }
        if (mono != null && iceLayer < mono.breakIceFx.Length) Effects.SpawnChild(mono.breakIceFx[iceLayer], transform, new Vector3(0, 0, -0.3f), 1f);
    }

    public void BreakProtect()
    {
        if (protectLayer <= 0) return;
        protectLayer--;
        var mono = MonoUtils.instance;
        if (protectLayer == 0)
        {
            if (protectCover != null) Destroy(protectCover);
            protectCover = null;
        }
        else if (mono != null)
        {
            ShowCoverPicture(protectCover, mono.protectCoverSprites, protectLayer);
        }
        if (mono != null && protectLayer < mono.breakProtectFx.Length) Effects.SpawnChild(mono.breakProtectFx[protectLayer], transform, new Vector3(0, 0, -0.3f), 1f);
    }

    /// <summary>A freezing bullet: three layers of ice on a ball that has none.</summary>
    public void AddIceCover()
    {
        if (iceLayer != 0) return;
        iceLayer = 3;
        iceCover = MakeCover(MonoUtils.instance?.iceCover, MonoUtils.instance?.iceCoverSprites ?? Array.Empty<Sprite>(), iceLayer);
    }

    /// <summary>One more ice layer (a boss shot or lightning), with its cover.</summary>
    public void AddIceLayer()
    {
        iceLayer++;
        var mono = MonoUtils.instance;
        if (mono == null) return;
        if (iceCover == null) iceCover = MakeCover(mono.iceCover, mono.iceCoverSprites, iceLayer);
        else ShowCoverPicture(iceCover, mono.iceCoverSprites, iceLayer);
    }

    /// <summary>One more shield layer (a boss shot), with its cover.</summary>
    public void AddProtectLayer()
    {
        protectLayer++;
        var mono = MonoUtils.instance;
        if (mono == null) return;
        if (protectCover == null) protectCover = MakeCover(mono.protectCover, mono.protectCoverSprites, protectLayer);
        else ShowCoverPicture(protectCover, mono.protectCoverSprites, protectLayer);
    }

    // ---- colour ----

    /// <summary>Show the face of colour <paramref name="colour"/> (a revealed hidden ball, a repainted or colour-changing one).</summary>
    public void SetFace(int colour)
    {
        var mono = MonoUtils.instance;
        if (mono == null || colour < 0 || colour >= mono.sphereMaterials.Length) return;
        var sr = GetComponentInChildren<SpriteRenderer>(true);
        if (sr != null) sr.sprite = mono.sphereMaterials[colour];
    }

    /// <summary>Change colour every <paramref name="rate"/> seconds from now on, with a marker that follows the ball.</summary>
    public void AutoChangeColor(float rate)
    {
        if (isAutoChangingColor) return;
        isAutoChangingColor = true;
        changeColorRate = rate;
        changeColorElapsed = 0f;
        var fx = MonoUtils.instance?.changeColorFX;
        if (fx != null) changeColorMarker = Instantiate(fx, transform.position - Vector3.UnitZ, Quaternion.Identity);
    }

    /// <summary>A colour-changing ball takes another of the level's colours.</summary>
    private void ChangeToAnotherColor()
    {
        if (!Velmora.Utils.IsNormalBall(this)) return;
        int colours = SphereController.NumColors;
        if (colours < 2) return;
        int step = world.Random.Range(1, colours);
        int next = ((int)type + step) % colours;
        SphereController.ChangeSphereType(this, (Type)next);
        SetFace(next);
    }

    public override string ToString() => $"{type} ({status}) #{pathIndex}";
}
