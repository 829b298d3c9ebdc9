using System.Diagnostics;
using StbImageSharp;

namespace Kestrune.Desktop.Tests;

/// <summary>Starts the real desktop build as a child process (under the display the tests run with).</summary>
internal static class DesktopProcess
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string NoDisplayReason = "no display: the window tests run under xvfb-run (see .ci/run)";

    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kestrune.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("The tests run outside the Kestrune repository.");
        }
    }

    public static string DesktopDll
    {
        get
        {
            string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
            var dll = Path.Combine(RepoRoot, "src", "Kestrune.Desktop", "bin", config, "net10.0", "Kestrune.Desktop.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException($"Build the desktop project first ({dll} is missing).", dll);
            return dll;
        }
    }

    /// <summary>The game's log in a data folder.</summary>
    public static string LogPath(string dataDir) => Path.Combine(dataDir, "state", "kestrune.log");

    /// <summary>The log as it stands (empty while the game has not written it yet).</summary>
    public static string ReadLog(string dataDir) => ReadShared(LogPath(dataDir));

    /// <summary>A file the game may be writing, read as it stands (empty while it does not exist).</summary>
    public static string ReadShared(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var r = new StreamReader(f);
            return r.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>
    /// Wait until the game's log holds <paramref name="text"/> (e.g. "scene 1 'Map' ready": by then the window is
    /// up, the store is open and the signal handlers listen). False when the game ends or the time runs out first.
    /// </summary>
    public static bool WaitForLog(string dataDir, string text, TimeSpan timeout, Process game)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (ReadLog(dataDir).Contains(text, StringComparison.Ordinal)) return true;
            if (game.HasExited) break;
            Thread.Sleep(50);
        }
        return ReadLog(dataDir).Contains(text, StringComparison.Ordinal);
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Run the game to its end. A null value in <paramref name="env"/> removes that variable.</summary>
    public static Result Run(TimeSpan timeout, IDictionary<string, string?>? env = null, params string[] args)
    {
        using var p = Start(env, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            throw new TimeoutException($"The game did not finish within {timeout.TotalSeconds} s.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Start the game with its output redirected (a fresh data folder unless <paramref name="env"/> names one).</summary>
    public static Process Start(IDictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        // a fresh data folder of our own goes when the game ends (its sound cache alone is some 50 MB a run)
        string? ownData = null;
        if (env == null || !env.ContainsKey("KESTRUNE_DATA_DIR"))
            psi.Environment["KESTRUNE_DATA_DIR"] = ownData = Directory.CreateTempSubdirectory("kestrune-test-").FullName;
        var p = Process.Start(psi)!;
        if (ownData != null)
        {
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) => DeleteQuietly(ownData);
            if (p.HasExited) DeleteQuietly(ownData);
        }
        return p;
    }

    private static void DeleteQuietly(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public static ImageResult LoadPng(string path)
    {
        using var f = File.OpenRead(path);
        return ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
    }

    public static (byte r, byte g, byte b) Pixel(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }
}
