using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Kestrune.Meta.Prefs;

/// <summary>
/// The two salts of the preference cipher, kept in this one place.
/// <list type="bullet">
/// <item><see cref="Salt"/>: a 32-bit integer mixed into every value's password (and the masking operands).</item>
/// <item><see cref="CipherSalt"/>: the 13 bytes the key derivation (PBKDF2) runs over.</item>
/// </list>
/// Neither is a secret: they bind stored values to this game, so that a preference file from somewhere else does
/// not read as ours. Both must stay the same for the life of an installation: values written under one pair can
/// only be read back with the same pair, so changing a default makes every player's saved progress unreadable.
/// A host that needs other values (a separate test installation, say) passes its own settings to
/// <see cref="CPlayerPrefs.Configure"/> before the first use of the store.
/// </summary>
public sealed class PrefsSettings
{
    /// <summary>The value of <see cref="Salt"/> every installation of the game uses. Never change it.</summary>
    public const int DefaultSalt = 739172651;

    public const int CipherSaltLength = 13;

    /// <summary>The value of <see cref="CipherSalt"/> every installation uses: the ASCII text "Kestrune-Ruby". Never change it.</summary>
    public static ReadOnlySpan<byte> DefaultCipherSalt => "Kestrune-Ruby"u8;

    public static PrefsSettings Default { get; } = new(DefaultSalt, DefaultCipherSalt.ToArray());

    private readonly byte[] cipherSalt;
    private readonly byte[] storeTag;

    public PrefsSettings(int salt, byte[] cipherSalt)
    {
        ArgumentNullException.ThrowIfNull(cipherSalt);
        if (cipherSalt.Length != CipherSaltLength)
            throw new ArgumentException($"The cipher salt must be {CipherSaltLength} bytes.", nameof(cipherSalt));
        Salt = salt;
        this.cipherSalt = (byte[])cipherSalt.Clone();
        storeTag = ComputeStoreTag(salt, this.cipherSalt);
    }

    public int Salt { get; }

    public ReadOnlySpan<byte> CipherSalt => cipherSalt;

    /// <summary>
    /// 16 bytes written into the preference file's header: a digest of both salts, so that a file written
    /// under other settings is recognised as foreign when it is opened rather than value by value.
    /// </summary>
    public ReadOnlySpan<byte> StoreTag => storeTag;

    private static byte[] ComputeStoreTag(int salt, byte[] cipherSalt)
    {
        var label = "Kestrune prefs v1"u8;
        var input = new byte[label.Length + 4 + cipherSalt.Length];
        label.CopyTo(input);
        BinaryPrimitives.WriteInt32LittleEndian(input.AsSpan(label.Length), salt);
        cipherSalt.CopyTo(input, label.Length + 4);
        return SHA256.HashData(input)[..16];
    }
}
