/*
 * Follows the jumping boss through its timetable of shots and jumps, its shot at the cannon, its
 * hearts, and the missiles that explosions send at it. Spawn sets the boss up through
 * FixedBossScene, and times are then counted from its first frame with RunTo. The missile tests
 * call HitBoss2 on the main controller with a row of chain balls made by Run. A missile is sent
 * only if the level's record has the boss switched on, the boss is on the board and the balls are
 * of its colour.
 */
using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Play;
using Kestrune.UI.Audio;
using Xunit;

namespace Kestrune.Tests.Bosses;

/// <summary>The jumping boss and the missiles explosions of its colour send at it.</summary>
public class JumpingBossTests
{
    private static readonly Vector3[] Stations = { new(-2.4f, 1.75f, 0), new(0, 1.9f, 0), new(2.2f, 1.75f, 0) };

    /// <summary>
    /// The values are set before the boss's first frame, because that frame already takes it to its
    /// first station.
    /// </summary>
    private static Boss2 Spawn(FixedBossScene s, int strength = 4) => s.Spawn<Boss2>(s.mono.boss2!, b =>
    {
        b.positions = Stations;
        b.fireInterval = 8f;
        b.fireSpeed = 4f;
        b.heartStrength = strength;
    });

    [Fact]
    public void It_fires_first_after_eight_seconds_and_jumps_at_0_25_and_50_seconds_without_firing()
    {
        using var s = new FixedBossScene();
        var shotTimes = new List<float>();
        var boss = Spawn(s);
        // The listener is added after the first frame has run, which is why the station list
        // already holds station 0 while no shot has been noted.
        boss.onFired += (_, _) => shotTimes.Add(s.now - s.started);
        Assert.Equal(new[] { 0 }, boss.stationsVisited);
        Assert.Contains(Sound.Others.Boss2_Het, s.sounds);
        Assert.Contains(Sound.Others.Boss2_Move, s.sounds);
        s.RunTo(7.9f);
        Assert.Empty(shotTimes);
        s.RunTo(8.1f);
        Assert.Single(shotTimes);
        s.RunTo(24.9f);
        Assert.Single(boss.stationsVisited);
        s.RunTo(25.1f);
        Assert.Equal(new[] { 0, 1 }, boss.stationsVisited);
        Assert.Equal(Stations[1] - Vector3.UnitZ, boss.transform.position);
        s.RunTo(50.1f);
        Assert.Equal(new[] { 0, 1, 2 }, boss.stationsVisited);
        s.RunTo(75.1f);
        // After the third station the list wraps round to the first, and the jumps keep their 25
        // second spacing.
        Assert.Equal(new[] { 0, 1, 2, 0 }, boss.stationsVisited);
        // shots every 8 s, none of them at a jump
        Assert.Equal(9, shotTimes.Count);
        // Shot i is due at 8 * (i + 1) seconds. In 75.1 seconds that gives nine, the last at 72;
        // the small window allows for the frame step.
        for (int i = 0; i < shotTimes.Count; i++) Assert.InRange(shotTimes[i], 8f * (i + 1) - 0.02f, 8f * (i + 1) + 0.05f);
    }

    [Fact]
    public void Its_shot_goes_for_the_cannon_and_is_removed_on_arrival()
    {
        using var s = new FixedBossScene();
        Spawn(s);
        s.RunTo(8.05f);
        // Single also asserts that exactly one live shot exists just after the first firing time
        // of 8 seconds.
        var shot = s.world.Objects.Single(o => o.name == "boss2Fire" && !o.IsDestroyed);
        Assert.Equal("Boss2Fire", shot.tag);
        s.runner.Until(() => shot.IsDestroyed, 5f);
        Assert.True(shot.IsDestroyed);
        Assert.True(s.cannon.shooter.slomotion, "the shot slowed the cannon down on its way in");
    }

    [Fact]
    public void Balls_do_not_hurt_it_missiles_do_and_its_death_pays_once()
    {
        using var s = new FixedBossScene();
        var boss = Spawn(s, strength: 1);
        int full = boss.HeartRemain;
        // The ball is placed right on the boss, so two frames are enough for a contact to count if
        // balls could hurt it.
        s.FlyingBall(boss.transform.position).flyingDirection = Vector3.UnitY;
        s.runner.Frames(2);
        // FlyingBall pushed a flight on the shared game-state list; starting that state afresh
        // keeps it out of the rest of the test.
        GameState.Init();
        Assert.Equal(full, boss.HeartRemain);
        for (int i = 0; i < full; i++) boss.OnHit();
        Assert.True(boss.isDead);
        // One hit more than the boss has hearts: the hearts stay at zero, and neither the hit
        // count nor the beaten count goes up again.
        boss.OnHit();
        Assert.Equal(0, boss.HeartRemain);
        Assert.Equal(full, s.stats.bosses["Boss2"].hits);
        Assert.Equal(1, s.stats.bosses["Boss2"].beaten);
    }

    /// <summary>
    /// The balls keep the order in which they are given, left to right at y = -1, which decides
    /// which of them count as the middle.
    /// </summary>
    private static List<Sphere> Run(FixedBossScene s, params (float x, int colour)[] balls) =>
        balls.Select(b => s.ChainBall(new Vector3(b.x, -1f, 0), b.colour)).ToList();

    [Fact]
    public void Three_balls_of_its_colour_send_a_missile_from_the_middle_one_and_four_from_between_the_middle_two()
    {
        // Colour index 1 in the rows below matches Sphere2, the boss's colour in this record.
        var level = new Attacks { cannonPosition = new Vector3(0, -2, 0), boss2 = true, boss2_ballType = Sphere.Type.Sphere2 };
        using var s = new FixedBossScene(level: level);
        var boss = Spawn(s);
        s.main.HitBoss2(Run(s, (-1f, 1), (-0.5f, 1), (0f, 1)));
        var first = s.world.Objects.Last(o => o.name == "boss2MissileHit");
        Assert.Equal(new Vector3(-0.5f, -1f, 0), first.transform.position);
        // With four balls the start is halfway between the second and third: (1.5 + 2) / 2 = 1.75.
        s.main.HitBoss2(Run(s, (1f, 1), (1.5f, 1), (2f, 1), (2.5f, 1)));
        var second = s.world.Objects.Last(o => o.name == "boss2MissileHit");
        Assert.Equal(new Vector3(1.75f, -1f, 0), second.transform.position);
        Assert.Equal(2, s.main.missilesLaunched);
        int full = boss.HeartRemain;
        // Arrival is waited for rather than timed. The extra frame afterwards lets the removal of
        // both missiles take effect before it is checked.
        s.runner.Until(() => s.main.missilesArrived == 2, 5f);
        s.runner.Frame();
        Assert.Equal(full - 2, boss.HeartRemain);
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void A_mixed_explosion_or_one_before_the_boss_arrives_sends_nothing()
    {
        var level = new Attacks { cannonPosition = new Vector3(0, -2, 0), boss2 = true, boss2_ballType = Sphere.Type.Sphere2 };
        using var s = new FixedBossScene(level: level);
        // before it arrives
        s.main.HitBoss2(Run(s, (-1f, 1), (-0.5f, 1), (0f, 1)));
        Assert.Equal(0, s.main.missilesLaunched);
        Spawn(s);
        // The boss is there now, so the colours alone decide: first a row with one wrong ball in
        // the middle, then a row of one colour that is not the boss's.
        s.main.HitBoss2(Run(s, (-1f, 1), (-0.5f, 0), (0f, 1)));
        s.main.HitBoss2(Run(s, (-1f, 0), (-0.5f, 0), (0f, 0)));
        Assert.Equal(0, s.main.missilesLaunched);
        Assert.Equal(0, s.Count("boss2MissileHit"));
    }

    [Fact]
    public void In_a_level_without_it_explosions_send_nothing()
    {
        // The scene's default record does not switch this boss on. One is spawned by hand all the
        // same, to show that the record decides and not the boss's presence.
        using var s = new FixedBossScene();
        Spawn(s);
        s.main.HitBoss2(Run(s, (-1f, 0), (-0.5f, 0), (0f, 0)));
        Assert.Equal(0, s.main.missilesLaunched);
    }
}
