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
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, footer.Select(f => f.boosterID).OrderBy(x => x));
        Assert.All(footer, f => Assert.Equal(f.boosterID, f.boosterNumber!.boosterID));
        Assert.NotNull(main.compliment);
        Assert.NotNull(main.gemTransforms);
        Assert.NotNull(main.tokenSpawner?.token);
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
        if (outcome == FooterBooster.Outcome.Used) Assert.Equal(bombs - 1, Velmora.Utils.GetBoosterNumber(FooterBooster.BOMB));
        else Assert.Equal(bombs, Velmora.Utils.GetBoosterNumber(FooterBooster.BOMB));
        Assert.Empty(world.Exceptions);
        // its game-wide listeners (the services object's) must not hear later tests
        world.Shutdown();
        GameState.Init();
    }
}
