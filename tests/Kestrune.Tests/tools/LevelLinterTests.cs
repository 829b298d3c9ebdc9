using Kestrune.Chain;
using Kestrune.LevelKit;
using Xunit;

namespace Kestrune.Tests.Tools;

/// <summary>The level linter passes every shipped level and catches each kind of fault on a small broken level.</summary>
public class LevelLinterTests
{
    /// <summary>A small sound level: one track folded once along the top, the cannon and two gems below it.</summary>
    private const string Sound = """
    {
      "speed": 0.5,
      "numColors": 4,
      "GemPosition": [[-4.0, -1.5], [4.0, -1.5]],
      "attacks": [{"ballFrom": 10, "ballTo": 12, "delay": 0}, {"listBalls": "1 1 2 2 3 3 4 4", "delay": 4}],
      "shooterType": "Rotate",
      "cannonPosition": [0.0, -1.2],
      "quad": "Backdrop_Meadow",
      "paths": "PathSet",
      "pathPoints": [
        [[-6.0, 2.0], [-5.0, 2.0], [-4.0, 2.0], [-3.0, 2.0], [-2.0, 2.0], [-1.0, 2.0], [0.0, 2.0], [1.0, 2.0], [2.0, 2.0], [3.0, 2.0], [4.0, 2.0], [4.5, 2.0], [5.0, 1.98], [5.42, 1.82], [5.6, 1.4], [5.42, 0.98], [5.0, 0.82], [4.5, 0.8], [4.0, 0.8], [3.0, 0.8], [2.0, 0.8], [1.0, 0.8], [0.0, 0.8], [-1.0, 0.8], [-2.0, 0.8], [-3.0, 0.8]]
      ],
      "score": 2000
    }
    """;

    private const string LowerTrack = "[[-6.0, -0.1], [-5.0, -0.1], [-4.0, -0.1], [-3.0, -0.1], [-2.0, -0.1]]";

    [Fact]
    public void The_small_level_is_sound()
    {
        Assert.Empty(LevelLinter.LintText(Sound, "Level_900.json"));
    }

    public static TheoryData<LintFault, string, string, string> Faults() => new()
    {
        { LintFault.Unreadable, "\"speed\": 0.5,", "\"speed\": \"fast\",", "speed" },
        { LintFault.OutsideBoard, "[-6.0, 2.0], [-5.0, 2.0]", "[-6.0, 3.3], [-5.0, 2.0]", "pathPoints[0]" },
        { LintFault.OutsideBoard, "[-2.0, 0.8], [-3.0, 0.8]]", "[-2.0, 0.8], [-3.0, 0.8], [-4.0, 0.8], [-5.0, 0.8], [-6.1, 0.8]]", "pathPoints[0]" },
        { LintFault.TracksTooClose, "\"speed\": 0.5,", "\"speed\": 0.5, \"numPaths\": 2,", "pathPoints[1]" },
        { LintFault.TrackTooCloseToItself, "[5.0, 1.98], [5.42, 1.82], [5.6, 1.4], [5.42, 0.98], [5.0, 0.82], [4.5, 0.8], [4.0, 0.8], [3.0, 0.8], [2.0, 0.8], [1.0, 0.8], [0.0, 0.8], [-1.0, 0.8], [-2.0, 0.8], [-3.0, 0.8]",
            "[4.9, 1.95], [5.1, 1.7], [4.9, 1.45], [4.5, 1.3], [4.0, 1.3], [3.0, 1.3], [2.0, 1.3], [1.0, 1.3], [0.0, 1.3], [-1.0, 1.3], [-2.0, 1.3], [-3.0, 1.3]", "pathPoints[0]" },
        { LintFault.SharpKink, "[1.0, 2.0], [2.0, 2.0]", "[1.0, 2.0], [1.3, 1.2], [1.6, 2.0], [2.0, 2.0]", "pathPoints[0]" },
        { LintFault.CannonOnTrack, "\"cannonPosition\": [0.0, -1.2]", "\"cannonPosition\": [0.0, 1.4]", "cannonPosition" },
        { LintFault.GemMisplaced, "[4.0, -1.5]]", "[4.0, 0.85]]", "GemPosition[1]" },
        { LintFault.GemMisplaced, "\"GemPosition\": [[-4.0, -1.5], [4.0, -1.5]],", "", "GemPosition" },
        { LintFault.BossStationOnTrack, "\"score\": 2000", "\"score\": 2000, \"boss1\": true, \"boss1_Position\": [2.0, 2.1]", "boss1_Position" },
        { LintFault.BadWave, "\"1 1 2 2 3 3 4 4\"", "\"1 1 2 2 i 3 3\"", "attacks[1].listBalls" },
        { LintFault.BadWave, "{\"ballFrom\": 10, \"ballTo\": 12, \"delay\": 0}", "{\"ballFrom\": 3, \"ballTo\": 4, \"delay\": 0, \"numHidden\": 2, \"numBlack\": 2}", "attacks[0]" },
        { LintFault.ScoreUnreachable, "\"score\": 2000", "\"score\": 9000000", "score" },
        { LintFault.BossFieldsIncomplete, "\"score\": 2000", "\"score\": 2000, \"boss2\": true", "boss2_Positions" },
        { LintFault.BossFieldsIncomplete, "\"score\": 2000", "\"score\": 2000, \"boss10\": true, \"PositionA10\": [-3, -1.5], \"PositionB10\": [-3, -1.5], \"PositionC10\": [3, -1.5]", "PositionA10, PositionB10, PositionC10" },
        { LintFault.TurretMisplaced, "\"score\": 2000", "\"score\": 2000, \"flowerTurret\": {\"position\": [2.0, 0.9], \"drifting\": true}", "flowerTurret.position" },
        { LintFault.TurretMisplaced, "\"score\": 2000", "\"score\": 2000, \"flowerTurret\": {\"position\": [0.4, -1.0], \"drifting\": true}", "flowerTurret.position" },
        { LintFault.TurretMisplaced, "\"score\": 2000", "\"score\": 2000, \"flowerTurret\": {\"position\": [4.0, -0.5], \"target\": [9.0, -0.5]}", "flowerTurret.target" },
    };

    [Fact]
    public void A_flower_turret_clear_of_the_track_and_the_cannon_is_sound()
    {
        string text = Sound.Replace("\"score\": 2000", "\"score\": 2000, \"flowerTurret\": {\"position\": [4.0, -0.5], \"target\": [2.0, -0.2]}", StringComparison.Ordinal);
        Assert.Empty(LevelLinter.LintText(text, "Level_901.json"));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_kind_of_fault_is_found_and_names_the_file_and_the_field(LintFault fault, string from, string to, string field)
    {
        string text = Sound.Replace(from, to, StringComparison.Ordinal);
        Assert.NotEqual(Sound, text);
        if (fault == LintFault.TracksTooClose) text = text.Replace("\n  ],", ",\n    " + LowerTrack + "\n  ],", StringComparison.Ordinal);
        var found = LevelLinter.LintText(text, "Level_901.json");
        var hit = Assert.Single(found, f => f.Fault == fault);
        Assert.Equal("Level_901.json", hit.File);
        Assert.Equal(field, hit.Field);
        Assert.StartsWith("Level_901.json: " + field, hit.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_shipped_level_lints_clean()
    {
        LevelLoader.FolderOverride = null;
        var findings = LevelLinter.LintFolder(LevelLoader.Folder);
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }
}
