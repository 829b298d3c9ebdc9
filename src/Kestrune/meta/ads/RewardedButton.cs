using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Meta.Ads;

/// <summary>
/// Where every button that offers a video goes: the shop's free rubies and the continue offer's
/// watch-a-video. It asks for a video when its scene starts.
/// </summary>
public class RewardedButton : Component
{
    public static RewardedButton instance { get; private set; } = null!;

    protected internal override void Awake()
    {
        instance = this;
    }

    protected internal override void Start()
    {
        var ads = AdController.Instance;
        if (ads == null || ads.IsDestroyed)
        {
            Log.Warn("RewardedButton: there is no AdController; no video can be loaded.");
            return;
        }
        ads.RequestAndLoadRewardedAd();
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Show the video held (or log that none is ready), then the button click.</summary>
    public void OnClick()
    {
        var ads = AdController.Instance;
        if (ads == null || ads.IsDestroyed) Log.Warn("RewardedButton: there is no AdController; no video can be shown.");
        else ads.ShowRewardedAd();
        Sound.PlayButton(Sound.Button.Default);
    }
}
