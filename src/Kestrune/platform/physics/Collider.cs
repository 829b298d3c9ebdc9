using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// A trigger volume on a scene object. While it is switched on (component enabled, object active and not
/// destroyed) the physics step reports the start and the end of every contact with another volume to all
/// active components of both objects (<see cref="Component.OnTriggerEnter"/>, <see cref="Component.OnTriggerExit"/>).
/// The volume takes part from the first physics step after it was created. The shapes are
/// <see cref="CircleCollider"/> and <see cref="BoxCollider"/>; play happens in the x-y plane, so z is ignored.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the volume relative to the object's origin, in the object's local space (it turns and scales with the object).</summary>
    public Vector2 offset;

    /// <summary>Identity in the physics world (creation order, never reused); 0 until registered.</summary>
    internal int physicsId;
    /// <summary>Index in the physics world's collider list, or -1.</summary>
    internal int physicsIndex = -1;
    /// <summary>The physics step at whose start the volume was last switched on.</summary>
    internal int liveAtStep;
    /// <summary>The lane the volume says it rolls on, and the segment of its path.</summary>
    internal ContactLane? lane;
    internal int laneSegment, laneRank = -1;

    /// <summary>
    /// Say that the volume rolls on <paramref name="path"/> (none: on no lane), on the segment from waypoint
    /// <paramref name="segment"/> to the next, at place <paramref name="rank"/> of its chain counted from the front
    /// (-1 when unknown; it only spares sorting). The trigger step checks where the volume really is: off that
    /// segment, or on a lane of another world, it is looked up as any other volume.
    /// </summary>
    public void RollOn(ContactLane? path, int segment, int rank = -1)
    {
        // told again every frame, mostly the same lane: not written then (a reference written costs more than one read)
        if (lane != path) lane = path;
        laneSegment = segment;
        laneRank = rank;
    }

    protected internal override void Awake() => world.Physics.Add(this);

    /// <summary>Centre of the volume in world space (x-y plane).</summary>
    public Vector2 worldCenter
    {
        get
        {
            ComputeShape(out var s);
            return s.center;
        }
    }

    /// <summary>Switched on: enabled, on an active object, and neither it nor its object destroyed.</summary>
    internal bool IsLive => isActiveAndEnabled && !IsDestroyed;

    /// <summary><see cref="IsLive"/> of a volume, with its object already at hand.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static bool IsLiveOn(Collider c, GameObject go) =>
        c.enabled & !c.destroyed & go.activeInHierarchy & !go.markedForDestroy & !go.destroyed;

    /// <summary>The volume in world space for this step; false when its position is not a finite number.</summary>
    internal abstract bool ComputeShape(out ColliderShape shape);

    internal static bool IsPlainRoot(Transform p) =>
        p.parent == null && p.localPosition == Vector3.Zero && p.localRotation.IsIdentity && p.localScale == Vector3.One;

    /// <summary>World position of <see cref="offset"/>, and the object's world scale and rotation in the plane.</summary>
    private protected void Place(out Vector2 center, out Vector2 scale, out Vector2 axisX)
    {
        var t = transform;
        Vector3 s;
        Quaternion q;
        Vector3 p;
        if (t.parent == null || IsPlainRoot(t.parent))
        {
            // at the root, or under a root that is not moved, turned or scaled (a chain's balls): local is world
            s = t.localScale;
            q = t.localRotation;
            p = t.localPosition;
            if (offset != Vector2.Zero) p += Vector3.Transform(new Vector3(offset.X * s.X, offset.Y * s.Y, 0f), q);
        }
        else
        {
            s = t.lossyScale;
            q = t.rotation;
            p = offset == Vector2.Zero ? t.position : t.TransformPoint(new Vector3(offset, 0f));
        }
        center = new Vector2(p.X, p.Y);
        scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (q.IsIdentity)
        {
            axisX = Vector2.UnitX;
        }
        else
        {
            // The object's local x axis projected on the play plane.
            float x = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            float y = 2f * (q.X * q.Y + q.W * q.Z);
            float len = MathF.Sqrt(x * x + y * y);
            axisX = len > 1e-6f ? new Vector2(x / len, y / len) : Vector2.UnitX;
        }
    }
}

/// <summary>A round trigger volume. Its world radius is <see cref="radius"/> times the larger of the object's x and y scale.</summary>
public sealed class CircleCollider : Collider
{
    /// <summary>Radius in the object's local units.</summary>
    public float radius = 0.5f;

    /// <summary>Radius in world units after the object's scale.</summary>
    public float worldRadius
    {
        get
        {
            ComputeShape(out var s);
            return s.radius;
        }
    }

    /// <summary>
    /// <see cref="ComputeShape"/> for the trigger step, which asks it of every round volume: the same figures, with
    /// the check of the parent made once for all the volumes under it (<paramref name="plainParent"/>: the last
    /// parent found to stand at the origin unturned and unscaled in this step).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool ShapeInStep(Transform t, ref ColliderShape shape, ref Transform? plainParent)
    {
        var parent = t.parent;
        if (parent != null && parent != plainParent)
        {
            if (!IsPlainRoot(parent)) return ComputeShape(out shape);
            plainParent = parent;
        }
        var s = t.localScale;
        var p = t.localPosition;
        if (offset != Vector2.Zero) p += Vector3.Transform(new Vector3(offset.X * s.X, offset.Y * s.Y, 0f), t.localRotation);
        float r = Larger(0f, radius) * LargerSize(MathF.Abs(s.X), MathF.Abs(s.Y));
        shape = default;
        shape.kind = ColliderShape.Circle;
        shape.center = new Vector2(p.X, p.Y);
        shape.radius = r;
        shape.min = new Vector2(p.X - r, p.Y - r);
        shape.max = new Vector2(p.X + r, p.Y + r);
        return Finite(p.X) & Finite(p.Y) & Finite(r);
    }

    /// <summary>
    /// <see cref="MathF.Max(float, float)"/> of two numbers that are mostly ordered (a radius against 0, a scale's x
    /// against its y): the answer read off a comparison when it settles the matter, the full rule (not-a-number,
    /// signed zeros) otherwise.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float Larger(float a, float b) => b > a ? b : a > b ? a : MathF.Max(a, b);

    /// <summary><see cref="Larger"/> of two sizes (never negative, so two equal ones are the same number, zero being +0).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float LargerSize(float a, float b) => b > a ? b : a >= b ? a : MathF.Max(a, b);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Finite(float v) => (BitConverter.SingleToInt32Bits(v) & 0x7F800000) != 0x7F800000;

    internal override bool ComputeShape(out ColliderShape shape)
    {
        Place(out var c, out var scale, out _);
        float r = MathF.Max(0f, radius) * MathF.Max(scale.X, scale.Y);
        shape = default;
        shape.kind = ColliderShape.Circle;
        shape.center = c;
        shape.radius = r;
        shape.min = new Vector2(c.X - r, c.Y - r);
        shape.max = new Vector2(c.X + r, c.Y + r);
        return float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(r);
    }
}

/// <summary>
/// A rectangular trigger volume of <see cref="size"/> in the object's local units, centred on <see cref="offset"/>.
/// It turns with the object's rotation about the view axis and scales with its x and y scale.
/// </summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 size = Vector2.One;

    internal override bool ComputeShape(out ColliderShape shape)
    {
        Place(out var c, out var scale, out var ax);
        var half = new Vector2(MathF.Abs(size.X) * 0.5f * scale.X, MathF.Abs(size.Y) * 0.5f * scale.Y);
        shape = default;
        shape.kind = ColliderShape.Box;
        shape.center = c;
        shape.half = half;
        shape.axisX = ax;
        shape.axisAligned = MathF.Abs(ax.Y) < 1e-7f;
        float ex, ey;
        if (shape.axisAligned)
        {
            ex = half.X;
            ey = half.Y;
        }
        else
        {
            float cos = MathF.Abs(ax.X), sin = MathF.Abs(ax.Y);
            ex = cos * half.X + sin * half.Y;
            ey = sin * half.X + cos * half.Y;
        }
        shape.min = new Vector2(c.X - ex, c.Y - ey);
        shape.max = new Vector2(c.X + ex, c.Y + ey);
        return float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(ex) && float.IsFinite(ey);
    }
}

/// <summary>A volume in world space for one physics step.</summary>
internal struct ColliderShape
{
    public const byte Circle = 0;
    public const byte Box = 1;

    public byte kind;
    public bool axisAligned;
    public Vector2 center;
    /// <summary>Circle radius.</summary>
    public float radius;
    /// <summary>Box half width and half height along its own axes.</summary>
    public Vector2 half;
    /// <summary>Box local x axis in world space (unit length).</summary>
    public Vector2 axisX;
    /// <summary>Bounding rectangle.</summary>
    public Vector2 min, max;

    /// <summary>Whether two volumes touch or overlap; touching within <paramref name="tolerance"/> counts.</summary>
    public static bool Touch(in ColliderShape a, in ColliderShape b, float tolerance)
    {
        if (a.kind == Circle)
        {
            if (b.kind == Circle)
            {
                float dx = b.center.X - a.center.X, dy = b.center.Y - a.center.Y;
                float reach = a.radius + b.radius + tolerance;
                return dx * dx + dy * dy <= reach * reach;
            }
            return CircleBox(a, b, tolerance);
        }
        if (b.kind == Circle) return CircleBox(b, a, tolerance);
        return BoxBox(a, b, tolerance);
    }

    private static bool CircleBox(in ColliderShape c, in ColliderShape box, float tolerance)
    {
        var d = c.center - box.center;
        // into the box's own frame
        float lx = d.X * box.axisX.X + d.Y * box.axisX.Y;
        float ly = -d.X * box.axisX.Y + d.Y * box.axisX.X;
        float qx = Math.Clamp(lx, -box.half.X, box.half.X);
        float qy = Math.Clamp(ly, -box.half.Y, box.half.Y);
        float ex = lx - qx, ey = ly - qy;
        float reach = c.radius + tolerance;
        return ex * ex + ey * ey <= reach * reach;
    }

    private static bool BoxBox(in ColliderShape a, in ColliderShape b, float tolerance)
    {
        if (a.axisAligned && b.axisAligned)
        {
            return a.min.X <= b.max.X + tolerance && b.min.X <= a.max.X + tolerance
                && a.min.Y <= b.max.Y + tolerance && b.min.Y <= a.max.Y + tolerance;
        }
        // Separating axes: the two axes of each box.
        var d = b.center - a.center;
        var ay = new Vector2(-a.axisX.Y, a.axisX.X);
        var by = new Vector2(-b.axisX.Y, b.axisX.X);
        return Overlaps(a.axisX, d, a, ay, b, by, tolerance)
            && Overlaps(ay, d, a, ay, b, by, tolerance)
            && Overlaps(b.axisX, d, a, ay, b, by, tolerance)
            && Overlaps(by, d, a, ay, b, by, tolerance);
    }

    private static bool Overlaps(Vector2 axis, Vector2 d, in ColliderShape a, Vector2 ay, in ColliderShape b, Vector2 by, float tolerance)
    {
        float ra = a.half.X * MathF.Abs(Vector2.Dot(a.axisX, axis)) + a.half.Y * MathF.Abs(Vector2.Dot(ay, axis));
        float rb = b.half.X * MathF.Abs(Vector2.Dot(b.axisX, axis)) + b.half.Y * MathF.Abs(Vector2.Dot(by, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) <= ra + rb + tolerance;
    }
}
