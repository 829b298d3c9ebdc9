/*
 * Feeds LevelLoader levels that break one limit at a time and checks the LevelFormatException that
 * comes back, then a level lying exactly on its limits, which must load. Most tests lay a small
 * override over a minimal level with Merge and pass the text straight to Parse, the file name
 * serving only for the message. The pipe test instead loads by number from a temporary folder,
 * which the constructor sets through the static FolderOverride and Dispose clears. Two further
 * tests hold the range tables against the fields of Attacks and against the level format document,
 * so the three have to change together.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.Json.Nodes;
using Kestrune.Chain;
using Xunit;

namespace Kestrune.Tests.Chain;

/// <summary>Every number of a level has a range; a value outside it is refused with the file and the field.</summary>
public sealed class LevelBoundsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets a folder of its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("kestrune-bounds-").FullName;

    public LevelBoundsTests() => LevelLoader.FolderOverride = folder;

    public void Dispose()
    {
        // The override is static and would outlive this test, so it is cleared first, before the
        // folder it points to disappears. The recursive delete removes the symbolic link itself
        // and does not follow it.
        LevelLoader.FolderOverride = null;
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Has to stay valid on its own: a fault in here could be reported in place of the one a case
    /// sets up. Its path spans 10 units in x, well within the allowed 2 to 2000.
    /// </summary>
    private const string Minimal = """
        {
          "attacks": [ { "ballFrom": 3, "ballTo": 5 } ],
          "cannonPosition": [0, -1],
          "pathPoints": [ [[-5, 2], [0, 2.5], [5, 2]] ]
        }
        """;

    /// <summary>
    /// Replaces whole top-level fields and does not merge deeper. An override of attacks or
    /// itemConfig must therefore bring everything that field needs, which is why the wave cases
    /// repeat ballFrom and ballTo.
    /// </summary>
    private static string Merge(string overrides)
    {
        var doc = JsonNode.Parse(Minimal)!.AsObject();
        // A JsonNode can have only one parent, so assigning a value still attached to the
        // overrides would throw; the clone is free to be attached. A JSON null arrives as a C#
        // null and is stored as such.
        foreach (var (k, v) in JsonNode.Parse(overrides)!.AsObject()) doc[k] = v?.DeepClone();
        return doc.ToJsonString();
    }

    /// <summary>
    /// Each case holds the override, the path of the field to be named, with list indices from
    /// zero, and the start of the problem text. The bar cases follow from its middle and width: at
    /// x 0 with width 4 it runs from -2 to 2, so a post at -3 lies off its end, while posts at 0.5
    /// and 1.5 fit on it but leave the middle outside them. A bar without a width is read as width
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "attacks": [ { "ballFrom": 2147483647, "ballTo": 2147483647 } ] }""", "attacks[0].ballFrom", "must lie between 1 and 1000, not 2147483647")]
    [InlineData("""{ "attacks": [ { "ballFrom": 3, "ballTo": 2147483647 } ] }""", "attacks[0].ballTo", "must lie between 1 and 1000")]
    [InlineData("""{ "attacks": [ { "ballFrom": 3, "ballTo": 5, "numHidden": 2147483647 } ] }""", "attacks[0].numHidden", "must lie between 0 and 1000")]
    [InlineData("""{ "attacks": [ { "ballFrom": 3, "ballTo": 5, "numBlack": 2147483647 } ] }""", "attacks[0].numBlack", "must lie between 0 and 1000")]
    [InlineData("""{ "attacks": [ { "ballFrom": 3, "ballTo": 5, "Convat": 2147483647 } ] }""", "attacks[0].Convat", "must lie between 0 and 1000")]
    [InlineData("""{ "attacks": [ { "ballFrom": 3, "ballTo": 5, "delay": 1e30 } ] }""", "attacks[0].delay", "must lie between 0 and 600")]
    [InlineData("""{ "speed": 1e30 }""", "speed", "must lie between 0.05 and 10")]
    [InlineData("""{ "speed": 0.001 }""", "speed", "must lie between 0.05 and 10")]
    [InlineData("""{ "cannonPosition": [1e30, 0] }""", "cannonPosition", "has a coordinate outside -100 to 100")]
    [InlineData("""{ "pathPoints": [ [[-5, 2], [1e30, 2.5], [5, 2]] ] }""", "pathPoints[0][1]", "has a coordinate outside -100 to 100")]
    [InlineData("""{ "pathPoints": [ [[1, 1], [1, 1]] ] }""", "pathPoints[0]", "is 0 units long; a path must be 2 to 2000 units long")]
    [InlineData("""{ "GemPosition": [[0, 0], [0, -500]] }""", "GemPosition[1]", "has a coordinate outside")]
    [InlineData("""{ "bulletSpeed": 1e30 }""", "bulletSpeed", "must lie between 0 and 50")]
    [InlineData("""{ "boss4_FireInterval": 0 }""", "boss4_FireInterval", "must lie between 0.1 and 600")]
    [InlineData("""{ "boss7_HeartStrength": 2147483647 }""", "boss7_HeartStrength", "must lie between 1 and 1000")]
    [InlineData("""{ "boss3_Rotation": 720 }""", "boss3_Rotation", "must lie between -360 and 360")]
    [InlineData("""{ "score": 2147483647 }""", "score", "must lie between 1 and 10000000")]
    [InlineData("""{ "maxSameBalls": 5000 }""", "maxSameBalls", "must lie between 1 and 100")]
    [InlineData("""{ "itemConfig": { "maxItems": 2147483647 } }""", "itemConfig.maxItems", "must lie between 0 and 100")]
    [InlineData("""{ "itemConfig": { "randomCoef": 101 } }""", "itemConfig.randomCoef", "must lie between 0 and 100")]
    [InlineData("""{ "worldMovingPoints": [[1e30, 0]] }""", "worldMovingPoints[0]", "has a coordinate outside")]
    [InlineData("""{ "flowerTurret": { "position": [500, 0], "drifting": true } }""", "flowerTurret.position", "has a coordinate outside -100 to 100")]
    [InlineData("""{ "flowerTurret": { "position": [4, -1], "target": [0, 1e9] } }""", "flowerTurret.target", "has a coordinate outside -100 to 100")]
    [InlineData("""{ "flowerTurret": { "position": [4, -1], "drifting": true, "dixuong": -50 } }""", "flowerTurret.dixuong", "must lie between -10 and 10")]
    [InlineData("""{ "flowerTurret": { "position": [4, -1], "drifting": true, "delayBeforeFiring": 1e6 } }""", "flowerTurret.delayBeforeFiring", "must lie between 0 and 600")]
    [InlineData("""{ "flowerTurret": { "position": [4, -1], "drifting": true, "velocity": [0, -40] } }""", "flowerTurret.velocity", "has a part outside -10 to 10 units per second")]
    [InlineData("""{ "flowerTurret": { "position": [4, -1], "target": [4, -1] } }""", "flowerTurret.target", "must lie away from the turret")]
    [InlineData("""{ "cannonMarks": [ { "kind": "Round", "position": [1e9, -2] } ] }""", "cannonMarks[0].position", "has a coordinate outside -100 to 100")]
    [InlineData("""{ "cannonMarks": [ { "kind": "Bar", "position": [0, -2], "width": 40, "leftPost": -1, "rightPost": 1 } ] }""", "cannonMarks[0].width", "must lie between 1 and 12, not 40")]
    [InlineData("""{ "cannonMarks": [ { "kind": "Bar", "position": [0, -2], "leftPost": -1, "rightPost": 1 } ] }""", "cannonMarks[0].width", "must lie between 1 and 12, not 0")]
    [InlineData("""{ "cannonMarks": [ { "kind": "Bar", "position": [0, -2], "width": 4, "leftPost": 1, "rightPost": -1 } ] }""", "cannonMarks[0].rightPost", "must lie right of leftPost (1), not at -1")]
    [InlineData("""{ "cannonMarks": [ { "kind": "Bar", "position": [0, -2], "width": 4, "leftPost": -3, "rightPost": 1 } ] }""", "cannonMarks[0]", "has its posts (-3, 1) beyond the bar's ends (-2, 2)")]
    [InlineData("""{ "cannonMarks": [ { "kind": "Bar", "position": [0, -2], "width": 4, "leftPost": 0.5, "rightPost": 1.5 } ] }""", "cannonMarks[0].position", "puts the bar's middle (x 0), where the cannon lands, outside its posts")]
    [InlineData("""{ "cannonMarks": [ { "kind": "Round", "position": [3, -2], "width": 2 } ] }""", "cannonMarks[0]", "is a Round mark; only a bar has a width and posts")]
    [InlineData("""{ "cannonMarks": [ { "kind": "Bar", "position": [0, -2], "width": 4, "leftPost": -1, "rightPost": 1 }, { "kind": "Bar", "position": [0, 2], "width": 4, "leftPost": -1, "rightPost": 1 } ] }""", "cannonMarks[1].kind", "is a second bar; a level has one bar at most (cannonMarks[0])")]
    [InlineData("""{ "cannonMarks": [ { "kind": "Round", "position": [3, -2] } ], "shooterType": "Up" }""", "cannonMarks", "need a turning cannon (shooterType Rotate), not Up")]
    [InlineData("""{ "cannonMarks": [ { "kind": "Round", "position": [3, -2] } ], "paths": "PathSet_Marks" }""", "cannonMarks", "cannot go with the path set PathSet_Marks, which brings marks of its own")]
    [InlineData("""{ "cannonMarks": [ { "kind": "Square", "position": [3, -2] } ] }""", "cannonMarks[0].kind", "must be one of Round, Hold, Bar (or its number)")]
    [InlineData("""{ "cannonMarks": { "kind": "Round", "position": [3, -2] } }""", "cannonMarks", "must be a list of marks")]
    [InlineData("""{ "cannonMarks": [ { "kind": "Round", "position": [-4, -2] }, { "kind": "Round", "position": [-3, -2] }, { "kind": "Round", "position": [-2, -2] }, { "kind": "Round", "position": [-1, -2] }, { "kind": "Round", "position": [0, -2] }, { "kind": "Round", "position": [1, -2] }, { "kind": "Round", "position": [2, -2] }, { "kind": "Round", "position": [3, -2] }, { "kind": "Round", "position": [4, -2] } ] }""", "cannonMarks", "holds 9 marks, more than 8")]
    public void A_value_outside_its_range_is_refused_with_file_and_field(string overrides, string field, string problem)
    {
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Merge(overrides), "Level_9.json"));
        Assert.Equal(field, ex.Field);
        // The file name must lead the message, and the problem must follow directly after the
        // quoted field, so a right field with the wrong reason still fails.
        Assert.StartsWith("Level_9.json: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains($"field '{field}' {problem}", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Too_many_points_waves_or_balls_are_refused()
    {
        // The x values cycle from 0 to 9 and y creeps up to 5.9999, so each point lies within the
        // coordinate limits and only their number can be refused.
        string path = "[" + string.Join(",", Enumerable.Range(0, 60_000).Select(i => $"[{i % 10}, {i / 10000.0:0.####}]")) + "]";
        var clock = Stopwatch.StartNew();
        // With two dollar signs only doubled braces insert a value; single ones stay as JSON.
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Merge($$"""{ "pathPoints": [ {{path}} ] }"""), "Level_9.json"));
        Assert.Equal("pathPoints[0]", ex.Field);
        Assert.Contains("holds 60000 control points, more than 2000", ex.Message, StringComparison.Ordinal);

        // Each wave is valid by itself, so the refusal must come from there being 501 of them, and
        // it names the list rather than one entry.
        string waves = "[" + string.Join(",", Enumerable.Repeat("""{"ballFrom": 1, "ballTo": 2}""", 501)) + "]";
        Assert.Equal("attacks", Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Merge($$"""{ "attacks": {{waves}} }"""), "Level_9.json")).Field);

        // A listBalls string holds one ball per entry, separated by spaces, so this is a single
        // wave of 1001 balls.
        string list = string.Join(' ', Enumerable.Repeat("1", 1001));
        Assert.Equal("attacks[0].listBalls", Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Merge($$"""{ "attacks": [ { "listBalls": "{{list}}" } ] }"""), "Level_9.json")).Field);
    }

    [Fact]
    public void Values_at_the_edges_of_their_ranges_load()
    {
        // The limits themselves are allowed. The path from -100 to -98 is exactly 2 units long,
        // the shortest permitted, and starts on the coordinate limit. Only two values are read
        // back; for the others it is enough that Parse does not throw.
        var a = LevelLoader.Parse(Merge("""
            {
              "speed": 10, "maxSameBalls": 100, "score": 10000000, "boss4_FireInterval": 0.1, "boss3_Rotation": -360,
              "cannonPosition": [100, -100],
              "attacks": [ { "ballFrom": 1000, "ballTo": 1000, "numHidden": 1000, "delay": 600 } ],
              "itemConfig": { "maxItems": 100, "randomCoef": 100, "gapTime": 0 },
              "pathPoints": [ [[-100, 0], [-98, 0]] ]
            }
            """), "Level_9.json");
        Assert.Equal(10f, a.speed);
        Assert.Equal(1000, a.attacks[0].ballTo);
    }

    [Fact]
    public void Every_number_of_the_level_record_has_a_range_that_holds_its_initial_value()
    {
        var fresh = new Attacks();
        // Reflection finds the fields, so a new public int or float in Attacks fails here by name
        // until it is given a range. Fields of other types, and the numbers inside nested records,
        // are not visited.
        foreach (var fi in typeof(Attacks).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(int) || f.FieldType == typeof(float)))
        {
            var range = LevelLoader.RangeOf(fi.Name);
            Assert.True(range.HasValue, $"{fi.Name} has no range");
            // Ints and floats are both turned into double, so they can be compared with the limits
            // in one way.
            double v = Convert.ToDouble(fi.GetValue(fresh), System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(v, range.Value.Min, range.Value.Max);
        }
    }

    /// <summary>
    /// A SkippableFact lets Skip.If report the test as skipped on Windows instead of passed or
    /// failed.
    /// </summary>
    [SkippableFact]
    public void A_level_file_that_is_a_pipe_or_endless_is_refused_at_once()
    {
        Skip.If(OperatingSystem.IsWindows(), "pipes and devices are a Unix thing");
        // Opening a pipe for reading blocks until someone writes to it, and nobody does here, so
        // the loader has to recognise it before opening it. Waiting for mkfifo to exit makes sure
        // that the pipe exists before the load starts.
        using (var mk = Process.Start("mkfifo", Path.Combine(folder, "Level_5.json"))) mk.WaitForExit();
        // This device delivers zeros without end and reports no useful length, so a size check
        // made before reading would not stop it; the limit has to hold while the data is read.
        File.CreateSymbolicLink(Path.Combine(folder, "Level_6.json"), "/dev/zero");

        // Runs on another thread so that a blocked load fails the test after 20 seconds instead of
        // hanging the whole run. The two loads run one after the other and share that time.
        var loading = Task.Run(() => (Assert.Throws<LevelFormatException>(() => LevelLoader.Load(5)), Assert.Throws<LevelFormatException>(() => LevelLoader.Load(6))));
        Assert.True(loading.Wait(TimeSpan.FromSeconds(20)), "loading blocked");
        Assert.Contains("Level_5.json: the level file is a pipe or a device, not a file", loading.Result.Item1.Message, StringComparison.Ordinal);
        Assert.Contains("Level_6.json: the level file is larger than 4 MB", loading.Result.Item2.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_level_format_document_lists_the_ranges_the_loader_enforces()
    {
        // Looks for table cells of the form name, minimum, maximum, so a limit changed in the
        // loader but not in the document fails. Names found only in the document are not noticed.
        var doc = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "level-format.md"));
        foreach (var (name, (min, max)) in LevelLoader.LevelRanges.Concat(LevelLoader.WaveRanges).Concat(LevelLoader.ItemRanges).Concat(LevelLoader.BossRanges)
                     .Concat(LevelLoader.TurretRanges).Concat(LevelLoader.MarkRanges))
            Assert.Contains($"`{name}` | {Number(min)} | {Number(max)} |", doc, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes limits as the document does, with commas between thousands and at most three
    /// decimals: 10000000 becomes 10,000,000 and 0.05 stays 0.05. The invariant culture keeps this
    /// the same on every machine.
    /// </summary>
    private static string Number(double v) => v.ToString("#,0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Climbs from the folder of the test binaries until it finds the one holding Kestrune.sln, so
    /// it does not depend on the working directory or the build configuration. If no parent holds
    /// that file, the search ends on null and the return throws.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kestrune.sln"))) dir = dir.Parent;
        return dir!.FullName;
    }
}
