using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Velmora;

namespace Kestrune.Meta.Achievements;

/// <summary>
/// A store of achievement records: definitions come from a JSON array, progress is advanced by steps, a record
/// unlocks when it reaches its total, and each record is kept as JSON (encrypted) in the preferences under
/// "achievement_" + id. Turning a game event into an achievement type, finding the records of a type and paying a
/// reward are the game's own (<see cref="BuildType"/>, <see cref="GetMatchAchievement"/>, <see cref="Reward"/>);
/// here they do nothing.
/// </summary>
public class Achievements
{
    /// <summary>Prefix of every record's preference key.</summary>
    public const string PREF_PREFIX = "achievement_";

    // JSON keys of one record, in the order they are written
    public const string KEY_ID = "id", KEY_DESCRIPTION = "description", KEY_ICON = "icon", KEY_UNLOCKED = "isUnlocked",
        KEY_TYPE = "type", KEY_CURRENT = "currentStep", KEY_TOTAL = "totalStep", KEY_REWARD_TYPE = "reward_type",
        KEY_REWARD_NUMBER = "reward_number", KEY_REWARD_RECEIVED = "isRewardReceived";

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        // the text stays readable (descriptions may hold quotes and non-ASCII letters); it never goes into a web page
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public List<Achievement> achievements = new();
    /// <summary>How many records <see cref="GetAchievementsToShow"/> returns at most.</summary>
    public int maxShown = int.MaxValue;
    /// <summary>Raised whenever an advance leaves a record at its total (also when it was already complete).</summary>
    public Action? onAchievementComplete;
    /// <summary>Raised after a reward has been marked received and paid.</summary>
    public Action? onRewardReceived;
    /// <summary>For the game's own bookkeeping; the store never uses it.</summary>
    public int lastIndex;

    /// <summary>
    /// While true (during level play), an advance changes the record in memory only and <see cref="SaveChanged"/>
    /// writes the changed ones, so that play does not write JSON and the disk at every explosion or unlock.
    /// </summary>
    public bool holdWrites;

    private readonly List<Achievement> unsaved = new();

    /// <summary>Records advanced while writes were held and not written yet.</summary>
    public int UnsavedCount => unsaved.Count;

    // ---- the game's own parts ----

    /// <summary>Mark the record's reward received, pay it, and tell the listeners. Does not save.</summary>
    public virtual void ReceiveReward(string achivementID)
    {
        var ach = GetAchievement(achivementID) ?? throw UnknownId(achivementID);
        ach.reward.received = true;
        Reward(ach);
        onRewardReceived?.Invoke();
    }

    /// <summary>Pay the reward of <paramref name="ch"/>. Nothing here.</summary>
    public virtual void Reward(Achievement ch) { }

    /// <summary>Replace every record by those of the JSON array <paramref name="json"/>, in order.</summary>
    public virtual void Load(string json)
    {
        achievements.Clear();
        var root = JsonNode.Parse(json ?? "") as JsonArray
            ?? throw new JsonException("Achievement definitions must be a JSON array of records.");
        foreach (var node in root) achievements.Add(ParseAchievement(node));
    }

    /// <summary>The achievement type of a game event (<paramref name="type"/> with its parameter). None here.</summary>
    public virtual string? BuildType(string? type, string? additionalParam) => null;

    /// <summary>The records that count events of <paramref name="strType"/>. None here.</summary>
    public virtual List<Achievement>? GetMatchAchievement(string? strType) => null;

    // ---- loading ----

    /// <summary><see cref="Load"/> of the text asset named <paramref name="filePath"/> (no text when it is missing).</summary>
    public void LoadFile(string filePath) => Load(TextAssets.Load(filePath) ?? "");

    /// <summary>Take the stored progress (unlocked, rewarded, steps) of every record that has one; definitions keep their texts and totals.</summary>
    public void UpdateData()
    {
        foreach (var ach in achievements)
        {
            if (ach.id == null || !CPlayerPrefs.HasKey(PREF_PREFIX + ach.id)) continue;
            var stored = GetAchievementFromPref(ach.id);
            if (stored == null) continue;
            ach.isUnlocked = stored.isUnlocked;
            ach.reward.received = stored.reward.received;
            // a total lowered since the progress was stored leaves the record complete, not beyond it
            ach.currentStep = Math.Clamp(stored.currentStep, 0, Math.Max(0, ach.totalStep));
        }
    }

    // ---- finding ----

    public Achievement? GetAchievement(string id) => GetAchievement(id, out _);

    public Achievement? GetAchievement(string id, out int index)
    {
        for (int i = 0; i < achievements.Count; i++)
        {
            if (achievements[i].id == id)
            {
                index = i;
                return achievements[i];
            }
        }
        index = -1;
        return null;
    }

    /// <summary>The record stored for <paramref name="id"/>, or null when nothing is stored. Stored text that is not JSON is an error.</summary>
    public Achievement? GetAchievementFromPref(string id)
    {
        string key = PREF_PREFIX + id;
        if (!CPlayerPrefs.HasKey(key)) return null;
        return ParseAchievement(CPlayerPrefs.GetString(key));
    }

    // ---- the JSON form ----

    public Achievement ParseAchievement(string json)
    {
        var node = JsonNode.Parse(json ?? "") ?? throw new JsonException("An achievement record must be a JSON object, not null.");
        return ParseAchievement(node);
    }

    public Achievement ParseAchievement(JsonNode? node)
    {
        if (node is not JsonObject obj) throw new JsonException("An achievement record must be a JSON object.");
        return new Achievement
        {
            id = Text(obj, KEY_ID),
            description = Text(obj, KEY_DESCRIPTION),
            icon = Text(obj, KEY_ICON),
            isUnlocked = Flag(obj, KEY_UNLOCKED),
            type = Text(obj, KEY_TYPE),
            currentStep = Number(obj, KEY_CURRENT, 0),
            totalStep = Number(obj, KEY_TOTAL, 1),
            reward = new Reward
            {
                type = Text(obj, KEY_REWARD_TYPE),
                number = Number(obj, KEY_REWARD_NUMBER, 0),
                received = Flag(obj, KEY_REWARD_RECEIVED),
            },
        };
    }

    /// <summary>The record as JSON: every value a string, keys in their fixed order.</summary>
    public static string ToJson(Achievement ach)
    {
        var obj = new JsonObject
        {
            [KEY_ID] = ach.id,
            [KEY_DESCRIPTION] = ach.description,
            [KEY_ICON] = ach.icon,
            [KEY_UNLOCKED] = ach.isUnlocked ? "true" : "false",
            [KEY_TYPE] = ach.type,
            [KEY_CURRENT] = ach.currentStep.ToString(CultureInfo.InvariantCulture),
            [KEY_TOTAL] = ach.totalStep.ToString(CultureInfo.InvariantCulture),
            [KEY_REWARD_TYPE] = ach.reward.type,
            [KEY_REWARD_NUMBER] = ach.reward.number.ToString(CultureInfo.InvariantCulture),
            [KEY_REWARD_RECEIVED] = ach.reward.received ? "true" : "false",
        };
        return obj.ToJsonString(WriteOptions);
    }

    /// <summary>The text of a value (a string as it is, any other JSON value as written); null when absent.</summary>
    private static string? Text(JsonObject obj, string key)
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node == null) return null;
        if (node is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        return node.ToJsonString();
    }

    /// <summary>True when the text says true, or, not being a boolean at all, is not empty.</summary>
    private static bool Flag(JsonObject obj, string key)
    {
        var text = Text(obj, key);
        if (text == null) return false;
        return bool.TryParse(text, out bool b) ? b : text.Length > 0;
    }

    private static int Number(JsonObject obj, string key, int whenAbsent)
    {
        var text = Text(obj, key);
        if (text == null) return whenAbsent;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    // ---- progress ----

    /// <summary>
    /// Add <paramref name="step"/> (negative to go back) to the record, within 0..totalStep; a record left at its
    /// total is unlocked and <see cref="onAchievementComplete"/> is raised. The record is saved at once.
    /// </summary>
    public void Increasement(string id, int step)
    {
        var ach = GetAchievement(id, out int index) ?? throw UnknownId(id);
        Advance(index, step);
    }

    /// <summary><see cref="Increasement"/> of the record at <paramref name="index"/>.</summary>
    protected void Advance(int index, int step)
    {
        var ach = achievements[index];
        long sum = (long)ach.currentStep + step;
        ach.currentStep = (int)Math.Max(0L, Math.Min(sum, ach.totalStep));
        bool complete = ach.currentStep == ach.totalStep;
        if (complete)
        {
            ach.isUnlocked = true;
            onAchievementComplete?.Invoke();
        }
        if (!holdWrites)
        {
            SaveAchievement(ach);
            return;
        }
        if (!unsaved.Contains(ach)) unsaved.Add(ach);
    }

    /// <summary>Write the records changed while writes were held, and the store to disk (nothing when none changed).</summary>
    public void SaveChanged()
    {
        if (unsaved.Count == 0) return;
        foreach (var a in unsaved) StoreAchievement(a);
        unsaved.Clear();
        CPlayerPrefs.Save();
    }

    /// <summary>Advance every record that counts this event.</summary>
    public void Check(string? type, int step, string? additionalParam)
    {
        var matches = GetMatchAchievement(BuildType(type, additionalParam))
            ?? throw new InvalidOperationException($"No achievements match the event '{type}': the game must say which records count which events.");
        foreach (var a in matches.ToArray()) Increasement(a.id!, step);
    }

    /// <summary>The records whose reward has not been collected, in order, at most <see cref="maxShown"/>.</summary>
    public List<Achievement> GetAchievementsToShow()
    {
        var list = new List<Achievement>();
        foreach (var a in achievements)
        {
            if (list.Count >= maxShown) break;
            if (!a.reward.received) list.Add(a);
        }
        return list;
    }

    // ---- saving ----

    /// <summary>Write the record (encrypted JSON) under its key and the store to disk.</summary>
    public void SaveAchievement(Achievement ach)
    {
        StoreAchievement(ach);
        CPlayerPrefs.Save();
    }

    public void SaveAchievement(string id) => SaveAchievement(GetAchievement(id) ?? throw UnknownId(id));

    public void SaveAllAchievements()
    {
        foreach (var a in achievements) SaveAchievement(a);
    }

    /// <summary>Write the record under its key without writing the store to disk (the caller saves).</summary>
    protected static void StoreAchievement(Achievement ach)
    {
        ArgumentNullException.ThrowIfNull(ach);
        if (ach.id == null) throw new ArgumentException("An achievement without an id cannot be stored.", nameof(ach));
        CPlayerPrefs.SetString(PREF_PREFIX + ach.id, ToJson(ach));
    }

    private static KeyNotFoundException UnknownId(string? id) => new($"There is no achievement with the id '{id}'.");
}
