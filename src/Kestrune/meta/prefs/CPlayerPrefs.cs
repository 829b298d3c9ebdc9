using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Prefs;

/// <summary>
/// Every value the game remembers goes through here. The facade keeps the platform store's vocabulary
/// (has key, get and set by type, save) and stores each value as ciphertext: the decimal text of a number, or
/// the text itself, encrypted under a password derived from its key (<see cref="getEncryptionPassword"/>).
/// Doubles are kept readable. A value that is missing, or that does not decrypt or parse (a damaged or foreign
/// file), reads as the default the caller passes.
/// Reading and writing numbers, and reading text that has not changed, allocate nothing once a key has been used:
/// the values are encrypted and decrypted in kept buffers, the store keeps each value's characters in its own
/// buffer, and each key's password and last text read are kept.
/// </summary>
public static class CPlayerPrefs
{
    private static Dictionary<string, string>? keyHashs;
    private static Dictionary<string, int>? xorOperands;
    // per stored key: the password its value is encrypted under, and the last text read from it
    private static readonly Dictionary<string, string> passwords = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> lastRead = new(StringComparer.Ordinal);
    // work buffers for plain and encrypted characters
    private static char[] plainChars = new char[256];
    private static char[] cipherChars = new char[512];
    private static PrefsSettings settings = PrefsSettings.Default;
    private static PrefsCipher cipher = new(PrefsSettings.Default.CipherSalt);
    private static int salt = PrefsSettings.Default.Salt;
    private static bool _useRijndael = true;
    private static bool _useHashKey;
    private static bool _useXor;
    private static readonly HashSet<string> unreadableReported = new(StringComparer.Ordinal);
    private static bool saveFailureShown;

    private static IPreferenceStorage Store => PlayerPrefs.Storage;

    // ---- settings and the store on disk ----

    /// <summary>The salts in use (see <see cref="PrefsSettings"/>).</summary>
    public static PrefsSettings Settings => settings;

    /// <summary>Use other salts. Call before anything is read or written; values stored under the old salts become unreadable.</summary>
    public static void Configure(PrefsSettings newSettings)
    {
        ArgumentNullException.ThrowIfNull(newSettings);
        settings = newSettings;
        cipher = new PrefsCipher(newSettings.CipherSalt);
        setSalt(newSettings.Salt);
        passwords.Clear();
    }

    /// <summary>
    /// Open the preference file (in the game's data folder, or at <paramref name="path"/>) and make it the platform
    /// store. A missing or bad file never fails: see <see cref="FilePreferenceStorage"/>.
    /// </summary>
    public static FilePreferenceStorage OpenDiskStore(string? path = null)
    {
        var store = path == null
            ? FilePreferenceStorage.OpenInDataFolder(settings.StoreTag)
            : new FilePreferenceStorage(path, settings.StoreTag);
        PlayerPrefs.Storage = store;
        return store;
    }

    /// <summary>Back to a fresh start: default settings and modes, empty caches, and this store (tests).</summary>
    internal static void ResetForTests(IPreferenceStorage store)
    {
        Configure(PrefsSettings.Default);
        _useRijndael = true;
        _useHashKey = false;
        _useXor = false;
        ForgetCaches();
        PlayerPrefs.Storage = store;
    }

    /// <summary>A new run of the game: the key and operand caches and the once-only reports start empty; settings and store stay.</summary>
    internal static void ForgetCaches()
    {
        keyHashs = null;
        xorOperands = null;
        passwords.Clear();
        lastRead.Clear();
        unreadableReported.Clear();
        saveFailureShown = false;
    }

    /// <summary>The cipher in use, for measuring its key cache.</summary>
    internal static PrefsCipher Cipher => cipher;

    // ---- the platform store's vocabulary ----

    public static bool HasKey(string key) => Store.HasKey(hashedKey(key));

    public static void DeleteKey(string key) => Store.DeleteKey(hashedKey(key));

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Delete every value but those under <paramref name="keep"/>, which stay exactly as stored.</summary>
    public static void DeleteAllExcept(IEnumerable<string> keep)
    {
        var saved = new List<(string key, PreferenceKind kind, int i, float f, string s)>();
        foreach (var key in keep)
        {
            string k = hashedKey(key);
            var kind = Store.KindOf(k);
            if (kind == PreferenceKind.None) continue;
            saved.Add((k, kind, kind == PreferenceKind.Int ? Store.GetInt(k) : 0, kind == PreferenceKind.Float ? Store.GetFloat(k) : 0f,
                kind == PreferenceKind.String ? Store.GetString(k) : ""));
        }
        Store.DeleteAll();
        foreach (var (k, kind, i, f, s) in saved)
        {
            if (kind == PreferenceKind.Int) Store.SetInt(k, i);
            else if (kind == PreferenceKind.Float) Store.SetFloat(k, f);
            else Store.SetString(k, s);
        }
    }

    /// <summary>What the player is told, once, when progress cannot reach the disk; the reason follows.</summary>
    public const string SaveFailedMessage = "progress could not be saved: ";

    /// <summary>Seconds the save-failure message stays on screen.</summary>
    public const float SaveFailedSeconds = 4f;

    /// <summary>
    /// Write the store to disk now. A save that fails is tried again at the next save point; the player is told
    /// once (until a save works again), the log has the details.
    /// </summary>
    public static void Save()
    {
        if (Store.Save())
        {
            saveFailureShown = false;
            return;
        }
        if (saveFailureShown) return;
        string message = SaveFailedMessage + (Store.SaveProblem ?? "the disk reported an error");
        if (Toast.instance != null && !Toast.instance.IsDestroyed)
        {
            Toast.ShowMessage(message, SaveFailedSeconds);
            saveFailureShown = true;
        }
        else
        {
            Log.Warn(message);
        }
    }

    public static void SetInt(string key, int val)
    {
        string hk = hashedKey(key);
        if (_useXor)
        {
            int x = computeXorOperand(key, hk);
            val = unchecked((computePlusOperand(x) + val) ^ x);
        }
        if (!_useRijndael)
        {
            Store.SetInt(hk, val);
            return;
        }
        Span<char> digits = stackalloc char[16];
        val.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        StoreEncrypted(hk, digits[..n]);
    }

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue) => TryGetInt(key, out int v) ? v : defaultValue;

    public static void SetString(string key, string val)
    {
        ArgumentNullException.ThrowIfNull(val);
        SetText(key, val);
    }

    /// <summary>Store text (masked, then encrypted, as the modes say).</summary>
    private static void SetText(string key, ReadOnlySpan<char> val)
    {
        string hk = hashedKey(key);
        if (_useXor)
        {
            int x = computeXorOperand(key, hk);
            int p = computePlusOperand(x);
            var masked = Plain(val.Length);
            for (int i = 0; i < val.Length; i++) masked[i] = unchecked((char)((p + val[i]) ^ x));
            val = masked;
        }
        if (_useRijndael) StoreEncrypted(hk, val);
        else Store.SetText(hk, val);
    }

    private static void StoreEncrypted(string hk, ReadOnlySpan<char> plain)
    {
        int need = PrefsCipher.CipherLength(plain.Length);
        if (cipherChars.Length < need) cipherChars = new char[Math.Max(need, 2 * cipherChars.Length)];
        int n = cipher.Encrypt(plain, Password(hk), cipherChars);
        Store.SetText(hk, cipherChars.AsSpan(0, n));
    }

    private static Span<char> Plain(int length)
    {
        if (plainChars.Length < length) plainChars = new char[Math.Max(length, 2 * plainChars.Length)];
        return plainChars.AsSpan(0, length);
    }

    public static string GetString(string key) => GetString(key, "");

    public static string GetString(string key, string defaultValue)
    {
        var text = ReadText(key, out var state);
        if (state == ReadState.Absent) return defaultValue;
        if (state == ReadState.Unreadable) return Unreadable(key, defaultValue);
        // the same text as last time is the same string (nothing allocated)
        if (lastRead.TryGetValue(key, out var last) && text.SequenceEqual(last)) return last;
        last = new string(text);
        lastRead[key] = last;
        return last;
    }

    private enum ReadState { Absent, Unreadable, Read }

    /// <summary>The plain text stored under the key, in a work buffer valid until the next read or write.</summary>
    private static ReadOnlySpan<char> ReadText(string key, out ReadState state)
    {
        string hk = hashedKey(key);
        var kind = Store.KindOf(hk);
        state = kind == PreferenceKind.None ? ReadState.Absent : ReadState.Unreadable;
        if (kind != PreferenceKind.String || !Store.TryGetText(hk, out var stored)) return default;
        Span<char> text;
        if (_useRijndael)
        {
            text = Plain(PrefsCipher.MaxPlainLength(stored.Length));
            if (!cipher.TryDecrypt(stored, Password(hk), text, out int n)) return default;
            text = text[..n];
        }
        else
        {
            text = Plain(stored.Length);
            stored.CopyTo(text);
        }
        if (_useXor && text.Length > 0)
        {
            int x = computeXorOperand(key, hk);
            int p = computePlusOperand(x);
            for (int i = 0; i < text.Length; i++) text[i] = unchecked((char)((x ^ text[i]) - p));
        }
        state = ReadState.Read;
        return text;
    }

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>True only for a stored 1; the default when nothing readable is stored.</summary>
    public static bool GetBool(string key, bool defaultValue) => TryGetInt(key, out int v) ? v == 1 : defaultValue;

    public static void SetLong(string key, long val)
    {
        Span<char> digits = stackalloc char[24];
        val.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        SetText(key, digits[..n]);
    }

    public static long GetLong(string key, long defaultValue = 0)
    {
        var text = ReadText(key, out var state);
        if (state == ReadState.Absent) return defaultValue;
        return state == ReadState.Read && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : Unreadable(key, defaultValue);
    }

    public static void SetFloat(string key, float val)
    {
        Span<char> digits = stackalloc char[48];
        val.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        SetText(key, digits[..n]);
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        var text = ReadText(key, out var state);
        if (state == ReadState.Absent) return defaultValue;
        return state == ReadState.Read && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : Unreadable(key, defaultValue);
    }

    /// <summary>Stored readable under the key as given: neither encrypted nor hashed.</summary>
    public static void SetDouble(string key, double value)
    {
        Span<char> digits = stackalloc char[48];
        value.TryFormat(digits, out int n, "R", CultureInfo.InvariantCulture);
        Store.SetText(key, digits[..n]);
    }

    /// <summary>The stored double; 0 for a key holding empty text; the default when absent or unreadable.</summary>
    public static double GetDouble(string key, double defaultValue = 0.0)
    {
        if (!Store.TryGetText(key, out var s)) return defaultValue;
        if (s.Length == 0) return 0.0;
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : Unreadable(key, defaultValue);
    }

    /// <summary>The shortest text that parses back to the same double.</summary>
    public static string DoubleToString(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>0 for empty or unreadable text, else the double it spells.</summary>
    public static double StringToDouble(string text)
        => !string.IsNullOrEmpty(text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0.0;

    // ---- keys, passwords and masking ----

    /// <summary>Lowercase hexadecimal MD5 digest of the text's UTF-8 bytes (32 characters).</summary>
    public static string hashSum(string text)
        => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    public static string getEncryptionPassword(string key) => hashSum(key + salt.ToString(CultureInfo.InvariantCulture));

    public static string encrypt(string cKey, string data) => cipher.Encrypt(data, Password(cKey));

    /// <summary>The plain text stored under <paramref name="cKey"/>; throws when it is not a value of ours.</summary>
    public static string decrypt(string cKey) => cipher.Decrypt(Store.GetString(cKey), Password(cKey));

    /// <summary>
    /// Derive the encryption keys of these preference keys on a worker thread (level play does it for records it
    /// writes at its end, so that their first write does not stop the game for a millisecond each). Done at once
    /// when values are not encrypted.
    /// </summary>
    public static Task PrepareKeys(IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (!_useRijndael) return Task.CompletedTask;
        var list = new List<string>();
        foreach (var key in keys) list.Add(Password(hashedKey(key)));
        return cipher.PrepareAsync(list);
    }

    /// <summary><see cref="getEncryptionPassword"/>, worked out once per stored key.</summary>
    private static string Password(string cKey)
    {
        if (!passwords.TryGetValue(cKey, out var password))
        {
            password = getEncryptionPassword(cKey);
            passwords.Add(cKey, password);
        }
        return password;
    }

    public static string hashedKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_useHashKey) return key;
        keyHashs ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (!keyHashs.TryGetValue(key, out var hashed))
        {
            hashed = hashSum(key);
            keyHashs.Add(key, hashed);
        }
        return hashed;
    }

    public static int computeXorOperand(string key, string cryptedKey)
    {
        xorOperands ??= new Dictionary<string, int>(StringComparer.Ordinal);
        if (xorOperands.TryGetValue(key, out int operand)) return operand;
        operand = salt;
        foreach (char c in cryptedKey) operand = unchecked(operand + c);
        xorOperands.Add(key, operand);
        return operand;
    }

    public static int computePlusOperand(int xor) => xor & (xor << 1);

    public static void setSalt(int value)
    {
        if (salt == value) return;
        salt = value;
        xorOperands = null; // the operands and passwords were computed from the old salt
        passwords.Clear();
    }

    public static void useRijndael(bool value) => _useRijndael = value;

    public static void useXor(bool value) => _useXor = value;

    /// <summary>Replace keys by their digest. The game never does; the mode is kept so that such a store can be read.</summary>
    internal static void useHashKey(bool value) => _useHashKey = value;

    internal static bool IsRijndaelOn => _useRijndael;

    // ---- reading numbers ----

    private static bool TryGetInt(string key, out int value)
    {
        value = 0;
        string hk = hashedKey(key);
        var kind = Store.KindOf(hk);
        if (kind == PreferenceKind.None) return false;
        int v;
        if (_useRijndael)
        {
            var text = Plain(0);
            ReadOnlySpan<char> stored = default;
            bool read = kind == PreferenceKind.String && Store.TryGetText(hk, out stored);
            if (read)
            {
                text = Plain(PrefsCipher.MaxPlainLength(stored.Length));
                read = cipher.TryDecrypt(stored, Password(hk), text, out int n);
                text = text[..n];
            }
            if (!read || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out v))
            {
                Unreadable(key, 0);
                return false;
            }
        }
        else
        {
            if (kind != PreferenceKind.Int)
            {
                Unreadable(key, 0);
                return false;
            }
            v = Store.GetInt(hk);
        }
        if (_useXor)
        {
            int x = computeXorOperand(key, hk);
            v = unchecked((v ^ x) - computePlusOperand(x));
        }
        value = v;
        return true;
    }

    /// <summary>A stored value that is not readable counts as absent; it is reported once per key.</summary>
    private static T Unreadable<T>(string key, T fallback)
    {
        if (unreadableReported.Add(key)) Log.Warn($"Preferences: the value stored under \"{key}\" cannot be read; using its default.");
        return fallback;
    }
}
