/*
 * Checks an already read level against fixed limits and reports each breach to the Reader's Fail
 * under a path such as attacks[3].delay. CheckBounds drives it: it walks the public fields of the
 * level record by reflection and finds each number's range by name through RangeOf. Nested data
 * (paths, waves, items, marks, turret) is then checked by explicit code, so a new nested field
 * needs its own line there. CheckNumber, CheckPoint and CheckPointList do the comparing, and the
 * range tables are only read here.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Kestrune.Chain;

/// <summary>
/// The ranges a level's values must lie in (docs/level-format.md lists them). They are far wider than any designed
/// level needs and narrow enough that a level within them loads in a moment and plays: no chain of millions of
/// balls, no speed that throws balls off the board, no path too short to hold a chain.
/// </summary>
public static partial class LevelLoader
{
    /// <summary>The largest level file read.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Every coordinate of every point lies within ± this many world units (the board is about ±7 × ±4).</summary>
    public const float MaxCoordinate = 100f;

    /// <summary>
    /// Counted per path, not over the whole level.
    /// </summary>
    public const int MaxPathPoints = 2000;
    /// <summary>
    /// Length is the sum of straight distances between neighbouring control points, in world units,
    /// both ends allowed.
    /// </summary>
    public const float MinPathLength = 2f, MaxPathLength = 2000f;
    public const int MaxWaves = 500;
    /// <summary>Most balls in one wave, listed or random.</summary>
    public const int MaxWaveBalls = 1000;
    /// <summary>Most points in a list of positions (gem places, boss places, moving points).</summary>
    public const int MaxPointList = 100;

    /// <summary>Inclusive range of each number field of the level, by field name.</summary>
    public static readonly IReadOnlyDictionary<string, (double Min, double Max)> LevelRanges = new Dictionary<string, (double, double)>(StringComparer.Ordinal)
    {
        // Keys must equal the field names exactly, since RangeOf looks them up with the reflected
        // name; nameof keeps them in step when a field is renamed.
        [nameof(Attacks.speed)] = (0.05, 10),
        [nameof(Attacks.numPaths)] = (1, Paths.MaxPaths),
        [nameof(Attacks.numColors)] = (2, Attacks.MaxColors),
        [nameof(Attacks.maxSameBalls)] = (1, 100),
        [nameof(Attacks.sameBallCoef)] = (0, 10_000),
        [nameof(Attacks.numberChangeColorBallMax)] = (0, 1000),
        [nameof(Attacks.minBallBetween2ColorBall)] = (0, 1000),
        [nameof(Attacks.changeColorRate)] = (0, 600),
        [nameof(Attacks.chanceSpawnChangeColorBall)] = (0, 1),
        [nameof(Attacks.score)] = (1, 10_000_000),
        [nameof(Attacks.numberShield)] = (0, 1000),
        [nameof(Attacks.pointShield)] = (0, 10_000_000),
        [nameof(Attacks.health)] = (1, 1000),
        [nameof(Attacks.healthchar)] = (1, 1000),
        [nameof(Attacks.movingSpeed)] = (0, 50),
        [nameof(Attacks._movingSpeed)] = (0, 50),
        [nameof(Attacks.bulletSpeed)] = (0, 50),
        [nameof(Attacks._bulletSpeed)] = (0, 50),
        [nameof(Attacks.fireDelay)] = (0.1, 600),
        [nameof(Attacks._fireDelay)] = (0.1, 600),
        [nameof(Attacks.movingIdle)] = (0, 600),
        [nameof(Attacks.boss3_Rotation)] = (-360, 360),
    };

    /// <summary>Ranges of the fixed bosses' settings, by the end of the field's name ("boss4_FireSpeed").</summary>
    public static readonly IReadOnlyDictionary<string, (double Min, double Max)> BossRanges = new Dictionary<string, (double, double)>(StringComparer.Ordinal)
    {
        // No suffix here is the end of another, so a field name can match one entry at most and
        // the order does not matter. Keep that true when adding one.
        ["_FireSpeed"] = (0, 50),
        ["_FireInterval"] = (0.1, 600),
        ["_EffectTime"] = (0, 600),
        ["_HeartStrength"] = (1, 1000),
    };

    /// <summary>
    /// Ranges for one entry of the attacks list. Apart from delay they are applied only to waves
    /// without a ball list.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (double Min, double Max)> WaveRanges = new Dictionary<string, (double, double)>(StringComparer.Ordinal)
    {
        [nameof(Attack.delay)] = (0, 600),
        [nameof(Attack.ballFrom)] = (1, MaxWaveBalls),
        [nameof(Attack.ballTo)] = (1, MaxWaveBalls),
        [nameof(Attack.numHidden)] = (0, MaxWaveBalls),
        [nameof(Attack.numBlack)] = (0, MaxWaveBalls),
        [nameof(Attack.Convat)] = (0, MaxWaveBalls),
    };

    public static readonly IReadOnlyDictionary<string, (double Min, double Max)> ItemRanges = new Dictionary<string, (double, double)>(StringComparer.Ordinal)
    {
        [nameof(ItemConfig.maxItems)] = (0, 100),
        [nameof(ItemConfig.randomCoef)] = (0, 100),
        [nameof(ItemConfig.minExplodeBalls)] = (0, 1000),
        [nameof(ItemConfig.gapTime)] = (0, 600),
    };

    public static readonly IReadOnlyDictionary<string, (double Min, double Max)> TurretRanges = new Dictionary<string, (double, double)>(StringComparer.Ordinal)
    {
        // Allows negative values, unlike the delay below.
        [nameof(FlowerTurret.dixuong)] = (-10, 10),
        [nameof(FlowerTurret.delayBeforeFiring)] = (0, 600),
    };

    /// <summary>
    /// Only the width is listed: the posts are x coordinates and take their range from
    /// MaxCoordinate in CheckMarks.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (double Min, double Max)> MarkRanges = new Dictionary<string, (double, double)>(StringComparer.Ordinal)
    {
        [nameof(CannonMark.width)] = (1, 12),
    };

    /// <summary>Most cannon marks a level may have (the cannon's own place, a mark of its own, not counted).</summary>
    public const int MaxCannonMarks = 8;

    /// <summary>Fastest a drifting flower may float, per axis (units per second).</summary>
    public const float MaxFlowerSpeed = 10f;

    /// <summary>The range of a number field of the level record, or null when it has none (not a number).</summary>
    public static (double Min, double Max)? RangeOf(string field)
    {
        // Exact names win over suffixes. "boss3_Rotation" is found here, while "boss4_FireSpeed"
        // is not and goes on to match "_FireSpeed", giving 0 to 50.
        if (LevelRanges.TryGetValue(field, out var r)) return r;
        // Both ends of the name must fit: a field that ends in "_FireSpeed" but does not start
        // with "boss" gets no range from this table.
        foreach (var (suffix, range) in BossRanges)
            if (field.StartsWith("boss", StringComparison.Ordinal) && field.EndsWith(suffix, StringComparison.Ordinal)) return range;
        return null;
    }

    /// <summary>
    /// Looked up once and reused for each level. Static members, constants and properties are not
    /// among them, so a number held in one of those is not range-checked by the loop in
    /// CheckBounds.
    /// </summary>
    private static readonly FieldInfo[] LevelFields = typeof(Attacks).GetFields(BindingFlags.Public | BindingFlags.Instance);

    private static void CheckBounds(Attacks level, Reader r)
    {
        foreach (var fi in LevelFields)
        {
            object? value = fi.GetValue(level);
            // The switch goes by the runtime type of the value. Strings, booleans, enums, lists
            // and null match no case and pass through unchecked here.
            switch (value)
            {
                case int or float:
                    // A missing range is a programming error, not a bad level, so it throws
                    // instead of going to Fail. Adding a public int or float field to Attacks
                    // without an entry in LevelRanges or BossRanges makes this check throw
                    // whatever the field's value is.
                    var range = RangeOf(fi.Name) ?? throw new InvalidOperationException($"The level field '{fi.Name}' has no range.");
                    // Widening a float to double keeps its rounding: 0.05f becomes about
                    // 0.0500000007, which still passes the minimum 0.05. A fractional maximum
                    // would be less forgiving, as 0.1f widens to slightly more than 0.1.
                    CheckNumber(r, fi.Name, Convert.ToDouble(value, CultureInfo.InvariantCulture), range);
                    break;
                case Vector3 v:
                    CheckPoint(r, fi.Name, v);
                    break;
                case Vector3[] points:
                    CheckPointList(r, fi.Name, points.Length);
                    for (int i = 0; i < points.Length; i++) CheckPoint(r, $"{fi.Name}[{i}]", points[i]);
                    break;
                case Vector2[] points2:
                    CheckPointList(r, fi.Name, points2.Length);
                    // The added z of 0 is always in range, so only x and y can fail.
                    for (int i = 0; i < points2.Length; i++) CheckPoint(r, $"{fi.Name}[{i}]", new Vector3(points2[i], 0f));
                    break;
            }
        }

        for (int p = 0; p < level.pathPoints.Count; p++)
        {
            var path = level.pathPoints[p];
            string field = $"pathPoints[{p}]";
            if (path.Count > MaxPathPoints) r.Fail(field, $"holds {path.Count} control points, more than {MaxPathPoints}");
            // Stays 0 for a path of no points or one, which then fails the minimum length below.
            // Points (0,0), (1,0), (1,1) add up to 2 and just pass.
            float length = 0f;
            for (int i = 0; i < path.Count; i++)
            {
                CheckPoint(r, $"{field}[{i}]", path[i]);
                if (i > 0) length += Vector3.Distance(path[i - 1], path[i]);
            }
            if (length < MinPathLength || length > MaxPathLength)
                r.Fail(field, $"is {Format(length)} units long; a path must be {Format(MinPathLength)} to {Format(MaxPathLength)} units long");
        }

        if (level.attacks.Count > MaxWaves) r.Fail("attacks", $"holds {level.attacks.Count} waves, more than {MaxWaves}");
        for (int i = 0; i < level.attacks.Count; i++)
        {
            var a = level.attacks[i];
            string at = $"attacks[{i}]";
            CheckNumber(r, at + ".delay", a.delay, WaveRanges[nameof(Attack.delay)]);
            // A wave with a non-blank ball list is judged by the number of balls parsed from it.
            // The continue skips the random-wave fields, so their values may be anything in such a
            // wave.
            if (a.listBalls.Trim().Length > 0)
            {
                int balls = WaveList.Parse(a.listBalls).Length;
                if (balls > MaxWaveBalls) r.Fail(at + ".listBalls", $"lists {balls} balls, more than {MaxWaveBalls}");
                continue;
            }
            CheckNumber(r, at + ".ballFrom", a.ballFrom, WaveRanges[nameof(Attack.ballFrom)]);
            CheckNumber(r, at + ".ballTo", a.ballTo, WaveRanges[nameof(Attack.ballTo)]);
            CheckNumber(r, at + ".numHidden", a.numHidden, WaveRanges[nameof(Attack.numHidden)]);
            CheckNumber(r, at + ".numBlack", a.numBlack, WaveRanges[nameof(Attack.numBlack)]);
            CheckNumber(r, at + ".Convat", a.Convat, WaveRanges[nameof(Attack.Convat)]);
        }

        var ic = level.itemConfig;
        CheckNumber(r, "itemConfig.maxItems", ic.maxItems, ItemRanges[nameof(ItemConfig.maxItems)]);
        CheckNumber(r, "itemConfig.randomCoef", ic.randomCoef, ItemRanges[nameof(ItemConfig.randomCoef)]);
        CheckNumber(r, "itemConfig.minExplodeBalls", ic.minExplodeBalls, ItemRanges[nameof(ItemConfig.minExplodeBalls)]);
        CheckNumber(r, "itemConfig.gapTime", ic.gapTime, ItemRanges[nameof(ItemConfig.gapTime)]);

        CheckMarks(level, r);

        // A level without a turret skips the whole block.
        if (level.flowerTurret is { } t)
        {
            CheckPoint(r, "flowerTurret.position", t.position);
            CheckPoint(r, "flowerTurret.target", t.target);
            CheckNumber(r, "flowerTurret.dixuong", t.dixuong, TurretRanges[nameof(FlowerTurret.dixuong)]);
            CheckNumber(r, "flowerTurret.delayBeforeFiring", t.delayBeforeFiring, TurretRanges[nameof(FlowerTurret.delayBeforeFiring)]);
            // Each axis is limited by itself, so (10, 10, 0) passes although its overall speed is
            // about 14.1.
            var vel = t.velocity;
            if (MathF.Abs(vel.X) > MaxFlowerSpeed || MathF.Abs(vel.Y) > MaxFlowerSpeed || MathF.Abs(vel.Z) > MaxFlowerSpeed)
                r.Fail("flowerTurret.velocity", $"has a part outside -{Format(MaxFlowerSpeed)} to {Format(MaxFlowerSpeed)} units per second");
            // The squared distance 0.01 means 0.1 units: a target 0.05 away gives 0.0025 and
            // fails. Drifting turrets are exempt from this test.
            if (!t.drifting && Vector3.DistanceSquared(t.position, t.target) < 0.01f)
                r.Fail("flowerTurret.target", "must lie away from the turret (its flowers fly there)");
        }
    }

    private static void CheckMarks(Attacks level, Reader r)
    {
        var marks = level.cannonMarks;
        // The cannon type and path set rules below bind only levels that bring marks, so this
        // return must stay ahead of them.
        if (marks.Count == 0) return;
        if (marks.Count > MaxCannonMarks) r.Fail("cannonMarks", $"holds {marks.Count} marks, more than {MaxCannonMarks}");
        if (level.shooterType != Kestrune.Play.BallShooter.Type.Rotate)
            r.Fail("cannonMarks", $"need a turning cannon (shooterType Rotate), not {level.shooterType}: a sliding cannon keeps to its rail");
        if (level.templateNames.TryGetValue(nameof(Attacks.paths), out var pathSet) && pathSet == Kestrune.Content.StageTemplates.Marks)
            r.Fail("cannonMarks", $"cannot go with the path set {pathSet}, which brings marks of its own");
        // Index of the bar found so far, or -1; it also lets the message for a second bar name the
        // earlier one.
        int bar = -1;
        for (int i = 0; i < marks.Count; i++)
        {
            var m = marks[i];
            string at = $"cannonMarks[{i}]";
            CheckPoint(r, at + ".position", m.position);
            if (m.kind != CannonMarkKind.Bar)
            {
                // Exact comparison with 0 is meant: a mark other than a bar must leave all three
                // fields at zero.
                if (m.width != 0 || m.leftPost != 0 || m.rightPost != 0)
                    r.Fail(at, $"is a {m.kind} mark; only a bar has a width and posts");
                continue;
            }
            if (bar >= 0) r.Fail(at + ".kind", $"is a second bar; a level has one bar at most (cannonMarks[{bar}])");
            bar = i;
            CheckNumber(r, at + ".width", m.width, MarkRanges[nameof(CannonMark.width)]);
            CheckNumber(r, at + ".leftPost", m.leftPost, (-MaxCoordinate, MaxCoordinate));
            CheckNumber(r, at + ".rightPost", m.rightPost, (-MaxCoordinate, MaxCoordinate));
            // Equal posts fail too, and the negated form also catches NaN, for which a plain >=
            // would be false.
            if (!(m.leftPost < m.rightPost)) r.Fail(at + ".rightPost", $"must lie right of leftPost ({Format(m.leftPost)}), not at {Format(m.rightPost)}");
            // A bar of width 4 at x 1 has half 2 and ends at -1 and 3. The 0.001 slack below lets
            // posts set exactly on the ends pass despite float rounding.
            float half = m.width / 2f, x = m.position.X;
            if (m.leftPost < x - half - 0.001f || m.rightPost > x + half + 0.001f)
                r.Fail(at, $"has its posts ({Format(m.leftPost)}, {Format(m.rightPost)}) beyond the bar's ends ({Format(x - half)}, {Format(x + half)})");
            // A middle exactly on a post is accepted.
            if (x < m.leftPost || x > m.rightPost)
                r.Fail(at + ".position", $"puts the bar's middle (x {Format(x)}), where the cannon lands, outside its posts");
        }
    }

    private static void CheckNumber(Reader r, string field, double value, (double Min, double Max) range)
    {
        // Both ends belong to the range, so a wave delay of 0 or 600 passes.
        if (value < range.Min || value > range.Max)
            r.Fail(field, $"must lie between {Format(range.Min)} and {Format(range.Max)}, not {Format(value)}");
    }

    private static void CheckPoint(Reader r, string field, Vector3 p)
    {
        if (MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Y) > MaxCoordinate || MathF.Abs(p.Z) > MaxCoordinate)
            r.Fail(field, $"has a coordinate outside -{Format(MaxCoordinate)} to {Format(MaxCoordinate)}");
    }

    private static void CheckPointList(Reader r, string field, int count)
    {
        if (count > MaxPointList) r.Fail(field, $"holds {count} points, more than {MaxPointList}");
    }

    /// <summary>
    /// Shows at most three decimals, with a point whatever the system's culture; beyond 1e10 in
    /// size it switches to exponent form, so 25000000000 reads 2.5E+10.
    /// </summary>
    private static string Format(double v) => v.ToString(Math.Abs(v) > 1e10 ? "0.###E+0" : "0.###", CultureInfo.InvariantCulture);
}
