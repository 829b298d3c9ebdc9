using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kestrune.Platform.Storage;

/// <summary>What was found at a path the game reads its own files from.</summary>
public enum StoreFileState
{
    /// <summary>Nothing there.</summary>
    Missing,
    /// <summary>A regular file (or a link to one), read whole.</summary>
    Read,
    /// <summary>A folder, a pipe, a device or a dangling link: not a file the game wrote. Safe to move aside.</summary>
    NotAFile,
    /// <summary>A regular file larger than the limit.</summary>
    TooLarge,
    /// <summary>A regular file that could not be read (permissions, an I/O error): it may well be intact.</summary>
    Unreadable,
}

/// <summary>
/// Reads the game's own small files without trusting what is at the path: only regular files (a link is
/// followed to a regular file only), never more than a limit, and never blocking on a pipe.
/// </summary>
public static class StoreFile
{
    public readonly record struct Result(StoreFileState State, byte[]? Data, string Problem);

    /// <summary>Read the file at <paramref name="path"/> if it is a regular file of at most <paramref name="limit"/> bytes.</summary>
    public static Result ReadAll(string path, long limit)
    {
        var problem = NotAFileProblem(path, out bool missing);
        if (missing) return new Result(StoreFileState.Missing, null, "");
        if (problem != null) return new Result(StoreFileState.NotAFile, null, problem);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (!stream.CanSeek) return new Result(StoreFileState.NotAFile, null, "is a pipe or a device, not a file");
            // read one byte past the limit, whatever the file claims its length is (devices claim 0)
            var buffer = new byte[(int)Math.Min(limit + 1, Math.Max(4096, Math.Min(stream.Length + 1, limit + 1)))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > limit) break;
                    Array.Resize(ref buffer, (int)Math.Min(limit + 1, (long)buffer.Length * 2));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > limit) return new Result(StoreFileState.TooLarge, null, $"is larger than {limit / (1024 * 1024)} MB");
            Array.Resize(ref buffer, total);
            return new Result(StoreFileState.Read, buffer, "");
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Result(StoreFileState.Missing, null, "");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Result(StoreFileState.Unreadable, null, $"cannot be read ({ex.Message})");
        }
    }

    /// <summary>
    /// Why the thing at <paramref name="path"/> is not a regular file the game may read or replace, or null when it is
    /// one (or when nothing is there: <paramref name="missing"/>).
    /// </summary>
    public static string? NotAFileProblem(string path, out bool missing)
    {
        missing = false;
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            FileSystemInfo? target;
            try
            {
                target = info.ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (IOException)
            {
                return "is a link that loops";
            }
            if (target == null || !(target.Exists || Directory.Exists(target.FullName))) return $"is a link to nothing ({info.LinkTarget})";
            if (Directory.Exists(target.FullName)) return $"is a link to a folder ({info.LinkTarget})";
            info = target;
        }
        else if (Directory.Exists(path))
        {
            return "is a folder, not a file";
        }
        else if (!info.Exists)
        {
            missing = true;
            return null;
        }
        return IsPipe(info.FullName) ? "is a pipe or a device, not a file" : null;
    }

    /// <summary>
    /// A pipe blocks whoever opens it for reading until a writer comes; opening it without blocking tells it from a
    /// file. Only Unix has them.
    /// </summary>
    private static bool IsPipe(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        const int ReadOnlyNonBlockingNoTty = 0x800 | 0x100; // O_RDONLY | O_NONBLOCK | O_NOCTTY (Linux and macOS agree on none of these but O_RDONLY)
        int flags = OperatingSystem.IsLinux() ? ReadOnlyNonBlockingNoTty : 0x0004 | 0x20000; // macOS: O_NONBLOCK | O_NOCTTY
        int fd;
        try
        {
            fd = open(path, flags);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (fd < 0) return false; // the normal open reports what is wrong
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            using var stream = new FileStream(handle, FileAccess.Read, 1);
            return !stream.CanSeek;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
