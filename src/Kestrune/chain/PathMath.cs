using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrune.Chain;

/// <summary>
/// Geometry of a path: the waypoint list built from a designer's control points, and the measuring operations
/// chain play uses. Distances are always taken along the path, as sums of straight segments between waypoints.
/// </summary>
public static class PathMath
{
    /// <summary>Waypoints sampled per control point.</summary>
    public const int SamplesPerControlPoint = 5;

    private const float LoopEpsilonSquared = 1e-10f;

    /// <summary>
    /// Sample a uniform Catmull-Rom spline through the control points, five waypoints per control point. A phantom
    /// point continues the curve at each end; when the first and last points coincide the path is a loop and the
    /// phantoms wrap round. The first control point itself is not a waypoint (the first waypoint lies a fifth of a
    /// control step along the curve); the last one is.
    /// </summary>
    public static List<Vector3> BuildWaypoints(IReadOnlyList<Vector3> controlPoints)
    {
        ArgumentNullException.ThrowIfNull(controlPoints);
        int m = controlPoints.Count;
        var result = new List<Vector3>(Math.Max(1, SamplesPerControlPoint * m));
        if (m == 0) return result;
        if (m == 1)
        {
            result.Add(controlPoints[0]);
            return result;
        }
        var q = new Vector3[m + 2];
        for (int i = 0; i < m; i++) q[i + 1] = controlPoints[i];
        var first = controlPoints[0];
        var last = controlPoints[m - 1];
        if (Vector3.DistanceSquared(first, last) < LoopEpsilonSquared)
        {
            q[0] = q[m - 1];
            q[m + 1] = q[2];
        }
        else
        {
            q[0] = first + (first - controlPoints[1]);
            q[m + 1] = last + (last - controlPoints[m - 2]);
        }
        int n = SamplesPerControlPoint * m;
        int k = m - 1;
        for (int j = 1; j <= n; j++)
        {
            float t = (float)j / n;
            int s = Math.Min((int)MathF.Floor(t * k), k - 1);
            float u = t * k - s;
            result.Add(CatmullRom(q[s], q[s + 1], q[s + 2], q[s + 3], u));
        }
        return result;
    }

    /// <summary>Uniform Catmull-Rom between b and c at u in 0..1, with a and d the outer neighbours.</summary>
    public static Vector3 CatmullRom(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * ((-a + 3f * b - 3f * c + d) * u3 + (2f * a - 5f * b + 4f * c - d) * u2 + (-a + c) * u + 2f * b);
    }

    /// <summary>v divided by its length; the zero vector when the length is 1e-5 or less.</summary>
    public static Vector3 Unit(Vector3 v)
    {
        float len = v.Length();
        return len <= 1e-5f ? Vector3.Zero : v / len;
    }

    /// <summary>
    /// The point <paramref name="distance"/> along the path from <paramref name="marker"/> (a point on the path whose
    /// waypoint behind it is <paramref name="pathMarker"/>): toward the start when <paramref name="side"/> is -1, toward
    /// the hole otherwise. False when that place lies beyond an end of the path; on success <paramref name="pathIndex"/>
    /// is the waypoint behind the result.
    /// </summary>
    public static bool TryGetPosition(List<Vector3> waypoints, Vector3 marker, int pathMarker, int side, float distance,
        out Vector3 position, out int pathIndex)
    {
        var wp = CollectionsMarshal.AsSpan(waypoints);
        return side == -1
            ? TryWalkBack(wp, marker, pathMarker, distance, out position, out pathIndex)
            : TryWalkForward(wp, marker, pathMarker, distance, out position, out pathIndex);
    }

    private static bool TryWalkBack(ReadOnlySpan<Vector3> wp, Vector3 marker, int pathMarker, float distance,
        out Vector3 position, out int pathIndex)
    {
        position = default;
        pathIndex = 0;
        if (pathMarker < 0 || pathMarker >= wp.Length) return false;
        // step 0: from the marker to its own waypoint
        int w = pathMarker;
        float s = Vector3.Distance(marker, wp[w]);
        while (s < distance)
        {
            if (w - 1 < 0) return false;
            s += Vector3.Distance(wp[w], wp[w - 1]);
            w--;
        }
        pathIndex = w;
        // The excess is laid forward from the waypoint where the walk stopped. At the hole there is no segment ahead:
        // the last segment's direction is continued.
        Vector3 along = w + 1 < wp.Length ? wp[w + 1] - wp[w] : (w > 0 ? wp[w] - wp[w - 1] : Vector3.Zero);
        position = wp[w] + (s - distance) * Unit(along);
        return true;
    }

    private static bool TryWalkForward(ReadOnlySpan<Vector3> wp, Vector3 marker, int pathMarker, float distance,
        out Vector3 position, out int pathIndex)
    {
        position = default;
        pathIndex = 0;
        int n = wp.Length;
        if (pathMarker < -1 || pathMarker + 1 >= n) return false;
        int i = pathMarker;
        float s = Vector3.Distance(marker, wp[i + 1]);
        while (s < distance)
        {
            if (i + 2 >= n) return false;
            s += Vector3.Distance(wp[i + 1], wp[i + 2]);
            i++;
        }
        pathIndex = i;
        // Before waypoint 0 there is no segment behind: the first segment's direction is continued backwards.
        Vector3 back = i >= 0 ? wp[i] - wp[i + 1] : (n > 1 ? wp[0] - wp[1] : Vector3.Zero);
        position = wp[i + 1] + (s - distance) * Unit(back);
        return true;
    }

    /// <summary>Length of the segment from waypoint i to waypoint i + 1.</summary>
    public static float SegmentLength(List<Vector3> waypoints, int i) => Vector3.Distance(waypoints[i], waypoints[i + 1]);

    /// <summary>
    /// How far b lies ahead of a along the path: the segments from a's waypoint up to b's, plus b's offset from its
    /// waypoint, minus a's offset from its waypoint. When a's waypoint is ahead of b's, the result is minus a's offset.
    /// </summary>
    public static float GetDistance(List<Vector3> waypoints, Vector3 a, int aIndex, Vector3 b, int bIndex)
    {
        var wp = CollectionsMarshal.AsSpan(waypoints);
        float sum = 0f;
        for (int i = Math.Max(aIndex, 0); i < bIndex; i++) sum += Vector3.Distance(wp[i], wp[i + 1]);
        if (aIndex <= bIndex) sum += Vector3.Distance(b, wp[bIndex]);
        return sum - Vector3.Distance(a, wp[aIndex]);
    }

    /// <summary>Sum of the segments from waypoint <paramref name="pathIndex"/> to the last waypoint.</summary>
    public static float DistanceToEnd(List<Vector3> waypoints, int pathIndex)
    {
        var wp = CollectionsMarshal.AsSpan(waypoints);
        float sum = 0f;
        for (int i = Math.Max(pathIndex, 0); i + 1 < wp.Length; i++) sum += Vector3.Distance(wp[i], wp[i + 1]);
        return sum;
    }

    /// <summary>
    /// The rolling axis of a ball at <paramref name="pathIndex"/> travelling in <paramref name="direction"/>: the path
    /// direction turned a quarter in the plane of play. False (nothing computed) when either waypoint is off the path.
    /// </summary>
    public static bool TryRotateAxis(List<Vector3> waypoints, int pathIndex, int direction, out Vector3 axis)
    {
        axis = default;
        int next = pathIndex + direction;
        if (pathIndex < 0 || next < 0 || pathIndex >= waypoints.Count || next >= waypoints.Count) return false;
        var d = waypoints[next] - waypoints[pathIndex];
        axis = Unit(new Vector3(-d.Y, d.X, 0f));
        return true;
    }

    /// <summary>Total length of the path.</summary>
    public static float Length(List<Vector3> waypoints) => DistanceToEnd(waypoints, 0);
}
