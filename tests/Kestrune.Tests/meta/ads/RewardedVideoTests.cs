/*
 * Plays rewarded videos from start to finish in a simulated scene and checks what they pay, log
 * and leave behind. ShopScene supplies the world, the runner, the log and the test video provider;
 * a test starts a video from a button or dialog, steps simulated time, then reads the results. The
 * ruby balance, the preferences, the pause flag and the ad controller are static state, so the
 * tests work on a ShopScene of their own and dispose of it. The number under VIDEO_CLICK_KEY
 * decides what a finished video gives: 3 means a continue, 0 means rubies.
 */
using Kestrune.Chain;
using Kestrune.Content.UI;
using Kestrune.Meta.Ads;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Meta.Shop;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Meta.Ads;

public class RewardedVideoTests
{
    /// <summary>
    /// Needs a video on screen already, which is asserted first because the wait below would
    /// otherwise succeed at once. The limit of 10 simulated seconds turns a video that stays open
    /// into a failure with a message instead of an endless loop.
    /// </summary>
    private static void WatchToTheEnd(ShopScene s)
    {
        Assert.NotNull(s.videos.showing);
        Assert.True(s.runner.Until(() => s.videos.showing == null, 10f), "the video did not close by itself");
    }

    [Fact]
    public void Watching_from_the_shop_with_40_rubies_leaves_50_and_every_step_is_logged()
    {
        using var s = new ShopScene();
        CurrencyController.SetBalance(40);
        var shop = s.OpenShop(ShopDialog.RubyTab);
        // Taken after the shop has opened, so the lines logged by start-up and the first load are
        // skipped and the rest can be compared exactly.
        int from = s.log.Count;

        shop.VideoCoin();
        var video = s.videos.showing!;
        Assert.NotNull(video.overlay);
        // At 4.5 s the countdown still shows 1 and nothing is paid. Another 0.6 s makes 5.1 s, by
        // which time the reward has come: 40 + 10 = 50. The overlay can still be read then, so
        // payment comes before closing.
        s.runner.Seconds(4.5f);
        Assert.Equal(40, CurrencyController.GetBalance()); // nothing until the end
        Assert.Equal("Reward in 1", ShopScene.TextOf(video.overlay!, "Countdown"));
        s.runner.Seconds(0.6f);
        Assert.Equal(50, CurrencyController.GetBalance());
        Assert.Equal("Reward earned!", ShopScene.TextOf(video.overlay!, "Countdown"));
        WatchToTheEnd(s);
        // Closing sends a request for the next video, which takes a while to answer. Without this
        // wait the last two expected lines could be missing from the log.
        s.runner.Until(() => s.ads.loadedAd != null, 3f);

        var lines = s.log.Skip(from).ToArray();
        Assert.Equal(new[]
        {
            "Rewarded ad opening.",
            "Rewarded ad recorded an impression.",
            "Rewarded ad granted a reward: 10",
            "Rewarded ad closed.",
            "Requesting Rewarded ad.",
            "Rewarded ad loaded.",
        }, lines);
        Assert.Equal(0, PlayerPrefs.GetInt(AdController.VIDEO_CLICK_KEY));
        Assert.True(s.ui.controller.IsDialogShowing(DialogType.Shop));
        Assert.Null(s.world.FindByName("TestVideo"));
    }

    [Fact]
    public void Watching_from_the_continue_offer_gives_no_rubies_pushes_the_chains_back_and_resumes_play()
    {
        using var s = new ShopScene();
        var offer = s.OpenContinueOffer();
        // Paused by hand, so that the false read at the end shows that the continue resumed play.
        GameState.pauseGame = true;

        offer.WatchVideo();
        // The offer stores 3 while its video runs, and the reward puts it back to 0.
        Assert.Equal(3, PlayerPrefs.GetInt(AdController.VIDEO_CLICK_KEY));
        WatchToTheEnd(s);
        s.ui.Settle();

        // A fresh balance is 10, so the logged reward of 10 was not paid out in rubies; the chains
        // moved back once instead.
        Assert.Equal(10, CurrencyController.GetBalance());
        Assert.Equal(1, s.BackwardMoves);
        Assert.False(GameState.pauseGame);
        Assert.Equal(0, PlayerPrefs.GetInt(AdController.VIDEO_CLICK_KEY));
        Assert.True(offer.IsDestroyed);
        Assert.False(s.ui.controller.IsDialogShowing());
        Assert.True(s.Logged("Rewarded ad granted a reward: 10"));
    }

    [Fact]
    public void Closing_a_video_early_grants_nothing_and_drops_a_pending_continue()
    {
        using var s = new ShopScene();
        CurrencyController.SetBalance(40);
        s.rewardedButton.OnClick();
        // Two seconds is well short of the reward time, so the button still offers to close
        // without one.
        s.runner.Seconds(2f);
        var close = s.videos.showing!.overlay!.transform.Find("CloseButton")!;
        Assert.Equal("Close (no reward)", ShopScene.TextOf(close.gameObject, "Label"));
        s.ui.Click(close.position);
        Assert.Null(s.videos.showing);
        Assert.Equal(40, CurrencyController.GetBalance());
        Assert.True(s.Logged("Rewarded ad closed."));
        Assert.False(s.Logged("Rewarded ad granted a reward: 10"));

        // the continue offer's video, closed early: no continue, and the next video pays rubies again
        s.runner.Until(() => s.ads.loadedAd != null, 3f);
        // The wait before this lets the replacement video load; without one, WatchVideo would have
        // nothing to show.
        var offer = s.OpenContinueOffer();
        GameState.pauseGame = true;
        offer.WatchVideo();
        s.runner.Seconds(1f);
        s.videos.showing!.Close();
        // Closing early clears the stored 3 but leaves the offer open and the game paused, so the
        // player can still choose.
        Assert.Equal(0, PlayerPrefs.GetInt(AdController.VIDEO_CLICK_KEY));
        Assert.Equal(0, s.BackwardMoves);
        Assert.True(GameState.pauseGame);
        Assert.False(offer.IsDestroyed);
        Assert.True(s.ui.controller.IsDialogShowing(DialogType.PromoteQuit));

        s.runner.Until(() => s.ads.loadedAd != null, 3f);
        s.rewardedButton.OnClick();
        WatchToTheEnd(s);
        // Had the 3 survived the early close, this video would have counted as a continue: one
        // backward move and a balance of 40. It pays rubies instead, 40 + 10 = 50.
        Assert.Equal(50, CurrencyController.GetBalance());
        Assert.Equal(0, s.BackwardMoves);
    }

    [Fact]
    public void A_click_on_the_picture_is_logged()
    {
        using var s = new ShopScene();
        s.rewardedButton.OnClick();
        s.runner.Frame();
        s.ui.Click(s.videos.showing!.overlay!.transform.Find("Picture")!.position);
        Assert.True(s.Logged("Rewarded ad recorded a click."));
        Assert.NotNull(s.videos.showing); // the video goes on
    }

    [Fact]
    public void Without_a_loaded_video_the_button_only_logs_and_a_continue_is_not_left_waiting()
    {
        using var s = new ShopScene(connect: false);
        // Queued before simulated time runs, so the scene's own first request meets the failure.
        s.videos.FailNextLoads(2);
        s.runner.Seconds(2f);
        Assert.True(s.Logged("Requesting Rewarded ad."));
        Assert.True(s.Logged("Rewarded ad failed to load with error: " + DesktopTestVideoProvider.NoFillMessage));
        Assert.Null(s.ads.loadedAd);

        // Puts the preference in the state a continue offer leaves. The click finds no video and
        // must clear it, or the next video that loads would be taken for a continue.
        PlayerPrefs.SetInt(AdController.VIDEO_CLICK_KEY, 3);
        s.rewardedButton.OnClick();
        Assert.True(s.Logged("Rewarded ad is not ready yet."));
        Assert.Null(s.videos.showing);
        Assert.Equal(0, PlayerPrefs.GetInt(AdController.VIDEO_CLICK_KEY));
        Assert.Equal(10, CurrencyController.GetBalance());

        // nothing retries by itself; the next request (a new scene's rewarded button) loads one
        s.runner.Seconds(3f);
        Assert.Null(s.ads.loadedAd);
        ShopObjects.AddRewardedButton(s.world);
        s.runner.Seconds(1.5f);
        Assert.NotNull(s.ads.loadedAd);
        Assert.True(s.Logged("Rewarded ad loaded."));
    }

    [Fact]
    public void A_video_that_cannot_be_shown_is_logged_and_replaced()
    {
        using var s = new ShopScene();
        // Kept because the controller replaces its loaded ad after a failed show, and the old one
        // is checked below.
        var held = s.ads.loadedAd!;
        // another video of the provider already fills the screen
        s.videos.LoadRewardedAd("other", new AdRequest(), (ad, _) => ad!.Show(_ => { }));
        // The other video shows itself from its load callback, which comes after a delay, so time
        // has to pass before the screen is taken.
        s.runner.Seconds(1.5f);
        Assert.NotNull(s.videos.showing);

        s.ads.ShowRewardedAd();
        Assert.True(s.Logged("Rewarded ad failed to show with error: Another video is on screen."));
        // A failed show uses up the ad: it cannot be shown again, a new one is requested, and the
        // balance stays at 10.
        Assert.False(held.CanShowAd());
        Assert.True(s.Logged("Requesting Rewarded ad."));
        Assert.Equal(10, CurrencyController.GetBalance());
    }

    [Fact]
    public void The_adapter_is_made_once_and_survives_scene_loads()
    {
        using var s = new ShopScene();
        var first = s.ads;
        var go = s.world.CreateObject("AnotherAdController");
        var second = go.AddComponent<AdController>();
        // The second controller is gone after this frame, while Instance still refers to the
        // first.
        s.runner.Frame();
        Assert.Same(first, AdController.Instance);
        Assert.True(second.IsDestroyed);

        // The registered scene builds nothing, so whatever is found after the load was carried
        // over from the old scene, including the ad already loaded.
        s.world.Scenes.Register(1, "Map", _ => { });
        s.world.Scenes.LoadSceneImmediate(1);
        s.runner.Frame();
        Assert.Same(first, AdController.Instance);
        Assert.False(first.IsDestroyed);
        Assert.NotNull(first.loadedAd);
    }

    [Fact]
    public void Without_an_advertising_service_loading_fails_in_the_log()
    {
        using var s = new ShopScene(connect: false);
        // With no service the request fails before it returns, so the log can be read without
        // running a frame.
        Services.Ads = null;
        s.ads.RequestAndLoadRewardedAd();
        Assert.True(s.Logged("Rewarded ad failed to load with error: No advertising service is set up on this platform."));
        s.ads.ShowRewardedAd();
        Assert.True(s.Logged("Rewarded ad is not ready yet."));
    }

    [Fact]
    public void The_service_reports_its_initialisation()
    {
        using var s = new ShopScene();
        Assert.True(s.Logged("Initialization complete."));
        Assert.True(s.Logged("Rewarded ad loaded."));
    }
}
