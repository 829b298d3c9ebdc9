/*
 * Gives the platform tests two disposable helpers, a temporary folder and a log listener, each set
 * up in its constructor and undone in Dispose, so a using statement decides how long it lasts.
 */
using Kestrune.Platform;

namespace Kestrune.Tests.Platform.Storage;

/// <summary>A fresh folder under the temporary directory, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kestrune-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Ordinal sorting gives a fixed order, so a test can compare the whole array.
    /// </summary>
    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passed test into a failed one.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects the debug log's lines while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that was added.
    /// </summary>
    private readonly Action<string, string> sink;

    public LogCapture()
    {
        sink = (level, message) => { lock (Lines) Lines.Add($"{level}: {message}"); };
        Log.AddSink(sink);
    }

    public List<string> Lines { get; } = new();

    public void Dispose() => Log.RemoveSink(sink);
}
