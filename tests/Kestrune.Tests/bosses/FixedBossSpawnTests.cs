/*
 * Checks how a level's record of boss settings turns into bosses on the board. The tests fill an
 * Attacks record, build a FixedBossScene around it, call SpawnBoss on the main controller and then
 * step game time by hand. Two ways in are told apart: turrets stand there as soon as SpawnBoss
 * returns, while other bosses are announced by a "LevelBoss" object and arrive 4.3 seconds later.
 * The record has to be filled before SpawnBoss, because the checks expect its numbers on the boss
 * that comes. The last test stands apart and checks the arithmetic of a bent path's middle point.
 */
using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Bosses;

/// <summary>How a level's record brings in the fixed bosses.</summary>
public class FixedBossSpawnTests
{
    /// <summary>
    /// The stations lie at z = 0, but the bosses are expected one unit nearer, at z = -1, so the
    /// position checks subtract UnitZ.
    /// </summary>
    private static readonly Vector3[] Stations = { new(-2.4f, 1.75f, 0), new(0, 1.9f, 0), new(2.2f, 1.75f, 0) };

    /// <summary>
    /// The scene fills in the cannon position only when it is given no level at all, so a record
    /// made here has to bring its own.
    /// </summary>
    private static Attacks Level(Action<Attacks> set)
    {
        var a = new Attacks { cannonPosition = new Vector3(0, -2, 0) };
        set(a);
        return a;
    }

    /// <summary>
    /// No time is run between SpawnBoss and the checks, so a turret that came even one frame late
    /// would fail here.
    /// </summary>
    [Fact]
    public void The_turrets_come_at_once_placed_turned_and_set_without_an_announcement()
    {
        var level = Level(a =>
        {
            a.boss1 = true;
            a.boss1_Position = new Vector3(-2.5f, 2.3f, -1f);
            a.boss1_FireInterval = 5f;
            a.boss1_ballType = Sphere.Type.Black;
            a.boss3 = true;
            a.boss3_Position = new Vector3(2.5f, 2.3f, -1f);
            a.boss3_Rotation = -25f;
            a.boss3_FireSpeed = 3f;
            a.boss3_FireInterval = 6f;
        });
        using var s = new FixedBossScene(level: level);
        s.main.SpawnBoss();
        var b1 = Assert.Single(s.All<Boss1>());
        var b3 = Assert.Single(s.All<Boss3>());
        Assert.Equal(new Vector3(-2.5f, 2.3f, -1f), b1.transform.position);
        Assert.Equal(5f, b1.fireInterval);
        Assert.Equal(Sphere.Type.Black, b1.ballType);
        Assert.Equal(new Vector3(2.5f, 2.3f, -1f), b3.transform.position);
        // The angle is compared to three decimals because it is read back from the transform's
        // rotation; the other numbers are expected exactly.
        Assert.Equal(-25f, b3.transform.eulerZ, 3);
        Assert.Equal(3f, b3.fireSpeed);
        Assert.Equal(6f, b3.fireInterval);
        // An announcement is an object named "LevelBoss"; a count of zero shows that the turrets
        // skip that step.
        Assert.Equal(0, s.Count("LevelBoss"));
    }

    [Fact]
    public void Two_station_bosses_are_announced_at_once_and_arrive_together_after_4_3_seconds_with_their_numbers()
    {
        var level = Level(a =>
        {
            a.boss4 = true;
            a.isSet4 = true;
            a.boss4_Positions = Stations;
            a.boss4_FireSpeed = 3f;
            a.boss4_FireInterval = 9f;
            a.boss4_HeartStrength = 2;
            a.boss6 = true;
            // The list for this boss starts at the second station, so its first place, (0, 1.9),
            // differs from the other boss's, and a mix-up of the two lists would show.
            a.boss6_Positions = Stations[1..];
            a.boss6_HeartStrength = 5;
        });
        using var s = new FixedBossScene(level: level);
        s.main.SpawnBoss();
        Assert.Equal(2, s.Count("LevelBoss"));
        // The two looks, at 4.25 and 4.35 seconds, close in on the 4.3 second arrival from both
        // sides.
        s.runner.Seconds(4.25f);
        Assert.Empty(s.All<Boss4>());
        Assert.Empty(s.All<Boss6>());
        s.runner.Seconds(0.1f);
        var b4 = Assert.Single(s.All<Boss4>());
        var b6 = Assert.Single(s.All<Boss6>());
        Assert.True(b4.isSet);
        Assert.Equal(3f, b4.fireSpeed);
        Assert.Equal(9f, b4.fireInterval);
        // the numbers were there before the first frame: the hearts are counted from them
        Assert.Equal(3 * 2, b4.HeartRemain);
        // Three hearts of strength 5 make 15 hits, against 3 * 2 = 6 for the other boss, so the
        // strengths cannot have been swapped unnoticed.
        Assert.Equal(3 * 5, b6.HeartRemain);
        Assert.Equal(Stations[0] - Vector3.UnitZ, b4.transform.position);
        Assert.Equal(Stations[1] - Vector3.UnitZ, b6.transform.position);
        Assert.Same(b4, Boss4.instance);
    }

    /// <summary>
    /// Both walkers are set in one record, with their outer markers in opposite order (A on the
    /// left for one, on the right for the other), so values given to the wrong walker would be
    /// seen.
    /// </summary>
    [Fact]
    public void The_walkers_get_their_three_markers_and_start_for_the_middle_one()
    {
        var level = Level(a =>
        {
            a.boss1plus = true;
            a.isProtectplush = true;
            a.PositionA = new Vector3(-2, 1.7f, -1);
            a.PositionB = new Vector3(0, 1.9f, -1);
            a.PositionC = new Vector3(2, 1.7f, -1);
            a.boss1plus_FireSpeed = 3.5f;
            a.boss1plus_HeartStrength = 2;
            a.boss10 = true;
            a.PositionA10 = new Vector3(2, 1.0f, -1);
            a.PositionB10 = new Vector3(0, 1.2f, -1);
            a.PositionC10 = new Vector3(-2, 1.0f, -1);
            a.boss10_HeartStrength = 3;
        });
        using var s = new FixedBossScene(level: level);
        s.main.SpawnBoss();
        // 4.35 seconds is just past the arrival, early enough that the walkers are still on their
        // way to the first target.
        s.runner.Seconds(4.35f);
        var tiki = Assert.Single(s.All<Boss1plus>());
        var storm = Assert.Single(s.All<Boss10>());
        var mt = tiki.GetComponent<MovingBossTiki>()!;
        var m10 = storm.GetComponent<MovingBoss10>()!;
        Assert.Equal(new Vector3(-2, 1.7f, -1), mt.pos1!.position);
        // The start marker must be the very same transform as the second marker, not merely one at
        // an equal place.
        Assert.Same(mt.pos2, mt.startPos);
        Assert.Equal(new Vector3(0, 1.9f, -1), mt.target);
        Assert.Equal(new Vector3(0, 1.2f, -1), m10.target);
        Assert.True(tiki.isBaove);
        Assert.True(tiki.VongBaove!.activeInHierarchy);
        // Only the first walker's guard was asked for in the record, so the second one has its
        // ring object but keeps it inactive.
        Assert.False(storm.VongBaove!.activeInHierarchy);
        Assert.Equal(3.5f, tiki.fireSpeed);
        Assert.Equal(3 * 2, tiki.HeartRemain);
        Assert.Equal(3 * 3, storm.HeartRemain);
    }

    [Fact]
    public void The_jumping_boss_is_announced_and_arrives_with_its_stations()
    {
        var level = Level(a =>
        {
            a.boss2 = true;
            a.boss2_Positions = Stations;
            a.boss2_FireInterval = 6f;
            a.boss2_HeartStrength = 2;
        });
        using var s = new FixedBossScene(level: level);
        s.main.SpawnBoss();
        Assert.Equal(1, s.Count("LevelBoss"));
        s.runner.Seconds(4.35f);
        var b = Assert.Single(s.All<Boss2>());
        Assert.Equal(6f, b.fireInterval);
        // The arrays are compared element by element, so the order of the stations counts as well
        // as their places.
        Assert.Equal(Stations, b.positions);
        Assert.Equal(3 * 2, b.HeartRemain);
    }

    [Fact]
    public void A_boss_announced_in_a_scene_that_goes_within_4_3_seconds_never_comes()
    {
        var level = Level(a =>
        {
            a.boss7 = true;
            a.boss7_Positions = Stations;
        });
        using var s = new FixedBossScene(level: level);
        s.main.SpawnBoss();
        // The controller's object is destroyed right after the announcement. The 5 seconds that
        // follow reach past the 4.3 second mark, so an arrival that outlived the controller would
        // be caught.
        GameObject.Destroy(s.main.gameObject);
        s.runner.Seconds(5f);
        Assert.Empty(s.All<Boss7>());
    }

    /// <summary>
    /// The ring must come with the boss and not with the announcement, hence the check for none
    /// directly after SpawnBoss and for exactly one at 4.35 seconds.
    /// </summary>
    [Fact]
    public void A_configurable_boss_with_ring_protection_gets_the_ring_when_it_arrives()
    {
        var level = Level(a =>
        {
            a.newBoss = Kestrune.Content.BossTemplates.BossTemplate(Kestrune.Content.BossTemplates.RecipeOf("Boss_Ember"));
            a.worldMovingPoints = new[] { new Vector2(-2, 1.5f), new Vector2(2, 1.5f) };
            a.ringProtection = true;
            a.ringProtectorOffset = new Vector3(0, 0.5f, 0);
        });
        using var s = new FixedBossScene(level: level);
        s.main.SpawnBoss();
        Assert.Empty(s.All<ProtectBossRing>());
        s.runner.Seconds(4.35f);
        var ring = Assert.Single(s.All<ProtectBossRing>());
        // The ring guards the transform the controller holds as its boss target, and the
        // controller keeps a reference to that same ring.
        Assert.Same(s.main.bossTarget, ring.guarded);
        Assert.Same(ring, s.main.protectRingAvailable);
        // it keeps to the boss as the boss moves (at most a frame behind)
        s.runner.Seconds(1f);
        // The expected place is the boss's position plus the offset from the record. The 0.1
        // allowance covers the step the boss may have taken since the ring last followed it.
        Assert.True(Vector3.Distance(s.main.bossTarget!.position + new Vector3(0, 0.5f, 0), ring.transform.position) < 0.1f);
    }

    /// <summary>
    /// The push is to the left of the direction of travel and has the length delta, whatever the
    /// distance: from (0, 0) to (4, 0) the middle (2, 0) becomes (2, 0.5), and from (0, 0) to (0,
    /// 4) the middle (0, 2) becomes (-0.5, 2). When both ends share x and y there is no sideways
    /// direction, and the plain middle (1, 1) comes back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4f, 0f, 0.5f, 2f, 0.5f)]
    [InlineData(0f, 0f, 0f, 4f, 0.5f, -0.5f, 2f)]
    [InlineData(1f, 1f, 1f, 1f, 0.5f, 1f, 1f)]
    public void The_bent_middle_is_pushed_sideways_from_the_straight_middle(float sx, float sy, float ex, float ey, float delta, float mx, float my)
    {
        // The ends differ by 2 in z on purpose: the depth is simply halved to -1 and must not
        // shorten the sideways push.
        var m = CUtils.GetMiddlePoint(new Vector3(sx, sy, 0f), new Vector3(ex, ey, -2f), delta);
        Assert.Equal(mx, m.X, 4);
        Assert.Equal(my, m.Y, 4);
        Assert.Equal(-1f, m.Z, 4);
    }
}
