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

    [Fact]
    public void Level_one_with_the_autoplayer_is_won_with_stars_and_recorded()
    {
        FreshPrefs.Install();
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 1, Level: 1, Autoplay: true));
        var runner = new HeadlessRunner(world);
        try
        {
            var main = MainController.instance;
            Assert.True(runner.Until(() => main.status == MainController.Status.Completed || world.Exceptions.Count > 0, 300f), "level 1 never ended");
            Assert.Empty(world.Exceptions);
            Assert.True(main.isWin);
            int stars = main.progress!.GetReachedTarget();
            Assert.InRange(stars, 1, 3);
            Assert.Equal(stars, Kestrune.Meta.Progress.LevelController.GetNumStar(1, 0));
            Assert.Equal(2, Kestrune.Meta.Progress.LevelController.GetUnlockLevel());
        }
        finally
        {
            world.Shutdown();
            GameState.Init();
        }
    }
}
