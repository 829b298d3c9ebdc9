/*
 * Runs Boss4, Boss6 and Boss7 through their station walk, their shots, the shield, hits and
 * defeat. Each test spawns a boss in a fresh scene, sets its fields in the spawn callback, moves
 * time on and reads the boss's counters. RunTo takes a time since the scene's start, while
 * runner.Seconds takes a further span. The boss takes its first station and fires in its first
 * frame, which is over when the spawn call returns, so counts begin at one. A hit also sends the
 * boss on to its next station with another shot, so tests that mix hits with station or shot
 * counts must allow for that.
 */
using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Meta.Currency;
using Kestrune.Play;
using Kestrune.UI.Audio;
using Xunit;

namespace Kestrune.Tests.Bosses;

/// <summary>The station bosses: their walk over the stations, their shots, their shield, and which balls hurt them.</summary>
public class StationBossTests
{
    private static readonly Vector3[] Three = { new(-2.4f, 1.75f, 0), new(0, 1.9f, 0), new(2.2f, 1.75f, 0) };
    /// <summary>
    /// Two stations more than the walk uses, to show that it turns back at the third.
    /// </summary>
    private static readonly Vector3[] Five = { new(-3, 1.6f, 0), new(-1.5f, 1.8f, 0), new(0, 1.9f, 0), new(1.5f, 1.8f, 0), new(3, 1.6f, 0) };

    /// <summary>
    /// The fields are set in the callback because the boss already uses its stations in the first
    /// frame, before Spawn returns. The strength is the number of hits one heart takes: at 4, a hit
    /// empties a quarter of it.
    /// </summary>
    private static Boss4 Boss4(FixedBossScene s, Vector3[] stations, bool isSet = false, float interval = 8f, int strength = 4) =>
        s.Spawn<Boss4>(s.mono.boss4!, b =>
        {
            b.positions = stations;
            b.isSet = isSet;
            b.fireInterval = interval;
            b.heartStrength = strength;
            b.fireSpeed = 4f;
        });

    [Fact]
    public void Three_stations_are_walked_there_and_back_every_25_seconds_with_one_shot_each_from_alternating_hands()
    {
        using var s = new FixedBossScene();
        var shots = new List<(float t, int point, Vector3 end)>();
        var positions = new List<Vector3>();
        var boss = Boss4(s, Three);
        // Attached after the first shot, so the list holds five of the six shots and opens with
        // hand 2.
        boss.onFired += (p, e) => shots.Add((s.now - s.started, p, e));
        // the first jump and shot happened in the first frame
        Assert.Equal(new[] { 0 }, boss.stationsVisited);
        // The boss stands at z = -1, one unit off the plane of the stations.
        Assert.Equal(Three[0] - Vector3.UnitZ, boss.transform.position);
        Assert.Equal(1, boss.shotsFired);
        for (int k = 1; k <= 5; k++)
        {
            // Looks just before and just after each multiple of 25 seconds, so a change that comes
            // early or late fails.
            s.RunTo(25f * k - 0.1f);
            Assert.Equal(k, boss.stationsVisited.Count);
            s.RunTo(25f * k + 0.05f);
            Assert.Equal(k + 1, boss.stationsVisited.Count);
            positions.Add(boss.transform.position);
        }
        Assert.Equal(new[] { 0, 1, 2, 1, 0, 1 }, boss.stationsVisited);
        Assert.Equal(Three[1] - Vector3.UnitZ, positions[0]);
        Assert.Equal(Three[2] - Vector3.UnitZ, positions[1]);
        // one shot per station change; the first (at the first frame) left hand 1, then 2, 1, 2 … aimed at the cannon
        // and 2 below it
        Assert.Equal(new[] { 2, 1, 2, 1, 2 }, shots.Select(x => x.point));
        // The remainder also catches an early shot: one at 24.99 seconds would leave 24.99, far
        // outside the range.
        Assert.All(shots, x => Assert.InRange(x.t % 25f, 0f, 0.05f));
        var cannon = s.cannon.shooter.transform.position;
        Assert.Equal(cannon + new Vector3(0, -2, -0.4f), shots[0].end);
        Assert.Equal(cannon, shots[1].end);
        Assert.Equal(6, boss.shotsFired);
        // Hand 1 fired the first, third and fifth of the six shots, including the one made before
        // the handler was attached.
        Assert.Equal(3, boss.shotsFromPoint1);
    }

    [Fact]
    public void With_five_stations_the_fourth_and_fifth_are_never_used()
    {
        using var s = new FixedBossScene();
        var boss = Boss4(s, Five);
        // Twelve changes after the first station make 13 visits. The route 0, 1, 2, 1 repeats
        // every four, so the last visit is back at 0.
        s.RunTo(25f * 12 + 0.1f);
        Assert.Equal(13, boss.stationsVisited.Count);
        Assert.DoesNotContain(3, boss.stationsVisited);
        Assert.DoesNotContain(4, boss.stationsVisited);
        Assert.Equal(new[] { 0, 1, 2, 1, 0, 1, 2, 1, 0, 1, 2, 1, 0 }, boss.stationsVisited);
    }

    [Fact]
    public void Two_stations_alternate()
    {
        using var s = new FixedBossScene();
        var boss = Boss4(s, Three[..2]);
        s.RunTo(25f * 4 + 0.1f);
        Assert.Equal(new[] { 0, 1, 0, 1, 0 }, boss.stationsVisited);
    }

    [Fact]
    public void The_shield_shows_every_other_period_and_a_hit_raises_it_until_the_next_switch()
    {
        using var s = new FixedBossScene();
        var boss = Boss4(s, Three, isSet: true, interval: 8f);
        // Runs to an absolute time before reading the shield, so the times must ascend.
        bool At(float t)
        {
            s.RunTo(t);
            return boss.shieldShown;
        }
        Assert.False(At(7.9f));
        Assert.True(At(8.1f));
        Assert.True(At(15.9f));
        Assert.False(At(16.1f));
        Assert.False(At(17.9f));
        s.RunTo(18f);
        // The switch at 24 flips whatever is showing instead of following a fixed timetable. With
        // the shield raised at 18 it therefore hides from 24 to 32, where an unhit boss would show
        // it.
        boss.MMMOnHit();
        Assert.True(boss.shieldShown);
        Assert.True(At(23.9f));
        Assert.False(At(24.1f));
        Assert.False(At(31.9f));
        Assert.True(At(32.1f));
    }

    [Fact]
    public void Without_the_shield_setting_the_shield_never_shows()
    {
        using var s = new FixedBossScene();
        var boss = Boss4(s, Three, isSet: false);
        s.RunTo(9f);
        boss.MMMOnHit();
        s.RunTo(17f);
        Assert.False(boss.shieldShown);
    }

    [Fact]
    public void Boss4_is_hurt_only_by_fired_balls_and_a_fired_ball_ends_its_flight_there()
    {
        using var s = new FixedBossScene();
        var boss = Boss4(s, Three);
        int full = boss.HeartRemain;
        // Placed right on the boss, so the unchanged hearts come from the kind of ball and not
        // from a miss.
        var rolling = s.ChainBall(boss.transform.position);
        s.runner.Frames(2);
        Assert.Equal(full, boss.HeartRemain);
        Assert.False(rolling.IsDestroyed);

        // The offset of 1 in z cancels the boss's -1, which puts the ball in the plane of the
        // stations, 1.5 below its target.
        var flying = s.FlyingBall(boss.transform.position + new Vector3(0, -1.5f, 1));
        flying.flyingDirection = Vector3.UnitY;
        Assert.False(GameState.IsNormal());
        s.runner.Until(() => boss.HeartRemain < full, 1f);
        Assert.Equal(full - 1, boss.HeartRemain);
        // The hit ends the flight for the game state too; otherwise the board would stay busy.
        Assert.True(GameState.IsNormal());
        Assert.False(flying.shadow);
        // the hit sent the boss on to its next station, with a shot
        Assert.Equal(new[] { 0, 1 }, boss.stationsVisited);
        Assert.Equal(2, boss.shotsFired);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boss6_and_Boss7_are_hurt_by_any_ball_that_touches_them_even_a_rolling_one(bool six)
    {
        using var s = new FixedBossScene();
        TwoHandedBoss boss = six
            ? s.Spawn<Boss6>(s.mono.boss6!, b => b.positions = Three)
            : s.Spawn<Boss7>(s.mono.boss7!, b => b.positions = Three);
        int full = boss.HeartRemain;
        var rolling = s.ChainBall(boss.transform.position + new Vector3(0.3f, 0, 1));
        s.runner.Frames(2);
        // Two frames have run and only one heart point is gone: a touch costs one, not one per
        // frame.
        Assert.Equal(full - 1, boss.HeartRemain);
        Assert.Equal(Sphere.Status.Moving, rolling.status);
        Assert.False(rolling.IsDestroyed);
    }

    [Fact]
    public void Boss6_fires_from_its_right_then_its_left_hand_with_their_own_animations()
    {
        using var s = new FixedBossScene();
        var boss = s.Spawn<Boss6>(s.mono.boss6!, b => b.positions = Three);
        var skeleton = boss.GetComponent<Kestrune.Platform.SkeletonAnimation>()!;
        Assert.Equal("ban tay phai", skeleton.currentName);
        // By 1.5 seconds the first shot's animation has given way to idle, so the name read after
        // 25 seconds belongs to the second shot.
        s.RunTo(1.5f);
        Assert.Equal("idle", skeleton.currentName);
        s.RunTo(25.02f);
        Assert.Equal("ban tay trai", skeleton.currentName);
    }

    [Fact]
    public void A_hit_flinches_sounds_and_empties_a_quarter_heart()
    {
        using var s = new FixedBossScene();
        var boss = Boss4(s, Three, strength: 4);
        var skeleton = boss.GetComponent<Kestrune.Platform.SkeletonAnimation>()!;
        // Child 2 of the bar is its last heart, and that heart's first child is the fill, whose
        // width shows what remains.
        var lastFill = boss.HUD!.transform.GetChild(2).GetChild(0).gameObject.GetComponent<Kestrune.Platform.SpriteRenderer>()!;
        float full = lastFill.size.X;
        var played = new List<string>();
        // Subscribed after the opening shot, so the list holds only animations the hit sets off;
        // clearing the sounds does the same for them.
        skeleton.AnimationState.Start += e => played.Add(e.Name);
        s.sounds.Clear();
        boss.MMMOnHit();
        Assert.Equal(new[] { Sound.Others.Boss2_hit, Sound.Others.Boss2, Sound.Others.Boss1 }, s.sounds);
        // the flinch, then the blink of the change of station the hit causes, then its shot
        Assert.Equal(new[] { "trungdan", "bien", "ban" }, played);
        // One hit of the four a heart takes leaves three quarters of the width.
        Assert.Equal(full * 3 / 4, lastFill.size.X, 4);
        Assert.Equal(1, s.Count("BossHitFlash"));
    }

    [Fact]
    public void Two_hearts_of_four_go_on_the_eighth_hit_and_two_and_a_half_seconds_later_the_level_is_won_with_five_rubies()
    {
        using var s = new FixedBossScene();
        s.main.enabled = true;
        var boss = s.Spawn<Boss4>(s.mono.boss4!, b =>
        {
            b.positions = Three;
            b.heartStrength = 4;
            // a bar of two hearts
            var third = b.HUD!.transform.GetChild(2);
            // Detaching takes the heart out of the bar's children at once, so the count of two
            // does not depend on when Destroy takes effect.
            third.SetParent(null);
            Kestrune.Platform.GameObject.Destroy(third.gameObject);
        });
        Assert.Equal(2, boss.HeartCount);
        int before = CurrencyController.GetBalance();
        // Two hearts of four hits make eight, so seven must leave the boss alive.
        for (int i = 0; i < 7; i++) boss.MMMOnHit();
        Assert.False(boss.isDead);
        boss.MMMOnHit();
        Assert.True(boss.isDead);
        Assert.Equal(0, boss.HeartRemain);
        int shots = boss.shotsFired;
        // Together with the 0.2 seconds below this brackets the delay: no reward at 2.4 seconds,
        // reward and win by 2.6.
        s.runner.Seconds(2.4f);
        Assert.Equal(before, CurrencyController.GetBalance());
        Assert.False(s.main.isWin);
        s.runner.Seconds(0.2f);
        Assert.Equal(before + 5, CurrencyController.GetBalance());
        Assert.True(s.main.isWin);
        Assert.Equal(5, s.stats.bossRewards);
        Assert.Equal(1, s.stats.bosses["Boss4"].beaten);
        // a beaten boss fires no more, and more hits leave the bar empty without a second reward
        s.RunTo(60f);
        Assert.Equal(shots, boss.shotsFired);
        boss.MMMOnHit();
        // The count runs on below zero, so the fills are checked separately: their width must stop
        // at 0 and not turn negative.
        Assert.Equal(-1, boss.HeartRemain);
        var fills = Enumerable.Range(0, 2).Select(i => boss.HUD!.transform.GetChild(i).GetChild(0).gameObject.GetComponent<Kestrune.Platform.SpriteRenderer>()!.size.X);
        Assert.All(fills, w => Assert.Equal(0f, w));
        // Longer than the 2.5-second delay, so a second reward set off by the extra hit would have
        // arrived by now.
        s.runner.Seconds(3f);
        Assert.Equal(before + 5, CurrencyController.GetBalance());
        Assert.Equal(1, s.stats.bosses["Boss4"].beaten);
    }

    [Fact]
    public void A_shot_flies_a_bent_path_and_is_removed_0_4_seconds_after_it_arrives()
    {
        using var s = new FixedBossScene();
        var boss = Boss4(s, Three);
        // The opening shot is already in the air when the boss has spawned, so it can be looked up
        // by name without waiting.
        var shot = s.All<Kestrune.Platform.SpriteRenderer>().First(r => r.gameObject.name == "DanLua").gameObject;
        Assert.Equal("Boss2Fire", shot.tag);
        var start = shot.transform.position;
        // the first shot leaves hand 1 for the cannon itself
        var end = s.cannon.shooter.transform.position;
        var mid = Kestrune.Meta.Prefs.CUtils.GetMiddlePoint(start, end, 0.5f);
        // Keeps the smallest distance to the bent middle over all frames; a path that bends the
        // right way passes close to that point at some moment.
        float offLine = float.MaxValue;
        while (Kestrune.Platform.Tween.IsTweening(shot))
        {
            s.runner.Frame();
            offLine = MathF.Min(offLine, Vector3.Distance(shot.transform.position, mid));
        }
        float arrived = s.now;
        Assert.Equal(end, shot.transform.position);
        Assert.True(offLine < 0.1f, $"the shot passed {offLine:0.00} from the bent middle");
        // Still there 0.35 seconds after arrival and gone at 0.45, which brackets the 0.4.
        s.runner.Seconds(0.35f);
        Assert.False(shot.IsDestroyed);
        s.runner.Seconds(0.1f);
        Assert.True(shot.IsDestroyed);
        Assert.Equal(0, boss.ShotsAlive);
        _ = arrived;
    }

    [Fact]
    public void A_station_boss_without_stations_is_a_content_error()
    {
        using var s = new FixedBossScene();
        s.Spawn<Boss7>(s.mono.boss7!, b => b.positions = Array.Empty<Vector3>());
        // The failure does not surface through Spawn; the world collects it, so the test reads it
        // there and expects exactly one.
        var error = Assert.Single(s.world.Exceptions);
        Assert.Contains("station", error.Message);
        // the fixture checks for no exceptions on its way out
        ((List<Exception>)s.world.Exceptions).Clear();
    }
}
