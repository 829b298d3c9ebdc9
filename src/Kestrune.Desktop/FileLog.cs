using Kestrune.Platform;

namespace Kestrune.Desktop;

/// <summary>Writes the debug log to the state folder's kestrune.log; warnings and errors also go to stderr.</summary>
internal static class FileLog
{
    private static StreamWriter? writer;

    public static string? Path { get; private set; }

    public static void Attach()
    {
        try
        {
            var file = DataPaths.LogFile;
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            // keep the previous run's log beside the new one
            if (File.Exists(file))
            {
                try { File.Copy(file, file + ".1", true); } catch (IOException) { }
            }
            writer = new StreamWriter(new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            Path = file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Kestrune cannot write its log ({ex.Message}); logging to stderr only.");
        }
        Log.AddSink((level, message) =>
        {
            var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
            lock (typeof(FileLog)) writer?.WriteLine(line);
            if (level != "info") Console.Error.WriteLine(line);
        });
    }
}
