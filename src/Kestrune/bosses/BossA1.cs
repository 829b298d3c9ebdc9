using System.Collections;
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>
/// The boss whose whole behaviour comes from data: how it moves, what it fires and how often, how many hits it takes
/// and what it turns into when beaten. The same class is the blocking character (<see cref="isBoss"/> cleared): every
/// hit knocks it out for two seconds and it comes back at its first point; it never dies for good.
/// </summary>
public partial class BossA1 : Component
{
    public enum AttackType
    {
        AutoMove = 0,
        HitAndRun = 1,
        FollowPlayer = 2,
        FollowMirrorPlayer = 3,
    }

    public enum BulletDirection
    {
        MoveToPlayer = 0,
        TopDown = 1,
    }

    /// <summary>Animation triggers of the boss's body.</summary>
    public const string TRIGGER_ATTACK = "Attack", TRIGGER_HURT = "Hurt", TRIGGER_DIE = "Die", TRIGGER_RESET = "reset",
        TRIGGER_BIEN_HINH = "bien-hinh";

    /// <summary>Seconds a blocking character stays knocked out, and a dead boss stays on the board.</summary>
    public const float DEATH_TIME = 2f;
    /// <summary>Seconds from the start to the first attack.</summary>
    public const float FIRST_ATTACK_DELAY = 3f;
    /// <summary>Where a boss without moving points stands.</summary>
    public static readonly Vector3 DefaultPlace = new(0f, 1f, 0f);

    public bool isBoss = true;
    public Transform? firePoint1;
    public Transform? firePoint2;
    /// <summary>Heart bar: one child per heart, each child's first child being the heart's fill.</summary>
    public GameObject? HUD;
    /// <summary>Hits per heart.</summary>
    public int health = 5;
    public AttackType attackType = AttackType.AutoMove;
    public Prefab? bullet;
    public bool doubleBullet;
    public BulletDirection bulletDirection = BulletDirection.MoveToPlayer;
    public NEW_BULLET_TYPE nEW_BULLET_TYPE = NEW_BULLET_TYPE.None;
    /// <summary>Seconds from the start of the attack animation to the shot.</summary>
    public float syncDelay = 0.5f;
    public float bulletSpeed = 2f;
    /// <summary>Pause after a shot.</summary>
    public float fireDelay = 1f;
    public bool isDead;
    private Transform? cannonTr;
    private HeartFill[] masks = Array.Empty<HeartFill>();
    private int heartCount;
    private int heartRemain;
    private int positionIndex = 0;
    private float maxWidth;
    /// <summary>Halo shown while a blocking character is active.</summary>
    public GameObject? haoQuang;
    /// <summary>Speed of AutoMove (units per second) and rate of HitAndRun (fraction of the remaining way per second).</summary>
    public float movingSpeed = 1f;
    public Vector2[] worldMovingPoints = Array.Empty<Vector2>();
    /// <summary>Rest at each point in AutoMove.</summary>
    public float movingIdle;
    private int currentMovingPoint;
    private Animator? anim;
    private bool moving;
    /// <summary>After this many hits, switch to <see cref="newAttackType"/> and <see cref="newBullet"/>; -1 never.</summary>
    public int changeAttackAfterHits = -1;
    public AttackType newAttackType = AttackType.AutoMove;
    public Prefab? newBullet;
    public bool AllowShooting;
    /// <summary>The heart bar is shown.</summary>
    public bool AlowSupport = true;
    private int hitCounter;
    private bool isFreeze;

    // ---- what others read ----

    public int HeartCount => heartCount;
    public int HeartRemain => heartRemain;
    public int HitCounter => hitCounter;
    public int CurrentMovingPoint => currentMovingPoint;
    public bool IsFrozen => isFreeze;
    public bool IsMoving => moving;
    public float MaxWidth => maxWidth;
    public IReadOnlyList<HeartFill> Masks => masks;
    public Transform? CannonTransform => cannonTr;

    /// <summary>Whether a fired ball can hurt it now (a knocked-out blocking character cannot).</summary>
    public bool CanBeHit
    {
        get
        {
            var c = GetComponent<Collider>();
            return c == null || c.enabled;
        }
    }

    /// <summary>Every boss and blocking character on the board, in creation order.</summary>
    public static readonly List<BossA1> all = new();

    protected internal override void Awake() => all.Add(this);

    protected internal override void OnDestroy() => all.Remove(this);

    protected internal override void Start()
    {
        anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        cannonTr = GameObject.FindWithTag("Cannon")?.transform;
        _ = positionIndex;

        var list = new List<HeartFill>();
        if (HUD != null)
        {
            foreach (var heart in HUD.transform.Children)
            {
                var fill = heart.childCount > 0 ? heart.GetChild(0).gameObject.GetComponent<HeartFill>() : null;
                if (fill != null) list.Add(fill);
            }
        }
        masks = list.ToArray();
        heartCount = HUD != null ? HUD.transform.childCount : 0;
        heartRemain = heartCount * health;
        maxWidth = masks.Length > 0 ? masks[0].width : 0f;

        PlaceAtStart();
        moving = true;
        HUD?.SetActive(AlowSupport);
        StartCoroutine(MovingCo());
        if (AllowShooting) StartCoroutine(FireCo());
        Kestrune.Play.PlayStats.Current.bossesSpawned++;
    }

    private void PlaceAtStart()
    {
        transform.position = worldMovingPoints.Length > 0
            ? new Vector3(worldMovingPoints[0].X, worldMovingPoints[0].Y, 0f)
            : DefaultPlace;
    }

    // ---- moving ----

    private IEnumerator MovingCo()
    {
        while (true)
        {
            if (!isFreeze)
            {
                var wait = MoveStep(Time.deltaTime);
                if (wait != null)
                {
                    yield return wait;
                    NextPoint();
                    continue;
                }
            }
            yield return null;
        }
    }

    /// <summary>One frame of movement; returns the rest to take at a point reached in AutoMove, or none.</summary>
    private WaitForSeconds? MoveStep(float dt)
    {
        var p = transform.position;
        switch (attackType)
        {
            case AttackType.HitAndRun:
            {
                if (worldMovingPoints.Length == 0) return null;
                var target = worldMovingPoints[Math.Clamp(currentMovingPoint, 0, worldMovingPoints.Length - 1)];
                float f = Math.Clamp(movingSpeed * dt, 0f, 1f);
                var xy = Vector2.Lerp(new Vector2(p.X, p.Y), target, f);
                transform.position = new Vector3(xy, 0f);
                if (Vector2.Distance(xy, target) < 0.1f)
                {
                    currentMovingPoint++;
                    if (currentMovingPoint >= worldMovingPoints.Length)
                    {
                        currentMovingPoint = 0;
                        var to = MoveTowards(xy, worldMovingPoints[0], movingSpeed * dt);
                        transform.position = new Vector3(to, 0f);
                    }
                }
                return null;
            }
            case AttackType.FollowMirrorPlayer:
            case AttackType.FollowPlayer:
            {
                float cx = cannonTr != null ? cannonTr.position.X : 0f;
                float goal = attackType == AttackType.FollowMirrorPlayer ? -cx : cx;
                float f = Math.Clamp(10f * dt, 0f, 1f);
                transform.position = new Vector3(p.X + (goal - p.X) * f, p.Y, 0f);
                return null;
            }
            default:
            {
                if (!moving || worldMovingPoints.Length == 0) return null;
                var target = worldMovingPoints[Math.Clamp(currentMovingPoint, 0, worldMovingPoints.Length - 1)];
                var to = MoveTowards(new Vector2(p.X, p.Y), target, movingSpeed * dt);
                transform.position = new Vector3(to, 0f);
                if (Vector2.Distance(to, target) < 0.1f) return new WaitForSeconds(movingIdle);
                return null;
            }
        }
    }

    private void NextPoint()
    {
        currentMovingPoint++;
        if (currentMovingPoint >= worldMovingPoints.Length) currentMovingPoint = 0;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len < 1e-6f) return to;
        return from + d / len * maxStep;
    }

    // ---- animation ----

    private void Trigger(string name) => anim?.SetTrigger(name);

    /// <summary>Play <paramref name="nameAnimation"/> on the skeleton of <paramref name="obj"/> unless it plays already, then rest.</summary>
    public void AnimationHit(GameObject obj, string nameAnimation, bool loop)
    {
        var skeleton = obj.GetComponent<SkeletonAnimation>() ?? obj.GetComponentInChildren<SkeletonAnimation>();
        if (skeleton == null) return;
        if (skeleton.currentName == nameAnimation) return;
        skeleton.AnimationState.SetAnimation(0, nameAnimation, loop);
        skeleton.AnimationState.AddAnimation(0, "Idle", true, 0f);
    }
}
