/*
 * Follows purchases from the request to the credit, with a ShopScene supplying the world, the test
 * store, the Purchaser and a captured log. Most tests start a purchase by a click or by
 * BuyProductID, answer the store's confirmation, then check the balance, the log and what the
 * store still holds as pending. The balance starts at 10, so expected totals are 10 plus the
 * grant. Purchaser keeps its controller and instance in static members, which is why some tests
 * swap the component or reset it. The last test leaves Purchaser out and talks to a test store
 * through its own listener.
 */
using Kestrune.Content.UI;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Meta.Shop;

public class PurchaserTests
{
    [Fact]
    public void Buying_a_ruby_pack_asks_for_a_confirmation_and_credits_its_rubies_when_bought()
    {
        using var s = new ShopScene();
        Assert.True(s.Logged("OnInitialized: PASS"));
        var shop = s.OpenShop(ShopDialog.RubyTab);
        // The pack's node in the ruby tab is named after the item's index in the purchaser's list,
        // so the index is looked up rather than written down.
        int ruby4 = s.purchaser.IndexOf(Purchaser.RUBY4_ID);

        s.ClickPath(shop, $"Content/RubyTab/Pack{ruby4}/BuyButton");
        Assert.True(s.Logged("Purchasing product asychronously: 'kestrune.ruby4'"));
        Assert.NotNull(s.store.confirmation);
        Assert.Equal(10, CurrencyController.GetBalance()); // nothing before the answer
        Assert.Equal("Buy Crate of Rubies?", ShopScene.TextOf(s.store.confirmation!, "Question"));
        Assert.Equal("$9.99", ShopScene.TextOf(s.store.confirmation!, "Price"));

        s.AnswerStore("BuyButton");
        // 10 rubies at the start plus the pack's 900.
        Assert.Equal(910, CurrencyController.GetBalance());
        Assert.True(s.Logged("ProcessPurchase: PASS. Product: 'kestrune.ruby4'"));
        Assert.Null(s.store.confirmation);
        // An empty pending list shows that the purchase was reported as complete; otherwise the
        // store would deliver it again at its next initialization.
        Assert.Empty(s.store.pending);
        // The store drops its reference to the confirmation at once, but the object is looked for
        // by name after one more frame, when its destruction has been carried out.
        s.runner.Frame();
        Assert.Null(s.world.FindByName("TestStoreConfirmation"));
    }

    /// <summary>
    /// Both answers end in the same failure path and differ in the reason and the details that
    /// reach the log.
    /// </summary>
    [Theory]
    [InlineData("CancelButton", "Purchase failed - Product: 'kestrune.ruby5', Purchase failure reason: UserCancelled, Purchase failure details: cancelled")]
    [InlineData("DeclineButton", "Purchase failed - Product: 'kestrune.ruby5', Purchase failure reason: PaymentDeclined, Purchase failure details: The payment was declined.")]
    public void A_cancelled_or_failed_purchase_credits_nothing_and_is_logged(string answer, string logged)
    {
        using var s = new ShopScene();
        int before = s.Booster(0);
        s.purchaser.BuyProductID(Purchaser.RUBY5_ID);
        // The purchase was started by a direct call and not by a click, so a frame is run before a
        // button of the new confirmation is pressed.
        s.runner.Frame();
        s.AnswerStore(answer);
        Assert.Equal(10, CurrencyController.GetBalance());
        Assert.Equal(before, s.Booster(0));
        // The whole log is given as the failure message, since a small difference in wording would
        // otherwise be hard to find.
        Assert.True(s.Logged(logged), string.Join("\n", s.log));
        Assert.DoesNotContain(s.log, l => l.StartsWith("ProcessPurchase", StringComparison.Ordinal));
        // The store must be free again after a refusal, or the next purchase would be turned away
        // as still pending.
        Assert.Null(s.store.purchasing);
    }

    [Fact]
    public void A_failure_reported_by_reason_alone_is_logged_in_its_own_form()
    {
        using var s = new ShopScene();
        var product = Purchaser.m_StoreController!.products.WithID(Purchaser.RUBY4_ID)!;
        // Calls the overload that takes a bare reason. Its log line says "PurchaseFailureReason:"
        // and has no details, unlike the line written for a failure that comes with a description.
        s.purchaser.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable);
        Assert.True(s.Logged("Purchase failed - Product: 'kestrune.ruby4', PurchaseFailureReason: ProductUnavailable"));
        Assert.Equal(10, CurrencyController.GetBalance());
    }

    [Fact]
    public void The_big_order_credits_its_rubies_and_adds_its_boosters_but_not_booster_four()
    {
        using var s = new ShopScene();
        // Booster counts are compared with this snapshot, so the test does not depend on how many
        // a fresh player owns.
        var before = Enumerable.Range(0, 5).Select(s.Booster).ToArray();
        var offer = s.OpenBigOrder();
        s.runner.Frame();
        Assert.Equal("Buy for $7.99", ShopScene.TextOf(offer, "Content/BuyButton/Label"));
        Assert.Equal("500", ShopScene.TextOf(offer, "Content/Amount0"));

        s.ClickPath(offer, "Content/BuyButton");
        s.AnswerStore("BuyButton");

        Assert.Equal(510, CurrencyController.GetBalance());
        // Booster 4 is expected unchanged; comparing all five counts also catches a grant given to
        // the wrong booster.
        Assert.Equal(new[] { before[0] + 10, before[1] + 30, before[2] + 25, before[3] + 30, before[4] },
            Enumerable.Range(0, 5).Select(s.Booster).ToArray());
        Assert.True(s.Logged("ProcessPurchase: PASS. Product: 'kestrune.bigorder'"));
    }

    [Fact]
    public void The_big_order_offer_stops_play_while_open_and_lets_it_go_on_close()
    {
        using var s = new ShopScene();
        var offer = s.OpenBigOrder();
        // The pause is checked after half a second of frames, not straight after opening.
        s.runner.Seconds(0.5f);
        Assert.True(Kestrune.Chain.GameState.pauseGame);
        s.ClickPath(offer, "Content/CloseButton");
        // Lets the closing dialog finish before the controller is asked whether one is still
        // showing.
        s.ui.Settle();
        Assert.False(Kestrune.Chain.GameState.pauseGame);
        Assert.False(s.ui.controller.IsDialogShowing());
    }

    /// <summary>
    /// The three ids the catalog insists on, plus one non-consumable. That one carries 300 rubies
    /// on purpose: if it were credited by mistake, the balance would read 310 instead of 10.
    /// </summary>
    private const string ListWithNonConsumable = """
        { "products": [
            { "id": "kestrune.ruby4", "type": "consumable", "rubies": 900, "title": "Crate", "price": 9.99 },
            { "id": "kestrune.ruby5", "type": "consumable", "rubies": 2000, "title": "Vault", "price": 19.99 },
            { "id": "kestrune.bigorder", "type": "consumable", "rubies": 500, "title": "Big Order", "price": 7.99 },
            { "id": "kestrune.noads", "type": "nonconsumable", "rubies": 300, "title": "No Ads", "price": 2.99 }
        ] }
        """;

    [Fact]
    public void A_non_consumable_is_completed_without_any_credit_and_cannot_be_bought_twice()
    {
        using var s = new ShopScene(ProductCatalog.Parse(ListWithNonConsumable));
        s.purchaser.BuyProductID("kestrune.noads");
        // Answers the store directly, without pressing a button of the confirmation.
        s.store.Answer(TestStoreAnswer.Buy);
        Assert.Equal(10, CurrencyController.GetBalance());
        Assert.True(s.Logged("ProcessPurchase: PASS. Product: 'kestrune.noads'"));
        Assert.True(s.store.Owns("kestrune.noads"));
        Assert.Empty(s.store.pending);

        // The store now owns the item, so the second request is refused before any confirmation
        // opens and is logged as a duplicate.
        s.purchaser.BuyProductID("kestrune.noads");
        Assert.Null(s.store.confirmation);
        Assert.True(s.Logged("Purchase failed - Product: 'kestrune.noads', Purchase failure reason: DuplicateTransaction, Purchase failure details: This item is already owned."));
    }

    [Fact]
    public void A_purchase_of_a_product_the_list_does_not_know_is_completed_without_a_grant_and_logged()
    {
        using var s = new ShopScene();
        s.purchaser.BuyProductID(Purchaser.RUBY5_ID);
        // the scene changes while the store asks: the new scene's list has no such product
        Component.Destroy(s.purchaser.gameObject);
        // Runs the destruction to its end before the new purchaser is added, so that the two do
        // not compete for Purchaser.instance.
        s.runner.Frame();
        var next = ShopObjects.AddPurchaser(s.world);
        // The product is removed before the new purchaser's first frame. The store still has the
        // purchase in hand, so its answer will name an id this list lacks.
        next.iapItems.RemoveAll(i => i.productID == Purchaser.RUBY5_ID);
        s.runner.Frame();
        Assert.Same(next, Purchaser.instance);
        Assert.True(Purchaser.IsInitialized()); // the connection outlives the scene

        s.store.Answer(TestStoreAnswer.Buy);
        Assert.Equal(10, CurrencyController.GetBalance());
        Assert.True(s.Logged("ProcessPurchase: FAIL. Unrecognized product: 'kestrune.ruby5'. Completed without a grant."));
        // The unknown purchase is completed all the same. Left pending, it would come back at each
        // later initialization with nothing able to grant it.
        Assert.Empty(s.store.pending);
    }

    [Fact]
    public void When_several_entries_share_an_id_the_last_one_counts()
    {
        using var s = new ShopScene();
        // Appended after the shipped entry for the same id. The result is 10 + 7 = 17: neither the
        // first entry's 900 nor the sum of both is credited.
        s.purchaser.iapItems.Add(new IAPItem(Purchaser.RUBY4_ID, ProductType.Consumable, 7));
        s.purchaser.BuyProductID(Purchaser.RUBY4_ID);
        s.store.Answer(TestStoreAnswer.Buy);
        Assert.Equal(17, CurrencyController.GetBalance());
    }

    [Fact]
    public void Buying_before_the_store_answers_or_a_product_it_does_not_sell_only_logs()
    {
        // The scene starts without a connection, so the first calls meet a purchaser that has no
        // controller yet.
        using var s = new ShopScene(connect: false);
        s.purchaser.BuyProductID(Purchaser.RUBY4_ID);
        Assert.True(s.Logged("BuyProductID FAIL. Not initialized."));
        s.purchaser.RestorePurchases();
        Assert.True(s.Logged("RestorePurchases FAIL. Not initialized."));
        s.Connect();

        // the placeholders are registered but the test store does not list them
        s.purchaser.BuyConsumable();
        s.purchaser.BuySubscription();
        // Both placeholders write the same line, so the lines are counted; the unknown id below
        // brings the count to three.
        Assert.Equal(2, s.log.Count(l => l == "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase"));
        s.purchaser.BuyProductID("kestrune.nosuchthing");
        Assert.Equal(3, s.log.Count(l => l == "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase"));
        // An index outside the list is logged and does not throw.
        s.purchaser.BuyProduct(99);
        Assert.Contains(s.log, l => l.StartsWith("BuyProduct: there is no product at index 99", StringComparison.Ordinal));
        Assert.Null(s.store.confirmation);
        // A product that is not for sale can still be found in the controller, and it carries a
        // separate id for each store.
        var sub = Purchaser.m_StoreController!.products.WithID(Purchaser.kProductIDSubscription)!;
        Assert.Equal("kestrune.subscription.appstore", sub.definition.StoreId(StoreNames.AppleAppStore));
        Assert.Equal("kestrune.subscription.googleplay", sub.definition.StoreId(StoreNames.GooglePlay));
    }

    [Fact]
    public void A_second_purchase_while_the_first_waits_is_refused_by_the_store()
    {
        using var s = new ShopScene();
        s.purchaser.BuyProductID(Purchaser.RUBY4_ID);
        // The first purchase has not been answered, so this one is refused at once. The refusal
        // must leave the first untouched: its answer below still credits 900.
        s.purchaser.BuyProductID(Purchaser.RUBY5_ID);
        Assert.True(s.Logged("Purchase failed - Product: 'kestrune.ruby5', Purchase failure reason: ExistingPurchasePending, Purchase failure details: The purchase of 'kestrune.ruby4' is still waiting for an answer."));
        s.store.Answer(TestStoreAnswer.Buy);
        Assert.Equal(910, CurrencyController.GetBalance());
    }

    /// <summary>
    /// The second row has no details and expects the line to end after the reason, without an empty
    /// "More details" part.
    /// </summary>
    [Theory]
    [InlineData(InitializationFailureReason.PurchasingUnavailable, "Purchases are switched off.", "Purchasing failed to initialize. Reason: PurchasingUnavailable. More details: Purchases are switched off.")]
    [InlineData(InitializationFailureReason.AppNotKnown, null, "Purchasing failed to initialize. Reason: AppNotKnown.")]
    public void A_store_that_fails_to_initialize_is_logged_and_nothing_can_be_bought(InitializationFailureReason reason, string? details, string logged)
    {
        using var s = new ShopScene(connect: false);
        // Must be set before any time passes, because the store gives its initialization answer
        // while the frames below run.
        s.store.failInitialization = reason;
        s.store.failInitializationMessage = details;
        s.runner.Seconds(1f);
        Assert.True(s.Logged(logged), string.Join("\n", s.log));
        Assert.False(Purchaser.IsInitialized());
        s.purchaser.BuyProductID(Purchaser.RUBY4_ID);
        Assert.True(s.Logged("BuyProductID FAIL. Not initialized."));
    }

    [Fact]
    public void Without_a_purchase_service_initialisation_fails_in_the_log()
    {
        using var s = new ShopScene(connect: false);
        Services.Purchases = null;
        // Clears the static state left by the scene's own purchaser, so that the one added next
        // has to initialize from nothing, now with no service to turn to.
        Purchaser.ResetForTests();
        var p = ShopObjects.AddPurchaser(s.world);
        s.runner.Frame();
        Assert.True(s.Logged("Purchasing failed to initialize. Reason: PurchasingUnavailable. More details: No purchase service is set up on this platform."));
        Assert.False(Purchaser.IsInitialized());
        // A failed initialization does not stop the component from becoming the current instance,
        // so callers still find it and get a log line.
        Assert.Same(p, Purchaser.instance);
    }

    /// <summary>
    /// The expected result depends on the platform given to the scene, not on the machine running
    /// the test.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.MacDesktop, true)]
    [InlineData(DevicePlatform.IPhone, true)]
    [InlineData(DevicePlatform.LinuxDesktop, false)]
    [InlineData(DevicePlatform.WindowsDesktop, false)]
    public void Restoring_works_on_Apple_platforms_only(DevicePlatform platform, bool apple)
    {
        using var s = new ShopScene(ProductCatalog.Parse(ListWithNonConsumable), platform);
        // Restoring needs something the player already owns, so the non-consumable is bought
        // first.
        s.purchaser.BuyProductID("kestrune.noads");
        s.store.Answer(TestStoreAnswer.Buy);
        s.purchaser.RestorePurchases();
        s.runner.Seconds(1f);
        if (apple)
        {
            Assert.True(s.Logged("RestorePurchases started ..."));
            Assert.True(s.Logged("RestorePurchases continuing: True. If no further messages, no purchases available to restore."));
            // the non-consumable comes back, still without a credit
            Assert.Equal(2, s.log.Count(l => l == "ProcessPurchase: PASS. Product: 'kestrune.noads'"));
        }
        else
        {
            Assert.True(s.Logged("RestorePurchases FAIL. Not supported on this platform. Current = " + platform));
        }
        // Holds in both branches: neither the purchase nor the restore may credit the item's 300
        // rubies.
        Assert.Equal(10, CurrencyController.GetBalance());
    }

    /// <summary>A listener that leaves every purchase pending, as a game that must check a receipt first would.</summary>
    private sealed class PendingListener : IStoreListener
    {
        /// <summary>
        /// Null until the store reports that it is initialized, so a test must let time pass before
        /// using it.
        /// </summary>
        public IStoreController? controller;
        public readonly List<string> processed = new();
        /// <summary>
        /// What ProcessPurchase returns. A test can change it between purchases to switch from
        /// leaving them pending to completing them.
        /// </summary>
        public PurchaseProcessingResult answer = PurchaseProcessingResult.Pending;
        public void OnInitialized(IStoreController c, IExtensionProvider e) => controller = c;
        public void OnInitializeFailed(InitializationFailureReason error) { }
        public void OnInitializeFailed(InitializationFailureReason error, string? message) { }
        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
        {
            processed.Add(args.purchasedProduct.definition.id);
            return answer;
        }
        public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason) { }
        public void OnPurchaseFailed(Product product, PurchaseFailureDescription failureDescription) { }
    }

    [Fact]
    public void The_test_store_delivers_a_pending_purchase_again_until_it_is_completed()
    {
        using var s = new ShopScene(connect: false);
        // A store of its own, apart from the one in the scene; the scene is there to run the time
        // in which this store initializes.
        var store = new DesktopTestStore(ProductCatalog.Default.StoreListing(), DevicePlatform.LinuxDesktop);
        var config = new PurchaseConfiguration().AddProduct(Purchaser.RUBY4_ID, ProductType.Consumable);
        var first = new PendingListener();
        store.Initialize(first, config);
        s.runner.Seconds(0.5f);
        first.controller!.InitiatePurchase(first.controller.products.WithID(Purchaser.RUBY4_ID)!);
        store.Answer(TestStoreAnswer.Buy);
        // The player has paid, but the listener answered Pending, so the store keeps the purchase.
        Assert.Single(store.pending);

        var second = new PendingListener { answer = PurchaseProcessingResult.Complete };
        // Initializing the same store with a new listener stands for the next start of the game.
        // The kept purchase is delivered without a new request, and the Complete answer removes
        // it.
        store.Initialize(second, config);
        s.runner.Seconds(0.5f);
        Assert.Equal(new[] { Purchaser.RUBY4_ID }, second.processed);
        Assert.Empty(store.pending);

        // a pending purchase confirmed by the game is done
        second.answer = PurchaseProcessingResult.Pending;
        // A consumable can be bought again once the earlier purchase is complete.
        second.controller!.InitiatePurchase(second.controller.products.WithID(Purchaser.RUBY4_ID)!);
        store.Answer(TestStoreAnswer.Buy);
        Assert.Single(store.pending);
        // The second way to finish a purchase: ProcessPurchase has already returned Pending, and
        // the game confirms the product later through the controller.
        second.controller.ConfirmPendingPurchase(store.pending[0]);
        Assert.Empty(store.pending);
    }
}
