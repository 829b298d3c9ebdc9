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
}
