namespace Kestrune.Platform.Storage;

/// <summary>One stored value: its kind and its payload.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int IntValue, float FloatValue, string? Text)
{
    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue OfString(string value) => new(PreferenceKind.String, 0, 0f, value);
}

/// <summary>
/// The in-memory contents of a preference store, shared by the memory and file backends.
/// <see cref="Changes"/> counts every change so a backend can tell whether it has anything to save.
/// </summary>
public sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceValue> entries;

    public PreferenceTable() => entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);

    public PreferenceTable(int capacity) => entries = new Dictionary<string, PreferenceValue>(capacity, StringComparer.Ordinal);

    public int Count => entries.Count;

    /// <summary>Grows by one with every change.</summary>
    public long Changes { get; private set; }

    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries => entries;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public PreferenceKind KindOf(string key) => entries.TryGetValue(key, out var v) ? v.Kind : PreferenceKind.None;

    public bool TryGet(string key, out PreferenceValue value) => entries.TryGetValue(key, out value);

    /// <summary>Add or replace; false when the key was already present (used by the file reader to refuse duplicates).</summary>
    internal bool TryAdd(string key, PreferenceValue value) => entries.TryAdd(key, value);

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value.Kind == PreferenceKind.String) ArgumentNullException.ThrowIfNull(value.Text, nameof(value));
        if (entries.TryGetValue(key, out var old) && old == value) return;
        entries[key] = value;
        Changes++;
    }

    public void Delete(string key)
    {
        if (entries.Remove(key)) Changes++;
    }

    public void Clear()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        Changes++;
    }

    public int GetInt(string key, int defaultValue)
        => entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue)
        => entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue)
        => entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;
}
