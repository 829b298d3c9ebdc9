using Kestrune.Platform;

namespace Kestrune.Desktop;

/// <summary>
/// Writes the debug log to the state folder's kestrune.log; warnings and errors also go to stderr. The previous
/// run's log is kept as kestrune.log.1 (renamed, so that a full disk cannot cost it). Logging never fails the
/// game: when the file cannot take a line any more (a full disk), the log goes on on stderr alone.
/// </summary>
internal static class FileLog
{
    private static readonly object gate = new();
    private static StreamWriter? writer;
    private static Action<string, string>? sink;

    public static string? Path { get; private set; }

    /// <summary>Start logging to <paramref name="file"/> (the state folder's log by default).</summary>
    /// <param name="open">Opens the new log file for writing; a test passes a disk that is full.</param>
    public static void Attach(string? file = null, Func<string, Stream>? open = null)
    {
        Detach();
        file ??= DataPaths.LogFile;
        open ??= f => new FileStream(f, FileMode.Create, FileAccess.Write, FileShare.Read);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            // keep the previous run's log beside the new one
            if (File.Exists(file))
            {
                try { File.Move(file, file + ".1", overwrite: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
            lock (gate) writer = new StreamWriter(open(file)) { AutoFlush = true };
            Path = file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Kestrune cannot write its log ({ex.Message}); logging to stderr only.");
        }
        sink = (level, message) =>
        {
            var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
            lock (gate)
            {
                if (writer != null)
                {
                    try
                    {
                        writer.WriteLine(line);
                    }
                    catch (Exception ex) when (ex is IOException or ObjectDisposedException)
                    {
                        DropWriter();
                        Console.Error.WriteLine($"Kestrune cannot write to its log any more ({ex.Message}); logging to stderr only.");
                        if (level == "info") Console.Error.WriteLine(line);
                    }
                }
            }
            if (level != "info") Console.Error.WriteLine(line);
        };
        Log.AddSink(sink);
    }

    /// <summary>Stop logging to the file (tests; the game logs until it ends).</summary>
    public static void Detach()
    {
        if (sink != null) Log.RemoveSink(sink);
        sink = null;
        lock (gate) DropWriter();
        Path = null;
    }

    private static void DropWriter()
    {
        var w = writer;
        writer = null;
        if (w == null) return;
        // what the writer still holds cannot reach the disk either; drop it without flushing
        try { w.BaseStream.Dispose(); } catch (IOException) { }
        try { w.Dispose(); } catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
    }
}
