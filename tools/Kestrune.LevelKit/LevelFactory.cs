/*
 * Turns one level number into the text of its level file. Make merges the chapter's ranges with
 * the level's own plan, builds the track, and writes the fields into a LevelWriter. Placement runs
 * in order: gems keep clear of the track, the turret also keeps away from the gems, and marks are
 * checked against both. Waves and gem places share one Rng seeded by the level number, waves
 * first, so adding, dropping or moving a draw changes everything drawn after it. The target score
 * comes last, because it is measured on the otherwise finished text.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kestrune.Chain;
using Kestrune.Play;

namespace Kestrune.LevelKit;

/// <summary>Makes the level file of one level number from the campaign description. The same description always gives the same file.</summary>
public static partial class LevelFactory
{
    public static string Make(Campaign campaign, int level)
    {
        var chapter = campaign.ChapterOf(level);
        var plan = campaign.PlanOf(level);
        // The climb runs over the chapter's first range: in "21-40", level 21 gives t = 0 and
        // level 40 gives t = 1. A range of one level gives 0 instead of dividing by zero.
        var span = Ranges.Parse(chapter.levels, "chapter")[0];
        float t = span.to == span.from ? 0f : (level - span.from) / (float)(span.to - span.from);
        // The seed depends on the level number alone (level 1 gives 7936), so editing the plan
        // does not reseed the level.
        var rng = new Rng((uint)(level * 7919 + 17));

        // the track
        int index = level - span.from;
        string shape = plan.shape ?? chapter.shapes[index % chapter.shapes.Count];
        // An empty string in the plan turns mirroring off, since only null falls through to the
        // level number: 5 gives "x", 8 gives none.
        string mirror = plan.mirror ?? (level % 4) switch { 1 => "x", 2 => "y", 3 => "xy", _ => "" };
        // Without a planned fraction, it falls from 0.95 at the chapter's start to 0.55 at its
        // end.
        var opts = new ShapeOptions(
            Lanes: plan.lanes ?? 0,
            Gap: plan.gap ?? 1.2f,
            Fraction: plan.fraction ?? 0.55f + 0.4f * (1f - t),
            MirrorX: mirror.Contains('x'),
            MirrorY: mirror.Contains('y'));
        Layout layout;
        try
        {
            layout = Shapes.Build(shape, opts);
        }
        catch (InvalidOperationException ex)
        {
            throw new InvalidOperationException($"{NameOf(level)}: shape '{shape}' ({opts}): {ex.Message}", ex);
        }
        int paths = layout.Paths.Count;

        // the numbers that climb through the chapter
        int colors = plan.colors ?? (int)MathF.Round(Lerp(chapter.colors, t));
        // The tuning belongs to the chapter's speed only, because ?? binds more loosely than +: a
        // planned speed skips speedTune. The brackets two lines down make ballsTune count for
        // planned balls too.
        float speed = plan.speed ?? Lerp(chapter.speed, t) + (plan.speedTune ?? 0f);
        int waves = plan.waves ?? (int)MathF.Round(Lerp(chapter.waves, t));
        int balls = (plan.balls ?? (int)MathF.Round(Lerp(chapter.balls, t))) + (plan.ballsTune ?? 0);
        // two chains at once share the work: each is shorter
        if (paths == 2)
        {
            // 20 balls in 4 waves become 12 in 3. The plan's wavesTune and the shape's factors
            // come later and act on these shortened numbers.
            balls = Math.Max(8, (int)MathF.Round(balls * 0.62f));
            waves = Math.Max(3, (int)MathF.Round(waves * 0.8f));
        }
        if (campaign.shapeTune.TryGetValue(shape, out var tune))
        {
            speed += tune.speed;
            balls = Math.Max(6, (int)MathF.Round(balls * tune.balls));
            waves = Math.Max(2, (int)MathF.Round(waves * tune.waves));
        }
        // Applied after all the scaling, so it adds or removes whole waves exactly, down to two.
        if (plan.wavesTune is int wt) waves = Math.Max(2, waves + wt);
        float delay = Lerp(chapter.delay, t);

        var specials = new Dictionary<string, int>(StringComparer.Ordinal);
        // The plan's specials replace the chapter's mix entirely; an empty dictionary therefore
        // means a level without specials.
        if (plan.specials != null) foreach (var (k, v) in plan.specials) specials[k] = v;
        else foreach (var (k, r) in chapter.mix) specials[k] = (int)MathF.Round(Lerp(r, t));

        var waveList = Waves(rng, waves, balls, chapter.spread, delay, colors, specials, layers: 1 + (level > 170 ? 1 : 0));

        var w = new LevelWriter();
        w.Number("speed", MathF.Round(speed, 2));
        if (paths != 1) w.Number("numPaths", paths);
        w.Number("numColors", colors);
        if (colors == 3) w.Number("maxSameBalls", 3);
        var gems = Gems(layout, rng);
        w.Points("GemPosition", gems);
        List<(string, object)>? turret = plan.turret != null ? Turret(layout, gems, plan.turret) : null;
        if (turret != null) w.Record("flowerTurret", turret);
        if (plan.marks != null)
        {
            var pieces = gems.Select((g, i) => new BoardPiece($"the gem place GemPosition[{i}]", g)).ToList();
            // The lookup and cast rely on both branches of Turret recording "position" as a
            // Vector3.
            if (turret != null) pieces.Add(new BoardPiece("the flower turret", (Vector3)turret.First(kv => kv.Item1 == "position").Item2));
            w.Records("cannonMarks", Marks(layout, pieces, plan.marks).Select(MarkRecord));
        }
        // Changing balls are not dealt into waves like the other specials; they become settings
        // for the whole level.
        if (specials.TryGetValue(Specials.Changing, out int changing) && changing > 0)
        {
            w.Number("numberChangeColorBallMax", changing);
            w.Number("minBallBetween2ColorBall", 8);
            w.Number("changeColorRate", level > 120 ? 3.5f : 4.5f);
            w.Number("chanceSpawnChangeColorBall", 0.3f);
        }
        w.Records("attacks", waveList);
        w.Text("shooterType", layout.Shooter.ToString());
        w.Point("cannonPosition", layout.Cannon);
        w.Text("quad", chapter.backdrop);
        w.Text("paths", LevelTemplates.PathSetName);
        w.Tracks("pathPoints", layout.Paths);

        // the target: a share of the most the level can make, read back through the game's own loader
        string draft = w.ToString();
        // The draft gets a temporary score of 1 before its closing brace, for this parse only. The
        // match depends on the writer ending its text with a brace alone between plain line feeds;
        // otherwise Replace changes nothing.
        var parsed = LevelLoader.Parse(draft.Replace("\n}\n", ",\n  \"score\": 1\n}\n", StringComparison.Ordinal), NameOf(level));
        var tracks = parsed.pathPoints.Select(p => Geometry.Sample(p, 0.1f)).ToList();
        long most = LevelLinter.MostScore(parsed, tracks);
        float share = plan.target ?? Lerp(chapter.target, t);
        // Rounded to the nearest 500: a most of 41000 at a share of 0.3 is 12300, written as
        // 12500. The next line lifts a result of 0 to 500.
        int score = (int)(Math.Round(most * share / 500.0) * 500);
        w.Number("score", Math.Max(500, score));
        // Boss fields are added after the draft was measured, so they have no influence on the
        // target score.
        if (plan.boss != null)
            foreach (var (field, value) in plan.boss) w.Raw(field, value.GetRawText());
        return w.ToString();
    }

    public static string NameOf(int level) => LevelLoader.NameOf(level) + ".json";

    /// <summary>
    /// A single value holds for the whole chapter; [4, 6] at t = 0.5 gives 5. The array must not be
    /// empty.
    /// </summary>
    private static float Lerp(float[] r, float t) => r.Length == 1 ? r[0] : r[0] + (r[^1] - r[0]) * t;

    private static List<List<(string, object)>> Waves(Rng rng, int waves, int balls, int spread, float delay, int colors,
        Dictionary<string, int> specials, int layers)
    {
        int Get(string k) => specials.TryGetValue(k, out int v) ? v : 0;
        // black balls only go with a bomb at the very end, so they are counted for the whole level, one a wave
        int hidden = Get(Specials.Hidden), blackLeft = Get(Specials.Black), creature = Get(Specials.Creature);
        // Ice and shield counts, like hidden and creature ones, apply to each wave that takes
        // them, but only designed waves can carry ice and shields.
        int ice = Get(Specials.Ice), shield = Get(Specials.Shield);
        bool listed = ice > 0 || shield > 0;
        var list = new List<List<(string, object)>>();
        for (int i = 0; i < waves; i++)
        {
            var rec = new List<(string, object)>();
            float d = i == 0 ? 0f : MathF.Round(delay, 1);
            // the covered balls come in designed waves; every other wave is one when the level has them
            bool designed = (listed && i % 2 == 1) || (!listed && waves >= 4 && i == waves - 2);
            // Drawn for every wave, even one that does not use it, so the draw must stay outside
            // the branch to keep later results the same.
            int n = balls + rng.Next(0, spread / 2 + 1);
            int black = Math.Min(1, blackLeft);
            blackLeft -= black;
            if (designed)
            {
                rec.Add(("listBalls", Designed(rng, n, colors, hidden, black, creature, ice, shield, layers)));
                rec.Add(("delay", d));
            }
            else
            {
                int from = balls, to = balls + spread;
                rec.Add(("ballFrom", from));
                rec.Add(("ballTo", to));
                rec.Add(("delay", d));
                // At least one ball stays plain. Hidden balls claim room first, then black, then
                // creatures: with from = 14, asking for 10, 1 and 4 gives 10, 1 and 2.
                int room = from - 1;
                int h = Math.Min(hidden, room), bl = Math.Min(black, room - h), c = Math.Min(creature, room - h - bl);
                if (h > 0) rec.Add(("numHidden", h));
                if (bl > 0) rec.Add(("numBlack", bl));
                if (c > 0) rec.Add(("Convat", c));
            }
            list.Add(rec);
        }
        return list;
    }

    /// <summary>A designed wave: short runs of colours, with the level's specials dealt into it (never at its front).</summary>
    private static string Designed(Rng rng, int n, int colors, int hidden, int black, int creature, int ice, int shield, int layers)
    {
        var pieces = new List<string>();
        int c = rng.Next(0, colors);
        while (pieces.Count < n)
        {
            int run = rng.Next(1, 4);
            for (int k = 0; k < run && pieces.Count < n; k++) pieces.Add((c + 1).ToString(CultureInfo.InvariantCulture));
            // A step of 1 to colors - 1 always lands on another colour, so neighbouring runs
            // differ when there are two or more: with 4 colours, 2 plus 3 wraps to 1.
            c = (c + rng.Next(1, colors)) % colors;
        }
        // Places 0 and 1 are left out to keep the front plain. Each place dealt is removed, so no
        // special overwrites another; when places run out, the kinds dealt later go short.
        var slots = Enumerable.Range(2, Math.Max(0, n - 2)).ToList();
        void Deal(int count, Func<int, string> piece)
        {
            for (int k = 0; k < count && slots.Count > 0; k++)
            {
                int at = rng.Next(0, slots.Count);
                int i = slots[at];
                slots.RemoveAt(at);
                pieces[i] = piece(i);
            }
        }
        Deal(hidden, _ => "h");
        Deal(black, _ => "b");
        Deal(creature, _ => "u");
        Deal(ice, _ => "i" + layers.ToString(CultureInfo.InvariantCulture));
        Deal(shield, _ => "p" + layers.ToString(CultureInfo.InvariantCulture));
        return string.Join(' ', pieces);
    }

    /// <summary>
    /// The flower turret: on the free place farthest from the cannon and the gems, a little back from the tracks.
    /// Drifting flowers sink from it until they are two units lower (not below the footer); straight ones fly two thirds
    /// of the way to the cannon.
    /// </summary>
    private static List<(string, object)> Turret(Layout layout, List<Vector3> gems, string kind)
    {
        if (kind is not ("drifting" or "straight")) throw new InvalidDataException($"turret must be \"drifting\" or \"straight\", not \"{kind}\"");
        var tracks = layout.Paths.Select(p => Geometry.Sample(p, 0.1f)).ToList();
        Vector3? best = null;
        float bestScore = float.MinValue;
        for (float x = -5.5f; x <= 5.51f; x += 0.25f)
            for (float y = -2.0f; y <= 2.01f; y += 0.25f)
            {
                var p = new Vector3(MathF.Round(x, 2), MathF.Round(y, 2), 0f);
                if (tracks.Any(t => Geometry.Clearance(t, p) < Board.GemClearance + 0.2f)) continue;
                float toCannon = Vector3.Distance(p, layout.Cannon);
                if (toCannon < 2.2f || (layout.Shooter != BallShooter.Type.Rotate && p.Y < layout.Cannon.Y + 1.2f)) continue;
                // drifting flowers sink from the turret: it stands high enough for them to come down into play
                if (kind == "drifting" && p.Y < 0f) continue;
                // Distance from the cannon counts only up to 4.5; beyond that the nearest gem
                // decides. At 6 from the cannon and 2 from a gem the score is 6.5.
                float score = MathF.Min(toCannon, 4.5f) + gems.Select(g => Vector3.Distance(g, p)).DefaultIfEmpty(3f).Min();
                if (score > bestScore)
                {
                    bestScore = score;
                    best = p;
                }
            }
        if (best is not Vector3 at) throw new InvalidOperationException("The shape leaves no room for a flower turret.");
        // From y = 1 the flowers sink to -1; from y = 0 the limit stops them at -1.9.
        if (kind == "drifting")
            return new() { ("position", at), ("drifting", true), ("dixuong", MathF.Round(MathF.Max(at.Y - 2f, -1.9f), 2)),
                ("velocity", new Vector3(0f, -0.6f, 0f)), ("delayBeforeFiring", 10f) };
        var target = at + (layout.Cannon - at) * 0.66f;
        target.Z = 0f;
        return new() { ("position", at), ("drifting", false), ("target", target), ("delayBeforeFiring", 10f) };
    }

    /// <summary>Up to three gem places well clear of the tracks and the cannon, spread over the board.</summary>
    private static List<Vector3> Gems(Layout layout, Rng rng)
    {
        var tracks = layout.Paths.Select(p => Geometry.Sample(p, 0.1f)).ToList();
        var free = new List<Vector3>();
        for (float x = -5.5f; x <= 5.51f; x += 0.25f)
            for (float y = -2.2f; y <= 2.21f; y += 0.25f)
            {
                var p = new Vector3(MathF.Round(x, 2), MathF.Round(y, 2), 0f);
                if (tracks.Any(t => Geometry.Clearance(t, p) < Board.GemClearance + 0.15f)) continue;
                // A turning cannon needs a clear circle around it; one on a rail needs gems above
                // its whole line of travel.
                if (layout.Shooter == BallShooter.Type.Rotate ? Vector3.Distance(p, layout.Cannon) < 1.4f : p.Y < layout.Cannon.Y + 0.9f) continue;
                free.Add(p);
            }
        if (free.Count == 0) throw new InvalidOperationException("The shape leaves no room for a gem.");
        var chosen = new List<Vector3> { free[rng.Next(0, free.Count)] };
        while (chosen.Count < 3)
        {
            // Takes the place whose nearest chosen gem is farthest away. If even that is under
            // 1.5, no other place can do better, so the level keeps one or two gems.
            var next = free.OrderByDescending(p => chosen.Min(q => Vector3.Distance(p, q))).First();
            if (chosen.Min(q => Vector3.Distance(next, q)) < 1.5f) break;
            chosen.Add(next);
        }
        return chosen;
    }
}

/// <summary>A small random source whose sequence never changes (so the maker's output never does).</summary>
public sealed class Rng
{
    private uint s;

    /// <summary>
    /// The state must not be zero: shifts and exclusive ors would keep it zero forever.
    /// </summary>
    public Rng(uint seed) => s = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        // Each step can be undone, so a nonzero state never becomes zero. Changing a shift or the
        // order would change every generated level.
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s;
    }

    /// <summary>A whole number in [from, to).</summary>
    public int Next(int from, int to) => to <= from ? from : from + (int)(NextUInt() % (uint)(to - from));
}
