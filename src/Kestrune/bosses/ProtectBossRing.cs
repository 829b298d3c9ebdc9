using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Bosses;

/// <summary>
/// A ring of four segments that keeps its offset from the boss it guards. A ring-breaker ball (a ball carrying the
/// <see cref="BallBoosterType.DestroyBossProtector"/> booster) that flies into it takes one segment away, the last
/// first; the fourth removes the ring. While a ring is up, the cannon is handed a ring-breaker every so often
/// (<see cref="RingBreakerSupply"/>).
/// </summary>
public sealed class ProtectBossRing : Component
{
    public const int SEGMENTS = 4;

    /// <summary>The segments; the first four are used.</summary>
    public GameObject[] rings = Array.Empty<GameObject>();

    private Vector3 offset;
    private Transform? target;
    private int live = SEGMENTS;

    public int segmentsLeft => live;
    public Transform? guarded => target;

    protected internal override void OnEnable()
    {
        var main = MainController.instance;
        if (main != null) main.protectRingAvailable = this;
    }

    protected internal override void OnDisable()
    {
        var main = MainController.instance;
        if (main != null && main.protectRingAvailable == this) main.protectRingAvailable = null;
    }

    protected internal override void OnDestroy() => OnDisable();

    /// <summary>Guard <paramref name="owner"/> at <paramref name="_offset"/> from it.</summary>
    public void Init(Transform owner, Vector3 _offset)
    {
        target = owner;
        offset = _offset;
        Follow();
    }

    protected internal override void Update() => Follow();

    private void Follow()
    {
        // a boss that has gone (changed form) leaves the ring where it last stood
        if (target != null && !target.gameObject.IsDestroyed) transform.position = target.position + offset;
    }

    /// <summary>One segment fewer; without segments the ring goes.</summary>
    public void SubtractRing()
    {
        live -= 1;
        if (live < 1)
        {
            OnDisable();
            Destroy(gameObject);
            return;
        }
        for (int i = 0; i < SEGMENTS && i < rings.Length; i++)
            rings[i]?.SetActive(i < live);
    }

    /// <summary>Kept for the ring's callers; a ring never grows back.</summary>
    public void AddRing() { }

    protected internal override void OnTriggerEnter(Collider other) => TouchedBy(other.gameObject);

    /// <summary>Something touched the ring or one of its segments: a flying ring-breaker takes a segment and is spent.</summary>
    public void TouchedBy(GameObject other)
    {
        if (!other.CompareTag(Sphere.TAG_SPHERE)) return;
        var ball = other.GetComponent<Sphere>();
        if (ball == null || ball.status != Sphere.Status.Flying) return;
        if (!ball.isBallHasBooster || ball.ballBoosterType != BallBoosterType.DestroyBossProtector) return;
        // the breaker spends itself on the ring
        ball.CheckBooster();
        PlayStats.Current.ringSegmentsBroken++;
        GameState.EndFlying();
        ball.PhaBong();
        ball.Explode2();
    }
}
