/*
 * Checks that static game values do not leak from one run or world into the next. Dirty gives them
 * leftovers, a new run is started directly or through GameBoot, and AssertClean expects the
 * starting values back. The last test covers an instance that belongs to a world and must not be
 * found from another.
 */
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.Scenes;
using Kestrune.Tests.Meta.Prefs;
using Xunit;

namespace Kestrune.Tests.Content;

/// <summary>A new run of the game starts the game-wide state from nothing, whoever starts it.</summary>
public class GameRunTests
{
    /// <summary>
    /// Every value set here differs from what AssertClean expects, so a reset that misses one is
    /// noticed. A new game-wide static needs a line in both methods.
    /// </summary>
    private static void Dirty()
    {
        GameState.Init();
        GameState.BeginFlying();
        GameState.pauseGame = true;
        SphereController.currentTypes.Clear();
        SphereController.Add2ListTypes(Sphere.Type.Sphere4);
        SphereController.lastSphere = 3;
        SphereController.sameSpheres = 4;
        SphereController.isPausing = true;
        SphereController.endPausedTime = 900f;
        SphereController.beginDelayTime = 800f;
        Sphere.soluongbang = 12;
        LevelErrorNotice.pending = "Level_9.json: an old message";
    }

    private static void AssertClean()
    {
        // Compares the whole list: a flying state left beside Normal would fail too.
        Assert.Equal(new[] { GameState.State.Normal }, GameState.states);
        Assert.False(GameState.pauseGame);
        Assert.Empty(SphereController.currentTypes);
        Assert.Equal(0, SphereController.lastSphere);
        Assert.Equal(0, SphereController.sameSpheres);
        Assert.False(SphereController.isPausing);
        Assert.Equal(0f, SphereController.endPausedTime);
        Assert.Equal(0f, SphereController.beginDelayTime);
        Assert.Equal(0, Sphere.soluongbang);
        Assert.Null(LevelErrorNotice.pending);
    }

    [Fact]
    public void A_new_run_forgets_every_game_wide_value_of_the_last_one()
    {
        Dirty();
        GameRun.NewRun();
        AssertClean();
    }

    [Fact]
    public void The_game_boot_starts_a_new_run()
    {
        FreshPrefs.Install();
        Dirty();
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 2, Scene: GameBoot.MapScene));
        try
        {
            // Checked before any frame runs, so the values are those the boot itself leaves.
            AssertClean();
        }
        finally
        {
            world.Shutdown();
            // The statics outlive the world, so they are cleared once more for the tests that
            // follow.
            GameRun.NewRun();
        }
    }

    [Fact]
    public void Limit_markers_left_in_another_world_are_not_the_next_levels()
    {
        var old = new Kestrune.Platform.World(1).MakeCurrent();
        var markers = old.CreateObject("GioiHanCanonUp").AddComponent<Kestrune.Bosses.GioiHanCanonUp>();
        Assert.Same(markers, Kestrune.Bosses.GioiHanCanonUp.instance);

        // The first world is deliberately still alive here. Making another one current must be
        // enough to hide its markers, without help from Shutdown.
        var next = new Kestrune.Platform.World(2).MakeCurrent();
        try
        {
            // the old world was left without being torn down: its markers must not limit this level's cannon
            Assert.Null(Kestrune.Bosses.GioiHanCanonUp.instance);
        }
        finally
        {
            next.Shutdown();
            old.Shutdown();
        }
    }
}
