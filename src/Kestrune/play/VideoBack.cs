using Kestrune.Chain;
using Kestrune.Meta.Ads;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Progress;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;

namespace Kestrune.Play;

/// <summary>
/// The continue offer, shown when balls have dropped into the hole: rubies or a rewarded video roll every
/// chain back and play goes on; more rubies skip the level; the player may also replay or give up. The chains
/// stop half a second after it opens. Too few rubies send the player to the shop's ruby tab, and closing the
/// shop brings a new offer back.
/// </summary>
public class VideoBack : YesNoDialog
{
    /// <summary>Rubies for a continue.</summary>
    public const int CONTINUE_PRICE = 10;
    /// <summary>Rubies for skipping the level.</summary>
    public const int SKIP_PRICE = 30;
    /// <summary>Seconds after opening before the chains stop.</summary>
    public const float PAUSE_DELAY = 0.5f;
    /// <summary>Scene index of the map.</summary>
    public const int MAP_SCENE = 1;

    /// <summary>The latest continue offer (null once it is gone).</summary>
    public static VideoBack? instance { get; private set; }

    private int levelskip;
    /// <summary>The way out taken leaves the chains as they are (to the shop, or giving up).</summary>
    private bool keepPause;

    /// <summary>The level this offer would skip.</summary>
    public int LevelSkip => levelskip;

    protected internal override void Awake()
    {
        base.Awake();
        instance = this;
        LevelPlayHooks.continueOffer = CurrentOffer;
        onDialogClosed += OnOfferClosed;
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static VideoBack? CurrentOffer()
    {
        var offer = instance;
        return offer != null && !offer.IsDestroyed ? offer : null;
    }

    protected internal override void Start()
    {
        base.Start();
        levelskip = LevelController.GetCurrentLevel();
        Timer.Schedule(this, PAUSE_DELAY, PauseLevel);
    }

    private void PauseLevel()
    {
        if (!IsClosing) GameState.pauseGame = true;
    }

    /// <summary>A rewarded video; its reward (a continue) is handed out by the video adapter.</summary>
    public void WatchVideo()
    {
        PlayerPrefs.SetInt(AdController.VIDEO_CLICK_KEY, AdController.VIDEO_CLICK_CONTINUE);
        var button = RewardedButton.instance;
        if (button == null || button.IsDestroyed)
        {
            PlayerPrefs.SetInt(AdController.VIDEO_CLICK_KEY, 0);
            Log.Warn("WatchVideo: this scene has no RewardedButton; no video can be shown.");
            return;
        }
        button.OnClick();
    }

    /// <summary>Continue for <see cref="CONTINUE_PRICE"/> rubies.</summary>
    public void RubiesClick()
    {
        if (CurrencyController.GetBalance() < CONTINUE_PRICE || !CurrencyController.DebitBalance(CONTINUE_PRICE))
        {
            SendToShop();
            return;
        }
        SphereController.BackwardAds();
        GameState.pauseGame = false;
        Close();
    }

    /// <summary>Skip the level for <see cref="SKIP_PRICE"/> rubies: the next level opens (when this is the newest) and the map comes.</summary>
    public void SkipLevelClick()
    {
        if (CurrencyController.GetBalance() < SKIP_PRICE || !CurrencyController.DebitBalance(SKIP_PRICE))
        {
            SendToShop();
            return;
        }
        if (levelskip == LevelController.GetUnlockLevel())
        {
            LevelController.SetUnlockLevel(levelskip + 1);
            CPlayerPrefs.Save();
            Sound.Play(Sound.Others.Win, 0.5f);
        }
        CUtils.LoadScene(MAP_SCENE, true);
        Close();
    }

    private void SendToShop()
    {
        Toast.ShowMessage(ShopDialog.NotEnoughRubiesMessage, ShopDialog.MessageSeconds);
        PlayerPrefs.SetInt(ShopDialog.BUY_RUBI_KEY, ShopDialog.BUY_RUBI_FROM_CONTINUE);
        // the shop takes over with play still stopped; closing it brings a new offer
        keepPause = true;
        if (ShopDialog.Open(ShopDialog.RubyTab) == null) keepPause = false;
    }

    /// <summary>Give up: the level is lost.</summary>
    public void DongOver()
    {
        keepPause = true;
        Close();
        MainController.instance.OnComplete();
    }

    public void ReplayClick()
    {
        GameState.pauseGame = false;
        CUtils.ReloadScene(true);
        Sound.PlayButton(Sound.Button.Default);
        Close();
    }

    /// <summary>The chains go on (the close button also closes the offer with <see cref="ClosePopUp"/>).</summary>
    public void CloseDialog()
    {
        GameState.pauseGame = false;
    }

    public void ClosePopUp()
    {
        Close();
    }

    public void MenuClick()
    {
    }

    public void OnToggleChanged()
    {
        Sound.PlayButton(Sound.Button.Default);
    }

    private void OnOfferClosed(Dialog _)
    {
        // closed any other way (the back key, another dialog taking its place): the chains run on
        if (!keepPause) GameState.pauseGame = false;
    }
}
