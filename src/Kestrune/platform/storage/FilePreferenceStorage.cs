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
/// "name.bad-DATE" and one line is logged.
/// </summary>
public sealed class FilePreferenceStorage : IPreferenceStorage
{
    public const string DefaultFileName = "prefs.dat";

    private readonly byte[] ownerTag;
    private readonly List<string> setAside = new();
    private PreferenceTable table = new();
    private long savedChanges;
    private bool needsWrite;
    private bool mainIntact;
    private bool failing;

    /// <param name="path">The main file.</param>
    /// <param name="ownerTag">16 bytes naming the settings that own the file; a file with another tag is foreign.</param>
    public FilePreferenceStorage(string path, ReadOnlySpan<byte> ownerTag)
    {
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

    // ---- disk ----

    public bool Save()
    {
        if (!HasUnsavedChanges && mainIntact && File.Exists(FilePath)) return true;
        long changes = table.Changes;
        byte[] data = PreferenceFile.Encode(table, ownerTag);
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            // Only an intact main file becomes the previous copy; a bad one must not replace a good backup.
            bool rotate = mainIntact && File.Exists(FilePath);
            mainIntact = false;
            if (rotate) File.Move(FilePath, BackupPath, overwrite: true);
            File.Move(TempPath, FilePath, overwrite: true);
            mainIntact = true;
            needsWrite = false;
            savedChanges = changes;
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
            if (!failing) Log.Error($"Preferences: could not save {FilePath}: {ex.Message}");
            failing = true;
            return false;
        }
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
            TryDelete(TempPath); // a save cut off before it was complete; the main file is the last one made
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
            Report(notes, $"loaded the save that was being written ({Path.GetFileName(TempPath)})");
            return;
        }
        TryDelete(TempPath);

        var backup = Read(BackupPath);
        if (backup.Table != null)
        {
            Use(backup.Table, PreferenceSource.Backup);
            needsWrite = true;
            Report(notes, $"loaded the previous copy ({Path.GetFileName(BackupPath)})");
            return;
        }
        if (backup.Problem != null) notes.Add(SetAside(BackupPath, backup.Problem));

        Use(new PreferenceTable(), PreferenceSource.Empty);
        // Nothing on disk at all is a fresh install and needs no word.
        if (main.Problem != null || backup.Problem != null || File.Exists(BackupPath))
        {
            needsWrite = true;
            Report(notes, "starting with default settings");
        }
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

    private readonly record struct ReadResult(PreferenceTable? Table, string? Problem);

    private ReadResult Read(string path)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path)) return new ReadResult(null, null);
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(null, $"could not be read ({ex.Message})");
        }
        return PreferenceFile.TryDecode(data, ownerTag, out var loaded, out var problem)
            ? new ReadResult(loaded, null)
            : new ReadResult(null, problem);
    }

    /// <summary>Move a bad file out of the way under a new name; returns the note for the log line.</summary>
    private string SetAside(string path, string problem)
    {
        string name = Path.GetFileName(path);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.bad-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{FilePath}.bad-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            setAside.Add(target);
            return $"{name} {problem}, kept as {Path.GetFileName(target)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{name} {problem} and could not be moved aside ({ex.Message})";
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is overwritten by the next save anyway.
        }
    }
}
