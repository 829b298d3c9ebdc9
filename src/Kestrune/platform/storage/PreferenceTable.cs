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
/// Text written as characters (<see cref="SetText"/>) goes into the value's own buffer, which is reused by the
/// next write of that key, so a game writing the same keys over and over allocates nothing; the text is made a
/// string only when someone asks for one.
/// </summary>
public sealed class PreferenceTable
{
    private sealed class Slot
    {
        public PreferenceKind kind;
        public int intValue;
        public float floatValue;
        // text: a string, or (when null) the first length characters of chars
        public string? text;
        public char[]? chars;
        public int length;

        public ReadOnlySpan<char> Chars => text != null ? text.AsSpan() : chars.AsSpan(0, length);

        public string Text => text ??= new string(chars.AsSpan(0, length));

        public PreferenceValue Value => kind switch
        {
            PreferenceKind.Int => PreferenceValue.OfInt(intValue),
            PreferenceKind.Float => PreferenceValue.OfFloat(floatValue),
            _ => PreferenceValue.OfString(Text),
        };

        public void Put(PreferenceValue v)
        {
            kind = v.Kind;
            intValue = v.Kind == PreferenceKind.Int ? v.IntValue : 0;
            floatValue = v.Kind == PreferenceKind.Float ? v.FloatValue : 0f;
            text = v.Kind == PreferenceKind.String ? v.Text : null;
            length = 0;
        }

        public bool Holds(PreferenceValue v) => kind == v.Kind && v.Kind switch
        {
            PreferenceKind.Int => intValue == v.IntValue,
            // compared as the value record compares (NaN equals NaN)
            PreferenceKind.Float => floatValue.Equals(v.FloatValue),
            _ => Chars.SequenceEqual(v.Text),
        };
    }

    private readonly Dictionary<string, Slot> entries;

    public PreferenceTable() => entries = new Dictionary<string, Slot>(StringComparer.Ordinal);

    public PreferenceTable(int capacity) => entries = new Dictionary<string, Slot>(capacity, StringComparer.Ordinal);

    public int Count => entries.Count;

    /// <summary>Grows by one with every change.</summary>
    public long Changes { get; private set; }

    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries
    {
        get
        {
            foreach (var (key, slot) in entries) yield return new KeyValuePair<string, PreferenceValue>(key, slot.Value);
        }
    }

    public bool HasKey(string key) => entries.ContainsKey(key);

    public PreferenceKind KindOf(string key) => entries.TryGetValue(key, out var v) ? v.kind : PreferenceKind.None;

    public bool TryGet(string key, out PreferenceValue value)
    {
        if (entries.TryGetValue(key, out var slot))
        {
            value = slot.Value;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>Add; false when the key was already present (used by the file reader to refuse duplicates).</summary>
    internal bool TryAdd(string key, PreferenceValue value)
    {
        if (entries.ContainsKey(key)) return false;
        var slot = new Slot();
        slot.Put(value);
        entries.Add(key, slot);
        return true;
    }

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value.Kind == PreferenceKind.String) ArgumentNullException.ThrowIfNull(value.Text, nameof(value));
        if (entries.TryGetValue(key, out var slot))
        {
            if (slot.Holds(value)) return;
        }
        else
        {
            slot = new Slot();
            entries.Add(key, slot);
        }
        slot.Put(value);
        Changes++;
    }

    /// <summary>Store text under the key, copied into the value's own buffer (no string is made).</summary>
    public void SetText(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var slot))
        {
            if (slot.kind == PreferenceKind.String && slot.Chars.SequenceEqual(value)) return;
        }
        else
        {
            slot = new Slot();
            entries.Add(key, slot);
        }
        if (slot.chars == null || slot.chars.Length < value.Length) slot.chars = new char[Math.Max(value.Length, 16)];
        value.CopyTo(slot.chars);
        slot.length = value.Length;
        slot.text = null;
        slot.kind = PreferenceKind.String;
        slot.intValue = 0;
        slot.floatValue = 0f;
        Changes++;
    }

    /// <summary>The text under the key, valid until the key is next written; false when absent or not text.</summary>
    public bool TryGetText(string key, out ReadOnlySpan<char> value)
    {
        if (entries.TryGetValue(key, out var slot) && slot.kind == PreferenceKind.String)
        {
            value = slot.Chars;
            return true;
        }
        value = default;
        return false;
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
        => entries.TryGetValue(key, out var v) && v.kind == PreferenceKind.Int ? v.intValue : defaultValue;

    public float GetFloat(string key, float defaultValue)
        => entries.TryGetValue(key, out var v) && v.kind == PreferenceKind.Float ? v.floatValue : defaultValue;

    public string GetString(string key, string defaultValue)
        => entries.TryGetValue(key, out var v) && v.kind == PreferenceKind.String ? v.Text : defaultValue;
}
