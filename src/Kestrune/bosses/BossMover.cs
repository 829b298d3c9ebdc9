using System.Collections;
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>
/// Walks a boss between two or three marker points, straight, and at every point stops: one shot, a random rest
/// between <see cref="minDelay"/> and <see cref="maxDelay"/> seconds, half a second more, then on to the next point.
/// The stop sets the speed to 1 before the frame's step, so after the first stop every leg is walked at 1 unit per
/// second, and the boss is one small step off the point when it may walk again.
/// </summary>
public abstract class BossMover : Component
{
    /// <summary>Squared distance below which the boss stands on a point.</summary>
    public const float ON_POINT = 0.0000000001f;
    /// <summary>Pause after the random rest, before walking on.</summary>
    public const float AFTER_REST = 0.5f;

    public Transform? pos1, pos2, pos3;
    public float maxDelay = 2f, minDelay = 1f;
    public float speed = 1f;
    private float originalSpeed;
    public Transform? startPos;
    public bool haidiem;

    private Vector3 nextPos;
    private bool canmove;

    /// <summary>Stops made so far, and the game time of each.</summary>
    public readonly List<float> stopTimes = new();
    public Vector3 target => nextPos;
    public bool walking => canmove;
    public float lastSpeedAtStop => originalSpeed;

    /// <summary>One shot of the boss this mover walks.</summary>
    protected abstract void FireBoss();

    protected internal override void Start()
    {
        nextPos = startPos != null ? startPos.position : transform.position;
        canmove = true;
    }

    protected internal override void Update()
    {
        if (!canmove) return;
        if (!haidiem)
        {
            if (On(pos1)) Stop(pos2);
            if (On(pos2)) Stop(pos3);
            if (On(pos3)) Stop(pos1);
        }
        else
        {
            if (On(pos1)) Stop(pos2);
            if (On(pos2)) Stop(pos1);
        }
        transform.position = MathX.MoveTowards(transform.position, nextPos, speed * Time.deltaTime);
    }

    private bool On(Transform? point) => point != null && Vector3.DistanceSquared(transform.position, point.position) < ON_POINT;

    private void Stop(Transform? next)
    {
        if (next != null) nextPos = next.position;
        originalSpeed = speed;
        speed = 0f;
        StartCoroutine(Resting());
    }

    private IEnumerator Resting()
    {
        canmove = false;
        speed = 1f;
        stopTimes.Add(Time.time);
        FireBoss();
        yield return new WaitForSeconds(world.Random.Range(minDelay, maxDelay));
        yield return new WaitForSeconds(AFTER_REST);
        canmove = true;
    }
}
