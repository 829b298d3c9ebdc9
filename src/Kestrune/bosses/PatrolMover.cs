using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>
/// Patrols an object between two or three marker points without pausing: pos1 → pos2 (→ pos3) → pos1 …
/// </summary>
public abstract class PatrolMover : Component
{
    public Transform? pos1, pos2, pos3;
    public float speed = 1f;
    public Transform? startPos;
    public bool haidiem;

    private Vector3 nextPos;

    public Vector3 target => nextPos;

    protected internal override void Start() => nextPos = startPos != null ? startPos.position : transform.position;

    protected internal override void Update()
    {
        if (On(pos1))
        {
            nextPos = pos2!.position;
            ReachedFirst();
        }
        if (haidiem)
        {
            if (On(pos2))
            {
                nextPos = pos1!.position;
                ReachedLast();
            }
        }
        else
        {
            if (On(pos2) && pos3 != null)
            {
                nextPos = pos3.position;
                ReachedMiddle();
            }
            if (On(pos3))
            {
                nextPos = pos1!.position;
                ReachedLast();
            }
        }
        transform.position = MathX.MoveTowards(transform.position, nextPos, speed * Time.deltaTime);
    }

    private bool On(Transform? point) => point != null && Vector3.DistanceSquared(transform.position, point.position) < BossMover.ON_POINT;

    /// <summary>At pos1, heading for pos2.</summary>
    protected virtual void ReachedFirst() { }
    /// <summary>At pos2 of three, heading for pos3.</summary>
    protected virtual void ReachedMiddle() { }
    /// <summary>At the last point (pos2 of two, pos3 of three), heading back to pos1.</summary>
    protected virtual void ReachedLast() { }
}
