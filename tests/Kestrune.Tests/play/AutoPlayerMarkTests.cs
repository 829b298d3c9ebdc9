/*
 * Boots a game with the autoplayer on a level that has a bar mark and lets it play until the level
 * is completed. The shots are sorted as they are fired: those of type Up must have come from the
 * bar, between its posts, and the rest are counted as turning shots. BallShooter.instance is read
 * after CreateWorld, and the handler is attached before the runner starts, so no shot is missed.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.UI;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;
using Xunit;

namespace Kestrune.Tests.Play;

/// <summary>The autoplayer on a level with cannon marks: it taps a mark when the shot from there is clearly better.</summary>
public sealed class AutoPlayerMarkTests : BotLevelScene
{
    [Fact]
    public void On_a_bar_level_the_bot_moves_onto_the_bar_slides_between_its_posts_fires_up_and_wins()
    {
        // Looks at levels 41 to 200 in order. First throws if none of them has a bar, so the test
        // cannot pass without one.
        int level = Enumerable.Range(41, 160).First(n => LevelLoader.Exists(n) && LevelLoader.Load(n).cannonMarks.Any(m => m.kind == CannonMarkKind.Bar));
        // Single also demands that the level has exactly one bar, since the positions below are
        // compared with that one.
        var bar = LevelLoader.Load(level).cannonMarks.Single(m => m.kind == CannonMarkKind.Bar);
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 4, Level: level, Autoplay: true));
        running = new HeadlessRunner(world);
        var shooter = BallShooter.instance;
        var fromBar = new List<Vector3>();
        int turning = 0;
        shooter.onShot += () =>
        {
            if (shooter.type == BallShooter.Type.Up) fromBar.Add(shooter.mount.position);
            else turning++;
        };
        running.Until(() => MainController.instance.status == MainController.Status.Completed, 300f);
        Assert.Empty(world.Exceptions);
        Assert.True(MainController.instance.isWin, "the bot lost the bar level");
        Assert.True(PlayStats.Current.cannonMoves >= 1, "the bot never tapped a mark");
        Assert.NotEmpty(fromBar);
        Assert.True(turning > 0, "the bot never fired from its own place or a round mark");
        Assert.All(fromBar, p =>
        {
            Assert.Equal(bar.position.Y, p.Y, 3);
            Assert.InRange(p.X, bar.leftPost - 1e-3f, bar.rightPost + 1e-3f);
        });
        // it slid: its shots from the bar came from more than one place along it
        Assert.True(fromBar.Select(p => MathF.Round(p.X, 1)).Distinct().Count() > 1);
    }
}
