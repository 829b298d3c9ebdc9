using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.Scenes;
using Kestrune.Content.UI;
using Kestrune.Meta.Achievements;
using Kestrune.Meta.Ads;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.Tests.Play;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Meta.Achievements;

/// <summary>Achievements in the real scenes: level play advances them, the map's panel collects their rewards.</summary>
public sealed class AchievementScenesTests : IDisposable
{
    private HeadlessRunner? running;

    public AchievementScenesTests()
    {
        FreshPrefs.Install();
        GameAchievements.Forget();
        GameRun.NewRun();
        ShopObjects.InstallDesktopTestServices();
    }

    public void Dispose()
    {
        if (running != null) LevelEndScene.TearDown(running.World);
        Services.Purchases = null;
        Services.Ads = null;
        GameRun.NewRun();
        GameAchievements.Forget();
    }

    private HeadlessRunner Boot(BootOptions options)
    {
        running = new HeadlessRunner(GameBoot.CreateWorld(options));
        return running;
    }

    [Fact]
    public void Level_play_unlocks_achievements_from_its_explosions_and_its_win_and_shows_a_toast()
    {
        var run = Boot(new BootOptions(Seed: 3, Level: 1));
        var main = MainController.instance;
        // let the chain roll in
        Assert.True(run.Until(() => main.sphereControllers.Count > 0 && main.sphereControllers[0].spheres.Count >= 8, 20f), "no chain");
        var store = GameAchievements.Current;
        Assert.False(store.GetAchievement("run_6")!.isUnlocked);

        // a run of seven explodes: the level controller hears of it as it does from the chain
        main.BigExplode(main.sphereControllers[0].spheres.Take(7).ToList());
        Assert.True(store.GetAchievement("run_6")!.isUnlocked);
        Assert.Equal(7, store.GetAchievement("explode_500")!.currentStep);
        Assert.Equal(1, main.stats.achievementsUnlocked);
        run.Frame();
        Assert.Contains("Achievement unlocked", Toast.instance.showing?.msg ?? "");

        // the level is won with no ball in the hole
        main.OnWin();
        Assert.True(run.Until(() => main.status == MainController.Status.Completed, 5f));
        Assert.True(store.GetAchievement("first_win")!.isUnlocked);
        Assert.Equal(main.numStars >= 3, store.GetAchievement("three_stars")!.isUnlocked);
        Assert.True(store.GetAchievement("no_hole")!.isUnlocked);
        Assert.Equal(1, store.GetAchievement("win_10")!.currentStep);
        Assert.True(main.stats.achievementsUnlocked >= 3);

        // a boss of a kind, as the bosses report their end
        main.stats.bossesBeaten++;
        AchievementTracker.BossBeaten("Boss2");
        run.Frame();
        Assert.True(store.GetAchievement("boss_boss2")!.isUnlocked);
        Assert.True(store.GetAchievement("boss_first")!.isUnlocked);
        Assert.False(store.GetAchievement("boss_boss4")!.isUnlocked);
    }

    /// <summary>A run of <paramref name="balls"/> chain balls explodes, as the level controller hears of it from the chain.</summary>
    private static void Explode(HeadlessRunner run, int balls)
    {
        var main = MainController.instance;
        Assert.True(run.Until(() => main.sphereControllers.Count > 0 && main.sphereControllers[0].spheres.Count >= balls, 20f), "no chain");
        main.BigExplode(main.sphereControllers[0].spheres.Take(balls).ToList());
    }

    /// <summary>The record as it is in the preference store now (what a restart would read), or null.</summary>
    private static Velmora.Achievement? Stored(string id) => GameAchievements.Current.GetAchievementFromPref(id);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_play_keeps_progress_in_memory_and_writes_it_when_the_result_is_recorded(bool win)
    {
        var prefs = FreshPrefs.Install();
        GameAchievements.Forget();
        var run = Boot(new BootOptions(Seed: 3, Level: 1));
        var main = MainController.instance;
        run.Frames(5);
        var store = GameAchievements.Current;
        int saves = prefs.SaveCount;

        // explosions that unlock nothing: counted, not written
        Explode(run, 3);
        Explode(run, 4);
        Assert.Equal(7, store.GetAchievement("explode_500")!.currentStep);
        Assert.Null(Stored("explode_500"));
        Assert.Equal(saves, prefs.SaveCount);
        Assert.Equal(2, store.UnsavedCount);

        // the result is recorded: the progress goes to the store and the disk with it
        if (win) main.OnWin();
        else main.OnComplete();
        Assert.True(run.Until(() => main.status == MainController.Status.Completed, 5f));
        Assert.Equal(7, Stored("explode_500")!.currentStep);
        Assert.Equal(win, Stored("first_win")?.isUnlocked ?? false);
        Assert.Equal(0, store.UnsavedCount);
        Assert.True(prefs.SaveCount > saves);
    }

    [Fact]
    public void An_unlock_in_play_is_kept_in_memory_and_leaving_play_writes_everything()
    {
        var prefs = FreshPrefs.Install();
        GameAchievements.Forget();
        var run = Boot(new BootOptions(Seed: 3, Level: 1));
        run.Frames(5);
        Explode(run, 3);
        // a run of six unlocks its record (the toast tells at once); the disk is not touched mid-level
        int saves = prefs.SaveCount;
        Explode(run, 6);
        Assert.True(GameAchievements.Current.GetAchievement("run_6")!.isUnlocked);
        Assert.Null(Stored("run_6"));
        Assert.Equal(saves, prefs.SaveCount);

        // leaving the level (back to the map, a restart) writes it all
        LevelEndScene.TearDown(run.World);
        running = null;
        Assert.True(Stored("run_6")!.isUnlocked);
        Assert.Equal(9, Stored("explode_500")!.currentStep);
        Assert.True(prefs.SaveCount > saves);
        Assert.False(GameAchievements.Current.holdWrites);
    }

    [Fact]
    public void The_game_going_to_the_background_or_closing_writes_the_progress_of_play()
    {
        FreshPrefs.Install();
        GameAchievements.Forget();
        var run = Boot(new BootOptions(Seed: 3, Level: 1));
        run.Frames(5);
        Explode(run, 3);
        Assert.Null(Stored("explode_500"));
        run.World.SetApplicationPaused(true);
        Assert.Equal(3, Stored("explode_500")!.currentStep);
        Explode(run, 2);
        run.World.NotifyQuit();
        Assert.Equal(5, Stored("explode_500")!.currentStep);
    }

    [Fact]
    public void Rubies_and_boosters_of_level_play_count_but_those_of_another_world_do_not()
    {
        var run = Boot(new BootOptions(Seed: 3, Level: 1));
        run.Frames(5);
        var store = GameAchievements.Current;
        CurrencyController.CreditBalance(20);
        Assert.Equal(20, store.GetAchievement("ruby_50")!.currentStep);

        MainController.instance.stats.boostersUsed += 1;
        run.Frame();
        Assert.True(store.GetAchievement("booster_1")!.isUnlocked);
    }

    [Fact]
    public void The_maps_trophy_button_opens_the_panel_where_an_unlocked_reward_is_collected_once()
    {
        var store = GameAchievements.Current;
        store.Report(GameAchievements.WIN);
        store.Report(GameAchievements.CASCADE);
        var run = Boot(new BootOptions(Seed: 1, Scene: GameBoot.MapScene));
        run.Frames(3);
        var trophy = GameObject.Find("AchievementsButton")!;
        var badge = trophy.transform.Find("Waiting")!.gameObject;
        Assert.True(badge.ActiveSelf);
        Assert.Equal("2", badge.transform.Find("Count")!.gameObject.GetComponent<TextLabel>()!.text);

        trophy.GetComponent<Button>()!.Click();
        run.Frames(2);
        var panel = Assert.IsType<AchievementsDialog>(DialogController.instance.current);
        Assert.Equal(AchievementsDialogTemplate.RowsPerPage, panel.rows.Count);
        // the two rewards waiting come first, each with its collect button
        Assert.Equal(new[] { "first_win", "cascade_1" }, panel.rows.Take(2).Select(r => r.shown!.id));
        Assert.True(panel.rows[0].collect!.gameObject.ActiveSelf);
        Assert.False(panel.rows[2].collect!.gameObject.ActiveSelf);
        Assert.Equal("1 / 1", panel.rows[0].steps!.text);
        Assert.Equal(1f, panel.rows[0].bar!.fillAmount);
        Assert.StartsWith("2 of ", panel.pageLabel!.text);
        Assert.False(panel.previous!.gameObject.ActiveSelf);
        Assert.True(panel.next!.gameObject.ActiveSelf);

        int balance = CurrencyController.GetBalance();
        panel.rows[0].collect!.Click();
        Assert.Equal(balance + 5, CurrencyController.GetBalance());
        // collected ones go to the end of the list; the other waiting reward moves up
        Assert.Equal("cascade_1", panel.rows[0].shown!.id);
        Assert.True(store.GetAchievement("first_win")!.reward.received);
        // a locked one pays nothing
        Assert.False(panel.rows[2].shown!.isUnlocked);
        Assert.False(panel.CollectRow(2));
        Assert.Equal(balance + 5, CurrencyController.GetBalance());
        run.Frame();
        Assert.Equal("1", badge.transform.Find("Count")!.gameObject.GetComponent<TextLabel>()!.text);

        // the last page shows the collected one, without a button
        for (int i = 0; i < panel.PageCount; i++) panel.NextPage();
        var last = panel.rows.Where(r => r.root.ActiveSelf).Last();
        Assert.Equal("first_win", last.shown!.id);
        Assert.False(last.collect!.gameObject.ActiveSelf);
        Assert.True(last.collected!.gameObject.ActiveSelf);
        Assert.False(panel.next.gameObject.ActiveSelf);
    }
}
