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
    public int GetTotalBalls() => MonoUtils.TotalBalls();

    /// <summary>
    /// Positions of the balls, taking ball k of each path in turn (path order), for k below the larger ball count of
    /// the first two paths (the first path's count alone with one path); a path with fewer balls is skipped.
    /// </summary>
    private List<Vector3> GetPositions() => MonoUtils.InterleavedPositions();

    /// <summary>The interleaved ball positions (for the tests and tools that read the board).</summary>
    public List<Vector3> Positions() => GetPositions();
}
