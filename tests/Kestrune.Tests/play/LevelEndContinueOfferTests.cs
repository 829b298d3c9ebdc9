/*
 * Plays the continue offer at the end of a level in a LevelEndScene built afresh for each test.
 * The offer is opened by calling OnPreComplete on the controller, simulated time is run forward,
 * and a button, the back key or a video then decides the way out. The checks read what that choice
 * left behind: rubies, the unlocked level, backward moves, the current dialog, the active scene
 * and GameState.pauseGame. Balance and unlocked level are static state, so a test sets them after
 * building the scene and before it opens the offer.
 */
using Kestrune.Chain;
using Kestrune.Meta.Ads;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Progress;
using Kestrune.Meta.Shop;
using Kestrune.Platform.Storage;
using Kestrune.Play;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Play;

/// <summary>The continue offer: rubies, the video, skipping the level, replaying, giving up and closing.</summary>
public class LevelEndContinueOfferTests
{
    /// <summary>
    /// Opens the offer without dropping a ball and runs 0.6 s, past the half second after which the
    /// chains stop. A test about the time before that stop has to open the offer itself.
    /// </summary>
    private static VideoBack Offer(LevelEndScene s)
    {
        s.main.OnPreComplete();
        s.runner.Seconds(0.6f); // shown, and the chains stopped
        return Assert.IsType<VideoBack>(s.current);
    }

    /// <summary>
    /// Also holds that VideoBack.instance and LevelPlayHooks.continueOffer() give the very dialog
    /// on screen, so a video reward reaches this offer and no other.
    /// </summary>
    [Fact]
    public void The_offer_stops_the_chains_half_a_second_after_it_opens_and_is_the_continue_the_video_reward_closes()
    {
        using var s = new LevelEndScene();
        s.main.OnPreComplete();
        var offer = Assert.IsType<VideoBack>(s.current);
        Assert.Same(offer, VideoBack.instance);
        Assert.Same(offer, LevelPlayHooks.continueOffer());
        // 0.45 s falls short of the stop and 0.45 + 0.1 = 0.55 s is past it, so the two checks
        // bracket the half second without naming an exact frame.
        s.runner.Seconds(0.45f);
        Assert.False(GameState.pauseGame);
        s.runner.Seconds(0.1f);
        Assert.True(GameState.pauseGame);
        // Level 4 and 10 rubies are what the scene starts with when a test sets neither.
        Assert.Equal(4, offer.LevelSkip);
        Assert.Equal("Continue?", LevelEndScene.TextOf(offer, "Title"));
        Assert.Equal("10", LevelEndScene.TextOf(offer, "Balance"));
    }

    [Fact]
    public void An_offer_closed_before_the_half_second_does_not_stop_the_chains_afterwards()
    {
        using var s = new LevelEndScene();
        s.main.OnPreComplete();
        // At 0.35 s the stop is still 0.15 s away. The full second after the close runs well past
        // it, so a stop that outlived its dialog would show up here.
        s.runner.Seconds(0.35f);
        s.Click(s.current!, "CloseButton");
        s.runner.Seconds(1f);
        Assert.False(GameState.pauseGame);
        Assert.Null(s.current);
    }

    /// <summary>
    /// A balance of 10 is exactly the price and leaves 0. With 9, one ruby short, nothing is taken
    /// and the shop opens instead.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void Continuing_for_rubies_pays_10_and_rolls_the_chains_back_or_sends_the_player_to_the_ruby_tab(int balance, bool pays)
    {
        using var s = new LevelEndScene();
        CurrencyController.SetBalance(balance);
        var offer = Offer(s);
        Assert.True(GameState.pauseGame);
        // Set to a value other than Playing, so the later status check shows that the continue
        // itself changed it.
        s.main.status = MainController.Status.Completed; // the continue puts play back on its feet
        s.Click(offer, "RubiesButton");
        s.runner.Seconds(0.5f);

        if (pays)
        {
            Assert.Equal(0, CurrencyController.GetBalance());
            Assert.Equal(1, LevelEndScene.BackwardMoves);
            Assert.False(GameState.pauseGame);
            Assert.Equal(MainController.Status.Playing, s.main.status);
            Assert.True(offer.IsDestroyed);
            Assert.Null(s.current);
            Assert.Null(s.toast.showing);
            // the backward move lasts 4 s
            s.runner.Seconds(3.4f);
            // 0.5 + 3.4 = 3.9 s after the click the move still runs; 0.2 s later, at 4.1 s, it
            // must be gone.
            Assert.Equal(1, LevelEndScene.BackwardMoves);
            s.runner.Seconds(0.2f);
            Assert.Equal(0, LevelEndScene.BackwardMoves);
            return;
        }
        Assert.Equal(9, CurrencyController.GetBalance());
        Assert.Equal(0, LevelEndScene.BackwardMoves);
        Assert.Equal("Not enough rubies, please buy more.", s.toast.showing?.msg);
        Assert.Equal(1.5f, s.toast.showing!.time);
        // The stored 3 stays while the shop is open and has to be 0 again once the new offer is
        // up.
        Assert.Equal(3, PlayerPrefs.GetInt("buyrubi"));
        var shop = Assert.IsType<ShopDialog>(s.current);
        Assert.Equal(ShopDialog.RubyTab, shop.CurrentTab);
        Assert.True(offer.IsDestroyed);
        // play stays stopped under the shop
        Assert.True(GameState.pauseGame);
        s.runner.Seconds(1f);
        Assert.True(GameState.pauseGame);

        // closing the shop brings a new offer back, still with play stopped
        s.Click(shop, "Content/CloseButton");
        s.Settle();
        // The first offer was destroyed when the shop opened, so what returns is another object
        // and the old reference is no longer the dialog on screen.
        var again = Assert.IsType<VideoBack>(s.current);
        Assert.NotSame(offer, again);
        Assert.Equal(0, PlayerPrefs.GetInt("buyrubi"));
        Assert.True(GameState.pauseGame);
    }

    /// <summary>
    /// The balance stays at the starting 10 because the reward of this video is the continue
    /// itself. The stored click value is 3 while the video plays and 0 when its reward has been
    /// given.
    /// </summary>
    [Fact]
    public void The_video_gives_no_rubies_rolls_the_chains_back_and_resumes_play()
    {
        using var s = new LevelEndScene();
        var offer = Offer(s);
        s.Click(offer, "VideoButton");
        Assert.Equal(3, PlayerPrefs.GetInt(AdController.VIDEO_CLICK_KEY));
        Assert.NotNull(s.videos.showing);
        // Waits until the video has closed by itself, for at most 10 s of simulated time.
        Assert.True(s.runner.Until(() => s.videos.showing == null, 10f));
        s.runner.Seconds(0.5f);

        Assert.Equal(10, CurrencyController.GetBalance());
        Assert.Equal(1, LevelEndScene.BackwardMoves);
        Assert.False(GameState.pauseGame);
        Assert.Equal(0, PlayerPrefs.GetInt(AdController.VIDEO_CLICK_KEY));
        Assert.True(offer.IsDestroyed);
        Assert.Null(s.current);
    }

    [Fact]
    public void A_continue_video_closed_early_leaves_the_offer_up_and_the_next_video_pays_rubies()
    {
        using var s = new LevelEndScene();
        var offer = Offer(s);
        offer.WatchVideo();
        s.runner.Seconds(1f);
        s.videos.showing!.Close();
        // The click value is cleared although no reward was earned. With no continue pending, the
        // following video pays its ordinary 10 rubies, 10 + 10 = 20, and moves no chains.
        Assert.Equal(0, PlayerPrefs.GetInt(AdController.VIDEO_CLICK_KEY));
        Assert.Equal(0, LevelEndScene.BackwardMoves);
        Assert.True(GameState.pauseGame);
        Assert.Same(offer, s.current);

        // the next video, watched to the end, is an ordinary one
        Assert.True(s.runner.Until(() => AdController.Instance.loadedAd != null, 3f));
        RewardedButton.instance.OnClick();
        Assert.True(s.runner.Until(() => s.videos.showing == null, 10f));
        Assert.Equal(20, CurrencyController.GetBalance());
        Assert.Equal(0, LevelEndScene.BackwardMoves);
    }

    /// <summary>
    /// First row: 30 - 30 = 0, and level 4 is the newest, so 5 is unlocked. Second row: 45 - 30 =
    /// 15, and level 4 lies below 9, so 9 stays.
    /// </summary>
    [Theory]
    [InlineData(30, 4, 4, 0, 5, true)]    // the newest level: the next one opens, with the win sound
    [InlineData(45, 4, 9, 15, 9, false)]  // an earlier level: paid, nothing opens
    public void Skipping_the_level_pays_30_and_goes_to_the_map(int balance, int level, int unlocked, int left, int unlockedAfter, bool winSound)
    {
        using var s = new LevelEndScene(level);
        CurrencyController.SetBalance(balance);
        LevelController.SetUnlockLevel(unlocked);
        var offer = Offer(s);
        // Taken once the offer is open, so only sounds made by the skip are searched.
        int mark = s.SoundMark;
        // The press is sent as pointer input at the button's place on the screen, with a frame
        // after the press and another after the release so that each is seen on its own.
        s.input.PointerDown(LevelEndScene.ScreenOf(offer.transform.Find("SkipLevelButton")!.position));
        s.runner.Frame();
        s.input.PointerUp();
        s.runner.Frame();

        Assert.Equal(left, CurrencyController.GetBalance());
        Assert.Equal(unlockedAfter, LevelController.GetUnlockLevel());
        Assert.Equal(winSound, s.SoundsSince(mark).Contains("sound.Win"));
        Assert.Equal(LevelEndScene.MapScene, s.world.Scenes.activeSceneIndex);
        Assert.NotNull(s.world.FindByName("MapMarker"));
    }

    /// <summary>
    /// One ruby below the price of 30. The unlocked level keeps its starting value of 1 and the
    /// play scene stays active, so a refused skip changes no progress.
    /// </summary>
    [Fact]
    public void Skipping_with_29_rubies_debits_nothing_and_opens_the_ruby_tab()
    {
        using var s = new LevelEndScene();
        CurrencyController.SetBalance(29);
        var offer = Offer(s);
        s.Click(offer, "SkipLevelButton");
        Assert.Equal(29, CurrencyController.GetBalance());
        Assert.Equal(1, LevelController.GetUnlockLevel());
        Assert.Equal("Not enough rubies, please buy more.", s.toast.showing?.msg);
        Assert.Equal(ShopDialog.RubyTab, Assert.IsType<ShopDialog>(s.current).CurrentTab);
        Assert.Equal(LevelEndScene.PlayScene, s.world.Scenes.activeSceneIndex);
    }

    [Fact]
    public void Giving_up_shows_the_loss_with_the_stars_reached_so_far_and_the_chains_stay_stopped()
    {
        using var s = new LevelEndScene();
        s.ReachStars(2, 735f);
        var offer = Offer(s);
        int mark = s.SoundMark;
        s.Click(offer, "GiveUpButton");
        s.Settle();

        var result = Assert.IsType<CompleteDialog>(s.current);
        Assert.False(result.isWin);
        Assert.Equal(2, result.numStars);
        Assert.Equal(735, result.score);
        Assert.True(offer.IsDestroyed);
        Assert.Equal(MainController.Status.Completed, s.main.status);
        Assert.Contains("sound.Fail", s.SoundsSince(mark));
        Assert.True(GameState.pauseGame);
        // The dialog shows the two stars reached, but a loss records none for the level.
        Assert.Equal(0, LevelController.GetNumStar(4, 0));
    }

    [Fact]
    public void Replay_reloads_level_play_and_lets_the_chains_go()
    {
        using var s = new LevelEndScene();
        var offer = Offer(s);
        // The play scene is active both before and after a replay, so only the load count proves
        // that it was loaded again.
        int loads = s.world.Scenes.loadCount;
        s.Click(offer, "ReplayButton");
        Assert.Equal(loads + 1, s.world.Scenes.loadCount);
        Assert.Equal(LevelEndScene.PlayScene, s.world.Scenes.activeSceneIndex);
        Assert.False(GameState.pauseGame);
        Assert.True(offer.IsDestroyed);
        Assert.Null(s.current); // a fresh scene, no dialog
    }

    /// <summary>
    /// Zero backward moves tell this way out from a paid continue: play resumes with the chains
    /// where they were.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_offer_and_the_chains_run_on()
    {
        using var s = new LevelEndScene();
        var offer = Offer(s);
        Assert.True(GameState.pauseGame);
        s.TapBack();
        s.runner.Seconds(0.5f);
        Assert.True(offer.IsDestroyed);
        Assert.False(GameState.pauseGame);
        Assert.Equal(0, LevelEndScene.BackwardMoves);
    }
}

