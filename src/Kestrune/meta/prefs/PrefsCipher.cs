using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Kestrune.Meta.Prefs;

/// <summary>
/// The password-based string cipher of the preference store. The text is taken as UTF-16LE code units,
/// encrypted with AES-256 in CBC mode with PKCS#7 padding and given back as standard Base64. Key and IV come from
/// PBKDF2 with HMAC-SHA1 over the password (as UTF-8) and the 13-byte cipher salt, 1000 iterations:
/// the first 32 derived bytes are the key, the next 16 the IV.
/// The derivation is the slow part, so each password's key and IV are derived once and kept, with a block
/// transform made once per key: the chaining and padding are done here over that transform into buffers that are
/// kept, so that encrypting and decrypting into the caller's characters allocate nothing.
/// </summary>
public sealed class PrefsCipher
{
    public const int Iterations = 1000;
    public const int KeyLength = 32;
    public const int IvLength = 16;
    private const int Block = 16;

    private sealed class Entry(ICryptoTransform encryptor, ICryptoTransform decryptor, byte[] iv)
    {
        public readonly ICryptoTransform encryptor = encryptor;
        public readonly ICryptoTransform decryptor = decryptor;
        public readonly byte[] iv = iv;
    }

    private readonly byte[] salt;
    private readonly Dictionary<string, Entry> derived = new(StringComparer.Ordinal);
    private readonly object gate = new();
    // work buffers: the message in bytes, the other side of the transform, one block
    private byte[] plainBytes = new byte[256];
    private byte[] cipherBytes = new byte[256];
    private readonly byte[] chain = new byte[Block];

    public PrefsCipher(ReadOnlySpan<byte> salt)
    {
        if (salt.Length != PrefsSettings.CipherSaltLength)
            throw new ArgumentException($"The cipher salt must be {PrefsSettings.CipherSaltLength} bytes.", nameof(salt));
        this.salt = salt.ToArray();
    }

    /// <summary>How many passwords have had their key derived (each only once).</summary>
    public int DerivedCount
    {
        get
        {
            lock (gate) return derived.Count;
        }
    }

    /// <summary>How many characters the Base64 ciphertext of a text of <paramref name="plainLength"/> characters has.</summary>
    public static int CipherLength(int plainLength) => (PaddedLength(plainLength) + 2) / 3 * 4;

    /// <summary>The most characters the plain text of a ciphertext of <paramref name="cipherLength"/> characters can have.</summary>
    public static int MaxPlainLength(int cipherLength) => cipherLength / 4 * 3 / 2;

    private static int PaddedLength(int plainLength) => (2 * plainLength / Block + 1) * Block;

    public string Encrypt(string plainText, string password)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        return string.Create(CipherLength(plainText.Length), (this, plainText, password), static (chars, s) => s.Item1.Encrypt(s.plainText, s.password, chars));
    }

    /// <summary>Encrypt into <paramref name="destination"/>, which holds at least <see cref="CipherLength"/> characters; returns how many were written.</summary>
    public int Encrypt(ReadOnlySpan<char> plainText, string password, Span<char> destination)
    {
        int padded = PaddedLength(plainText.Length);
        if (destination.Length < CipherLength(plainText.Length)) throw new ArgumentException("The destination is too short for the ciphertext.", nameof(destination));
        var entry = Derive(password);
        lock (gate)
        {
            Reserve(padded);
            var plain = plainBytes.AsSpan(0, padded);
            for (int i = 0; i < plainText.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(plain[(2 * i)..], plainText[i]);
            plain[(2 * plainText.Length)..].Fill((byte)(padded - 2 * plainText.Length));
            // CBC: each block is mixed with the ciphertext before it (the IV for the first)
            ReadOnlySpan<byte> previous = entry.iv;
            for (int at = 0; at < padded; at += Block)
            {
                for (int i = 0; i < Block; i++) chain[i] = (byte)(plain[at + i] ^ previous[i]);
                entry.encryptor.TransformBlock(chain, 0, Block, cipherBytes, at);
                previous = cipherBytes.AsSpan(at, Block);
            }
            if (!Convert.TryToBase64Chars(cipherBytes.AsSpan(0, padded), destination, out int written))
                throw new InvalidOperationException("The ciphertext did not fit its Base64 length.");
            return written;
        }
    }

    /// <summary>The plain text, or an exception (<see cref="FormatException"/>, <see cref="CryptographicException"/>) for text that is not ours.</summary>
    public string Decrypt(string cipherText, string password)
        => TryDecrypt(cipherText, password, out var plain) ? plain : throw new CryptographicException("The stored value does not decrypt under its password.");

    /// <summary>False for text that is not Base64, not whole AES blocks, badly padded, or not whole UTF-16 code units.</summary>
    public bool TryDecrypt(string cipherText, string password, out string plainText)
    {
        plainText = "";
        if (string.IsNullOrEmpty(cipherText)) return false;
        var chars = new char[MaxPlainLength(cipherText.Length)];
        if (!TryDecrypt(cipherText, password, chars, out int length)) return false;
        plainText = new string(chars, 0, length);
        return true;
    }

    /// <summary>
    /// Decrypt into <paramref name="destination"/>, which holds at least <see cref="MaxPlainLength"/> characters;
    /// false (nothing written) for text that is not a ciphertext of ours under this password.
    /// </summary>
    public bool TryDecrypt(ReadOnlySpan<char> cipherText, string password, Span<char> destination, out int written)
    {
        written = 0;
        if (cipherText.IsEmpty) return false;
        var entry = Derive(password);
        lock (gate)
        {
            Reserve(cipherText.Length / 4 * 3 + 3);
            if (!Convert.TryFromBase64Chars(cipherText, cipherBytes, out int length)) return false;
            if (length == 0 || length % Block != 0) return false;
            ReadOnlySpan<byte> previous = entry.iv;
            for (int at = 0; at < length; at += Block)
            {
                entry.decryptor.TransformBlock(cipherBytes, at, Block, chain, 0);
                for (int i = 0; i < Block; i++) plainBytes[at + i] = (byte)(chain[i] ^ previous[i]);
                previous = cipherBytes.AsSpan(at, Block);
            }
            // PKCS#7: the last byte tells how many bytes of padding, each of that value
            int pad = plainBytes[length - 1];
            if (pad < 1 || pad > Block) return false;
            for (int i = length - pad; i < length; i++)
                if (plainBytes[i] != pad) return false;
            int bytes = length - pad;
            if (bytes % 2 != 0) return false;
            if (destination.Length < bytes / 2) throw new ArgumentException("The destination is too short for the plain text.", nameof(destination));
            for (int i = 0; i < bytes / 2; i++) destination[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(plainBytes.AsSpan(2 * i));
            written = bytes / 2;
            return true;
        }
    }

    private void Reserve(int bytes)
    {
        if (plainBytes.Length >= bytes) return;
        int n = Math.Max(bytes, 2 * plainBytes.Length);
        plainBytes = new byte[n];
        cipherBytes = new byte[n];
    }

    /// <summary>
    /// Derive the keys of these passwords on a worker thread, so that the first use of each in play does not pay
    /// for it on the game's thread (a use before it is ready derives it there, as always; the result is the same).
    /// </summary>
    public Task PrepareAsync(IReadOnlyList<string> passwords)
    {
        ArgumentNullException.ThrowIfNull(passwords);
        return Task.Run(() =>
        {
            foreach (var p in passwords) Derive(p);
        });
    }

    private Entry Derive(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        lock (gate)
        {
            if (derived.TryGetValue(password, out var known)) return known;
        }
        // the slow part outside the lock: a derivation on a worker thread does not hold up the game's reads
        var bytes = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, KeyLength + IvLength);
        using var aes = Aes.Create();
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.None;
        aes.Key = bytes[..KeyLength];
        var entry = new Entry(aes.CreateEncryptor(), aes.CreateDecryptor(), bytes[KeyLength..]);
        lock (gate)
        {
            if (derived.TryGetValue(password, out var first))
            {
                entry.encryptor.Dispose();
                entry.decryptor.Dispose();
                return first;
            }
            derived.Add(password, entry);
            return entry;
        }
    }
}
