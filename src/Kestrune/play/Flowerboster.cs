using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// A drifting flower of the flower turret: it floats with the turret's velocity until its marker "vitridung" is down
/// to the turret's stop height, then rests there armed. A ball that touches it while armed turns the cannon's current
/// ball into a bomb, and the flower goes.
/// </summary>
public sealed class Flowerboster : Component
{
    /// <summary>How fast it rises toward the viewer while it drifts.</summary>
    public const float RISE = -1.5f;

    /// <summary>
    /// The flower created last (it stays so after it is taken, until the next flower or the next turret: a ball that
    /// takes an armed flower is used up by it in the same contact).
    /// </summary>
    public static Flowerboster? instance { get; internal set; }

    /// <summary>The marker whose height is tested (the flower itself when it has none).</summary>
    public Transform? vitridung;
    /// <summary>Armed: it has come to rest.</summary>
    public bool nobom;

    // its body: the velocity it moves with, once it has taken it
    private Vector3 rd;
    private bool hasBody;

    protected internal override void Awake() => instance = this;

    protected internal override void Start()
    {
        vitridung ??= transform.Find("vitridung") ?? transform;
        hasBody = true;
    }

    protected internal override void Update()
    {
        if (!hasBody) return;
        var turret = HoaBooter.instance;
        float stopAt = turret != null ? turret.dixuong : float.NegativeInfinity;
        if (vitridung!.position.Y > stopAt)
        {
            var v = turret != null ? turret.velocity : Vector3.Zero;
            rd = new Vector3(v.X, v.Y, RISE);
            transform.position += rd * Time.deltaTime;
            nobom = false;
        }
        else
        {
            rd = Vector3.Zero;
            var p = transform.position;
            transform.position = new Vector3(p.X, p.Y, 0f);
            nobom = true;
        }
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!nobom || other.gameObject.tag != Sphere.TAG_SPHERE) return;
        BallShooter.instance.CreateBomb();
        Destroy(gameObject);
    }
}
