using Kestrune.Chain;
using Kestrune.Meta.Progress;
using Kestrune.Play;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Bosses;

/// <summary>After a boss is beaten the chains roll on under the result; what falls into the hole then earns nothing.</summary>
public class BossWinAftermathTests
{
    [Fact]
    public void Chains_that_empty_into_the_hole_after_a_boss_win_pay_no_clearing_bonus()
    {
        // a short track so the whole chain is in the hole well within the test's minute
        using var level = new BossLevel("""
            "speed": 1.2, "attacks": [ {"ballFrom": 12, "ballTo": 12, "delay": 0} ],
            "pathPoints": [[[-6.1, 0.5], [-5.0, 0.5], [-5.0, -2.3], [-1.0, -2.3]]]
            """);
        var main = level.main;
        Assert.True(level.runner.Until(() => main.sphereControllers.Count > 0, 5f));
        var chain = Assert.Single(main.sphereControllers);
        Assert.True(level.runner.Until(() => chain.completeSpawning && chain.spheres.Count > 0, 30f), "the wave never came out");
        level.runner.Seconds(1f);

        main.OnWin(); // what a beaten boss does
        Assert.True(level.runner.Until(() => main.status == MainController.Status.Completed, 3f));
        Assert.IsType<CompleteDialog>(DialogController.instance.current);
        int score = ScoreNumber.instance.Number;
        int stars = LevelController.GetNumStar(BossLevel.Number, 0);

        Assert.True(level.runner.Until(() => chain.spheres.Count == 0, 60f), "the chain never emptied into the hole");
        level.runner.Seconds(10f);

        Assert.Equal(score, ScoreNumber.instance.Number);
        Assert.Equal(0, main.bonusesInFlight);
        Assert.Equal(stars, LevelController.GetNumStar(BossLevel.Number, 0));
        Assert.Equal(1, main.numCompletePaths); // still told: the result stays the win it was
        Assert.True(main.isWin);
    }
}
