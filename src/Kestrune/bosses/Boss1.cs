using System.Collections;
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;
using Timer = Kestrune.Play.Timer;

namespace Kestrune.Bosses;

/// <summary>
/// The ball-thrower turret: every <see cref="fireInterval"/> seconds, once the board is quiet, it throws a ball of
/// <see cref="ballType"/> downward (within 60° of straight down); the ball joins the chain it reaches like a fired one.
/// It throws until the level ends.
/// </summary>
public sealed class Boss1 : Component
{
    /// <summary>Seconds from the throw animation's start to the ball leaving.</summary>
    public const float THROW_DELAY = 0.5f;
    /// <summary>While the board is busy the turret looks again this often.</summary>
    public const float WAIT_STEP = 0.02f;

    public static Boss1? instance { get; private set; }

    public Transform? fireTr;
    public Sphere.Type ballType = Sphere.Type.Hidden;
    public float fireInterval = 8f;

    private Animator? animator;

    /// <summary>Balls thrown so far, the last one, and the angle (degrees from straight down) it left at.</summary>
    public int thrown { get; private set; }
    public Sphere? lastThrown { get; private set; }
    public int lastAngle { get; private set; }

    protected internal override void Awake() => instance = this;

    protected internal override void Start()
    {
        animator = GetComponentInChildren<Animator>(true);
        BossStats.Appeared(nameof(Boss1));
        StartCoroutine(Firing());
    }

    private IEnumerator Firing()
    {
        yield return new WaitForSeconds(fireInterval);
        while (!MainController.LevelOver)
        {
            while (!GameState.IsNormal()) yield return new WaitForSeconds(WAIT_STEP);
            if (MainController.LevelOver) yield break;
            Fire();
            yield return new WaitForSeconds(fireInterval);
        }
    }

    /// <summary>Wind up, and half a second later throw the ball.</summary>
    public void Fire()
    {
        animator?.SetTrigger("fire");
        Timer.Schedule(this, THROW_DELAY, Throw);
    }

    private void Throw()
    {
        // the level ended during the wind-up
        if (MainController.LevelOver) return;
        var ball = SphereController.Spawn(ballType);
        ball.transform.position = fireTr != null ? fireTr.position : transform.position;
        ball.transform.SetParent(transform.parent, true);
        ball.status = Sphere.Status.Preparing;
        int angle = world.Random.Range(-60, 60);
        ball.flyingDirection = Vector3.Transform(-Vector3.UnitY, MathX.RotationZ(angle));
        ball.Fly();
        thrown++;
        lastThrown = ball;
        lastAngle = angle;
        BossStats.Shot(nameof(Boss1));
    }
}
