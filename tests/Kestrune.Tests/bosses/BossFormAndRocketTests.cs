/*
 * Covers what ties several boss objects together: the second form that replaces a beaten boss, and
 * the rockets earned by knocking out blocking characters. A second form comes from the level's
 * SpawnOtherBoss template and appears some time after the first form dies, so the tests run the
 * clock past that moment. Knock-outs raise a counter in the rockets object; when it is full it
 * starts again from zero and a rocket cages the boss, if there is one.
 */
using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Content;
using Xunit;

namespace Kestrune.Tests.Bosses;

public class BossFormAndRocketTests
{
    [Fact]
    public void A_beaten_boss_with_a_second_form_changes_where_it_stood_and_only_the_second_form_wins()
    {
        using var s = new BossScene();
        s.level.SpawnOtherBoss = BossTemplates.BossTemplate(BossTemplates.RecipeOf("Boss_EmberRage"));
        var first = s.Spawn("Boss_Ember", b =>
        {
            // These values are set here so that the same numbers found on the second form must
            // have been carried over from the first.
            b.health = 2;
            b.movingSpeed = 0.7f;
            b.bulletSpeed = 3.3f;
            b.fireDelay = 2.2f;
            b.movingIdle = 0.4f;
            b.AllowShooting = false;
        }, new Vector2(-1, 1.5f), new Vector2(1, 1.5f));
        // Six hits are three hearts of two; even so, the win and the statistics must wait for the
        // second form.
        s.Hit(first, 6);
        Assert.True(first.isDead);
        Assert.False(s.main.isWin);
        Assert.Equal(0, s.stats.bossesBeaten);
        var stood = first.transform.position;

        // The change is enclosed in time: not yet at 1.6 seconds, done by 1.67.
        s.runner.Seconds(1.6f);
        Assert.Single(s.All<BossA1>());
        Assert.False(s.main.isSpawnedBossBienHinh);
        s.runner.Seconds(0.07f);
        Assert.True(s.main.isSpawnedBossBienHinh);
        // a frame later it takes the first form's place, and the first form goes
        Assert.True(s.runner.Until(() => first.IsDestroyed, 0.1f));
        var second = Assert.Single(s.All<BossA1>());
        Assert.NotSame(first, second);
        Assert.Equal(stood.X, second.transform.position.X, 3);
        Assert.Equal(stood.Y, second.transform.position.Y, 3);
        Assert.Equal(2, second.health);
        Assert.Equal(0.7f, second.movingSpeed);
        Assert.Equal(3.3f, second.bulletSpeed);
        Assert.Equal(2.2f, second.fireDelay);
        Assert.Equal(0.4f, second.movingIdle);
        // The attack is the second form's own, unlike the numbers above, which follow the first
        // form.
        Assert.Equal(BossA1.AttackType.FollowMirrorPlayer, second.attackType);
        // its own heart bar: two hearts of two hits
        Assert.Equal(4, second.HeartRemain);
        // the first form's target stays the rockets' target
        Assert.Same(first.transform, s.main.bossTarget);

        s.Hit(second, 4);
        Assert.True(second.isDead);
        Assert.True(s.main.isWin);
        Assert.Equal(1, s.stats.bossesBeaten);
    }

    [Fact]
    public void A_knocked_out_blocking_character_does_not_take_the_bosss_second_form()
    {
        using var s = new BossScene();
        s.level.SpawnOtherBoss = BossTemplates.BossTemplate(BossTemplates.RecipeOf("Boss_EmberRage"));
        var imp = s.Spawn("BlockChar_Imp", b => b.AllowShooting = false, new Vector2(-3, 0.5f), new Vector2(3, 0.5f));
        s.Hit(imp);
        // Long enough for a second form to have appeared, as well as for the two-second knock-out
        // to end.
        s.runner.Seconds(2.2f);
        Assert.Same(imp, Assert.Single(s.All<BossA1>()));
        Assert.False(s.main.isSpawnedBossBienHinh);
        Assert.False(imp.isDead);
    }

    [Fact]
    public void Every_fifth_knock_out_of_a_blocking_character_sends_a_rocket_that_cages_the_boss()
    {
        using var s = new BossScene();
        var boss = s.Spawn("Boss_Frost", b => { b.AllowShooting = false; b.movingSpeed = 1f; b.movingIdle = 0f; },
            new Vector2(-2, 1.5f), new Vector2(2, 1.5f));
        var imp = s.Spawn("BlockChar_Imp", b => b.AllowShooting = false, new Vector2(-3, 0.5f), new Vector2(3, 0.5f));
        for (int i = 0; i < 4; i++)
        {
            s.Hit(imp);
            // A knocked-out character cannot be hit for two seconds, so each round waits until it
            // is back.
            s.runner.Seconds(2.1f);
        }
        Assert.Empty(s.All<Rocket>());
        Assert.Equal(4, s.rockets.KillCounter);
        s.Hit(imp);
        // The fifth knock-out uses up the count, and the next rocket has to be earned from zero.
        Assert.Equal(0, s.rockets.KillCounter);
        Assert.Equal(1, s.stats.rocketsLaunched);
        s.runner.Frame();
        var rocket = Assert.Single(s.All<Rocket>());
        // it leaves from the cannon
        Assert.True(rocket.transform.position.Y < -1f);

        Assert.True(s.runner.Until(() => boss.IsFrozen, 2f));
        s.runner.Frame();
        Assert.Empty(s.All<Rocket>());
        var cage = Assert.Single(s.All<FollowBoss>());
        var at = boss.transform.position;
        // The boss moves at speed 1 without rests, so an unchanged position after a whole second
        // shows that the cage holds it.
        s.runner.Seconds(1f);
        Assert.Equal(at, boss.transform.position);
        // Depth is left out, as the cage need only match the boss in the plane of the board.
        Assert.Equal(new Vector2(at.X, at.Y), new Vector2(cage.transform.position.X, cage.transform.position.Y));
        // 3.1 seconds after the cage was seen, both the freeze and the cage object must be gone.
        s.runner.Seconds(2.1f);
        Assert.False(boss.IsFrozen);
        Assert.Empty(s.All<FollowBoss>());
    }

    [Fact]
    public void Knock_outs_in_a_level_without_a_boss_launch_nothing()
    {
        using var s = new BossScene();
        // One knock-out now fills the counter, so the launch is really due; the counter goes back
        // to zero though there is no boss to aim at.
        s.rockets.counterBlockCharKill = 1;
        var imp = s.Spawn("BlockChar_Imp", b => b.AllowShooting = false);
        s.Hit(imp);
        s.runner.Frame();
        Assert.Empty(s.All<Rocket>());
        Assert.Equal(0, s.stats.rocketsLaunched);
        Assert.Equal(0, s.rockets.KillCounter);
    }
}
