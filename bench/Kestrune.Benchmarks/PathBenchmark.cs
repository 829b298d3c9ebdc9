using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Chain;

namespace Kestrune.Benchmarks;

/// <summary>
/// Placing a follower half a ball pair behind its leader, the commonest question of chain play, on a path shaped like a
/// shipped level (three lanes joined by half turns, control points about 1 apart).
/// </summary>
[MemoryDiagnoser]
public class PathBenchmark
{
    private List<Vector3> waypoints = null!;
    private Vector3[] leaders = null!;
    private int[] leaderIndex = null!;

    [GlobalSetup]
    public void Setup()
    {
        var control = new List<Vector3>();
        void Line(Vector2 a, Vector2 b)
        {
            int n = (int)MathF.Round(Vector2.Distance(a, b));
            for (int i = control.Count == 0 ? 0 : 1; i <= n; i++) { var p = Vector2.Lerp(a, b, (float)i / n); control.Add(new Vector3(p, 0)); }
        }
        void Arc(Vector2 c, float r, float from, float to)
        {
            for (int i = 1; i <= 4; i++)
            {
                float a = (from + (to - from) * i / 4) * MathF.PI / 180;
                control.Add(new Vector3(c.X + r * MathF.Cos(a), c.Y + r * MathF.Sin(a), 0));
            }
        }
        Line(new(-6.1f, 2.25f), new(4.3f, 2.25f));
        Arc(new(4.3f, 1.2f), 1.05f, 90, -90);
        Line(new(4.3f, 0.15f), new(-4.3f, 0.15f));
        Arc(new(-4.3f, -0.9f), 1.05f, 90, 270);
        Line(new(-4.3f, -1.95f), new(3.6f, -1.95f));
        waypoints = PathMath.BuildWaypoints(control);

        // 256 leaders spread along the path, each on a segment with its waypoint index
        leaders = new Vector3[256];
        leaderIndex = new int[256];
        for (int i = 0; i < leaders.Length; i++)
        {
            int seg = 3 + i * (waypoints.Count - 5) / leaders.Length;
            leaderIndex[i] = seg;
            leaders[i] = Vector3.Lerp(waypoints[seg], waypoints[seg + 1], (i % 7) / 7f);
        }
    }

    [Benchmark(OperationsPerInvoke = 256)]
    public float FollowerBehindLeader()
    {
        float sum = 0;
        for (int i = 0; i < leaders.Length; i++)
        {
            if (PathMath.TryGetPosition(waypoints, leaders[i], leaderIndex[i], -1, 2 * Sphere.RADIUS, out var p, out int idx))
                sum += p.X + idx;
        }
        return sum;
    }
}
