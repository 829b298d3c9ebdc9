/*
 * Plays whole levels headless in a world built by GameBoot, so that offers, losses and pauses come
 * from the real play scene. Play creates the world for a level and a seed, and the tests run it
 * until a condition on MainController holds, then press dialog buttons or tap keys. Preferences,
 * purchases, ads, hooks and the pause flag are static, so the constructor resets them before each
 * test and Dispose clears them after it. Waits have a limit in simulated time, so a level that
 * never gets there fails the test.
 */
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.UI;
using Kestrune.Meta.Ads;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Play;

/// <summary>Whole level plays in the real play scene, where balls reach the hole.</summary>
public sealed class LevelEndScenarioTests : IDisposable
{
    /// <summary>
    /// Runs before each test, as xunit builds a new instance for every one. All of this has to be
    /// in place before Play creates a world, because the world runs on these shared services and
    /// preferences.
    /// </summary>
    public LevelEndScenarioTests()
    {
        FreshPrefs.Install();
        Purchaser.ResetForTests();
        AdController.ResetForTests();
        LevelPlayHooks.ResetForTests();
        ShopObjects.InstallDesktopTestServices();
        GameState.pauseGame = false;
    }

    /// <summary>
    /// Stays null until Play is called, which lets Dispose also serve a test that failed before it
    /// had a world.
    /// </summary>
    private HeadlessRunner? running;

    /// <summary>
    /// Tears the world down first, while the services are still set, and only then clears the
    /// static state so that no pause or ad reaches the next test.
    /// </summary>
    public void Dispose()
    {
        if (running != null) LevelEndScene.TearDown(running.World);
        Services.Purchases = null;
        Services.Ads = null;
        Purchaser.ResetForTests();
        AdController.ResetForTests();
        LevelPlayHooks.ResetForTests();
        GameState.Init();
        GameState.pauseGame = false;
    }

    /// <summary>
    /// Keeps the runner for Dispose. Call it once per test: a second call would replace the field,
    /// and the first world would not be torn down.
    /// </summary>
    private HeadlessRunner Play(int level, bool autoplay, int seed = 1)
    {
        var world = GameBoot.CreateWorld(new BootOptions(Seed: seed, Level: level, Autoplay: autoplay));
        running = new HeadlessRunner(world);
        return running;
    }

    /// <summary>
    /// Looked up at each use and not held, so it gives whichever controller is the current one.
    /// </summary>
    private static MainController Main => MainController.instance;

    /// <summary>
    /// Finds the button by its path below the dialog and clicks the component itself, without
    /// pointer input. A wrong path throws and fails the test.
    /// </summary>
    private static void Press(Dialog dialog, string button) => dialog.transform.Find(button)!.gameObject.GetComponent<Button>()!.Click();

    [Fact]
    public void Balls_in_the_hole_bring_the_offer_that_stops_the_chains_one_continue_by_rubies_and_the_loss_at_fifteen()
    {
        var run = Play(3, autoplay: false);
        Assert.True(run.Until(() => Main.stats.offersShown == 1, 120f), "no continue offer");
        var offer = Assert.IsType<VideoBack>(DialogController.instance.current);
        Assert.Equal(5, Main.numBallFallHoles);

        // half a second later the chains stand still: no more balls reach the hole
        run.Seconds(0.6f);
        Assert.True(GameState.pauseGame);
        // Balls counted once the chains have stopped. The same number after 5 s proves that they
        // truly stand still and that the flag is not merely set.
        int held = Main.stats.ballsInHole;
        run.Seconds(5f);
        Assert.Equal(held, Main.stats.ballsInHole);
        Assert.Equal(1, Main.stats.offersShown);
        Assert.Same(offer, DialogController.instance.current);

        Press(offer, "RubiesButton");
        Assert.Equal(0, CurrencyController.GetBalance());
        Assert.False(GameState.pauseGame);
        // Checked with no frame run since the press, so the backward move has to start within the
        // click.
        Assert.True(GameState.IsBackwarding());

        // the chains come back and the second offer follows; it is closed and the chains run on
        Assert.True(run.Until(() => Main.stats.offersShown == 2, 120f), "no second offer");
        // At least 8 and not exactly 8, because more balls can drop while an offer is opening. The
        // same holds for the fifteen at the loss.
        Assert.True(Main.numBallFallHoles >= 8);
        var second = Assert.IsType<VideoBack>(DialogController.instance.current);
        run.Seconds(0.6f);
        Assert.True(GameState.pauseGame);
        Press(second, "CloseButton");
        Assert.False(GameState.pauseGame);

        Assert.True(run.Until(() => Main.status == MainController.Status.Completed, 120f), "the level did not end");
        Assert.False(Main.isWin);
        Assert.True(Main.numBallFallHoles >= 15);
        Assert.Equal(2, Main.stats.offersShown);
        run.Seconds(0.5f);
        var result = Assert.IsType<CompleteDialog>(DialogController.instance.current);
        Assert.False(result.isWin);
        Assert.True(result.SkipLevel!.ActiveSelf);
        // An exception recorded by the world during the run fails the test even when the play came
        // out as expected.
        Assert.Empty(run.World.Exceptions);
    }

    [Fact]
    public void The_autoplayer_continues_once_for_its_ten_rubies_and_gives_up_on_the_second_offer()
    {
        var run = Play(5, autoplay: true);
        // a slow player, who looks long at the board between shots, lets the chains reach the hole
        run.World.FindObjectOfType<AutoPlayer>()!.pause = 2.5f;
        Assert.True(run.Until(() => Main.status == MainController.Status.Completed, 300f), "the level did not end");
        var bot = run.World.FindObjectOfType<AutoPlayerDialogs>()!;
        // The starting 10 rubies pay for one continue. That leaves too little for the second
        // offer, so the bot gives up there and the level is lost.
        Assert.Equal(1, bot.continuesBought);
        Assert.Equal(1, bot.givenUp);
        Assert.Equal(2, Main.stats.offersShown);
        Assert.False(Main.isWin);
        // it gave up because it could not pay again (star gems may have brought a ruby or two)
        Assert.InRange(CurrencyController.GetBalance(), 0, VideoBack.CONTINUE_PRICE - 1);
        run.Seconds(0.5f);
        // ten rubies paid for the continue; star gems the bot shot bring theirs in
        Assert.Equal(Main.stats.gemsHit * ItemGem.VALUE, CurrencyController.GetBalance());
        Assert.False(Assert.IsType<CompleteDialog>(DialogController.instance.current).isWin);
        Assert.Empty(run.World.Exceptions);
    }

    [Fact]
    public void The_play_screen_has_the_pause_and_replay_buttons_and_the_level_play_dialogs()
    {
        var run = Play(1, autoplay: false);
        run.Seconds(1f);
        var pause = run.World.FindByName("PauseButton")!;
        Assert.NotNull(pause.GetComponent<ButtonPause>());
        var replay = run.World.FindByName("ReplayButton")!.GetComponent<ButtonReplay>()!;
        Assert.True(replay.showConfirmDialog);
        Assert.True(replay.useScreenFader);

        pause.GetComponent<Button>()!.Click();
        Assert.IsType<PauseDialog>(DialogController.instance.current);
        run.Seconds(0.6f);
        Assert.True(GameState.pauseGame);
        var controller = DialogController.instance;
        // The dialog type is used as an index into baseDialogs, so the order of the enum and of
        // this array must agree. A shift would open the wrong dialog.
        Assert.Same(PauseDialogTemplate.Prefab, controller.baseDialogs[(int)DialogType.Pause]);
        Assert.Same(ContinueOfferTemplate.Prefab, controller.baseDialogs[(int)DialogType.PromoteQuit]);
        Assert.Same(CompleteDialogTemplate.Prefab, controller.baseDialogs[(int)DialogType.Complete]);
        Assert.Same(ShopDialogTemplate.Prefab, controller.baseDialogs[(int)DialogType.Shop]);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadStart)]
    public void One_back_press_on_the_continue_offer_closes_it_and_does_not_also_open_the_pause(Key back)
    {
        // Marks the aiming hint as done before the world is created, since an open hint would take
        // the back press meant for the offer.
        Kestrune.UI.Guides.Guide.SetDone(Kestrune.UI.Guides.Guide.Type.AimAndFire, true);
        var run = Play(1, autoplay: false);
        var keys = (ScriptedInput)run.World.InputSource;
        run.Seconds(1f);
        Main.OnPreComplete();
        run.Seconds(0.6f);
        var offer = Assert.IsType<VideoBack>(DialogController.instance.current);
        keys.TapKey(back);
        // One frame lets the game see the key. The half second after it gives a pause dialog,
        // opened wrongly by the same press, time to show before the check for no dialog.
        run.Frame();
        run.Seconds(0.5f);
        Assert.True(offer.IsDestroyed);
        Assert.Null(DialogController.instance.current);
        Assert.False(GameState.pauseGame);
        // with nothing on top, the next press pauses
        keys.TapKey(back);
        run.Frame();
        Assert.IsType<PauseDialog>(DialogController.instance.current);
    }

    /// <summary>
    /// Follows one key through three states: with nothing open it pauses, with the pause open it
    /// resumes, and on the result it neither closes the dialog nor opens a pause over it.
    /// </summary>
    [Fact]
    public void The_back_key_pauses_level_play_the_next_one_resumes_it_and_after_the_result_it_does_nothing()
    {
        // a player past level one's first hint (while a hint shows, the back key closes the hint)
        Kestrune.UI.Guides.Guide.SetDone(Kestrune.UI.Guides.Guide.Type.AimAndFire, true);
        var run = Play(1, autoplay: false);
        var keys = (ScriptedInput)run.World.InputSource;
        run.Seconds(1f);
        keys.TapKey(Key.Escape);
        run.Frame();
        var pause = Assert.IsType<PauseDialog>(DialogController.instance.current);
        run.Seconds(0.6f);
        Assert.True(GameState.pauseGame);

        keys.TapKey(Key.Escape);
        run.Frame();
        run.Seconds(0.5f);
        Assert.True(pause.IsDestroyed);
        Assert.Null(DialogController.instance.current);
        Assert.False(GameState.pauseGame);

        // Ends the level directly, with no balls needed, because only the key's effect on the
        // result dialog matters here.
        Main.OnComplete();
        run.Seconds(0.5f);
        var result = Assert.IsType<CompleteDialog>(DialogController.instance.current);
        keys.TapKey(Key.Escape);
        run.Frame();
        run.Seconds(0.5f);
        Assert.Same(result, DialogController.instance.current);
    }
}
