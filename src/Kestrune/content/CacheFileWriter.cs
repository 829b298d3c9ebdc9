using Kestrune.Platform;

namespace Kestrune.Content;

/// <summary>
/// Writes the files of a cache folder (made sounds, painted pictures): each file to a temporary name beside its
/// place, then renamed over it, so a crash never leaves half a file under the real name. After the first write that
/// fails it writes nothing more and says so once; the cache then simply makes its things each time.
/// </summary>
public sealed class CacheFileWriter
{
    private readonly object gate = new();
    private readonly Func<string, string> failureLine;
    private bool failed;

    /// <param name="failureLine">The warning logged once, given the reason the first failing write gave.</param>
    public CacheFileWriter(Func<string, string> failureLine) => this.failureLine = failureLine;

    /// <summary>A write has failed: the cache has stopped writing.</summary>
    public bool Failed
    {
        get { lock (gate) return failed; }
    }

    /// <summary>Write the file at <paramref name="path"/> (its folder made if need be) with <paramref name="body"/>.</summary>
    public void Write(string path, Action<FileStream> body)
    {
        if (Failed) return;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            temp = $"{path}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}";
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None)) body(f);
            File.Move(temp, path, overwrite: true);
            temp = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (gate)
            {
                if (failed) return;
                failed = true;
            }
            Log.Warn(failureLine(ex.Message));
        }
        finally
        {
            if (temp != null) try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
