using System.Globalization;

namespace Kestrune.Meta.Prefs;

/// <summary>
/// The game's utility facade. This part holds the clock and the small values kept in the preference store:
/// action stamps, scene visit counters, the leaderboard total, the version texts and the rating flag.
/// </summary>
public static partial class CUtils
{
    private static readonly long EpochTicks = new DateTime(1970, 1, 1).Ticks;
    private static IWallClock wallClock = SystemWallClock.Instance;

    /// <summary>The calendar clock the game reads; tests set a <see cref="ManualWallClock"/>.</summary>
    public static IWallClock clock
    {
        get => wallClock;
        set => wallClock = value ?? SystemWallClock.Instance;
    }

    // ---- time ----

    /// <summary>Seconds from 1970-01-01 00:00:00 to the device's local date and time, both as plain calendar values.</summary>
    public static double GetCurrentTime() => (wallClock.LocalNow.Ticks - EpochTicks) / (double)TimeSpan.TicksPerSecond;

    public static double GetCurrentTimeInDays() => (wallClock.LocalNow.Ticks - EpochTicks) / (double)TimeSpan.TicksPerDay;

    public static double GetCurrentTimeInMills() => (wallClock.LocalNow.Ticks - EpochTicks) / (double)TimeSpan.TicksPerMillisecond;

    // ---- action stamps (readable doubles under action + "_time") ----

    public static void SetActionTime(string action) => CPlayerPrefs.SetDouble(action + "_time", GetCurrentTime());

    /// <summary>When the action was last stamped; 0 when never.</summary>
    public static double GetActionTime(string action) => CPlayerPrefs.GetDouble(action + "_time");

    /// <summary>Seconds since the action was stamped; 0 when never.</summary>
    public static double GetActionDeltaTime(string action)
    {
        double stamped = GetActionTime(action);
        return stamped == 0 ? 0 : GetCurrentTime() - stamped;
    }

    /// <summary>
    /// Whether at least <paramref name="time"/> whole seconds have passed since the action was stamped.
    /// Never stamped: true when <paramref name="availableFirstTime"/> (stamping nothing); otherwise the clock
    /// starts now and the answer is false.
    /// </summary>
    public static bool IsActionAvailable(string action, int time, bool availableFirstTime = false)
    {
        if (CPlayerPrefs.HasKey(action + "_time"))
            return WholeSecondsSince(GetActionTime(action)) >= time;
        if (availableFirstTime) return true;
        SetActionTime(action);
        return false;
    }

    /// <summary>Whole seconds from the stamp to now, truncated toward zero.</summary>
    internal static long WholeSecondsSince(double stamp)
    {
        double elapsed = GetCurrentTime() - stamp;
        if (double.IsNaN(elapsed)) return 0;
        return (long)Math.Clamp(Math.Truncate(elapsed), long.MinValue / 2, long.MaxValue / 2);
    }

    // ---- scene visits ----

    private static string EnterSceneKey(string sceneName) => "numof_enter_scene_" + sceneName;

    public static void SetNumofEnterScene(string sceneName, int value) => CPlayerPrefs.SetInt(EnterSceneKey(sceneName), value);

    public static int GetNumofEnterScene(string sceneName) => CPlayerPrefs.GetInt(EnterSceneKey(sceneName), 0);

    /// <summary>Count one more visit and return the new count.</summary>
    public static int IncreaseNumofEnterScene(string sceneName)
    {
        int count = GetNumofEnterScene(sceneName) + 1;
        SetNumofEnterScene(sceneName, count);
        return count;
    }

    // ---- leaderboard ----

    public const string LEADERBOARD_SCORE = "leaderboard_score";

    public static void SetLeaderboardScore(int score) => CPlayerPrefs.SetInt(LEADERBOARD_SCORE, score);

    public static int GetLeaderboardScore() => CPlayerPrefs.GetInt(LEADERBOARD_SCORE, 0);

    // ---- version texts per store platform ----

    public const string DEFAULT_VERSION = "1.0";

    public static void SetAndroidVersion(string version) => CPlayerPrefs.SetString("android_version", version);
    public static string GetAndroidVersion() => CPlayerPrefs.GetString("android_version", DEFAULT_VERSION);
    public static void SetIOSVersion(string version) => CPlayerPrefs.SetString("ios_version", version);
    public static string GetIOSVersion() => CPlayerPrefs.GetString("ios_version", DEFAULT_VERSION);
    public static void SetWindowsPhoneVersion(string version) => CPlayerPrefs.SetString("wp_version", version);
    public static string GetWindowsPhoneVersion() => CPlayerPrefs.GetString("wp_version", DEFAULT_VERSION);

    // ---- rating ----

    /// <summary>The player went to the store page to rate the game.</summary>
    public static void SetRateGame() => CPlayerPrefs.SetBool("rate_game", true);

    public static bool IsGameRated() => CPlayerPrefs.GetBool("rate_game", false);

    /// <summary>Hours, minutes and seconds of a span, "hh:mm:ss"; whole days are left out.</summary>
    public static string FormatClock(int seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
    }
}
