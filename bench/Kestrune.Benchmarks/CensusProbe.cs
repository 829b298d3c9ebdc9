using Kestrune.Content;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Benchmarks;

/// <summary>
/// What a level leaves running: plays a level headless with the autoplayer (the result screen included, as
/// `--result-seconds` does) and lists the components by class, with how many are active and how many have a
/// trigger volume, at the times asked for. A count that grows on the result screen is work (or a leak) that
/// every later frame pays for.
/// dotnet run -c Release --project bench/Kestrune.Benchmarks -- probe-census LEVEL SECONDS...
/// </summary>
public static class CensusProbe
{
    public static void Run(int level, IReadOnlyList<float> times)
    {
        CPlayerPrefs.ResetForTests(new MemoryPreferenceStorage());
        Log.Quiet = true;
        TemplatePainting.Enabled = false;
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 7, Level: level, Autoplay: true));
        var runner = new HeadlessRunner(world);
        foreach (float t in times.Order())
        {
            if (t > world.timeAsDouble) runner.Seconds((float)(t - world.timeAsDouble));
            var byClass = new Dictionary<string, (int all, int active, int volumes)>();
            int total = 0;
            foreach (var o in world.Objects)
                foreach (var c in o.Components)
                {
                    if (c.IsDestroyed) continue;
                    total++;
                    var name = c.GetType().Name;
                    var (all, active, volumes) = byClass.GetValueOrDefault(name);
                    bool on = c.isActiveAndEnabled;
                    byClass[name] = (all + 1, active + (on ? 1 : 0), volumes + (on && c is Collider ? 1 : 0));
                }
            Console.WriteLine($"level {level} at {world.timeAsDouble:F1} s: {world.Objects.Count} objects, {total} components, {world.Physics.ColliderCount} volumes ({world.Physics.ContactCount} touching), {world.Routines.Count} routines");
            foreach (var (name, (all, active, volumes)) in byClass.OrderByDescending(kv => kv.Value.active).Take(12))
                Console.WriteLine($"  {all,6} {active,6} active {volumes,6} volumes  {name}");
        }
    }
}
