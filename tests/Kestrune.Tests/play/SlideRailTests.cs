/*
 * Boots a whole level through GameBoot and checks that a CannonRail exists exactly when the
 * level's shooter type is something other than Rotate. The constructor sets up fresh preferences
 * and desktop test services before each case. The test keeps its runner in a field, so that
 * Dispose can destroy that world's objects before it clears the services.
 */
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.UI;
using Kestrune.Content.Visuals;
using Kestrune.Meta.Ads;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Prefs;
using Xunit;

namespace Kestrune.Tests.Play;

/// <summary>A level whose cannon slides gets its rail; a level whose cannon turns gets none.</summary>
public sealed class SlideRailTests : IDisposable
{
    private HeadlessRunner? running;

    public SlideRailTests()
    {
        FreshPrefs.Install();
        GameRun.NewRun();
        ShopObjects.InstallDesktopTestServices();
    }

    public void Dispose()
    {
        // The field is still null if booting the level threw, and then there is no world to tear
        // down.
        if (running != null) LevelEndScene.TearDown(running.World);
        Services.Purchases = null;
        Services.Ads = null;
        GameRun.NewRun();
    }

    [Theory]
    [InlineData(115, true)]
    [InlineData(1, false)]
    public void The_rail_comes_with_a_sliding_cannon_at_the_cannons_height(int level, bool slides)
    {
        running = new HeadlessRunner(GameBoot.CreateWorld(new BootOptions(Seed: 1, Level: level)));
        running.Frames(3);
        var rail = running.World.FindObjectOfType<CannonRail>();
        Assert.Equal(slides, rail != null);
        var attacks = Kestrune.Play.MainController.instance.attacks;
        Assert.Equal(slides, attacks.shooterType != Kestrune.Play.BallShooter.Type.Rotate);
        if (rail == null) return;
        Assert.Equal(attacks.cannonPosition.Y, rail.transform.position.Y, 3);
        Assert.True(rail.right > rail.left);
    }
}
