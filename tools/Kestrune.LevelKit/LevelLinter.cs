using System.Globalization;
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Play;

namespace Kestrune.LevelKit;

/// <summary>The kinds of fault the level linter finds.</summary>
public enum LintFault
{
    /// <summary>The game's loader refuses the file.</summary>
    Unreadable,
    /// <summary>A waypoint lies outside the part of the smallest visible board that tracks may use.</summary>
    OutsideBoard,
    /// <summary>Two tracks come closer than two ball widths.</summary>
    TracksTooClose,
    /// <summary>A track comes back closer than two ball widths to itself.</summary>
    TrackTooCloseToItself,
    /// <summary>A turn so sharp that the rolling balls visibly jump.</summary>
    SharpKink,
    /// <summary>The cannon (or its slide) lies on a track.</summary>
    CannonOnTrack,
    /// <summary>A gem place lies on a track, under the cannon or off the board, or the level has none.</summary>
    GemMisplaced,
    /// <summary>A boss station lies on a track or off the board.</summary>
    BossStationOnTrack,
    /// <summary>A wave's ball list does not parse.</summary>
    BadWave,
    /// <summary>The target score is more than the level's balls can make.</summary>
    ScoreUnreachable,
    /// <summary>A boss is asked for without the fields it needs.</summary>
    BossFieldsIncomplete,
    /// <summary>The flower turret stands on a track, under the cannon or off the board, or throws its flowers off it.</summary>
    TurretMisplaced,
    /// <summary>
    /// A cannon mark lies off the board or under the strips, where the cannon on it would touch a track, on the
    /// cannon, a gem, a boss station, the turret or another mark, or it is a bar whose shots meet no track.
    /// </summary>
    MarkMisplaced,
}

/// <summary>One fault of one level file, naming the file and the field.</summary>
public sealed record LintFinding(string File, string Field, LintFault Fault, string Message)
{
    public override string ToString() => $"{File}: {Field}: {Message}";
}

/// <summary>
/// Checks level files beyond what the game's loader insists on: that what the player sees is sound (tracks on the
/// board, apart from each other, without kinks; cannon, gems and bosses off the tracks), that the waves parse, that the
/// target score can be made, and that every boss asked for has what it needs.
/// </summary>
public static partial class LevelLinter
{
    private const float Step = 0.1f;

    public static List<LintFinding> LintFolder(string folder)
    {
        var all = new List<LintFinding>();
        foreach (var file in Directory.EnumerateFiles(folder, LevelLoader.FilePrefix + "*.json").Order(StringComparer.Ordinal))
            all.AddRange(LintFile(file));
        return all;
    }

    public static List<LintFinding> LintFile(string path) => LintText(File.ReadAllText(path), Path.GetFileName(path));

    public static List<LintFinding> LintText(string json, string fileName)
    {
        Attacks level;
        try
        {
            level = LevelLoader.Parse(json, fileName);
        }
        catch (LevelFormatException ex)
        {
            var kind = ex.Field.EndsWith(".listBalls", StringComparison.Ordinal) ? LintFault.BadWave : LintFault.Unreadable;
            return new() { new LintFinding(fileName, ex.Field.Length == 0 ? "(file)" : ex.Field, kind, ex.Message) };
        }
        return Lint(level, fileName);
    }

    public static List<LintFinding> Lint(Attacks level, string fileName)
    {
        var f = new List<LintFinding>();
        void Add(string field, LintFault fault, string message) => f.Add(new LintFinding(fileName, field, fault, message));

        var tracks = new List<List<TrackPoint>>();
        for (int i = 0; i < level.pathPoints.Count; i++)
        {
            var wp = PathMath.BuildWaypoints(level.pathPoints[i]);
            for (int j = 0; j < wp.Count; j++)
                if (!Board.InsideTrackArea(wp[j]))
                {
                    Add($"pathPoints[{i}]", LintFault.OutsideBoard,
                        $"the track leaves the board at {P(wp[j])} (waypoint {j}); tracks stay within x {Board.TrackMinX}..{Board.TrackMaxX}, y {Board.TrackMinY}..{Board.TrackMaxY}");
                    break;
                }
            if (wp.Count > 0 && MathF.Abs(wp[^1].X) > Board.VisibleHalfWidth - Board.HoleRadius)
                Add($"pathPoints[{i}]", LintFault.OutsideBoard,
                    $"the hole at {P(wp[^1])} is cut off by the board's edge (keep it within x ±{Board.VisibleHalfWidth - Board.HoleRadius:0.00})");
            tracks.Add(Geometry.Resample(wp, Step));
        }

        for (int i = 0; i < tracks.Count; i++)
        {
            if (SelfApproach(tracks[i]) is (Vector3 a, Vector3 b, float d))
                Add($"pathPoints[{i}]", LintFault.TrackTooCloseToItself,
                    $"the track comes back within {d:0.00} of itself between {P(a)} and {P(b)} (needs {Board.TrackSeparation:0.00})");
            if (Kink(tracks[i]) is (Vector3 at, float deg))
                Add($"pathPoints[{i}]", LintFault.SharpKink,
                    $"the track turns {deg:0} degrees within one ball width at {P(at)} (at most {Board.MaxTurnPerBallDegrees:0})");
            for (int j = i + 1; j < tracks.Count; j++)
                if (Closest(tracks[i], tracks[j]) is (Vector3 a2, Vector3 b2, float d2) && d2 < Board.TrackSeparation)
                    Add($"pathPoints[{j}]", LintFault.TracksTooClose,
                        $"track {j} comes within {d2:0.00} of track {i} between {P(b2)} and {P(a2)} (needs {Board.TrackSeparation:0.00})");
        }

        CheckCannon(level, tracks, Add);
        CheckGems(level, tracks, Add);
        CheckWaves(level, Add);
        CheckScore(level, tracks, Add);
        CheckBosses(level, tracks, Add);
        CheckTurret(level, tracks, Add);
        CheckMarks(level, tracks, Add);
        return f;
    }

    // ---- tracks ----

    private static (Vector3, Vector3, float)? SelfApproach(List<TrackPoint> t)
    {
        float need2 = Board.TrackSeparation * Board.TrackSeparation;
        (Vector3, Vector3, float)? worst = null;
        float worstD = float.MaxValue;
        for (int i = 0; i < t.Count; i++)
            for (int j = i + 1; j < t.Count; j++)
            {
                if (t[j].S - t[i].S < Board.NeighbourStretch) continue;
                float d2 = Vector3.DistanceSquared(t[i].P, t[j].P);
                if (d2 < need2 && d2 < worstD)
                {
                    worstD = d2;
                    worst = (t[i].P, t[j].P, MathF.Sqrt(d2));
                }
            }
        return worst;
    }

    private static (Vector3, Vector3, float)? Closest(List<TrackPoint> a, List<TrackPoint> b)
    {
        if (a.Count == 0 || b.Count == 0) return null;
        float best = float.MaxValue;
        Vector3 pa = default, pb = default;
        foreach (var x in a)
            foreach (var y in b)
            {
                float d2 = Vector3.DistanceSquared(x.P, y.P);
                if (d2 < best) { best = d2; pa = x.P; pb = y.P; }
            }
        return (pa, pb, MathF.Sqrt(best));
    }

    /// <summary>The sharpest turn over one ball width of track, when it is sharper than balls can follow.</summary>
    private static (Vector3, float)? Kink(List<TrackPoint> t)
    {
        int span = (int)MathF.Round(Board.BallWidth / Step);
        float worst = 0;
        Vector3 at = default;
        for (int i = 1; i + span + 1 < t.Count; i++)
        {
            var d0 = Dir(t[i - 1].P, t[i].P);
            var d1 = Dir(t[i + span].P, t[i + span + 1].P);
            if (d0 == Vector3.Zero || d1 == Vector3.Zero) continue;
            float deg = MathF.Acos(Math.Clamp(Vector3.Dot(d0, d1), -1f, 1f)) * 180f / MathF.PI;
            if (deg > worst) { worst = deg; at = t[i + span / 2].P; }
        }
        return worst > Board.MaxTurnPerBallDegrees ? (at, worst) : null;
    }

    private static Vector3 Dir(Vector3 a, Vector3 b)
    {
        var d = b - a;
        float l = d.Length();
        return l < 1e-6f ? Vector3.Zero : d / l;
    }

    // ---- things that stand on the board ----

    private static void CheckCannon(Attacks level, List<List<TrackPoint>> tracks, Action<string, LintFault, string> add)
    {
        var c = level.cannonPosition;
        if (!Board.InsidePlayArea(c)) add("cannonPosition", LintFault.CannonOnTrack, $"the cannon at {P(c)} stands off the board");
        bool slides = level.shooterType is BallShooter.Type.Up or BallShooter.Type.Down;
        for (int i = 0; i < tracks.Count; i++)
        {
            float d = slides
                ? Geometry.Clearance(tracks[i], new Vector3(-Board.SlideHalfRange, c.Y, 0), new Vector3(Board.SlideHalfRange, c.Y, 0))
                : Geometry.Clearance(tracks[i], c);
            if (d < Board.CannonClearance)
                add("cannonPosition", LintFault.CannonOnTrack, slides
                    ? $"the sliding cannon's rail at y {F(c.Y)} comes within {d:0.00} of track {i} (needs {Board.CannonClearance:0.00})"
                    : $"the cannon at {P(c)} comes within {d:0.00} of track {i} (needs {Board.CannonClearance:0.00})");
        }
    }

    private static void CheckGems(Attacks level, List<List<TrackPoint>> tracks, Action<string, LintFault, string> add)
    {
        var gems = level.GemPosition;
        if (gems.Length == 0 || (gems.Length == 1 && gems[0] == Vector3.Zero))
        {
            add("GemPosition", LintFault.GemMisplaced, "the level has no gem places");
            return;
        }
        for (int g = 0; g < gems.Length; g++)
        {
            var p = gems[g];
            string field = $"GemPosition[{g}]";
            if (!Board.InsidePlayArea(p)) add(field, LintFault.GemMisplaced, $"the gem place {P(p)} is off the board");
            for (int i = 0; i < tracks.Count; i++)
            {
                float d = Geometry.Clearance(tracks[i], p);
                if (d < Board.GemClearance) add(field, LintFault.GemMisplaced, $"the gem place {P(p)} lies {d:0.00} from track {i} (needs {Board.GemClearance:0.00})");
            }
            if (level.shooterType == BallShooter.Type.Rotate && Vector3.Distance(Flat(p), Flat(level.cannonPosition)) < Board.CannonReach + 0.3f)
                add(field, LintFault.GemMisplaced, $"the gem place {P(p)} lies under the cannon");
        }
    }

    private static void CheckTurret(Attacks level, List<List<TrackPoint>> tracks, Action<string, LintFault, string> add)
    {
        if (level.flowerTurret is not { } t) return;
        var p = t.position;
        if (!Board.InsidePlayArea(p)) add("flowerTurret.position", LintFault.TurretMisplaced, $"the flower turret {P(p)} is off the board");
        for (int i = 0; i < tracks.Count; i++)
        {
            float d = Geometry.Clearance(tracks[i], p);
            if (d < Board.GemClearance)
                add("flowerTurret.position", LintFault.TurretMisplaced, $"the flower turret {P(p)} lies {d:0.00} from track {i} (needs {Board.GemClearance:0.00})");
        }
        if (level.shooterType == BallShooter.Type.Rotate && Vector3.Distance(Flat(p), Flat(level.cannonPosition)) < Board.CannonReach + 0.5f)
            add("flowerTurret.position", LintFault.TurretMisplaced, $"the flower turret {P(p)} stands under the cannon");
        if (!t.drifting && !Board.InsidePlayArea(t.target))
            add("flowerTurret.target", LintFault.TurretMisplaced, $"the flowers fly to {P(t.target)}, off the board");
    }

    // ---- waves and score ----

    private static void CheckWaves(Attacks level, Action<string, LintFault, string> add)
    {
        for (int i = 0; i < level.attacks.Count; i++)
        {
            var a = level.attacks[i];
            string at = $"attacks[{i}]";
            if (a.listBalls.Trim().Length == 0)
            {
                int specials = a.numHidden + a.numBlack + a.Convat;
                if (specials > Math.Max(0, a.ballFrom - 1))
                    add(at, LintFault.BadWave, $"asks for {specials} special balls but a wave of {a.ballFrom} has only {Math.Max(0, a.ballFrom - 1)} places for them");
                continue;
            }
            var text = a.listBalls.Trim();
            for (int k = 0; k + 1 < text.Length; k++)
                if (char.IsWhiteSpace(text[k]) && char.IsWhiteSpace(text[k + 1]) && text[k] != ' ')
                    add(at + ".listBalls", LintFault.BadWave, "holds a tab or line break beside another gap; write generated balls as two spaces");
        }
    }

    /// <summary>Fewest balls the level spawns (pushers aside), with the shortest random waves.</summary>
    public static int FewestBalls(Attacks level)
    {
        int n = 0;
        foreach (var a in level.attacks)
            n += a.listBalls.Trim().Length > 0 ? WaveList.Parse(a.listBalls).Length : a.ballFrom;
        return n * Math.Max(1, level.numPaths);
    }

    /// <summary>
    /// The most the fewest balls can make: each in a run of five, every pusher taken for its bonus, and every
    /// track's clearing bonus from its very start.
    /// </summary>
    public static long MostScore(Attacks level, IReadOnlyList<List<TrackPoint>> tracks)
    {
        long s = (long)FewestBalls(level) * SphereController.RunScore(5) / 5;
        s += (long)level.attacks.Count * Math.Max(1, level.numPaths) * SphereController.PUSHER_BONUS;
        foreach (var t in tracks) s += SphereController.COMPLETE_BONUS * ((long)(Geometry.Length(t) / 2f) + 1);
        return s;
    }

    private static void CheckScore(Attacks level, List<List<TrackPoint>> tracks, Action<string, LintFault, string> add)
    {
        long most = MostScore(level, tracks);
        if (level.score > most)
            add("score", LintFault.ScoreUnreachable,
                $"the target {level.score} is more than the level's {FewestBalls(level)} balls can make ({most} at best)");
    }

    // ---- bosses ----

    private static void CheckBosses(Attacks level, List<List<TrackPoint>> tracks, Action<string, LintFault, string> add)
    {
        void Station(string field, Vector3 p)
        {
            if (!Board.InsidePlayArea(p)) { add(field, LintFault.BossStationOnTrack, $"the boss station {P(p)} is off the board"); return; }
            for (int i = 0; i < tracks.Count; i++)
            {
                float d = Geometry.Clearance(tracks[i], p);
                if (d < Board.BossClearance) add(field, LintFault.BossStationOnTrack, $"the boss station {P(p)} lies {d:0.00} from track {i} (needs {Board.BossClearance:0.00})");
            }
        }
        void Stations(string field, Vector3[] list, string boss)
        {
            if (list.Length == 0) add(field, LintFault.BossFieldsIncomplete, $"{boss} is set but has no stations");
            for (int k = 0; k < list.Length; k++) Station($"{field}[{k}]", list[k]);
        }
        void Mover(string suffix, Vector3 a, Vector3 b, Vector3 c, string boss)
        {
            string names = $"PositionA{suffix}, PositionB{suffix}, PositionC{suffix}";
            if (a == b || b == c || a == c) add(names, LintFault.BossFieldsIncomplete, $"{boss} is set but its three mover points are not three different places");
            Station("PositionA" + suffix, a);
            Station("PositionB" + suffix, b);
            Station("PositionC" + suffix, c);
        }
        bool colourOk(Sphere.Type t) => t <= Sphere.Type.Sphere5 && (int)t < level.numColors;

        if (level.newBoss != null && level.worldMovingPoints.Length == 0)
            add("worldMovingPoints", LintFault.BossFieldsIncomplete, "the configurable boss (newBoss) has no points to move between");
        if (level.newBoss == null && level.templateNames.ContainsKey(nameof(Attacks.SpawnOtherBoss)))
            add("SpawnOtherBoss", LintFault.BossFieldsIncomplete, "a second form is given but there is no configurable boss (newBoss)");
        if (level.newBoss == null && level.ringProtection)
            add("ringProtection", LintFault.BossFieldsIncomplete, "a protective ring is asked for but there is no configurable boss (newBoss)");
        if (level.newBlockChar != null && level._worldMovingPoints.Length == 0)
            add("_worldMovingPoints", LintFault.BossFieldsIncomplete, "the blocking character (newBlockChar) has no points to move between");
        for (int k = 0; k < level.worldMovingPoints.Length && level.newBoss != null; k++)
            if (!Board.InsidePlayArea(new Vector3(level.worldMovingPoints[k], 0))) add($"worldMovingPoints[{k}]", LintFault.BossStationOnTrack, "the boss would move off the board");
        if (level.boss1) Station("boss1_Position", level.boss1_Position);
        if (level.boss1plus) Mover("", level.PositionA, level.PositionB, level.PositionC, "boss1plus");
        if (level.boss2)
        {
            Stations("boss2_Positions", level.boss2_Positions, "boss2");
            if (!colourOk(level.boss2_ballType))
                add("boss2_ballType", LintFault.BossFieldsIncomplete, $"boss2 is hurt by {level.boss2_ballType} runs, a colour the level does not play with ({level.numColors} colours)");
        }
        if (level.boss3) Station("boss3_Position", level.boss3_Position);
        if (level.boss4) Stations("boss4_Positions", level.boss4_Positions, "boss4");
        if (level.boss6) Stations("boss6_Positions", level.boss6_Positions, "boss6");
        if (level.boss7) Stations("boss7_Positions", level.boss7_Positions, "boss7");
        if (level.boss10) Mover("10", level.PositionA10, level.PositionB10, level.PositionC10, "boss10");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0f);

    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private static string P(Vector3 p) => $"({F(p.X)}, {F(p.Y)})";
}
