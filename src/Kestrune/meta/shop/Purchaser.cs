using System.Globalization;
using Kestrune.Meta.Currency;
using Kestrune.Platform;

namespace Kestrune.Meta.Shop;

/// <summary>
/// The game's side of the in-app purchase service (<see cref="Services.Purchases"/>). It registers the
/// scene's products, starts purchases and credits what a finished purchase grants. The store connection is
/// made once per process and kept across scenes; a purchase started in one scene may finish in another,
/// and its rubies go to the preference store either way. Nothing is credited without a finished purchase.
/// Failures are only logged.
/// </summary>
public class Purchaser : Component, IStoreListener
{
    public const string BIG_ORDER_ID = "kestrune.bigorder";
    public const string RUBY4_ID = "kestrune.ruby4";
    public const string RUBY5_ID = "kestrune.ruby5";

    /// <summary>The boosters of the big order, added on top of its rubies, in this order (booster id, amount).</summary>
    public static readonly IReadOnlyList<(int boosterID, int amount)> BIG_ORDER_BOOSTERS = new[] { (0, 10), (1, 30), (2, 25), (3, 30) };

    public const string kProductIDConsumable = "consumable";
    public const string kProductIDNonConsumable = "nonconsumable";
    public const string kProductIDSubscription = "subscription";
    /// <summary>The placeholder subscription's id in each store (configuration).</summary>
    public static Dictionary<string, string> kProductNameSubscriptionAliases { get; set; } = new(StringComparer.Ordinal)
    {
        [StoreNames.AppleAppStore] = "kestrune.subscription.appstore",
        [StoreNames.GooglePlay] = "kestrune.subscription.googleplay",
    };

    /// <summary>The store's controller, held once initialisation has succeeded (kept across scenes).</summary>
    public static IStoreController? m_StoreController { get; private set; }
    public static IExtensionProvider? m_StoreExtensionProvider { get; private set; }
    private static bool initializing;

    public static Purchaser instance { get; private set; } = null!;

    /// <summary>The products, in the order the ruby tab shows them; <see cref="BuyProduct"/> indexes it.</summary>
    public List<IAPItem> iapItems = new();

    protected internal override void Awake()
    {
        instance = this;
    }

    protected internal override void Start()
    {
        if (m_StoreController == null) InitializePurchasing();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Both the controller and the extensions are held once the store has answered.</summary>
    public static bool IsInitialized() => m_StoreController != null && m_StoreExtensionProvider != null;

    /// <summary>Register the placeholders and the scene's products and connect (nothing when connected or connecting).</summary>
    public void InitializePurchasing()
    {
        if (IsInitialized() || initializing) return;
        var service = Services.Purchases;
        if (service == null)
        {
            OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, "No purchase service is set up on this platform.");
            return;
        }
        var config = new PurchaseConfiguration();
        config.AddProduct(kProductIDConsumable, ProductType.Consumable);
        config.AddProduct(kProductIDNonConsumable, ProductType.NonConsumable);
        config.AddProduct(kProductIDSubscription, ProductType.Subscription, new Dictionary<string, string>(kProductNameSubscriptionAliases));
        foreach (var item in iapItems) config.AddProduct(item.productID, item.productType);
        initializing = true;
        service.Initialize(this, config);
    }

    // ---- buying ----

    public void BuyProduct(int index)
    {
        if (index < 0 || index >= iapItems.Count)
        {
            Log.Error($"BuyProduct: there is no product at index {index}; the list has {iapItems.Count}.");
            return;
        }
        BuyProductID(iapItems[index].productID);
    }

    public void BuyConsumable() => BuyProductID(kProductIDConsumable);
    public void BuyNonConsumable() => BuyProductID(kProductIDNonConsumable);
    public void BuySubscription() => BuyProductID(kProductIDSubscription);

    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            Log.Warn("BuyProductID FAIL. Not initialized.");
            return;
        }
        var product = m_StoreController!.products.WithID(productId);
        if (product == null || !product.availableToPurchase)
        {
            Log.Warn("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.definition.id));
        m_StoreController.InitiatePurchase(product);
    }

    /// <summary>The store's price text of a product ("$4.99"), or null before the store has answered.</summary>
    public static string? PriceOf(string productId)
    {
        var p = m_StoreController?.products.WithID(productId);
        return p != null && p.availableToPurchase && p.metadata.localizedPriceString.Length > 0 ? p.metadata.localizedPriceString : null;
    }

    /// <summary>Where <paramref name="productId"/> is in the list (its last entry), or -1.</summary>
    public int IndexOf(string productId) => iapItems.FindLastIndex(i => string.Equals(i.productID, productId, StringComparison.Ordinal));

    // ---- restoring ----

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Warn("RestorePurchases FAIL. Not initialized.");
            return;
        }
        var platform = Services.Purchases?.platform ?? DevicePlatforms.Current;
        if (DevicePlatforms.IsApple(platform))
        {
            Log.Info("RestorePurchases started ...");
            var apple = m_StoreExtensionProvider!.GetExtension<IAppleExtensions>();
            if (apple == null)
            {
                Log.Warn("RestorePurchases FAIL. The store offers no restoring here.");
                return;
            }
            apple.RestoreTransactions(result =>
                Log.Info("RestorePurchases continuing: " + result + ". If no further messages, no purchases available to restore."));
        }
        else
        {
            Log.Warn("RestorePurchases FAIL. Not supported on this platform. Current = " + platform);
        }
    }

    // ---- what the store calls ----

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        Log.Info("OnInitialized: PASS");
        initializing = false;
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
    }

    public void OnInitializeFailed(InitializationFailureReason error) => OnInitializeFailed(error, null);

    public void OnInitializeFailed(InitializationFailureReason error, string? message)
    {
        initializing = false;
        string text = string.Format(CultureInfo.InvariantCulture, "Purchasing failed to initialize. Reason: {0}.", error);
        if (!string.IsNullOrEmpty(message)) text += " More details: " + message;
        Log.Warn(text);
    }

    /// <summary>
    /// A finished purchase: a consumable of the list credits its rubies (and the big order its boosters);
    /// anything else, and a product the list does not know, is completed without a grant.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string id = args.purchasedProduct.definition.id;
        // the scene on screen may not be the one that started the purchase: its list counts
        var items = instance != null && !instance.IsDestroyed ? instance.iapItems : iapItems;
        IAPItem? item = null;
        foreach (var i in items)
            if (string.Equals(i.productID, id, StringComparison.Ordinal)) item = i;
        if (item == null)
        {
            Log.Warn(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: FAIL. Unrecognized product: '{0}'. Completed without a grant.", id));
            return PurchaseProcessingResult.Complete;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: PASS. Product: '{0}'", item.productID));
        if (item.productType != ProductType.Consumable) return PurchaseProcessingResult.Complete;
        CurrencyController.CreditBalance(item.value);
        if (id == BIG_ORDER_ID)
            foreach (var (boosterID, amount) in BIG_ORDER_BOOSTERS) Velmora.Utils.ChangeBoosterNumber(boosterID, amount);
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason)
    {
        ArgumentNullException.ThrowIfNull(product);
        Log.Warn(string.Format(CultureInfo.InvariantCulture, "Purchase failed - Product: '{0}', PurchaseFailureReason: {1}", product.definition.id, failureReason));
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureDescription failureDescription)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(failureDescription);
        Log.Warn("Purchase failed - Product: '" + product.definition.id + "',"
            + string.Format(CultureInfo.InvariantCulture, " Purchase failure reason: {0},", failureDescription.reason)
            + " Purchase failure details: " + failureDescription.message);
    }

    /// <summary>Forget the store connection (tests start every case from a fresh process's state).</summary>
    internal static void ResetForTests()
    {
        m_StoreController = null;
        m_StoreExtensionProvider = null;
        initializing = false;
        instance = null!;
    }
}
