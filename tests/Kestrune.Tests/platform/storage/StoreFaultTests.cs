/*
 * Tests FilePreferenceStorage on real files in a temporary folder, with trouble brought in by a
 * replaced read function, by a replaced WriteFile, or by folders, pipes, links and oversized files
 * put at the store's own paths. Each test starts from TwoGenerations, so the number stored under
 * "generation" tells which copy was loaded: 2 means the main file and 1 the backup. A store is
 * then opened on the same paths, and the test checks its reports, what its saves return and what
 * is left on disk. Reopening with a further store shows what a later start of the game would find.
 */
using System.Diagnostics;
using Kestrune.Platform.Storage;
using Xunit;

namespace Kestrune.Tests.Platform.Storage;

/// <summary>
/// The store on a disk that misbehaves and with things in place of its files that the game did not put there:
/// a full disk, a file that cannot be read, folders, pipes, links and huge files.
/// </summary>
public class StoreFaultTests
{
    /// <summary>
    /// The same 16 bytes, 1 to 16, go to each store here, so a file saved by one instance is opened
    /// by the next under an equal tag.
    /// </summary>
    private static readonly byte[] Tag = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();

    private static string MainPath(TempFolder f) => f.File(FilePreferenceStorage.DefaultFileName);

    /// <summary>
    /// A given read function takes over the store's file reading and is handed the path, so a test
    /// can fail one file and let the others through. With null the store reads the real disk.
    /// </summary>
    private static FilePreferenceStorage Open(TempFolder f, Func<string, StoreFile.Result>? read = null) => new(MainPath(f), Tag, read);

    /// <summary>A main file with generation 2 and its backup with generation 1.</summary>
    private static void TwoGenerations(TempFolder f)
    {
        var s = Open(f);
        s.SetInt("generation", 1);
        Assert.True(s.Save());
        // The second save is what creates the backup: it turns the file holding 1 into
        // prefs.dat.bak and puts 2 in the main file.
        s.SetInt("generation", 2);
        Assert.True(s.Save());
    }

    /// <summary>
    /// The second argument becomes the exception's HResult. The store has to turn this exception
    /// into the short text "disk full".
    /// </summary>
    private static IOException DiskFull() => new("No space left on device : 'prefs.dat.tmp'", 28);

    [Fact]
    public void A_full_disk_leaves_both_files_whole_says_so_and_the_next_save_point_tries_again()
    {
        using var f = new TempFolder();
        TwoGenerations(f);
        byte[] main = File.ReadAllBytes(MainPath(f)), backup = File.ReadAllBytes(MainPath(f) + ".bak");
        using var log = new LogCapture();
        var store = Open(f);
        bool full = true;
        // The lambda captures the variable full, not its value, so setting it to false further
        // down lets the same store write normally without a new delegate.
        store.WriteFile = (path, data) =>
        {
            if (!full)
            {
                File.WriteAllBytes(path, data);
                return;
            }
            File.WriteAllBytes(path, data.AsSpan(0, data.Length / 3).ToArray()); // what fitted before the disk filled
            throw DiskFull();
        };
        store.SetInt("generation", 3);

        Assert.False(store.Save());
        // The second failure in a row is there for the log check below: two failed saves may give
        // just one "could not save" line.
        Assert.False(store.Save());
        Assert.Equal("disk full", store.SaveProblem);
        Assert.Equal(main, File.ReadAllBytes(MainPath(f)));
        Assert.Equal(backup, File.ReadAllBytes(MainPath(f) + ".bak"));
        // The failed write left a third of the data in the temporary file, and the store must have
        // removed it.
        Assert.False(File.Exists(MainPath(f) + ".tmp"));
        Assert.Single(log.Lines, l => l.Contains("could not save", StringComparison.Ordinal));
        // The value 3 is still pending, which is why the next Save can write it without another
        // SetInt.
        Assert.True(store.HasUnsavedChanges);

        full = false;
        Assert.True(store.Save());
        Assert.Null(store.SaveProblem);
        Assert.False(store.HasUnsavedChanges);
        var reopened = Open(f);
        Assert.Equal(3, reopened.GetInt("generation"));
        // A successful save moves the generations on by one: 3 is in the main file, the former
        // main file with 2 is the backup, and 1 is gone.
        Assert.Equal(2, new FilePreferenceStorage(MainPath(f) + ".bak", Tag).GetInt("generation"));
    }

    [Fact]
    public void A_main_file_that_cannot_be_read_is_left_alone_and_nothing_is_saved_over_it()
    {
        using var f = new TempFolder();
        TwoGenerations(f);
        byte[] main = File.ReadAllBytes(MainPath(f)), backup = File.ReadAllBytes(MainPath(f) + ".bak");
        using var log = new LogCapture();
        // Just the main path gets the made-up failure. The backup goes through the real
        // StoreFile.ReadAll, so it still loads.
        var store = Open(f, p => p == MainPath(f)
            ? new StoreFile.Result(StoreFileState.Unreadable, null, "cannot be read (Permission denied)")
            : StoreFile.ReadAll(p, FilePreferenceStorage.MaxFileBytes));

        // play goes on from the previous copy, but none of it is written
        Assert.Equal(PreferenceSource.Backup, store.LoadedFrom);
        Assert.Equal(1, store.GetInt("generation"));
        // Unreadable is not the same as damaged: the file may hold good progress, so it stays in
        // place and the store turns read-only instead.
        Assert.Empty(store.SetAsideFiles);
        Assert.Contains("prefs.dat cannot be read (Permission denied)", store.ReadOnlyReason);
        store.SetInt("generation", 7);
        Assert.False(store.Save());
        Assert.Contains("cannot be read", store.SaveProblem);
        Assert.Equal(main, File.ReadAllBytes(MainPath(f)));
        Assert.Equal(backup, File.ReadAllBytes(MainPath(f) + ".bak"));
        // The exact list of names also rules out a leftover prefs.dat.tmp or a prefs.dat.bad-
        // copy.
        Assert.Equal(new[] { "prefs.dat", "prefs.dat.bak" }, f.Names());
        Assert.Contains(log.Lines, l => l.Contains("without saving", StringComparison.Ordinal));

        // once the file can be read again, the newest progress is all there
        Assert.Equal(2, Open(f).GetInt("generation"));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_main_file_without_read_permission_is_not_taken_for_damaged()
    {
        Skip.If(OperatingSystem.IsWindows() || Environment.UserName == "root", "root reads every file; the permission case needs a normal user");
        using var f = new TempFolder();
        TwoGenerations(f);
        // With no permission bits set, the real read fails, so this covers the same rule as the
        // test above without a replaced read function.
        File.SetUnixFileMode(MainPath(f), UnixFileMode.None);
        try
        {
            var store = Open(f);
            Assert.NotNull(store.ReadOnlyReason);
            Assert.Empty(store.SetAsideFiles);
            store.SetInt("generation", 9);
            Assert.False(store.Save());
        }
        finally
        {
            // Rights are given back even when an assertion fails, and the reopening below depends
            // on it to read generation 2.
            File.SetUnixFileMode(MainPath(f), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(2, Open(f).GetInt("generation"));
    }

    [Theory]
    [InlineData("prefs.dat", 1)]      // the previous copy is loaded
    [InlineData("prefs.dat.tmp", 2)]
    [InlineData("prefs.dat.bak", 2)]
    public void A_folder_in_place_of_a_store_file_is_named_moved_aside_and_saving_works(string name, int generation)
    {
        using var f = new TempFolder();
        TwoGenerations(f);
        // A folder cannot be created where a file of that name exists. TwoGenerations leaves a
        // main file and a backup but no temporary file, so the .tmp case has nothing to delete.
        if (name == "prefs.dat") File.Delete(MainPath(f));
        if (name == "prefs.dat.bak") File.Delete(f.File(name));
        Directory.CreateDirectory(f.File(name));
        File.WriteAllText(Path.Combine(f.File(name), "keep.txt"), "the player's own file");
        using var log = new LogCapture();

        var store = Open(f);
        Assert.Equal(generation, store.GetInt("generation"));
        // Whichever of the three names the folder had, it is kept under a name that begins with
        // prefs.dat.bad-.
        Assert.Contains(log.Lines, l => l.Contains($"{name} is a folder, not a file, kept as prefs.dat.bad-", StringComparison.Ordinal));
        var aside = Assert.Single(store.SetAsideFiles);
        Assert.Equal("the player's own file", File.ReadAllText(Path.Combine(aside, "keep.txt")));

        store.SetInt("generation", 5);
        Assert.True(store.Save());
        // Two saves are needed to show that both places work again: after them the main file holds
        // 6 and the backup 5.
        store.SetInt("generation", 6);
        Assert.True(store.Save());
        Assert.Equal(6, Open(f).GetInt("generation"));
        Assert.Equal(5, new FilePreferenceStorage(MainPath(f) + ".bak", Tag).GetInt("generation"));
    }

    [Fact]
    public void A_folder_that_appears_in_the_way_of_a_save_is_named()
    {
        using var f = new TempFolder();
        TwoGenerations(f);
        // The store is opened while its files are still in order, so the folder shows up too late
        // to be moved aside on opening and the save itself meets it.
        var store = Open(f);
        Directory.CreateDirectory(MainPath(f) + ".bak.new");
        File.Delete(MainPath(f) + ".bak");
        Directory.Move(MainPath(f) + ".bak.new", MainPath(f) + ".bak");
        store.SetInt("generation", 3);

        Assert.False(store.Save());
        Assert.Equal("prefs.dat.bak is a folder", store.SaveProblem);
        // The refused save must not have touched the main file, so it still gives 2 and not 3.
        Assert.Equal(2, Open(f).GetInt("generation"));
    }

    [SkippableFact]
    public void A_pipe_in_place_of_the_store_does_not_hang_the_start()
    {
        Skip.If(OperatingSystem.IsWindows(), "pipes in the file system are a Unix thing");
        using var f = new TempFolder();
        TwoGenerations(f);
        File.Delete(MainPath(f));
        // Waiting for mkfifo to end makes sure the pipe exists before the store is opened.
        using (var mk = Process.Start("mkfifo", MainPath(f))) mk.WaitForExit();

        // Opening a pipe for reading can block until somebody writes to it. Running it as a task
        // lets the test fail after 20 seconds instead of hanging with it.
        var opening = Task.Run(() => Open(f));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), "opening the store blocked on the pipe");
        var store = opening.Result;
        Assert.Equal(1, store.GetInt("generation"));
        Assert.Contains("is a pipe or a device, not a file", store.OpenReport);
        // Nothing was set since opening, yet this save has to put a regular file with content back
        // at the main path.
        Assert.True(store.Save());
        Assert.True(File.Exists(MainPath(f)) && new FileInfo(MainPath(f)).Length > 0);
    }

    [SkippableTheory]
    [InlineData("/dev/zero", "is larger than 16 MB")]
    [InlineData("no-such-file", "is a link to nothing")]
    public void A_link_to_something_endless_or_to_nothing_is_refused_and_moved_aside(string target, string problem)
    {
        Skip.If(OperatingSystem.IsWindows() || (target.StartsWith('/') && !File.Exists(target)), "needs Unix devices");
        using var f = new TempFolder();
        TwoGenerations(f);
        File.Delete(MainPath(f));
        // A relative target is resolved from the link's own folder, so "no-such-file" points into
        // the fresh temporary folder, where nothing has that name.
        File.CreateSymbolicLink(MainPath(f), target);

        var store = Open(f);
        Assert.Equal(PreferenceSource.Backup, store.LoadedFrom);
        Assert.Contains($"prefs.dat {problem}", store.OpenReport);
        Assert.True(store.Save());
        // LinkTarget is null for anything that is not a link, so this shows that the save made a
        // file of its own.
        Assert.Null(new FileInfo(MainPath(f)).LinkTarget);
        if (target.StartsWith('/')) Assert.True(File.Exists(target)); // the device is not touched
    }

    [Fact]
    public void A_link_to_a_good_store_is_read_and_a_save_never_writes_through_it()
    {
        using var f = new TempFolder();
        TwoGenerations(f);
        var elsewhere = f.File("elsewhere.dat");
        File.Move(MainPath(f), elsewhere);
        File.CreateSymbolicLink(MainPath(f), elsewhere);
        byte[] before = File.ReadAllBytes(elsewhere);

        var store = Open(f);
        Assert.Equal(PreferenceSource.Main, store.LoadedFrom);
        Assert.Equal(2, store.GetInt("generation"));
        store.SetInt("generation", 3);
        Assert.True(store.Save());
        // The save has to replace the link itself. Following it would have changed these bytes to
        // generation 3.
        Assert.Equal(before, File.ReadAllBytes(elsewhere));
        Assert.Equal(3, Open(f).GetInt("generation"));
    }

    [Fact]
    public void A_huge_file_in_place_of_the_store_is_refused_without_reading_it_whole()
    {
        using var f = new TempFolder();
        TwoGenerations(f);
        // SetLength gives the file its size, one byte past the limit, without the test having to
        // write 16 MB.
        using (var big = File.Create(MainPath(f))) big.SetLength(FilePreferenceStorage.MaxFileBytes + 1);

        var store = Open(f);
        Assert.Equal(PreferenceSource.Backup, store.LoadedFrom);
        Assert.Contains("prefs.dat is larger than 16 MB, kept as prefs.dat.bad-", store.OpenReport);
    }
}
