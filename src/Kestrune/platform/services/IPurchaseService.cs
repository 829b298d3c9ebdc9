using System.Runtime.InteropServices;

namespace Kestrune.Platform;

/// <summary>How a store treats a product: bought again and again, bought once, or renewed.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>The device the game runs on, as the stores see it.</summary>
public enum DevicePlatform
{
    Unknown,
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
    IPhone,
    Android,
}

public static class DevicePlatforms
{
    /// <summary>The platform of this process.</summary>
    public static DevicePlatform Current
    {
        get
        {
            if (OperatingSystem.IsIOS()) return DevicePlatform.IPhone;
            if (OperatingSystem.IsAndroid()) return DevicePlatform.Android;
            if (OperatingSystem.IsMacOS()) return DevicePlatform.MacDesktop;
            if (OperatingSystem.IsWindows()) return DevicePlatform.WindowsDesktop;
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Linux)) return DevicePlatform.LinuxDesktop;
            return DevicePlatform.Unknown;
        }
    }

    /// <summary>The phone and the desktop that buy through Apple's store.</summary>
    public static bool IsApple(DevicePlatform p) => p is DevicePlatform.IPhone or DevicePlatform.MacDesktop;
}

/// <summary>Names of the stores a product id may have an alias for.</summary>
public static class StoreNames
{
    public const string AppleAppStore = "AppleAppStore";
    public const string GooglePlay = "GooglePlay";
}

/// <summary>A product the game registers: its id, its type and the ids it has in particular stores.</summary>
public sealed class ProductDefinition
{
    public readonly string id;
    public readonly ProductType type;
    /// <summary>Store name to the id the product has there (when it differs from <see cref="id"/>).</summary>
    public readonly IReadOnlyDictionary<string, string> storeSpecificIds;

    public ProductDefinition(string id, ProductType type, IReadOnlyDictionary<string, string>? storeSpecificIds = null)
    {
        if (string.IsNullOrWhiteSpace(id)) throw new ArgumentException("A product needs an id.", nameof(id));
        this.id = id;
        this.type = type;
        this.storeSpecificIds = storeSpecificIds ?? new Dictionary<string, string>();
    }

    /// <summary>The id used in <paramref name="store"/>.</summary>
    public string StoreId(string store) => storeSpecificIds.TryGetValue(store, out var alias) ? alias : id;

    public override string ToString() => $"{id} ({type})";
}

/// <summary>What the game asks the store to sell; a later entry with the same id replaces the earlier one.</summary>
public sealed class PurchaseConfiguration
{
    private readonly List<ProductDefinition> products = new();

    public IReadOnlyList<ProductDefinition> Products => products;

    public PurchaseConfiguration AddProduct(string id, ProductType type, IReadOnlyDictionary<string, string>? storeIds = null)
    {
        var def = new ProductDefinition(id, type, storeIds);
        int at = products.FindIndex(p => p.id == id);
        if (at >= 0) products[at] = def;
        else products.Add(def);
        return this;
    }
}

/// <summary>What the store says about a product: the texts and the price in the player's currency.</summary>
public sealed class ProductMetadata
{
    public readonly string localizedTitle;
    public readonly string localizedDescription;
    public readonly string localizedPriceString;
    public readonly decimal localizedPrice;
    public readonly string isoCurrencyCode;

    public ProductMetadata(string title, string description, string priceString, decimal price, string currency)
    {
        localizedTitle = title;
        localizedDescription = description;
        localizedPriceString = priceString;
        localizedPrice = price;
        isoCurrencyCode = currency;
    }

    public static readonly ProductMetadata None = new("", "", "", 0m, "");
}

/// <summary>A registered product as the store knows it.</summary>
public sealed class Product
{
    public readonly ProductDefinition definition;
    public ProductMetadata metadata;
    /// <summary>The store sells it (it is listed and may be bought now).</summary>
    public bool availableToPurchase;
    /// <summary>The store's id of the latest transaction of this product, when there was one.</summary>
    public string? transactionID;
    /// <summary>The player owns it (a non-consumable or subscription that was bought).</summary>
    public bool hasReceipt;

    public Product(ProductDefinition definition, ProductMetadata metadata, bool availableToPurchase)
    {
        this.definition = definition;
        this.metadata = metadata;
        this.availableToPurchase = availableToPurchase;
    }

    public override string ToString() => definition.id;
}

/// <summary>The registered products, looked up by id.</summary>
public sealed class ProductCollection
{
    private readonly List<Product> list;
    private readonly Dictionary<string, Product> byId = new(StringComparer.Ordinal);

    public ProductCollection(IEnumerable<Product> products)
    {
        list = new List<Product>(products);
        foreach (var p in list) byId[p.definition.id] = p;
    }

    public IReadOnlyList<Product> all => list;

    public Product? WithID(string id) => id != null && byId.TryGetValue(id, out var p) ? p : null;
}

/// <summary>The store, once it is ready: the products and the start of a purchase.</summary>
public interface IStoreController
{
    ProductCollection products { get; }

    /// <summary>Start buying; the answer comes later through the listener.</summary>
    void InitiatePurchase(Product product);

    /// <summary>Finish a purchase the game had left pending.</summary>
    void ConfirmPendingPurchase(Product product);
}

/// <summary>Store-specific extras (restoring on Apple's store).</summary>
public interface IExtensionProvider
{
    T? GetExtension<T>() where T : class;
}

/// <summary>Apple's store: bring back what was bought on this account before.</summary>
public interface IAppleExtensions
{
    /// <summary>Purchases restored are delivered to the listener; then <paramref name="callback"/> says whether the store answered.</summary>
    void RestoreTransactions(Action<bool> callback);
}

public enum InitializationFailureReason
{
    /// <summary>Purchases are switched off on the device, or there is no store.</summary>
    PurchasingUnavailable,
    /// <summary>None of the registered products is for sale.</summary>
    NoProductsAvailable,
    /// <summary>The store does not know this game.</summary>
    AppNotKnown,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>Why a purchase failed, with the store's own words.</summary>
public sealed record PurchaseFailureDescription(string productId, PurchaseFailureReason reason, string message);

/// <summary>A finished purchase handed to the game.</summary>
public sealed class PurchaseEventArgs
{
    public readonly Product purchasedProduct;
    public PurchaseEventArgs(Product purchasedProduct) => this.purchasedProduct = purchasedProduct;
}

/// <summary>The game's answer to a finished purchase: done, or keep it until the game confirms it.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

/// <summary>What the store calls back, always on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);
    void OnInitializeFailed(InitializationFailureReason error);
    void OnInitializeFailed(InitializationFailureReason error, string? message);
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args);
    void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason);
    void OnPurchaseFailed(Product product, PurchaseFailureDescription failureDescription);
}

/// <summary>The platform's in-app purchase service.</summary>
public interface IPurchaseService
{
    /// <summary>The platform the store runs on (restoring exists only on Apple's).</summary>
    DevicePlatform platform { get; }

    /// <summary>Register the products and connect; the listener hears whether it worked, later.</summary>
    void Initialize(IStoreListener listener, PurchaseConfiguration configuration);
}
