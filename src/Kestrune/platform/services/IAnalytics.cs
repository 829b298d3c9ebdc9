using System.Text.Json;
using Kestrune.Platform.Http;

namespace Kestrune.Platform;

/// <summary>Logs named game events (level reached and the like).</summary>
public interface IAnalytics
{
    void LogEvent(string name);
}

/// <summary>Appends every event as a JSON line (time and name) to analytics.jsonl in the state folder.</summary>
public sealed class FileAnalytics : IAnalytics
{
    private readonly string path;
    private readonly object gate = new();
    private bool failed;

    public FileAnalytics(string? path = null) => this.path = path ?? Path.Combine(DataPaths.StateDir, "analytics.jsonl");

    public string FilePath => path;

    public void LogEvent(string name)
    {
        var line = JsonSerializer.Serialize(new { time = DateTimeOffset.Now.ToString("O"), name });
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!failed) Log.Warn($"analytics: cannot write {path}: {ex.Message}");
                failed = true;
            }
        }
    }
}

/// <summary>Keeps events in memory (tests and headless runs).</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    public readonly List<string> events = new();
    public void LogEvent(string name) => events.Add(name);
}

/// <summary>The services the game reaches on the platform; the host sets them at start-up.</summary>
public static class Services
{
    public static IAnalytics Analytics { get; set; } = new MemoryAnalytics();

    private static IHttpService? http;

    /// <summary>Fetches by address (content server, pictures); an <see cref="HttpClientService"/> unless the host sets another.</summary>
    public static IHttpService Http
    {
        get => http ??= new HttpClientService();
        set => http = value;
    }

    /// <summary>In-app purchases; none until the host plugs a store in (purchases then fail to initialise).</summary>
    public static IPurchaseService? Purchases { get; set; }

    /// <summary>Rewarded videos; none until the host plugs a provider in (videos then fail to load).</summary>
    public static IAdService? Ads { get; set; }
}
