using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;
using Xunit;

namespace Kestrune.Tests.Play;

/// <summary>Whole level plays, headless, with the bot at the cannon.</summary>
public class ScenarioTests
{
    [Fact]
    public void Two_minutes_of_level_one_with_the_autoplayer_show_every_chain_move()
    {
        FreshPrefs.Install();
        FreshGenerator();
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 1, Level: 1, Autoplay: true));
        var runner = new HeadlessRunner(world);
        try
        {
            Check(world, runner);
        }
        finally
        {
            // its game-wide listeners (the services object's) must not hear later tests
            world.Shutdown();
            GameState.Init();
        }
    }

    /// <summary>The colour generator remembers its last colour across levels; start these plays from none.</summary>
    private static void FreshGenerator()
    {
        SphereController.lastSphere = 0;
        SphereController.sameSpheres = 0;
    }

    private static void Check(World world, HeadlessRunner runner)
    {
        runner.Until(() => world.Exceptions.Count > 0, 120f);
        Assert.Empty(world.Exceptions);
        var stats = MainController.instance.stats;
        Assert.True(stats.shots > 10, $"shots {stats.shots}");
        Assert.True(stats.insertions > 10, $"insertions {stats.insertions}");
        Assert.True(stats.explosions > 5, $"explosions {stats.explosions}");
        Assert.True(stats.reverses >= 1, $"reverses {stats.reverses}");
        Assert.True(stats.cascades >= 1, $"cascades {stats.cascades}");
        Assert.True(stats.pushersReplaced >= 1, $"pushers replaced {stats.pushersReplaced}");
        Assert.True(ScoreNumber.instance.Number >= stats.explosions * 156);
    }
}
