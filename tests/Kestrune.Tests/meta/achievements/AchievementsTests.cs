/*
 * Checks the general achievement store: it loads definitions from JSON, advances records by id or
 * by event, saves them one by one through the encrypted preferences and reads stored progress back
 * over the definitions. FreshPrefs.Install comes first in each test, so the records of one test
 * are not seen by the next. Load takes the definitions alone, and UpdateData then lays the stored
 * progress over them. Matching events and paying rewards are left to a subclass, which is Counting
 * here.
 */
using System.Text.Json;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.Tests.Platform.Storage;
using Velmora;
using Xunit;
using Store = Kestrune.Meta.Achievements.Achievements;

namespace Kestrune.Tests.Meta.Achievements;

public class AchievementsTests
{
    private const string Two = """
        [
          {"id":"first","description":"Win a level","icon":"trophy","type":"win","totalStep":"3","reward_type":"ruby","reward_number":"5"},
          {"id":"second","description":"Explode balls","icon":"ball","type":"explode","totalStep":"10"}
        ]
        """;

    /// <summary>A store that counts events by their plain type and records what it pays.</summary>
    private sealed class Counting : Store
    {
        public readonly List<string> paid = new();
        /// <summary>
        /// The base class answers null here and in GetMatchAchievement, and Check then throws;
        /// these overrides are what let it find records.
        /// </summary>
        public override string? BuildType(string? type, string? additionalParam) => type;
        public override List<Achievement>? GetMatchAchievement(string? strType) => achievements.Where(a => a.type == strType).ToList();
        public override void Reward(Achievement ch) => paid.Add(ch.id!);
    }

    /// <summary>
    /// Takes the definitions alone: saved progress stays out until UpdateData is called.
    /// </summary>
    private static Store Loaded(string json = Two)
    {
        var s = new Store();
        s.Load(json);
        return s;
    }

    [Fact]
    public void Definitions_load_in_order_with_the_defaults_of_absent_keys()
    {
        FreshPrefs.Install();
        // The first record has an id and nothing else, so it shows the defaults: a total of 1, and
        // zero, null or false elsewhere.
        var s = Loaded("""[{"id":"a"},{"id":"b","description":"d","icon":"i","type":"t","totalStep":"4","currentStep":"2","reward_type":"ruby","reward_number":"7"}]""");
        Assert.Equal(new[] { "a", "b" }, s.achievements.Select(a => a.id));
        var a = s.achievements[0];
        Assert.Null(a.description);
        Assert.Null(a.icon);
        Assert.Null(a.type);
        Assert.False(a.isUnlocked);
        Assert.Equal(0, a.currentStep);
        Assert.Equal(1, a.totalStep);
        Assert.Null(a.reward.type);
        Assert.Equal(0, a.reward.number);
        Assert.False(a.reward.received);
        var b = s.achievements[1];
        Assert.Equal(("d", "i", "t", 4, 2, "ruby", 7), (b.description, b.icon, b.type, b.totalStep, b.currentStep, b.reward.type, b.reward.number));

        // A second Load replaces the list; it does not add to it.
        s.Load("""[{"id":"c"}]""");
        Assert.Equal("c", Assert.Single(s.achievements).id);
    }

    /// <summary>
    /// An empty text and "false" give false and the other texts give true, so even "0" counts as
    /// true. The unlocked and the received flag share this rule.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("false", false)]
    [InlineData("", false)]
    [InlineData("yes", true)]
    [InlineData("0", true)]
    public void A_flag_is_true_when_it_says_true_or_is_other_non_empty_text(string text, bool expected)
    {
        FreshPrefs.Install();
        var a = new Store().ParseAchievement($$"""{"id":"x","isUnlocked":"{{text}}","isRewardReceived":"{{text}}"}""");
        Assert.Equal(expected, a.isUnlocked);
        Assert.Equal(expected, a.reward.received);
    }

    /// <summary>
    /// The values carry their own quotes, so both JSON strings and a bare number are tried. A text
    /// that is not a whole number gives 0 and is not rounded: "2.5" becomes 0, not 2.
    /// </summary>
    [Theory]
    [InlineData("\"12\"", 12)]
    [InlineData("\"-4\"", -4)]
    [InlineData("\"seven\"", 0)]
    [InlineData("\"\"", 0)]
    [InlineData("\"2.5\"", 0)]
    [InlineData("9", 9)]
    public void A_number_is_its_text_as_a_decimal_integer_or_zero(string value, int expected)
    {
        FreshPrefs.Install();
        var a = new Store().ParseAchievement($$"""{"id":"x","totalStep":{{value}},"reward_number":{{value}}}""");
        Assert.Equal(expected, a.totalStep);
        Assert.Equal(expected, a.reward.number);
    }

    [Fact]
    public void A_definition_without_a_total_needs_one_step_and_five_steps_leave_it_at_one()
    {
        FreshPrefs.Install();
        var s = Loaded("""[{"id":"one","type":"t"}]""");
        int completions = 0;
        s.onAchievementComplete += () => completions++;
        // The total is 1 by default, so 0 + 5 is cut to 1; one call tells of completion once,
        // however many steps it brings.
        s.Increasement("one", 5);
        var a = s.GetAchievement("one")!;
        Assert.Equal(1, a.currentStep);
        Assert.True(a.isUnlocked);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The sum is cut to the range from 0 to the total: 8 + 30 = 38 gives 10, and 2 - 3 = -1 gives
    /// 0. The record unlocks when the result equals the total.
    /// </summary>
    [Theory]
    [InlineData(2, -3, 10, 0, false)]
    [InlineData(2, 3, 10, 5, false)]
    [InlineData(8, 30, 10, 10, true)]
    [InlineData(0, int.MaxValue, 10, 10, true)]
    [InlineData(5, int.MinValue, 10, 0, false)]
    public void Steps_are_clamped_to_zero_and_the_total(int start, int step, int total, int expected, bool unlocked)
    {
        FreshPrefs.Install();
        var s = Loaded($$"""[{"id":"a","currentStep":"{{start}}","totalStep":"{{total}}"}]""");
        s.Increasement("a", step);
        Assert.Equal(expected, s.achievements[0].currentStep);
        Assert.Equal(unlocked, s.achievements[0].isUnlocked);
    }

    [Fact]
    public void Every_advance_that_leaves_a_record_at_its_total_tells_of_completion_again()
    {
        FreshPrefs.Install();
        var s = Loaded();
        int completions = 0;
        s.onAchievementComplete += () => completions++;
        s.Increasement("first", 2);
        Assert.Equal(0, completions);
        // 2 + 1 reaches the total of 3; the next calls, with 1 and even 0 steps, leave it there
        // and tell again, which makes three.
        s.Increasement("first", 1);
        s.Increasement("first", 1);
        s.Increasement("first", 0);
        Assert.Equal(3, completions);
        // going back below the total does not lock it again
        s.Increasement("first", -1);
        Assert.True(s.GetAchievement("first")!.isUnlocked);
        Assert.Equal(3, completions);
    }

    [Fact]
    public void Each_advance_saves_the_record_encrypted_with_the_keys_in_their_order()
    {
        var store = FreshPrefs.Install();
        var s = Loaded();
        s.Increasement("first", 1);
        Assert.Equal(1, store.SaveCount);
        // Reads the storage beneath the encryption, where the value must be Base64 without the id
        // in it; CPlayerPrefs.GetString below gives the decrypted text.
        string raw = store.GetString("achievement_first");
        Assert.DoesNotContain("first", raw);
        // FromBase64String throws on text of another form, and that is the real check here.
        Assert.NotNull(Convert.FromBase64String(raw));
        // Compared as one string, so a change in the key order, or in writing numbers and flags as
        // strings, fails the test.
        Assert.Equal(
            """{"id":"first","description":"Win a level","icon":"trophy","isUnlocked":"false","type":"win","currentStep":"1","totalStep":"3","reward_type":"ruby","reward_number":"5","isRewardReceived":"false"}""",
            CPlayerPrefs.GetString("achievement_first"));
        Assert.False(store.HasKey("achievement_second"));
    }

    [Fact]
    public void A_record_without_texts_is_written_with_nulls_and_reads_back_the_same()
    {
        FreshPrefs.Install();
        var s = Loaded("""[{"id":"bare"}]""");
        // Saves without an advance. Absent texts are written as null and not as empty strings, so
        // they read back as null.
        s.SaveAchievement("bare");
        string json = CPlayerPrefs.GetString("achievement_bare");
        Assert.Equal("""{"id":"bare","description":null,"icon":null,"isUnlocked":"false","type":null,"currentStep":"0","totalStep":"1","reward_type":null,"reward_number":"0","isRewardReceived":"false"}""", json);
        var back = s.GetAchievementFromPref("bare")!;
        Assert.Null(back.description);
        Assert.Equal(1, back.totalStep);
    }

    [Fact]
    public void Texts_with_quotes_and_accents_survive_the_round_trip()
    {
        FreshPrefs.Install();
        var s = Loaded("""[{"id":"q","description":"Crème \"brûlée\" & <more>"}]""");
        s.SaveAllAchievements();
        Assert.Equal("Crème \"brûlée\" & <more>", s.GetAchievementFromPref("q")!.description);
    }

    [Fact]
    public void Stored_progress_overlays_the_definitions_but_not_their_texts_or_totals()
    {
        FreshPrefs.Install();
        var before = Loaded();
        before.Increasement("first", 3);
        before.ReceiveReward("first");
        // ReceiveReward does not save, so the received flag reaches the store through this call;
        // Increasement saves by itself.
        before.SaveAchievement("first");
        before.Increasement("second", 4);

        // a new version of the game renames the first and lowers the second's total
        var after = Loaded("""
            [
              {"id":"first","description":"Win three levels","type":"win","totalStep":"3"},
              {"id":"second","description":"Explode balls","type":"explode","totalStep":"2"},
              {"id":"third","type":"new"}
            ]
            """);
        // Takes steps and flags from the store and leaves description and total as defined. The
        // stored 4 steps of the second record are cut to its new total of 2.
        after.UpdateData();
        var first = after.GetAchievement("first")!;
        Assert.Equal(("Win three levels", 3, 3, true, true), (first.description, first.totalStep, first.currentStep, first.isUnlocked, first.reward.received));
        var second = after.GetAchievement("second")!;
        // The unlocked flag comes from the store as false: the overlay does not unlock a record
        // because a lower total is now met.
        Assert.Equal((2, 2, false), (second.totalStep, second.currentStep, second.isUnlocked));
        var third = after.GetAchievement("third")!;
        Assert.Equal((0, false), (third.currentStep, third.isUnlocked));
    }

    [Fact]
    public void A_stored_value_that_is_not_json_stops_the_overlay_with_an_error()
    {
        FreshPrefs.Install();
        // Written through CPlayerPrefs, so it decrypts well and fails at the JSON parse.
        CPlayerPrefs.SetString("achievement_first", "{not json");
        var s = Loaded();
        Assert.ThrowsAny<JsonException>(() => s.UpdateData());
        Assert.ThrowsAny<JsonException>(() => s.GetAchievementFromPref("first"));
        Assert.Null(s.GetAchievementFromPref("second"));
    }

    [Fact]
    public void Lookups_by_id_give_the_record_and_its_place()
    {
        FreshPrefs.Install();
        var s = Loaded();
        // The record itself is returned, not a copy, so a change to it shows in the list.
        Assert.Same(s.achievements[1], s.GetAchievement("second", out int index));
        Assert.Equal(1, index);
        Assert.Null(s.GetAchievement("missing", out index));
        Assert.Equal(-1, index);
        Assert.Null(s.GetAchievement("missing"));
    }

    [Fact]
    public void An_unknown_id_is_an_error_and_so_is_checking_without_the_games_matching()
    {
        FreshPrefs.Install();
        var s = Loaded();
        // Lookups answer null for an unknown id, but the calls that change or save a record throw.
        Assert.Throws<KeyNotFoundException>(() => s.Increasement("missing", 1));
        Assert.Throws<KeyNotFoundException>(() => s.ReceiveReward("missing"));
        Assert.Throws<KeyNotFoundException>(() => s.SaveAchievement("missing"));
        Assert.Throws<InvalidOperationException>(() => s.Check("win", 1, null));
        Assert.Null(s.BuildType("win", "x"));
        Assert.Null(s.GetMatchAchievement("win"));
    }

    [Fact]
    public void Check_advances_every_record_the_game_matches()
    {
        FreshPrefs.Install();
        var s = new Counting();
        s.Load("""[{"id":"a","type":"win","totalStep":"2"},{"id":"b","type":"explode"},{"id":"c","type":"win","totalStep":"5"}]""");
        // Both "win" records get the full 2 steps: a is done at 2 of 2, c stands at 2 of 5, and b
        // is untouched.
        s.Check("win", 2, null);
        Assert.Equal(new[] { 2, 0, 2 }, s.achievements.Select(a => a.currentStep));
        Assert.Equal(new[] { true, false, false }, s.achievements.Select(a => a.isUnlocked));
    }

    [Fact]
    public void Collecting_pays_marks_and_tells_but_does_not_save()
    {
        var store = FreshPrefs.Install();
        var s = new Counting();
        s.Load(Two);
        s.Increasement("first", 3);
        int saves = store.SaveCount;
        int told = 0;
        s.onRewardReceived += () => told++;
        s.ReceiveReward("first");
        Assert.Equal(new[] { "first" }, s.paid);
        Assert.True(s.GetAchievement("first")!.reward.received);
        Assert.Equal(1, told);
        Assert.Equal(saves, store.SaveCount);
        // The stored copy stays behind the one in memory until SaveAchievement is called, so a
        // caller that skips it loses the flag on a reload.
        Assert.False(s.GetAchievementFromPref("first")!.reward.received);
        s.SaveAchievement("first");
        Assert.True(s.GetAchievementFromPref("first")!.reward.received);
    }

    [Fact]
    public void Records_already_rewarded_are_not_shown_and_the_list_stops_at_its_limit()
    {
        FreshPrefs.Install();
        var s = Loaded();
        // Marks the record though it has no steps yet; the list looks at the received flag, not at
        // progress.
        s.ReceiveReward("first");
        Assert.Equal(new[] { "second" }, s.GetAchievementsToShow().Select(a => a.id));

        var many = Loaded("""[{"id":"a"},{"id":"b"},{"id":"c"},{"id":"d"}]""");
        many.ReceiveReward("b");
        // The limit counts shown records: b is skipped without using up a place, so two places
        // give a and c.
        many.maxShown = 2;
        Assert.Equal(new[] { "a", "c" }, many.GetAchievementsToShow().Select(a => a.id));
        Assert.Equal(int.MaxValue, new Store().maxShown);
    }

    [Fact]
    public void Definitions_that_are_not_an_array_of_records_are_refused()
    {
        FreshPrefs.Install();
        var s = new Store();
        // An object at the top, a number in the array and an empty text each throw, so a caller of
        // Load has to be ready for an exception.
        Assert.ThrowsAny<JsonException>(() => s.Load("""{"id":"a"}"""));
        Assert.ThrowsAny<JsonException>(() => s.Load("""[1]"""));
        Assert.ThrowsAny<JsonException>(() => s.Load(""));
    }

    [Fact]
    public void LoadFile_reads_the_text_asset_of_that_name_and_a_missing_one_is_no_text()
    {
        FreshPrefs.Install();
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "trophies.json"), """[{"id":"t1"},{"id":"t2"}]""");
        var previous = TextAssets.FolderOverride;
        // A static setting shared with other code, so the finally block puts it back even when an
        // assertion fails.
        TextAssets.FolderOverride = folder.Path;
        try
        {
            var s = new Store();
            s.LoadFile("trophies");
            Assert.Equal(new[] { "t1", "t2" }, s.achievements.Select(a => a.id));
            Assert.ThrowsAny<JsonException>(() => s.LoadFile("nothing"));
            Assert.Null(TextAssets.Load("../trophies"));
        }
        finally
        {
            TextAssets.FolderOverride = previous;
        }
    }
}
