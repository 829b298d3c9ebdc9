/*
 * Checks the preference cipher against the runtime's AES, and the preference table together with
 * its file format. The cipher tests derive key and IV from password and salt on their own, so the
 * expected text does not depend on the class under test. The table tests write the same values as
 * characters and as strings, then compare reads, the change counter and the encoded bytes. The two
 * test classes share no state.
 */
using System.Security.Cryptography;
using System.Text;
using Kestrune.Meta.Prefs;
using Kestrune.Platform.Storage;
using Xunit;

namespace Kestrune.Tests.Meta.Prefs;

public class PrefsCipherTests
{
    private static readonly byte[] Salt = Encoding.ASCII.GetBytes("Kestrune-Ruby");

    /// <summary>The same message through the runtime's own one-shot AES-CBC with PKCS#7 padding.</summary>
    private static string OneShot(string plain, string password)
    {
        // The 48 derived bytes are split into a 32-byte key and a 16-byte IV. Nothing random goes
        // in, so equal text and password give equal ciphertext, and the tests can compare results
        // directly.
        var derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Salt, PrefsCipher.Iterations, HashAlgorithmName.SHA1, 48);
        using var aes = Aes.Create();
        aes.Key = derived[..32];
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.Unicode.GetBytes(plain), derived[32..48], PaddingMode.PKCS7));
    }

    // lengths around the block size (8 characters are one whole block of UTF-16, so a whole block of padding follows)
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(16)]
    [InlineData(333)]
    public void Encrypts_exactly_as_AES_CBC_with_PKCS7_and_reads_its_own_and_the_runtime_s_text(int length)
    {
        // With 7 characters, 14 bytes are padded to 16 and give 24 Base64 characters. With 8, the
        // 16 bytes gain a whole block and give 44. With 333, 666 bytes become 672 and give 896.
        var cipher = new PrefsCipher(Salt);
        // The characters stay below 0xD020, so no lone surrogate can appear, which the conversion
        // to UTF-16 bytes would replace. From index 7 on (32 + 259 = 291) the high byte is used
        // too.
        string plain = new(Enumerable.Range(0, length).Select(i => (char)(0x20 + i * 37 % 0xD000)).ToArray());
        string expected = OneShot(plain, "pw" + length);

        Assert.Equal(expected, cipher.Encrypt(plain, "pw" + length));
        // The buffer has exactly the announced length, so a CipherLength that is too small or too
        // large fails here.
        var into = new char[PrefsCipher.CipherLength(length)];
        Assert.Equal(into.Length, cipher.Encrypt(plain, "pw" + length, into));
        Assert.Equal(expected, new string(into));

        // MaxPlainLength is only an upper bound, since the padding is not known before decryption.
        // The true length comes back in n, and only that part of the buffer is compared.
        var back = new char[PrefsCipher.MaxPlainLength(expected.Length)];
        Assert.True(cipher.TryDecrypt(expected, "pw" + length, back, out int n));
        Assert.Equal(plain, new string(back, 0, n));
        Assert.Equal(plain, cipher.Decrypt(expected, "pw" + length));
    }

    [Fact]
    public void Text_that_is_not_a_ciphertext_of_ours_under_the_password_is_refused()
    {
        var cipher = new PrefsCipher(Salt);
        string good = cipher.Encrypt("12345", "a");
        var bytes = Convert.FromBase64String(good);
        // The text takes 10 bytes and 6 of padding, a single block, so changing one ciphertext
        // byte garbles the whole of it. Key and IV are fixed, so the outcome is the same on every
        // run.
        bytes[^1] ^= 0x5A; // the last block no longer ends in valid padding
        string tampered = Convert.ToBase64String(bytes);
        // good padding around an odd number of bytes (half a UTF-16 code unit)
        using var aes = Aes.Create();
        aes.Key = Derived("a")[..32];
        string oddBytes = Convert.ToBase64String(aes.EncryptCbc(new byte[] { 0x41 }, Derived("a")[32..48], PaddingMode.PKCS7));
        var into = new char[64];
        // The first three fail before any decryption: no data, no Base64, and 15 bytes, which is
        // not a whole number of blocks. The last two have the right shape and fail on their
        // decrypted contents.
        foreach (var bad in new[] { "", "not base64!", Convert.ToBase64String(new byte[15]), tampered, oddBytes })
        {
            Assert.False(cipher.TryDecrypt(bad, "a", into, out int n));
            Assert.Equal(0, n);
            Assert.False(cipher.TryDecrypt(bad, "a", out string s));
            Assert.Equal("", s);
        }
        Assert.False(cipher.TryDecrypt(good, "b", into, out _));
        // The same cipher object and buffer still read the good text after the refusals, so a
        // failure leaves nothing behind that spoils a later call.
        Assert.True(cipher.TryDecrypt(good, "a", into, out int m));
        Assert.Equal("12345", new string(into, 0, m));
    }

    /// <summary>
    /// Repeats the derivation in OneShot, so that a test can encrypt raw bytes that are not a
    /// string under the key of the cipher.
    /// </summary>
    private static byte[] Derived(string password) => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Salt, PrefsCipher.Iterations, HashAlgorithmName.SHA1, 48);
}

public class PreferenceTableTests
{
    [Fact]
    public void Text_written_as_characters_reads_back_as_characters_and_as_a_string_and_counts_only_real_changes()
    {
        var table = new PreferenceTable();
        table.SetText("a", "hello".AsSpan());
        Assert.Equal(PreferenceKind.String, table.KindOf("a"));
        Assert.True(table.TryGetText("a", out var chars));
        Assert.Equal("hello", chars.ToString());
        Assert.Equal("hello", table.GetString("a", "x"));
        // The counter is compared relative to this point, so the test does not depend on how many
        // changes the first write counts as.
        long changes = table.Changes;

        // the same text again, either way, is no change
        table.SetText("a", "hello".AsSpan());
        table.Set("a", PreferenceValue.OfString("hello"));
        Assert.Equal(changes, table.Changes);

        // a shorter then a longer text reuse or grow the value's buffer and read back exactly
        table.SetText("a", "hi".AsSpan());
        Assert.Equal("hi", table.GetString("a", "x"));
        table.SetText("a", new string('z', 100).AsSpan());
        Assert.True(table.TryGetText("a", out chars));
        Assert.Equal(new string('z', 100), chars.ToString());
        // Two real changes since the count was taken, to "hi" and to the 100 characters. The two
        // repeated writes of "hello" added nothing.
        Assert.Equal(changes + 2, table.Changes);

        // a text key turned into a number and back
        table.Set("a", PreferenceValue.OfInt(4));
        Assert.False(table.TryGetText("a", out _));
        Assert.Equal(4, table.GetInt("a", 0));
        table.SetText("a", "".AsSpan());
        Assert.True(table.TryGetText("a", out chars));
        Assert.Equal(0, chars.Length);
        // The key held the number 4 a moment ago. Reading 0, the default passed in, shows that the
        // old number does not shine through the new text.
        Assert.Equal(0, table.GetInt("a", 0));
        Assert.False(table.TryGetText("missing", out _));
    }

    [Fact]
    public void Text_written_as_characters_is_saved_and_loaded_like_any_text()
    {
        var tag = new byte[PreferenceFile.TagLength];
        var table = new PreferenceTable();
        table.SetText("b_key", "ciphertext==".AsSpan());
        table.Set("a_key", PreferenceValue.OfInt(7));
        table.SetText("c_key", "first, longer text".AsSpan());
        // A shorter text replaces a longer one, 6 characters after 18, so the encoder must write
        // the current length and not what is left in a reused buffer.
        table.SetText("c_key", "second".AsSpan());

        var data = PreferenceFile.Encode(table, tag);
        Assert.True(PreferenceFile.TryDecode(data, tag, out var loaded, out _));
        Assert.Equal("ciphertext==", loaded.GetString("b_key", ""));
        Assert.Equal("second", loaded.GetString("c_key", ""));
        Assert.Equal(7, loaded.GetInt("a_key", 0));

        // the same contents written as strings make the same file, byte for byte
        var strings = new PreferenceTable();
        // The keys go in as c, a, b here and as b, a, c above. Equal bytes therefore also show
        // that the order of insertion does not reach the file.
        strings.Set("c_key", PreferenceValue.OfString("second"));
        strings.Set("a_key", PreferenceValue.OfInt(7));
        strings.Set("b_key", PreferenceValue.OfString("ciphertext=="));
        Assert.Equal(PreferenceFile.Encode(strings, tag), data);
    }
}
