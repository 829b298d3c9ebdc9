using System.Diagnostics;
using System.Globalization;

namespace Kestrune.Fuzz;

/// <summary>
/// Fuzzing of the files the game reads from outside: level files, the remote configuration and the promotion list.
/// <code>
/// dotnet Kestrune.Fuzz.dll levels [N] [--parallel P] [--seed S] [--play-seconds T] [--keep DIR]
///     N generated level files (default 10,000): each loads and plays T headless seconds (default 10) with no
///     exception, or is refused with a message naming the file and the field. Prints the figures; exits 1 when a
///     case crashed or hung.
/// dotnet Kestrune.Fuzz.dll remote [N] [--seed S]
///     N generated configuration texts and N promotion lists (default 10,000 each), applied as the game applies a
///     fetched file: nothing may throw, hang or keep growing.
/// </code>
/// Cases are made with CsCheck from a seed and their number, so a case is made again from the same two.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Kestrune.Fuzz levels [N] [--parallel P] [--seed S] [--play-seconds T] [--keep DIR] | remote [N] [--seed S]");
            return 2;
        }
        var o = Options.Parse(args[1..]);
        return args[0] switch
        {
            "levels" => o.Parallel > 1 && o.Count > o.Parallel ? Shards(o) : LevelFuzz.Run(o),
            "remote" => RemoteFuzz.Run(o),
            _ => Usage(args[0]),
        };
    }

    private static int Usage(string what)
    {
        Console.Error.WriteLine($"unknown command '{what}': levels or remote");
        return 2;
    }

    /// <summary>Split the level cases over child processes (the game keeps its state in statics: one level at a time per process).</summary>
    private static int Shards(Options o)
    {
        var clock = Stopwatch.StartNew();
        string dll = Path.Combine(AppContext.BaseDirectory, "Kestrune.Fuzz.dll");
        var children = new List<(Process p, Task<string> said)>();
        for (int s = 0; s < o.Parallel; s++)
        {
            int from = o.First + (int)((long)o.Count * s / o.Parallel);
            int to = o.First + (int)((long)o.Count * (s + 1) / o.Parallel);
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "levels", (to - from).ToString(CultureInfo.InvariantCulture), "--first", from.ToString(CultureInfo.InvariantCulture),
                         "--seed", o.Seed.ToString(CultureInfo.InvariantCulture), "--play-seconds", o.PlaySeconds.ToString(CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(a);
            if (o.Keep != null) { info.ArgumentList.Add("--keep"); info.ArgumentList.Add(o.Keep); }
            var p = Process.Start(info)!;
            children.Add((p, p.StandardOutput.ReadToEndAsync()));
        }
        var total = new LevelFigures();
        int exit = 0;
        foreach (var (p, said) in children)
        {
            p.WaitForExit();
            exit = Math.Max(exit, p.ExitCode);
            foreach (var line in said.Result.Split('\n'))
            {
                if (line.StartsWith(LevelFigures.Tag, StringComparison.Ordinal)) total.Add(LevelFigures.FromLine(line));
                else if (line.Trim().Length > 0 && !line.StartsWith("levels ", StringComparison.Ordinal)) Console.WriteLine(line);
            }
        }
        total.wallSeconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine(total.Summary(o.Parallel));
        return exit;
    }
}

public sealed record Options(int Count, int First, int Parallel, long Seed, float PlaySeconds, string? Keep)
{
    public static Options Parse(string[] args)
    {
        int count = 10_000, first = 0, parallel = 1;
        long seed = 20261224;
        float play = 10f;
        string? keep = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--parallel": parallel = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--first": first = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed": seed = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--play-seconds": play = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--keep": keep = args[++i]; break;
                default: count = int.Parse(args[i], CultureInfo.InvariantCulture); break;
            }
        }
        return new Options(count, first, parallel, seed, play, keep);
    }
}
