using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// A straight-flying flower of the flower turret: it flies to the turret's target at <see cref="speed"/> and rests
/// there armed. A ball that touches it while armed turns the cannon's current ball into a bomb, and the flower goes.
/// </summary>
public sealed class Flowerdan : Component
{
    /// <summary>
    /// The flower created last (it stays so after it is taken, until the next flower or the next turret: a ball that
    /// takes an armed flower is used up by it in the same contact).
    /// </summary>
    public static Flowerdan? instance { get; internal set; }

    public float speed = 3f;
    /// <summary>Armed: it has reached the target.</summary>
    public bool nobom;

    protected internal override void Awake() => instance = this;

    protected internal override void Update()
    {
        var target = HoaBooter.instance?.target;
        if (target == null) return;
        var p = transform.position;
        var goal = target.position;
        if (Vector3.DistanceSquared(p, goal) < 1e-10f)
        {
            nobom = true;
            return;
        }
        transform.position = MathX.MoveTowards(p, goal, speed * Time.deltaTime);
        nobom = false;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!nobom || other.gameObject.tag != Sphere.TAG_SPHERE) return;
        BallShooter.instance.CreateBomb();
        Destroy(gameObject);
    }
}
