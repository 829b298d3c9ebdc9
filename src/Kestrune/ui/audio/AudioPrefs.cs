namespace Kestrune.UI.Audio;

/// <summary>
/// Where the music and sound switches are kept ("music_enabled", "sound_enabled"). The players read the
/// switches on every query and keep no copy. The two delegates are the only way in, so the preference
/// store facade takes over by pointing them at its GetBool and SetBool; until then the switches live
/// in memory for the run.
/// </summary>
public static class AudioPrefs
{
    public const string MusicKey = "music_enabled";
    public const string SoundKey = "sound_enabled";

    private static readonly Dictionary<string, bool> memory = new(StringComparer.Ordinal);

    public static Func<string, bool, bool> GetBool { get; set; } = MemoryGet;
    public static Action<string, bool> SetBool { get; set; } = MemorySet;

    private static bool MemoryGet(string key, bool defaultValue) => memory.TryGetValue(key, out bool v) ? v : defaultValue;

    private static void MemorySet(string key, bool value) => memory[key] = value;

    /// <summary>Back to the in-memory switches, both unset (tests).</summary>
    public static void UseMemory()
    {
        memory.Clear();
        GetBool = MemoryGet;
        SetBool = MemorySet;
    }
}
