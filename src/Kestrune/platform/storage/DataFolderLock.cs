namespace Kestrune.Platform.Storage;

/// <summary>
/// One copy of the game per data folder: two copies saving over each other would lose one's progress. The lock is a
/// file in the data folder held open without sharing; the system lets it go when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kestrune.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// Take the lock of <paramref name="folder"/>. Null when it cannot be had: <paramref name="heldByAnother"/> tells
    /// whether another copy holds it (then <paramref name="problem"/> is the message for the player) or the lock file
    /// cannot be made at all (a read-only folder: the game then runs without the lock, and the store says what it can).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldByAnother, out string? problem)
    {
        // the lock is held: Windows says sharing violation, Unix's non-blocking lock says "would block" (EWOULDBLOCK)
        const int SharingViolation = unchecked((int)0x80070020), WouldBlock = 11, WouldBlockBsd = 35;
        var path = System.IO.Path.Combine(folder, FileName);
        heldByAnother = false;
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
            problem = null;
            return new DataFolderLock(stream, path);
        }
        catch (IOException ex) when (ex.HResult is SharingViolation or WouldBlock or WouldBlockBsd)
        {
            heldByAnother = true;
            problem = $"Kestrune is already running: another copy uses the data folder {folder}.";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the data folder {folder} ({ex.Message}); running without the lock";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
