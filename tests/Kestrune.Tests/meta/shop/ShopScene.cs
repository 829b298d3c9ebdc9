using Kestrune.Content;
using Kestrune.Chain;
using Kestrune.Content.UI;
using Kestrune.Meta.Ads;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.Tests.UI.Dialogs;
using Kestrune.UI.Dialogs;

namespace Kestrune.Tests.Meta.Shop;

/// <summary>
/// Stand-in for level play's continue offer: watching a video asks for a continue ("videoclick" 3), and
/// paying with too few rubies sends the player to the shop's ruby tab ("buyrubi" 3), as level play does.
/// </summary>
public sealed class ContinueOfferStandIn : YesNoDialog
{
    public static readonly Prefab Prefab = new("ContinueOfferStandIn", w =>
        DialogTemplates.BuildYesNo<ContinueOfferStandIn>(w, "ContinueOfferStandIn", "Continue?", "Push the chains back?", "Video", "Rubies").gameObject);

    public void WatchVideo()
    {
        Kestrune.Platform.Storage.PlayerPrefs.SetInt(AdController.VIDEO_CLICK_KEY, AdController.VIDEO_CLICK_CONTINUE);
        RewardedButton.instance.OnClick();
    }

    public void RubiesClickWithoutRubies()
    {
        Toast.ShowMessage(ShopDialog.NotEnoughRubiesMessage, ShopDialog.MessageSeconds);
        Kestrune.Platform.Storage.PlayerPrefs.SetInt(ShopDialog.BUY_RUBI_KEY, ShopDialog.BUY_RUBI_FROM_CONTINUE);
        ShopDialog.Open(ShopDialog.RubyTab);
    }
}

/// <summary>
/// A scene with dialogs, the shop's templates, the purchaser with the shipped product list, the video
/// adapter and the rewarded button, over the desktop test store and test videos. Fresh preferences;
/// log lines are collected.
/// </summary>
public sealed class ShopScene : IDisposable
{
    public readonly DialogScene ui;
    public readonly DesktopTestStore store;
    public readonly DesktopTestVideoProvider videos;
    public readonly Purchaser purchaser;
    public readonly AdController ads;
    public readonly RewardedButton rewardedButton;
    public readonly List<string> log = new();
    /// <summary>Backward moves of the chains under way (the continue's push back).</summary>
    public int BackwardMoves => GameState.states.Count(x => x == GameState.State.Backwarding);
    private readonly Action<string, string> sink;

    public World world => ui.world;
    public HeadlessRunner runner => ui.runner;

    public ShopScene(ProductCatalog? catalog = null, DevicePlatform platform = DevicePlatform.LinuxDesktop, bool connect = true)
    {
        FreshPrefs.Install();
        GameRun.NewRun();
        sink = (_, msg) => log.Add(msg);
        Log.AddSink(sink);

        catalog ??= ProductCatalog.Default;
        store = new DesktopTestStore(catalog.StoreListing(), platform);
        videos = new DesktopTestVideoProvider();
        Services.Purchases = store;
        Services.Ads = videos;

        var overrides = new Dictionary<DialogType, Prefab>(ShopObjects.DialogOverrides) { [DialogType.PromoteQuit] = ContinueOfferStandIn.Prefab };
        ui = new DialogScene(overrides);
        purchaser = ShopObjects.AddPurchaser(world, catalog);
        ads = ShopObjects.AddAdController(world);
        rewardedButton = ShopObjects.AddRewardedButton(world);
        if (connect) Connect();
    }

    /// <summary>Run until the store has answered and a video is loaded.</summary>
    public void Connect()
    {
        if (!runner.Until(() => Purchaser.IsInitialized() && ads.loadedAd != null && videos.loading == 0, 5f))
            throw new InvalidOperationException("The test services did not connect: " + string.Join(" | ", log));
    }

    public ShopDialog OpenShop(int tab = ShopDialog.BoosterTab)
    {
        var shop = ShopDialog.Open(tab)!;
        ui.Settle();
        return shop;
    }

    public OrderShop OpenBigOrder()
    {
        ui.controller.ShowDialog(DialogType.BigOrder, DialogShow.REPLACE_CURRENT);
        ui.Settle();
        return (OrderShop)ui.controller.current!;
    }

    public ContinueOfferStandIn OpenContinueOffer()
    {
        ui.controller.ShowDialog(DialogType.PromoteQuit, DialogShow.REPLACE_CURRENT);
        ui.Settle();
        return (ContinueOfferStandIn)ui.controller.current!;
    }

    /// <summary>Click a button of a dialog (by its path under the dialog) with the pointer.</summary>
    public void ClickPath(Component dialog, string path)
    {
        var t = dialog.transform.Find(path) ?? throw new InvalidOperationException($"No '{path}' under {dialog.name}.");
        ui.Click(t.position);
    }

    /// <summary>Click the test store's confirmation button with the pointer.</summary>
    public void AnswerStore(string buttonName)
    {
        var c = store.confirmation ?? throw new InvalidOperationException("The test store shows no confirmation.");
        ui.Click(c.transform.Find(buttonName)!.position);
    }

    public bool Logged(string line) => log.Contains(line);

    public int Booster(int id) => Velmora.Utils.GetBoosterNumber(id);

    public static string TextOf(Component root, string path) => TextOf(root.gameObject, path);

    public static string TextOf(GameObject root, string path) => root.transform.Find(path)!.gameObject.GetComponent<TextLabel>()!.text;

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Services.Purchases = null;
        Services.Ads = null;
        GameRun.NewRun();
    }
}
