using System.Globalization;

namespace Kestrune.Platform.Storage;

/// <summary>Which file the store's contents came from when it was opened.</summary>
public enum PreferenceSource
{
    /// <summary>No usable file: a fresh install, or every file was missing or bad.</summary>
    Empty,
    /// <summary>The main file, intact.</summary>
    Main,
    /// <summary>A complete save that was cut off just before it replaced the main file.</summary>
    PendingSave,
    /// <summary>The previous copy, because the main file was missing or bad.</summary>
    Backup,
}

/// <summary>
/// The preference store on disk: one file (see <see cref="PreferenceFile"/>) plus the previous copy.
/// Saving writes "name.tmp", flushes it to the disk, moves the current file to "name.bak" and renames the
/// temporary file over "name", so that at every moment one complete save is on disk.
/// Opening never fails: a missing, truncated, damaged or foreign file falls back to the save that was
/// being written, then to the previous copy, then to an empty store; a bad file is kept aside as
/// "name.bad-DATE" and one line is logged. Only regular files of at most <see cref="MaxFileBytes"/> are read;
/// a folder, pipe, device or dangling link in place of one of the three files is moved aside the same way.
/// A file that could not be read (permissions, an I/O error) may be intact: it is left alone, and the store
/// then never writes, so the newest progress is not saved over from an older copy.
/// A save that fails (a full disk) leaves the files as they were and is tried again at the next save.
/// </summary>
public sealed class FilePreferenceStorage : IPreferenceStorage
{
    public const string DefaultFileName = "prefs.dat";

    /// <summary>The largest store file read or written: far more than the game ever keeps.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly byte[] ownerTag;
    private readonly List<string> setAside = new();
    private PreferenceTable table = new();
    private long savedChanges;
    private bool needsWrite;
    private bool mainIntact;
    private bool failing;
    private string? readOnlyReason;

    /// <param name="path">The main file.</param>
    /// <param name="ownerTag">16 bytes naming the settings that own the file; a file with another tag is foreign.</param>
    public FilePreferenceStorage(string path, ReadOnlySpan<byte> ownerTag) : this(path, ownerTag, null) { }

    /// <param name="readFile">Reads a file of the store (tests pass a failing disk); null reads the real one.</param>
    internal FilePreferenceStorage(string path, ReadOnlySpan<byte> ownerTag, Func<string, StoreFile.Result>? readFile)
    {
        this.readFile = readFile ?? (p => StoreFile.ReadAll(p, MaxFileBytes));
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (ownerTag.Length != PreferenceFile.TagLength)
            throw new ArgumentException($"The owner tag must be {PreferenceFile.TagLength} bytes.", nameof(ownerTag));
        FilePath = Path.GetFullPath(path);
        this.ownerTag = ownerTag.ToArray();
        Open();
    }

    /// <summary>The store in the game's data folder (<see cref="DataPaths.DataDir"/>).</summary>
    public static FilePreferenceStorage OpenInDataFolder(ReadOnlySpan<byte> ownerTag, string fileName = DefaultFileName)
        => new(Path.Combine(DataPaths.DataDir, fileName), ownerTag);

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    public string TempPath => FilePath + ".tmp";

    public PreferenceSource LoadedFrom { get; private set; }

    /// <summary>Bad files moved aside when the store was opened.</summary>
    public IReadOnlyList<string> SetAsideFiles => setAside;

    /// <summary>The line logged when the store was opened, or null when all was well.</summary>
    public string? OpenReport { get; private set; }

    /// <summary>
    /// Why the store does not write at all (its main file exists but could not be read), or null when it saves
    /// normally.
    /// </summary>
    public string? ReadOnlyReason => readOnlyReason;

    /// <summary>What went wrong with the last save, in a few words for the player ("disk full"); null after a good save.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Writes a new file's bytes and flushes them to the disk; a test puts a failing disk here.</summary>
    internal Action<string, byte[]> WriteFile { get; set; } = WriteAndFlush;

    /// <summary>Reads one of the store's files; a test puts a failing disk here. Set before <see cref="Open"/> through the constructor.</summary>
    private readonly Func<string, StoreFile.Result> readFile;

    /// <summary>True while the store holds changes that are not on disk.</summary>
    public bool HasUnsavedChanges => needsWrite || table.Changes != savedChanges;

    // ---- values ----

    public bool HasKey(string key) => table.HasKey(key);
    public PreferenceKind KindOf(string key) => table.KindOf(key);
    public void DeleteKey(string key) => table.Delete(key);
    public void DeleteAll() => table.Clear();
    public void SetInt(string key, int value) => table.Set(key, PreferenceValue.OfInt(value));
    public int GetInt(string key, int defaultValue = 0) => table.GetInt(key, defaultValue);
    public void SetFloat(string key, float value) => table.Set(key, PreferenceValue.OfFloat(value));
    public float GetFloat(string key, float defaultValue = 0f) => table.GetFloat(key, defaultValue);
    public void SetString(string key, string value) => table.Set(key, PreferenceValue.OfString(value));
    public string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);
    public void SetText(string key, ReadOnlySpan<char> value) => table.SetText(key, value);
    public bool TryGetText(string key, out ReadOnlySpan<char> value) => table.TryGetText(key, out value);

    // ---- disk ----

    public bool Save()
    {
        if (readOnlyReason != null)
        {
            SaveProblem = readOnlyReason;
            return false;
        }
        if (!HasUnsavedChanges && mainIntact && File.Exists(FilePath)) return true;
        long changes = table.Changes;
        byte[] data = PreferenceFile.Encode(table, ownerTag);
        if (data.Length > MaxFileBytes) return Failed($"the store has grown to {data.Length} bytes, more than a file may hold", "too much data");
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Whatever is in the way of the new file goes first; a folder there is the player's and stays.
            foreach (var path in new[] { TempPath, BackupPath, FilePath })
            {
                var problem = StoreFile.NotAFileProblem(path, out _);
                if (problem != null && Directory.Exists(path))
                    return Failed($"{Path.GetFileName(path)} {problem}; move it away", $"{Path.GetFileName(path)} is a folder");
            }
            DeleteEntry(TempPath);
            WriteFile(TempPath, data);
            // Only an intact main file becomes the previous copy; a bad one must not replace a good backup.
            bool rotate = mainIntact && File.Exists(FilePath);
            if (rotate) File.Move(FilePath, BackupPath, overwrite: true);
            mainIntact = false;
            File.Move(TempPath, FilePath, overwrite: true);
            mainIntact = true;
            needsWrite = false;
            savedChanges = changes;
            SaveProblem = null;
            if (failing)
            {
                failing = false;
                Log.Info($"Preferences: saved {FilePath} again.");
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            // the main file may have been moved to the backup just now: then the backup is the newest intact copy
            if (!File.Exists(FilePath)) mainIntact = false;
            return Failed(ex.Message, ShortProblem(ex));
        }
    }

    private bool Failed(string detail, string forPlayer)
    {
        if (!failing || SaveProblem != forPlayer) Log.Error($"Preferences: could not save {FilePath}: {detail}");
        failing = true;
        SaveProblem = forPlayer;
        return false;
    }

    /// <summary>The reason a write failed, in the few words the player is shown.</summary>
    public static string ShortProblem(Exception ex)
    {
        const int NoSpace = 28, QuotaExceeded = 122, WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027);
        if (ex.HResult is NoSpace or QuotaExceeded or WindowsDiskFull or WindowsHandleDiskFull ||
            ex.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) ||
            ex.Message.Contains("quota", StringComparison.OrdinalIgnoreCase))
            return "disk full";
        if (ex is UnauthorizedAccessException) return "no permission to write the save folder";
        if (ex.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)) return "the disk is read-only";
        return "the disk reported an error";
    }

    private static void WriteAndFlush(string path, byte[] data)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        stream.Write(data);
        stream.Flush(flushToDisk: true);
    }

    private void Open()
    {
        var notes = new List<string>();
        string mainName = Path.GetFileName(FilePath);

        var main = Read(FilePath);
        if (main.Table != null)
        {
            Use(main.Table, PreferenceSource.Main);
            mainIntact = true;
            ClearWay(TempPath, notes);
            TryDelete(TempPath); // a save cut off before it was complete; the main file is the last one made
            ClearWay(BackupPath, notes);
            if (notes.Count > 0) Report(notes, "loaded " + mainName);
            return;
        }
        if (main.Unreadable)
        {
            // The newest save may be in there: leave every file as it is and write nothing this session.
            readOnlyReason = $"{mainName} {main.Problem}";
            var fallback = Read(BackupPath);
            Use(fallback.Table ?? new PreferenceTable(), fallback.Table != null ? PreferenceSource.Backup : PreferenceSource.Empty);
            notes.Add($"{mainName} {main.Problem}");
            Report(notes, fallback.Table != null
                ? $"playing from the previous copy ({Path.GetFileName(BackupPath)}) without saving, so that nothing is saved over it"
                : "playing with default settings without saving, so that nothing is saved over it");
            return;
        }
        if (main.Problem != null) notes.Add(SetAside(FilePath, main.Problem));
        else notes.Add($"{mainName} is missing");

        // A complete temporary file means the last save was cut off between its flush and its rename.
        var pending = Read(TempPath);
        if (pending.Table != null)
        {
            Use(pending.Table, PreferenceSource.PendingSave);
            try
            {
                File.Move(TempPath, FilePath, overwrite: true);
                mainIntact = true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                needsWrite = true;
            }
            ClearWay(BackupPath, notes);
            Report(notes, $"loaded the save that was being written ({Path.GetFileName(TempPath)})");
            return;
        }
        if (pending.NotAFile) notes.Add(SetAside(TempPath, pending.Problem!));
        else TryDelete(TempPath);

        var backup = Read(BackupPath);
        if (backup.Table != null)
        {
            Use(backup.Table, PreferenceSource.Backup);
            needsWrite = true;
            Report(notes, $"loaded the previous copy ({Path.GetFileName(BackupPath)})");
            return;
        }
        if (backup.Unreadable)
        {
            readOnlyReason = $"{Path.GetFileName(BackupPath)} {backup.Problem}";
            notes.Add(readOnlyReason);
            Use(new PreferenceTable(), PreferenceSource.Empty);
            Report(notes, "playing with default settings without saving, so that nothing is saved over it");
            return;
        }
        if (backup.Problem != null) notes.Add(SetAside(BackupPath, backup.Problem));

        Use(new PreferenceTable(), PreferenceSource.Empty);
        // Nothing on disk at all is a fresh install and needs no word.
        if (main.Problem != null || backup.Problem != null || pending.NotAFile || File.Exists(BackupPath))
        {
            needsWrite = true;
            Report(notes, "starting with default settings");
        }
    }

    /// <summary>Move a folder, pipe or dangling link out of the way of a file the store writes.</summary>
    private void ClearWay(string path, List<string> notes)
    {
        var problem = StoreFile.NotAFileProblem(path, out _);
        if (problem != null) notes.Add(SetAside(path, problem));
    }

    private void Use(PreferenceTable loaded, PreferenceSource source)
    {
        table = loaded;
        savedChanges = loaded.Changes;
        LoadedFrom = source;
    }

    private void Report(List<string> notes, string outcome)
    {
        OpenReport = $"Preferences: {string.Join("; ", notes)}; {outcome}.";
        Log.Warn(OpenReport);
    }

    private readonly record struct ReadResult(PreferenceTable? Table, string? Problem, bool Unreadable = false, bool NotAFile = false);

    private ReadResult Read(string path)
    {
        var file = readFile(path);
        switch (file.State)
        {
            case StoreFileState.Missing: return new ReadResult(null, null);
            case StoreFileState.Unreadable: return new ReadResult(null, file.Problem, Unreadable: true);
            case StoreFileState.NotAFile: return new ReadResult(null, file.Problem, NotAFile: true);
            case StoreFileState.TooLarge: return new ReadResult(null, file.Problem);
        }
        return PreferenceFile.TryDecode(file.Data!, ownerTag, out var loaded, out var problem)
            ? new ReadResult(loaded, null)
            : new ReadResult(null, problem);
    }

    /// <summary>Move a bad file out of the way under a new name; returns the note for the log line.</summary>
    private string SetAside(string path, string problem)
    {
        string name = Path.GetFileName(path);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.bad-{stamp}";
        for (int n = 2; Exists(target); n++) target = $"{FilePath}.bad-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target); // a folder, or a link to one (the link is moved)
            else File.Move(path, target);
            setAside.Add(target);
            return $"{name} {problem}, kept as {Path.GetFileName(target)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{name} {problem} and could not be moved aside ({ex.Message})";
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>Remove a file or a link (never a folder) at the path.</summary>
    private static void DeleteEntry(string path)
    {
        if (new FileInfo(path).LinkTarget != null || File.Exists(path)) File.Delete(path);
    }

    private static void TryDelete(string path)
    {
        try
        {
            DeleteEntry(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is overwritten by the next save anyway.
        }
    }
}
