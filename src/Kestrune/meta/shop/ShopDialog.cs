using System.Globalization;
using Kestrune.Meta.Ads;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Shop;

/// <summary>
/// The shop: tab 0 sells booster packs for rubies, tab 1 ruby packs for real money (through the
/// <see cref="Purchaser"/>) and a free video for 10 rubies. Level play stops while it is open. When the
/// continue offer sent the player here for rubies ("buyrubi" holds 3), closing it brings a new continue
/// offer back instead.
/// </summary>
public class ShopDialog : Dialog
{
    public const int BOOSTER_PRICE = 10;
    /// <summary>Boosters in one pack, by booster id.</summary>
    public static readonly IReadOnlyList<int> BOOSTER_NUMBERS = new[] { 1, 3, 4, 5, 5 };

    public const int BoosterTab = 0, RubyTab = 1;
    /// <summary>Preference flag (plain, in the platform store): 3 while the shop is open because the continue offer lacked rubies.</summary>
    public const string BUY_RUBI_KEY = "buyrubi";
    public const int BUY_RUBI_FROM_CONTINUE = 3;
    public const string NotEnoughRubiesMessage = "Not enough rubies, please buy more.";
    public const string BoughtMessage = "Succesful";
    public const float MessageSeconds = 1.5f;
    /// <summary>Scene index of level play, the only scene with a continue offer to go back to.</summary>
    public const int PLAY_SCENE = 2;

    /// <summary>The tabs; the one on the dialog's object when left empty.</summary>
    public TabBehaviour? tabs;

    private bool handedToContinueOffer;

    protected internal override void Awake()
    {
        base.Awake();
        tabs ??= GetComponent<TabBehaviour>();
        onDialogClosed += OnShopClosed;
    }

    protected internal override void Start()
    {
        base.Start();
        Log.Info("Shop opened; unlocked level " + LevelController.GetUnlockLevel().ToString(CultureInfo.InvariantCulture));
        StartCoroutine(ShopPause.PauseAfterDelay(this));
    }

    /// <summary>Show tab <paramref name="index"/> (before or after the shop is shown).</summary>
    public void SelectTab(int index)
    {
        if (tabs != null) tabs.SetCurrentTab(index);
        else Log.Warn($"Shop '{name}' has no tabs to switch to tab {index}.");
    }

    /// <summary>The tab shown.</summary>
    public int CurrentTab => tabs?.currentTab ?? 0;

    /// <summary>Make the scene's shop, switch it to <paramref name="tab"/> and show it in place of the current dialog.</summary>
    public static ShopDialog? Open(int tab)
    {
        var controller = DialogController.instance;
        if (controller == null || controller.IsDestroyed)
        {
            Log.Error("The shop cannot open: this scene has no dialog controller.");
            return null;
        }
        var made = controller.GetDialog(DialogType.Shop);
        if (made is not ShopDialog shop)
        {
            Destroy(made.gameObject);
            Log.Error($"The Shop template of this scene makes a {made.GetType().Name}, not a shop.");
            return null;
        }
        shop.SelectTab(tab);
        controller.ShowDialog(shop, DialogShow.REPLACE_CURRENT);
        return shop;
    }

    /// <summary>A ruby pack of the ruby tab.</summary>
    public void BuyProduct(int index)
    {
        var purchaser = Purchaser.instance;
        if (purchaser == null || purchaser.IsDestroyed)
        {
            Log.Error("BuyProduct: this scene has no Purchaser.");
            return;
        }
        purchaser.BuyProduct(index);
    }

    /// <summary>A booster pack for <see cref="BOOSTER_PRICE"/> rubies; too few rubies sends the player to the ruby tab.</summary>
    public void OnBuyBoosterClick(int boosterID)
    {
        if (boosterID < 0 || boosterID >= BOOSTER_NUMBERS.Count)
        {
            Log.Error($"OnBuyBoosterClick: there is no booster {boosterID}.");
            return;
        }
        if (CurrencyController.GetBalance() < BOOSTER_PRICE)
        {
            Toast.ShowMessage(NotEnoughRubiesMessage, MessageSeconds);
            SelectTab(RubyTab);
            return;
        }
        Velmora.Utils.ChangeBoosterNumber(boosterID, BOOSTER_NUMBERS[boosterID]);
        Toast.ShowMessage(BoughtMessage, MessageSeconds);
        CurrencyController.DebitBalance(BOOSTER_PRICE);
    }

    /// <summary>The free-rubies button: a video for 10 rubies.</summary>
    public void VideoCoin()
    {
        var button = RewardedButton.instance;
        if (button == null || button.IsDestroyed)
        {
            Log.Warn("VideoCoin: this scene has no RewardedButton.");
            return;
        }
        button.OnClick();
    }

    /// <summary>The close button.</summary>
    public void DongShop()
    {
        if (PlayerPrefs.GetInt(BUY_RUBI_KEY, 0) == BUY_RUBI_FROM_CONTINUE)
        {
            int scene = world.Scenes.activeSceneIndex;
            if (scene < 0 || scene == PLAY_SCENE)
            {
                // back to the continue offer; level play stays stopped under it
                handedToContinueOffer = true;
                DialogController.instance.ShowDialog(DialogType.PromoteQuit, DialogShow.REPLACE_CURRENT);
                PlayerPrefs.SetInt(BUY_RUBI_KEY, 0);
                return;
            }
            // a flag left over from an earlier level play: there is no continue offer here
            PlayerPrefs.SetInt(BUY_RUBI_KEY, 0);
        }
        Close();
        CloseDialog();
    }

    public void CloseDialog() => ShopPause.Resume();

    private void OnShopClosed(Dialog _)
    {
        // however it closes (the close button, the back key, being replaced), play goes on, unless the
        // continue offer takes its place
        if (!handedToContinueOffer) ShopPause.Resume();
    }
}
