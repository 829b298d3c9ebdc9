/*
 * Boots the game without a display and checks what the play scene holds after its first frames.
 * Each test installs fresh preferences, creates a world, lets HeadlessRunner advance it, and then
 * inspects the scene's objects, two of the tests through static instances. Since that state is
 * static and outlives a world, each test ends with Shutdown and GameState.Init in a finally block,
 * so a failed assertion doesn't leak into the next test.
 */
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;
using Xunit;

namespace Kestrune.Tests.Content;

public class PlaySceneStartTests
{
    [Fact]
    public void A_three_colour_level_after_a_five_colour_one_loads_the_cannon_with_its_own_colours()
    {
        FreshPrefs.Install();
        // the last level ended with a violet ball still on the board
        SphereController.currentTypes.Clear();
        // The static list is filled before the world exists, as a previous level would leave it.
        // If the cannon picked its balls from this stale list, a slot would fall outside the types
        // 0 to 2 checked below.
        SphereController.Add2ListTypes(Sphere.Type.Sphere5);
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 4, Level: 1));
        try
        {
            var runner = new HeadlessRunner(world);
            runner.Frames(3);
            Assert.Empty(world.Exceptions);
            foreach (var slot in BallShooter.instance.slots)
                Assert.InRange((int)slot.sphere!.type, 0, 2);
        }
        finally
        {
            world.Shutdown();
            GameState.Init();
        }
    }

    [Fact]
    public void Level_play_reads_its_level_file_once_and_plays_the_record_the_scene_was_built_from()
    {
        FreshPrefs.Install();
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 4, Level: 45));
        try
        {
            var runner = new HeadlessRunner(world);
            runner.Frames(3);
            Assert.Empty(world.Exceptions);
            var main = MainController.instance;
            Assert.Equal(45, main.level);
            var (level, record) = Assert.NotNull(main.levelRead);
            Assert.Equal(45, level);
            // Being the same object, not just an equal one, shows that the controller plays the
            // record already read instead of loading the file again.
            Assert.Same(record, main.attacks);
            Assert.Equal(record.numPaths, main.sphereControllers.Count);
        }
        finally
        {
            world.Shutdown();
            GameState.Init();
        }
    }

    [Fact]
    public void A_controller_for_another_level_than_the_record_it_was_handed_reads_its_own()
    {
        FreshPrefs.Install();
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 4, Level: 1));
        try
        {
            var handed = LevelLoader.Load(1);
            var go = world.CreateObject("Other");
            // The object is inactive while the component is added and its fields are set, so the
            // controller finds both values in place once it is activated.
            go.SetActive(false);
            var other = go.AddComponent<MainController>();
            other.levelOverride = 2;
            // The record is labelled level 1 while the override asks for level 2, so the
            // controller must compare the two numbers before using it.
            other.levelRead = (1, handed);
            go.SetActive(true);
            new HeadlessRunner(world).Frames(2);
            Assert.Equal(2, other.level);
            Assert.NotSame(handed, other.attacks);
            Assert.Equal(LevelLoader.Load(2).numPaths, other.attacks.numPaths);
        }
        finally
        {
            world.Shutdown();
            GameState.Init();
        }
    }
}
