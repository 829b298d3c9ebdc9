/*
 * Runs LevelLinter over level text held in memory and over the shipped level folder. A small sound
 * level is the base: a fault row edits its JSON, lints the result and expects a given fault on a
 * given field. The mark rows do the same on a second base that adds three cannon marks, and they
 * check the message too. Both bases have a test of their own that they lint clean, because the
 * fault tests count findings. One further test skips the JSON and hands built geometry straight to
 * the mark check.
 */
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

    /// <summary>
    /// Lies at y -0.1, 0.9 below the end of the sound level's lower run at (-3.0, 0.8), which is
    /// near enough to count as too close. It is a second track, added just for the TracksTooClose
    /// row.
    /// </summary>
    private const string LowerTrack = "[[-6.0, -0.1], [-5.0, -0.1], [-4.0, -0.1], [-3.0, -0.1], [-2.0, -0.1]]";

    /// <summary>
    /// The fault rows rely on this: a finding already present in the base could be mistaken for the
    /// result of a row's edit.
    /// </summary>
    [Fact]
    public void The_small_level_is_sound()
    {
        Assert.Empty(LevelLinter.LintText(Sound, "Level_900.json"));
    }

    /// <summary>
    /// A row holds the fault, the text to find in the sound level, its replacement and the field to
    /// be named. The text must match the JSON character for character, spaces included. Positions
    /// are chosen against the track's two runs at y 2.0 and y 0.8: the cannon at (0.0, 1.4) sits
    /// 0.6 from both, and the gem at (4.0, 0.85) is 0.05 off the lower one. Moving the track in the
    /// base therefore means checking these numbers again.
    /// </summary>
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
        // Both ends of the turret's line keep their distance: the position is 1.3 below the lower
        // run, and the target is 1.0 below it and about 2.2 from the cannon.
        string text = Sound.Replace("\"score\": 2000", "\"score\": 2000, \"flowerTurret\": {\"position\": [4.0, -0.5], \"target\": [2.0, -0.2]}", StringComparison.Ordinal);
        Assert.Empty(LevelLinter.LintText(text, "Level_901.json"));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_kind_of_fault_is_found_and_names_the_file_and_the_field(LintFault fault, string from, string to, string field)
    {
        string text = Sound.Replace(from, to, StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds no match, so this catches a row whose
        // search text no longer occurs in the base.
        Assert.NotEqual(Sound, text);
        // The row's own edit only raises numPaths to 2; the second point list has to be added
        // here. The search text matches once, at the bracket that closes pathPoints, since the
        // other arrays close on the line they open.
        if (fault == LintFault.TracksTooClose) text = text.Replace("\n  ],", ",\n    " + LowerTrack + "\n  ],", StringComparison.Ordinal);
        var found = LevelLinter.LintText(text, "Level_901.json");
        // The filter lets an edit cause faults of other kinds as well, but the expected kind must
        // occur exactly once.
        var hit = Assert.Single(found, f => f.Fault == fault);
        Assert.Equal("Level_901.json", hit.File);
        Assert.Equal(field, hit.Field);
        Assert.StartsWith("Level_901.json: " + field, hit.ToString(), StringComparison.Ordinal);
    }

    /// <summary>The small level with a round mark, a bar under the right of the board and a hold mark on the left.</summary>
    private static readonly string WithMarks = Sound.Replace("\"score\": 2000", "\"score\": 2000, \"cannonMarks\": ["
        + "{\"kind\": \"Round\", \"position\": [-2.2, -1.6]}, "
        + "{\"kind\": \"Bar\", \"position\": [1.95, -2.1], \"width\": 2.2, \"leftPost\": 1.2, \"rightPost\": 2.7}, "
        + "{\"kind\": \"Hold\", \"position\": [-4.3, -0.3]}]", StringComparison.Ordinal);

    [Fact]
    public void Marks_clear_of_everything_are_sound()
    {
        // Guards the base itself: had its Replace matched nothing, it would equal the plain sound
        // level and lint clean without testing any mark.
        Assert.Contains("cannonMarks", WithMarks, StringComparison.Ordinal);
        Assert.Empty(LevelLinter.LintText(WithMarks, "Level_902.json"));
    }

    /// <summary>
    /// Rows work as in Faults, with a last column for words the message must contain, since nearly
    /// all share one fault kind. Indexes follow the order in the base: 0 is the round mark, 1 the
    /// bar, 2 the hold mark. For example, the round mark at (-2.2, -0.1) is 0.9 below the run at y
    /// 0.8, short of the 1.04 needed. When two marks crowd each other the later one is named, so
    /// moving the hold mark to within about 1.03 of the round one reports index 2.
    /// </summary>
    public static TheoryData<LintFault, string, string, string, string> MarkFaults() => new()
    {
        // where the cannon would stand: off the board's side, over the booster buttons, on a track
        { LintFault.MarkMisplaced, "[-2.2, -1.6]", "[6.0, -1.0]", "cannonMarks[0].position", "stand off the board" },
        { LintFault.MarkMisplaced, "[-2.2, -1.6]", "[-2.2, -2.5]", "cannonMarks[0].position", "stand off the board or under the strips" },
        { LintFault.MarkMisplaced, "[-2.2, -1.6]", "[-2.2, -0.1]", "cannonMarks[0].position", "of track 0 (needs 1.04, as the cannon does)" },
        // on what else stands on the board
        { LintFault.MarkMisplaced, "[-2.2, -1.6]", "[-0.9, -1.9]", "cannonMarks[0].position", "from the cannon's own place" },
        { LintFault.MarkMisplaced, "[-2.2, -1.6]", "[-3.3, -1.9]", "cannonMarks[0].position", "from the gem place GemPosition[0]" },
        { LintFault.MarkMisplaced, "\"score\": 2000", "\"score\": 2000, \"boss3\": true, \"boss3_Position\": [-2.2, -0.9]", "cannonMarks[0].position", "from the boss station boss3_Position" },
        { LintFault.MarkMisplaced, "\"score\": 2000", "\"score\": 2000, \"flowerTurret\": {\"position\": [-2.2, -0.6], \"drifting\": true}", "cannonMarks[0].position", "from the flower turret" },
        { LintFault.MarkMisplaced, "[-4.3, -0.3]", "[-1.3, -2.1]", "cannonMarks[2].position", "from the mark (-2.20, -1.60)" },
        { LintFault.MarkMisplaced, "\"paths\": \"PathSet\"", "\"paths\": \"PathSet_Raft\"", "cannonMarks[2].position", "from the path set's piece (paths PathSet_Raft)" },
        // the bar: past the board's edge, under the footer, along a track; its posts out of order
        { LintFault.MarkMisplaced, "\"width\": 2.2", "\"width\": 12", "cannonMarks[1].width", "reaches past the board's edge" },
        { LintFault.MarkMisplaced, "[1.95, -2.1]", "[1.95, -2.4]", "cannonMarks[1].position", "under the strips" },
        { LintFault.MarkMisplaced, "[1.95, -2.1]", "[1.95, 0.0]", "cannonMarks[1].position", "puts the cannon within 0.80 of track 0" },
        { LintFault.Unreadable, "\"leftPost\": 1.2, \"rightPost\": 2.7", "\"leftPost\": 2.7, \"rightPost\": 1.2", "cannonMarks[1].rightPost", "must lie right of leftPost" },
    };

    [Theory]
    [MemberData(nameof(MarkFaults))]
    public void Each_misplaced_mark_is_found_and_names_the_file_and_the_field(LintFault fault, string from, string to, string field, string words)
    {
        string text = WithMarks.Replace(from, to, StringComparison.Ordinal);
        Assert.NotEqual(WithMarks, text);
        var found = LevelLinter.LintText(text, "Level_903.json");
        // No filter here: the edit must cause this one finding and nothing else, so a new row's
        // position has to stay clear of all the other rules.
        var hit = Assert.Single(found);
        Assert.Equal(fault, hit.Fault);
        Assert.Equal(field, hit.Field);
        Assert.StartsWith("Level_903.json: " + field, hit.ToString(), StringComparison.Ordinal);
        Assert.Contains(words, hit.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bar_with_no_track_above_it_is_found()
    {
        // The track spans x -5 to -1, while the bar's posts stand at x 1 and 4, wholly to the
        // right of it. The lists of pieces and other marks are empty, so they cannot add problems.
        var track = Geometry.Sample(new List<System.Numerics.Vector3> { new(-5f, 1f, 0f), new(-1f, 1f, 0f) }, 0.1f);
        var bar = new CannonMark { kind = CannonMarkKind.Bar, position = new(2.5f, -2f, 0f), width = 4f, leftPost = 1f, rightPost = 4f };
        var problems = LevelLinter.MarkProblems(bar, new[] { track }, new System.Numerics.Vector3(-3f, -1.5f, 0f), new List<BoardPiece>(), new List<CannonMark>()).ToList();
        var (field, message) = Assert.Single(problems);
        Assert.Equal(".position", field);
        Assert.Contains("no track lies above it", message, StringComparison.Ordinal);
        // the same bar under the track is sound
        bar.position = new(-3f, -1.5f, 0f);
        // The posts are board positions, not offsets from the bar, so they must move with it; -4.5
        // to -1.5 lies within the track's span.
        bar.leftPost = -4.5f;
        bar.rightPost = -1.5f;
        // The cannon's place changes to x 3 because the bar now occupies the spot it had in the
        // first call.
        Assert.Empty(LevelLinter.MarkProblems(bar, new[] { track }, new System.Numerics.Vector3(3f, -1.5f, 0f), new List<BoardPiece>(), new List<CannonMark>()));
    }

    [Fact]
    public void Every_shipped_level_lints_clean()
    {
        // The override is static and could still hold another test's folder, so it is cleared
        // before Folder is read.
        LevelLoader.FolderOverride = null;
        var findings = LevelLinter.LintFolder(LevelLoader.Folder);
        // Joining the findings puts each one in the failure message, which a bare count would not.
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }
}
