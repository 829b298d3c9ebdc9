using Kestrune.Meta.Currency;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;
using Velmora;

namespace Kestrune.Meta.Achievements;

/// <summary>
/// Lives in level play and turns what happens there into achievement progress: levels won (with three stars,
/// with no ball in the hole), exploded balls and long runs, cascades, explosion streaks, items caught, boosters
/// used, rubies earned and bosses beaten. An achievement that unlocks shows a toast.
/// While it runs, progress (unlocks too) is kept in memory and written when the level's result is recorded, when
/// play is left, and when the game goes to the background or closes.
/// </summary>
public sealed class AchievementTracker : Component
{
    /// <summary>Seconds the unlock toast stays.</summary>
    public const float ToastSeconds = 2.5f;

    public static AchievementTracker? instance { get; private set; }

    private MainController? main;
    private GameAchievements? store;
    private int seenCascades, seenItems, seenBoosters, seenCombo, seenBosses;
    private bool listening;

    protected internal override void Awake() => instance = this;

    protected internal override void Start()
    {
        main = MainController.instance;
        store = GameAchievements.Current;
        store.holdWrites = true;
        // what the first write at the level's end needs is made ready while the level loads: on a worker thread,
        // the records' encryption keys (a headless run too, whose game thread would otherwise derive them one by
        // one at the level's end), and, for a player who watches that frame, the records' JSON form
        PrepareWrites(store, Kestrune.Content.TemplatePainting.Enabled);
        store.onUnlocked += OnUnlocked;
        CurrencyController.onBallanceIncreased += OnRubies;
        if (main != null)
        {
            main.onExploded += OnExploded;
            main.onLevelEnded += OnLevelEnded;
        }
        listening = true;
        var stats = PlayStats.Current;
        seenCascades = stats.cascades;
        seenItems = stats.itemsHit;
        seenBoosters = stats.boostersUsed;
        seenBosses = stats.bossesBeaten;
    }

    private static void PrepareWrites(GameAchievements store, bool json)
    {
        if (store.achievements.Count == 0) return;
        if (json) Achievements.ToJson(store.achievements[0]);
        var keys = new List<string>(store.achievements.Count);
        foreach (var a in store.achievements)
            if (a.id != null) keys.Add(Achievements.PREF_PREFIX + a.id);
        Kestrune.Meta.Prefs.CPlayerPrefs.PrepareKeys(keys);
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (!listening) return;
        listening = false;
        if (store != null)
        {
            store.onUnlocked -= OnUnlocked;
            store.holdWrites = false;
            store.SaveChanged();
        }
        CurrencyController.onBallanceIncreased -= OnRubies;
        if (main != null)
        {
            main.onExploded -= OnExploded;
            main.onLevelEnded -= OnLevelEnded;
        }
    }

    protected internal override void LateUpdate()
    {
        if (store == null) return;
        var stats = main?.stats ?? PlayStats.Current;
        if (stats.cascades > seenCascades)
        {
            store.Report(GameAchievements.CASCADE, stats.cascades - seenCascades);
            seenCascades = stats.cascades;
        }
        if (stats.itemsHit > seenItems)
        {
            store.Report(GameAchievements.ITEM, stats.itemsHit - seenItems);
            seenItems = stats.itemsHit;
        }
        if (stats.boostersUsed > seenBoosters)
        {
            store.Report(GameAchievements.BOOSTER, stats.boostersUsed - seenBoosters);
            seenBoosters = stats.boostersUsed;
        }
        if (stats.bossesBeaten > seenBosses)
        {
            store.Report(GameAchievements.BOSS, stats.bossesBeaten - seenBosses);
            seenBosses = stats.bossesBeaten;
        }
        int combo = main?.numContinuousExplode ?? 0;
        if (combo > seenCombo) store.Report(GameAchievements.COMBO, 1, Num(combo));
        seenCombo = combo;
    }

    private void OnExploded(int balls)
    {
        if (store == null || balls <= 0) return;
        store.Report(GameAchievements.EXPLODE, balls);
        store.Report(GameAchievements.RUN, 1, Num(balls));
    }

    private void OnLevelEnded(bool won)
    {
        if (store == null) return;
        if (main != null && won)
        {
            store.Report(GameAchievements.WIN);
            if (main.numStars >= 3) store.Report(GameAchievements.THREE_STARS);
            if (main.numBallFallHoles == 0) store.Report(GameAchievements.NO_HOLE);
        }
        store.SaveChanged();
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) store?.SaveChanged();
    }

    protected internal override void OnApplicationQuit() => store?.SaveChanged();

    private void OnRubies(int amount)
    {
        // the notification is game-wide: only the tracker of the running world counts it
        if (store == null || (World.HasCurrent && World.Current != world)) return;
        store.Report(GameAchievements.RUBY, amount);
    }

    /// <summary>
    /// A boss of this kind ("Boss2", "BossA1" …) was beaten in the running level play: the achievements of that
    /// kind. (Bosses beaten of any kind are counted from the play stats.)
    /// </summary>
    public static void BossBeaten(string kind)
    {
        var t = instance;
        if (t == null || t.IsDestroyed || t.store == null) return;
        t.store.Report(GameAchievements.BOSS, 1, kind);
    }

    private void OnUnlocked(Achievement a)
    {
        (main?.stats ?? PlayStats.Current).achievementsUnlocked++;
        Toast.ShowMessage("Achievement unlocked: " + (a.description ?? a.id), ToastSeconds);
        Sound.Play(Sound.Others.StarLevel, 0.5f);
    }

    private static readonly string[] SmallNumbers = Enumerable.Range(0, 64).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string Num(int n) => (uint)n < SmallNumbers.Length ? SmallNumbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
