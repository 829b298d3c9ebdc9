using System.Numerics;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Chain;

// Speed, the backward move, rolling, and positions and distances along the path.
public partial class Sphere
{
    // ---- speed ----

    // A speed is never below 0 (the direction says which way a ball goes). Taking a push or a hurry off a segment
    // whose speed was set anew in the meantime (stopped by an arrangement, say) would otherwise leave it running
    // backward with its waypoint left behind.

    public void SetSpeedAtOnce(float v)
    {
        easing = false;
        speed = MathF.Max(0f, v);
    }

    /// <summary>Set the speed, or, while a slow-down is running, ease from it to the target over the time left.</summary>
    public void SetSpeed(float v)
    {
        easing = false;
        v = MathF.Max(0f, v);
        if (pushing || replacingPusher || tweeningTo == null) speed = v;
        else ChangeSpeedValue(v, tweeningTo.Value, GetRemainingTime());
    }

    public void ChangeSpeedValue(float from, float to, float time)
    {
        easing = false;
        from = MathF.Max(0f, from);
        to = MathF.Max(0f, to);
        if (from == to || time == 0f)
        {
            speed = to;
            return;
        }
        speed = from;
        easeFrom = from;
        easeTo = to;
        easeTime = time;
        easeElapsed = 0f;
        easing = true;
    }

    private void OnUpdateSpeed(float value) => speed = value;

    private void OnCompleteUpdateSpeed() => tweeningTo = null;

    /// <summary>True while the speed is being eased toward <see cref="tweeningTo"/>.</summary>
    public bool isEasingSpeed => easing;

    /// <summary>Take over the motion of <paramref name="sphere"/> (a follower copies its leader every frame).</summary>
    public void CopyArgs(Sphere sphere)
    {
        speed = sphere.speed;
        tweeningTo = sphere.tweeningTo;
        direction = sphere.direction;
        isPausing = sphere.isPausing;
    }

    // ---- backward move ----

    public void BeginBackwarding()
    {
        isBackwarding = true;
        speedBeforeBackwarding = speed;
        SetSpeedAtOnce(BACKWARD_SPEED);
        direction = -1;
        OnDirectionChanged();
    }

    public void EndBackwarding()
    {
        isBackwarding = false;
        SetSpeed(speedBeforeBackwarding);
        direction = 1;
        OnDirectionChanged();
    }

    /// <summary>A pusher turns its wheels the way it now goes; nothing for other balls.</summary>
    public virtual void OnDirectionChanged() { }

    // ---- rolling ----

    /// <summary>Roll as a ball moving along <paramref name="velocity"/> would, <paramref name="speed"/> degrees a second.</summary>
    public void UpdateRotation(Vector3 velocity, float speed)
    {
        if (type is Type.Pusher or Type.Bomb or Type.Trace or Type.Convat) return;
        rotateAxis = PathMath.Unit(new Vector3(-velocity.Y, velocity.X, 0f));
        Turn(rotateAxis, -speed * Time.deltaTime);
    }

    /// <summary>Roll along the path at <paramref name="speed"/>.</summary>
    public virtual void UpdateRotation(float speed)
    {
        if (type is Type.Trace or Type.Convat) return;
        CalculateRotateAxis();
        Turn(rotateAxis, -160f * speed * Time.deltaTime);
    }

    /// <summary>Roll the ball about a unit world axis.</summary>
    private void Turn(Vector3 unitAxis, float degrees)
    {
        if (degrees == 0f) return;
        HalfTurn(degrees, out float sin, out float cos);
        ApplyTurn(new Quaternion(unitAxis * sin, cos));
    }

    /// <summary>
    /// <see cref="Turn(Vector3, float)"/> for the balls of one chain update: they roll by the same angle (the same
    /// speed in the same frame), each about the axis of its own stretch of path, so the sine and cosine of the half
    /// angle worked out for one ball serve the next while the angle is the very same number.
    /// </summary>
    private void Turn(Vector3 unitAxis, float degrees, ref TurnMemo memo)
    {
        if (degrees == 0f) return;
        if (!memo.Holds(degrees))
        {
            HalfTurn(degrees, out float s, out float c);
            memo.Keep(degrees, s, c);
        }
        ApplyTurn(new Quaternion(unitAxis * memo.sin, memo.cos));
    }

    /// <summary>Sine and cosine of half a turn by <paramref name="degrees"/>.</summary>
    private static void HalfTurn(float degrees, out float sin, out float cos)
    {
        // a frame's turn is a few degrees: sin and cos of the half angle to third order are exact enough
        float h = 0.5f * degrees * MathX.Deg2Rad;
        if (MathF.Abs(h) < 0.2f)
        {
            float h2 = h * h;
            sin = h * (1f - h2 / 6f);
            cos = 1f - h2 * 0.5f;
            return;
        }
        (sin, cos) = MathF.SinCos(h);
    }

    private void ApplyTurn(Quaternion q)
    {
        // a frame's turn is very nearly of unit length: the product is put back to unit length every 16 turns
        rolling = q * rolling;
        if ((++turnsSinceNormalized & 15) == 0) rolling = Quaternion.Normalize(rolling);
    }

    /// <summary>The half-angle sine and cosine last worked out in a chain update, with the angle they belong to.</summary>
    internal struct TurnMemo
    {
        private float degrees;
        private bool known;
        public float sin, cos;

        /// <summary>Worked out for exactly this angle (bit for bit, so a signed zero is not taken for the other).</summary>
        public readonly bool Holds(float angle) => known && BitConverter.SingleToInt32Bits(degrees) == BitConverter.SingleToInt32Bits(angle);

        public void Keep(float angle, float s, float c)
        {
            degrees = angle;
            sin = s;
            cos = c;
            known = true;
        }
    }

    private int turnsSinceNormalized;

    // ---- positions on the hot path ----

    /// <summary>
    /// The ball's world position. Chain balls sit under their controller's object, which is never moved, turned or
    /// scaled: then the local position is the world position and no matrix work is needed.
    /// </summary>
    internal Vector3 position
    {
        get
        {
            var t = transform;
            var p = t.parent;
            return p == null || (controller != null && p == controller.plainTransform) ? t.localPosition : t.position;
        }
        set
        {
            var t = transform;
            var p = t.parent;
            if (p == null || (controller != null && p == controller.plainTransform)) t.localPosition = value;
            else t.position = value;
        }
    }

    /// <summary>Recompute <see cref="rotateAxis"/> from the path direction; nothing when the waypoints are off the path.</summary>
    public void CalculateRotateAxis()
    {
        if (controller.PathNow.TryRotateAxis(pathIndex, direction, out var axis)) rotateAxis = axis;
    }

    /// <summary>Turn the object about the view axis so its up side points at the next waypoint (pusher, tracer).</summary>
    protected void FaceAlongPath()
    {
        var wp = controller != null ? waypoints : null;
        if (wp == null || wp.Count == 0 || pathIndex < 0 || pathIndex + 1 >= wp.Count) return;
        var d = wp[pathIndex + 1] - transform.position;
        if (d.X * d.X + d.Y * d.Y < 1e-12f) return;
        transform.localRotation = MathX.RotationZ(MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg - 90f);
    }

    // ---- measuring on the path ----

    /// <summary>The point at a distance along the path from <paramref name="marker"/>; none beyond an end of the path.</summary>
    public Vector3? GetPosition(Sphere marker, int side, float distance, ref int pathIndex)
    {
        if (!controller.TryGetPosition(marker.transform.position, marker.pathIndex, side, distance, out var p, out int idx)) return null;
        pathIndex = idx;
        return p;
    }

    /// <summary>Straight distance from the ball to its waypoint.</summary>
    public float DistanceToIndex() => Vector3.Distance(transform.position, waypoints[pathIndex]);

    /// <summary>How far <paramref name="b"/> lies ahead of <paramref name="a"/> along the path of the ball asked.</summary>
    public float GetDistance(Sphere a, Sphere b) =>
        PathMath.GetDistance(waypoints, a.transform.position, a.pathIndex, b.transform.position, b.pathIndex);

    /// <summary>Length of the path from the ball's waypoint to the hole (the ball's own offset is not taken off).</summary>
    public float GetDistanceToEnd() => PathMath.DistanceToEnd(waypoints, pathIndex);

    /// <summary>Seconds left of the controller's slow-down, never negative.</summary>
    public float GetRemainingTime() => MathF.Max(controller.endSlowDownTime - Time.time, 0f);
}
