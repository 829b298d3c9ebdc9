using System.Numerics;

namespace Kestrune.Chain;

/// <summary>
/// A waypoint list with the length, direction and rolling axis of each segment worked out once, so that the
/// per-frame questions of chain play need one square root at most. Answers are the same as
/// <see cref="PathMath"/>'s on the bare list.
/// </summary>
public sealed class PathGeometry
{
    public readonly List<Vector3> waypoints;
    /// <summary>Length of segment i (waypoint i to i + 1).</summary>
    public readonly float[] length;
    /// <summary>unit(waypoint i + 1 - waypoint i), or zero for a segment of 1e-5 or less.</summary>
    public readonly Vector3[] direction;
    /// <summary>The rolling axis of a ball travelling toward the hole on segment i.</summary>
    public readonly Vector3[] axis;
    /// <summary>Path distance from waypoint 0 to waypoint i.</summary>
    public readonly float[] start;
    /// <summary>Length of the whole path.</summary>
    public float Length => count > 0 ? start[count - 1] : 0f;
    private readonly int count;

    public PathGeometry(List<Vector3> waypoints)
    {
        this.waypoints = waypoints;
        count = waypoints.Count;
        int segments = Math.Max(0, count - 1);
        length = new float[segments];
        direction = new Vector3[segments];
        axis = new Vector3[segments];
        start = new float[Math.Max(1, count)];
        for (int i = 0; i < segments; i++)
        {
            var d = waypoints[i + 1] - waypoints[i];
            length[i] = d.Length();
            direction[i] = PathMath.Unit(d);
            axis[i] = PathMath.Unit(new Vector3(-d.Y, d.X, 0f));
            start[i + 1] = start[i] + length[i];
        }
    }

    /// <summary>
    /// Path distance from waypoint 0 to a point that lies past waypoint <paramref name="pathIndex"/> (a ball's position
    /// and its waypoint behind).
    /// </summary>
    public float Along(Vector3 position, int pathIndex)
    {
        if (count == 0) return 0f;
        int i = Math.Clamp(pathIndex, 0, count - 1);
        return start[i] + Vector3.Distance(waypoints[i], position);
    }

    /// <summary>
    /// The point at distance <paramref name="along"/> from waypoint 0, looked for from <paramref name="segment"/> back
    /// toward the start (the balls of a chain are placed front to rear, so the search only ever goes one way). On
    /// success <paramref name="segment"/> is the waypoint behind the point; false before the start of the path, or
    /// when <paramref name="segment"/> is off the path.
    /// </summary>
    public bool TryPointBehind(float along, ref int segment, out Vector3 position)
    {
        position = default;
        int w = segment;
        if (w < 0 || w >= count) return false;
        while (start[w] > along)
        {
            if (w == 0) return false;
            w--;
        }
        segment = w;
        var dir = w + 1 < count ? direction[w] : (w > 0 ? direction[w - 1] : Vector3.Zero);
        position = waypoints[w] + (along - start[w]) * dir;
        return true;
    }

    /// <summary>Still describes <paramref name="list"/> (the same list, not grown or shrunk since).</summary>
    public bool Describes(List<Vector3> list) => ReferenceEquals(list, waypoints) && list.Count == count;

    /// <summary>As <see cref="PathMath.TryGetPosition"/>.</summary>
    public bool TryGetPosition(Vector3 marker, int pathMarker, int side, float distance, out Vector3 position, out int pathIndex)
    {
        position = default;
        pathIndex = 0;
        var wp = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(waypoints);
        int n = wp.Length;
        if (side == -1)
        {
            if (pathMarker < 0 || pathMarker >= n) return false;
            int w = pathMarker;
            float s = Vector3.Distance(marker, wp[w]);
            while (s < distance)
            {
                if (w - 1 < 0) return false;
                s += length[w - 1];
                w--;
            }
            pathIndex = w;
            var along = w + 1 < n ? direction[w] : (w > 0 ? direction[w - 1] : Vector3.Zero);
            position = wp[w] + (s - distance) * along;
            return true;
        }
        if (pathMarker < -1 || pathMarker + 1 >= n) return false;
        int i = pathMarker;
        float f = Vector3.Distance(marker, wp[i + 1]);
        while (f < distance)
        {
            if (i + 2 >= n) return false;
            f += length[i + 1];
            i++;
        }
        pathIndex = i;
        var back = i >= 0 ? -direction[i] : (n > 1 ? -direction[0] : Vector3.Zero);
        position = wp[i + 1] + (f - distance) * back;
        return true;
    }

    /// <summary>As <see cref="PathMath.TryRotateAxis"/>.</summary>
    public bool TryRotateAxis(int pathIndex, int dir, out Vector3 result)
    {
        result = default;
        int next = pathIndex + dir;
        if (pathIndex < 0 || next < 0 || pathIndex >= count || next >= count) return false;
        if (dir == 1) result = axis[pathIndex];
        else if (dir == -1) result = -axis[pathIndex - 1];
        else return PathMath.TryRotateAxis(waypoints, pathIndex, dir, out result);
        return true;
    }
}
