/*
 * Keeps an object's placement as local position, rotation and scale, and works out world values on
 * each read by climbing the parent links. Nothing is cached, so a change to an ancestor shows in
 * the next read of its descendants, at a cost that grows with depth. World setters go the other
 * way, turning the given value into the parent's space and storing only the local result.
 * SetParent and DetachFromParentForDestroy change the hierarchy, and both must keep a child's
 * parent link and the parent's child list in step.
 */
using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are computed from the parent chain.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parentField;

    public readonly GameObject gameObject;
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    /// <summary>
    /// A live view of the list, not a copy: reparenting a child while looping over it changes the
    /// indices.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    /// <summary>Is this <paramref name="ancestor"/> itself, or does it lie somewhere below it?</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.parentField)
            if (t == ancestor) return true;
        return false;
    }

    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentField != null) t = t.parentField;
            return t;
        }
    }

    public string name => gameObject.name;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentField) return;
        // Starts at the new parent itself, so parenting to oneself throws too. It runs before
        // anything changes, so a refused call leaves the hierarchy as it was.
        for (var p = newParent; p != null; p = p.parentField)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot be parented to its own descendant.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read while the old parent is still linked; after the switch these getters would
        // answer through the new one.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        parentField?.children.Remove(this);
        parentField = newParent;
        newParent?.children.Add(this);
        gameObject.RefreshActiveInHierarchy();
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            // Undoes the new parent's scale axis by axis: world scale 6 under a parent of world
            // scale 2 gives local scale 3.
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
    }

    /// <summary>
    /// A divisor of almost zero returns the value undivided, so a flattened axis (scale 0) yields
    /// no infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Matrix from local space to world space (row vectors, as System.Numerics uses).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost factor acts first: scale, rotate, move, then the
            // parent's matrix on the right.
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return parentField == null ? m : m * parentField.localToWorldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        // The local position is already in the parent's space, so the parent's conversion is used,
        // not this object's own.
        get => parentField == null ? localPosition : parentField.TransformPoint(localPosition);
        set => localPosition = parentField == null ? value : parentField.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // Quaternion products apply the right factor first, the reverse of the matrices above:
        // local turn, then the parent's.
        get => parentField == null ? localRotation : Quaternion.Normalize(parentField.rotation * localRotation);
        set => localRotation = parentField == null ? value : Quaternion.Normalize(Quaternion.Inverse(parentField.rotation) * value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            // Multiplies scales per axis and ignores rotations between levels, so it is inexact
            // below a rotated object with unequal scales.
            for (var p = parentField; p != null; p = p.parentField) s *= p.localScale;
            return s;
        }
    }

    /// <summary>Rotation about the view axis in degrees (the only rotation 2D play uses).</summary>
    public float eulerZ
    {
        get => RotationZ(rotation);
        // Replaces the whole world rotation, so any tilt about X or Y is lost.
        set => rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathX.Deg2Rad);
    }

    public float localEulerZ
    {
        get => RotationZ(localRotation);
        set => localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathX.Deg2Rad);
    }

    private static float RotationZ(Quaternion q)
    {
        // Turns the X axis and measures its angle, giving -180 to 180: a turn set as 270 reads
        // back as -90.
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X) * MathX.Rad2Deg;
    }

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 p)
    {
        // With scale 2, a quarter turn about Z and position (5,0,0), point (1,0,0) becomes
        // (2,0,0), (0,2,0), then (5,2,0).
        var local = Vector3.Transform(p * localScale, localRotation) + localPosition;
        return parentField == null ? local : parentField.TransformPoint(local);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // The outermost ancestor is undone first, then each level down to this one, in the reverse
        // order of TransformPoint.
        if (parentField != null) p = parentField.InverseTransformPoint(p);
        var v = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(v.X, localScale.X), Div(v.Y, localScale.Y), Div(v.Z, localScale.Z));
    }

    /// <summary>
    /// Applies rotation only, so scale and position leave the vector's length alone.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    /// <summary>Turn about an axis by an angle in degrees, in world space (or local space).</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = true)
    {
        // Normalizing a zero axis would give NaN and spoil the stored rotation.
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        // On the left the turn comes after the present rotation, about world axes; on the right it
        // comes before, about the object's own.
        if (worldSpace) rotation = Quaternion.Normalize(q * rotation);
        else localRotation = Quaternion.Normalize(localRotation * q);
    }

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Direct child by name (a path with '/' walks down several levels).</summary>
    public Transform? Find(string path)
    {
        // step by step along "a/b/c" without cutting the path into strings (panels look their parts up every frame)
        var t = this;
        int start = 0;
        while (true)
        {
            // For "a/b" the first pass takes "a" and moves start to 2; the second finds no slash,
            // takes "b" and returns. The first child with a matching name wins, with no return to
            // a later namesake if the rest of the path fails.
            int slash = path.IndexOf('/', start);
            var part = path.AsSpan(start, (slash < 0 ? path.Length : slash) - start);
            Transform? next = null;
            foreach (var c in t.children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            start = slash + 1;
        }
    }

    internal void DetachFromParentForDestroy()
    {
        // Unlike SetParent, local values stay as they are, so world values change. World calls
        // this for a destroyed object whose parent lives on, so the parent stops listing it.
        parentField?.children.Remove(this);
        parentField = null;
        gameObject.RefreshActiveInHierarchy();
    }
}
