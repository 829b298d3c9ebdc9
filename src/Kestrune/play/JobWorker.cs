using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// Links a few game-wide notifications: every ruby credit is added to the stored leaderboard score, and platform
/// adapters may hook scene entries and trips to the store page.
/// </summary>
public sealed class JobWorker : Component
{
    public const string LEADERBOARD_SCORE = "leaderboard_score";

    public static JobWorker instance { get; private set; } = null!;

    /// <summary>Raised by every scene controller when it starts, with its scene name.</summary>
    public Action<string>? onEnterScene;
    /// <summary>Raised by the rate-the-game action before it opens the store page.</summary>
    public Action? onLink2Store;

    private bool listening;

    protected internal override void Awake() => instance = this;

    protected internal override void Start()
    {
        CurrencyController.onBallanceIncreased += OnBallanceIncreased;
        listening = true;
    }

    protected internal override void OnDestroy()
    {
        if (listening) CurrencyController.onBallanceIncreased -= OnBallanceIncreased;
        listening = false;
    }

    private void OnBallanceIncreased(int value)
    {
        // the notification is game-wide: only the worker of the running world counts it
        if (World.HasCurrent && World.Current != world) return;
        CPlayerPrefs.SetInt(LEADERBOARD_SCORE, CPlayerPrefs.GetInt(LEADERBOARD_SCORE, 0) + value);
    }
}
