using System.Collections;
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// The flower turret of some levels. Every <see cref="delayBeforeFiring"/> + 0.5 seconds it throws a flower from its
/// child "Danposi"; a flower that has come to rest is armed, and the next ball that touches an armed flower turns the
/// cannon's current ball into a bomb.
/// </summary>
public sealed class HoaBooter : Component
{
    public const string SPAWN_POINT = "Danposi", SHOOT = "ban", IDLE = "idle";
    /// <summary>Seconds from the throw animation's start to the flower leaving the turret.</summary>
    public const float THROW_DELAY = 0.5f;

    public static HoaBooter? instance { get; private set; }

    public float delayBeforeFiring = 12f;
    /// <summary>The flower template (a drifting <see cref="Flowerboster"/> or a straight-flying <see cref="Flowerdan"/>).</summary>
    public Prefab? BosterBullet;
    /// <summary>The height at which drifting flowers stop.</summary>
    public float dixuong = -2f;
    /// <summary>What straight-flying flowers head for.</summary>
    public Transform? target;
    /// <summary>The drifting flowers' velocity (x and y; they also rise toward the viewer while they drift).</summary>
    public Vector3 velocity = new(0f, -1f, 0f);
    public SkeletonAnimation? skeletonAnimation;

    private Vector3 BosterSpawnPos;
    private bool canshoot;

    /// <summary>Flowers thrown so far.</summary>
    public int thrown { get; private set; }

    protected internal override void Awake()
    {
        instance = this;
        // flowers of an earlier level say nothing about this one's
        Flowerboster.instance = null;
        Flowerdan.instance = null;
        Sphere.keyConsumesBall = AnyFlowerArmed;
    }

    protected internal override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        Flowerboster.instance = null;
        Flowerdan.instance = null;
        if (Sphere.keyConsumesBall == AnyFlowerArmed) Sphere.keyConsumesBall = null;
    }

    /// <summary>A fired ball touching a flower is used up while the last drifting flower, or else the last straight one, is armed.</summary>
    private static bool AnyFlowerArmed()
    {
        if (Flowerboster.instance != null) return Flowerboster.instance.nobom;
        return Flowerdan.instance != null && Flowerdan.instance.nobom;
    }

    protected internal override void Start()
    {
        canshoot = false;
        var spawn = transform.Find(SPAWN_POINT);
        BosterSpawnPos = spawn != null ? spawn.position : transform.position;
        skeletonAnimation ??= GetComponent<SkeletonAnimation>();
        Timer.Schedule(this, delayBeforeFiring, () => canshoot = true);
    }

    /// <summary>The level is won or lost: the turret throws no more (nobody could take the flowers).</summary>
    private static bool LevelOver => MainController.instance is { status: MainController.Status.Completed } main && !main.IsDestroyed;

    protected internal override void Update()
    {
        if (!canshoot) return;
        canshoot = false;
        if (LevelOver) return;
        BosterBullets();
    }

    /// <summary>Play the throw and send a flower half a second later; the next throw comes after the delay.</summary>
    public void BosterBullets()
    {
        if (skeletonAnimation != null)
        {
            skeletonAnimation.AnimationState.SetAnimation(0, SHOOT, false);
            skeletonAnimation.AnimationState.AddAnimation(0, IDLE, true, 0f);
        }
        StartCoroutine(Throw());
    }

    private IEnumerator Throw()
    {
        yield return new WaitForSeconds(THROW_DELAY);
        if (LevelOver) yield break;
        if (BosterBullet != null)
        {
            Instantiate(BosterBullet, BosterSpawnPos, Quaternion.Identity);
            thrown++;
        }
        yield return new WaitForSeconds(delayBeforeFiring);
        canshoot = true;
    }
}
