using System.Globalization;
using Kestrune.Meta.Prefs;

namespace Kestrune.Meta.Progress;

/// <summary>
/// Level progress in the preference store: the level the next level play loads, the highest level the player
/// may start, and the best star count of each level. Levels count from 1; a fresh install is at level 1 with
/// level 1 unlocked and no stars, without anything written.
/// </summary>
public static class LevelController
{
    public const string UNLOCKED_LEVEL = "unlocked_level";
    public const string MOVED_LEVEL = "moved_level";
    public const string NUM_STAR_LEVEL = "num_star_level_";

    public static int GetCurrentLevel() => CPlayerPrefs.GetInt(PrefKeys.CURRENT_LEVEL, 1);

    public static void SetCurrentLevel(int level) => CPlayerPrefs.SetInt(PrefKeys.CURRENT_LEVEL, level);

    /// <summary>Every level up to and including this one may be started.</summary>
    public static int GetUnlockLevel() => CPlayerPrefs.GetInt(UNLOCKED_LEVEL, 1);

    /// <summary>Stored as given; callers move it forward only.</summary>
    public static void SetUnlockLevel(int level) => CPlayerPrefs.SetInt(UNLOCKED_LEVEL, level);

    public static int GetMovedLevel() => CPlayerPrefs.GetInt(MOVED_LEVEL, 1);

    public static void SetMovedLevel(int value) => CPlayerPrefs.SetInt(MOVED_LEVEL, value);

    private static string StarKey(int level) => NUM_STAR_LEVEL + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best stars of the level, or <paramref name="defaultStar"/> when none are stored.</summary>
    public static int GetNumStar(int level, int defaultStar) => CPlayerPrefs.GetInt(StarKey(level), defaultStar);

    /// <summary>Keep the better of the stored stars and <paramref name="value"/>: stars are never lowered.</summary>
    public static void SetNumStar(int level, int value) => CPlayerPrefs.SetInt(StarKey(level), Math.Max(value, GetNumStar(level, 0)));
}
