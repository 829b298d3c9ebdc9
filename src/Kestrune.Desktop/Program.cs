using Kestrune.Platform;

namespace Kestrune.Desktop;

public static class Program
{
    /// <summary>When the game's code began (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    internal static long MainEntered { get; private set; }

    /// <summary>Seconds from the process start to the game's first line of code (the runtime's own start), or 0 when the system does not tell.</summary>
    internal static double SecondsBeforeMain()
    {
        try
        {
            double sinceStart = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
            return Math.Max(0, sinceStart - System.Diagnostics.Stopwatch.GetElapsedTime(MainEntered).TotalSeconds);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    public static int Main(string[] args)
    {
        MainEntered = System.Diagnostics.Stopwatch.GetTimestamp();
        if (args.Length > 0 && args[0] == Audio.AudioSelfTest.Flag) return Audio.AudioSelfTest.Run(args);
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // the shop's product list is read on a worker while the game starts (every scene's shop parts need it)
        Kestrune.Meta.Shop.ProductCatalog.ReadAhead();
        if (options.Headless)
        {
            FileLog.Attach();
            Log.Info($"Kestrune starting: {string.Join(' ', args)}");
            return HeadlessPlay.Run(options);
        }

        // one copy per data folder, taken before the log is turned over so that a second copy leaves the first one's alone
        using var folderLock = Kestrune.Platform.Storage.DataFolderLock.TryTake(DataPaths.DataDir, out bool running, out var lockProblem);
        if (running)
        {
            Console.Error.WriteLine(lockProblem);
            return 4;
        }
        FileLog.Attach();
        Log.Info($"Kestrune starting: {string.Join(' ', args)}");
        if (lockProblem != null) Log.Warn(lockProblem);

        if (DisplayCheck.Problem() is string noDisplay)
        {
            Log.Info($"no display: {noDisplay}");
            Console.Error.WriteLine($"Kestrune needs a display to open its window ({noDisplay}): run it on a desktop, under xvfb-run, or with --headless.");
            return 3;
        }

        Audio.DesktopAudio.BeginOpening();
        if (options.BenchBoard)
        {
            Kestrune.Chain.LevelLoader.FolderOverride = BenchBoard.Folder;
            options.Level = 1;
            options.Scene = null;
        }
        // the window's size and place are settings: the store opens and they are read on a worker while the window
        // library starts, and the same worker then builds the first scene while the window opens (the bench board
        // keeps its settings in memory)
        var start = new WindowStart(options.BenchBoard ? null : Boot.OpenStore, () => Boot.CreateWorld(options, headless: false));
        using var signals = ShutdownSignals.Listen();
        try
        {
            using var game = new KestruneGame(options, start, signals);
            game.Run();
            if (game.Stats != null) Console.WriteLine(game.Stats.Report());
            if (game.Parts != null) Console.Write("allocated after the first 120 frames, by part of the frame (bytes, times it allocated):\n" + game.Parts.Report());
            return game.ExitCode;
        }
        catch (Exception ex) when (IsNoDisplay(ex))
        {
            Log.Error($"no display: {ex.Message}");
            Console.Error.WriteLine($"Kestrune could not open its window ({FirstLine(ex.Message)}): run it on a desktop, under xvfb-run, or with --headless.");
            return 3;
        }
        finally
        {
            signals.Closed();
        }
    }

    private static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return (i < 0 ? s : s[..i]).Trim();
    }

    private static bool IsNoDisplay(Exception ex)
    {
        for (var e = ex; e != null; e = e.InnerException)
        {
            var n = e.GetType().Name;
            if (n.Contains("NoSuitableGraphicsDevice", StringComparison.Ordinal) || n.Contains("NoAudioHardware", StringComparison.Ordinal)) return n.Contains("Graphics", StringComparison.Ordinal);
            if (e.Message.Contains("SDL", StringComparison.Ordinal) || e.Message.Contains("display", StringComparison.OrdinalIgnoreCase) ||
                e.Message.Contains("GL", StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
