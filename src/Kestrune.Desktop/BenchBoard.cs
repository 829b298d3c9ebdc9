using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Desktop;

/// <summary>
/// A crowded board to measure drawing on (<c>--bench-board</c>): the bench level of content/bench, two long winding
/// paths, each laid with 150 balls of the level's colours as soon as level play has started, rolling at the slowest
/// speed so the board stays full for minutes. It is not part of the campaign and saves nothing of its own.
/// </summary>
internal sealed class BenchBoard
{
    public const int BallsPerPath = 150;
    /// <summary>The folder of the bench level, next to the game.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "bench");

    private readonly List<Sphere> laid = new(2 * BallsPerPath);
    private int state;

    /// <summary>Call after every world step: lays the balls once the chains exist, then settles their speed a frame later.</summary>
    public void AfterStep()
    {
        if (state == 2) return;
        var main = MainController.instance;
        if (main == null || main.sphereControllers.Count == 0) return;
        if (state == 0)
        {
            // the paths are laid out when the chains start
            var paths = Paths.instance;
            if (paths == null || paths.IsDestroyed) return;
            foreach (var c in main.sphereControllers)
                if (c.index >= paths.waypoints.Length || paths.waypoints[c.index].Count < 2) return;
            foreach (var c in main.sphereControllers) Lay(c);
            state = 1;
            return;
        }
        // the balls have woken (a header starts by rushing in): roll at the level's speed from here on
        foreach (var b in laid)
        {
            if (!b.isAlive) continue;
            b.tweeningTo = null;
            b.SetSpeedAtOnce(b.controller.defaultSpeed);
        }
        state = 2;
        Log.Info($"bench board: {laid.Count} balls laid on {main.sphereControllers.Count} paths");
    }

    private void Lay(SphereController c)
    {
        var wp = c.waypoints;
        if (wp.Count < 2) return;
        float length = 0f;
        for (int i = 1; i < wp.Count; i++) length += Vector3.Distance(wp[i - 1], wp[i]);
        // the front ball a few balls short of the hole, the others 0.5 apart behind it
        float front = Math.Min(length - 3f, 2 * Sphere.RADIUS * BallsPerPath + 1f);
        Sphere? ahead = null;
        for (int i = 0; i < BallsPerPath; i++)
        {
            float at = front - 2 * Sphere.RADIUS * i;
            if (at < 0.5f || !PathMath.TryGetPosition(wp, wp[0], 0, 1, at, out var p, out int index)) break;
            var ball = SphereController.SpawnRandom();
            ball.transform.SetParent(c.transform, true);
            ball.Init(c);
            ball.transform.position = p;
            ball.pathIndex = index;
            ball.status = Sphere.Status.Moving;
            c.Insert(ball, c.spheres.Count);
            if (ahead != null) ball.leader = ahead;
            ahead = ball;
            laid.Add(ball);
        }
    }
}
