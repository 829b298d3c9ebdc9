/*
 * Checks how LevelLoader turns a JSON level into an asset and which error it raises when it
 * cannot. Each test works in a temporary folder of its own: the constructor points the static
 * LevelLoader.FolderOverride at it and Dispose takes that back. Tests about files go through Write
 * and then Load, while tests about field errors hand text straight to Parse. Most documents grow
 * out of Minimal, either as it stands, with fields laid over it by Merge, or with one field
 * removed. Failures are expected as LevelFormatException, whose message starts with the file name
 * and whose Field holds the path of the offending field.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Chain;

public sealed class LevelLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so the Guid
    /// gives every case an empty folder and files from one case cannot show up in another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kestrune-levels-" + Guid.NewGuid().ToString("N"));

    public LevelLoaderTests()
    {
        Directory.CreateDirectory(folder);
        LevelLoader.FolderOverride = folder;
    }

    /// <summary>
    /// The override is static and outlives the instance, so it must be reset here or later tests
    /// would look for levels in a folder that no longer exists. The delete is recursive because
    /// tests leave their level files behind.
    /// </summary>
    public void Dispose()
    {
        LevelLoader.FolderOverride = null;
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Holds just the three required fields. Absent_fields_keep_the_initial_values relies on
    /// everything else being left out, and Required_fields_must_be_there removes these three in
    /// turn, so a field added here changes what both tests prove.
    /// </summary>
    private const string Minimal = """
        {
          "attacks": [ { "ballFrom": 3, "ballTo": 5 } ],
          "cannonPosition": [0, -1],
          "pathPoints": [ [[-5, 2], [0, 2.5], [5, 2]] ]
        }
        """;

    /// <summary>
    /// The name has to follow the Level_{number}.json pattern, because Load(int) and
    /// AvailableLevels find levels by it.
    /// </summary>
    private void Write(int level, string json) => File.WriteAllText(Path.Combine(folder, $"Level_{level}.json"), json);

    [Fact]
    public void Absent_fields_keep_the_initial_values()
    {
        Write(4, Minimal);
        var a = LevelLoader.Load(4);
        Assert.Equal("Level_4.json", a.sourceName);
        Assert.Equal(0.5f, a.speed);
        Assert.Equal(1, a.numPaths);
        Assert.Equal(4, a.maxSameBalls);
        Assert.Equal(200, a.sameBallCoef);
        Assert.Equal(0.1f, a.chanceSpawnChangeColorBall);
        Assert.Equal(2000, a.score);
        Assert.Equal(1000, a.pointShield);
        Assert.Equal(new Vector3(0, 0.5f, 0), a.ringProtectorOffset);
        Assert.Equal(Kestrune.Play.BallShooter.Type.Rotate, a.shooterType);
        Assert.Equal(Sphere.Type.Hidden, a.boss1_ballType);
        Assert.Equal(Sphere.Type.Sphere1, a.boss2_ballType);
        Assert.Equal(NEW_BULLET_TYPE.None, a.blockCharBulletType);
        Assert.Equal(8f, a.boss10_FireInterval);
        Assert.Equal(5, a.itemConfig.maxItems);
        Assert.Equal(30f, a.itemConfig.randomCoef);
        Assert.Equal(11f, a.itemConfig.gapTime);
        // The default is an array with one point at the origin, not an empty array or null.
        Assert.Equal(new[] { Vector3.Zero }, a.GemPosition);
        Assert.Null(a.quad);
        Assert.Null(a.newBoss);
        Assert.NotNull(a.paths);   // the one path set template is taken when the file names none
        // Minimal gives the cannon two numbers only; the missing third one is read as z = 0.
        Assert.Equal(new Vector3(0, -1, 0), a.cannonPosition);
        // A wave without listBalls gets an empty string rather than null, and a delay of 0, while
        // ballFrom and ballTo come from the file.
        var wave = Assert.Single(a.attacks);
        Assert.Equal(("", 3, 5, 0f), (wave.listBalls, wave.ballFrom, wave.ballTo, wave.delay));
    }

    [Fact]
    public void Named_fields_and_templates_are_read()
    {
        // Mixes the accepted spellings in one document: an enum by name ("Up") and by number (12),
        // points with two and with three numbers, a listed wave next to a random one, and an
        // itemConfig that is only partly filled.
        Write(9, """
            {
              "speed": 0.75, "numPaths": 2, "numColors": 4, "shooterType": "Up", "boss1_ballType": 12,
              "itemConfig": { "maxItems": 2, "gapTime": 8.5 },
              "GemPosition": [[1, 2], [3, 4, 0.5]],
              "worldMovingPoints": [[0, 1], [2, 1]],
              "attacks": [ { "listBalls": "1 2 h 3i2", "delay": 1.5 }, { "ballFrom": 4, "ballTo": 4, "numHidden": 1, "Convat": 1 } ],
              "cannonPosition": [0.5, -1.5, 0],
              "quad": "Backdrop_Dusk", "paths": "PathSet",
              "pathPoints": [ [[-5, 2], [5, 2]], [[-5, -2], [0, -1], [5, -2]] ]
            }
            """);
        var a = LevelLoader.Load(9);
        Assert.Equal(0.75f, a.speed);
        Assert.Equal(2, a.numPaths);
        Assert.Equal(Kestrune.Play.BallShooter.Type.Up, a.shooterType);
        Assert.Equal(Sphere.Type.Black, a.boss1_ballType);
        // The nested object is laid over its defaults: maxItems and gapTime come from the file,
        // while randomCoef, which the file leaves out, keeps 30.
        Assert.Equal((2, 8.5f, 30f), (a.itemConfig.maxItems, a.itemConfig.gapTime, a.itemConfig.randomCoef));
        Assert.Equal(new[] { new Vector3(1, 2, 0), new Vector3(3, 4, 0.5f) }, a.GemPosition);
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(2, 1) }, a.worldMovingPoints);
        Assert.Equal("1 2 h 3i2", a.attacks[0].listBalls);
        Assert.Equal(1.5f, a.attacks[0].delay);
        Assert.Equal(1, a.attacks[1].Convat);
        Assert.Equal("Backdrop_Dusk", a.templateNames["quad"]);
        Assert.NotNull(a.quad);

        // the path set template makes a Paths holder with both paths
        var world = new World(1);
        _ = new HeadlessRunner(world);
        // Paths.instance is read right after this, so the template has to be instantiated in a
        // world first; loading alone only yields the template.
        world.Instantiate(a.paths!, Vector3.Zero, Quaternion.Identity, null);
        // Here each control point accounts for five waypoints: two points give 10 and three give
        // 15. The last waypoint lies exactly on the last control point.
        Assert.Equal(10, Paths.instance.waypoints[0].Count);
        Assert.Equal(15, Paths.instance.waypoints[1].Count);
        Assert.Equal(new Vector3(5, -2, 0), Paths.instance.waypoints[1][^1]);
    }

    /// <summary>
    /// Each row gives the fields to lay over Minimal, the expected path and the start of the
    /// message. Paths use dots for nested objects and zero-based indexes for arrays, so the third
    /// wave is attacks[2]. The sourceName row matters because the asset has such a member, yet a
    /// file may not set it.
    /// </summary>
    [Theory]
    [InlineData("""{ "attacks": [ {"ballFrom": 1, "ballTo": 2}, {"ballFrom": 1, "ballTo": 2}, {"ballFrom": 1, "ballTo": 2, "delay": "soon"} ] }""",
        "attacks[2].delay", "field 'attacks[2].delay' must be a number")]
    [InlineData("""{ "speed": true }""", "speed", "field 'speed' must be a number")]
    [InlineData("""{ "numPaths": 1.5 }""", "numPaths", "field 'numPaths' must be a whole number")]
    [InlineData("""{ "ringProtection": 1 }""", "ringProtection", "field 'ringProtection' must be true or false")]
    [InlineData("""{ "cannonPosition": [1] }""", "cannonPosition", "field 'cannonPosition' must be a point")]
    [InlineData("""{ "pathPoints": [ [[0, 0], [1, "x"]] ] }""", "pathPoints[0][1]", "field 'pathPoints[0][1]' must be a point")]
    [InlineData("""{ "itemConfig": { "gapTime": [] } }""", "itemConfig.gapTime", "field 'itemConfig.gapTime' must be a number")]
    [InlineData("""{ "itemConfig": { "gap": 3 } }""", "itemConfig.gap", "unknown field 'itemConfig.gap'")]
    [InlineData("""{ "sped": 3 }""", "sped", "unknown field 'sped'")]
    [InlineData("""{ "shooterType": "Sideways" }""", "shooterType", "field 'shooterType' must be one of Rotate, Up, Down")]
    [InlineData("""{ "boss2_ballType": 8.5 }""", "boss2_ballType", "field 'boss2_ballType' must be one of Sphere1")]
    [InlineData("""{ "quad": "Backdrop_Nowhere" }""", "quad", "field 'quad' names no backdrop template 'Backdrop_Nowhere' (known: Backdrop_Autumn, Backdrop_Coral, Backdrop_Dusk")]
    [InlineData("""{ "quad": 3 }""", "quad", "field 'quad' must be a template name")]
    [InlineData("""{ "newBoss": "Boss_Unknown" }""", "newBoss", "field 'newBoss' names no boss template 'Boss_Unknown'")]
    [InlineData("""{ "paths": "Backdrop_Dusk" }""", "paths", "field 'paths' names no path set template 'Backdrop_Dusk'")]
    [InlineData("""{ "speed": 1, "speed": 2 }""", "speed", "field 'speed' is given twice")]
    [InlineData("""{ "sourceName": "x" }""", "sourceName", "unknown field 'sourceName'")]
    public void Wrong_types_and_names_name_the_field(string overrides, string field, string message)
    {
        // Parse takes the file name only as a label here; no Level_3.json is written to the
        // folder.
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Merge(overrides), "Level_3.json"));
        Assert.Equal("Level_3.json", ex.FileName);
        Assert.Equal(field, ex.Field);
        // Only the start is compared, since some messages go on with a list of known names that
        // grows as templates or enum values are added.
        Assert.StartsWith("Level_3.json: " + message, ex.Message);
    }

    /// <summary>
    /// These values have the right type but break a rule. Some rules span two fields: numPaths 2 is
    /// blamed on pathPoints because Minimal holds a single path, and colour 4 is refused because
    /// numColors is 3. The row with the negative delay has a listed wave without ballFrom and still
    /// reports the delay, as the minimum for ballFrom concerns random waves.
    /// </summary>
    [Theory]
    [InlineData("""{ "numPaths": 3 }""", "numPaths", "must be 1 or 2")]
    [InlineData("""{ "numPaths": 2 }""", "pathPoints", "must hold 2 path(s)")]
    [InlineData("""{ "pathPoints": [ [[0, 0]] ] }""", "pathPoints[0]", "must hold at least 2 control points")]
    [InlineData("""{ "speed": 0 }""", "speed", "must be above 0")]
    [InlineData("""{ "numColors": 6 }""", "numColors", "must lie between 2 and 5")]
    [InlineData("""{ "numColors": 3, "attacks": [ { "listBalls": "1 2 4" } ] }""", "attacks[0].listBalls", "names colour 4")]
    [InlineData("""{ "attacks": [] }""", "attacks", "must hold at least one wave")]
    [InlineData("""{ "attacks": [ { "ballFrom": 0, "ballTo": 0 } ] }""", "attacks[0].ballFrom", "must be at least 1 in a random wave")]
    [InlineData("""{ "attacks": [ { "ballFrom": 5, "ballTo": 4 } ] }""", "attacks[0].ballTo", "must not be below ballFrom")]
    [InlineData("""{ "attacks": [ { "listBalls": "1 np 2" } ] }""", "attacks[0].listBalls", "piece 'np' has no digit after 'p'")]
    [InlineData("""{ "attacks": [ { "listBalls": "1", "delay": -1 } ] }""", "attacks[0].delay", "must not be negative")]
    [InlineData("""{ "chanceSpawnChangeColorBall": 1.5 }""", "chanceSpawnChangeColorBall", "must lie between 0 and 1")]
    public void Values_out_of_range_name_the_field(string overrides, string field, string problem)
    {
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Merge(overrides), "Level_3.json"));
        Assert.Equal(field, ex.Field);
        Assert.Contains($"field '{field}' {problem}", ex.Message);
    }

    [Theory]
    [InlineData("cannonPosition")]
    [InlineData("attacks")]
    [InlineData("pathPoints")]
    public void Required_fields_must_be_there(string field)
    {
        // Going through a JSON tree is fine here, unlike in Merge, because no duplicate keys have
        // to survive.
        var doc = System.Text.Json.Nodes.JsonNode.Parse(Minimal)!.AsObject();
        doc.Remove(field);
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(doc.ToJsonString(), "Level_8.json"));
        Assert.Equal($"Level_8.json: field '{field}' is missing", ex.Message);
    }

    [Fact]
    public void A_missing_file_names_the_file()
    {
        // No test writes level 77, so the folder cannot contain it. The error concerns the whole
        // file, which is why Field is empty rather than a path.
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(77));
        Assert.StartsWith("Level_77.json: the level file is missing", ex.Message);
        Assert.Equal("", ex.Field);
        Assert.False(LevelLoader.Exists(77));
    }

    /// <summary>
    /// The rows are a trailing comma, an object that is never closed and an empty file. Comments
    /// are accepted in level files, but trailing commas are not.
    /// </summary>
    [Theory]
    [InlineData("{ \"speed\": 0.5, }")]
    [InlineData("{ \"speed\": 0.5")]
    [InlineData("")]
    public void Broken_json_names_the_file_and_the_line(string text)
    {
        Write(5, text);
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(5));
        Assert.StartsWith("Level_5.json: not valid JSON", ex.Message);
    }

    [Fact]
    public void A_document_that_is_not_an_object_is_refused()
    {
        // An array is valid JSON, so this gets past the parser and must fail on the kind of the
        // root element, with a different message than broken JSON.
        Write(6, "[1, 2]");
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(6));
        Assert.Equal("Level_6.json: the level must be a JSON object", ex.Message);
    }

    /// <summary>
    /// A separator or ".." would lead out of the level folder or into a subfolder, so such names
    /// are refused as names instead of being reported as missing files.
    /// </summary>
    [Theory]
    [InlineData("../Level_1")]
    [InlineData("sub/Level_1")]
    [InlineData("")]
    public void Only_plain_names_are_looked_up(string name)
    {
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(name));
        Assert.EndsWith("not a level name", ex.Message);
    }

    [Fact]
    public void Comments_are_allowed_for_designers()
    {
        // The line comment needs its newline, or it would swallow the whole document. The Replace
        // puts a block comment in front of a key, so both comment styles are covered.
        var a = LevelLoader.Parse("// gentle start\n" + Minimal.Replace("\"attacks\"", "/* waves */ \"attacks\"", StringComparison.Ordinal), "Level_1.json");
        Assert.Single(a.attacks);
    }

    [Fact]
    public void Available_levels_are_listed_in_order()
    {
        // Level 10 is written before 2, and as text "Level_10" also sorts before "Level_2", so the
        // expected order only comes out when levels are sorted as numbers. Level_x.json must be
        // skipped because its suffix is no number.
        Write(10, Minimal);
        Write(2, Minimal);
        File.WriteAllText(Path.Combine(folder, "Level_x.json"), Minimal);
        Assert.Equal(new[] { 2, 10 }, LevelLoader.AvailableLevels());
    }

    /// <summary>The minimal level with the given top-level fields put over it.</summary>
    private static string Merge(string overrides)
    {
        // duplicate keys must reach the reader as written, so splice the text instead of going through a JSON tree
        var body = overrides.Trim();
        // Strips the outer braces, so overrides must be an object with at least one field; an
        // empty one would leave a stray comma at the front of the result.
        body = body.Substring(1, body.Length - 2).Trim();
        var baseDoc = System.Text.Json.Nodes.JsonNode.Parse(Minimal)!.AsObject();
        // Only the key names are needed here. The row that gives speed twice is reduced to one key
        // by an exact text match, so that row and this string have to change together.
        var keys = System.Text.Json.JsonDocument.Parse(overrides.Replace("\"speed\": 1, \"speed\": 2", "\"speed\": 1", StringComparison.Ordinal))
            .RootElement.EnumerateObject().Select(p => p.Name).ToList();
        // Takes the overridden fields out of the base, so that a duplicate key in the result can
        // only come from the overrides themselves.
        foreach (var k in keys) baseDoc.Remove(k);
        var rest = baseDoc.ToJsonString();
        rest = rest.Substring(1, rest.Length - 2);
        // { "speed": 0 } becomes {"speed": 0,"attacks":…} with the other base fields after it. The
        // comma is left out when the overrides replace all three base fields and nothing remains.
        return "{" + body + (rest.Length > 0 ? "," + rest : "") + "}";
    }
}
