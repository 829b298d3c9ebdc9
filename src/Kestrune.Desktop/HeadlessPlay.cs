using System.Diagnostics;
using System.Text.Json;
using Kestrune.Platform;

namespace Kestrune.Desktop;

/// <summary>
/// Runs level play without a window, as fast as it can, and prints one JSON line with what happened.
/// Exits non-zero when a component threw.
/// </summary>
internal static class HeadlessPlay
{
    public static int Run(CommandLine o)
    {
        var clock = Stopwatch.StartNew();
        World world;
        try
        {
            world = Boot.CreateWorld(o, headless: true);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Kestrune could not start level play: {ex.Message}");
            return 1;
        }
        var runner = new HeadlessRunner(world);
        runner.Seconds(o.Seconds);
        clock.Stop();
        var summary = new Dictionary<string, object?>
        {
            ["level"] = o.Level ?? 1,
            ["seed"] = o.Seed,
            ["gameSeconds"] = Math.Round(world.timeAsDouble, 3),
            ["wallSeconds"] = Math.Round(clock.Elapsed.TotalSeconds, 3),
            ["frames"] = world.frameCount,
            ["exception"] = world.Exceptions.Count > 0 ? world.Exceptions[0].ToString() : null,
        };
        Console.WriteLine(JsonSerializer.Serialize(summary));
        return world.Exceptions.Count > 0 ? 1 : 0;
    }
}
