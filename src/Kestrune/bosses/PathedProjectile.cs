using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>Flies straight to its destination and is gone when it gets there. It ignores what it touches.</summary>
public sealed class PathedProjectile : Component
{
    public Transform? destination;
    public float speed;

    public void Initalize(Transform? destination, float speed)
    {
        this.destination = destination;
        this.speed = speed;
    }

    protected internal override void Update()
    {
        if (destination == null) return;
        var goal = destination.position;
        var p = transform.position;
        var d = goal - p;
        float step = speed * Time.deltaTime;
        float len = d.Length();
        transform.position = len <= step || len < 1e-6f ? goal : p + d / len * step;
        if (Vector3.DistanceSquared(transform.position, goal) <= 0.0001f) Destroy(gameObject);
    }
}
