using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// A smooth curve through a list of points (uniform Catmull-Rom; the ends are extended by mirroring the
/// neighbouring point), measured by length so that a point can be found at any distance along it. Reused by
/// the tween that owns it: building it again keeps its buffers.
/// </summary>
internal sealed class SmoothPath
{
    private const int MinSamplesPerSection = 16;
    private const int MaxSamplesPerSection = 256;
    /// <summary>Length of curve between two samples, about.</summary>
    private const float SampleSpacing = 0.02f;

    private readonly List<Vector3> points = new();
    // Samples along the curve: the curve parameter and the length up to it.
    private readonly List<float> sampleParam = new();
    private readonly List<float> sampleLength = new();

    public float Length { get; private set; }

    public int PointCount => points.Count;

    /// <summary>Make room for a curve through <paramref name="points"/> points measured at <paramref name="samples"/> places.</summary>
    public void Reserve(int points, int samples)
    {
        this.points.EnsureCapacity(points);
        sampleParam.EnsureCapacity(samples + 1);
        sampleLength.EnsureCapacity(samples + 1);
    }

    public void Build(IReadOnlyList<Vector3> through)
    {
        points.Clear();
        for (int i = 0; i < through.Count; i++) points.Add(through[i]);
        sampleParam.Clear();
        sampleLength.Clear();
        sampleParam.Add(0f);
        sampleLength.Add(0f);
        float total = 0f;
        int sections = points.Count - 1;
        for (int s = 0; s < sections; s++)
        {
            // Enough samples that each covers about SampleSpacing of curve, judged by a rough measure first.
            float rough = 0f;
            var q = points[s];
            for (int k = 1; k <= 8; k++)
            {
                var p = Position(s + k / 8f);
                rough += Vector3.Distance(q, p);
                q = p;
            }
            int n = Math.Clamp((int)MathF.Ceiling(rough / SampleSpacing), MinSamplesPerSection, MaxSamplesPerSection);
            var prev = points[s];
            for (int k = 1; k <= n; k++)
            {
                float u = s + (float)k / n;
                var p = Position(u);
                total += Vector3.Distance(prev, p);
                prev = p;
                sampleParam.Add(u);
                sampleLength.Add(total);
            }
        }
        Length = total;
    }

    /// <summary>The point at <paramref name="distance"/> along the curve (clamped to its ends).</summary>
    public Vector3 PointAt(float distance)
    {
        if (!(distance > 0f)) return points[0];
        if (distance >= Length) return points[^1];
        return Position(ParamAt(distance));
    }

    /// <summary>The direction of travel at <paramref name="distance"/> (not normalised; zero where the curve stalls).</summary>
    public Vector3 TangentAt(float distance) => Derivative(ParamAt(distance));

    private float ParamAt(float distance)
    {
        if (points.Count < 2 || !(distance > 0f)) return 0f;
        if (distance >= Length) return points.Count - 1;
        // the last sample whose length is at most distance
        int lo = 0, hi = sampleLength.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (sampleLength[mid] <= distance) lo = mid; else hi = mid;
        }
        float l0 = sampleLength[lo], l1 = sampleLength[hi];
        float f = l1 > l0 ? (distance - l0) / (l1 - l0) : 0f;
        return sampleParam[lo] + (sampleParam[hi] - sampleParam[lo]) * f;
    }

    private void Section(float u, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out float t)
    {
        int last = points.Count - 1;
        int s = Math.Clamp((int)MathF.Floor(u), 0, last - 1);
        t = u - s;
        b = points[s];
        c = points[s + 1];
        a = s > 0 ? points[s - 1] : 2f * b - c;
        d = s + 2 <= last ? points[s + 2] : 2f * c - b;
    }

    private Vector3 Position(float u)
    {
        if (points.Count == 1) return points[0];
        Section(u, out var a, out var b, out var c, out var d, out float t);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * b + (c - a) * t + (2f * a - 5f * b + 4f * c - d) * t2 + (3f * b - a - 3f * c + d) * t3);
    }

    private Vector3 Derivative(float u)
    {
        if (points.Count == 1) return Vector3.Zero;
        Section(u, out var a, out var b, out var c, out var d, out float t);
        return 0.5f * ((c - a) + 2f * (2f * a - 5f * b + 4f * c - d) * t + 3f * (3f * b - a - 3f * c + d) * t * t);
    }
}
