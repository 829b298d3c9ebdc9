namespace Kestrune.Platform.Storage;

/// <summary>
/// A preference store that lives in memory only (tests, the headless runner, and a fallback when there is no disk).
/// <see cref="Save"/> only counts the calls.
/// </summary>
public sealed class MemoryPreferenceStorage : IPreferenceStorage
{
    public PreferenceTable Table { get; } = new();

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => Table.HasKey(key);
    public PreferenceKind KindOf(string key) => Table.KindOf(key);
    public void DeleteKey(string key) => Table.Delete(key);
    public void DeleteAll() => Table.Clear();
    public void SetInt(string key, int value) => Table.Set(key, PreferenceValue.OfInt(value));
    public int GetInt(string key, int defaultValue = 0) => Table.GetInt(key, defaultValue);
    public void SetFloat(string key, float value) => Table.Set(key, PreferenceValue.OfFloat(value));
    public float GetFloat(string key, float defaultValue = 0f) => Table.GetFloat(key, defaultValue);
    public void SetString(string key, string value) => Table.Set(key, PreferenceValue.OfString(value));
    public string GetString(string key, string defaultValue = "") => Table.GetString(key, defaultValue);
    public void SetText(string key, ReadOnlySpan<char> value) => Table.SetText(key, value);
    public bool TryGetText(string key, out ReadOnlySpan<char> value) => Table.TryGetText(key, out value);

    public bool Save()
    {
        SaveCount++;
        return true;
    }
}
