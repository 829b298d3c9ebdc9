using System.Globalization;
using System.Text.Json;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Velmora;

namespace Kestrune.Meta.Achievements;

/// <summary>
/// Kestrune's achievements: the definitions shipped in content/achievements.json, advanced by what happens in
/// level play (<see cref="Report"/>), with rewards of rubies or boosters that the player collects once from the
/// achievements panel.
/// <para>
/// An achievement's <c>type</c> says what it counts. A plain event name counts every such event ("win" counts
/// levels won, "explode" counts exploded balls by their number). "name&gt;=N" counts an event whose value is at
/// least N ("run&gt;=7": a run of seven or more balls at once). "name=V" counts an event of that exact value
/// ("boss=Boss2": that boss beaten).
/// </para>
/// <para>
/// Collecting is safe against a crash: the received flag and the payment are written to the store together and
/// reach the disk in one save, so a reward is neither lost nor paid twice.
/// </para>
/// </summary>
public sealed class GameAchievements : Achievements
{
    /// <summary>The text asset of the definitions.</summary>
    public const string DefinitionsAsset = "achievements";

    // the events of play
    public const string WIN = "win", THREE_STARS = "stars3", NO_HOLE = "nohole", EXPLODE = "explode", RUN = "run",
        CASCADE = "cascade", COMBO = "combo", BOSS = "boss", ITEM = "item", BOOSTER = "booster", RUBY = "ruby";

    /// <summary>Reward kinds: rubies, or boosters as "booster_" + booster id.</summary>
    public const string REWARD_RUBY = "ruby", REWARD_BOOSTER_PREFIX = "booster_";

    private static GameAchievements? current;
    private static IPreferenceStorage? currentStore;

    /// <summary>Raised once when a record goes from locked to unlocked (the toast in play listens).</summary>
    public event Action<Achievement>? onUnlocked;

    /// <summary>Records unlocked since this object was made.</summary>
    public int unlockedNow { get; private set; }

    /// <summary>
    /// The achievements of the running game, read from the definitions and the stored progress on first use (and
    /// again when the preference store has been replaced).
    /// </summary>
    public static GameAchievements Current
    {
        get
        {
            var store = PlayerPrefs.Storage;
            if (current == null || !ReferenceEquals(currentStore, store))
            {
                current = Create();
                currentStore = store;
            }
            return current;
        }
    }

    /// <summary>Forget the loaded achievements: the next use reads them again (tests, a reset of the saved game).</summary>
    public static void Forget()
    {
        current = null;
        currentStore = null;
    }

    /// <summary>The shipped definitions with the stored progress over them. A missing or damaged file leaves none (and says so).</summary>
    public static GameAchievements Create(string? json = null)
    {
        var a = new GameAchievements();
        try
        {
            if (json != null) a.Load(json);
            else
            {
                string? text = TextAssets.Load(DefinitionsAsset);
                if (text == null)
                {
                    Log.Error($"The achievement definitions ({DefinitionsAsset}.json in {TextAssets.Folder}) are missing; the game runs without achievements.");
                    return a;
                }
                a.Load(text);
            }
        }
        catch (JsonException ex)
        {
            Log.Error($"The achievement definitions cannot be read ({ex.Message}); the game runs without achievements.");
            a.achievements.Clear();
            return a;
        }
        a.Validate();
        a.Overlay();
        return a;
    }

    /// <summary>Drop records a player could never finish or collect, with a message naming them.</summary>
    private void Validate()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        achievements.RemoveAll(r =>
        {
            string? fault = r.id is null or "" ? "it has no id"
                : !seen.Add(r.id) ? "its id is used twice"
                : r.totalStep < 1 ? "it needs at least one step"
                : string.IsNullOrEmpty(r.type) ? "it has no type"
                : r.reward.type != null && RewardFault(r.reward) is string f ? f
                : null;
            if (fault != null) Log.Error($"Achievement '{r.id}' is left out: {fault}.");
            return fault != null;
        });
    }

    private static string? RewardFault(Reward reward)
    {
        if (reward.number < 0) return "its reward is negative";
        if (reward.type == REWARD_RUBY) return null;
        if (reward.type!.StartsWith(REWARD_BOOSTER_PREFIX, StringComparison.Ordinal)
            && int.TryParse(reward.type.AsSpan(REWARD_BOOSTER_PREFIX.Length), NumberStyles.None, CultureInfo.InvariantCulture, out _)) return null;
        return $"its reward type '{reward.type}' is not one the game pays";
    }

    /// <summary>The stored progress over the definitions; a damaged stored record counts as not started.</summary>
    private void Overlay()
    {
        try
        {
            UpdateData();
        }
        catch (JsonException)
        {
            foreach (var r in achievements)
            {
                try
                {
                    var stored = GetAchievementFromPref(r.id!);
                    if (stored == null) continue;
                    r.isUnlocked = stored.isUnlocked;
                    r.reward.received = stored.reward.received;
                    r.currentStep = Math.Clamp(stored.currentStep, 0, r.totalStep);
                }
                catch (JsonException)
                {
                    Log.Warn($"The stored progress of achievement '{r.id}' is damaged; it starts again.");
                }
            }
        }
    }

    // ---- events ----

    public override string? BuildType(string? type, string? additionalParam) =>
        string.IsNullOrEmpty(additionalParam) ? type : type + ":" + additionalParam;

    /// <summary>The records still locked that count this event (see the class notes for the forms of a type).</summary>
    public override List<Achievement>? GetMatchAchievement(string? strType)
    {
        var list = new List<Achievement>();
        if (string.IsNullOrEmpty(strType)) return list;
        int colon = strType.IndexOf(':');
        string name = colon < 0 ? strType : strType[..colon];
        string? value = colon < 0 ? null : strType[(colon + 1)..];
        foreach (var r in achievements)
        {
            if (r.isUnlocked || r.type == null) continue;
            if (Counts(r.type, name, value)) list.Add(r);
        }
        return list;
    }

    private static bool Counts(string recordType, string name, string? value)
    {
        if (recordType == name) return true;
        if (value == null || recordType.Length <= name.Length || !recordType.StartsWith(name, StringComparison.Ordinal)) return false;
        var rest = recordType.AsSpan(name.Length);
        if (rest.StartsWith(">="))
            return int.TryParse(rest[2..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int least)
                && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= least;
        return rest.Length > 1 && rest[0] == '=' && rest[1..].SequenceEqual(value);
    }

    /// <summary>
    /// Something happened in play: advance every record that counts it by <paramref name="step"/>, and tell of
    /// those that unlock now. Returns how many unlocked.
    /// </summary>
    public int Report(string type, int step = 1, string? value = null)
    {
        if (step <= 0 || achievements.Count == 0) return 0;
        // the records that count it, as GetMatchAchievement finds them, advanced in place (nothing allocated)
        if (string.IsNullOrEmpty(value)) value = null;
        int unlocked = 0;
        int n = achievements.Count;
        for (int i = 0; i < n; i++)
        {
            var r = achievements[i];
            if (r.isUnlocked || r.type == null || !Counts(r.type, type, value)) continue;
            Advance(i, step);
            if (!r.isUnlocked) continue;
            unlocked++;
            unlockedNow++;
            onUnlocked?.Invoke(r);
        }
        return unlocked;
    }

    /// <summary>How many records are unlocked.</summary>
    public int UnlockedCount()
    {
        int n = 0;
        foreach (var a in achievements) if (a.isUnlocked) n++;
        return n;
    }

    /// <summary>Unlocked records whose reward is waiting to be collected.</summary>
    public int CollectableCount()
    {
        int n = 0;
        foreach (var a in achievements) if (CanCollect(a)) n++;
        return n;
    }

    public static bool CanCollect(Achievement a) => a.isUnlocked && !a.reward.received;

    // ---- rewards ----

    /// <summary>Collect the reward of an unlocked record; false (and nothing paid) when it is locked or already collected.</summary>
    public bool Collect(string id)
    {
        var r = GetAchievement(id);
        if (r == null || !CanCollect(r)) return false;
        ReceiveReward(id);
        return true;
    }

    /// <summary>Only an unlocked record's reward, and only once.</summary>
    public override void ReceiveReward(string achivementID)
    {
        var r = GetAchievement(achivementID);
        if (r != null && !CanCollect(r))
        {
            Log.Warn($"The reward of achievement '{achivementID}' is not collectable ({(r.reward.received ? "already collected" : "still locked")}).");
            return;
        }
        base.ReceiveReward(achivementID);
    }

    /// <summary>
    /// Write the record as collected, then pay, then write the store to disk once: both changes reach the disk
    /// together or not at all.
    /// </summary>
    public override void Reward(Achievement ch)
    {
        StoreAchievement(ch);
        int n = ch.reward.number;
        if (ch.reward.type == REWARD_RUBY)
        {
            if (n > 0) CurrencyController.CreditBalance(n); // saves the store
        }
        else if (ch.reward.type != null && ch.reward.type.StartsWith(REWARD_BOOSTER_PREFIX, StringComparison.Ordinal)
            && int.TryParse(ch.reward.type.AsSpan(REWARD_BOOSTER_PREFIX.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int booster))
        {
            if (n > 0) Velmora.Utils.ChangeBoosterNumber(booster, n);
        }
        CPlayerPrefs.Save();
    }

    /// <summary>"5 rubies", "3 × bomb booster": the reward as the panel shows it.</summary>
    public static string RewardText(Reward reward, Func<int, string>? boosterName = null)
    {
        string n = reward.number.ToString(CultureInfo.InvariantCulture);
        if (reward.type == REWARD_RUBY) return reward.number == 1 ? "1 ruby" : n + " rubies";
        if (reward.type != null && reward.type.StartsWith(REWARD_BOOSTER_PREFIX, StringComparison.Ordinal)
            && int.TryParse(reward.type.AsSpan(REWARD_BOOSTER_PREFIX.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            return n + " × " + (boosterName?.Invoke(id) ?? "booster " + id.ToString(CultureInfo.InvariantCulture));
        return "";
    }
}
