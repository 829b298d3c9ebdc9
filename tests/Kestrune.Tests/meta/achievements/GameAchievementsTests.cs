/*
 * Checks the game's own achievement store: Create filters the definitions and lays saved progress
 * over them, Report advances the records that match an event and returns how many it unlocked, and
 * Collect pays a reward once and saves that it did. Progress lives in the preference storage, so a
 * test plays a restart by calling Create again over the same data. GameAchievements.Current is
 * shared static state; xUnit makes a new instance for each test, so the constructor and Dispose
 * drop it before and after.
 */
using System.Text.Json.Nodes;
using Kestrune.Meta.Achievements;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.Tests.Platform.Storage;
using Velmora;
using Xunit;

namespace Kestrune.Tests.Meta.Achievements;

public sealed class GameAchievementsTests : IDisposable
{
    /// <summary>
    /// Covers the three type forms: plain (win), at least (run&gt;=6) and exact (boss=Boss2). One
    /// WIN report advances both win records.
    /// </summary>
    private const string Small = """
        [
          {"id":"win_1","description":"Win a level","icon":"trophy","type":"win","totalStep":"1","reward_type":"ruby","reward_number":"5"},
          {"id":"win_3","description":"Win three levels","icon":"trophy","type":"win","totalStep":"3","reward_type":"booster_2","reward_number":"3"},
          {"id":"run_6","description":"A run of six","icon":"run","type":"run>=6","totalStep":"1","reward_type":"ruby","reward_number":"2"},
          {"id":"boss2","description":"Beat Boss 2","icon":"boss","type":"boss=Boss2","totalStep":"1","reward_type":"ruby","reward_number":"4"}
        ]
        """;

    public GameAchievementsTests() => GameAchievements.Forget();

    public void Dispose() => GameAchievements.Forget();

    [Fact]
    public void The_shipped_definitions_all_load_with_unique_ids_payable_rewards_and_every_kind_of_event()
    {
        FreshPrefs.Install();
        var errors = new List<string>();
        void Sink(string level, string msg) { if (level == "error") errors.Add(msg); }
        Log.AddSink(Sink);
        try
        {
            var a = GameAchievements.Create();
            var raw = JsonNode.Parse(TextAssets.Load(GameAchievements.DefinitionsAsset)!)!.AsArray();
            Assert.Empty(errors);
            // Create drops definitions that cannot be used, so equal counts mean that none of the
            // shipped ones was dropped.
            Assert.Equal(raw.Count, a.achievements.Count);
            Assert.InRange(a.achievements.Count, 20, 40);
            Assert.Equal(a.achievements.Count, a.achievements.Select(r => r.id).Distinct().Count());
            Assert.All(a.achievements, r => Assert.False(string.IsNullOrWhiteSpace(r.description)));
            Assert.All(a.achievements, r => Assert.True(r.reward.number > 0, r.id));
            // Cuts a type to its event name: "run>=6" gives "run" and "boss=Boss2" gives "boss".
            // The cut at >= comes first, since a cut at = alone would leave "run>".
            var events = a.achievements.Select(r => r.type!.Split(">=")[0].Split('=')[0]).ToHashSet();
            foreach (var e in new[] { GameAchievements.WIN, GameAchievements.THREE_STARS, GameAchievements.NO_HOLE, GameAchievements.EXPLODE, GameAchievements.RUN,
                         GameAchievements.CASCADE, GameAchievements.COMBO, GameAchievements.BOSS, GameAchievements.ITEM, GameAchievements.BOOSTER, GameAchievements.RUBY })
                Assert.Contains(e, events);
            Assert.Contains(a.achievements, r => r.type == "boss=Boss2");
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }

    [Fact]
    public void Records_a_player_could_never_finish_or_collect_are_left_out()
    {
        FreshPrefs.Install();
        // Left out are, in order: no id, a repeated id, a total of 0, no type, an unknown reward
        // type, a booster without a number, and a negative reward. The first "ok" stays although
        // it names no reward.
        var a = GameAchievements.Create("""
            [
              {"id":"ok","type":"win"},
              {"type":"win"},
              {"id":"ok","type":"win"},
              {"id":"zero","type":"win","totalStep":"0"},
              {"id":"untyped"},
              {"id":"gold","type":"win","reward_type":"gold","reward_number":"1"},
              {"id":"boost","type":"win","reward_type":"booster_x","reward_number":"1"},
              {"id":"negative","type":"win","reward_type":"ruby","reward_number":"-5"},
              {"id":"fine","type":"win","reward_type":"booster_4","reward_number":"1"}
            ]
            """);
        Assert.Equal(new[] { "ok", "fine" }, a.achievements.Select(r => r.id));
    }

    [Fact]
    public void Missing_or_broken_definitions_leave_a_game_without_achievements()
    {
        FreshPrefs.Install();
        // The plain store's Load throws on such text; Create turns it into an empty list, on which
        // Report and the listing still work.
        var broken = GameAchievements.Create("{ not json");
        Assert.Empty(broken.achievements);
        Assert.Equal(0, broken.Report(GameAchievements.WIN));
        Assert.Empty(broken.GetAchievementsToShow());
    }

    /// <summary>
    /// A plain type ignores the value. With &gt;= the value must be a number and reach the limit,
    /// so 12 passes 6 and "many" fails. With = the whole text must match, so Boss20 is not Boss2.
    /// </summary>
    [Theory]
    [InlineData("win", "win", null, true)]
    [InlineData("win", "win", "7", true)]
    [InlineData("winner", "win", null, false)]
    [InlineData("run>=6", "run", "6", true)]
    [InlineData("run>=6", "run", "12", true)]
    [InlineData("run>=6", "run", "5", false)]
    [InlineData("run>=6", "run", null, false)]
    [InlineData("run>=6", "run", "many", false)]
    [InlineData("boss=Boss2", "boss", "Boss2", true)]
    [InlineData("boss=Boss2", "boss", "Boss20", false)]
    [InlineData("boss=Boss2", "boss", null, false)]
    [InlineData("boss", "boss", "Boss2", true)]
    public void An_event_counts_for_plain_threshold_and_exact_types(string recordType, string eventName, string? value, bool counts)
    {
        FreshPrefs.Install();
        var a = GameAchievements.Create($$"""[{"id":"x","type":"{{recordType}}"}]""");
        var matches = a.GetMatchAchievement(a.BuildType(eventName, value));
        Assert.Equal(counts, matches!.Count == 1);
    }

    [Fact]
    public void An_unlock_is_told_once_and_a_finished_record_is_no_longer_advanced_or_saved()
    {
        var store = FreshPrefs.Install();
        var a = GameAchievements.Create(Small);
        var told = new List<string>();
        a.onUnlocked += r => told.Add(r.id!);
        // One win finishes win_1 and brings win_3 to 1 of 3; the result counts unlocks, not
        // advanced records.
        Assert.Equal(1, a.Report(GameAchievements.WIN));
        Assert.Equal(new[] { "win_1" }, told);
        Assert.Equal(1, a.GetAchievement("win_3")!.currentStep);
        int saves = store.SaveCount;

        // A run of 5 matches nothing, 8 unlocks run_6, and 9 finds it finished, so three reports
        // make a single save and one notice.
        Assert.Equal(0, a.Report(GameAchievements.RUN, 1, "5"));
        Assert.Equal(1, a.Report(GameAchievements.RUN, 1, "8"));
        Assert.Equal(0, a.Report(GameAchievements.RUN, 1, "9"));
        Assert.Equal(new[] { "win_1", "run_6" }, told);
        Assert.Equal(saves + 1, store.SaveCount);

        a.Report(GameAchievements.WIN, 2);
        Assert.Equal(new[] { "win_1", "run_6", "win_3" }, told);
        Assert.Equal(3, a.unlockedNow);
        Assert.Equal(3, a.UnlockedCount());
        Assert.Equal(0, a.Report(GameAchievements.WIN, 5));
        Assert.Equal(0, a.Report(GameAchievements.WIN, 0));
    }

    [Fact]
    public void A_reward_is_paid_exactly_once_across_a_save_and_a_reload()
    {
        FreshPrefs.Install();
        var a = GameAchievements.Current;
        // Replaces the shipped definitions inside the shared store, so the amounts below are those
        // of Small.
        a.Load(Small);
        // Still locked, so nothing is paid; 10 is the balance a fresh store starts with.
        Assert.False(a.Collect("win_1"));
        Assert.Equal(10, CurrencyController.GetBalance());

        a.Report(GameAchievements.WIN, 3);
        Assert.Equal(2, a.CollectableCount());
        Assert.True(a.Collect("win_1"));
        Assert.Equal(15, CurrencyController.GetBalance());
        Assert.False(a.Collect("win_1"));
        // The direct call, without going through Collect, must not pay a second time either.
        a.ReceiveReward("win_1");
        Assert.Equal(15, CurrencyController.GetBalance());

        Assert.True(a.Collect("win_3"));
        // The reward type booster_2 names the booster by its number, and the 3 comes on top of the
        // default stock.
        Assert.Equal(Velmora.Utils.DEFAULT_BOOSTER_NUMBER + 3, Velmora.Utils.GetBoosterNumber(2));

        // the game starts again over the same store
        var again = GameAchievements.Create(Small);
        Assert.True(again.GetAchievement("win_1")!.reward.received);
        Assert.False(again.Collect("win_1"));
        Assert.False(again.Collect("win_3"));
        Assert.Equal(15, CurrencyController.GetBalance());
        Assert.Equal(Velmora.Utils.DEFAULT_BOOSTER_NUMBER + 3, Velmora.Utils.GetBoosterNumber(2));
        Assert.Equal(0, again.CollectableCount());
        Assert.Equal(new[] { "run_6", "boss2" }, again.GetAchievementsToShow().Select(r => r.id));
    }

    [Fact]
    public void The_received_flag_goes_to_disk_with_the_payment_in_one_save()
    {
        var store = FreshPrefs.Install();
        var a = GameAchievements.Create(Small);
        a.Report(GameAchievements.WIN);
        // Start values that fail the assertions below, should the balance event not fire.
        bool? flagAtPayment = null;
        int savesAtPayment = -1;
        // Runs inside Collect when the balance changes, and sees what is in the store at that
        // moment.
        void Look()
        {
            flagAtPayment = a.GetAchievementFromPref("win_1")!.reward.received;
            savesAtPayment = store.SaveCount;
        }
        CurrencyController.onBalanceChanged += Look;
        int before = store.SaveCount;
        try
        {
            Assert.True(a.Collect("win_1"));
        }
        finally
        {
            // The event is static: a handler left on it would run in later tests.
            CurrencyController.onBalanceChanged -= Look;
        }
        // the balance's own save carried the flag: it was in the store before the credit was saved
        Assert.True(flagAtPayment);
        // One save up to the payment means that the flag and the credit went out together; with
        // two, a crash between them could lose or repeat the reward.
        Assert.Equal(before + 1, savesAtPayment);
    }

    [Fact]
    public void A_crash_after_completion_or_after_collection_loses_nothing_and_pays_nothing_twice()
    {
        FreshPrefs.Install();
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        var disk = new FilePreferenceStorage(path, CPlayerPrefs.Settings.StoreTag);
        PlayerPrefs.Storage = disk;
        var a = GameAchievements.Create(Small);
        a.Report(GameAchievements.BOSS, 1, "Boss2");

        // the process dies: nothing else is saved; the next run reads the file
        PlayerPrefs.Storage = new FilePreferenceStorage(path, CPlayerPrefs.Settings.StoreTag);
        // A new storage object over the same file has nothing but what was written to disk, so
        // this shows that Report saved the unlock itself.
        var afterCrash = GameAchievements.Create(Small);
        Assert.True(afterCrash.GetAchievement("boss2")!.isUnlocked);
        Assert.True(afterCrash.Collect("boss2"));
        Assert.Equal(14, CurrencyController.GetBalance());

        // No other save follows Collect, so 10 + 4 = 14 must be in the file together with the
        // received flag.
        PlayerPrefs.Storage = new FilePreferenceStorage(path, CPlayerPrefs.Settings.StoreTag);
        var third = GameAchievements.Create(Small);
        Assert.Equal(14, CurrencyController.GetBalance());
        Assert.False(third.Collect("boss2"));
        Assert.Equal(14, CurrencyController.GetBalance());
    }

    [Fact]
    public void A_damaged_stored_record_starts_again_and_the_others_keep_their_progress()
    {
        FreshPrefs.Install();
        var a = GameAchievements.Create(Small);
        a.Report(GameAchievements.WIN, 2);
        // Stored through the encryption, so it decrypts and then fails as JSON. Create starts this
        // record from its definition and goes on, where UpdateData of the plain store throws.
        CPlayerPrefs.SetString("achievement_win_1", "{damaged");
        var again = GameAchievements.Create(Small);
        Assert.False(again.GetAchievement("win_1")!.isUnlocked);
        Assert.Equal(2, again.GetAchievement("win_3")!.currentStep);
    }

    [Fact]
    public void The_running_games_achievements_follow_the_preference_store()
    {
        FreshPrefs.Install();
        var first = GameAchievements.Current;
        Assert.Same(first, GameAchievements.Current);
        // Current keeps one store for as long as the storage stays the same; a new storage makes
        // it build another, so progress of the old one is not carried over.
        FreshPrefs.Install();
        Assert.NotSame(first, GameAchievements.Current);
    }

    [Theory]
    [InlineData("ruby", 1, "1 ruby")]
    [InlineData("ruby", 5, "5 rubies")]
    [InlineData("booster_1", 3, "3 × bomb")]
    [InlineData("gold", 3, "")]
    public void Rewards_read_as_the_panel_shows_them(string type, int number, string text)
    {
        var reward = new Reward { type = type, number = number };
        // The booster's name comes from the function passed in, the ruby word follows the number,
        // and an unknown type gives an empty text.
        Assert.Equal(text, GameAchievements.RewardText(reward, Kestrune.Content.UI.AchievementsDialogTemplate.BoosterName));
    }
}
