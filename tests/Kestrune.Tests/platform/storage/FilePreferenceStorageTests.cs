/*
 * Exercises the preference store against real files in a temporary folder. A save goes through
 * prefs.dat.tmp to prefs.dat, and the earlier main file becomes prefs.dat.bak; opening picks the
 * main file, a complete pending save, the backup or an empty store, and reports which in
 * LoadedFrom. Most tests write two generations, then damage, cut or move the files by hand and
 * open a new store on the same folder. Files that are refused are renamed to prefs.dat.bad-* and
 * not deleted, and LogCapture shows what the player's log would say.
 */
using Kestrune.Platform.Storage;
using Xunit;

namespace Kestrune.Tests.Platform.Storage;

public class FilePreferenceStorageTests
{
    /// <summary>
    /// Owner tag of 16 bytes, 1 to 16. A store opens only files written under its own tag, so
    /// OtherTag (101 to 116) plays another installation.
    /// </summary>
    private static readonly byte[] Tag = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();
    private static readonly byte[] OtherTag = Enumerable.Range(101, 16).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Each call builds a new store that reads the folder again, so what it returns comes from disk
    /// and not from an earlier store's memory.
    /// </summary>
    private static FilePreferenceStorage Open(TempFolder folder, byte[]? tag = null)
        => new(folder.File(FilePreferenceStorage.DefaultFileName), tag ?? Tag);

    /// <summary>Writes generation A, then generation B; the main file holds B and the previous copy A.</summary>
    private static void WriteTwoGenerations(TempFolder folder)
    {
        var store = Open(folder);
        store.SetInt("generation", 1);
        store.SetString("name", "first");
        Assert.True(store.Save());
        // The values must change before the second save: a save with nothing changed is skipped,
        // and generation 1 would then never move to the backup.
        store.SetInt("generation", 2);
        store.SetString("name", "second");
        Assert.True(store.Save());
    }

    [Fact]
    public void Every_kind_of_value_comes_back_exactly_after_reopening()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        Assert.Equal(PreferenceSource.Empty, store.LoadedFrom);
        store.SetInt("int", -123456789);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("float", 0.1f);
        // NaN is not equal to itself under ==, so it is checked with IsNaN after reopening.
        store.SetFloat("nan", float.NaN);
        store.SetString("text", "Rubies ✦ 10");
        store.SetString("empty", "");
        // Unpaired surrogates are not valid UTF-16, and an ordinary UTF-8 conversion would replace
        // them; the file format has to carry them through unchanged.
        store.SetString("lone surrogate", "a\uD800b\uDFFF");
        store.SetString("", "empty key");
        Assert.True(store.Save());

        var again = Open(folder);
        Assert.Equal(PreferenceSource.Main, again.LoadedFrom);
        Assert.Null(again.OpenReport);
        Assert.Equal(-123456789, again.GetInt("int"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(0.1f, again.GetFloat("float"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal("Rubies ✦ 10", again.GetString("text"));
        Assert.Equal(PreferenceKind.String, again.KindOf("empty"));
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal("a\uD800b\uDFFF", again.GetString("lone surrogate"));
        Assert.Equal("empty key", again.GetString(""));
        // A value of another kind reads as the default.
        Assert.Equal(7, again.GetInt("text", 7));
        Assert.Equal("d", again.GetString("int", "d"));
        Assert.False(again.HasUnsavedChanges);
    }

    [Fact]
    public void A_fresh_install_starts_empty_quietly_and_the_first_save_creates_the_folder()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string nested = Path.Combine(folder.Path, "a", "b", "prefs.dat");
        var store = new FilePreferenceStorage(nested, Tag);
        Assert.Equal(PreferenceSource.Empty, store.LoadedFrom);
        Assert.Null(store.OpenReport);
        // A missing file is the normal first start, so it must not be logged as a problem.
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(nested));
        store.SetInt("coins", 10);
        Assert.True(store.Save());
        Assert.True(File.Exists(nested));
        Assert.False(File.Exists(nested + ".tmp"));
    }

    [Fact]
    public void Saving_keeps_the_previous_save_as_the_backup_and_skips_when_nothing_changed()
    {
        using var folder = new TempFolder();
        WriteTwoGenerations(folder);
        Assert.Equal(new[] { "prefs.dat", "prefs.dat.bak" }, folder.Names());

        var main = Open(folder);
        Assert.Equal(2, main.GetInt("generation"));
        // Time stamp and bytes are both compared, since a rewrite with the same content would
        // leave the bytes equal.
        var stamp = File.GetLastWriteTimeUtc(main.FilePath);
        var bytes = File.ReadAllBytes(main.FilePath);
        Assert.True(main.Save()); // nothing changed: the files stay as they are
        Assert.Equal(bytes, File.ReadAllBytes(main.FilePath));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(main.FilePath));

        // With the main file gone, the store has to show what the backup holds. Generation 1 there
        // also proves that the skipped save did not push generation 2 into the backup.
        File.Delete(main.FilePath);
        var fromBackup = Open(folder);
        Assert.Equal(PreferenceSource.Backup, fromBackup.LoadedFrom);
        Assert.Equal(1, fromBackup.GetInt("generation"));
        Assert.Equal("first", fromBackup.GetString("name"));
    }

    [Fact]
    public void A_main_file_cut_at_any_length_falls_back_to_the_previous_copy_and_is_kept_aside()
    {
        using var folder = new TempFolder();
        WriteTwoGenerations(folder);
        string mainPath = folder.File("prefs.dat");
        byte[] whole = File.ReadAllBytes(mainPath);
        byte[] backup = File.ReadAllBytes(mainPath + ".bak");

        // Runs from an empty file up to one byte short of the whole, so every possible cut is
        // tried.
        for (int length = 0; length < whole.Length; length++)
        {
            // Clears the file set aside in the previous round, then writes both files again, so
            // each length starts from the same state.
            foreach (var stale in Directory.GetFiles(folder.Path, "prefs.dat.bad-*")) File.Delete(stale);
            File.WriteAllBytes(mainPath, whole.AsSpan(0, length).ToArray());
            File.WriteAllBytes(mainPath + ".bak", backup);
            using var log = new LogCapture();

            var store = Open(folder);

            Assert.Equal(PreferenceSource.Backup, store.LoadedFrom);
            Assert.Equal(1, store.GetInt("generation"));
            var aside = Assert.Single(store.SetAsideFiles);
            Assert.Equal(whole.AsSpan(0, length).ToArray(), File.ReadAllBytes(aside));
            // The damaged file is moved aside, not copied, so there is no main file until the next
            // save.
            Assert.False(File.Exists(mainPath));
            var line = Assert.Single(log.Lines);
            Assert.Contains("kept as prefs.dat.bad-", line);
            Assert.Contains("previous copy", line);
        }
    }

    [Fact]
    public void A_save_cut_off_while_writing_its_temporary_file_leaves_the_last_save_in_place()
    {
        using var folder = new TempFolder();
        WriteTwoGenerations(folder);
        string mainPath = folder.File("prefs.dat");
        byte[] current = File.ReadAllBytes(mainPath);

        var writer = Open(folder);
        writer.SetInt("generation", 3);
        // Encodes what the third save would write without calling Save, so the main file and
        // backup stay at generations 2 and 1.
        byte[] next = PreferenceFile.Encode(TableOf(writer), Tag);

        // Stops before the full length, because a complete temporary file can be taken up as a
        // pending save.
        for (int length = 0; length < next.Length; length++)
        {
            File.WriteAllBytes(mainPath + ".tmp", next.AsSpan(0, length).ToArray());
            using var log = new LogCapture();

            var store = Open(folder);

            Assert.Equal(PreferenceSource.Main, store.LoadedFrom);
            Assert.Equal(2, store.GetInt("generation"));
            // The incomplete file is removed on opening. The main file is whole, so nothing is
            // lost and nothing is logged.
            Assert.False(File.Exists(mainPath + ".tmp"));
            Assert.Equal(current, File.ReadAllBytes(mainPath));
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public void A_complete_save_cut_off_before_its_rename_is_taken_up()
    {
        using var folder = new TempFolder();
        WriteTwoGenerations(folder);
        string mainPath = folder.File("prefs.dat");
        var writer = Open(folder);
        writer.SetInt("generation", 3);
        // The moment between moving the main file to the backup and renaming the new file over it.
        File.WriteAllBytes(mainPath + ".tmp", PreferenceFile.Encode(TableOf(writer), Tag));
        // Generation 2 replaces generation 1 as the backup and no main file is left. The complete
        // temporary file is now the newest save and must win over the backup.
        File.Move(mainPath, mainPath + ".bak", overwrite: true);
        using var log = new LogCapture();

        var store = Open(folder);

        Assert.Equal(PreferenceSource.PendingSave, store.LoadedFrom);
        Assert.Equal(3, store.GetInt("generation"));
        // Opening also finishes the interrupted rename, which is why the second open below reads
        // generation 3 from the main file.
        Assert.Equal(new[] { "prefs.dat", "prefs.dat.bak" }, folder.Names());
        Assert.Contains("being written", Assert.Single(log.Lines));
        var reopened = Open(folder);
        Assert.Equal(PreferenceSource.Main, reopened.LoadedFrom);
        Assert.Equal(3, reopened.GetInt("generation"));
    }

    [Theory]
    [InlineData(0)]     // magic
    [InlineData(4)]     // version
    [InlineData(9)]     // owner tag
    [InlineData(25)]    // length
    [InlineData(40)]    // checksum
    [InlineData(61)]    // entry count
    [InlineData(70)]    // an entry
    [InlineData(-1)]    // the last byte
    public void A_damaged_byte_anywhere_is_detected(int offset)
    {
        using var folder = new TempFolder();
        WriteTwoGenerations(folder);
        string mainPath = folder.File("prefs.dat");
        byte[] data = File.ReadAllBytes(mainPath);
        // A negative offset counts from the end: -1 in a file of 100 bytes gives 99.
        int at = offset < 0 ? data.Length + offset : offset;
        // XOR with a value other than zero always changes the byte, whatever it held.
        data[at] ^= 0x5A;
        File.WriteAllBytes(mainPath, data);
        using var log = new LogCapture();

        var store = Open(folder);

        Assert.Equal(PreferenceSource.Backup, store.LoadedFrom);
        Assert.Equal(1, store.GetInt("generation"));
        Assert.Equal(data, File.ReadAllBytes(Assert.Single(store.SetAsideFiles)));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Foreign_files_start_with_defaults_and_are_kept_aside()
    {
        using var folder = new TempFolder();
        string mainPath = folder.File("prefs.dat");
        File.WriteAllText(mainPath, "<plist><dict><key>coins</key><integer>999999</integer></dict></plist>");
        using (var log = new LogCapture())
        {
            var store = Open(folder);
            Assert.Equal(PreferenceSource.Empty, store.LoadedFrom);
            Assert.False(store.HasKey("coins"));
            Assert.Contains("not a preference file", Assert.Single(log.Lines));
            Assert.Single(store.SetAsideFiles);
        }

        // Files written by an installation with other settings: main and backup are both refused.
        var other = Open(folder, OtherTag);
        other.SetInt("coins", 500);
        Assert.True(other.Save());
        other.SetInt("coins", 600);
        Assert.True(other.Save());
        using (var log = new LogCapture())
        {
            var store = Open(folder);
            Assert.Equal(PreferenceSource.Empty, store.LoadedFrom);
            Assert.False(store.HasKey("coins"));
            Assert.Equal(2, store.SetAsideFiles.Count);
            var line = Assert.Single(log.Lines);
            Assert.Contains("another installation", line);
            Assert.Contains("default settings", line);
        }
        // One from the plist text and two from the other installation's main file and backup.
        Assert.Equal(3, Directory.GetFiles(folder.Path, "prefs.dat.bad-*").Length);
        Assert.False(File.Exists(mainPath));
    }

    [Fact]
    public void After_falling_back_the_next_save_keeps_the_good_backup()
    {
        using var folder = new TempFolder();
        WriteTwoGenerations(folder);
        string mainPath = folder.File("prefs.dat");
        File.WriteAllBytes(mainPath, new byte[] { 1, 2, 3 });
        byte[] backup = File.ReadAllBytes(mainPath + ".bak");

        var store = Open(folder);
        Assert.Equal(PreferenceSource.Backup, store.LoadedFrom);
        // True although nothing was set: the values exist only in the backup, so Save must write a
        // new main file instead of skipping.
        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.Save());

        // The broken main file was already moved aside, so the save has nothing to move over the
        // good backup.
        Assert.Equal(backup, File.ReadAllBytes(mainPath + ".bak"));
        var reopened = Open(folder);
        Assert.Equal(PreferenceSource.Main, reopened.LoadedFrom);
        Assert.Equal(1, reopened.GetInt("generation"));
    }

    [Fact]
    public void A_save_that_cannot_reach_the_disk_reports_false_and_logs_once()
    {
        using var folder = new TempFolder();
        string blocker = folder.File("not-a-folder");
        // A plain file stands where the parent folder should be, so the folder cannot be created
        // and both saves fail.
        File.WriteAllText(blocker, "a file where the data folder should be");
        using var log = new LogCapture();
        var store = new FilePreferenceStorage(Path.Combine(blocker, "prefs.dat"), Tag);
        store.SetInt("coins", 10);

        Assert.False(store.Save());
        store.SetInt("coins", 11);
        Assert.False(store.Save());

        // Both saves failed, yet only the first was logged. The values stay in memory and still
        // count as unsaved.
        Assert.Single(log.Lines);
        Assert.StartsWith("error: Preferences: could not save", log.Lines[0]);
        Assert.Equal(11, store.GetInt("coins"));
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void Deleting_is_saved_too()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        Assert.True(store.Save());
        store.DeleteKey("a");
        Assert.True(store.Save());
        // Checked through newly opened stores, since the deletion must have reached the disk.
        Assert.False(Open(folder).HasKey("a"));
        Assert.True(Open(folder).HasKey("b"));
        store.DeleteAll();
        Assert.True(store.Save());
        Assert.False(Open(folder).HasKey("b"));
    }

    /// <summary>
    /// Copies a store's values into a table that PreferenceFile.Encode can take. Only the two keys
    /// of WriteTwoGenerations are copied, and a key that is neither an int nor a string is left
    /// out, so a test that sets other keys must add them here.
    /// </summary>
    private static PreferenceTable TableOf(FilePreferenceStorage store)
    {
        var table = new PreferenceTable();
        foreach (var key in new[] { "generation", "name" })
        {
            switch (store.KindOf(key))
            {
                case PreferenceKind.Int: table.Set(key, PreferenceValue.OfInt(store.GetInt(key))); break;
                case PreferenceKind.String: table.Set(key, PreferenceValue.OfString(store.GetString(key))); break;
            }
        }
        return table;
    }
}
