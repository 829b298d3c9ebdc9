/*
 * Checks how explosions turn into compliments, bonus points, stars and gems, and how a cleared
 * path is paid before the win. A test lays balls in an ItemsScene and reports an explosion either
 * through the chain's OnListSpheresChanged, which scores the run as well, or straight through
 * GiveCompliment, which leaves the balls in place for another call. A bonus is listed in
 * stats.bonuses at once but reaches the score after its tokens have flown. The score drives the
 * progress bar, whose stars in turn decide about gems and whether compliments are held back, so
 * the order of AddScore and GiveCompliment matters.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Chain;
using Kestrune.UI.Audio;
using Xunit;
using C = Kestrune.Play.Compliment.Type;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Play;

public class ComplimentTests
{
    /// <summary>
    /// The default target of 100000 puts the first star at 30000, above what the tests that use it
    /// earn, so neither stars nor gems interfere. Without gem arguments the level keeps the gem
    /// positions it came with.
    /// </summary>
    private static Attacks Level(int score = 100000, params Vector3[] gems)
    {
        var a = ChainScene.Level();
        a.score = score;
        if (gems.Length > 0) a.GemPosition = gems;
        return a;
    }

    /// <summary>Seconds bonus points from <paramref name="from"/> take to reach the score.</summary>
    private static float Flight(ItemsScene scene, Vector3 from) => Vector3.Distance(from, scene.scoreTarget.position) / MainController.TOKEN_SPEED;

    [Theory]
    [InlineData(5, 1, C.GoodJob, 500)]
    [InlineData(3, 5, C.GoodJob, 500)]
    [InlineData(6, 1, C.Welldone, 1000)]
    [InlineData(3, 6, C.Welldone, 1000)]
    [InlineData(7, 2, C.Great, 2000)]
    [InlineData(8, 1, C.Excellent, 4000)]
    [InlineData(9, 1, C.Awesome, 8000)]
    [InlineData(3, 12, C.Awesome, 8000)]
    [InlineData(5, 7, C.GoodJob, 500)]
    [InlineData(4, 4, C.Fourhit, 0)]
    [InlineData(3, 3, C.Threehit, 0)]
    public void The_first_matching_row_of_the_table_decides(int size, int streak, C type, int bonus)
    {
        // The order of the rows matters: 5 balls at streak 7 give GoodJob and 500, although 3
        // balls at streak 6 give Welldone and 1000. Threehit and Fourhit are real rows with a
        // bonus of 0, so they are shown but pay nothing.
        var row = MainController.Judge(size, streak)!.Value;
        Assert.Equal(type, row.type);
        Assert.Equal(bonus, row.bonus);
    }

    /// <summary>
    /// No matching row gives null, which differs from a row with a bonus of 0: nothing is shown
    /// either.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    public void Short_runs_early_in_a_streak_earn_nothing(int size, int streak) => Assert.Null(MainController.Judge(size, streak));

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void Five_balls_first_in_a_streak_show_good_job_pay_500_later_and_say_it_only_from_unlocked_level_8(int unlocked, bool cue)
    {
        using var scene = new ItemsScene(Level());
        LevelController.SetUnlockLevel(unlocked);
        var b = scene.Lay(9f, T.Sphere2, T.Sphere1, T.Sphere1, T.Sphere1, T.Sphere1, T.Sphere1, T.Sphere3);
        // The five equal balls are b[1] to b[5], with b[3] in the middle. The run scores 390 at
        // once, while its bonus of 500 is noted in the stats and still on its way.
        scene.Chain.OnListSpheresChanged(b[3], 3);
        Assert.Equal(390, scene.chain.score.Number);
        Assert.Equal(new[] { C.GoodJob }, scene.shown);
        Assert.Equal(cue ? 1 : 0, scene.Played(Sound.Others.Text1));
        Assert.Equal(new[] { 500 }, scene.main.stats.bonuses);

        // The bonus starts at the middle ball, so its flight time is that distance over the token
        // speed. The score is read 0.05 s before and 0.05 s after the arrival: 390, then 890.
        float flight = Flight(scene, b[3].transform.position);
        scene.runner.Seconds(flight - 0.05f);
        Assert.Equal(390, scene.chain.score.Number);
        scene.runner.Seconds(0.1f);
        Assert.Equal(890, scene.chain.score.Number);
        Assert.Equal(890f, scene.progress.Current);
    }

    [Fact]
    public void Three_hits_in_a_row_then_four_and_the_fifth_pays_500()
    {
        using var scene = new ItemsScene(Level());
        var b = scene.Lay(9f, T.Sphere1, T.Sphere1, T.Sphere1);
        for (int i = 0; i < 5; i++)
        {
            // A shot before each hit mimics play. As each shot is followed by a hit, the streak
            // grows from 1 to 5 and is not reset.
            scene.main.OnCannonShoot();
            scene.runner.Seconds(0.5f);
            scene.main.GiveCompliment(b);
            // the display is free again for the next one
            scene.runner.Seconds(1.5f);
        }
        // Hits 1 and 2 match no row. Hits 3 and 4 show a compliment worth 0, so the single bonus
        // is the 500 of hit 5.
        Assert.Equal(new[] { C.Threehit, C.Fourhit, C.GoodJob }, scene.shown);
        Assert.Equal(new[] { 500 }, scene.main.stats.bonuses);
        Assert.Equal(5, scene.main.numContinuousExplode);
        scene.runner.Seconds(2f);
        Assert.Equal(500, scene.chain.score.Number);
    }

    [Fact]
    public void Twelve_balls_pay_8000_from_the_middle_ball_and_show_awesome()
    {
        using var scene = new ItemsScene(Level());
        var b = scene.Lay(10f, Enumerable.Repeat(T.Sphere5, 12).ToArray());
        // Counted before the compliment, so that the last check sees exactly one burst of quality
        // tokens added.
        int tokens = scene.spawner.tokensSent;
        scene.main.GiveCompliment(b);
        Assert.Equal(new[] { C.Awesome }, scene.shown);
        Assert.Equal(1, scene.Played(Sound.Others.Text4));
        Assert.Equal(new[] { 8000 }, scene.main.stats.bonuses);

        var label = scene.world.Objects.Single(o => o.name == "bonusText").GetComponent<BonusText>()!;
        // With an even count the middle is the upper one: 12 / 2 = 6.
        Assert.Equal(b[6].transform.position, label.transform.position);
        scene.runner.Frame();
        Assert.All(label.textMeshs, t => Assert.Equal("+8000", t.text));
        Assert.Equal(2, label.textMeshs.Length);
        // The three checks fall 0.05 s before the fade starts, about 0.15 s into it and about 0.35
        // s after its start, when it must be over.
        scene.runner.Seconds(MainController.BONUS_FADE_DELAY - 0.05f);
        Assert.All(label.textMeshs, t => Assert.Equal(1f, t.color.W));
        scene.runner.Seconds(0.2f);
        Assert.All(label.textMeshs, t => Assert.InRange(t.color.W, 0.1f, 0.9f));
        scene.runner.Seconds(0.2f);
        Assert.All(label.textMeshs, t => Assert.Equal(0f, t.color.W));

        scene.runner.Seconds(1f);
        Assert.Equal(8000, scene.chain.score.Number);
        Assert.Equal(tokens + scene.spawner.quality, scene.spawner.tokensSent);
    }

    [Fact]
    public void A_shot_without_an_explosion_ends_the_streak_at_the_next_shot_and_each_hit_keeps_it_going()
    {
        using var scene = new ItemsScene(Level());
        var b = scene.Lay(9f, T.Sphere1, T.Sphere1, T.Sphere1);
        // The helpers let time pass after each step, so that a shot and a hit do not share a
        // moment.
        void Shot() { scene.main.OnCannonShoot(); scene.runner.Seconds(0.3f); }
        void Hit() { scene.main.GiveCompliment(b); scene.runner.Seconds(0.3f); }

        // The streak counts explosions, not shots: two hits after the first shot and one after the
        // second make 3.
        Shot(); Hit(); Hit(); Shot(); Hit();
        Assert.Equal(3, scene.main.numContinuousExplode);
        // The shot before this one had a hit, so the streak stays at 3. This shot gets none, which
        // shows at the next one: that is when the count falls to 0.
        Shot();
        Assert.Equal(3, scene.main.numContinuousExplode);
        Shot();
        Assert.Equal(0, scene.main.numContinuousExplode);
        Hit();
        Assert.Equal(1, scene.main.numContinuousExplode);
        Assert.Equal(new[] { C.Threehit }, scene.shown);
        // The streak can also be ended directly, without waiting for a shot.
        scene.main.BreakContinuousExplode();
        Assert.Equal(0, scene.main.numContinuousExplode);
    }

    [Fact]
    public void In_a_level_without_gems_one_star_holds_back_every_compliment_and_the_second_star_brings_them_back()
    {
        // A single gem position at the origin stands for a level without gems. The marks lie at
        // 300, 600 and 1000 points.
        using var scene = new ItemsScene(Level(score: 1000, Vector3.Zero));
        var b = scene.Lay(9f, T.Sphere1, T.Sphere1, T.Sphere1, T.Sphere1, T.Sphere1);
        // 350 points are past the first mark. From here the streak still counts up to 3, but
        // nothing is shown or paid.
        scene.chain.score.AddScore(350);
        Assert.Equal(1, scene.progress.GetReachedTarget());
        scene.main.GiveCompliment(b);
        scene.runner.Seconds(2f);
        scene.main.GiveCompliment(b.Take(3).ToList());
        scene.main.GiveCompliment(b.Take(3).ToList());
        Assert.Empty(scene.shown);
        Assert.Empty(scene.main.stats.bonuses);
        Assert.Equal(3, scene.main.numContinuousExplode);
        Assert.DoesNotContain(scene.world.Objects, o => o.name == "gem");

        // 650 points make two stars, and the same five balls now earn GoodJob. The gem stage is
        // still 0, as no gem was placed.
        scene.chain.score.AddScore(300);
        Assert.Equal(2, scene.progress.GetReachedTarget());
        scene.runner.Seconds(2f);
        scene.main.GiveCompliment(b);
        Assert.Equal(new[] { C.GoodJob }, scene.shown);
        Assert.Equal(new[] { 500 }, scene.main.stats.bonuses);
        Assert.Equal(0, scene.main.stargem);
        Assert.Equal(2, scene.main.numStars);
    }

    [Fact]
    public void The_first_star_places_a_gem_on_the_next_explosion_and_a_star_jumped_over_places_none()
    {
        var spots = new[] { new Vector3(-5f, -2f, 0f), new Vector3(5f, -2f, 0f), new Vector3(5f, 2f, 0f) };
        using var scene = new ItemsScene(Level(1000, spots));
        var b = scene.Lay(9f, T.Sphere1, T.Sphere1, T.Sphere1);
        int Gems() => scene.world.Objects.Count(o => o.name == "gem" && !o.IsDestroyed);

        scene.main.GiveCompliment(b);
        Assert.Equal(0, Gems());
        // Exactly 300 of 1000 already counts as the first star. The gem does not come with the
        // star but with the next explosion, which moves stargem to 1.
        scene.chain.score.AddScore(300);
        scene.main.GiveCompliment(b);
        Assert.Equal(1, Gems());
        Assert.Equal(1, scene.main.stargem);
        Assert.Contains(scene.world.Objects.Single(o => o.name == "gem").transform.position, spots);
        Assert.Equal(1, scene.Played(Sound.Others.Gem));
        // the explosions after it are judged as ever: the third in a row
        Assert.Empty(scene.shown);
        // The third hit in a row. The hit that placed the gem counted as the second, or Threehit
        // would not come now.
        scene.main.GiveCompliment(b);
        Assert.Equal(1, Gems());
        Assert.Equal(new[] { C.Threehit }, scene.shown);

        // a jump from one star to three skips the second and third gems: no explosion happens at two stars
        scene.chain.score.AddScore(700);
        // stargem is still 1 and so waits for exactly two stars. With three reached, neither of
        // the next two hits places a gem or moves the stage.
        Assert.Equal(3, scene.progress.GetReachedTarget());
        scene.main.GiveCompliment(b);
        scene.main.GiveCompliment(b);
        Assert.Equal(1, scene.main.stargem);
        Assert.Equal(1, Gems());
        Assert.Equal(3, scene.main.numStars);
        Assert.Equal(1, scene.Played(Sound.Others.Gem));
    }

    [Fact]
    public void Gems_come_one_per_star_when_each_star_is_followed_by_an_explosion()
    {
        var spots = new[] { new Vector3(-5f, -2f, 0f), new Vector3(5f, -2f, 0f) };
        using var scene = new ItemsScene(Level(1000, spots));
        var b = scene.Lay(9f, T.Sphere1, T.Sphere1, T.Sphere1);
        int Gems() => scene.world.Objects.Count(o => o.name == "gem" && !o.IsDestroyed);
        // Each row is points added, gems on the board and stage after the hit. The totals 300, 600
        // and 1000 meet the three marks exactly, and the third gem sets the stage back to 0. Two
        // spots serve three gems, so a spot can be used more than once.
        foreach (var (score, gems, stage) in new[] { (300, 1, 1), (300, 2, 2), (400, 3, 0) })
        {
            scene.chain.score.AddScore(score);
            scene.main.GiveCompliment(b);
            Assert.Equal(gems, Gems());
            Assert.Equal(stage, scene.main.stargem);
        }
        // Back at stage 0 a gem would need exactly one star; with three reached, a further hit
        // adds none.
        scene.main.GiveCompliment(b);
        Assert.Equal(3, Gems());
        Assert.Equal(3, scene.Played(Sound.Others.Gem));
    }

    [Fact]
    public void A_score_jump_over_two_marks_lights_two_stars_in_one_update_and_a_mark_stays_reached()
    {
        using var scene = new ItemsScene(Level(1000));
        Assert.Equal(new[] { 0.3f, 0.6f, 1.0f }, scene.progress.targetsPercent);
        scene.chain.score.AddScore(200);
        Assert.Equal(0, scene.progress.GetReachedTarget());
        // From 200 to 650 points the bar passes 300 and 600 in one step, and the sound plays once
        // per star.
        scene.chain.score.AddScore(450);
        Assert.Equal(2, scene.progress.GetReachedTarget());
        Assert.True(scene.progress.stars[0]!.ActiveSelf);
        Assert.True(scene.progress.stars[1]!.ActiveSelf);
        Assert.False(scene.progress.stars[2]!.ActiveSelf);
        Assert.Equal(2, scene.Played(Sound.Others.Warming));
        // Stars do not go out when the bar falls, and the sound is not repeated.
        scene.progress.Current = 0f;
        Assert.Equal(2, scene.progress.GetReachedTarget());
        Assert.Equal(2, scene.Played(Sound.Others.Warming));
        // Five times the target lights the last star, but the bar's fill stops at 1.
        scene.progress.Current = 5000f;
        Assert.Equal(3, scene.progress.GetReachedTarget());
        Assert.Equal(1f, scene.progress.BarProgress?.fillAmount ?? 1f);
    }

    [Fact]
    public void A_bar_with_no_target_score_lights_nothing()
    {
        using var scene = new ItemsScene(Level());
        // A target of 0 must not be divided by: 5000 / 0 is infinity in floats and would pass all
        // three marks.
        scene.progress.maxProgress = 0f;
        scene.chain.score.AddScore(5000);
        Assert.Equal(0, scene.progress.GetReachedTarget());
        Assert.Equal(0, scene.Played(Sound.Others.Warming));
    }

    [Fact]
    public void A_compliment_that_comes_while_another_shows_is_dropped_but_its_bonus_is_paid()
    {
        using var scene = new ItemsScene(Level());
        var b = scene.Lay(10f, Enumerable.Repeat(T.Sphere5, 9).ToArray());
        // The calls raise the streak to 1, 2 and 3, but the size decides the row: 6, 7 and 8 balls
        // pay 1000, 2000 and 4000. Only the first finds the display free.
        scene.main.GiveCompliment(b.Take(6).ToList());
        scene.main.GiveCompliment(b.Take(7).ToList());
        scene.runner.Seconds(0.5f);
        scene.main.GiveCompliment(b.Take(8).ToList());
        Assert.Equal(new[] { C.Welldone }, scene.shown);
        Assert.Equal(new[] { 1000, 2000, 4000 }, scene.main.stats.bonuses);
        // 1.7 s after the first compliment the display is idle again and accepts the next one.
        scene.runner.Seconds(1.2f);
        Assert.True(scene.compliment.anim!.IsInState(Compliment.IDLE));
        scene.main.GiveCompliment(b);
        Assert.Equal(new[] { C.Welldone, C.Awesome }, scene.shown);
    }

    [Fact]
    public void A_cleared_path_with_six_points_left_pays_six_thousand_over_1_2_s_and_the_win_waits_2_2_s()
    {
        using var scene = new ItemsScene(Level());
        var c = scene.Chain;
        var b = scene.Lay(2.5f, T.Sphere1, T.Sphere1, T.Sphere1);
        // Taken before the explosion, while the last ball still marks where the walk to the hole
        // begins.
        var points = SphereController.CompletionPoints(c.waypoints, b[2].transform.position, b[2].pathIndex);
        Assert.Equal(6, points.Count);
        // An empty chain means a cleared path only when no more balls are to come.
        c.completeSpawning = true;
        bool? won = null;
        float endedAt = 0f;
        scene.main.onLevelEnded += w => { won = w; endedAt = scene.chain.Now; };

        c.OnListSpheresChanged(b[1], 3);
        float cleared = scene.chain.Now;
        Assert.Empty(c.spheres);
        // The wait is 1 s plus 0.2 s for each of the six points: 2.2 s. Nothing has been paid yet
        // at this moment.
        Assert.Equal(cleared + 2.2f, scene.main.completeTime, 0.01f);
        Assert.Empty(scene.main.stats.bonuses);

        // One payment of 1000 every 0.2 s puts the sixth at about 1.2 s, with the win still open.
        scene.runner.Until(() => scene.main.stats.bonuses.Count == 6, 3f);
        Assert.InRange(scene.chain.Now - cleared, 1.15f, 1.25f);
        Assert.All(scene.main.stats.bonuses, x => Assert.Equal(1000, x));
        Assert.Null(won);

        scene.runner.Until(() => won != null, 4f);
        Assert.True(won);
        Assert.True(endedAt - cleared >= 2.2f - 1e-3f);
        Assert.True(scene.main.isWin);
        // every payment has reached the score before the result
        Assert.All(points.Select((p, i) => 0.2f * (i + 1) + Flight(scene, p)), arrival => Assert.True(arrival < 2.2f));
        Assert.Equal(SphereController.RunScore(3) + 6000, scene.chain.score.Number);
    }

    [Fact]
    public void The_win_waits_for_the_last_clearing_bonus_from_a_hole_far_from_the_score()
    {
        // the path runs right to left along the bottom: its hole is across the board from the score counter
        var a = Level(score: SphereController.RunScore(3) + 6000);
        // Thirteen points from x = 6 to x = -6. The path set is made from these points, so it has
        // to be built again after they change.
        a.pathPoints[0] = Enumerable.Range(0, 13).Select(i => new Vector3(6 - i, -3.3f, 0)).ToList();
        a.paths = LevelTemplates.PathSetTemplate(a);
        using var scene = new ItemsScene(a);
        var c = scene.Chain;
        var b = scene.Lay(2.5f, T.Sphere1, T.Sphere1, T.Sphere1);
        var points = SphereController.CompletionPoints(c.waypoints, b[2].transform.position, b[2].pathIndex);
        Assert.Equal(6, points.Count);
        // the last payment lands after the time the walk alone asks for
        Assert.True(0.2f * points.Count + Flight(scene, points[^1]) > 1f + 0.2f * points.Count);
        c.completeSpawning = true;
        float? scoreAtEnd = null;
        int starsAtEnd = -1;
        // Score and stars are copied inside the event, since payments landing after the result
        // would hide a win that came too early.
        scene.main.onLevelEnded += _ =>
        {
            scoreAtEnd = scene.progress.Current;
            starsAtEnd = scene.progress.GetReachedTarget();
        };

        c.OnListSpheresChanged(b[1], 3);
        Assert.True(scene.runner.Until(() => scoreAtEnd != null, 6f));
        Assert.True(scene.main.isWin);
        Assert.Equal(SphereController.RunScore(3) + 6000, scene.chain.score.Number);
        Assert.Equal(SphereController.RunScore(3) + 6000, scoreAtEnd!.Value, 0.5f);
        // The target equals the run plus all six payments, so the third star is lit only if the
        // last one has landed.
        Assert.Equal(3, starsAtEnd);
        Assert.Equal(3, scene.main.numStars);
    }
}
