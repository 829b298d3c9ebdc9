using System.Globalization;
using Kestrune.Chain;
using Kestrune.Meta.Currency;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Meta.Ads;

/// <summary>
/// The game's side of the advertising service (<see cref="Services.Ads"/>): keeps one rewarded video
/// loaded, shows it when asked, and hands out the reward when the service says the player earned it:
/// a continue when the video was asked for by the continue offer ("videoclick" holds 3), 10 rubies
/// otherwise. One adapter lives for the whole run; a second one made by a later scene removes itself.
/// Failures are only logged.
/// </summary>
public class AdController : Component
{
    /// <summary>The rewarded video's unit id used when none is configured.</summary>
    public const string DefaultRewardedUnitId = "kestrune-rewarded-video";
    /// <summary>Preference flag (plain, in the platform store): 3 while a video asked for by the continue offer is pending.</summary>
    public const string VIDEO_CLICK_KEY = "videoclick";
    public const int VIDEO_CLICK_CONTINUE = 3;
    /// <summary>Rubies a video watched outside the continue offer gives.</summary>
    public const int VIDEO_REWARD = 10;

    public static AdController Instance { get; private set; } = null!;

    /// <summary>The advertising unit of the rewarded video (configuration).</summary>
    public string rewardedAdUnitId = DefaultRewardedUnitId;

    private IRewardedAd? rewardedAd;
    private IRewardedAd? showingAd;
    private bool rewardEarned;

    /// <summary>The video held, ready or not, or null.</summary>
    public IRewardedAd? loadedAd => rewardedAd;

    /// <summary>A video is on screen.</summary>
    public bool isShowing => showingAd != null;

    protected internal override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected internal override void Start()
    {
        if (Instance != this) return; // a second adapter, on its way out
        Services.Ads?.Initialize(_ => Log.Info("Initialization complete."));
        RequestAndLoadRewardedAd();
    }

    protected internal override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null!;
        if (rewardedAd != null && rewardedAd != showingAd) rewardedAd.Destroy();
        rewardedAd = null;
    }

    // ---- loading ----

    public void RequestAndLoadRewardedAd()
    {
        Log.Info("Requesting Rewarded ad.");
        var request = new AdRequest();
        var service = Services.Ads;
        if (service == null)
        {
            Log.Warn("Rewarded ad failed to load with error: No advertising service is set up on this platform.");
            return;
        }
        service.LoadRewardedAd(rewardedAdUnitId, request, OnRewardedAdLoaded);
    }

    private void OnRewardedAdLoaded(IRewardedAd? ad, AdError? error)
    {
        if (error != null || ad == null)
        {
            Log.Warn("Rewarded ad failed to load with error: " + (error?.GetMessage() ?? "the service returned no video."));
            return;
        }
        if (IsDestroyed)
        {
            ad.Destroy();
            return;
        }
        Log.Info("Rewarded ad loaded.");
        // at most one video is held; one on screen finishes first and is let go when it closes
        if (rewardedAd != null && rewardedAd != showingAd) rewardedAd.Destroy();
        rewardedAd = ad;
        ad.OnAdFullScreenContentOpened += () => Log.Info("Rewarded ad opening.");
        ad.OnAdImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Rewarded ad recorded a click.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("Rewarded ad closed.");
            EndShowing(ad, "the video was closed before its end");
            RequestAndLoadRewardedAd();
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            Log.Warn("Rewarded ad failed to show with error: " + e.GetMessage());
            EndShowing(ad, "the video could not be shown");
            RequestAndLoadRewardedAd();
        };
    }

    // ---- showing ----

    public void ShowRewardedAd()
    {
        if (showingAd != null)
        {
            Log.Info("Rewarded ad is already on screen.");
            return;
        }
        if (rewardedAd != null && rewardedAd.CanShowAd())
        {
            showingAd = rewardedAd;
            rewardEarned = false;
            rewardedAd.Show(HandleUserEarnedReward);
            return;
        }
        Log.Info("Rewarded ad is not ready yet.");
        ClearPendingContinue("no video was ready");
    }

    private void HandleUserEarnedReward(AdReward reward)
    {
        rewardEarned = true;
        if (PlayerPrefs.GetInt(VIDEO_CLICK_KEY, 0) == VIDEO_CLICK_CONTINUE)
        {
            var offer = LevelPlayHooks.continueOffer();
            if (offer != null && !offer.IsDestroyed) offer.Close();
            GameState.pauseGame = false;
            SphereController.BackwardAds();
            PlayerPrefs.SetInt(VIDEO_CLICK_KEY, 0);
        }
        else
        {
            CurrencyController.CreditBalance(VIDEO_REWARD);
        }
        Log.Info("Rewarded ad granted a reward: " + reward.amount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The video on screen is over (closed or failed): let it go; a continue it did not pay for is off.</summary>
    private void EndShowing(IRewardedAd ad, string why)
    {
        if (ad == showingAd)
        {
            if (!rewardEarned) ClearPendingContinue(why);
            showingAd = null;
        }
        if (ad == rewardedAd) rewardedAd = null;
        ad.Destroy();
    }

    /// <summary>
    /// A continue asked for by the continue offer that no video paid for is dropped, so that the next video
    /// watched elsewhere gives its rubies rather than a continue nobody is waiting for.
    /// </summary>
    private static void ClearPendingContinue(string why)
    {
        if (PlayerPrefs.GetInt(VIDEO_CLICK_KEY, 0) != VIDEO_CLICK_CONTINUE) return;
        PlayerPrefs.SetInt(VIDEO_CLICK_KEY, 0);
        Log.Info("No continue from the video: " + why + ".");
    }

    internal static void ResetForTests() => Instance = null!;
}
