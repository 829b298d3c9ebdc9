using System.Numerics;
using Kestrune.Chain;

namespace Kestrune.LevelKit;

/// <summary>A point of a track and how far along the track it lies.</summary>
public readonly record struct TrackPoint(Vector3 P, float S);

/// <summary>Measurements of tracks as the game rolls balls on them (through the game's own waypoints).</summary>
public static class Geometry
{
    /// <summary>The track of these control points, as the game samples it, at even steps along its length.</summary>
    public static List<TrackPoint> Sample(IReadOnlyList<Vector3> controlPoints, float step) =>
        Resample(PathMath.BuildWaypoints(controlPoints), step);

    public static List<TrackPoint> Resample(List<Vector3> waypoints, float step)
    {
        var result = new List<TrackPoint>();
        if (waypoints.Count == 0) return result;
        result.Add(new TrackPoint(Flat(waypoints[0]), 0f));
        float s = 0f, next = step;
        for (int i = 0; i + 1 < waypoints.Count; i++)
        {
            var a = Flat(waypoints[i]);
            var b = Flat(waypoints[i + 1]);
            float len = Vector3.Distance(a, b);
            while (len > 0 && next <= s + len)
            {
                result.Add(new TrackPoint(a + (b - a) * ((next - s) / len), next));
                next += step;
            }
            s += len;
        }
        var last = Flat(waypoints[^1]);
        if (Vector3.Distance(result[^1].P, last) > 1e-4f) result.Add(new TrackPoint(last, s));
        return result;
    }

    /// <summary>Distance from <paramref name="p"/> to the nearest sampled point of the track.</summary>
    public static float Clearance(List<TrackPoint> track, Vector3 p)
    {
        p.Z = 0;
        float best = float.MaxValue;
        foreach (var t in track) best = MathF.Min(best, Vector3.DistanceSquared(t.P, p));
        return MathF.Sqrt(best);
    }

    /// <summary>Distance from the segment a..b to the nearest sampled point of the track.</summary>
    public static float Clearance(List<TrackPoint> track, Vector3 a, Vector3 b)
    {
        a.Z = 0;
        b.Z = 0;
        var ab = b - a;
        float l2 = ab.LengthSquared();
        float best = float.MaxValue;
        foreach (var t in track)
        {
            float u = l2 > 0 ? Math.Clamp(Vector3.Dot(t.P - a, ab) / l2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.DistanceSquared(t.P, a + ab * u));
        }
        return MathF.Sqrt(best);
    }

    public static float Length(List<TrackPoint> track) => track.Count == 0 ? 0 : track[^1].S;

    private static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0f);
}
