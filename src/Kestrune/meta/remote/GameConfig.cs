namespace Kestrune.Meta.Remote;

/// <summary>
/// The game configuration from the content server ("config.txt"): one JSON object whose keys are these
/// field names, "adUnits" holding a nested object. Missing keys leave a field at 0 or "".
/// </summary>
[Serializable]
public sealed class GameConfig
{
    public AdUnits adUnits = new();
    public int adPeriod;
    public int rewardedVideoPeriod;
    public int rewardedVideoAmount;
    public string androidPackageID = "";
    public string iosAppID = "";
    public string macAppID = "";
    public string facebookPageID = "";

    /// <summary>Fill what an explicit null in the file left empty.</summary>
    internal GameConfig Normalize()
    {
        adUnits = (adUnits ?? new AdUnits()).Normalize();
        androidPackageID ??= "";
        iosAppID ??= "";
        macAppID ??= "";
        facebookPageID ??= "";
        return this;
    }
}

/// <summary>Advertising unit ids per platform and kind of advert.</summary>
[Serializable]
public sealed class AdUnits
{
    public string androidBanner = "";
    public string androidInterstitial = "";
    /// <summary>The rewarded-video unit on Android.</summary>
    public string androidRewarded = "";
    public string iosBanner = "";
    public string iosInterstitial = "";
    /// <summary>The rewarded-video unit on iOS.</summary>
    public string iosRewarded = "";

    internal AdUnits Normalize()
    {
        androidBanner ??= "";
        androidInterstitial ??= "";
        androidRewarded ??= "";
        iosBanner ??= "";
        iosInterstitial ??= "";
        iosRewarded ??= "";
        return this;
    }
}
