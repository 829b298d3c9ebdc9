namespace Kestrune.Platform.Storage;

/// <summary>The three kinds of value the preference store keeps.</summary>
public enum PreferenceKind : byte
{
    None = 0,
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>
/// The key-value preference store of the platform: 32-bit integers, 32-bit floats and texts under text keys.
/// Writes change the store in memory at once; <see cref="Save"/> puts it on disk.
/// A getter returns its default when the key is absent or holds a value of another kind.
/// </summary>
public interface IPreferenceStorage
{
    bool HasKey(string key);

    /// <summary>The kind of value held under the key, <see cref="PreferenceKind.None"/> when absent.</summary>
    PreferenceKind KindOf(string key);

    void DeleteKey(string key);
    void DeleteAll();

    void SetInt(string key, int value);
    int GetInt(string key, int defaultValue = 0);

    void SetFloat(string key, float value);
    float GetFloat(string key, float defaultValue = 0f);

    void SetString(string key, string value);
    string GetString(string key, string defaultValue = "");

    /// <summary>Store text given as characters; a store that keeps a buffer per value reuses it (nothing allocated).</summary>
    void SetText(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());

    /// <summary>The text under the key, valid until the store next changes; false when absent or not text.</summary>
    bool TryGetText(string key, out ReadOnlySpan<char> value)
    {
        if (KindOf(key) != PreferenceKind.String)
        {
            value = default;
            return false;
        }
        value = GetString(key).AsSpan();
        return true;
    }

    /// <summary>Write the store to disk now. False when it could not be written (the reason is logged).</summary>
    bool Save();

    /// <summary>Why the last save failed, in a few words for the player ("disk full"); null when it did not.</summary>
    string? SaveProblem => null;
}
