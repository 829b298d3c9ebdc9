/*
 * Collects pairs of field name and finished JSON text in call order, and joins them into one
 * indented JSON object when ToString is called. The typed methods turn their value into JSON text
 * and pass it to Raw, which stores it and returns the writer so that calls chain. Numbers are
 * formatted with the invariant culture, so the text does not depend on the machine's locale.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Kestrune.LevelKit;

/// <summary>
/// Writes a level file the way the hand-made ones look: one field a line, small records and points inline, each
/// track's control points on a line of their own. The same level always gives the same text.
/// </summary>
public sealed class LevelWriter
{
    private readonly List<(string name, string value)> fields = new();

    public LevelWriter Number(string name, float v) => Raw(name, N(v));
    public LevelWriter Number(string name, int v) => Raw(name, v.ToString(CultureInfo.InvariantCulture));
    public LevelWriter Bool(string name, bool v) => Raw(name, v ? "true" : "false");
    public LevelWriter Text(string name, string v) => Raw(name, JsonSerializer.Serialize(v));
    public LevelWriter Point(string name, Vector3 p) => Raw(name, Pt(p));
    public LevelWriter Points(string name, IEnumerable<Vector3> ps) => Raw(name, "[" + string.Join(", ", ps.Select(Pt)) + "]");

    /// <summary>A list of small records, one a line.</summary>
    public LevelWriter Records(string name, IEnumerable<IEnumerable<(string key, object value)>> records)
    {
        var sb = new StringBuilder("[\n");
        var list = records.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            sb.Append("    {").Append(string.Join(", ", list[i].Select(kv => $"\"{kv.key}\": {Value(kv.value)}"))).Append('}');
            // JSON allows no comma after the last record, so that one gets a bare line end.
            sb.Append(i + 1 < list.Count ? ",\n" : "\n");
        }
        return Raw(name, sb.Append("  ]").ToString());
    }

    /// <summary>One small record inline.</summary>
    public LevelWriter Record(string name, IEnumerable<(string key, object value)> record) =>
        Raw(name, "{" + string.Join(", ", record.Select(kv => $"\"{kv.key}\": {Value(kv.value)}")) + "}");

    /// <summary>Lists of points, one list a line.</summary>
    public LevelWriter Tracks(string name, IEnumerable<IEnumerable<Vector3>> tracks)
    {
        var lines = tracks.Select(t => "    [" + string.Join(", ", t.Select(Pt)) + "]").ToList();
        return Raw(name, "[\n" + string.Join(",\n", lines) + "\n  ]");
    }

    /// <summary>
    /// The json text is stored as it stands, neither parsed nor escaped, and so is the name: the
    /// caller must pass valid JSON. A name added twice is written twice.
    /// </summary>
    public LevelWriter Raw(string name, string json)
    {
        fields.Add((name, json));
        return this;
    }

    public override string ToString()
    {
        var sb = new StringBuilder("{\n");
        for (int i = 0; i < fields.Count; i++)
            sb.Append("  \"").Append(fields[i].name).Append("\": ").Append(fields[i].value).Append(i + 1 < fields.Count ? ",\n" : "\n");
        return sb.Append("}\n").ToString();
    }

    /// <summary>
    /// Chooses the JSON form by runtime type. A double is narrowed to float so that it rounds like
    /// the other fractions; a type not listed, such as long, throws.
    /// </summary>
    private static string Value(object v) => v switch
    {
        string s => JsonSerializer.Serialize(s),
        float f => N(f),
        double d => N((float)d),
        int i => i.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        Vector3 p => Pt(p),
        _ => throw new ArgumentException($"The level writer cannot write a {v.GetType().Name}."),
    };

    /// <summary>
    /// Gives one or two decimals: 3 becomes "3.0" and 1.256 becomes "1.26".
    /// </summary>
    public static string N(float v)
    {
        float r = MathF.Round(v, 2);
        // Negative zero equals 0, so -0.001, which rounds to it, is caught here.
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.0#", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Z is dropped only when exactly zero: (1, 2, 0) becomes [1.0, 2.0].
    /// </summary>
    private static string Pt(Vector3 p) => p.Z == 0 ? $"[{N(p.X)}, {N(p.Y)}]" : $"[{N(p.X)}, {N(p.Y)}, {N(p.Z)}]";
}
