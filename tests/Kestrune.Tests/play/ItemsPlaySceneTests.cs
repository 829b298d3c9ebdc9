/*
 * Boots the real level 4 through GameBoot and plays it on autoplay, to check that the helpers are
 * wired into the scene and stop when the level ends. Each test resets the static state (prefs,
 * level folder, GameState, the pause flag) before creating the world, because statics outlive a
 * single test. It then steps the world with a HeadlessRunner and reads the result through the
 * instance fields. The fixed seed keeps the random course of play the same from run to run. Each
 * test ends with Shutdown and another GameState.Init, so that nothing reaches the tests that
 * follow.
 */
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;
using Xunit;

namespace Kestrune.Tests.Play;

public class ItemsPlaySceneTests
{
    [Fact]
    public void Level_play_has_the_footer_the_compliments_the_token_spawner_and_in_level_4_the_flower_turret()
    {
        FreshPrefs.Install();
        LevelLoader.FolderOverride = null;
        GameState.Init();
        SphereController.isPausing = false;
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 3, Level: 4, Autoplay: true));
        var runner = new HeadlessRunner(world);
        runner.Frame();
        var main = MainController.instance;
        var footer = new List<FooterBooster>();
        world.FindObjectsOfType(footer);
        // Sorted first, because the order in which the world finds the boosters does not matter,
        // only that ids 0 to 4 each occur once.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, footer.Select(f => f.boosterID).OrderBy(x => x));
        Assert.All(footer, f => Assert.Equal(f.boosterID, f.boosterNumber!.boosterID));
        Assert.NotNull(main.compliment);
        Assert.NotNull(main.gemTransforms);
        Assert.NotNull(main.tokenSpawner?.token);
        // Coins and gems fly to one and the same transform.
        Assert.Same(main.gemTransforms, MonoUtils.instance.coinMoveTarget);
        Assert.Equal(6, MonoUtils.instance.items.Length);

        runner.Seconds(40f);
        Assert.Empty(world.Exceptions);
        Assert.True(HoaBooter.instance!.thrown >= 2);
        Assert.True(main.stats.explosions > 0);

        int bombs = Velmora.Utils.GetBoosterNumber(FooterBooster.BOMB);
        var bomb = footer.Single(f => f.boosterID == FooterBooster.BOMB);
        var outcome = bomb.Use();
        runner.Frames(2);
        // Whether the bomb can be used depends on the board at that moment, so either outcome is
        // accepted. What must hold is that the stock drops by one exactly when Use reports Used.
        if (outcome == FooterBooster.Outcome.Used) Assert.Equal(bombs - 1, Velmora.Utils.GetBoosterNumber(FooterBooster.BOMB));
        else Assert.Equal(bombs, Velmora.Utils.GetBoosterNumber(FooterBooster.BOMB));
        Assert.Empty(world.Exceptions);
        // its game-wide listeners (the services object's) must not hear later tests
        world.Shutdown();
        GameState.Init();
    }

    [Fact]
    public void After_the_level_ends_the_flower_turret_throws_no_more_and_the_result_screen_keeps_its_objects()
    {
        FreshPrefs.Install();
        LevelLoader.FolderOverride = null;
        GameState.Init();
        SphereController.isPausing = false;
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 3, Level: 4, Autoplay: true));
        var runner = new HeadlessRunner(world);
        runner.Seconds(30f);
        var turret = HoaBooter.instance!;
        Assert.True(turret.thrown >= 1);
        var main = MainController.instance;
        // Ends the level as a loss by calling OnComplete directly, whatever autoplay has reached
        // by then.
        main.isWin = false;
        main.OnComplete();
        runner.Seconds(2f);
        // The baseline is taken two seconds after the end, so whatever settles in that time is not
        // counted against the turret.
        int thrown = turret.thrown;
        int flowers = Flowers(world);
        int objects = world.Objects.Count;
        // Eleven steps of ten seconds, 110 seconds in all, checked after each step so that a late
        // throw shows up near the time it happens.
        for (int i = 0; i < 11; i++)
        {
            runner.Seconds(10f);
            Assert.Equal(thrown, turret.thrown);
            Assert.Equal(flowers, Flowers(world));
        }
        // the board empties behind the result screen; nothing piles up
        Assert.True(world.Objects.Count <= objects, $"{world.Objects.Count} objects on the result screen, {objects} when it opened");
        Assert.Empty(world.Exceptions);
        world.Shutdown();
        GameState.Init();
    }

    /// <summary>
    /// Counts both flower classes, so the result does not depend on which one the level's turret
    /// throws.
    /// </summary>
    private static int Flowers(World world)
    {
        var drifting = new List<Flowerboster>();
        var straight = new List<Flowerdan>();
        world.FindObjectsOfType(drifting);
        world.FindObjectsOfType(straight);
        return drifting.Count + straight.Count;
    }
}
