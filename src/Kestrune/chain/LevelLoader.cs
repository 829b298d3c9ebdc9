/*
 * Turns a level number or name into a filled and checked level record. Load guards the name, reads
 * the bytes and decodes them, then hands the text to Parse, which can also be called directly.
 * Parse makes a new Reader per document; that Reader walks the JSON by reflection, notes which
 * top-level fields it saw and builds templates, and Validate then applies the rules that types
 * alone can't express. The order matters: templates are built from fields already read, and
 * validation needs the Reader's set of seen fields. The first problem throws, so a caller gets a
 * complete level or none.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Kestrune.Platform;

namespace Kestrune.Chain;

/// <summary>A level file that cannot be used. The message names the file and, where there is one, the field.</summary>
public sealed class LevelFormatException : Exception
{
    /// <summary>The file's name, e.g. "Level_3.json".</summary>
    public string FileName { get; }
    /// <summary>The field at fault, e.g. "attacks[2].delay", or empty when the file as a whole is at fault.</summary>
    public string Field { get; }

    /// <summary>
    /// The file name is put in front of the message here, so callers pass only the problem:
    /// "Level_3.json" with "field 'speed' must be above 0" reads "Level_3.json: field 'speed' must
    /// be above 0".
    /// </summary>
    public LevelFormatException(string fileName, string field, string message, Exception? inner = null)
        : base(fileName + ": " + message, inner)
    {
        FileName = fileName;
        Field = field;
    }
}

/// <summary>
/// Reads level files (content/levels/Level_N.json next to the game) into <see cref="Attacks"/> records. Every field of
/// a file must be a field of the record, with the record's type; a field the file leaves out keeps the record's
/// initial value. Templates are given by name and resolved through <see cref="LevelTemplates"/>. Anything wrong with
/// a file is reported as one <see cref="LevelFormatException"/> naming the file and the field.
/// </summary>
public static partial class LevelLoader
{
    /// <summary>
    /// Used both to build a level's name and to find and strip it when listing the folder, so the
    /// two directions stay in step.
    /// </summary>
    public const string FilePrefix = "Level_";

    /// <summary>
    /// Both slashes and the colon are refused on every platform, so a name is judged the same way
    /// whatever the local path separator is.
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> NameBreakers = System.Buffers.SearchValues.Create("/\\:");

    /// <summary>Read levels from this folder instead of the one next to the game (tests).</summary>
    public static string? FolderOverride { get; set; }

    /// <summary>
    /// Worked out on each access, so a change to FolderOverride takes effect on the next load or
    /// listing.
    /// </summary>
    public static string Folder => FolderOverride ?? Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>The asset name of a level number: 3 gives "Level_3".</summary>
    public static string NameOf(int level) => FilePrefix + level.ToString(CultureInfo.InvariantCulture);

    public static Attacks Load(int level) => Load(NameOf(level));

    /// <summary>Whether the folder holds a file for this level number.</summary>
    public static bool Exists(int level) => File.Exists(Path.Combine(Folder, NameOf(level) + ".json"));

    /// <summary>The level numbers present in the folder, in increasing order.</summary>
    public static List<int> AvailableLevels()
    {
        var list = new List<int>();
        // A folder that doesn't exist counts as holding no levels; enumerating it would throw
        // instead.
        if (!Directory.Exists(Folder)) return list;
        foreach (var f in Directory.EnumerateFiles(Folder, FilePrefix + "*.json"))
        {
            // The search pattern ensures the prefix is there to cut: "Level_12.json" leaves "12".
            var stem = Path.GetFileNameWithoutExtension(f)[FilePrefix.Length..];
            // NumberStyles.None takes digits only, so "Level_3b", "Level_-1" and a number too big
            // for an int are passed over silently.
            if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) list.Add(n);
        }
        // The file system promises no order, and by name Level_10 would come before Level_9;
        // sorting the numbers puts 9 first.
        list.Sort();
        return list;
    }

    /// <summary>Read the level asset of this name ("Level_3") from <see cref="Folder"/>.</summary>
    public static Attacks Load(string name)
    {
        // A null name is a caller's mistake and throws ArgumentNullException, unlike a badly
        // formed name, which is reported as a LevelFormatException.
        ArgumentNullException.ThrowIfNull(name);
        string fileName = name + ".json";
        // Asset names are plain names: nothing outside the levels folder can be reached through one.
        if (name.Length == 0 || name.AsSpan().IndexOfAny(NameBreakers) >= 0 || name.Contains("..", StringComparison.Ordinal))
            throw new LevelFormatException(fileName, "", "not a level name");
        string path = Path.Combine(Folder, fileName);
        // Only a regular file of a sensible size: a pipe or a link to an endless device must not hang or fill the game.
        var file = Kestrune.Platform.Storage.StoreFile.ReadAll(path, MaxFileBytes);
        // Each of these states throws, and the decoding below relies on that when it takes
        // file.Data as non-null.
        switch (file.State)
        {
            case Kestrune.Platform.Storage.StoreFileState.Missing:
                throw new LevelFormatException(fileName, "", $"the level file is missing (looked in {Folder})");
            case Kestrune.Platform.Storage.StoreFileState.NotAFile:
                throw new LevelFormatException(fileName, "", $"the level file {file.Problem}");
            case Kestrune.Platform.Storage.StoreFileState.TooLarge:
                throw new LevelFormatException(fileName, "", $"the level file is larger than {MaxFileBytes / (1024 * 1024)} MB");
            case Kestrune.Platform.Storage.StoreFileState.Unreadable:
                throw new LevelFormatException(fileName, "", $"the level file {file.Problem}");
        }
        string text;
        try
        {
            // Strict decoding: without throwOnInvalidBytes, bad bytes would quietly become
            // replacement characters inside names and strings.
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(file.Data!);
        }
        catch (System.Text.DecoderFallbackException ex)
        {
            throw new LevelFormatException(fileName, "", "the level file is not UTF-8 text", ex);
        }
        // GetString keeps a leading byte order mark as a character, and the JSON parser would
        // reject it as an invalid start.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return Parse(text, fileName);
    }

    /// <summary>Read a level from its text; <paramref name="fileName"/> is used in messages.</summary>
    public static Attacks Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            // Comments are allowed in level files, but trailing commas are still errors because
            // the options leave that default alone.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber is long line ? $" (line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1})" : "";
            throw new LevelFormatException(fileName, "", $"not valid JSON{where}", ex);
        }
        // Elements are only usable while the document is open, so all reading happens inside this
        // block; the finished level holds plain values and no JsonElement.
        using (doc)
        {
            var reader = new Reader(fileName);
            var level = new Attacks { sourceName = fileName };
            reader.ReadRecord(doc.RootElement, level, "", isRoot: true);
            // Must follow ReadRecord, because the path set factory copies pathPoints when it is
            // called. It runs before Validate, so factories see a level whose values are not yet
            // checked, and an unknown template name is reported before a missing field.
            reader.ResolveTemplates(level);
            Validate(level, reader);
            return level;
        }
    }

    // ---- values a file must get right beyond their types ----

    private static void Validate(Attacks level, Reader r)
    {
        // A left-out field keeps its initial value, so its absence can't be told from the record;
        // the Reader's set of seen names shows it.
        foreach (var required in new[] { "pathPoints", "attacks", "cannonPosition" })
            if (!r.present.Contains(required)) r.Fail(required, "is missing");
        if (level.numPaths is < 1 or > Paths.MaxPaths) r.Fail("numPaths", "must be 1 or 2");
        // Example: numPaths 2 with a single list in pathPoints fails here.
        if (level.pathPoints.Count != level.numPaths)
            r.Fail("pathPoints", $"must hold {level.numPaths} path(s), one per path (numPaths), not {level.pathPoints.Count}");
        for (int i = 0; i < level.pathPoints.Count; i++)
            if (level.pathPoints[i].Count < 2) r.Fail($"pathPoints[{i}]", "must hold at least 2 control points");
        // Written as a negation so that NaN would fail too. A positive number too small for a
        // float has already become 0 and is refused as well.
        if (!(level.speed > 0)) r.Fail("speed", "must be above 0");
        if (level.numColors is < 2 or > Attacks.MaxColors) r.Fail("numColors", $"must lie between 2 and {Attacks.MaxColors}");
        if (level.maxSameBalls < 1) r.Fail("maxSameBalls", "must be at least 1");
        if (level.sameBallCoef < 0) r.Fail("sameBallCoef", "must not be negative");
        if (level.numberChangeColorBallMax < 0) r.Fail("numberChangeColorBallMax", "must not be negative");
        if (level.minBallBetween2ColorBall < 0) r.Fail("minBallBetween2ColorBall", "must not be negative");
        if (level.changeColorRate < 0) r.Fail("changeColorRate", "must not be negative");
        if (level.chanceSpawnChangeColorBall is < 0 or > 1) r.Fail("chanceSpawnChangeColorBall", "must lie between 0 and 1");
        if (level.score <= 0) r.Fail("score", "must be above 0");
        // Not an error: an empty list is replaced in the level by one position at the origin, so
        // the array has at least one entry afterwards.
        if (level.GemPosition.Length == 0) level.GemPosition = new[] { Vector3.Zero };
        var ic = level.itemConfig;
        if (ic.maxItems < 0) r.Fail("itemConfig.maxItems", "must not be negative");
        if (ic.minExplodeBalls < 0) r.Fail("itemConfig.minExplodeBalls", "must not be negative");
        if (ic.gapTime < 0) r.Fail("itemConfig.gapTime", "must not be negative");
        if (level.attacks.Count == 0) r.Fail("attacks", "must hold at least one wave");
        for (int i = 0; i < level.attacks.Count; i++)
        {
            var a = level.attacks[i];
            string at = $"attacks[{i}]";
            if (a.delay < 0) r.Fail(at + ".delay", "must not be negative");
            // A non-blank listBalls makes this an explicit wave; blank or only spaces makes it a
            // random one, checked by the rules below the block.
            if (a.listBalls.Trim().Length > 0)
            {
                var problem = WaveList.Check(a.listBalls);
                if (problem != null) r.Fail(at + ".listBalls", problem);
                // Colours count from zero in the enum and from one in the message. With numColors
                // 4, values 0 to 3 pass and 4 is reported as colour 5. Pieces above Sphere5 are
                // not held to this limit.
                foreach (var piece in WaveList.Parse(a.listBalls))
                    if (piece.kind is Sphere.Type k && k <= Sphere.Type.Sphere5 && (int)k >= level.numColors)
                        r.Fail(at + ".listBalls", $"names colour {(int)k + 1} but the level plays with {level.numColors} colours (numColors)");
                // The ball range and the other random-wave counts go unchecked when the balls are
                // listed.
                continue;
            }
            if (a.ballFrom < 1) r.Fail(at + ".ballFrom", "must be at least 1 in a random wave");
            if (a.ballTo < a.ballFrom) r.Fail(at + ".ballTo", "must not be below ballFrom");
            if (a.numHidden < 0) r.Fail(at + ".numHidden", "must not be negative");
            if (a.numBlack < 0) r.Fail(at + ".numBlack", "must not be negative");
            if (a.Convat < 0) r.Fail(at + ".Convat", "must not be negative");
        }
        CheckBounds(level, r);
    }

    /// <summary>Walks the document into records, keeping the dotted name of the field being read.</summary>
    private sealed class Reader
    {
        private readonly string fileName;
        /// <summary>
        /// Top-level names only, filled by ReadRecord and read by Validate. A template field given
        /// as null counts as present.
        /// </summary>
        public readonly HashSet<string> present = new(StringComparer.Ordinal);

        public Reader(string fileName) => this.fileName = fileName;

        /// <summary>
        /// Always throws, but the compiler can't tell from a void method, which is why callers
        /// carry on with reads or a dummy return after it.
        /// </summary>
        public void Fail(string field, string problem) =>
            throw new LevelFormatException(fileName, field, $"field '{field}' {problem}");

        /// <summary>
        /// Public fields of the record that the loader fills itself; a file that names one gets the
        /// "unknown field" error.
        /// </summary>
        private static readonly string[] NotInFile = { nameof(Attacks.sourceName), nameof(Attacks.templateNames) };

        /// <summary>
        /// Top-level fields whose JSON value is a template name instead of the value itself. A new
        /// template field needs an entry here, since ReadValue has no branch for Prefab.
        /// </summary>
        private static readonly Dictionary<string, TemplateRole> TemplateFields = new(StringComparer.Ordinal)
        {
            [nameof(Attacks.quad)] = TemplateRole.Backdrop,
            [nameof(Attacks.paths)] = TemplateRole.PathSet,
            [nameof(Attacks.newBoss)] = TemplateRole.Boss,
            [nameof(Attacks.SpawnOtherBoss)] = TemplateRole.Boss,
            [nameof(Attacks.newBlockChar)] = TemplateRole.BlockCharacter,
        };

        /// <summary>
        /// Calls itself through ReadValue for nested records, and the prefix grows on the way:
        /// "attacks[2]" and "delay" give "attacks[2].delay". Fields not mentioned are never
        /// touched, which is how initial values survive.
        /// </summary>
        public void ReadRecord(JsonElement el, object record, string prefix, bool isRoot = false)
        {
            string self = prefix.Length == 0 ? "" : prefix;
            if (el.ValueKind != JsonValueKind.Object)
            {
                if (isRoot) throw new LevelFormatException(fileName, "", "the level must be a JSON object");
                Fail(self, "must be an object");
            }
            // JSON parsing lets a repeated name through, and the later value would silently win.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var prop in el.EnumerateObject())
            {
                string field = prefix.Length == 0 ? prop.Name : prefix + "." + prop.Name;
                if (!seen.Add(prop.Name)) Fail(field, "is given twice");
                // The record's public instance fields are the file format: matching is
                // case-sensitive, so renaming a field breaks files that use the old name.
                var fi = record.GetType().GetField(prop.Name, BindingFlags.Public | BindingFlags.Instance);
                if (fi == null || (isRoot && Array.IndexOf(NotInFile, prop.Name) >= 0))
                    throw new LevelFormatException(fileName, field, $"unknown field '{field}'");
                if (isRoot) present.Add(prop.Name);
                if (isRoot && TemplateFields.ContainsKey(prop.Name))
                {
                    // Null means no template was named: the field keeps its initial value, except
                    // paths, which ResolveTemplates then gives the default path set.
                    if (prop.Value.ValueKind == JsonValueKind.Null) continue;
                    if (prop.Value.ValueKind != JsonValueKind.String) Fail(field, "must be a template name (a string)");
                    ((Attacks)record).templateNames[prop.Name] = prop.Value.GetString()!;
                    continue;
                }
                fi.SetValue(record, ReadValue(prop.Value, fi.FieldType, field));
            }
        }

        public void ResolveTemplates(Attacks level)
        {
            // The default is added before the loop, because the dictionary must not gain entries
            // while it is enumerated.
            if (!level.templateNames.ContainsKey(nameof(Attacks.paths))) level.templateNames[nameof(Attacks.paths)] = LevelTemplates.PathSetName;
            foreach (var (field, name) in level.templateNames)
            {
                var role = TemplateFields[field];
                // The role must match as well as the name, so a registered backdrop named in
                // newBoss still fails, and the message lists the names valid for that role.
                if (!LevelTemplates.TryResolve(name, role, level, out var prefab))
                {
                    var known = LevelTemplates.Names(role);
                    string list = known.Count == 0 ? "none are registered yet" : "known: " + string.Join(", ", known);
                    Fail(field, $"names no {RoleWord(role)} template '{name}' ({list})");
                }
                typeof(Attacks).GetField(field)!.SetValue(level, prefab);
            }
        }

        /// <summary>
        /// Wording for error messages only. The last arm catches any other role, so a new one needs
        /// its own arm to be named correctly.
        /// </summary>
        private static string RoleWord(TemplateRole role) => role switch
        {
            TemplateRole.Backdrop => "backdrop",
            TemplateRole.PathSet => "path set",
            TemplateRole.Boss => "boss",
            _ => "blocking character",
        };

        /// <summary>
        /// Picks the conversion by the field's declared type, not by what the JSON looks like. The
        /// kind checks make null an error except where a branch accepts it.
        /// </summary>
        private object ReadValue(JsonElement v, System.Type type, string field)
        {
            if (type == typeof(float)) return ReadFloat(v, field);
            if (type == typeof(int))
            {
                // TryGetInt32 also refuses fractions and values outside the int range, such as 2.5
                // or 3000000000.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) Fail(field, "must be a whole number");
                return v.GetInt32();
            }
            if (type == typeof(bool))
            {
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail(field, "must be true or false");
                return v.GetBoolean();
            }
            if (type == typeof(string))
            {
                if (v.ValueKind != JsonValueKind.String) Fail(field, "must be a string");
                return v.GetString()!;
            }
            if (type == typeof(Vector3)) return ReadPoint(v, field, allowTwo: true);
            if (type == typeof(Vector2))
            {
                var p = ReadPoint(v, field, allowTwo: true, onlyTwo: true);
                return new Vector2(p.X, p.Y);
            }
            if (type == typeof(Vector3[]))
            {
                var arr = ReadArray(v, field);
                var result = new Vector3[arr.Count];
                for (int i = 0; i < arr.Count; i++) result[i] = ReadPoint(arr[i], $"{field}[{i}]", allowTwo: true);
                return result;
            }
            if (type == typeof(Vector2[]))
            {
                var arr = ReadArray(v, field);
                var result = new Vector2[arr.Count];
                for (int i = 0; i < arr.Count; i++)
                {
                    var p = ReadPoint(arr[i], $"{field}[{i}]", allowTwo: true, onlyTwo: true);
                    result[i] = new Vector2(p.X, p.Y);
                }
                return result;
            }
            if (type == typeof(List<List<Vector3>>))
            {
                var arr = ReadArray(v, field);
                var result = new List<List<Vector3>>(arr.Count);
                for (int i = 0; i < arr.Count; i++)
                {
                    var inner = ReadArray(arr[i], $"{field}[{i}]", "must be a list of points");
                    var path = new List<Vector3>(inner.Count);
                    for (int j = 0; j < inner.Count; j++) path.Add(ReadPoint(inner[j], $"{field}[{i}][{j}]", allowTwo: true));
                    result.Add(path);
                }
                return result;
            }
            if (type == typeof(List<Attack>)) return ReadRecords<Attack>(v, field, "must be a list of waves");
            if (type == typeof(ItemConfig))
            {
                // Starts from a new ItemConfig, so settings left out take that class's initial
                // values, not values the level's existing itemConfig may hold.
                var ic = new ItemConfig();
                ReadRecord(v, ic, field);
                return ic;
            }
            if (type == typeof(List<CannonMark>)) return ReadRecords<CannonMark>(v, field, "must be a list of marks");
            if (type == typeof(FlowerTurret))
            {
                // Null is a valid way to say there is no turret.
                if (v.ValueKind == JsonValueKind.Null) return null!;
                var turret = new FlowerTurret();
                ReadRecord(v, turret, field);
                return turret;
            }
            if (type.IsEnum) return ReadEnum(v, type, field);
            // A mistake in the program, not in the file, hence a different exception: a record
            // field has a type that needs a branch above.
            throw new InvalidOperationException($"Level field '{field}' has a type the reader does not know: {type.Name}.");
        }

        private float ReadFloat(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Number) Fail(field, "must be a number");
            double d = v.GetDouble();
            // Tested as a double before the cast, since a number such as 1e39 would otherwise turn
            // into infinity as a float.
            if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) Fail(field, "must be a finite number");
            return (float)d;
        }

        /// <summary>A list of records of one kind, each read field by field and named by its place ("attacks[2]").</summary>
        private List<T> ReadRecords<T>(JsonElement v, string field, string problem) where T : class, new()
        {
            var arr = ReadArray(v, field, problem);
            var result = new List<T>(arr.Count);
            for (int i = 0; i < arr.Count; i++)
            {
                var record = new T();
                ReadRecord(arr[i], record, $"{field}[{i}]");
                result.Add(record);
            }
            return result;
        }

        /// <summary>
        /// Copies the elements into a list so callers can index them and build names such as
        /// "pathPoints[1][0]".
        /// </summary>
        private List<JsonElement> ReadArray(JsonElement v, string field, string problem = "must be a list")
        {
            if (v.ValueKind != JsonValueKind.Array) Fail(field, problem);
            var list = new List<JsonElement>(v.GetArrayLength());
            foreach (var e in v.EnumerateArray()) list.Add(e);
            return list;
        }

        private Vector3 ReadPoint(JsonElement v, string field, bool allowTwo, bool onlyTwo = false)
        {
            string shape = onlyTwo ? "must be a point [x, y]" : "must be a point [x, y] or [x, y, z]";
            if (v.ValueKind != JsonValueKind.Array) Fail(field, shape);
            int n = v.GetArrayLength();
            // onlyTwo overrides allowTwo: exactly two numbers then, otherwise three, or two when
            // allowTwo is set.
            if (onlyTwo ? n != 2 : (n != 3 && !(allowTwo && n == 2))) Fail(field, shape);
            // Starts as zeros, so [4, 7] becomes (4, 7, 0).
            var c = new float[3];
            int k = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number) Fail(field, shape + " of numbers");
                c[k] = ReadFloat(e, $"{field}[{k}]");
                k++;
            }
            return new Vector3(c[0], c[1], c[2]);
        }

        private object ReadEnum(JsonElement v, System.Type type, string field)
        {
            var names = Enum.GetNames(type);
            string choices = string.Join(", ", names);
            if (v.ValueKind == JsonValueKind.String)
            {
                var s = v.GetString()!;
                // The name must match exactly. Enum.Parse alone would also take "1" or a
                // comma-separated list, so the names are checked first.
                if (Array.IndexOf(names, s) >= 0) return Enum.Parse(type, s);
            }
            else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Enum.IsDefined(type, n))
            {
                return Enum.ToObject(type, n);
            }
            Fail(field, $"must be one of {choices} (or its number)");
            return null!;
        }
    }

    /// <summary>Every level in the folder, read; the first broken one throws.</summary>
    public static IEnumerable<(int level, Attacks attacks)> LoadAll()
    {
        // Runs lazily: each file is read when the caller asks for it, so levels before a broken
        // one have already been handed out when it throws.
        foreach (int n in AvailableLevels()) yield return (n, Load(n));
    }

    /// <summary>
    /// A plain cast: null comes back as null, and an object that can't be enumerated throws
    /// InvalidCastException.
    /// </summary>
    internal static IEnumerable AsEnumerable(object o) => (IEnumerable)o;
}
