using System.Numerics;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Bosses;

/// <summary>
/// A rocket that flies straight at the level's boss. Where it strikes it leaves a cage on the boss, and the boss
/// stands frozen for as long as the cage stays.
/// </summary>
public sealed class Rocket : Component
{
    public float speed = 10f;
    /// <summary>Seconds the cage stays.</summary>
    public float delay = 3f;
    public Prefab? cageFX;

    private static readonly Vector3 Raise = new(0f, 0.5f, 0f);

    protected internal override void Update()
    {
        var target = MainController.instance?.bossTarget;
        if (target == null || target.gameObject.IsDestroyed)
        {
            // its boss is gone: the rocket has nothing to strike
            Destroy(gameObject);
            return;
        }
        var goal = target.position + Raise;
        var p = transform.position;
        var d = goal - p;
        float step = speed * Time.deltaTime;
        float len = d.Length();
        if (len <= step || len < 1e-5f)
        {
            transform.position = goal;
            Strike(target);
            return;
        }
        transform.position = p + d / len * step;
        // the nose points where it flies
        float angle = MathF.Atan2(d.Y, d.X) - MathF.PI / 2f;
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }

    private bool struck;

    private void Strike(Transform boss)
    {
        if (struck) return;
        struck = true;
        boss.gameObject.GetComponent<BossA1>()?.HitRocket(delay);
        Destroy(gameObject);
    }

    protected internal override void OnDestroy()
    {
        if (!struck || cageFX == null) return;
        var cage = Instantiate(cageFX, transform.position, Quaternion.Identity);
        cage.GetComponent<FollowBoss>()?.Init(delay);
    }
}
