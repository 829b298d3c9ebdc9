using System.Numerics;
using Kestrune.Chain;
using Xunit;

namespace Kestrune.Tests.Chain;

/// <summary>Every level shipped in content/levels loads and fits the board.</summary>
public class LevelContentTests
{
    private const float HalfWidth = 6.4f, HalfHeight = 3.6f;
    /// <summary>Interface strips at the top and the bottom of the board that a path must keep clear of.</summary>
    private const float TopStrip = 0.8f, BottomStrip = 0.9f;

    public static TheoryData<int> Levels()
    {
        LevelLoader.FolderOverride = null;
        var data = new TheoryData<int>();
        foreach (int n in LevelLoader.AvailableLevels()) data.Add(n);
        return data;
    }

    [Fact]
    public void The_game_ships_levels_from_one_up_without_holes()
    {
        LevelLoader.FolderOverride = null;
        var levels = LevelLoader.AvailableLevels();
        Assert.True(levels.Count >= 6, $"only {levels.Count} levels");
        // every level of the campaign is there, but for boss levels still being designed (every tenth up to 170)
        var missing = Enumerable.Range(1, levels[^1]).Except(levels).ToList();
        Assert.All(missing, n => Assert.True(n % 10 == 0 && n <= 170, $"level {n} is missing"));
        Assert.Equal(200, levels[^1]);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_loads_and_its_paths_fit_the_board(int level)
    {
        LevelLoader.FolderOverride = null;
        var a = LevelLoader.Load(level);
        Assert.NotNull(a.quad);
        Assert.NotNull(a.paths);
        var all = new List<Vector3>();
        foreach (var points in a.pathPoints)
        {
            var wp = PathMath.BuildWaypoints(points);
            foreach (var p in wp)
            {
                // the whole groove (ball radius plus rim) stays on the board and off the interface strips
                Assert.InRange(p.X, -HalfWidth + 0.25f, HalfWidth - 0.25f);
                Assert.InRange(p.Y, -HalfHeight + BottomStrip + 0.36f, HalfHeight - TopStrip - 0.36f);
            }
            for (int i = 0; i + 1 < wp.Count; i++)
                Assert.True(Vector3.Distance(wp[i], wp[i + 1]) < 0.5f, $"waypoints {i} and {i + 1} are far apart");
            Assert.True(PathMath.Length(wp) > 12f, "path too short to play");
            all.AddRange(wp);
        }
        float cannonClearance = all.Min(p => Vector3.Distance(new Vector3(a.cannonPosition.X, a.cannonPosition.Y, 0), p));
        Assert.True(cannonClearance >= 0.9f, $"cannon only {cannonClearance:0.00} from a path");
        Assert.InRange(a.cannonPosition.X, -HalfWidth + 0.6f, HalfWidth - 0.6f);
        Assert.InRange(a.cannonPosition.Y, -HalfHeight + BottomStrip, HalfHeight - TopStrip);
    }

    [Fact]
    public void The_first_level_is_gentle()
    {
        LevelLoader.FolderOverride = null;
        var a = LevelLoader.Load(1);
        Assert.Equal(1, a.numPaths);
        Assert.InRange(a.speed, 0.4f, 0.55f);
        Assert.Equal(3, a.numColors);
        Assert.All(a.attacks, w => Assert.True(w.listBalls.Length > 0 || w.ballTo <= 20));
        Assert.All(a.attacks, w => Assert.Equal(0, w.numHidden + w.numBlack + w.Convat));
    }
}
