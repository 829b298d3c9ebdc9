using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Bosses;

/// <summary>Two questions about the chains' balls: how many there are, and where they are (path by path, in turn).</summary>
public sealed class KhienXuatHien : Component
{
    public static Attacks? attacks { get; set; }

    /// <summary>Balls on all paths together.</summary>
    public int GetTotalBalls()
    {
        int n = 0;
        var main = MainController.instance;
        if (main == null) return 0;
        foreach (var c in main.sphereControllers)
            if (c != null && !c.IsDestroyed) n += c.spheres.Count;
        return n;
    }

    /// <summary>
    /// Positions of the balls, taking ball k of each path in turn (path order), for k below the larger ball count of
    /// the first two paths (the first path's count alone with one path); a path with fewer balls is skipped.
    /// </summary>
    private List<Vector3> GetPositions()
    {
        var list = new List<Vector3>();
        var main = MainController.instance;
        if (main == null || main.sphereControllers.Count == 0) return list;
        var paths = main.sphereControllers;
        int n = paths[0].spheres.Count;
        if (paths.Count > 1) n = Math.Max(n, paths[1].spheres.Count);
        for (int k = 0; k < n; k++)
            foreach (var c in paths)
                if (c != null && !c.IsDestroyed && k < c.spheres.Count) list.Add(c.spheres[k].transform.position);
        return list;
    }

    /// <summary>The interleaved ball positions (for the tests and tools that read the board).</summary>
    public List<Vector3> Positions() => GetPositions();
}
