/*
 * Damages, cuts short or rewrites a saved preference file on a real disk and checks what the next
 * start reads from it. The tests share one path: Play writes two generations of the file, the test
 * spoils one, and Launch clears the memory and opens the same folder again. The outcome is read
 * through the static controllers, while the returned store tells which copy was loaded and which
 * files were set aside. Because that state is static, the tests end with FreshPrefs.Install, so
 * that the next test does not inherit a store in a folder that is gone.
 */
using System.Text;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Progress;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Platform.Storage;
using Xunit;

namespace Kestrune.Tests.Meta.Prefs;

/// <summary>The game starts, whatever state its preference file is in.</summary>
public class DamagedSaveTests
{
    private static string MainFile(TempFolder folder) => folder.File(FilePreferenceStorage.DefaultFileName);

    /// <summary>
    /// Some play. Every balance change saves, so the last save holds 40 rubies, level 6 unlocked and 4 of booster 2,
    /// and the one before it 40 rubies, level 4 and 7 of booster 2.
    /// </summary>
    private static void Play(TempFolder folder, PrefsSettings? settings = null)
    {
        FreshPrefs.Install();
        // Configure has to stand between the two calls around it: Install puts the default salts
        // back, and the store opened next is written with the settings in force.
        if (settings != null) CPlayerPrefs.Configure(settings);
        CPlayerPrefs.OpenDiskStore(MainFile(folder));
        CurrencyController.SetBalance(25);
        LevelController.SetUnlockLevel(4);
        CPlayerPrefs.Save();
        CurrencyController.SetBalance(40);
        LevelController.SetUnlockLevel(6);
        // Booster 2 starts at 7, so taking 3 leaves 4. Only the save below records this and level
        // 6, which is how a test tells the two generations apart.
        Velmora.Utils.ChangeBoosterNumber(2, -3);
        CPlayerPrefs.Save();
    }

    /// <summary>A new launch of the game: nothing in memory, the store opened from the folder.</summary>
    private static FilePreferenceStorage Launch(TempFolder folder)
    {
        FreshPrefs.Install();
        return CPlayerPrefs.OpenDiskStore(MainFile(folder));
    }

    /// <summary>
    /// These are the values of a first start. None of them equals what the last save of Play holds
    /// (40, 6 and 4), so a leftover from the file would show.
    /// </summary>
    private static void AssertDefaults()
    {
        Assert.Equal(10, CurrencyController.GetBalance());
        Assert.Equal(1, LevelController.GetCurrentLevel());
        Assert.Equal(1, LevelController.GetUnlockLevel());
        Assert.Equal(7, Velmora.Utils.GetBoosterNumber(2));
        Assert.True(CPlayerPrefs.GetBool("music_enabled", true));
    }

    [Fact]
    public void A_damaged_file_starts_the_game_from_the_previous_copy_and_is_kept_aside()
    {
        using var folder = new TempFolder();
        Play(folder);
        byte[] data = File.ReadAllBytes(MainFile(folder));
        // Flipping one byte in the middle keeps the length, so the damage can only be found by
        // checking the contents.
        data[data.Length / 2] ^= 0xFF;
        File.WriteAllBytes(MainFile(folder), data);
        // The capture starts after Play, so the single line expected below comes from the launch.
        using var log = new LogCapture();

        var store = Launch(folder);

        Assert.Equal(PreferenceSource.Backup, store.LoadedFrom);
        Assert.Equal(40, CurrencyController.GetBalance());
        Assert.Equal(4, LevelController.GetUnlockLevel());
        Assert.Equal(7, Velmora.Utils.GetBoosterNumber(2));
        // The file set aside must hold the damaged bytes unchanged, not a repaired or shortened
        // version.
        Assert.Equal(data, File.ReadAllBytes(Assert.Single(store.SetAsideFiles)));
        Assert.Single(log.Lines);
        // Play goes on, and the next save is a good one.
        CurrencyController.CreditBalance(5);
        Launch(folder);
        Assert.Equal(45, CurrencyController.GetBalance());
        FreshPrefs.Install();
    }

    [Fact]
    public void A_damaged_file_without_a_copy_starts_the_game_with_defaults()
    {
        using var folder = new TempFolder();
        Play(folder);
        File.Delete(MainFile(folder) + ".bak");
        // The slice throws if the file has fewer than 100 bytes, so Play must store enough to
        // exceed that.
        File.WriteAllBytes(MainFile(folder), File.ReadAllBytes(MainFile(folder))[..100]);
        using var log = new LogCapture();

        var store = Launch(folder);

        Assert.Equal(PreferenceSource.Empty, store.LoadedFrom);
        AssertDefaults();
        Assert.Single(store.SetAsideFiles);
        Assert.Contains("truncated", Assert.Single(log.Lines));
        FreshPrefs.Install();
    }

    [Fact]
    public void A_file_written_with_other_salts_starts_the_game_with_defaults_and_is_kept_aside()
    {
        using var folder = new TempFolder();
        // Both saves of Play use these settings, so the previous copy is as foreign to the default
        // settings as the file itself and cannot help.
        Play(folder, new PrefsSettings(PrefsSettings.DefaultSalt ^ 0x5555, Encoding.ASCII.GetBytes("Kestrune-Ruby")));
        using var log = new LogCapture();

        var store = Launch(folder);

        Assert.Equal(PreferenceSource.Empty, store.LoadedFrom);
        AssertDefaults();
        Assert.Equal(2, store.SetAsideFiles.Count); // the file and its previous copy
        Assert.Contains("another installation", Assert.Single(log.Lines));
        FreshPrefs.Install();
    }

    [Fact]
    public void A_single_unreadable_value_reads_as_its_default_and_the_rest_survives()
    {
        using var folder = new TempFolder();
        Play(folder);
        // Someone edited the stored balance: the file is whole, the value is not ours.
        FreshPrefs.Install();
        // Opening with the default tag makes the file acceptable, and writing through the storage
        // skips the encryption of CPlayerPrefs. The result is a valid file holding one value that
        // does not decrypt.
        var raw = new FilePreferenceStorage(MainFile(folder), PrefsSettings.Default.StoreTag);
        raw.SetString("coins", "QUFBQUFBQUFBQUFBQUFBQQ==");
        Assert.True(raw.Save());
        using var log = new LogCapture();

        Launch(folder);

        Assert.Equal(10, CurrencyController.GetBalance());
        // Level 6 and 4 boosters belong to the last save. The previous copy would give 4 and 7, so
        // this also proves that one bad value does not cause a fall back to it.
        Assert.Equal(6, LevelController.GetUnlockLevel());
        Assert.Equal(4, Velmora.Utils.GetBoosterNumber(2));
        Assert.Contains("\"coins\"", Assert.Single(log.Lines));
        FreshPrefs.Install();
    }
}
