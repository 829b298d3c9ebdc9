/*
 * Pins down how CPlayerPrefs stores values, so that existing saves stay readable. A second,
 * self-contained version of the key derivation and decryption reads what the facade wrote, and a
 * fixed ciphertext guards the exact stored form. Other tests cover defaults, unreadable values,
 * the switches for encryption, masking and key hashing, the reuse of derived passwords, and the
 * file store. The facade is static, so its store, salts and switches are shared state: tests that
 * touch stored values call FreshPrefs.Install first, and switches must be set before the values
 * that depend on them are written or read.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kestrune.Meta.Prefs;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Platform.Storage;
using Xunit;

namespace Kestrune.Tests.Meta.Prefs;

public class CPlayerPrefsTests
{
    /// <summary>PBKDF2-HMAC-SHA1 written out from RFC 2898, independent of the game's cipher.</summary>
    private static byte[] Pbkdf2Sha1(byte[] password, byte[] salt, int iterations, int length)
    {
        using var hmac = new HMACSHA1(password);
        var output = new byte[length];
        // Blocks are numbered from 1 and yield 20 bytes each, so 48 bytes take three rounds: 20 +
        // 20 + 8.
        for (int block = 1, at = 0; at < length; block++)
        {
            // The first hash covers the salt followed by the block number as four bytes, highest
            // first; another byte order would derive a different key.
            byte[] u = hmac.ComputeHash(salt.Concat(new[] { (byte)(block >> 24), (byte)(block >> 16), (byte)(block >> 8), (byte)block }).ToArray());
            byte[] t = (byte[])u.Clone();
            // Starts at 1 because the hash above already counts as the first iteration. Each
            // further hash is taken of the previous one and XORed into t.
            for (int i = 1; i < iterations; i++)
            {
                u = hmac.ComputeHash(u);
                for (int j = 0; j < t.Length; j++) t[j] ^= u[j];
            }
            // The last block is cut to what is still missing, here 48 - 40 = 8 bytes.
            int n = Math.Min(t.Length, length - at);
            Array.Copy(t, 0, output, at, n);
            at += n;
        }
        return output;
    }

    /// <summary>
    /// The password is the lowercase hex MD5 of the key followed by the decimal salt, for example
    /// of "coins739172651". Each preference key thus has its own password, which is why ciphertext
    /// cannot be moved between keys.
    /// </summary>
    private static string IndependentPassword(string key)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(key + PrefsSettings.DefaultSalt.ToString(CultureInfo.InvariantCulture)));
        return string.Concat(digest.Select(b => b.ToString("x2", CultureInfo.InvariantCulture)));
    }

    private static byte[] IndependentDecrypt(string base64, string key)
    {
        // One 48 byte derivation supplies both parts: the first 32 bytes are the AES-256 key and
        // the next 16 the initialisation vector. Nothing random enters, so the same key and value
        // give the same ciphertext every time.
        var derived = Pbkdf2Sha1(Encoding.UTF8.GetBytes(IndependentPassword(key)), Encoding.ASCII.GetBytes("Kestrune-Ruby"), 1000, 48);
        using var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        using var decryptor = aes.CreateDecryptor(derived[..32], derived[32..48]);
        var cipher = Convert.FromBase64String(base64);
        return decryptor.TransformFinalBlock(cipher, 0, cipher.Length);
    }

    [Theory]
    [InlineData("coins", 10)]
    [InlineData("booster_3_number", -1)]
    [InlineData("num_star_level_200", int.MinValue)]
    public void An_integer_is_stored_as_Base64_of_its_encrypted_UTF16LE_decimal_text(string key, int value)
    {
        var store = FreshPrefs.Install();
        CPlayerPrefs.SetInt(key, value);

        Assert.Equal(PreferenceKind.String, store.KindOf(key));
        string stored = store.GetString(key);
        // Short digits could turn up in Base64 by chance, but the ciphertext is deterministic, so
        // this result does not vary between runs.
        Assert.DoesNotContain(value.ToString(CultureInfo.InvariantCulture), stored, StringComparison.Ordinal);
        // Decoding and encoding again must give identical text, which rules out line breaks or
        // spaces in the stored form.
        Assert.Equal(stored, Convert.ToBase64String(Convert.FromBase64String(stored)));
        byte[] plain = IndependentDecrypt(stored, key);
        // The plain bytes are two per character with no byte order mark: 10 is 31 00 30 00.
        Assert.Equal(Encoding.Unicode.GetBytes(value.ToString(CultureInfo.InvariantCulture)), plain);
        Assert.Equal(value, CPlayerPrefs.GetInt(key));
    }

    [Fact]
    public void Text_is_encrypted_the_same_way_and_the_stored_form_never_changes_between_versions()
    {
        var store = FreshPrefs.Install();
        CPlayerPrefs.SetString("achievement_kill_boss", "{\"progress\":3}");
        Assert.Equal(Encoding.Unicode.GetBytes("{\"progress\":3}"), IndependentDecrypt(store.GetString("achievement_kill_boss"), "achievement_kill_boss"));

        // Saved games of every earlier version hold exactly this text for a balance of 10.
        CPlayerPrefs.SetInt("coins", 10);
        Assert.Equal(GoldenCoins10, store.GetString("coins"));
    }

    /// <summary>
    /// The 24 characters decode to 16 bytes, a single AES block: four bytes of text for "10" and
    /// twelve of padding. If a change to the cipher breaks this value, the cipher must go back, not
    /// the constant.
    /// </summary>
    private const string GoldenCoins10 = "oApA7YVqDG3EkOEt9RYdpw==";

    [Fact]
    public void The_salts_are_the_documented_ones()
    {
        // Changing either makes every player's saved progress unreadable.
        Assert.Equal(739172651, PrefsSettings.DefaultSalt);
        Assert.Equal("Kestrune-Ruby", Encoding.ASCII.GetString(PrefsSettings.DefaultCipherSalt));
        Assert.Equal(13, PrefsSettings.Default.CipherSalt.Length);
        var other = new PrefsSettings(PrefsSettings.DefaultSalt + 1, PrefsSettings.DefaultCipherSalt.ToArray());
        // The store tag depends on the salt, which lets a file written under other salts be
        // recognised before its values are read.
        Assert.False(other.StoreTag.SequenceEqual(PrefsSettings.Default.StoreTag));
        // The cipher salt must have its full length; 12 bytes, one short of the default, are
        // refused when the settings are built.
        Assert.Throws<ArgumentException>(() => new PrefsSettings(1, new byte[12]));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void hashSum_is_the_lowercase_hex_MD5_of_the_text(string text, string expected)
        => Assert.Equal(expected, CPlayerPrefs.hashSum(text));

    [Fact]
    public void hashSum_digests_the_UTF8_bytes()
    {
        // The sample has characters of one, two, three and four UTF-8 bytes, the last being a
        // surrogate pair, so digesting UTF-16 units or ASCII would give another result.
        const string text = "rubí ✦ 𝄞";
        string independent = string.Concat(MD5.HashData(Encoding.UTF8.GetBytes(text)).Select(b => b.ToString("x2", CultureInfo.InvariantCulture)));
        Assert.Equal(independent, CPlayerPrefs.hashSum(text));
    }

    [Fact]
    public void Bools_are_stored_integers_and_only_one_is_true()
    {
        FreshPrefs.Install();
        CPlayerPrefs.SetBool("music_enabled", true);
        Assert.Equal(1, CPlayerPrefs.GetInt("music_enabled"));
        CPlayerPrefs.SetBool("music_enabled", false);
        Assert.Equal(0, CPlayerPrefs.GetInt("music_enabled"));
        // Only 1 means true. A stored 2 reads as false even with a default of true, because the
        // default applies to absent keys and not to odd numbers.
        CPlayerPrefs.SetInt("k", 2);
        Assert.False(CPlayerPrefs.GetBool("k", true));
        Assert.True(CPlayerPrefs.GetBool("absent", true));
        Assert.False(CPlayerPrefs.GetBool("absent", false));
    }

    [Fact]
    public void Doubles_are_stored_readable_under_the_plain_key_and_read_back_exactly()
    {
        var store = FreshPrefs.Install();
        Assert.Equal(12.5, CPlayerPrefs.GetDouble("never_written", 12.5));
        Assert.Equal(0.0, CPlayerPrefs.GetDouble("never_written"));
        store.SetString("empty", "");
        // The key exists, so the default of 99 is not used and the result is 0.
        Assert.Equal(0.0, CPlayerPrefs.GetDouble("empty", 99.0));

        // These values need many digits, a sign or an exponent, so a format that rounds would fail
        // the exact comparisons below.
        foreach (double d in new[] { 1740830400.123456, 0.1, -1e-300, double.MaxValue, 1.0 / 3.0 })
        {
            CPlayerPrefs.SetDouble("ask_rate_time", d);
            // Read straight from the store under the unhashed key: doubles are neither encrypted
            // nor masked, unlike the other types.
            string stored = store.GetString("ask_rate_time");
            Assert.Equal(d, double.Parse(stored, CultureInfo.InvariantCulture));
            Assert.Equal(d, CPlayerPrefs.GetDouble("ask_rate_time"));
        }
        CPlayerPrefs.SetDouble("a_time", 1740830400.25);
        Assert.Equal("1740830400.25", store.GetString("a_time"));
        Assert.Equal("0.1", CPlayerPrefs.DoubleToString(0.1));
        Assert.Equal(0.0, CPlayerPrefs.StringToDouble(""));
        Assert.Equal(2.5, CPlayerPrefs.StringToDouble("2.5"));
    }

    [Fact]
    public void Longs_and_floats_go_through_encrypted_text()
    {
        var store = FreshPrefs.Install();
        CPlayerPrefs.SetLong("big", long.MaxValue);
        CPlayerPrefs.SetFloat("volume", 0.1f);
        Assert.Equal(long.MaxValue, CPlayerPrefs.GetLong("big"));
        Assert.Equal(0.1f, CPlayerPrefs.GetFloat("volume"));
        // A float is written as its short text "0.1", not as the longer decimal expansion of its
        // binary value.
        Assert.Equal(Encoding.Unicode.GetBytes("0.1"), IndependentDecrypt(store.GetString("volume"), "volume"));
        Assert.Equal(-4L, CPlayerPrefs.GetLong("absent", -4));
        Assert.Equal(2.5f, CPlayerPrefs.GetFloat("absent", 2.5f));
        CPlayerPrefs.SetString("not a number", "abc");
        // The text decrypts correctly but is not a number, and that also leads to the caller's
        // default.
        Assert.Equal(3L, CPlayerPrefs.GetLong("not a number", 3));
    }

    [Fact]
    public void Missing_keys_read_as_defaults_and_defaults_are_not_written_back()
    {
        var store = FreshPrefs.Install();
        Assert.Equal(10, CPlayerPrefs.GetInt("coins", 10));
        // Asking again without a default gives 0, which shows that the 10 from the line above was
        // not remembered.
        Assert.Equal(0, CPlayerPrefs.GetInt("coins"));
        Assert.Equal("1.0", CPlayerPrefs.GetString("ios_version", "1.0"));
        Assert.Equal("", CPlayerPrefs.GetString("ios_version"));
        Assert.False(CPlayerPrefs.HasKey("coins"));
        Assert.Equal(0, store.Table.Count);
    }

    [Fact]
    public void Delete_and_delete_all()
    {
        FreshPrefs.Install();
        CPlayerPrefs.SetInt("a", 1);
        CPlayerPrefs.SetInt("b", 2);
        CPlayerPrefs.DeleteKey("a");
        Assert.False(CPlayerPrefs.HasKey("a"));
        Assert.True(CPlayerPrefs.HasKey("b"));
        CPlayerPrefs.DeleteAll();
        Assert.False(CPlayerPrefs.HasKey("b"));
    }

    [Fact]
    public void Save_reaches_the_platform_store()
    {
        var store = FreshPrefs.Install();
        CPlayerPrefs.Save();
        CPlayerPrefs.Save();
        // Each call reaches the store, even when nothing has changed since the last one.
        Assert.Equal(2, store.SaveCount);
    }

    [Fact]
    public void Values_that_do_not_decrypt_or_parse_read_as_their_default_and_are_reported_once()
    {
        var store = FreshPrefs.Install();
        using var log = new LogCapture();
        CPlayerPrefs.SetInt("coins", 55);
        CPlayerPrefs.SetString("name", "player");
        // Another key's ciphertext is under another password.
        store.SetString("current_level", store.GetString("coins"));
        store.SetString("unlocked_level", "not base64 at all!");
        // Valid Base64, but 15 bytes are not a whole number of 16 byte AES blocks, so decryption
        // fails at a later stage than for the entry above.
        store.SetString("moved_level", Convert.ToBase64String(new byte[15]));
        store.SetInt("music_enabled", 1); // a plain integer where encrypted text belongs
        // This entry decrypts without trouble and fails only when "seven" is parsed as an integer.
        CPlayerPrefs.SetString("level_text", "seven");

        Assert.Equal(1, CPlayerPrefs.GetInt("current_level", 1));
        Assert.Equal(1, CPlayerPrefs.GetInt("current_level", 1));
        Assert.Equal(1, CPlayerPrefs.GetInt("unlocked_level", 1));
        Assert.Equal(1, CPlayerPrefs.GetInt("moved_level", 1));
        Assert.True(CPlayerPrefs.GetBool("music_enabled", true));
        Assert.Equal(4, CPlayerPrefs.GetInt("level_text", 4));
        // A third read of the same bad key, this time as text: it still gives the default and must
        // not add another report.
        Assert.Equal("?", CPlayerPrefs.GetString("current_level", "?"));
        Assert.Equal(55, CPlayerPrefs.GetInt("coins", 10));
        Assert.Equal("player", CPlayerPrefs.GetString("name"));
        // The lower-level decrypt does not fall back to a default. It throws, and reports even
        // malformed Base64 as a CryptographicException.
        Assert.Throws<CryptographicException>(() => CPlayerPrefs.decrypt("unlocked_level"));

        // One line for each bad key, however often it was read: current_level, unlocked_level,
        // moved_level, music_enabled and level_text.
        Assert.Equal(5, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Contains("cannot be read", l));
    }

    [Fact]
    public void Values_written_under_another_salt_read_as_their_default()
    {
        FreshPrefs.Install();
        CPlayerPrefs.SetInt("coins", 999);
        CPlayerPrefs.SetString("game_name", "other game");
        // The salt is part of each password, so existing values stop decrypting at once; the
        // stored text itself is not touched.
        CPlayerPrefs.setSalt(PrefsSettings.DefaultSalt + 1);
        Assert.Equal(10, CPlayerPrefs.GetInt("coins", 10));
        Assert.Equal("none", CPlayerPrefs.GetString("game_name", "none"));
        CPlayerPrefs.setSalt(PrefsSettings.DefaultSalt);
        // The failed reads did not overwrite anything, so putting the salt back makes 999 readable
        // again.
        Assert.Equal(999, CPlayerPrefs.GetInt("coins", 10));
    }

    [Fact]
    public void Without_encryption_integers_and_text_are_stored_in_the_clear()
    {
        var store = FreshPrefs.Install();
        CPlayerPrefs.useRijndael(false);
        CPlayerPrefs.SetInt("plain_int", 42);
        CPlayerPrefs.SetString("game_config_1", "{\"a\":1}");
        // Without encryption an integer is stored as a real integer entry; with it, the same call
        // stores text. A value must therefore be read under the setting it was written with.
        Assert.Equal(PreferenceKind.Int, store.KindOf("plain_int"));
        Assert.Equal(42, store.GetInt("plain_int"));
        Assert.Equal("{\"a\":1}", store.GetString("game_config_1"));
        Assert.Equal(42, CPlayerPrefs.GetInt("plain_int"));
        Assert.Equal("{\"a\":1}", CPlayerPrefs.GetString("game_config_1"));
        CPlayerPrefs.useRijndael(true);
        // Plain values are not readable as encrypted ones, and the other way round.
        Assert.Equal(-1, CPlayerPrefs.GetInt("plain_int", -1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Masking_changes_the_stored_form_and_reads_back_every_value(bool encrypted)
    {
        var store = FreshPrefs.Install();
        CPlayerPrefs.useRijndael(encrypted);
        CPlayerPrefs.useXor(true);
        // The XOR operand is the salt plus the character codes of the key, wrapping on overflow.
        // For "coins" the codes add up to 540, giving 739172651 + 540 = 739173191.
        int x = CPlayerPrefs.computeXorOperand("coins", "coins");
        Assert.Equal(unchecked(PrefsSettings.DefaultSalt + "coins".Sum(c => c)), x);
        int p = CPlayerPrefs.computePlusOperand(x);
        // The second operand keeps the bits of x whose lower neighbour is also set; for "coins" it
        // is 135053830.
        Assert.Equal(x & (x << 1), p);

        foreach (int value in new[] { 0, 10, -1, int.MaxValue, int.MinValue })
        {
            CPlayerPrefs.SetInt("coins", value);
            int stored = encrypted ? int.Parse(Encoding.Unicode.GetString(IndependentDecrypt(store.GetString("coins"), "coins")), CultureInfo.InvariantCulture) : store.GetInt("coins");
            // Masking adds p and then XORs with x: for 10, 135053840 ^ 739173191 = 604119383.
            // Reading undoes the steps in reverse order. The sum may wrap, as it does for
            // int.MaxValue, and wrapping loses nothing because the subtraction wraps back.
            Assert.Equal(unchecked((p + value) ^ x), stored);
            Assert.Equal(value, CPlayerPrefs.GetInt("coins"));
        }

        // Every code unit survives masking, including those that mask to half a surrogate pair.
        string text = new(Enumerable.Range(0, 0x10000).Where(i => i % 97 == 0 || (i >= 0xD7F0 && i < 0xE010)).Select(i => (char)i).ToArray());
        // The sample holds every 97th code unit and all of D7F0 to E00F, hence the whole surrogate
        // range and its edges. The usual UTF-16 encoder replaces a lone surrogate, so masked text
        // must not pass through it.
        CPlayerPrefs.SetString("achievement_x", text);
        // Compares the form beneath the masking, so that a mask that does nothing cannot pass as a
        // successful round trip.
        Assert.NotEqual(text, encrypted ? CPlayerPrefs.decrypt("achievement_x") : store.GetString("achievement_x"));
        Assert.Equal(text, CPlayerPrefs.GetString("achievement_x"));
        CPlayerPrefs.SetString("empty", "");
        Assert.Equal("", CPlayerPrefs.GetString("empty", "x"));
        // The switch belongs to the static facade, so it is turned off again for whatever runs
        // next.
        CPlayerPrefs.useXor(false);
    }

    [Fact]
    public void Key_hashing_stores_every_value_under_the_digest_of_its_key()
    {
        var store = FreshPrefs.Install();
        CPlayerPrefs.useHashKey(true);
        string hashed = CPlayerPrefs.hashSum("coins");
        // The stored name is the plain digest of the key, without the salt, so changing the salt
        // does not move entries.
        Assert.Equal(hashed, CPlayerPrefs.hashedKey("coins"));
        CPlayerPrefs.SetInt("coins", 25);
        Assert.True(store.HasKey(hashed));
        Assert.False(store.HasKey("coins"));
        // Callers go on using the original name; HasKey, the getters and DeleteKey hash it
        // themselves.
        Assert.True(CPlayerPrefs.HasKey("coins"));
        Assert.Equal(25, CPlayerPrefs.GetInt("coins"));
        // The password comes from the stored key.
        Assert.Equal(Encoding.Unicode.GetBytes("25"), IndependentDecrypt(store.GetString(hashed), hashed));
        // Doubles bypass hashing.
        CPlayerPrefs.SetDouble("a_time", 3.5);
        Assert.Equal("3.5", store.GetString("a_time"));
        CPlayerPrefs.DeleteKey("coins");
        Assert.False(store.HasKey(hashed));
        CPlayerPrefs.useHashKey(false);
    }

    [Fact]
    public void Unchanged_text_reads_as_the_same_string_and_changed_text_as_the_new_one()
    {
        var store = FreshPrefs.Install();
        CPlayerPrefs.SetString("achievement_x", "{\"progress\":3}");
        string first = CPlayerPrefs.GetString("achievement_x");
        // The same instance comes back while the stored text is unchanged, which spares repeated
        // decryption and allocation for values that are read often.
        Assert.Same(first, CPlayerPrefs.GetString("achievement_x"));
        CPlayerPrefs.SetString("achievement_x", "{\"progress\":4}");
        Assert.Equal("{\"progress\":4}", CPlayerPrefs.GetString("achievement_x"));
        // a value changed behind the facade's back (another key's text copied over it) reads as what is stored
        CPlayerPrefs.SetString("other", "{\"progress\":5}");
        // Writes valid ciphertext directly to the store, past SetString. A remembered string may
        // be returned only if the stored text is still the one it was decrypted from, otherwise
        // this read would give the old 4.
        store.SetString("achievement_x", CPlayerPrefs.encrypt("achievement_x", "{\"progress\":6}"));
        Assert.Equal("{\"progress\":6}", CPlayerPrefs.GetString("achievement_x"));
        Assert.Equal("{\"progress\":5}", CPlayerPrefs.GetString("other"));
        // numbers written over and over keep reading back through the reused buffers
        for (long v = -3; v <= 3; v++)
        {
            // The texts grow and shrink from "-30000000000" to "0" and back to eleven digits, so a
            // sign or digit left over in a buffer would show. The values also exceed the int
            // range.
            CPlayerPrefs.SetLong("big", v * 10_000_000_000L);
            CPlayerPrefs.SetFloat("f", v / 4f);
            CPlayerPrefs.SetDouble("d", v / 3.0);
            Assert.Equal(v * 10_000_000_000L, CPlayerPrefs.GetLong("big"));
            Assert.Equal(v / 4f, CPlayerPrefs.GetFloat("f"));
            Assert.Equal(v / 3.0, CPlayerPrefs.GetDouble("d"));
        }
        Assert.Equal(2.5, CPlayerPrefs.GetDouble("absent", 2.5));
    }

    [Fact]
    public void Each_password_is_derived_once()
    {
        FreshPrefs.Install();
        CPlayerPrefs.SetInt("coins", 1);
        // The count is taken after the first write, which has already derived the password for
        // "coins"; the hundred writes and reads that follow must find it ready.
        int afterFirst = CPlayerPrefs.Cipher.DerivedCount;
        for (int i = 0; i < 100; i++)
        {
            CPlayerPrefs.SetInt("coins", i);
            Assert.Equal(i, CPlayerPrefs.GetInt("coins"));
        }
        Assert.Equal(afterFirst, CPlayerPrefs.Cipher.DerivedCount);
        CPlayerPrefs.SetInt("current_level", 3);
        // A new key costs exactly one more derivation, since passwords are not shared between
        // keys.
        Assert.Equal(afterFirst + 1, CPlayerPrefs.Cipher.DerivedCount);
    }

    [Fact]
    public async Task Keys_prepared_on_a_worker_thread_are_not_derived_again_and_store_the_same_form()
    {
        var store = FreshPrefs.Install();
        int before = CPlayerPrefs.Cipher.DerivedCount;
        // prepared while the game thread goes on reading and writing other keys
        var prepared = CPlayerPrefs.PrepareKeys(new[] { "coins", "achievement_first_win", "achievement_explode_500" });
        // Uses a key outside the prepared list, so the game thread derives a password of its own
        // while the worker may still be busy.
        for (int i = 0; i < 50; i++)
        {
            CPlayerPrefs.SetInt("current_level", i);
            Assert.Equal(i, CPlayerPrefs.GetInt("current_level"));
        }
        // The time limit turns a deadlock between the two threads into a failed test instead of a
        // hanging run.
        await prepared.WaitAsync(TimeSpan.FromSeconds(30));
        // Three prepared keys plus current_level make four derivations.
        Assert.Equal(before + 4, CPlayerPrefs.Cipher.DerivedCount);

        CPlayerPrefs.SetInt("coins", 10);
        CPlayerPrefs.SetString("achievement_first_win", "{\"x\":1}");
        Assert.Equal(before + 4, CPlayerPrefs.Cipher.DerivedCount);
        // Matching the fixed ciphertext shows that the worker derives the same key and vector as
        // the ordinary path.
        Assert.Equal(GoldenCoins10, store.GetString("coins"));
        Assert.Equal("{\"x\":1}", CPlayerPrefs.GetString("achievement_first_win"));
        // a key prepared twice, or used while it is being prepared, is derived once
        await Task.WhenAll(CPlayerPrefs.PrepareKeys(new[] { "coins", "booster_1_number" }), CPlayerPrefs.PrepareKeys(new[] { "booster_1_number" })).WaitAsync(TimeSpan.FromSeconds(30));
        CPlayerPrefs.SetInt("booster_1_number", 3);
        // Only booster_1_number is new, and it counts once although two calls asked for it at the
        // same time: 4 + 1 = 5.
        Assert.Equal(before + 5, CPlayerPrefs.Cipher.DerivedCount);
        Assert.Equal(3, CPlayerPrefs.GetInt("booster_1_number"));
    }

    [Fact]
    public void Values_survive_the_file_store_and_a_file_with_other_salts_starts_with_defaults()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        FreshPrefs.Install();
        // The settings have to be in place before the store is opened, because they decide how the
        // file is marked and how its values are encrypted. This cipher salt also has 13 bytes, the
        // length of the default one.
        CPlayerPrefs.Configure(new PrefsSettings(12345, Encoding.ASCII.GetBytes("AnotherGame!!")));
        CPlayerPrefs.OpenDiskStore(path);
        CPlayerPrefs.SetInt("coins", 777);
        CPlayerPrefs.Save();

        // Installing again drops the other game's settings, so the same path is now opened under
        // the default salts.
        FreshPrefs.Install();
        using var log = new LogCapture();
        var store = CPlayerPrefs.OpenDiskStore(path);
        Assert.Equal(10, CPlayerPrefs.GetInt("coins", 10));
        // The foreign file is moved aside and reported once instead of being read or overwritten,
        // and the store starts without values.
        Assert.Single(store.SetAsideFiles);
        Assert.Single(log.Lines);

        CPlayerPrefs.SetInt("coins", 12);
        // Saving creates a new file at the same path, and the next opening must accept it without
        // falling back to the default of 10.
        CPlayerPrefs.Save();
        FreshPrefs.Install();
        CPlayerPrefs.OpenDiskStore(path);
        Assert.Equal(12, CPlayerPrefs.GetInt("coins", 10));
        // Moves the facade off the file store before the temporary folder is disposed at the end
        // of the method.
        FreshPrefs.Install();
    }
}
