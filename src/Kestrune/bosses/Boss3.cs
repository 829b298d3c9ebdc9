using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>
/// The shield-spraying turret: every <see cref="fireInterval"/> seconds it sprays a shot within 60° of its aim; a shot
/// that meets a chain ball gives it a protective layer. It fires until the level ends (its shots stay where they
/// land, so one that went on spraying under the result screen would pile them up).
/// </summary>
public sealed class Boss3 : Component
{
    /// <summary>A shot flies to the point this far from the centre of the board in its direction.</summary>
    public const float REACH = 10f;

    public static Boss3? instance { get; private set; }

    public Transform? fireTr;
    public float fireSpeed = 4f;
    public float fireInterval = 8f;
    public Transform? directionPoint;

    /// <summary>Shots sprayed so far, and where the last one was sent.</summary>
    public int sprayed { get; private set; }
    public Vector3 lastTarget { get; private set; }

    protected internal override void Awake() => instance = this;

    protected internal override void Start()
    {
        BossStats.Appeared(nameof(Boss3));
        StartCoroutine(Repeating.Every(fireInterval, fireInterval, Fire));
    }

    public void Fire()
    {
        if (Kestrune.Play.MainController.LevelOver) return;
        var from = fireTr != null ? fireTr.position : transform.position;
        var toward = directionPoint != null ? directionPoint.position : from - Vector3.UnitY;
        var v = Vector3.Transform(toward - from, MathX.RotationZ(world.Random.Range(-60, 60)));
        var unit = v.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(v);
        var template = MonoUtils.instance?.boss3Fire;
        sprayed++;
        lastTarget = REACH * unit;
        BossStats.Shot(nameof(Boss3));
        if (template == null) return;
        var shot = Instantiate(template, from, Quaternion.Identity);
        Tween.MoveToAtSpeed(shot, lastTarget, MathF.Max(0.01f, fireSpeed));
    }
}
