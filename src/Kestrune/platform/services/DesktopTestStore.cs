using System.Globalization;
using System.Numerics;

namespace Kestrune.Platform;

/// <summary>One product as the test store lists it: what the store console of a real store would hold.</summary>
public sealed record TestStoreListing(string id, string title, string description, decimal price, string currency = "USD")
{
    /// <summary>The price as a player would read it ("$4.99").</summary>
    public string PriceString => currency == "USD"
        ? "$" + price.ToString("0.00", CultureInfo.InvariantCulture)
        : price.ToString("0.00", CultureInfo.InvariantCulture) + " " + currency;
}

/// <summary>The player's answer in the test store's confirmation.</summary>
public enum TestStoreAnswer
{
    Buy,
    DeclinePayment,
    Cancel,
}

/// <summary>
/// The store of the desktop build. It sells the products of its listing, asks the player to confirm each
/// purchase in a screen of its own over the game (buy, a declined payment, or cancel), and answers through
/// the same listener calls a real store makes: a bought product goes to <see cref="IStoreListener.ProcessPurchase"/>,
/// a declined or cancelled one to <see cref="IStoreListener.OnPurchaseFailed(Product, PurchaseFailureDescription)"/>.
/// No money changes hands. A purchase the game leaves pending is delivered again at the next initialisation,
/// as stores do; non-consumables bought are remembered for the process (restoring on Apple platforms brings
/// them back).
/// </summary>
public sealed class DesktopTestStore : IPurchaseService
{
    /// <summary>Depth of the confirmation: in front of the game's dialogs and toasts.</summary>
    public const float OverlayDepth = -30f;
    public const string CancelledMessage = "cancelled";
    public const string DeclinedMessage = "The payment was declined.";

    private readonly Dictionary<string, TestStoreListing> listing = new(StringComparer.Ordinal);
    private readonly HashSet<string> owned = new(StringComparer.Ordinal);
    private readonly List<Product> pendingDelivery = new();
    private TestServiceHost? host;
    private IStoreListener? listener;
    private Controller? controller;
    private long transactions;

    /// <summary>Seconds (real time) the store takes to connect.</summary>
    public float initializeSeconds = 0.25f;
    /// <summary>Seconds (real time) a restore takes to answer.</summary>
    public float restoreSeconds = 0.4f;
    /// <summary>
    /// Builds the confirmation screen in the game's own look (the game sets it); without it a plain screen is
    /// used. It gets the product and the store, and must name its parts as the plain one does: "Question",
    /// "Price", and the buttons "BuyButton", "DeclineButton" and "CancelButton" that call <see cref="Answer"/>.
    /// </summary>
    public Func<World, Product, DesktopTestStore, GameObject>? look;

    /// <summary>When set, initialisation fails with this reason (to try the game's handling of a missing store).</summary>
    public InitializationFailureReason? failInitialization;
    public string? failInitializationMessage;

    public DesktopTestStore(IEnumerable<TestStoreListing> products, DevicePlatform? platform = null)
    {
        ArgumentNullException.ThrowIfNull(products);
        foreach (var p in products)
        {
            if (!listing.TryAdd(p.id, p)) throw new ArgumentException($"The test store lists '{p.id}' twice.", nameof(products));
        }
        this.platform = platform ?? DevicePlatforms.Current;
    }

    public DevicePlatform platform { get; }

    /// <summary>The product waiting for the player's answer, or null.</summary>
    public Product? purchasing { get; private set; }

    /// <summary>The confirmation on screen, or null.</summary>
    public GameObject? confirmation { get; private set; }

    /// <summary>Purchases the game answered with <see cref="PurchaseProcessingResult.Pending"/>.</summary>
    public IReadOnlyList<Product> pending => pendingDelivery;

    public bool Owns(string productId) => owned.Contains(productId);

    public void Initialize(IStoreListener newListener, PurchaseConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(newListener);
        ArgumentNullException.ThrowIfNull(configuration);
        var definitions = configuration.Products.ToArray();
        Host.Later(initializeSeconds, () => FinishInitialize(newListener, definitions));
    }

    private TestServiceHost Host => TestServiceHost.In(World.Current, ref host, "DesktopTestStore");

    private void FinishInitialize(IStoreListener newListener, ProductDefinition[] definitions)
    {
        if (failInitialization is InitializationFailureReason reason)
        {
            newListener.OnInitializeFailed(reason, failInitializationMessage);
            return;
        }
        var products = new List<Product>(definitions.Length);
        foreach (var def in definitions)
        {
            bool listed = listing.TryGetValue(def.id, out var entry);
            var meta = listed
                ? new ProductMetadata(entry!.title, entry.description, entry.PriceString, entry.price, entry.currency)
                : ProductMetadata.None;
            products.Add(new Product(def, meta, listed) { hasReceipt = owned.Contains(def.id) });
        }
        if (!products.Any(p => p.availableToPurchase))
        {
            newListener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable,
                $"None of the {definitions.Length} registered products is listed in the test store.");
            return;
        }
        listener = newListener;
        controller = new Controller(this, new ProductCollection(products));
        listener.OnInitialized(controller, controller);
        // purchases the game did not finish last time come again
        foreach (var p in pendingDelivery.ToArray())
        {
            var mine = controller.products.WithID(p.definition.id);
            if (mine == null) continue;
            pendingDelivery.Remove(p);
            mine.transactionID = p.transactionID;
            Deliver(mine);
        }
    }

    private void InitiatePurchase(Product product)
    {
        if (listener == null || controller == null) return;
        var mine = controller.products.WithID(product.definition.id);
        if (mine == null || !mine.availableToPurchase)
        {
            Fail(product, PurchaseFailureReason.ProductUnavailable, $"The test store does not sell '{product.definition.id}'.");
            return;
        }
        if (purchasing != null)
        {
            Fail(mine, PurchaseFailureReason.ExistingPurchasePending, $"The purchase of '{purchasing.definition.id}' is still waiting for an answer.");
            return;
        }
        if (mine.definition.type != ProductType.Consumable && owned.Contains(mine.definition.id))
        {
            Fail(mine, PurchaseFailureReason.DuplicateTransaction, "This item is already owned.");
            return;
        }
        purchasing = mine;
        confirmation = BuildConfirmation(World.Current, mine);
    }

    /// <summary>Answer the confirmation on screen, as the player's click does.</summary>
    public void Answer(TestStoreAnswer answer)
    {
        var product = purchasing;
        if (product == null) return;
        purchasing = null;
        if (confirmation != null) GameObject.Destroy(confirmation);
        confirmation = null;
        switch (answer)
        {
            case TestStoreAnswer.Buy:
                product.transactionID = "test-" + (++transactions).ToString(CultureInfo.InvariantCulture);
                if (product.definition.type != ProductType.Consumable) product.hasReceipt = true;
                Deliver(product);
                break;
            case TestStoreAnswer.DeclinePayment:
                Fail(product, PurchaseFailureReason.PaymentDeclined, DeclinedMessage);
                break;
            default:
                Fail(product, PurchaseFailureReason.UserCancelled, CancelledMessage);
                break;
        }
    }

    private void Deliver(Product product)
    {
        if (listener == null) return;
        PurchaseProcessingResult result;
        try
        {
            result = listener.ProcessPurchase(new PurchaseEventArgs(product));
        }
        catch (Exception ex)
        {
            // the game could not take it: keep it, it comes again at the next initialisation
            Log.Error($"DesktopTestStore: the game failed to process '{product.definition.id}'; the purchase stays pending. {ex}");
            pendingDelivery.Add(product);
            return;
        }
        if (result == PurchaseProcessingResult.Pending) pendingDelivery.Add(product);
        else Finish(product);
    }

    private void Finish(Product product)
    {
        if (product.definition.type != ProductType.Consumable) owned.Add(product.definition.id);
    }

    private void ConfirmPending(Product product)
    {
        int at = pendingDelivery.FindIndex(p => p.definition.id == product.definition.id);
        if (at < 0) return;
        var p = pendingDelivery[at];
        pendingDelivery.RemoveAt(at);
        Finish(p);
    }

    private void Fail(Product product, PurchaseFailureReason reason, string message)
        => listener?.OnPurchaseFailed(product, new PurchaseFailureDescription(product.definition.id, reason, message));

    private void Restore(Action<bool> callback)
    {
        Host.Later(restoreSeconds, () =>
        {
            if (controller != null)
                foreach (var p in controller.products.all)
                    if (p.definition.type != ProductType.Consumable && owned.Contains(p.definition.id)) Deliver(p);
            callback(true);
        });
    }

    // ---- the confirmation screen ----

    private GameObject BuildConfirmation(World world, Product product)
    {
        if (look != null) return look(world, product, this);
        var root = TestOverlayKit.Root(world, "TestStoreConfirmation", OverlayDepth, new Vector4(0f, 0f, 0.02f, 0.6f));
        var t = root.transform;
        TestOverlayKit.Image(t, "Panel", new Vector2(6.6f, 3.6f), new Vector4(0.13f, 0.15f, 0.2f, 1f), 1, raycast: true);
        TestOverlayKit.Image(t, "Header", new Vector2(6.6f, 0.62f), new Vector4(0.95f, 0.75f, 0.2f, 1f), 2, at: new Vector2(0f, 1.49f));
        TestOverlayKit.Label(t, "HeaderText", "TEST STORE", 0.34f, new Vector4(0.12f, 0.1f, 0.05f, 1f), 3, new Vector2(0f, 1.49f), bold: true)
            .outlineColor = Vector4.Zero;
        string title = product.metadata.localizedTitle.Length > 0 ? product.metadata.localizedTitle : product.definition.id;
        TestOverlayKit.Label(t, "Question", $"Buy {title}?", 0.36f, Vector4.One, 3, new Vector2(0f, 0.72f), bold: true);
        TestOverlayKit.Label(t, "Price", product.metadata.localizedPriceString, 0.42f, new Vector4(1f, 0.88f, 0.45f, 1f), 3, new Vector2(0f, 0.18f), bold: true);
        TestOverlayKit.Label(t, "Note", "A desktop test purchase: no money changes hands.", 0.22f, new Vector4(0.8f, 0.84f, 0.9f, 1f), 3, new Vector2(0f, -0.36f));
        var size = new Vector2(1.9f, 0.62f);
        TestOverlayKit.Button(t, "BuyButton", "Buy", size, new Vector4(0.2f, 0.62f, 0.3f, 1f), 4, new Vector2(-2.1f, -1.12f), () => Answer(TestStoreAnswer.Buy));
        TestOverlayKit.Button(t, "DeclineButton", "Payment fails", size, new Vector4(0.78f, 0.45f, 0.15f, 1f), 4, new Vector2(0f, -1.12f), () => Answer(TestStoreAnswer.DeclinePayment));
        TestOverlayKit.Button(t, "CancelButton", "Cancel", size, new Vector4(0.4f, 0.43f, 0.5f, 1f), 4, new Vector2(2.1f, -1.12f), () => Answer(TestStoreAnswer.Cancel));
        return root;
    }

    /// <summary>The store once connected: products, purchases and the Apple extension.</summary>
    private sealed class Controller : IStoreController, IExtensionProvider, IAppleExtensions
    {
        private readonly DesktopTestStore store;

        public Controller(DesktopTestStore store, ProductCollection products)
        {
            this.store = store;
            this.products = products;
        }

        public ProductCollection products { get; }

        public void InitiatePurchase(Product product)
        {
            ArgumentNullException.ThrowIfNull(product);
            if (store.controller != this) return; // a controller of an earlier initialisation
            store.InitiatePurchase(product);
        }

        public void ConfirmPendingPurchase(Product product)
        {
            ArgumentNullException.ThrowIfNull(product);
            store.ConfirmPending(product);
        }

        public T? GetExtension<T>() where T : class
            => typeof(T) == typeof(IAppleExtensions) && DevicePlatforms.IsApple(store.platform) ? this as T : null;

        public void RestoreTransactions(Action<bool> callback)
        {
            ArgumentNullException.ThrowIfNull(callback);
            store.Restore(callback);
        }
    }
}
