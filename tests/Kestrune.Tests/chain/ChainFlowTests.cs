using Kestrune.Chain;
using Kestrune.Platform;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Chain;

/// <summary>Whole levels running on their own: waves enter, the chain rolls to the hole and pours in.</summary>
public class ChainFlowTests
{
    [Fact]
    public void The_first_level_rolls_its_waves_into_the_hole()
    {
        LevelLoader.FolderOverride = null;
        var level = LevelLoader.Load(1);
        using var scene = new ChainScene(level, seed: 5, colours: level.numColors);
        var chain = scene.Chain;
        Assert.Equal(0.5f, chain.defaultSpeed);
        Assert.NotNull(Paths.instance);
        scene.runner.Seconds(3.4f);
        Assert.Empty(chain.spheres);
        scene.runner.Seconds(1f);
        Assert.NotEmpty(chain.spheres);
        // the listed first wave comes in as written, front first, and closes with its pusher
        Assert.True(scene.runner.Until(() => chain.listPushers.Count == 1, 30f));
        var kinds = ChainScene.Kinds(chain.spheres);
        Assert.Equal("1 1 2 2 3 3 1 1 2 3 3 2 2 1 P", kinds);
        scene.runner.Frame();
        // followers sit 0.5 apart along the path
        for (int i = 1; i < 14; i++)
            Assert.Equal(0.5f, ChainScene.Along(chain.spheres[i - 1]) - ChainScene.Along(chain.spheres[i]), 3);
        Assert.True(scene.runner.Until(() => scene.main.numBallFallHoles > 0, 200f), "nothing reached the hole");
        Assert.True(scene.runner.Until(() => chain.completeSpawning, 200f));
        Assert.True(scene.runner.Until(() => chain.spheres.Count == 0, 300f));
        int waves = level.attacks.Count;
        // every normal ball counted, pushers and the tracer not
        Assert.Equal(chain.ballSpawned - waves, scene.main.numBallFallHoles);
        Assert.Equal(1, scene.main.numCompletePaths);
        Assert.Empty(SphereController.currentTypes);
    }

    [Fact]
    public void A_header_past_the_last_waypoint_goes_and_its_follower_carries_on()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var balls = scene.Lay(c, 11.6f, 1.5f, T.Sphere1, T.Sphere2, T.Sphere3);
        // a wave slow-down still runs: the follower takes over the easing toward the level speed
        balls[0].tweeningTo = 0.5f;
        c.endSlowDownTime = scene.Now + 10f;
        scene.runner.Until(() => balls[0].status == Sphere.Status.Destroyed, 2f);
        Assert.Equal(1, scene.main.numBallFallHoles);
        Assert.True(balls[1].isHeader);
        Assert.Equal(0.5f, balls[1].tweeningTo);
        Assert.True(balls[1].isEasingSpeed);
        Assert.InRange(balls[1].speed, 1.45f, 1.5f);
        Assert.Equal(new[] { balls[1], balls[2] }, c.spheres);
        scene.runner.Until(() => c.spheres.Count == 0, 3f);
        Assert.Equal(3, scene.main.numBallFallHoles);
    }
}
