/*
 * Turns a preference table into one self-contained byte array and back, without touching the disk
 * itself. Encode measures the entries, allocates the exact size, fills header and body, and stamps
 * the checksum last because it covers both. TryDecode runs its checks from the outside in (magic,
 * length, checksum, version, owner tag) and parses entries only once these have passed. Both
 * directions share ComputeHash, and WriteText and TryReadText mirror each other, so a change to
 * the layout must be made on both sides, along with the size calculation.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Kestrune.Platform.Storage;

/// <summary>
/// The on-disk form of the preference store. Little-endian throughout:
/// <code>
///  0  4  magic "KPRF"
///  4  2  format version (1)
///  6  2  reserved, 0
///  8 16  owner tag: which installation's settings wrote the file
/// 24  4  body length in bytes
/// 28 32  SHA-256 of bytes 0..27 followed by the body
/// 60     body: entry count (4), then per entry: kind (1), key, value
/// </code>
/// A text is its length in UTF-16 code units (4) followed by the code units (2 each), so any text,
/// lone surrogates included, comes back exactly. An integer is 4 bytes, a float its 4 IEEE bytes.
/// A file whose length, checksum or body does not add up is refused as a whole: a truncated or damaged
/// file is never half-read.
/// </summary>
public static class PreferenceFile
{
    public const ushort FormatVersion = 1;
    public const int TagLength = 16;
    public const int HeaderLength = 60;
    /// <summary>
    /// The hash stops where its own field starts, since a checksum cannot cover itself.
    /// </summary>
    private const int HashedHeaderLength = 28;
    private const int HashOffset = 28;

    public static ReadOnlySpan<byte> Magic => "KPRF"u8;

    /// <summary>
    /// Throws on a null table or a tag of the wrong length, and leaves the table unchanged.
    /// </summary>
    public static byte[] Encode(PreferenceTable table, ReadOnlySpan<byte> ownerTag)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (ownerTag.Length != TagLength) throw new ArgumentException($"The owner tag must be {TagLength} bytes.", nameof(ownerTag));

        // Sorting a snapshot by ordinal key makes the bytes depend on the contents alone, not on
        // the order in which keys were added.
        var sorted = table.Entries.ToArray();
        Array.Sort(sorted, static (a, b) => string.CompareOrdinal(a.Key, b.Key));

        // Starts at 4 for the entry count and is a long so that the sum cannot wrap before the
        // size check. A table holding only the integer "ab" gives 4 + 1 + 8 + 4 = 17, hence a file
        // of 77 bytes.
        long bodyLength = 4;
        foreach (var (key, value) in sorted)
        {
            bodyLength += 1 + TextSize(key);
            bodyLength += value.Kind == PreferenceKind.String ? TextSize(value.Text!) : 4;
        }
        if (HeaderLength + bodyLength > int.MaxValue) throw new InvalidOperationException("The preference store is too large to save.");

        var data = new byte[HeaderLength + bodyLength];
        var span = data.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], 0);
        ownerTag.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], (int)bodyLength);

        int at = HeaderLength;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], sorted.Length);
        at += 4;
        foreach (var (key, value) in sorted)
        {
            span[at++] = (byte)value.Kind;
            at = WriteText(span, at, key);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    BinaryPrimitives.WriteInt32LittleEndian(span[at..], value.IntValue);
                    at += 4;
                    break;
                case PreferenceKind.Float:
                    BinaryPrimitives.WriteSingleLittleEndian(span[at..], value.FloatValue);
                    at += 4;
                    break;
                case PreferenceKind.String:
                    at = WriteText(span, at, value.Text!);
                    break;
                default:
                    throw new InvalidOperationException($"Preference '{key}' has no kind.");
            }
        }
        // Must come after every other write: a byte changed later would make the file fail its own
        // checksum.
        ComputeHash(data, span.Slice(HashOffset, 32));
        return data;
    }

    /// <summary>
    /// Read a whole file. False with a short reason when it is not a complete, intact preference file
    /// written under <paramref name="ownerTag"/>.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, ReadOnlySpan<byte> ownerTag, out PreferenceTable table, out string problem)
    {
        // Gives the caller a non-null table on early failures. A failure among the entries leaves
        // a partly filled one, so the table is meaningful only when the result is true.
        table = new PreferenceTable();
        if (data.Length == 0) { problem = "it is empty"; return false; }
        // Tested before the header length so that a short file starting with the magic is called
        // truncated, and any other is called foreign.
        if (data.Length < Magic.Length || !data[..Magic.Length].SequenceEqual(Magic)) { problem = "it is not a preference file"; return false; }
        if (data.Length < HeaderLength) { problem = "it is truncated"; return false; }

        int bodyLength = BinaryPrimitives.ReadInt32LittleEndian(data[24..]);
        // The sum is done in long because a corrupt length near the int maximum would overflow.
        // With a stated body of 17, a file of 70 bytes is reported as truncated and one of 80 as a
        // mismatch.
        if (bodyLength < 4 || (long)HeaderLength + bodyLength != data.Length)
        {
            problem = bodyLength >= 0 && (long)HeaderLength + bodyLength > data.Length ? "it is truncated" : "its length does not match its header";
            return false;
        }

        Span<byte> hash = stackalloc byte[32];
        // Checked before version and owner, so a damaged byte in those fields is reported as
        // damage rather than as a foreign file.
        ComputeHash(data, hash);
        if (!hash.SequenceEqual(data.Slice(HashOffset, 32))) { problem = "it is damaged (checksum mismatch)"; return false; }

        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != FormatVersion) { problem = $"it has an unknown format version {version}"; return false; }
        if (!data.Slice(8, TagLength).SequenceEqual(ownerTag)) { problem = "it was written by another installation (different settings)"; return false; }

        var body = data[HeaderLength..];
        int count = BinaryPrimitives.ReadInt32LittleEndian(body);
        // The smallest entry is a kind, an empty key and an integer: 9 bytes.
        if (count < 0 || count > (body.Length - 4) / 9) { problem = "its body is malformed (entry count)"; return false; }
        // The capacity is used only after the bound above, so a bogus count cannot cause a huge
        // allocation. A body of 17 bytes allows (17 - 4) / 9 = 1 entry.
        table = new PreferenceTable(count);
        int at = 4;
        for (int i = 0; i < count; i++)
        {
            if (at >= body.Length) { problem = "its body is malformed (entries)"; return false; }
            var kind = (PreferenceKind)body[at++];
            if (!TryReadText(body, ref at, out var key)) { problem = "its body is malformed (key)"; return false; }
            PreferenceValue value;
            // A known kind whose guard fails, for want of bytes, drops to the default case just
            // like an unknown kind.
            switch (kind)
            {
                case PreferenceKind.Int when at + 4 <= body.Length:
                    value = PreferenceValue.OfInt(BinaryPrimitives.ReadInt32LittleEndian(body[at..]));
                    at += 4;
                    break;
                case PreferenceKind.Float when at + 4 <= body.Length:
                    value = PreferenceValue.OfFloat(BinaryPrimitives.ReadSingleLittleEndian(body[at..]));
                    at += 4;
                    break;
                case PreferenceKind.String when TryReadText(body, ref at, out var text):
                    value = PreferenceValue.OfString(text);
                    break;
                default:
                    problem = "its body is malformed (value)";
                    return false;
            }
            // TryAdd does not raise the table's change counter, so a freshly decoded table still
            // reads zero changes.
            if (!table.TryAdd(key, value)) { problem = "its body is malformed (duplicate key)"; return false; }
        }
        if (at != body.Length) { problem = "its body is malformed (trailing bytes)"; return false; }
        problem = "";
        return true;
    }

    private static long TextSize(string text) => 4 + 2L * text.Length;

    private static int WriteText(Span<byte> span, int at, string text)
    {
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], text.Length);
        at += 4;
        foreach (char c in text)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], c);
            at += 2;
        }
        return at;
    }

    /// <summary>
    /// Moves the offset past the text only on success. Dividing the remaining room by two, instead
    /// of doubling the length, keeps a huge length from overflowing.
    /// </summary>
    private static bool TryReadText(ReadOnlySpan<byte> body, ref int at, out string text)
    {
        text = "";
        if (at + 4 > body.Length) return false;
        int length = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
        if (length < 0 || length > (body.Length - at - 4) / 2) return false;
        at += 4;
        var units = body.Slice(at, 2 * length);
        // The units are copied to an array because the callback cannot capture a span.
        text = string.Create(length, units.ToArray(), static (chars, bytes) =>
        {
            for (int i = 0; i < chars.Length; i++)
                chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(2 * i));
        });
        at += 2 * length;
        return true;
    }

    /// <summary>
    /// Skips the hash field itself, so the result is the same whether that field is still zero, as
    /// in Encode, or filled, as in TryDecode.
    /// </summary>
    private static void ComputeHash(ReadOnlySpan<byte> data, Span<byte> into)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(data[..HashedHeaderLength]);
        sha.AppendData(data[HeaderLength..]);
        if (!sha.TryGetHashAndReset(into, out _)) throw new InvalidOperationException("SHA-256 gave no hash.");
    }
}
