/*
 * Generates damaged and borderline level files for fuzzing. Case draws a base level, one to four
 * edits and, about one time in seven, a way to spoil the text; Render parses the base, passes the
 * edits in order to Apply, and returns the file's bytes. An edit holds no field name, only an
 * operation, a number and a value, and Apply turns the number into a field or wave by taking it
 * modulo what is there. The operation numbers tie the Edit generator to the switch in Apply, so
 * the two must change together. Rendering draws nothing at random, so a case gives the same text
 * again from the same bases.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Kestrune.Chain;

namespace Kestrune.Fuzz;

/// <summary>One change to a level: what to do, where (a number picked into the fields there are), and with what.</summary>
public sealed record Edit(int Op, int Pick, JsonNode? Value, string Text);

/// <summary>A generated level: one of the game's levels with a few edits, perhaps spoilt as text afterwards.</summary>
public sealed record LevelCase(int Base, Edit[] Edits, int TextOp, int TextPick);

/// <summary>The CsCheck generators of level cases and how a case becomes a file's text.</summary>
public static class LevelCases
{
    /// <summary>
    /// Found by reflection, so a new int or float field joins in by itself. InRange then needs
    /// LevelLoader.RangeOf to know its range. Picks are indexes into this array, so a changed field
    /// list changes what an old pick means.
    /// </summary>
    private static readonly string[] NumberFields = typeof(Attacks).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(int) || f.FieldType == typeof(float)).Select(f => f.Name).ToArray();

    private static readonly string[] AllFields = typeof(Attacks).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Select(f => f.Name).Where(n => n is not (nameof(Attacks.sourceName) or nameof(Attacks.templateNames))).ToArray();

    /// <summary>
    /// Holds both single points and lists of points. Field and value are drawn separately, so a
    /// list can land where one point belongs, and the other way round.
    /// </summary>
    private static readonly string[] PointFields = typeof(Attacks).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(System.Numerics.Vector3) || f.FieldType == typeof(System.Numerics.Vector3[]) || f.FieldType == typeof(System.Numerics.Vector2[]))
        .Select(f => f.Name).ToArray();

    /// <summary>
    /// These names, and those of the items below, must be spelt as in the range tables of
    /// LevelLoader, because InRange looks them up there.
    /// </summary>
    private static readonly string[] WaveFields = { "ballFrom", "ballTo", "delay", "numHidden", "numBlack", "Convat" };
    private static readonly string[] ItemFields = { "maxItems", "randomCoef", "minExplodeBalls", "gapTime" };

    /// <summary>
    /// Writes whole numbers as JSON integers, so 3.0 becomes 3 while 0.05 stays as it is. Below
    /// 1e15 a double holds whole numbers exactly, so the cast to long loses nothing.
    /// </summary>
    private static JsonNode? Num(double d) => Math.Floor(d) == d && Math.Abs(d) < 1e15 ? JsonValue.Create((long)d) : JsonValue.Create(d);

    /// <summary>
    /// Weighted 4:3:2:1 from everyday values to extreme ones. In the last group 3.4e38 still fits a
    /// float and 3.5e38 does not; these go in without Num.
    /// </summary>
    public static readonly Gen<JsonNode?> Number = Gen.Frequency(
        (4, Gen.Int[-3, 60].Select(i => Num(i))),
        (3, Gen.Double[-50, 700].Select(d => Num(Math.Round(d, 3)))),
        (2, Gen.OneOf<double>(int.MaxValue, int.MinValue, 0, -1, 1000, 1001, 100_000, 10_000_001, 2, 0.05, 0.049, 10.01, 600.0001, 0.1, 0.0999, 360.5)
            .Select(Num)),
        (1, Gen.OneOf(1e30, -1e30, 1e-30, 3.4e38, 3.5e38, 1e308, -1e308).Select(d => (JsonNode?)JsonValue.Create(d))));

    /// <summary>
    /// Values of the wrong kind for a number field: text, true or false, null, a list, an object. A
    /// C# null stands for JSON null. The object is made by a factory because a JsonNode can have
    /// only one parent.
    /// </summary>
    public static readonly Gen<JsonNode?> Wrong = Gen.OneOf<JsonNode?>(
        Gen.String[0, 20].Select(s => (JsonNode?)JsonValue.Create(s)),
        Gen.Bool.Select(b => (JsonNode?)JsonValue.Create(b)),
        Gen.Const<JsonNode?>(() => null),
        Gen.Int.Array[0, 4].Select(a => (JsonNode?)new JsonArray(a.Select(i => (JsonNode?)JsonValue.Create(i)).ToArray())),
        Gen.Const<JsonNode?>(() => new JsonObject { ["x"] = 1 }));

    /// <summary>
    /// The first two groups have two or three coordinates, near and far. The last, one in nine, may
    /// have none or too many, with huge values.
    /// </summary>
    public static readonly Gen<JsonNode?> Point = Gen.Frequency(
        (6, Gen.Double[-8, 8].Array[2, 3]),
        (2, Gen.Double[-150, 150].Array[2, 3]),
        (1, Gen.Double[-1e31, 1e31].Array[0, 5]))
        .Select(a => (JsonNode?)new JsonArray(a.Select(d => (JsonNode?)JsonValue.Create(Math.Round(d, 3))).ToArray()));

    public static readonly Gen<JsonNode?> PointList = Gen.Frequency(
        (5, Point.Array[0, 8]),
        (1, Point.Array[90, 130]))
        .Select(a => (JsonNode?)new JsonArray(a));

    /// <summary>A path: short, long, repeated points, far points, no points.</summary>
    public static readonly Gen<JsonNode?> Path = Gen.Frequency(
        (5, Gen.Double[-7, 7].Array[2].Array[0, 60]),
        (1, Gen.Double[-3, 3].Array[2].Array[1900, 2100]),
        (1, Gen.Double[0, 0.3].Array[2].Array[2, 10]),
        (1, Gen.Double[-200, 200].Array[2].Array[2, 40]))
        .Select(pts => (JsonNode?)new JsonArray(pts.Select(p => (JsonNode?)new JsonArray(p.Select(d => (JsonNode?)JsonValue.Create(Math.Round(d, 3))).ToArray())).ToArray()));

    /// <summary>
    /// The digits 1 to 5 stand twice in the first alphabet, so they come up more often. The rare
    /// second group makes very long texts, and the third takes any characters at all.
    /// </summary>
    public static readonly Gen<string> WaveText = Gen.Frequency(
        (5, Gen.Char["12345hbun ipx0123456789"].Array[0, 80]),
        (1, Gen.Char["12345 "].Array[1900, 2200]),
        (1, Gen.Char.Array[0, 40]))
        .Select(c => new string(c));

    /// <summary>One cannon mark: any kind word, place and bar numbers, or a bar whose posts lie on it.</summary>
    public static readonly Gen<JsonNode?> Mark = Gen.Frequency(
        (2, Gen.Select(Gen.OneOf("Round", "Hold", "Bar", "Square"), Point, Number, Number, Number,
            (k, p, w, l, r) => (JsonNode?)new JsonObject { ["kind"] = k, ["position"] = p, ["width"] = w, ["leftPost"] = l, ["rightPost"] = r })),
        (2, Gen.Select(Gen.OneOf("Round", "Hold"), Point, (k, p) => (JsonNode?)new JsonObject { ["kind"] = k, ["position"] = p })),
        (1, Gen.Select(Gen.Double[-5, 5], Gen.Double[-2.2, 2.3], Gen.Double[1, 6],
            (x, y, w) => (JsonNode?)new JsonObject
            {
                // The posts lie a third of the width to each side: x = 1 and width 3 put them at 0
                // and 2, on a bar that reaches from -0.5 to 2.5 around x.
                ["kind"] = "Bar", ["position"] = new JsonArray(Math.Round(x, 2), Math.Round(y, 2)), ["width"] = Math.Round(w, 2),
                ["leftPost"] = Math.Round(x - w / 3, 2), ["rightPost"] = Math.Round(x + w / 3, 2),
            })));

    /// <summary>Most edits keep a value inside its range (anywhere in it, edges included); the rest try everything else.</summary>
    private static readonly Gen<int> Op = Gen.Frequency((12, Gen.Const(12)), (1, Gen.Int[0, 11]), (1, Gen.Const(13)));

    /// <summary>
    /// Operation 12 comes up 12 times in 14; its value is a fraction of a range, and one time in
    /// four it is drawn from exactly 0 or 1 to hit the edges. Operation 11 has no arm of its own
    /// and takes the last one. The pick is never negative, so a modulo of it is a valid index.
    /// </summary>
    public static readonly Gen<Edit> Edit = Op.SelectMany(op => Gen.Int[0, int.MaxValue].SelectMany(pick => op switch
    {
        12 => Gen.Frequency((3, Gen.Double[0, 1]), (1, Gen.OneOf(0.0, 1.0))).Select(t => new Edit(op, pick, JsonValue.Create(t), "")),
        0 or 1 or 2 => Number.Select(v => new Edit(op, pick, v, "")),
        3 => Wrong.Select(v => new Edit(op, pick, v, "")),
        4 or 5 => Gen.Const(new Edit(op, pick, null, "")),
        6 => Path.Select(v => new Edit(op, pick, v, "")),
        7 => WaveText.Select(t => new Edit(op, pick, null, t)),
        8 => Gen.Frequency((3, Point), (2, PointList)).Select(v => new Edit(op, pick, v, "")),
        9 => Gen.Int[0, 600].Select(n => new Edit(op, pick, JsonValue.Create(n), "")),
        10 => Gen.String[0, 12].Select(t => new Edit(op, pick, null, t)),
        13 => Mark.Array[0, 10].Select(a => new Edit(op, pick, new JsonArray(a), "")),
        _ => Gen.Int[1, 3].Select(n => new Edit(op, pick, JsonValue.Create(n), "")),
    }));

    /// <summary>
    /// Needs at least one base, since the index runs from 0 to bases - 1. Six times in seven the
    /// text operation is 0, which leaves the text whole and lets the edits themselves be tested.
    /// </summary>
    public static Gen<LevelCase> Case(int bases) => Gen.Select(Gen.Int[0, bases - 1], Edit.Array[1, 4], Gen.Frequency((6, Gen.Const(0)), (1, Gen.Int[1, 6])), Gen.Int[0, int.MaxValue],
        (b, e, t, tp) => new LevelCase(b, e, t, tp));

    /// <summary>The case's file text (as bytes: some cases are not even UTF-8).</summary>
    public static byte[] Render(LevelCase c, IReadOnlyList<string> bases)
    {
        // Parsed anew for each case, so edits never reach the shared base text. Comments in the
        // level are skipped, as the parser would refuse them by default.
        var doc = JsonNode.Parse(bases[c.Base], documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        // Order matters: a later edit sees what earlier ones left. If one removes the waves, a
        // following wave edit does nothing.
        foreach (var e in c.Edits) Apply(doc, e);
        string text = doc.ToJsonString();
        var bytes = Encoding.UTF8.GetBytes(text);
        // The place of the damage, always inside the text: a pick of 1005 in 1000 bytes gives 5.
        // It counts bytes, so it may split a character. The stray byte comes from higher bits of
        // the same pick.
        int at = bytes.Length == 0 ? 0 : c.TextPick % bytes.Length;
        return c.TextOp switch
        {
            1 => bytes[..at],                                                      // cut off
            2 => [.. bytes[..at], (byte)(c.TextPick >> 8), .. bytes[at..]],        // a stray byte
            3 => Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)), // deep nesting
            4 => [0xEF, 0xBB, 0xBF, .. bytes],                                     // a byte-order mark
            5 => [.. bytes[..at], 0xC3, 0x28, .. bytes[at..]],                     // not UTF-8
            6 => Encoding.UTF8.GetBytes(text.Replace("{", "{\"speed\": 1, ", StringComparison.Ordinal)), // fields given twice
            _ => bytes,
        };
    }

    /// <summary>
    /// A node made from a C# value may give back only the type it was made with, so double, long
    /// and int are tried in turn. Anything else gives null, and the callers put in their own
    /// default.
    /// </summary>
    private static double? NumberIn(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        if (v.TryGetValue(out double d)) return d;
        if (v.TryGetValue(out long l)) return l;
        if (v.TryGetValue(out int i)) return i;
        return null;
    }

    /// <summary>A value anywhere in the range of a level, wave or item number (<paramref name="t"/> from 0 to 1 across the range).</summary>
    private static void InRange(JsonObject doc, int pick, double t)
    {
        // Goes straight from Min at 0 to Max at 1. Halves round to the even number: a range of 1
        // to 4 at 0.5 gives 2.5, written as 2 for a whole field.
        static JsonNode Value((double Min, double Max) r, double t, bool whole)
        {
            double v = r.Min + (r.Max - r.Min) * t;
            return whole ? JsonValue.Create((long)Math.Round(v)) : JsonValue.Create(Math.Round(v, 3));
        }
        var fields = typeof(Attacks).GetFields(BindingFlags.Public | BindingFlags.Instance);
        // One number makes several choices. A pick of 22 gives kind 1, a wave; 22 / 3 = 7 picks
        // wave 3 of 4, and 22 / 7 = 3 picks numHidden. Without waves, kind 1 changes nothing.
        int kind = pick % 3;
        if (kind == 0)
        {
            string name = NumberFields[(pick / 3) % NumberFields.Length];
            if (name is "numPaths" or "numColors") return; // these two decide the shape of the rest
            var range = LevelLoader.RangeOf(name)!.Value;
            doc[name] = Value(range, t, fields.First(f => f.Name == name).FieldType == typeof(int));
        }
        else if (kind == 1 && doc["attacks"] is JsonArray { Count: > 0 } waves && waves[(pick / 3) % waves.Count] is JsonObject w)
        {
            string name = WaveFields[(pick / 7) % WaveFields.Length];
            // The lower end is the wave's own ballFrom, so the pair is not turned round: with
            // ballFrom 10, t = 0 gives 10. A missing or non-number ballFrom counts as 1, and the
            // clamp keeps the lower end from passing the upper.
            if (name == "ballTo") w["ballTo"] = Value((Math.Clamp(NumberIn(w["ballFrom"]) ?? 1, 1, LevelLoader.MaxWaveBalls), LevelLoader.MaxWaveBalls), t, true);
            else w[name] = Value(LevelLoader.WaveRanges[name], t, name != "delay");
        }
        else if (kind == 2)
        {
            // An itemConfig that is missing or not an object is replaced by an empty one, so the
            // edit takes effect.
            var items = doc["itemConfig"] as JsonObject ?? new JsonObject();
            string name = ItemFields[(pick / 3) % ItemFields.Length];
            items[name] = Value(LevelLoader.ItemRanges[name], t, name is "maxItems" or "minExplodeBalls");
            doc["itemConfig"] = items;
        }
    }

    /// <summary>
    /// Changes the document in place. Values are cloned on the way in because a node can have only
    /// one parent, and so that the edit stays untouched and can be applied again.
    /// </summary>
    private static void Apply(JsonObject doc, Edit e)
    {
        // Null when the waves are missing or an earlier edit made them something else; the wave
        // operations then do nothing.
        var waves = doc["attacks"] as JsonArray;
        switch (e.Op)
        {
            case 0:
                doc[NumberFields[e.Pick % NumberFields.Length]] = e.Value?.DeepClone();
                break;
            case 1:
                // An empty list is ruled out first, since a modulo by zero would throw. Dividing
                // by 7 keeps the field from depending on the same remainder as the wave: with 4
                // waves, pick 15 gives wave 3 and delay.
                if (waves is { Count: > 0 } && waves[e.Pick % waves.Count] is JsonObject w)
                    w[WaveFields[(e.Pick / 7) % WaveFields.Length]] = e.Value?.DeepClone();
                break;
            case 2:
                var items = doc["itemConfig"] as JsonObject ?? new JsonObject();
                items[ItemFields[e.Pick % ItemFields.Length]] = e.Value?.DeepClone();
                doc["itemConfig"] = items;
                break;
            case 3:
                doc[AllFields[e.Pick % AllFields.Length]] = e.Value?.DeepClone();
                break;
            case 4:
                // Only top-level names can be removed. They are copied to a list so that one can
                // be picked by number.
                var names = doc.Select(p => p.Key).ToList();
                if (names.Count > 0) doc.Remove(names[e.Pick % names.Count]);
                break;
            case 5:
                doc["unknown_" + (e.Pick % 100).ToString(CultureInfo.InvariantCulture)] = 1;
                break;
            case 6:
                var paths = doc["pathPoints"] as JsonArray;
                if (paths is { Count: > 0 }) paths[e.Pick % paths.Count] = e.Value?.DeepClone();
                break;
            case 7:
                if (waves is { Count: > 0 } && waves[e.Pick % waves.Count] is JsonObject lw) lw["listBalls"] = e.Text;
                break;
            case 8:
                doc[PointFields[e.Pick % PointFields.Length]] = e.Value?.DeepClone();
                break;
            case 9:
                // The value is a count of waves, from 0 to 600, and replaces the whole list.
                int n = (int)(NumberIn(e.Value) ?? 3);
                var many = new JsonArray();
                // The cycles of 5 and 7 drift apart, so some waves run backwards: wave 14 gets
                // ballFrom 5 and ballTo 3.
                for (int i = 0; i < n; i++) many.Add(new JsonObject { ["ballFrom"] = 1 + i % 5, ["ballTo"] = 3 + i % 7, ["delay"] = i % 4 });
                doc["attacks"] = many;
                break;
            case 10:
                string[] templates = { "quad", "paths", "newBoss", "SpawnOtherBoss", "newBlockChar" };
                doc[templates[e.Pick % templates.Length]] = e.Text;
                break;
            case 12:
                // The value is the place in the range, with the middle as the default.
                InRange(doc, e.Pick, NumberIn(e.Value) ?? 0.5);
                break;
            case 13:
                doc["cannonMarks"] = e.Value?.DeepClone();
                break;
            default:
                // Reached by operation 11. It sets numPaths to 1, 2 or 3 and leaves pathPoints
                // alone, so the two may disagree.
                doc["numPaths"] = e.Value?.DeepClone();
                break;
        }
    }
}
