namespace Kestrune.Meta.Prefs;

/// <summary>Keys of the preference store shared by several parts of the game.</summary>
public static class PrefKeys
{
    public const string CURRENCY = "coins";
    public const string CURRENT_LEVEL = "current_level";
    /// <summary>Reserved for a future change of the stored format; nothing stores under it.</summary>
    public const string SAVE_VERSION_CODE = "save_version_code";
}
