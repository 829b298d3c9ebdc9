using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrune.LevelKit;

/// <summary>
/// The campaign description: per chapter the backdrop and the ranges its levels climb through (colours, speed,
/// waves, balls, the specials mixed in), and per level or range of levels the track shape and anything that
/// differs from the chapter's run (a special introduced on its own, a sliding cannon, a tuned speed).
/// </summary>
public sealed class Campaign
{
    /// <summary>Levels made by hand (or by the boss designers): the maker never writes them.</summary>
    public List<string> keep { get; set; } = new();
    public List<ChapterPlan> chapters { get; set; } = new();
    public List<LevelPlan> levels { get; set; } = new();
    /// <summary>How much a shape asks of the player, found with the validator: its levels roll slower or hold fewer balls.</summary>
    public Dictionary<string, ShapeTune> shapeTune { get; set; } = new();

    public static Campaign Load(string path)
    {
        var text = File.ReadAllText(path);
        var c = JsonSerializer.Deserialize<Campaign>(text, Options)
                ?? throw new InvalidDataException($"{path}: the campaign description is empty.");
        c.Check(Path.GetFileName(path));
        return c;
    }

    public static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Whether the maker leaves this level alone.</summary>
    public bool Keeps(int level) => keep.Any(r => Ranges.Contains(r, level));

    public ChapterPlan ChapterOf(int level) =>
        chapters.FirstOrDefault(c => Ranges.Contains(c.levels, level))
        ?? throw new InvalidDataException($"No chapter of the campaign holds level {level}.");

    /// <summary>The level's own entries merged in order: a later entry overrides what an earlier one said.</summary>
    public LevelPlan PlanOf(int level)
    {
        var merged = new LevelPlan { levels = level.ToString(CultureInfo.InvariantCulture) };
        foreach (var e in levels.Where(e => Ranges.Contains(e.levels, level))) merged = merged.With(e);
        return merged;
    }

    private void Check(string file)
    {
        foreach (var c in chapters)
        {
            Ranges.Parse(c.levels, $"{file}: chapter {c.chapter} levels");
            if (c.shapes.Count == 0) throw new InvalidDataException($"{file}: chapter {c.chapter} lists no shapes.");
            foreach (var s in c.shapes)
                if (!Shapes.All.ContainsKey(s)) throw new InvalidDataException($"{file}: chapter {c.chapter} names an unknown shape '{s}'.");
        }
        foreach (var k in shapeTune.Keys)
            if (!Shapes.All.ContainsKey(k)) throw new InvalidDataException($"{file}: shapeTune names an unknown shape '{k}'.");
        foreach (var e in levels)
        {
            Ranges.Parse(e.levels, $"{file}: level entry");
            if (e.shape != null && !Shapes.All.ContainsKey(e.shape))
                throw new InvalidDataException($"{file}: levels {e.levels} name an unknown shape '{e.shape}'.");
            if (e.marks is { } m)
            {
                if (m.at != null && (m.round != 0 || m.hold != 0 || m.bar))
                    throw new InvalidDataException($"{file}: levels {e.levels} give marks at spots and ask for marks to be found; choose one.");
                if (m.round < 0 || m.hold < 0 || m.round + m.hold + (m.bar ? 1 : 0) + (m.at?.Count ?? 0) == 0)
                    throw new InvalidDataException($"{file}: levels {e.levels} ask for no marks.");
                foreach (var spot in m.at ?? new())
                    if (!Enum.GetNames<Kestrune.Chain.CannonMarkKind>().Contains(spot.kind) || spot.position.Length != 2)
                        throw new InvalidDataException($"{file}: levels {e.levels} give a mark of kind '{spot.kind}' at {spot.position.Length} numbers (Round, Hold or Bar at [x, y]).");
            }
            foreach (var k in e.specials?.Keys ?? Enumerable.Empty<string>())
                if (!Specials.Known.Contains(k)) throw new InvalidDataException($"{file}: levels {e.levels} name an unknown special '{k}'.");
        }
    }
}

/// <summary>One chapter: twenty levels with one backdrop, climbing from the first value of each range to the second.</summary>
public sealed class ChapterPlan
{
    public int chapter { get; set; }
    public string name { get; set; } = "";
    public string levels { get; set; } = "";
    public string backdrop { get; set; } = "";
    public float[] colors { get; set; } = { 4, 4 };
    public float[] speed { get; set; } = { 0.5f, 0.5f };
    public float[] waves { get; set; } = { 3, 3 };
    /// <summary>Fewest balls of a random wave; each wave may hold up to <see cref="spread"/> more.</summary>
    public float[] balls { get; set; } = { 14, 14 };
    public int spread { get; set; } = 4;
    /// <summary>Seconds before each wave after the first.</summary>
    public float[] delay { get; set; } = { 4, 4 };
    /// <summary>Target score as a share of the most the level's balls can make.</summary>
    public float[] target { get; set; } = { 0.3f, 0.3f };
    /// <summary>Track shapes, taken in turn by the chapter's levels that name none.</summary>
    public List<string> shapes { get; set; } = new();
    /// <summary>Specials mixed into levels that name none of their own: name to [count at the chapter's start, at its end].</summary>
    public Dictionary<string, float[]> mix { get; set; } = new();
}

/// <summary>What one level (or a range of levels) says for itself; anything left out comes from its chapter.</summary>
public sealed class LevelPlan
{
    public string levels { get; set; } = "";
    public string? shape { get; set; }
    public int? lanes { get; set; }
    public float? gap { get; set; }
    public float? fraction { get; set; }
    /// <summary>"x", "y" or "xy": which way the shape is turned; without it the level number decides.</summary>
    public string? mirror { get; set; }
    public int? colors { get; set; }
    public float? speed { get; set; }
    /// <summary>Added to the chapter's speed for this level (tuning).</summary>
    public float? speedTune { get; set; }
    public int? waves { get; set; }
    public int? balls { get; set; }
    /// <summary>Added to the number of balls per wave (tuning).</summary>
    public int? ballsTune { get; set; }
    /// <summary>Added to the number of waves (tuning; a level keeps two at least).</summary>
    public int? wavesTune { get; set; }
    /// <summary>The specials of this level instead of the chapter's mix (name to count).</summary>
    public Dictionary<string, int>? specials { get; set; }
    public float? target { get; set; }
    /// <summary>Boss fields written into the level as they stand (template names, health, stations, timings).</summary>
    public Dictionary<string, JsonElement>? boss { get; set; }
    /// <summary>A flower turret: "drifting" (its flowers sink and float down) or "straight" (they fly at the cannon).</summary>
    public string? turret { get; set; }
    /// <summary>Cannon marks: found clear of the tracks (round, hold, bar) or given at spots of the designer's choosing.</summary>
    public MarkPlan? marks { get; set; }
    public string? note { get; set; }

    public LevelPlan With(LevelPlan o) => new()
    {
        levels = levels,
        shape = o.shape ?? shape,
        lanes = o.lanes ?? lanes,
        gap = o.gap ?? gap,
        fraction = o.fraction ?? fraction,
        mirror = o.mirror ?? mirror,
        colors = o.colors ?? colors,
        speed = o.speed ?? speed,
        speedTune = o.speedTune ?? speedTune,
        waves = o.waves ?? waves,
        balls = o.balls ?? balls,
        ballsTune = o.ballsTune ?? ballsTune,
        wavesTune = o.wavesTune ?? wavesTune,
        specials = o.specials ?? specials,
        target = o.target ?? target,
        boss = o.boss ?? boss,
        turret = o.turret ?? turret,
        marks = o.marks ?? marks,
        note = o.note ?? note,
    };
}

/// <summary>
/// The cannon marks of a level: how many round and hold marks and whether a bar the maker finds room for, clear of
/// the tracks; or the marks at spots the designer gives (<see cref="at"/>), written as they stand.
/// </summary>
public sealed class MarkPlan
{
    public int round { get; set; }
    public int hold { get; set; }
    public bool bar { get; set; }
    public List<MarkSpot>? at { get; set; }
}

/// <summary>One mark at a given spot: kind "Round", "Hold" or "Bar", its centre, and a bar's width and posts.</summary>
public sealed class MarkSpot
{
    public string kind { get; set; } = "Round";
    public float[] position { get; set; } = { 0f, 0f };
    public float? width { get; set; }
    public float? leftPost { get; set; }
    public float? rightPost { get; set; }
}

/// <summary>What a shape changes in its levels: speed added, and factors on balls per wave and on waves.</summary>
public sealed class ShapeTune
{
    public float speed { get; set; }
    public float balls { get; set; } = 1f;
    public float waves { get; set; } = 1f;
}

public static class Specials
{
    public const string Hidden = "hidden", Black = "black", Creature = "creature", Ice = "ice", Shield = "shield", Changing = "changing";
    public static readonly HashSet<string> Known = new(StringComparer.Ordinal) { Hidden, Black, Creature, Ice, Shield, Changing };
}

/// <summary>Level ranges written "7", "11-19" or "21-39,41".</summary>
public static class Ranges
{
    public static bool Contains(string ranges, int level) => Parse(ranges, "range").Any(r => level >= r.from && level <= r.to);

    public static List<(int from, int to)> Parse(string ranges, string what)
    {
        var list = new List<(int, int)>();
        foreach (var part in ranges.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-', StringSplitOptions.TrimEntries);
            if (ends.Length is < 1 or > 2 || !int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
                || !int.TryParse(ends[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int b) || b < a || a < 1)
                throw new InvalidDataException($"{what}: '{ranges}' is not a list of levels like \"7\" or \"11-19\".");
            list.Add((a, b));
        }
        if (list.Count == 0) throw new InvalidDataException($"{what}: no levels given.");
        return list;
    }
}
