/*
 * Boots a headless world on the benchmark's own level folder, lets BenchBoard set up the board
 * over the first frames, then runs on and checks that the chains are still whole and moving. The
 * level folder is static state shared with other tests, so it is replaced before the world is
 * created and put back at the end.
 */
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Platform;
using Kestrune.Play;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>The crowded board that drawing is measured on (<c>--bench-board</c>).</summary>
public class BenchBoardTests
{
    [Fact]
    public void The_bench_board_keeps_two_paths_of_150_balls_rolling_slowly_for_the_measurement()
    {
        var levels = LevelLoader.FolderOverride;
        LevelLoader.FolderOverride = BenchBoard.Folder;
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 2, Level: 1));
        try
        {
            var runner = new HeadlessRunner(world);
            var bench = new BenchBoard();
            // AfterStep follows each of these ten frames; the ten seconds below run without it.
            for (int i = 0; i < 10; i++)
            {
                runner.Frame();
                bench.AfterStep();
            }
            var chains = MainController.instance.sphereControllers;
            Assert.Equal(2, chains.Count);
            // ten seconds on, as a measurement runs: every ball still there, none in the hole, the chain barely moved
            var fronts = chains.Select(c => c.spheres[0].transform.position).ToList();
            runner.Seconds(10f);
            Assert.Empty(world.Exceptions);
            for (int k = 0; k < 2; k++)
            {
                var balls = chains[k].spheres;
                Assert.Equal(BenchBoard.BallsPerPath, balls.Count);
                Assert.All(balls, b => Assert.True(b.isAlive && b.status == Sphere.Status.Moving, b.ToString()));
                // The front positions were copied before the run, so this is ten seconds of
                // travel: 0.02 to 0.15 units per second.
                Assert.InRange(System.Numerics.Vector3.Distance(fronts[k], balls[0].transform.position), 0.2f, 1.5f);
            }
            Assert.Equal(0, MainController.instance.numBallFallHoles);
        }
        finally
        {
            world.Shutdown();
            LevelLoader.FolderOverride = levels;
            GameState.Init();
        }
    }
}
