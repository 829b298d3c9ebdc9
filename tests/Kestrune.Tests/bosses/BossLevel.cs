using System.Text.Json.Nodes;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;

namespace Kestrune.Tests.Bosses;

/// <summary>
/// Level play of a level file written for the test: the whole play scene (as the game builds it) over a temporary
/// levels folder that holds the shipped levels and the test's own. Fresh preferences; the folder and the world go
/// with the fixture.
/// </summary>
public sealed class BossLevel : IDisposable
{
    public const int Number = 901;

    public readonly World world;
    public readonly HeadlessRunner runner;
    private readonly string folder;

    /// <summary>A one-path level with the given boss fields (JSON object text without braces, or a whole object).</summary>
    public BossLevel(string bossFields, int seed = 5, bool autoplay = false, string? wholeFile = null)
    {
        FreshPrefs.Install();
        GameRun.NewRun();
        folder = Path.Combine(Path.GetTempPath(), "kestrune-boss-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        foreach (var f in Directory.EnumerateFiles(shipped, "*.json")) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(folder, LevelLoader.NameOf(Number) + ".json"), wholeFile ?? Compose(bossFields));
        LevelLoader.FolderOverride = folder;
        world = GameBoot.CreateWorld(new BootOptions(Seed: seed, Level: Number, Autoplay: autoplay));
        runner = new HeadlessRunner(world);
    }

    /// <summary>A plain one-path level round the cannon, with the boss fields added.</summary>
    public static string Compose(string bossFields)
    {
        var baseLevel = JsonNode.Parse("""
        {
          "speed": 0.4, "numColors": 4,
          "attacks": [ {"ballFrom": 20, "ballTo": 20, "delay": 0} ],
          "shooterType": "Rotate", "cannonPosition": [0, -1.2],
          "quad": "Backdrop_Sand", "paths": "PathSet",
          "pathPoints": [[[-6.1, 0.5], [-5.0, 0.5], [-5.0, -2.3], [5.0, -2.3], [5.0, 0.5], [3.5, 0.5]]],
          "score": 2000
        }
        """)!.AsObject();
        var extra = JsonNode.Parse(bossFields.TrimStart().StartsWith('{') ? bossFields : "{" + bossFields + "}")!.AsObject();
        foreach (var (k, v) in extra.ToList())
        {
            extra.Remove(k);
            baseLevel[k] = v;
        }
        return baseLevel.ToJsonString();
    }

    public MainController main => MainController.instance;

    public List<BossA1> Bosses()
    {
        var list = new List<BossA1>();
        world.FindObjectsOfType(list);
        return list.Where(b => !b.IsDestroyed).ToList();
    }

    public List<BossAnnouncement> Announcements()
    {
        var list = new List<BossAnnouncement>();
        world.FindObjectsOfType(list);
        return list.Where(b => !b.IsDestroyed).ToList();
    }

    public void Dispose()
    {
        world.Shutdown();
        GameRun.NewRun();
        LevelLoader.FolderOverride = null;
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
