using System.Globalization;
using Kestrune.Meta.Prefs;

namespace Velmora;

/// <summary>Booster counts, level attempts and the rating prompt's time, kept in the preference store.</summary>
public static partial class Utils
{
    /// <summary>How many of each booster a fresh install holds.</summary>
    public const int DEFAULT_BOOSTER_NUMBER = 7;

    /// <summary>Raised with the booster's id whenever its count changes through <see cref="ChangeBoosterNumber"/>.</summary>
    public static event Action<int>? onBoosterNumberChanged;

    private static string BoosterKey(int boosterID) => "booster_" + boosterID.ToString(CultureInfo.InvariantCulture) + "_number";

    public static void SetBoosterNumber(int boosterID, int number) => CPlayerPrefs.SetInt(BoosterKey(boosterID), number);

    public static int GetBoosterNumber(int boosterID) => CPlayerPrefs.GetInt(BoosterKey(boosterID), DEFAULT_BOOSTER_NUMBER);

    /// <summary>Add <paramref name="value"/> (negative to use some) and tell the counters on screen.</summary>
    public static void ChangeBoosterNumber(int boosterID, int value)
    {
        SetBoosterNumber(boosterID, GetBoosterNumber(boosterID) + value);
        onBoosterNumberChanged?.Invoke(boosterID);
    }

    private static string AttemptsKey(int level) => "num_attempt_level_" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>One more start of a level play of this level.</summary>
    public static void IncreaseNumAttempts(int level) => CPlayerPrefs.SetInt(AttemptsKey(level), GetNumAttempts(level) + 1);

    public static int GetNumAttempts(int level) => CPlayerPrefs.GetInt(AttemptsKey(level), 0);

    /// <summary>Stamp the moment the player declined the rating prompt.</summary>
    public static void SetAskRateTime() => CPlayerPrefs.SetDouble("ask_rate_time", CUtils.GetCurrentTime());

    public static double GetAskRateTime() => CPlayerPrefs.GetDouble("ask_rate_time");
}
