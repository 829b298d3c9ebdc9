namespace Kestrune.Platform;

/// <summary>
/// The debug log. Lines go to the sinks attached (the desktop writes a log file and stderr);
/// tests can capture them. Writing a line never throws, whatever a sink does.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly List<Action<string, string>> sinks = new();

    public static bool Quiet { get; set; }

    public static void AddSink(Action<string, string> sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public static void RemoveSink(Action<string, string> sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    private static void Write(string level, string message)
    {
        Action<string, string>[] copy;
        lock (gate) copy = sinks.ToArray();
        if (copy.Length == 0)
        {
            if (!Quiet && level != "info") Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        foreach (var s in copy)
        {
            try
            {
                s(level, message);
            }
            catch (Exception ex)
            {
                // A log line must never take the game down with it (a full disk under a log file, a closed stream).
                try { Console.Error.WriteLine($"[{level}] {message} (a log sink failed: {ex.Message})"); }
                catch (IOException) { }
            }
        }
    }
}
