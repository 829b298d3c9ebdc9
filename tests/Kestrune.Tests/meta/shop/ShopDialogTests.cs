/*
 * Exercises the shop dialog as a player meets it: buying boosters with rubies, changing tabs,
 * watching a video, and pausing and resuming level play. ShopScene opens the dialog in a headless
 * world, and the tests click nodes by their path or call the handlers directly. The state under
 * test is largely shared and outlives the dialog: the ruby balance, GameState.pauseGame and the
 * BUY_RUBI_KEY preference. The pause comes half a second after opening, so the amount of time a
 * test runs is part of what it checks.
 */
using Kestrune.Chain;
using Kestrune.Meta.Ads;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Meta.Shop;

public class ShopDialogTests
{
    /// <summary>
    /// A pack costs 10, so the rows stand above the price, exactly on it and one below: a balance
    /// of 10 still buys and ends at 0, while 9 buys nothing.
    /// </summary>
    [Theory]
    [InlineData(25, true)]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void A_booster_pack_costs_ten_rubies_or_sends_the_player_to_the_ruby_tab(int balance, bool bought)
    {
        using var s = new ShopScene();
        CurrencyController.SetBalance(balance);
        var shop = s.OpenShop(ShopDialog.BoosterTab);
        int bombs = s.Booster(1);
        // The other four counts are kept aside to show that neither outcome touches them.
        var others = Enumerable.Range(0, 5).Where(i => i != 1).Select(s.Booster).ToArray();

        s.ClickPath(shop, "Content/BoosterTab/Booster1/BuyButton");

        if (bought)
        {
            Assert.Equal(balance - 10, CurrencyController.GetBalance());
            Assert.Equal(bombs + 3, s.Booster(1));
            Assert.Equal(ShopDialog.BoughtMessage, s.ui.toast.showing!.msg);
            Assert.Equal(ShopDialog.BoosterTab, shop.CurrentTab);
        }
        else
        {
            Assert.Equal(balance, CurrencyController.GetBalance());
            Assert.Equal(bombs, s.Booster(1));
            Assert.Equal(ShopDialog.NotEnoughRubiesMessage, s.ui.toast.showing!.msg);
            Assert.Equal(1.5f, s.ui.toast.showing.time);
            // A refused purchase does more than show the message: it moves the player to the tab
            // where rubies are sold. The two checks below make sure that the visible content
            // follows the tab number.
            Assert.Equal(ShopDialog.RubyTab, shop.CurrentTab);
            Assert.True(shop.transform.Find("Content/RubyTab")!.gameObject.ActiveSelf);
            Assert.False(shop.transform.Find("Content/BoosterTab")!.gameObject.ActiveSelf);
        }
        Assert.Equal(others, Enumerable.Range(0, 5).Where(i => i != 1).Select(s.Booster).ToArray());
    }

    /// <summary>
    /// The number added belongs to the booster and not to the price: each row costs 10 of the 30
    /// rubies and adds 1, 4 or 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 4)]
    [InlineData(4, 5)]
    public void Each_booster_pack_adds_its_own_number(int boosterID, int added)
    {
        using var s = new ShopScene();
        CurrencyController.SetBalance(30);
        var shop = s.OpenShop();
        int before = s.Booster(boosterID);
        // Calls the button's handler directly, so the test depends on the id alone and not on the
        // card's layout.
        shop.OnBuyBoosterClick(boosterID);
        Assert.Equal(before + added, s.Booster(boosterID));
        Assert.Equal(20, CurrencyController.GetBalance());
        // the card's counter follows
        s.runner.Frame();
        Assert.Equal((before + added).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ShopScene.TextOf(shop, $"Content/BoosterTab/Booster{boosterID}/Count"));
    }

    [Fact]
    public void The_shop_stops_level_play_half_a_second_after_it_opens_and_its_close_button_lets_it_go()
    {
        using var s = new ShopScene();
        var shop = ShopDialog.Open(ShopDialog.BoosterTab)!;
        // The two steps lie on either side of the half second: no pause after 0.4 s, a pause after
        // about 0.6 s.
        s.runner.Seconds(0.4f);
        Assert.False(GameState.pauseGame);
        s.runner.Seconds(0.2f);
        Assert.True(GameState.pauseGame);
        Assert.Contains(s.log, l => l.StartsWith("Shop opened; unlocked level 1", StringComparison.Ordinal));

        s.ClickPath(shop, "Content/CloseButton");
        // Play resumes on the click itself, before the dialog has finished closing. The check is
        // repeated after Settle so that a pause set late would be noticed.
        Assert.False(GameState.pauseGame);
        s.ui.Settle();
        Assert.False(s.ui.controller.IsDialogShowing());
        Assert.False(GameState.pauseGame);
    }

    [Fact]
    public void Closing_with_the_back_key_or_before_the_pause_set_in_also_leaves_play_running()
    {
        using var s = new ShopScene();
        s.OpenShop();
        s.runner.Seconds(0.5f);
        Assert.True(GameState.pauseGame);
        s.ui.TapBack();
        s.ui.Settle();
        Assert.False(s.ui.controller.IsDialogShowing());
        Assert.False(GameState.pauseGame);

        // closed at once: the half-second pause must not come afterwards
        var shop = ShopDialog.Open(ShopDialog.BoosterTab)!;
        s.runner.Frames(2);
        shop.DongShop();
        // Runs well past the half second at which the pause would have come. If closing did not
        // call it off, play would stop with no dialog on screen to release it.
        s.runner.Seconds(1f);
        Assert.False(GameState.pauseGame);
    }

    [Fact]
    public void Closing_a_shop_opened_from_the_continue_offer_brings_a_new_continue_offer_back()
    {
        using var s = new ShopScene();
        CurrencyController.SetBalance(4);
        var offer = s.OpenContinueOffer();
        // Takes the path of a player who wants to continue but lacks the rubies: the offer gives
        // way to the shop, opened on the ruby tab.
        offer.RubiesClickWithoutRubies();
        s.ui.Settle();
        var shop = Assert.IsType<ShopDialog>(s.ui.controller.current);
        Assert.Equal(ShopDialog.RubyTab, shop.CurrentTab);
        // This stored value tells the shop that it was opened from the continue offer. Closing the
        // shop reads it, brings the offer back and resets it to 0.
        Assert.Equal(3, PlayerPrefs.GetInt(ShopDialog.BUY_RUBI_KEY));
        s.runner.Seconds(0.6f);
        Assert.True(GameState.pauseGame);

        s.ClickPath(shop, "Content/CloseButton");
        s.ui.Settle();
        var back = Assert.IsType<ContinueOfferStandIn>(s.ui.controller.current);
        // The first offer was destroyed when the shop replaced it, so a new one has to be built; a
        // reference to the old one is of no use.
        Assert.NotSame(offer, back);
        Assert.True(offer.IsDestroyed);
        Assert.Equal(0, PlayerPrefs.GetInt(ShopDialog.BUY_RUBI_KEY));
        // play stays stopped under the continue offer
        Assert.True(GameState.pauseGame);
    }

    [Fact]
    public void A_continue_flag_left_from_an_earlier_run_does_not_open_a_continue_offer_outside_level_play()
    {
        using var s = new ShopScene();
        // the map: a scene of its own, with the shop but no continue offer
        var world = new World(3);
        var runner = new HeadlessRunner(world);
        world.Scenes.Register(1, "Map", w =>
        {
            w.CreateObject("Main Camera").AddComponent<Camera>();
            Kestrune.Content.UI.DialogSystem.Build(w, Kestrune.Content.UI.DialogTemplates.ForScene(Kestrune.Content.UI.ShopObjects.DialogOverrides));
        });
        world.Scenes.LoadSceneImmediate(1);
        runner.Frame();
        // Puts the flag in place before the shop opens, as if the game had ended while the shop
        // was covering a continue offer.
        PlayerPrefs.SetInt(ShopDialog.BUY_RUBI_KEY, 3);
        var shop = ShopDialog.Open(ShopDialog.BoosterTab)!;
        runner.Frames(30);
        shop.DongShop();
        runner.Frames(30);
        Assert.False(DialogController.instance.IsDialogShowing());
        // The flag is cleared even though no offer could be shown; otherwise it would wait for the
        // next shop closed in a level.
        Assert.Equal(0, PlayerPrefs.GetInt(ShopDialog.BUY_RUBI_KEY));
        Assert.False(GameState.pauseGame);
    }

    [Fact]
    public void Tabs_show_one_content_and_one_selected_look_and_start_from_the_active_content()
    {
        using var s = new ShopScene();
        var shop = s.OpenShop(ShopDialog.RubyTab);
        var tabs = shop.GetComponent<TabBehaviour>()!;
        // Index 0 is the booster tab and index 1 the ruby tab, in the contents as well as in the
        // selected looks.
        Assert.Equal(1, tabs.currentTab);
        s.ClickPath(shop, "Content/BoostersTab");
        Assert.Equal(0, tabs.currentTab);
        Assert.True(tabs.tabContents[0].ActiveSelf);
        Assert.False(tabs.tabContents[1].ActiveSelf);
        Assert.True(tabs.selectedTabs[0].ActiveSelf);
        Assert.False(tabs.selectedTabs[1].ActiveSelf);

        // a tab behaviour whose second content starts active takes it as current before its first frame
        var go = s.world.CreateObject("Tabs");
        var b = go.AddComponent<TabBehaviour>();
        var a = s.world.CreateObject("A");
        a.SetActive(false);
        b.tabContents.Add(a);
        b.tabContents.Add(s.world.CreateObject("B"));
        // The behaviour picks its current tab from the contents in this frame, so both are added,
        // and the first switched off, beforehand. With A inactive and B active the result is 1.
        s.runner.Frame();
        Assert.Equal(1, b.currentTab);
    }

    [Fact]
    public void The_ruby_tab_lists_the_ruby_packs_with_the_store_prices_and_a_free_video()
    {
        using var s = new ShopScene();
        var shop = s.OpenShop(ShopDialog.RubyTab);
        s.runner.Frame();
        var items = s.purchaser.iapItems;
        int ruby4 = s.purchaser.IndexOf(Purchaser.RUBY4_ID);
        Assert.Equal("$9.99", ShopScene.TextOf(shop, $"Content/RubyTab/Pack{ruby4}/BuyButton/Label"));
        Assert.Equal("Crate of Rubies", ShopScene.TextOf(shop, $"Content/RubyTab/Pack{ruby4}/Title"));
        Assert.Equal("900", ShopScene.TextOf(shop, $"Content/RubyTab/Pack{ruby4}/Amount"));
        // The big order is in the purchaser's list but gets no card here, because it is sold
        // through its own offer.
        Assert.Null(shop.transform.Find($"Content/RubyTab/Pack{s.purchaser.IndexOf(Purchaser.BIG_ORDER_ID)}"));
        Assert.NotNull(shop.transform.Find("Content/RubyTab/FreeVideo/WatchButton"));
        // One child for each pack plus one for the free video card. An extra child of any kind in
        // this tab would break the count.
        Assert.Equal(items.Count(i => i.productID != Purchaser.BIG_ORDER_ID) + 1, shop.transform.Find("Content/RubyTab")!.childCount);
        // the balance in the header is live
        CurrencyController.CreditBalance(5);
        // No frame is run between the credit and this check, so the label must follow the change
        // of balance itself and not a later update.
        Assert.Equal("15", ShopScene.TextOf(shop, "Content/Balance"));
    }

    [Fact]
    public void On_a_narrow_window_the_shop_is_scaled_down_to_stay_on_screen()
    {
        using var s = new ShopScene();
        var shop = s.OpenShop();
        var fit = shop.GetComponent<ShopFit>()!;
        Assert.Equal(1f, fit.scale);
        // 1280 / 720 is 1.777..., logged with two decimals.
        Assert.Contains(s.log, l => l == "Gia Tri aspect 1.78");

        s.world.SetScreenSize(1024, 768); // 4:3 shows 9.6 units across
        s.runner.Frame();
        // The content may take the visible width less 0.6 units, here 9 units, and the scale is
        // that width divided by the content's own. On the wide screen above the scale stays at 1.
        Assert.Equal((9.6f - 0.6f) / fit.size.X, fit.scale, 3);
        Assert.Equal(fit.scale, shop.transform.Find("Content")!.localScale.X, 3);
        Assert.Equal(Vector3One, shop.transform.localScale); // the root is the clips' to scale
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    [Fact]
    public void The_free_video_button_of_the_shop_plays_a_video_for_ten_rubies()
    {
        using var s = new ShopScene();
        CurrencyController.SetBalance(40);
        var shop = s.OpenShop(ShopDialog.RubyTab);
        s.ClickPath(shop, "Content/RubyTab/FreeVideo/WatchButton");
        Assert.NotNull(s.videos.showing);
        // Runs frames until the video has closed, for up to 10 seconds. The reward is checked
        // after that: 40 + 10 = 50.
        s.runner.Until(() => s.videos.showing == null, 10f);
        Assert.Equal(50, CurrencyController.GetBalance());
        // The video plays over the shop and must not close it.
        Assert.True(s.ui.controller.IsDialogShowing(DialogType.Shop));
    }
}
