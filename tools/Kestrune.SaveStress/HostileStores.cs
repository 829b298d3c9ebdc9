/*
 * Tests how the preference store copes with damaged files by spoiling a fresh good store per case
 * and opening it again. Run lists the cases and passes each to Case, which builds the store with
 * Good, applies the damage, and then loads, saves and rereads under a time limit. The outcomes
 * gather in one Figures object, from which Run prints the summary and derives the exit code. The
 * full-disk case works differently: FullDisk starts this program again inside a small memory disk,
 * where Run hands over to FullDiskChild.
 */
using System.Diagnostics;
using System.Globalization;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.SaveStress;

/// <summary>
/// Damaged and hostile stores: a good store (generation 2, its backup generation 1) is spoilt in one way per case, then
/// opened as the game opens it. Every case must open within a few seconds without throwing, load the newest intact
/// generation, say what was wrong, and save afterwards. The cases: the main file cut at every length, every byte
/// flipped, garbage, both files bad, folders, pipes, links (to an endless device, to nothing, to a folder, in a loop),
/// a huge file, no read permission (as a normal user), and a disk that fills up (a small memory disk, where the system
/// lets this user make one).
/// <code>dotnet Kestrune.SaveStress.dll stores [--quick]</code>
/// </summary>
internal static class HostileStores
{
    /// <summary>
    /// The stores here are opened with these same bytes, both when Good writes a store and when a
    /// case reads it back.
    /// </summary>
    private static readonly byte[] Tag = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();

    /// <summary>
    /// A case that hangs or crashes is not counted under a source, because Case returns before that
    /// step. A wrong case is counted under its source as well, so the numbers in the summary
    /// overlap.
    /// </summary>
    private sealed class Figures
    {
        public int cases, fromMain, fromBackup, fromPending, empty, setAside, crashed, hung, wrong, skipped;
        public readonly List<string> problems = new();
    }

    public static int Run(string[] args)
    {
        // The child started by FullDisk arrives here with the disk's folder as second argument. It
        // must branch off before the cases begin, or it would run the whole series again.
        if (args.Length > 1 && args[0] == "full-disk-child") return FullDiskChild(args[1]);
        bool quick = args.Contains("--quick");
        Log.Quiet = true;
        var f = new Figures();
        var clock = Stopwatch.StartNew();
        var root = Directory.CreateTempSubdirectory("kestrune-stores-");
        try
        {
            byte[] good = Good(Path.Combine(root.FullName, "template"));
            // A quick run tries every 17th length and byte position instead of each one.
            int step = quick ? 17 : 1;
            // n stops one short of the full length, so the file is truly cut in each case. The
            // main file is then unusable, and the backup with generation 1 must be loaded.
            for (int n = 0; n < good.Length; n += step)
                Case(f, root, $"cut at {n}", main => File.WriteAllBytes(main, good[..n]), expect: 1);
            // XOR with a value other than zero changes the byte whatever it was. The flip is made
            // on a clone, because good serves the later cases too.
            for (int i = 0; i < good.Length; i += step)
                Case(f, root, $"byte {i} flipped", main => { var b = (byte[])good.Clone(); b[i] ^= 0x5A; File.WriteAllBytes(main, b); }, expect: 1);
            // A fixed seed gives the same garbage on each run, so a failing case can be repeated
            // by its number.
            var random = new Random(7);
            for (int g = 0; g < (quick ? 10 : 200); g++)
            {
                var junk = new byte[random.Next(0, 4096)];
                random.NextBytes(junk);
                // Every third block, if long enough, starts with these four letters followed by
                // random bytes. The length check also keeps CopyTo from throwing on a shorter
                // array.
                if (g % 3 == 0 && junk.Length > 4) "KPRF"u8.CopyTo(junk);
                Case(f, root, $"garbage {g}", main => File.WriteAllBytes(main, junk), expect: 1);
            }
            // With neither copy usable, the store must fall back to defaults, and GetInt then
            // returns its fallback of 0.
            Case(f, root, "both files garbage", main => { File.WriteAllBytes(main, new byte[100]); File.WriteAllBytes(main + ".bak", new byte[7]); }, expect: 0);
            // A folder in place of the main file leaves the backup, hence generation 1. At the
            // other two names the main file is intact, so generation 2 must load.
            foreach (var name in new[] { "", ".tmp", ".bak" })
                Case(f, root, $"folder at prefs.dat{name}", main => { if (name != ".tmp") File.Delete(main + name); Directory.CreateDirectory(main + name); }, expect: name == "" ? 1 : 2);
            if (!OperatingSystem.IsWindows())
            {
                // Opening a pipe for reading can block until someone writes to it, and nobody does
                // here; the time limit in Case turns such a wait into a counted failure.
                foreach (var name in new[] { "", ".tmp", ".bak" })
                    Case(f, root, $"pipe at prefs.dat{name}", main => { File.Delete(main + name); MkFifo(main + name); }, expect: name == "" ? 1 : 2);
                Case(f, root, "link to /dev/zero", main => { File.Delete(main); File.CreateSymbolicLink(main, "/dev/zero"); }, expect: 1);
                Case(f, root, "link to /dev/null", main => { File.Delete(main); File.CreateSymbolicLink(main, "/dev/null"); }, expect: 1);
                Case(f, root, "link to nothing", main => { File.Delete(main); File.CreateSymbolicLink(main, main + ".gone"); }, expect: 1);
                Case(f, root, "link to a folder", main => { File.Delete(main); File.CreateSymbolicLink(main, Path.GetDirectoryName(main)!); }, expect: 1);
                // The two links point at each other, so following them does not reach a file.
                Case(f, root, "links in a loop", main => { File.Delete(main); File.CreateSymbolicLink(main, main + ".loop"); File.CreateSymbolicLink(main + ".loop", main); }, expect: 1);
                Case(f, root, "backup is a link to /dev/zero", main => { File.Delete(main + ".bak"); File.CreateSymbolicLink(main + ".bak", "/dev/zero"); }, expect: 2);
            }
            // One byte more than the store's own size limit, set by length without writing the
            // content.
            Case(f, root, "huge main file", main => { using var s = File.Create(main); s.SetLength(FilePreferenceStorage.MaxFileBytes + 1); }, expect: 1);
            // Root may read a file whatever its permission bits, so generation 2 would load and
            // the case would prove nothing. For a normal user the backup must load and the save
            // must be refused, which readOnly tells Case to expect.
            if (!OperatingSystem.IsWindows() && Environment.UserName != "root")
                Case(f, root, "main file without read permission", main => { if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(main, UnixFileMode.None); }, expect: 1, readOnly: true);
            else
            {
                f.skipped++;
                Console.WriteLine("(no read-permission case: root reads every file)");
            }
            FullDisk(f, root.FullName);
        }
        finally
        {
            // A folder that cannot be deleted, perhaps because a hung case still holds a file,
            // must not hide the results.
            try { root.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stores {f.cases}: from the main file {f.fromMain}, from the previous copy {f.fromBackup}, from a pending save {f.fromPending}, empty {f.empty}; " +
            $"set aside {f.setAside}; crashed {f.crashed}, hung {f.hung}, wrong {f.wrong}, skipped {f.skipped}; {clock.Elapsed.TotalSeconds:0.0} s"));
        foreach (var p in f.problems.Take(20)) Console.WriteLine("  " + p);
        // Skipped cases do not fail the run; a crash, a hang or a wrong outcome does.
        return f.crashed + f.hung + f.wrong == 0 ? 0 : 1;
    }

    /// <summary>A good store in <paramref name="folder"/>: generation 2 in the main file, 1 in the backup. Returns the main file's bytes.</summary>
    private static byte[] Good(string folder)
    {
        // Two saves are needed: the second one turns the file of generation 1 into the backup. The
        // cases expecting generation 1 depend on this order.
        Directory.CreateDirectory(folder);
        var s = new FilePreferenceStorage(Path.Combine(folder, FilePreferenceStorage.DefaultFileName), Tag);
        s.SetInt("generation", 1);
        s.SetString("name", "Kestrune player");
        s.Save();
        s.SetInt("generation", 2);
        s.Save();
        return File.ReadAllBytes(s.FilePath);
    }

    /// <param name="expect">The generation the store must load (0: none, defaults).</param>
    private static void Case(Figures f, DirectoryInfo root, string name, Action<string> spoil, int expect, bool readOnly = false)
    {
        f.cases++;
        // The running number gives each case its own folder, so leftovers of one case cannot
        // affect the next.
        string folder = Path.Combine(root.FullName, "case" + f.cases.ToString(CultureInfo.InvariantCulture));
        string main = Path.Combine(folder, FilePreferenceStorage.DefaultFileName);
        Good(folder);
        spoil(main);
        // Runs as a task so that a blocked open can be given up after a while. The value 3 is
        // reread through a new store object, which shows what reached the disk and not what the
        // first object holds in memory.
        var open = Task.Run(() =>
        {
            var store = new FilePreferenceStorage(main, Tag);
            int loaded = store.GetInt("generation", 0);
            store.SetInt("generation", 3);
            bool saved = store.Save();
            int after = new FilePreferenceStorage(main, Tag).GetInt("generation", 0);
            return (store, loaded, saved, after);
        });
        try
        {
            // Wait returns false when time runs out and throws AggregateException when the task
            // failed, which separates a hang from a crash. A hung task is not stopped; the run
            // goes on beside it.
            if (!open.Wait(TimeSpan.FromSeconds(10)))
            {
                f.hung++;
                f.problems.Add($"{name}: opening did not finish in 10 s");
                return;
            }
        }
        catch (AggregateException ex)
        {
            f.crashed++;
            f.problems.Add($"{name}: {ex.InnerException?.GetType().Name}: {ex.InnerException?.Message}");
            return;
        }
        var (s, got, ok, reread) = open.Result;
        switch (s.LoadedFrom)
        {
            case PreferenceSource.Main: f.fromMain++; break;
            case PreferenceSource.Backup: f.fromBackup++; break;
            case PreferenceSource.PendingSave: f.fromPending++; break;
            default: f.empty++; break;
        }
        if (s.SetAsideFiles.Count > 0) f.setAside++;
        // Three conditions must hold: the wanted generation was loaded, the save worked and reads
        // back as 3 (or was refused, for readOnly), and a report exists unless generation 2 was
        // loaded. For a cut main file that means got 1, ok true, reread 3 and an OpenReport.
        bool right = got == expect && (readOnly ? !ok : ok && reread == 3) && (expect == 2 || s.OpenReport != null);
        if (!right)
        {
            f.wrong++;
            f.problems.Add($"{name}: loaded generation {got} (wanted {expect}) from {s.LoadedFrom}, saved {ok}, read back {reread}; {s.OpenReport}");
        }
    }

    private static void MkFifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        // The pipe must exist before the store is opened, so the command is waited for.
        p.WaitForExit();
    }

    /// <summary>The disk that fills up: a 256 KB memory disk in a mount namespace of our own (Linux, where allowed).</summary>
    private static void FullDisk(Figures f, string root)
    {
        f.cases++;
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/unshare"))
        {
            f.skipped++;
            Console.WriteLine("(no full-disk case: needs Linux and unshare)");
            return;
        }
        string disk = Path.Combine(root, "small-disk");
        Directory.CreateDirectory(disk);
        string dll = Path.Combine(AppContext.BaseDirectory, "Kestrune.SaveStress.dll");
        var info = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The shell takes the arguments after its script as $0 (the disk) and $1 (the dll), which
        // spares quoting the paths. The mount lives in the child's own namespace, and exec puts
        // dotnet in the shell's place, so the exit code seen here is that of FullDiskChild.
        foreach (var a in new[] { "-rm", "sh", "-c", "mount -t tmpfs -o size=256k tmpfs \"$0\" && exec dotnet \"$1\" stores full-disk-child \"$0\"", disk, dll })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both streams are read from the start, because a child that fills an unread pipe would
        // block and look hung.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(true);
            f.hung++;
            f.problems.Add("full disk: the child did not finish");
            return;
        }
        string said = output.Result.Trim();
        // A refused mount and a failed check both end with a nonzero code, so the error text tells
        // them apart. Fail writes its reason to standard output, which is not searched here.
        if (p.ExitCode == 0) Console.WriteLine("full disk: " + said);
        else if (errors.Result.Contains("mount", StringComparison.Ordinal) || errors.Result.Contains("unshare", StringComparison.Ordinal))
        {
            f.skipped++;
            Console.WriteLine("(no full-disk case: this user may not make a memory disk: " + errors.Result.Trim() + ")");
        }
        else
        {
            f.wrong++;
            f.problems.Add($"full disk: {said} {errors.Result.Trim()}");
        }
    }

    /// <summary>Runs on the small disk: fill it, save (must fail, both files whole, "disk full"), free it, save again.</summary>
    private static int FullDiskChild(string disk)
    {
        Log.Quiet = true;
        string main = Path.Combine(disk, FilePreferenceStorage.DefaultFileName);
        var store = new FilePreferenceStorage(main, Tag);
        store.SetInt("generation", 1);
        string big = new('x', 20_000);
        store.SetString("big", big);
        if (!store.Save()) return Fail("the first save failed on an empty disk");
        store.SetInt("generation", 2);
        if (!store.Save()) return Fail("the second save failed on an empty disk");
        // Taken before the disk fills up, for the comparison after the failed saves.
        byte[] mainBytes = File.ReadAllBytes(main), backupBytes = File.ReadAllBytes(main + ".bak");
        string filler = Path.Combine(disk, "filler");
        using (var fill = new FileStream(filler, FileMode.Create))
        {
            var block = new byte[4096];
            // The loop ends by the exception thrown when no further block fits.
            try { while (true) fill.Write(block); }
            catch (IOException) { }
        }
        int failures = 0;
        // The values run from 3 to 7, so 7 is what the store holds in memory afterwards, while the
        // files must still hold 2.
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("generation", 3 + i);
            if (!store.Save()) failures++;
        }
        if (failures != 5) return Fail($"only {failures} of 5 saves failed on a full disk");
        if (store.SaveProblem != "disk full") return Fail($"the problem reads '{store.SaveProblem}'");
        if (!File.ReadAllBytes(main).AsSpan().SequenceEqual(mainBytes) || !File.ReadAllBytes(main + ".bak").AsSpan().SequenceEqual(backupBytes))
            return Fail("a failed save changed the stored files");
        if (File.Exists(main + ".tmp")) return Fail("a failed save left its temporary file");
        if (new FilePreferenceStorage(main, Tag).GetInt("generation") != 2) return Fail("the store does not read back after the failed saves");
        File.Delete(filler);
        // Nothing is set again before this save: the store must have kept the values of the
        // refused saves, and generation 7 must reach the disk.
        if (!store.Save()) return Fail("the save after freeing the disk failed");
        if (new FilePreferenceStorage(main, Tag).GetInt("generation") != 7) return Fail("the newest generation was not saved once there was room");
        Console.WriteLine("5 saves refused as \"disk full\" with both files whole, the next save after freeing space kept the newest values");
        return 0;
    }

    /// <summary>
    /// The reason goes to standard output, where the parent collects it for its list of problems,
    /// and the 1 becomes the child's exit code.
    /// </summary>
    private static int Fail(string why)
    {
        Console.WriteLine(why);
        return 1;
    }
}
