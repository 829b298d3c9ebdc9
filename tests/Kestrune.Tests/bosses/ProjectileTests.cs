/*
 * Checks the things thrown across the board: boss bullets, ice tower shots, storm lightning,
 * sentinel shots and plain pathed projectiles. The tests work in a BossScene, either letting
 * objects fly until they meet a ball or the cannon, or calling a bullet's OnContactStart directly
 * to try one contact on its own. The bullet type decides what happens to a ball, and only balls
 * rolling in a chain are affected. Destroyed objects are looked for after a further frame.
 * Listeners on the shared sound event and the lightning's static strike counter have to be reset
 * by the test that uses them.
 */
using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Xunit;

namespace Kestrune.Tests.Bosses;

public class ProjectileTests
{
    /// <summary>
    /// Init gives the bullet its speed, direction and effect. The target matters for MoveToPlayer,
    /// where the direction is taken from the bullet towards it; the TopDown throws go without one.
    /// </summary>
    private static Bullet Throw(BossScene s, BulletKind kind, Vector3 at, NEW_BULLET_TYPE type, BossA1.BulletDirection dir, float speed = 2f, Transform? target = null)
    {
        var go = s.world.Instantiate(BossTemplates.BulletTemplate(kind), at, Quaternion.Identity, null);
        var b = go.GetComponent<Bullet>()!;
        b.Init(speed, target, dir, type);
        return b;
    }

    [Fact]
    public void A_plain_bullet_passes_through_chain_balls_and_is_gone_after_five_seconds()
    {
        using var s = new BossScene();
        var ball = s.ChainBall(new Vector3(1f, 0f, 0f));
        var b = Throw(s, BulletKind.Stone, new Vector3(-1f, 0f, 0f), NEW_BULLET_TYPE.None, BossA1.BulletDirection.MoveToPlayer, 2f, ball.transform);
        Assert.Equal(new Vector2(1f, 0f), b.Direction);
        // At speed 2 the bullet is at about x = 3 by now, well past the ball at x = 1, which must
        // have kept its colour and have no ice.
        s.runner.Seconds(2f);
        Assert.True(b.transform.position.X > 1.5f);
        Assert.False(b.IsDestroyed);
        Assert.Equal(Sphere.Type.Sphere1, ball.type);
        Assert.Equal(0, ball.iceLayer);
        // Together with the 2 seconds above this makes 4.9 and then 5.1 seconds, on either side of
        // the five second life.
        s.runner.Seconds(2.9f);
        Assert.False(b.IsDestroyed);
        s.runner.Seconds(0.2f);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void A_bullet_at_its_own_target_has_no_direction_and_one_without_init_never_moves()
    {
        using var s = new BossScene();
        var here = s.world.CreateObject("here");
        here.transform.position = new Vector3(0.5f, 0.5f, 0f);
        var still = Throw(s, BulletKind.Ember, here.transform.position, NEW_BULLET_TYPE.None, BossA1.BulletDirection.MoveToPlayer, 3f, here.transform);
        // Start and target coincide, so there is no way to point; the direction has to be exactly
        // zero and not the NaN that normalising a zero vector gives.
        Assert.Equal(Vector2.Zero, still.Direction);
        var raw = s.world.Instantiate(BossTemplates.BulletTemplate(BulletKind.Ember), new Vector3(-2, 0, 0), Quaternion.Identity, null).GetComponent<Bullet>()!;
        raw.speed = 0f;
        s.runner.Seconds(6f);
        // Six seconds are more than a thrown bullet lives, so the lifetime is not running for a
        // bullet that was never set up with Init.
        Assert.False(raw.IsDestroyed);
        Assert.Equal(new Vector3(-2, 0, 0), raw.transform.position);
    }

    [Fact]
    public void A_bouncing_bullet_turns_up_once_at_minus_five_and_never_again()
    {
        using var s = new BossScene();
        var b = Throw(s, BulletKind.Frost, new Vector3(0f, -4f, 0f), NEW_BULLET_TYPE.None, BossA1.BulletDirection.TopDown, 4f);
        Assert.True(b.bouncing);
        Assert.Equal(new Vector2(0f, -1f), b.Direction);
        // From y = -4 at speed 4 the line at -5 is reached after a quarter of a second.
        Assert.True(s.runner.Until(() => b.IsBounced, 1f));
        // The turn comes in the first frame past the line. A step is about 0.07 units, so the
        // overshoot stays within 0.1.
        Assert.InRange(b.transform.position.Y, -5.1f, -5f);
        Assert.Equal(new Vector2(0f, 1f), b.Direction);
        // pushed below the line again, it keeps going up
        b.transform.position = new Vector3(0f, -6f, 0f);
        s.runner.Seconds(0.1f);
        Assert.Equal(new Vector2(0f, 1f), b.Direction);
        Assert.True(b.transform.position.Y > -6f);
    }

    [Fact]
    public void Bullets_freeze_set_changing_or_repaint_the_rolling_ball_they_touch_and_are_spent()
    {
        using var s = new BossScene();
        var sounds = new List<Sound.Others>();
        // Taking sounds.Add off again works because two delegates made from the same method of the
        // same list compare equal.
        ChainSound.played += sounds.Add;
        try
        {
            var iced = s.ChainBall(new Vector3(-3, 0, 0));
            var ice = Throw(s, BulletKind.Frost, new Vector3(-3, 0, 0), NEW_BULLET_TYPE.IceCover, BossA1.BulletDirection.TopDown);
            // The contact is made by hand with no frame in between, so the physics cannot add a
            // second one.
            ice.OnContactStart(iced.gameObject);
            // One bullet covers the ball with the full three layers at once.
            Assert.Equal(3, iced.iceLayer);
            Assert.NotNull(iced.iceCover);

            var changing = s.ChainBall(new Vector3(0, 0, 0));
            var spark = Throw(s, BulletKind.Spark, Vector3.Zero, NEW_BULLET_TYPE.AutoChangeColor, BossA1.BulletDirection.TopDown);
            spark.OnContactStart(changing.gameObject);
            Assert.True(changing.isAutoChangingColor);

            var painted = new List<Sphere.Type>();
            // The new colour is random, so one throw proves little; with forty, at least four
            // different colours are expected.
            for (int i = 0; i < 40; i++)
            {
                var ball = s.ChainBall(new Vector3(3, 0, 0), colour: 1);
                var paint = Throw(s, BulletKind.Ember, new Vector3(3, 0, 0), NEW_BULLET_TYPE.ChangeBallColor, BossA1.BulletDirection.TopDown);
                paint.OnContactStart(ball.gameObject);
                painted.Add(ball.type);
            }
            // any of the level's colours, its own included
            Assert.All(painted, t => Assert.InRange((int)t, 0, s.cannon.mono.spheres.Length - 1));
            Assert.True(painted.Distinct().Count() >= 4);
            Assert.Contains(Sound.Others.ChangeColor, sounds);
            // One iced, one set changing and forty repainted make 42. A ball repainted in its own
            // colour counts too.
            Assert.Equal(42, s.stats.ballsChangedByBullets);
            s.runner.Frame();
            Assert.True(ice.IsDestroyed && spark.IsDestroyed);
        }
        finally
        {
            ChainSound.played -= sounds.Add;
        }
    }

    [Fact]
    public void Bullets_leave_alone_balls_that_are_not_rolling_in_a_chain_and_other_objects()
    {
        // The same bullet is offered to a flying ball, a waiting ball and a plain object in turn.
        // It must not be spent on any of them, or the later contacts would prove nothing.
        using var s = new BossScene();
        var flying = s.FlyingBall(Vector3.Zero);
        var ice = Throw(s, BulletKind.Frost, Vector3.Zero, NEW_BULLET_TYPE.IceCover, BossA1.BulletDirection.TopDown);
        ice.OnContactStart(flying.gameObject);
        Assert.Equal(0, flying.iceLayer);
        var waiting = s.ChainBall(Vector3.Zero);
        waiting.status = Sphere.Status.Preparing;
        ice.OnContactStart(waiting.gameObject);
        Assert.Equal(0, waiting.iceLayer);
        var rock = s.world.CreateObject("rock");
        ice.OnContactStart(rock);
        // A spent bullet would be gone after this frame, so the check below needs it.
        s.runner.Frame();
        Assert.False(ice.IsDestroyed);
        Assert.Equal(0, s.stats.ballsChangedByBullets);
    }

    [Fact]
    public void A_bullet_that_reaches_the_cannon_slows_its_shots_and_flies_on()
    {
        using var s = new BossScene();
        s.level.boss2_EffectTime = 5f;
        // With a moving speed of 0 the boss stays above the cannon, and its bullet has a straight
        // way down.
        var boss = s.Spawn("Boss_Ember", b => { b.AllowShooting = true; b.bulletSpeed = 6f; b.attackType = BossA1.AttackType.AutoMove; b.movingSpeed = 0f; },
            new Vector2(0, 2f), new Vector2(0.5f, 2f));
        Assert.True(s.runner.Until(() => s.stats.cannonHits > 0, 6f));
        Assert.True(s.cannon.shooter.slomotion);
        Assert.Equal(1, s.stats.bulletsFired);
        // The bullet is still there after the hit, unlike one that has touched a rolling ball, and
        // the next frame must find it lower.
        var bullet = Assert.Single(s.All<Bullet>());
        var at = bullet.transform.position;
        s.runner.Frame();
        Assert.True(bullet.transform.position.Y < at.Y);
        _ = boss;
    }

    [Fact]
    public void The_ice_tower_throws_every_four_seconds_in_a_turned_direction_to_a_point_ten_units_out()
    {
        using var s = new BossScene();
        var place = new BossTemplates.IceTowerPlace(new Vector3(-2f, -1f, 0f), new Vector3(-2f, 1f, 0f));
        var tower = s.world.Instantiate(BossTemplates.IceTowerTemplate(place), place.position, Quaternion.Identity, null).GetComponent<FireTower>()!;
        var shots = new List<(double at, GameObject shot)>();
        tower.onFired += g => shots.Add((s.world.timeAsDouble, g));
        double start = s.world.timeAsDouble;
        // The first shot comes a full interval after the start, so 12.05 seconds hold three, at 4,
        // 8 and 12.
        s.runner.Seconds(12.05f);
        Assert.Equal(3, shots.Count);
        for (int i = 0; i < 3; i++) Assert.Equal(4.0 * (i + 1), shots[i].at - start, 1);
        Assert.All(shots, x => Assert.Equal(Sphere.TAG_ICE_FIRE, x.shot.tag));
        // each one flies until it is ten units from the middle of the board
        s.runner.Seconds(4f);
        var first = shots[0].shot.transform.position;
        // The first shot was thrown at 4 seconds and has had 12 to fly. The distance is measured
        // from the middle of the board, not from the tower, and it rests exactly there.
        Assert.Equal(10f, new Vector2(first.X, first.Y).Length(), 2);
    }

    [Fact]
    public void Once_the_level_is_over_the_ice_tower_throws_no_more_shots()
    {
        using var s = new BossScene();
        var place = new BossTemplates.IceTowerPlace(new Vector3(-2f, -1f, 0f), new Vector3(-2f, 1f, 0f));
        var tower = s.world.Instantiate(BossTemplates.IceTowerTemplate(place), place.position, Quaternion.Identity, null).GetComponent<FireTower>()!;
        int fired = 0;
        tower.onFired += _ => fired++;
        s.runner.Seconds(8.05f);
        Assert.Equal(2, fired);
        // The level is ended just after the second shot. The third would have been due less than
        // four seconds later, and in 120 seconds there would have been about thirty more.
        s.main.status = Kestrune.Play.MainController.Status.Completed;
        // a result screen of a few minutes: no shot piles up under it
        s.runner.Seconds(120f);
        Assert.Equal(2, fired);
        // The two shots thrown before the end are still on the board, so the count is 2 and not 0.
        Assert.Equal(2, s.All<CircleCollider>().Count(c => c.gameObject.tag == Sphere.TAG_ICE_FIRE && !c.gameObject.IsDestroyed));
    }

    [Fact]
    public void An_ice_shot_gives_a_twice_iced_ball_its_third_layer_and_flies_past_a_ball_with_three()
    {
        using var s = new BossScene();
        var two = s.ChainBall(new Vector3(0f, 1f, 0f));
        two.AddIceLayer();
        two.AddIceLayer();
        var shot = s.world.Instantiate(BossTemplates.IceShot(), new Vector3(0f, 0f, 0f), Quaternion.Identity, null);
        // One unit at speed 4 takes a quarter of a second, so the ball is reached well inside the
        // one second limit.
        Tween.MoveToAtSpeed(shot, new Vector3(0f, 10f, 0f), 4f);
        Assert.True(s.runner.Until(() => two.iceLayer == 3, 1f));
        s.runner.Seconds(0.1f);
        Assert.True(shot.IsDestroyed);

        var three = s.ChainBall(new Vector3(2f, 1f, 0f));
        three.AddIceCover();
        var second = s.world.Instantiate(BossTemplates.IceShot(), new Vector3(2f, 0f, 0f), Quaternion.Identity, null);
        Tween.MoveToAtSpeed(second, new Vector3(2f, 10f, 0f), 4f);
        // After a second the shot is near y = 4, clear of the ball at y = 1. It must not be spent
        // on a ball that has no room for another layer.
        s.runner.Seconds(1f);
        Assert.Equal(3, three.iceLayer);
        Assert.False(second.IsDestroyed);
        Assert.True(second.transform.position.Y > 3f);
    }

    [Fact]
    public void Lightning_along_a_storm_line_chills_balls_from_the_fifteenth_strike()
    {
        using var s = new BossScene();
        // The counter is static and would carry strikes over from an earlier test, which would
        // move the point at which the chill begins.
        Sphere.soluongbang = 0;
        // Sixteen balls, half a unit apart from x = -4 to 3.5, lie on the bolt's line and are
        // struck from left to right. The first fourteen go unharmed; indexes 14 and 15 are the
        // fifteenth and sixteenth strikes.
        var balls = Enumerable.Range(0, 16).Select(i => s.ChainBall(new Vector3(-4f + i * 0.5f, 0f, 0f))).ToList();
        var from = s.world.CreateObject("from");
        from.transform.position = new Vector3(-4.2f, 0f, 0f);
        var to = s.world.CreateObject("to");
        to.transform.position = new Vector3(4.2f, 0f, 0f);
        var spawner = from.AddComponent<PathedProjectileSpawner>();
        spawner.destination = to.transform;
        spawner.Projectile = BossTemplates.ThunderBolt();
        spawner.speed = 6f;
        spawner.fireRate = 10f;
        s.runner.Frame();
        Assert.Equal(10f, spawner.NextShotInSeconds, 1);
        // The first bolt comes after one full interval of 10 seconds, so it has only just set out
        // here.
        s.runner.Seconds(10.1f);
        var bolt = Assert.Single(s.All<PathedProjectile>());
        // The way is 8.4 units long and takes 1.4 seconds at speed 6, so the bolt has struck the
        // whole row and reached its end.
        s.runner.Seconds(1.6f);
        Assert.Equal(16, Sphere.soluongbang);
        Assert.All(balls.Take(14), b => Assert.Equal(0, b.iceLayer));
        Assert.Equal(1, balls[14].iceLayer);
        Assert.Equal(1, balls[15].iceLayer);
        // it ends at its destination
        Assert.True(bolt.IsDestroyed);
    }

    [Fact]
    public void A_sentinel_shot_flies_its_way_adds_a_shield_and_shots_off_screen_report_every_frame()
    {
        using var s = new BossScene();
        var go = s.world.CreateObject("sentinel");
        go.transform.position = new Vector3(-3f, 0f, 0f);
        var region = s.world.CreateObject("region");
        var shooter = go.AddComponent<Shooter>();
        shooter.parentRegion = region.transform;
        shooter.defaultSpeed = 3f;
        shooter.direction = Vector3.UnitX;
        shooter.autoMoveProjectile = true;
        s.runner.Frame();
        // The speed in use is taken over from the default by the first frame, so that frame has to
        // run before Shoot.
        Assert.Equal(3f, shooter.speed);
        var ball = s.ChainBall(new Vector3(-1f, 0f, 0f));
        var shot = s.world.Instantiate(BossTemplates.ShieldShot(), new Vector3(5f, 5f, 0f), Quaternion.Identity, null).GetComponent<Projectile>()!;
        // The shot is given a wrong place and a wrong scale beforehand, to show that Shoot puts it
        // at the shooter, under the region and at normal size.
        shot.transform.localScale = new Vector3(2f, 2f, 2f);
        shooter.Shoot(shot);
        Assert.Equal(new Vector3(-3f, 0f, 0f), shot.transform.position);
        Assert.Same(region.transform, shot.transform.parent);
        Assert.Equal(Vector3.One, shot.transform.localScale);
        Assert.Equal(Projectile.MOVE, shot.state);
        // The ball is 2 units away and the shot flies at 3 units per second, so it is met in under
        // 0.7 seconds.
        Assert.True(s.runner.Until(() => ball.protectLayer == 1, 1.5f));

        var stray = s.world.Instantiate(BossTemplates.ShieldShot(), new Vector3(7.1f, 0f, 0f), Quaternion.Identity, null).GetComponent<Projectile>()!;
        int reports = 0;
        // The handler only counts and leaves the shot alive, which is why the reports can go on
        // frame after frame.
        stray.onDestroy = _ => reports++;
        stray.direction = Vector3.UnitX;
        stray.speed = 1f;
        s.runner.Frames(5);
        // Although it already lies off screen, a shot that has not been set moving reports
        // nothing.
        Assert.Equal(0, reports);
        stray.Move();
        s.runner.Seconds(0.5f);
        // Half a second is about 30 frames with one report in each; one more or less is allowed
        // for the edges.
        Assert.InRange(reports, 29, 31);
    }

    [Fact]
    public void A_pathed_projectile_goes_straight_to_its_destination_and_is_gone_there()
    {
        using var s = new BossScene();
        var dest = s.world.CreateObject("dest");
        dest.transform.position = new Vector3(2f, 0f, 0f);
        var p = s.world.CreateObject("p").AddComponent<PathedProjectile>();
        p.Initalize(dest.transform, 1f);
        s.runner.Seconds(1f);
        Assert.Equal(1f, p.transform.position.X, 1);
        Assert.False(p.IsDestroyed);
        // The two units take 2 seconds at speed 1, so the projectile is halfway at the first look
        // and has just arrived, and gone, at 2.1 seconds.
        s.runner.Seconds(1.1f);
        Assert.True(p.IsDestroyed);
    }
}
