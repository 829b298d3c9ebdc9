using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Kestrune.Meta.Prefs;

/// <summary>
/// The password-based string cipher of the preference store. The text is taken as UTF-16LE code units,
/// encrypted with AES-256 in CBC mode with PKCS#7 padding and given back as standard Base64. Key and IV come from
/// PBKDF2 with HMAC-SHA1 over the password (as UTF-8) and the 13-byte cipher salt, 1000 iterations:
/// the first 32 derived bytes are the key, the next 16 the IV.
/// The derivation is the slow part, so each password's key and IV are derived once and kept.
/// </summary>
public sealed class PrefsCipher
{
    public const int Iterations = 1000;
    public const int KeyLength = 32;
    public const int IvLength = 16;

    private sealed class Entry(Aes aes, byte[] iv)
    {
        public readonly Aes aes = aes;
        public readonly byte[] iv = iv;
    }

    private readonly byte[] salt;
    private readonly Dictionary<string, Entry> derived = new(StringComparer.Ordinal);

    public PrefsCipher(ReadOnlySpan<byte> salt)
    {
        if (salt.Length != PrefsSettings.CipherSaltLength)
            throw new ArgumentException($"The cipher salt must be {PrefsSettings.CipherSaltLength} bytes.", nameof(salt));
        this.salt = salt.ToArray();
    }

    /// <summary>How many passwords have had their key derived (each only once).</summary>
    public int DerivedCount => derived.Count;

    public string Encrypt(string plainText, string password)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        var entry = Derive(password);
        var plain = new byte[2 * plainText.Length];
        for (int i = 0; i < plainText.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(plain.AsSpan(2 * i), plainText[i]);
        return Convert.ToBase64String(entry.aes.EncryptCbc(plain, entry.iv, PaddingMode.PKCS7));
    }

    /// <summary>The plain text, or an exception (<see cref="FormatException"/>, <see cref="CryptographicException"/>) for text that is not ours.</summary>
    public string Decrypt(string cipherText, string password)
        => TryDecrypt(cipherText, password, out var plain) ? plain : throw new CryptographicException("The stored value does not decrypt under its password.");

    /// <summary>False for text that is not Base64, not whole AES blocks, badly padded, or not whole UTF-16 code units.</summary>
    public bool TryDecrypt(string cipherText, string password, out string plainText)
    {
        plainText = "";
        if (string.IsNullOrEmpty(cipherText)) return false;
        var bytes = new byte[cipherText.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(cipherText, bytes, out int length)) return false;
        if (length == 0 || length % 16 != 0) return false;
        var entry = Derive(password);
        byte[] plain;
        try
        {
            plain = entry.aes.DecryptCbc(bytes.AsSpan(0, length), entry.iv, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            return false;
        }
        if (plain.Length % 2 != 0) return false;
        plainText = string.Create(plain.Length / 2, plain, static (chars, src) =>
        {
            for (int i = 0; i < chars.Length; i++) chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(src.AsSpan(2 * i));
        });
        return true;
    }

    private Entry Derive(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        if (derived.TryGetValue(password, out var entry)) return entry;
        var bytes = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, KeyLength + IvLength);
        var aes = Aes.Create();
        aes.Key = bytes[..KeyLength];
        entry = new Entry(aes, bytes[KeyLength..]);
        derived.Add(password, entry);
        return entry;
    }
}
