namespace Kestrune.Platform;

/// <summary>What the game asks for with a video (keywords the service may use to choose one).</summary>
public sealed class AdRequest
{
    public readonly List<string> keywords = new();
}

/// <summary>An error of the advertising service: a code and the service's message.</summary>
public sealed record AdError(int code, string message)
{
    public string GetMessage() => message;
    public override string ToString() => message;
}

/// <summary>What the player earned by watching to the end: the reward's kind and amount, as the service reports them.</summary>
public readonly record struct AdReward(string type, double amount);

/// <summary>The service's answer to initialisation.</summary>
public sealed record AdInitializationStatus(bool ready, string description);

/// <summary>
/// One loaded rewarded video. It can be shown once; the notifications say what happened while it was on
/// screen. All callbacks come on the main thread.
/// </summary>
public interface IRewardedAd
{
    /// <summary>Loaded, not shown yet and not thrown away.</summary>
    bool CanShowAd();

    /// <summary>Show it full screen; <paramref name="userRewardEarnedCallback"/> is called only if it plays to the end.</summary>
    void Show(Action<AdReward> userRewardEarnedCallback);

    /// <summary>Throw the video away (it can no longer be shown).</summary>
    void Destroy();

    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action<AdError>? OnAdFullScreenContentFailed;
}

/// <summary>The platform's advertising service, for rewarded videos.</summary>
public interface IAdService
{
    void Initialize(Action<AdInitializationStatus> onComplete);

    /// <summary>Load a video for the unit id; <paramref name="onLoaded"/> gets the video, or null and the error.</summary>
    void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);
}
