using Kestrune.Meta.Ads;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Content.UI;

/// <summary>
/// What a scene with a shop needs: the <see cref="Purchaser"/> with the product list, the persistent
/// <see cref="AdController"/>, the <see cref="RewardedButton"/>, and the shop's dialog templates; and, for the
/// desktop build, the test store and the test videos as the platform's services.
/// </summary>
public static class ShopObjects
{
    /// <summary>The shop's templates, to give <see cref="DialogTemplates.ForScene"/> as overrides.</summary>
    public static IReadOnlyDictionary<DialogType, Prefab> DialogOverrides { get; } = new Dictionary<DialogType, Prefab>
    {
        [DialogType.Shop] = ShopDialogTemplate.Prefab,
        [DialogType.BigOrder] = OrderShopTemplate.Prefab,
    };

    /// <summary>Use the desktop test store (selling <paramref name="catalog"/>) and the desktop test videos.</summary>
    public static void InstallDesktopTestServices(ProductCatalog? catalog = null, DevicePlatform? platform = null)
    {
        catalog ??= ProductCatalog.Default;
        var store = new DesktopTestStore(catalog.StoreListing(), platform);
        var videos = new DesktopTestVideoProvider();
        // they look like the game's own screens, and say plainly that they are demos
        DemoServicesLook.Install(store, videos, catalog);
        Services.Purchases = store;
        Services.Ads = videos;
    }

    /// <summary>The purchaser, the video adapter (made once per run) and the rewarded button.</summary>
    public static void AddToScene(World world, ProductCatalog? catalog = null)
    {
        AddPurchaser(world, catalog);
        AddAdController(world);
        AddRewardedButton(world);
    }

    public static Purchaser AddPurchaser(World world, ProductCatalog? catalog = null)
    {
        catalog ??= ProductCatalog.Default;
        var purchaser = world.CreateObject("Purchaser").AddComponent<Purchaser>();
        purchaser.iapItems = catalog.ToIAPItems();
        if (catalog.subscriptionAliases.Count > 0)
            Purchaser.kProductNameSubscriptionAliases = new Dictionary<string, string>(catalog.subscriptionAliases, StringComparer.Ordinal);
        return purchaser;
    }

    /// <summary>The adapter of the run; a scene after the first finds it already there.</summary>
    public static AdController AddAdController(World world, string? rewardedAdUnitId = null)
    {
        var existing = AdController.Instance;
        if (existing != null && !existing.IsDestroyed && existing.gameObject.world == world) return existing;
        var go = world.CreateObject("AdController");
        var ads = go.AddComponent<AdController>();
        if (rewardedAdUnitId != null) ads.rewardedAdUnitId = rewardedAdUnitId;
        return ads;
    }

    public static RewardedButton AddRewardedButton(World world) => world.CreateObject("RewardedButton").AddComponent<RewardedButton>();
}
