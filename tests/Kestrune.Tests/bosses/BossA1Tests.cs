/*
 * Plays out the behaviour of BossA1 in a BossScene: hearts and death, the change of attack,
 * movement, firing and the cage. A test spawns a boss with its settings and path points, hits it
 * through the scene or by direct contact, then steps the runner by frames or seconds and reads the
 * boss, the win flag and the statistics. Times are mostly checked just before and just after the
 * expected moment. Many tests turn shooting off so that bullets do not disturb what they measure.
 */
using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Xunit;

namespace Kestrune.Tests.Bosses;

public class BossA1Tests
{
    /// <summary>
    /// Rounds to four decimals, because the same width reached through different float steps can
    /// differ in its last bits.
    /// </summary>
    private static float Near(float v) => MathF.Round(v, 4);

    [Fact]
    public void Three_hearts_of_five_empty_from_the_last_one_fifth_a_hit_and_the_fifteenth_hit_wins()
    {
        using var s = new BossScene();
        // Three hearts of five hits each make the fifteen that HeartRemain starts from.
        var boss = s.Spawn("Boss_Ember", b => { b.health = 5; b.AllowShooting = false; });
        Assert.Equal(3, boss.HeartCount);
        Assert.Equal(15, boss.HeartRemain);
        float full = boss.MaxWidth;
        Assert.True(full > 0f);

        s.Hit(boss);
        s.runner.Frame();
        Assert.Contains(BossA1.TRIGGER_HURT, s.statesEntered);
        Assert.Equal(Near(full * 4 / 5), Near(boss.Masks[2].width));
        Assert.Equal(Near(full), Near(boss.Masks[1].width));
        // With the first hit this makes five, which empties the last mask exactly and leaves the
        // other two full.
        s.Hit(boss, 4);
        Assert.Equal(0f, boss.Masks[2].width);
        Assert.Equal(Near(full), Near(boss.Masks[1].width));
        Assert.Equal(Near(full), Near(boss.Masks[0].width));

        // Hits six to fourteen: five empty the middle mask and four take the first one down to a
        // fifth, so one more hit must win.
        s.Hit(boss, 9);
        Assert.False(boss.isDead);
        Assert.False(s.main.isWin);
        Assert.Equal(Near(full / 5), Near(boss.Masks[0].width));
        s.Hit(boss);
        Assert.True(boss.isDead);
        Assert.True(s.main.isWin);
        Assert.Equal(1, s.stats.bossesBeaten);
        Assert.Equal(15, s.stats.bossHits);
        Assert.All(boss.Masks, m => Assert.Equal(0f, m.width));

        s.runner.Frame();
        Assert.Contains(BossA1.TRIGGER_DIE, s.statesEntered);
        // The small extra time keeps frame rounding from ending the wait just short of the
        // removal.
        s.runner.Seconds(BossA1.DEATH_TIME + 0.05f);
        Assert.True(boss.IsDestroyed);
    }

    [Fact]
    public void Hits_while_dying_flash_and_count_but_do_not_die_again()
    {
        using var s = new BossScene();
        var boss = s.Spawn("Boss_Frost", b => { b.health = 1; b.AllowShooting = false; });
        // With one hit to a heart, three hits kill; the fourth, below, takes HeartRemain to -1
        // while the masks must stay at zero width.
        s.Hit(boss, 3);
        Assert.True(boss.isDead);
        int bursts = s.All<Kestrune.Content.Visuals.Burst>().Count;
        var sounds = new List<Sound.Others>();
        ChainSound.played += sounds.Add;
        try
        {
            s.Hit(boss);
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting in later tests.
            // Removing it works because two delegates made from the same list and method are
            // equal.
            ChainSound.played -= sounds.Add;
        }
        Assert.Equal(4, boss.HitCounter);
        Assert.Equal(-1, boss.HeartRemain);
        Assert.Equal(1, s.stats.bossesBeaten);
        Assert.All(boss.Masks, m => Assert.Equal(0f, m.width));
        // Other sounds may play as well, so the list is filtered to these two before their order
        // is compared.
        Assert.Equal(new[] { Sound.Others.Boss2_hit, Sound.Others.Boss1 }, sounds.Where(x => x is Sound.Others.Boss2_hit or Sound.Others.Boss1));
        // the hit flash shows, a second death burst does not (the ball's own burst aside)
        Assert.Equal(bursts + 2, s.All<Kestrune.Content.Visuals.Burst>().Count);
    }

    [Fact]
    public void Only_a_fired_ball_hurts_the_boss_and_its_shot_is_over()
    {
        using var s = new BossScene();
        var boss = s.Spawn("Boss_Ember", b => b.AllowShooting = false);
        // Placed right on the boss, so that it is the ball's state, not its distance, that spares
        // the boss.
        var rolling = s.ChainBall(boss.transform.position);
        boss.OnContactStart(rolling.gameObject);
        Assert.Equal(0, boss.HitCounter);
        Assert.Equal(Sphere.Status.Moving, rolling.status);

        var shot = s.FlyingBall(boss.transform.position);
        // A shot in flight holds the game out of its normal state; the contact has to end the shot
        // and bring that state back.
        Assert.False(GameState.IsNormal());
        boss.OnContactStart(shot.gameObject);
        Assert.Equal(1, boss.HitCounter);
        Assert.True(GameState.IsNormal());
        Assert.False(shot.isAlive);
    }

    [Fact]
    public void A_fired_ball_that_reaches_the_boss_through_the_board_hits_it()
    {
        using var s = new BossScene();
        var boss = s.Spawn("Boss_Ember", b => b.AllowShooting = false, new Vector2(0, 1.5f), new Vector2(0.1f, 1.5f));
        // Unlike the test before, no contact is reported by hand: the ball starts below the boss
        // and has to meet it while the frames run.
        var shot = s.ChainBall(new Vector3(0f, -1f, 0f));
        shot.flyingDirection = Vector3.UnitY;
        shot.Fly();
        Assert.True(s.runner.Until(() => boss.HitCounter > 0, 2f));
        s.runner.Frame();
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void After_the_set_number_of_hits_the_attack_and_the_bullet_change_for_good()
    {
        using var s = new BossScene();
        var stones = BossTemplates.BulletTemplate(BulletKind.Stone);
        var boss = s.Spawn("Boss_Storm", b =>
        {
            b.AllowShooting = false;
            // The change comes on the third hit, so two hits must leave both the attack and the
            // bullet as they were.
            b.changeAttackAfterHits = 3;
            b.attackType = BossA1.AttackType.FollowPlayer;
            b.newAttackType = BossA1.AttackType.HitAndRun;
            b.newBullet = stones;
        });
        var first = boss.bullet;
        s.Hit(boss, 2);
        Assert.Equal(BossA1.AttackType.FollowPlayer, boss.attackType);
        Assert.Same(first, boss.bullet);
        s.Hit(boss);
        Assert.Equal(BossA1.AttackType.HitAndRun, boss.attackType);
        Assert.Same(stones, boss.bullet);
        // A different new attack is set before three more hits, so a change repeated at the sixth
        // hit would show up as AutoMove.
        boss.newAttackType = BossA1.AttackType.AutoMove;
        s.Hit(boss, 3);
        Assert.Equal(BossA1.AttackType.HitAndRun, boss.attackType);
    }

    [Fact]
    public void A_hit_turns_the_boss_toward_the_other_of_its_first_two_points()
    {
        using var s = new BossScene();
        // The boss is almost still, so its own walking cannot change the target point. The third
        // point shows that a hit switches between points 0 and 1 and does not step through the
        // whole path.
        var boss = s.Spawn("Boss_Frost", b => { b.AllowShooting = false; b.movingSpeed = 0.01f; },
            new Vector2(-2, 1), new Vector2(2, 1), new Vector2(0, 2));
        Assert.Equal(0, boss.CurrentMovingPoint);
        s.Hit(boss);
        Assert.Equal(1, boss.CurrentMovingPoint);
        s.Hit(boss);
        Assert.Equal(0, boss.CurrentMovingPoint);
    }

    [Fact]
    public void A_blocking_character_is_knocked_out_for_two_seconds_and_returns_at_its_first_point()
    {
        using var s = new BossScene();
        // The health of 3 does not lengthen its life: one hit brings HeartRemain to 0, and it
        // comes back with 1.
        var imp = s.Spawn("BlockChar_Imp", b => { b.health = 3; b.movingSpeed = 2f; },
            new Vector2(-3, 1), new Vector2(3, 1));
        s.runner.Seconds(1f);
        Assert.True(imp.transform.position.X > -3f + 1f);
        Assert.True(imp.haoQuang!.ActiveSelf);

        s.Hit(imp);
        Assert.True(imp.isDead);
        Assert.False(imp.CanBeHit);
        Assert.False(imp.haoQuang.ActiveSelf);
        Assert.Equal(0, imp.HeartRemain);
        // A knock-out goes to the rockets' counter, and neither wins the level nor counts as a
        // beaten boss.
        Assert.Equal(1, s.rockets.KillCounter);
        Assert.False(s.main.isWin);
        Assert.Equal(0, s.stats.bossesBeaten);

        // The two waits, 1.9 and then 0.15 seconds, enclose the two-second knock-out from both
        // sides.
        s.runner.Seconds(1.9f);
        Assert.True(imp.isDead);
        s.runner.Seconds(0.15f);
        Assert.False(imp.isDead);
        Assert.False(imp.IsDestroyed);
        Assert.True(imp.CanBeHit);
        Assert.True(imp.haoQuang.ActiveSelf);
        Assert.Equal(1, imp.HeartRemain);
        s.runner.Frame();
        Assert.True(imp.GetComponent<Animator>()!.IsInState("Idle"));
        // The upper bound adds a twentieth of a second of walking at speed 2, or 0.1 units, since
        // it may already have set off again.
        Assert.InRange(imp.transform.position.X, -3.1f, -2.9f + 2f * 0.05f);

        s.Hit(imp);
        Assert.True(imp.isDead);
        Assert.Equal(2, s.rockets.KillCounter);
    }

    [Fact]
    public void Hit_and_run_fires_half_a_second_after_each_attack_and_attacks_again_four_seconds_after_the_shot()
    {
        using var s = new BossScene();
        var boss = s.Spawn("Boss_Ember", b =>
        {
            b.attackType = BossA1.AttackType.HitAndRun;
            b.fireDelay = 3f;
            b.syncDelay = 0.5f;
            b.movingSpeed = 0.5f;
            b.AllowShooting = true;
        }, new Vector2(-4, 1.5f), new Vector2(4, 1.5f), new Vector2(0, 2.2f));
        var attacks = new List<double>();
        var shots = new List<double>();
        var anim = boss.GetComponent<Animator>()!;
        anim.onStateEntered += n => { if (n == BossA1.TRIGGER_ATTACK) attacks.Add(s.world.timeAsDouble); };
        int fired = 0;
        var positions = new List<Vector3>();
        // At 60 frames a second, 840 frames make 14 seconds, room for three rounds of 4.5 seconds
        // (0.5 to the shot, 4 to the next attack).
        for (int f = 0; f < 60 * 14; f++)
        {
            s.runner.Frame();
            // The shot is noticed by the rise of the counter after a frame, so its time is that of
            // the frame.
            if (s.stats.bulletsFired > fired)
            {
                fired = s.stats.bulletsFired;
                shots.Add(s.world.timeAsDouble);
            }
            if (f % 30 == 0) positions.Add(boss.transform.position);
        }
        Assert.True(attacks.Count >= 3, $"{attacks.Count} attacks");
        Assert.True(shots.Count >= 3, $"{shots.Count} shots");
        // Compared to one decimal, which allows for the length of a frame.
        for (int i = 0; i < 3; i++) Assert.Equal(0.5, shots[i] - attacks[i], 1);
        for (int i = 0; i + 1 < 3; i++) Assert.Equal(4.0, attacks[i + 1] - shots[i], 1);
        // it never stands still
        for (int i = 0; i + 1 < positions.Count; i++) Assert.NotEqual(positions[i], positions[i + 1]);
    }

    [Fact]
    public void Auto_move_rests_at_each_point_and_wraps_to_the_first()
    {
        using var s = new BossScene();
        var boss = s.Spawn("Boss_Frost", b => { b.AllowShooting = false; b.movingSpeed = 4f; b.movingIdle = 1f; },
            new Vector2(-1, 1), new Vector2(1, 1), new Vector2(1, 2));
        // at point 0 from the start: a rest of one second before heading for point 1
        s.runner.Seconds(0.9f);
        Assert.Equal(new Vector2(-1, 1), new Vector2(boss.transform.position.X, boss.transform.position.Y));
        // This makes 1.6 seconds in all: one of rest, then 2 units at speed 4 in half a second, so
        // it has just arrived at point 1.
        s.runner.Seconds(0.2f + 0.5f);
        Assert.Equal(1, boss.CurrentMovingPoint);
        // it counts as there within a tenth of a unit
        Assert.InRange(boss.transform.position.X, 0.9f, 1.01f);
        // rests there for a second too
        var there = boss.transform.position;
        s.runner.Seconds(0.5f);
        Assert.Equal(there, boss.transform.position);
        // Covers the rest left at point 1, a quarter second for the 1 unit to point 2, a second of
        // rest there, and about 0.56 seconds for the 2.24 units back to point 0.
        s.runner.Seconds(0.6f + 0.25f + 1f + 0.6f);
        Assert.Equal(0, boss.CurrentMovingPoint);
    }

    [Theory]
    [InlineData(BossA1.AttackType.FollowPlayer, 1.5f)]
    [InlineData(BossA1.AttackType.FollowMirrorPlayer, -1.5f)]
    public void Following_bosses_keep_above_or_opposite_the_cannon(BossA1.AttackType type, float expectedX)
    {
        using var s = new BossScene();
        var boss = s.Spawn("Boss_Storm", b => { b.AllowShooting = false; b.attackType = type; }, new Vector2(0, 1.8f), new Vector2(1, 1.8f));
        // Moves the cannon off centre; at x = 0 following and mirroring would give the same place.
        s.cannon.shooter.transform.parent!.position = new Vector3(1.5f, -2f, 0f);
        s.runner.Seconds(1.5f);
        Assert.Equal(expectedX, boss.transform.position.X, 2);
        Assert.Equal(1.8f, boss.transform.position.Y, 3);
    }

    [Fact]
    public void A_caged_boss_neither_moves_nor_attacks()
    {
        using var s = new BossScene();
        // With no rest and a short fire delay, a free boss would both move and shoot within the
        // wait, so standing still can be put down to the cage.
        var boss = s.Spawn("Boss_Frost", b => { b.AllowShooting = true; b.movingSpeed = 1f; b.fireDelay = 0.5f; b.movingIdle = 0f; });
        boss.HitRocket(6f);
        var at = boss.transform.position;
        s.runner.Seconds(5.5f);
        Assert.Equal(at, boss.transform.position);
        Assert.Equal(0, s.stats.bulletsFired);
        Assert.True(boss.IsFrozen);
        // 5.5 and 1.2 seconds make 6.7, past the six-second cage.
        s.runner.Seconds(1.2f);
        Assert.False(boss.IsFrozen);
        Assert.NotEqual(at, boss.transform.position);
        Assert.True(s.runner.Until(() => s.stats.bulletsFired > 0, 2f));
    }
}
