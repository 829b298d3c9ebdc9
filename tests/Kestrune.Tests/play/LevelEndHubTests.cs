using Kestrune.Chain;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Progress;
using Kestrune.Play;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Play;

/// <summary>How the level controller ends a level: offers at the fifth and eighth ball in the hole, the loss at the fifteenth, wins by paths and by a boss.</summary>
public class LevelEndHubTests
{
    private static CompleteDialog Result(LevelEndScene s) => Assert.IsType<CompleteDialog>(s.current);

    [Fact]
    public void The_fifth_ball_offers_a_continue_the_eighth_a_second_and_the_fifteenth_loses()
    {
        using var s = new LevelEndScene();
        s.ReachStars(1);
        s.DropBalls(4);
        Assert.Null(s.current);

        s.DropBalls(1);
        var first = Assert.IsType<VideoBack>(s.current);
        Assert.Equal(DialogType.PromoteQuit, first.dialogType);
        Assert.Equal(1, s.main.stats.offersShown);
        s.runner.Seconds(2.1f);
        Assert.Equal(1, s.main.overnomore);

        // continue for rubies: 10 of the fresh install's 10
        s.Click(first, "RubiesButton");
        Assert.Equal(0, CurrencyController.GetBalance());
        Assert.Equal(1, LevelEndScene.BackwardMoves);
        s.runner.Seconds(0.5f);
        Assert.Null(s.current);

        s.DropBalls(2);
        Assert.Null(s.current);
        s.DropBalls(1);
        var second = Assert.IsType<VideoBack>(s.current);
        Assert.NotSame(first, second);
        Assert.Equal(2, s.main.stats.offersShown);
        s.runner.Seconds(2.1f);
        Assert.Equal(2, s.main.overnomore);

        // closing the offer lets the chains run on; the count goes on to the loss without another offer
        s.Settle();
        s.Click(second, "CloseButton");
        Assert.False(GameState.pauseGame);
        s.runner.Seconds(0.5f);
        s.DropBalls(6);
        Assert.Null(s.current);
        int mark = s.SoundMark;
        s.DropBalls(1);
        var result = Result(s);
        Assert.False(result.isWin);
        Assert.Equal(1, result.numStars);
        Assert.Equal(400, result.score);
        Assert.Equal(MainController.Status.Completed, s.main.status);
        Assert.Equal(15, s.main.numBallFallHoles);
        Assert.Equal(2, s.main.stats.offersShown);
        Assert.Contains("sound.Fail", s.SoundsSince(mark));
        Assert.Equal(1, LevelController.GetUnlockLevel());
        Assert.Equal(0, LevelController.GetNumStar(4, 0));

        // more balls change nothing: the result shows once
        s.DropBalls(10);
        Assert.Same(result, s.current);
    }

    [Fact]
    public void Balls_that_drop_while_an_offer_opens_do_not_carry_the_count_past_the_second_offer_or_the_loss()
    {
        using var s = new LevelEndScene();
        s.DropBalls(5);
        var first = Assert.IsType<VideoBack>(s.current);
        // three more pour in before the chains stop: the eighth comes before the offer's stage is over
        s.DropBalls(3);
        Assert.Same(first, s.current);
        s.runner.Seconds(2.1f);
        s.Click(first, "RubiesButton");
        s.runner.Seconds(0.5f);

        // the next ball makes the second offer, once
        s.DropBalls(1);
        var second = Assert.IsType<VideoBack>(s.current);
        Assert.Equal(9, s.main.numBallFallHoles);
        s.DropBalls(7);
        Assert.Same(second, s.current);
        Assert.Equal(2, s.main.stats.offersShown);
        Assert.NotEqual(MainController.Status.Completed, s.main.status);

        // past fifteen already: the next ball after the stage loses
        s.runner.Seconds(2.1f);
        s.DropBalls(1);
        Assert.False(Result(s).isWin);
    }

    [Fact]
    public void A_level_of_two_paths_is_won_when_both_are_cleared_and_after_the_bonus_time()
    {
        using var s = new LevelEndScene(paths: 2);
        s.ReachStars(2);
        s.main.OnCompletePath(0);
        s.runner.Seconds(3f);
        Assert.Null(s.current);

        s.main.SetCompleteTime(s.world.time + 1.4f);
        s.main.OnCompletePath(1);
        s.runner.Seconds(1.3f);
        Assert.Null(s.current);
        s.runner.Seconds(0.2f);
        var result = Result(s);
        Assert.True(result.isWin);
        Assert.Equal(2, result.numStars);
        Assert.Equal(2, LevelController.GetNumStar(4, 0));
    }

    [Fact]
    public void Beating_the_boss_shows_the_win_a_second_and_a_half_later_and_a_fifth_ball_then_makes_no_offer()
    {
        using var s = new LevelEndScene();
        s.ReachStars(3);
        int mark = s.SoundMark;
        s.main.OnWin();
        s.DropBalls(5); // the chains are still on the board
        s.runner.Seconds(1.4f - 5f / 60f);
        Assert.Null(s.current);
        s.runner.Seconds(0.15f);
        var result = Result(s);
        Assert.True(result.isWin);
        Assert.Equal(3, result.numStars);
        Assert.Contains("sound.Win", s.SoundsSince(mark));
        Assert.Equal(0, s.main.stats.offersShown);
    }

    [Theory]
    [InlineData(12, 12, 13)] // the newest level opens the next one
    [InlineData(5, 12, 12)]  // an earlier level opens nothing
    public void A_win_unlocks_the_next_level_only_when_the_level_is_the_unlocked_one(int level, int unlocked, int expected)
    {
        using var s = new LevelEndScene(level);
        LevelController.SetUnlockLevel(unlocked);
        LevelController.SetNumStar(level, 3);
        s.ReachStars(1);
        s.main.OnWin();
        s.runner.Seconds(1.6f);
        Assert.True(Result(s).isWin);
        Assert.Equal(expected, LevelController.GetUnlockLevel());
        Assert.Equal(3, LevelController.GetNumStar(level, 0)); // never lowered
    }

    [Fact]
    public void The_result_dialog_is_not_closed_by_the_back_key()
    {
        using var s = new LevelEndScene();
        s.main.OnComplete();
        s.Settle();
        var result = Result(s);
        s.TapBack();
        s.runner.Seconds(0.5f);
        Assert.Same(result, s.current);
        Assert.True(result.isShowing);
    }
}
