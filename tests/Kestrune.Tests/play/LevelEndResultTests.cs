/*
 * Checks the result dialog after a win or a loss: when the stars play, how the score counts up,
 * what skipping a lost level costs and where the buttons lead. The Show helper sets stars, score
 * and outcome on the scene and has the controller complete the level, which opens the dialog. The
 * timing tests then step frames that are finer than the intervals they measure. The others let the
 * dialog settle before they click, and read the balance, the unlocked level and the active scene.
 */
using System.Globalization;
using Kestrune.Content.UI;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.Play;
using Xunit;

namespace Kestrune.Tests.Play;

/// <summary>The result dialog: the star animation, the score count-up, skipping a lost level and the way out.</summary>
public class LevelEndResultTests
{
    /// <summary>
    /// The stars, the score and isWin have to be set before OnComplete, since the dialog takes its
    /// result from them when it opens.
    /// </summary>
    private static CompleteDialog Show(LevelEndScene s, int stars, int score, bool win)
    {
        s.ReachStars(stars, score);
        s.main.isWin = win;
        s.main.OnComplete();
        return Assert.IsType<CompleteDialog>(s.current);
    }

    /// <summary>
    /// No animation is named in two cases: a win with no stars, and a loss even though two stars
    /// were reached.
    /// </summary>
    [Theory]
    [InlineData(1, true, "1 sao", 1)]
    [InlineData(2, true, "2 sao", 2)]
    [InlineData(3, true, "3 sao", 3)]
    [InlineData(0, true, "", 0)]
    [InlineData(2, false, "", 0)] // a loss plays no stars
    public void The_stars_play_seven_tenths_of_a_second_after_a_win(int stars, bool win, string animation, int drawn)
    {
        using var s = new LevelEndScene(stepSeconds: 0.01f);
        var d = Show(s, stars, stars * 300 + 100, win);
        var draw = d.HoangStar!.gameObject.GetComponent<ResultStars>()!;
        // Checks at 0.68 s and 0.72 s bracket the start at 0.7 s. The 0.01 s step leaves room for
        // both within that narrow gap.
        s.runner.Seconds(0.68f);
        Assert.Equal("", d.HoangStar.currentName);
        Assert.Equal(0, draw.visibleStars);
        s.runner.Seconds(0.04f);
        Assert.Equal(animation, d.HoangStar.currentName);
        if (animation.Length > 0) Assert.False(d.HoangStar.AnimationState.GetCurrent(0)!.Loop);
        // Gives the animation time to finish before the drawn stars are counted; as it does not
        // loop, the last picture stays.
        s.runner.Seconds(1.5f);
        Assert.Equal(drawn, draw.visibleStars);

        Assert.Equal(win, d.complete!.ActiveSelf);
        Assert.Equal(!win, d.fail!.ActiveSelf);
        Assert.Equal(!win, d.SkipLevel!.ActiveSelf);
        Assert.Equal("Level 4", LevelEndScene.TextOf(d, "Message"));
    }

    /// <summary>
    /// 5200 in steps of 100 takes 52 steps and 26 in steps of 1 takes 26. For 5250, 52 steps reach
    /// 5200 and the 53rd, which would give 5300, stops at 5250. A score of 0 has no step at all.
    /// </summary>
    [Theory]
    [InlineData(5200, 100, 52)]
    [InlineData(26, 1, 26)]
    [InlineData(0, 0, 0)]
    [InlineData(5250, 100, 53)] // the last step is cut to the score
    public void The_score_counts_up_from_two_seconds_in_steps_every_three_hundredths(int score, int step, int steps)
    {
        // Frames of 0.005 s are short against the 0.03 s between steps, so no two steps fall into
        // one frame and the measured gaps stay within 0.036 s.
        using var s = new LevelEndScene(stepSeconds: 0.005f);
        var d = Show(s, 1, score, true);
        var shown = new List<(double at, string text)>();
        var pulses = new List<double>();
        d.scoreAnim!.onStateEntered += state => { if (state == "Pulse") pulses.Add(s.world.timeAsDouble); };
        double opened = s.world.timeAsDouble;
        string last = LevelEndScene.TextOf(d, "ScoreText");
        Assert.Equal("0", last);
        // Runs through the 2 s wait, the steps and 0.3 s more, for 5250 points 2 + 53 × 0.03 + 0.3
        // = 3.89 s. Each change of the text is recorded with its time, so the number of entries is
        // the number of steps seen.
        while (s.world.timeAsDouble - opened < 2f + steps * 0.03f + 0.3f)
        {
            s.runner.Frame();
            var text = d.scoreText!.text;
            if (text != last) shown.Add((s.world.timeAsDouble - opened, text));
            last = text;
        }

        Assert.Equal(steps, shown.Count);
        var expected = Enumerable.Range(1, steps).Select(i => Math.Min(score, i * step).ToString(CultureInfo.InvariantCulture));
        Assert.Equal(expected, shown.Select(x => x.text));
        Assert.Single(pulses);
        if (steps == 0)
        {
            // With nothing to count, the pulse comes as soon as the 2 s wait is over.
            Assert.InRange(pulses[0] - opened, 2.0, 2.02);
            return;
        }
        Assert.InRange(shown[0].at, 2.0, 2.02);
        for (int i = 1; i < shown.Count; i++) Assert.InRange(shown[i].at - shown[i - 1].at, 0.029, 0.036);
        // "animate" when the count has reached the score, one step later
        Assert.InRange(pulses[0] - opened - shown[^1].at, 0.029, 0.045);
    }

    /// <summary>
    /// With 29 of the 30 rubies needed, the refusal is a text inside the dialog. The result stays
    /// on screen and no shop takes its place.
    /// </summary>
    [Fact]
    public void Skipping_a_lost_level_with_too_few_rubies_only_asks_to_buy()
    {
        using var s = new LevelEndScene();
        CurrencyController.SetBalance(29);
        var d = Show(s, 0, 100, false);
        s.Settle();
        Assert.Equal("", d.BuyCoin!.text);
        s.Click(d, "SkipLevel");
        Assert.Equal("Please Buy Coin", d.BuyCoin.text);
        Assert.Equal(29, CurrencyController.GetBalance());
        Assert.Same(d, s.current);
        Assert.Equal(LevelEndScene.PlayScene, s.world.Scenes.activeSceneIndex);
    }

    /// <summary>
    /// First row: 30 - 30 = 0, and level 4 is the newest, so 5 opens with the win sound. Second
    /// row: 40 - 30 = 10, and 9 is already unlocked, so nothing opens.
    /// </summary>
    [Theory]
    [InlineData(4, 30, 0, 5, true)]
    [InlineData(9, 40, 10, 9, false)]
    public void Skipping_a_lost_level_pays_30_opens_the_next_when_it_is_the_newest_and_goes_to_the_map(int unlocked, int balance, int left, int unlockedAfter, bool winSound)
    {
        using var s = new LevelEndScene(level: 4);
        CurrencyController.SetBalance(balance);
        LevelController.SetUnlockLevel(unlocked);
        var d = Show(s, 1, 400, false);
        s.Settle();
        int mark = s.SoundMark;
        s.Click(d, "SkipLevel");
        Assert.Equal(left, CurrencyController.GetBalance());
        Assert.Equal(unlockedAfter, LevelController.GetUnlockLevel());
        Assert.Equal(winSound, s.SoundsSince(mark).Contains("sound.Win"));
        Assert.Equal(LevelEndScene.MapScene, s.world.Scenes.activeSceneIndex);
    }

    [Theory]
    [InlineData("MenuButton", LevelEndScene.MapScene)]
    [InlineData("ReplayButton", LevelEndScene.PlayScene)]
    public void Map_and_replay_leave_the_result(string button, int scene)
    {
        using var s = new LevelEndScene();
        var d = Show(s, 3, 1000, true);
        s.Settle();
        // The replay row ends in the scene it started from, so the load count is needed to show
        // that the button did anything.
        int loads = s.world.Scenes.loadCount;
        s.Click(d, button);
        Assert.Equal(loads + 1, s.world.Scenes.loadCount);
        Assert.Equal(scene, s.world.Scenes.activeSceneIndex);
    }
}
