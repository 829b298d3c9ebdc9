namespace Kestrune.Platform.Storage;

/// <summary>
/// The platform preference store the game talks to. Game code goes through the encrypting facade
/// (<c>CPlayerPrefs</c>); the few values kept in the clear ("buyrubi", "videoclick") are written here directly.
/// The store starts in memory; the desktop host replaces it with the file store at start-up.
/// </summary>
public static class PlayerPrefs
{
    private static IPreferenceStorage storage = new MemoryPreferenceStorage();

    public static IPreferenceStorage Storage
    {
        get => storage;
        set => storage = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool HasKey(string key) => storage.HasKey(key);
    public static PreferenceKind KindOf(string key) => storage.KindOf(key);
    public static void DeleteKey(string key) => storage.DeleteKey(key);
    public static void DeleteAll() => storage.DeleteAll();
    public static void SetInt(string key, int value) => storage.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => storage.GetInt(key, defaultValue);
    public static void SetFloat(string key, float value) => storage.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => storage.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => storage.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => storage.GetString(key, defaultValue);
    public static bool Save() => storage.Save();
}
