using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Bosses;

/// <summary>
/// A configurable boss's bullet: it flies in a straight line for a few seconds (bouncing once off a floor line if it
/// is a bouncing one) and changes the first chain ball it touches according to its kind.
/// </summary>
public sealed class Bullet : Component
{
    private NEW_BULLET_TYPE nEW_BULLET_TYPE = NEW_BULLET_TYPE.None;
    public float speed = 2f;
    /// <summary>Lifetime from <see cref="Init"/>.</summary>
    public float timeToDestroy = 5f;
    public bool bouncing;
    private float bouncingY = -5f;
    private bool isBounced;
    private Vector2 _dir;

    public NEW_BULLET_TYPE BulletType => nEW_BULLET_TYPE;
    public Vector2 Direction => _dir;
    public bool IsBounced => isBounced;

    public void Init(float _speed, Transform? target, BossA1.BulletDirection bulletDirection, NEW_BULLET_TYPE bulletHitBallType)
    {
        speed = _speed;
        nEW_BULLET_TYPE = bulletHitBallType;
        if (bulletDirection == BossA1.BulletDirection.TopDown)
        {
            _dir = new Vector2(0f, -1f);
        }
        else
        {
            var d = (target != null ? target.position : transform.position) - transform.position;
            float len = d.Length();
            _dir = len > 0.00001f ? new Vector2(d.X / len, d.Y / len) : Vector2.Zero;
        }
        Destroy(gameObject, timeToDestroy);
    }

    protected internal override void Update()
    {
        var p = transform.position;
        float dt = Time.deltaTime;
        transform.position = new Vector3(p.X + _dir.X * speed * dt, p.Y + _dir.Y * speed * dt, p.Z);
        if (bouncing && !isBounced && transform.position.Y <= bouncingY)
        {
            _dir = new Vector2(_dir.X, -_dir.Y);
            isBounced = true;
        }
    }

    protected internal override void OnTriggerEnter(Collider other) => OnContactStart(other.gameObject);

    /// <summary>A contact began: a chain ball takes the bullet's effect and the bullet is spent.</summary>
    public void OnContactStart(GameObject other)
    {
        if (nEW_BULLET_TYPE == NEW_BULLET_TYPE.None || IsDestroyed) return;
        if (!other.CompareTag(Sphere.TAG_SPHERE)) return;
        var ball = other.GetComponent<Sphere>();
        if (ball == null || ball.status != Sphere.Status.Moving) return;
        var mono = MonoUtils.instance;
        switch (nEW_BULLET_TYPE)
        {
            case NEW_BULLET_TYPE.IceCover:
                ball.AddIceCover();
                break;
            case NEW_BULLET_TYPE.AutoChangeColor:
                // the ball brings its own marker that follows it
                if (!ball.isAutoChangingColor) ball.AutoChangeColor(SphereController.attacks?.changeColorRate ?? 0f);
                break;
            case NEW_BULLET_TYPE.ChangeBallColor:
            {
                // one of the level's colours, so the new face is one the cannon can match
                int colours = Math.Clamp(mono?.spheres.Length ?? Attacks.MaxColors, 1, Attacks.MaxColors);
                int pick = world.Random.Range(0, colours);
                ball.SetFace(pick);
                SphereController.ChangeSphereType(ball, (Sphere.Type)pick);
                Effects.Spawn(mono?.colorExplosion, ball.transform.position - Vector3.UnitZ, 3f);
                ChainSound.Play(UI.Audio.Sound.Others.ChangeColor);
                break;
            }
        }
        PlayStats.Current.ballsChangedByBullets++;
        Destroy(gameObject);
    }
}
