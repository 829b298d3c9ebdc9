/*
 * Checks how things that walk between markers choose their next point, rest, fire and turn. Boss
 * walkers, made by Walker, stop at a marker, fire, rest for a random while and go on, noting their
 * stops in stopTimes. Patrol movers, made by Patrol, go from point to point without a rest, and
 * the figure among them also flips its picture. The tests step the scene until a stop or a change
 * of target and then compare the new target, the time or the flip. Markers and start point must be
 * in place before the mover's first frame.
 */
using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Bosses;

/// <summary>The walkers' movers and the patrol movers of figures and platforms.</summary>
public class MoverTests
{
    /// <summary>
    /// Left, middle and right marker; they lie at z = -1, the depth at which the bosses stand.
    /// </summary>
    private static readonly Vector3 A = new(-2.4f, 1.7f, -1), B = new(0, 1.9f, -1), C = new(2.2f, 1.7f, -1);

    private static Transform Marker(FixedBossScene s, Vector3 at)
    {
        var go = s.world.CreateObject("Marker");
        go.transform.position = at;
        return go.transform;
    }

    /// <summary>
    /// With three points the walker first heads for the middle marker, with two for the left one;
    /// the third marker is set in both cases.
    /// </summary>
    private static Boss10 Walker(FixedBossScene s, bool two = false, float speed = 3f) => s.Spawn<Boss10>(s.mono.boss10!, b =>
    {
        var m = b.GetComponent<MovingBoss10>()!;
        m.pos1 = Marker(s, A);
        m.pos2 = Marker(s, B);
        m.pos3 = Marker(s, C);
        m.startPos = two ? m.pos1 : m.pos2;
        m.haidiem = two;
        m.speed = speed;
        // The rest comes out half a second longer than these bounds, from 1.5 to 2.5 seconds.
        m.minDelay = 1f;
        m.maxDelay = 2f;
    });

    [Fact]
    public void Three_points_a_shot_and_a_rest_of_one_and_a_half_to_two_and_a_half_seconds_at_each_then_one_unit_per_second()
    {
        // The rests are random. The seed makes a run repeatable, and the checks use ranges so that
        // they do not hang on the drawn values.
        using var s = new FixedBossScene(seed: 7);
        var boss = Walker(s, speed: 3f);
        var mover = boss.GetComponent<MovingBoss10>()!;
        var shots = new List<float>();
        boss.onFired += (_, _) => shots.Add(s.now);
        var start = boss.transform.position;
        // the first leg, from the template's place to the middle marker, at the template's speed
        float firstLeg = Vector3.Distance(start, B) / 3f;
        s.runner.Until(() => mover.stopTimes.Count == 1, 10f);
        Assert.InRange(s.now - s.started, firstLeg - 0.05f, firstLeg + 0.05f);
        Assert.Single(shots);
        // From the middle the walk goes to the right, then to the left, then back to the middle.
        // The stops are B, C, A, B, so after the second the target is A and after the fourth it is
        // C again.
        Assert.Equal(C, mover.target);
        Assert.Equal(3f, mover.lastSpeedAtStop);
        // in the frame it stopped it took one small step toward the next point
        Assert.Equal(s.runner.StepSeconds, Vector3.Distance(boss.transform.position, B), 4);
        Assert.False(mover.walking);
        var restStart = s.now;
        s.runner.Until(() => mover.walking, 5f);
        Assert.InRange(s.now - restStart, 1.5f - 0.02f, 2.5f + 0.02f);
        // later legs are walked at 1 unit per second whatever the template said
        var from = boss.transform.position;
        s.runner.Seconds(0.5f);
        Assert.Equal(0.5f, Vector3.Distance(from, boss.transform.position), 2);
        float legBC = Vector3.Distance(B, C);
        s.runner.Until(() => mover.stopTimes.Count == 2, 10f);
        // From one stop to the next it takes a rest plus a leg. B to C is about 2.21 units, so at
        // 1 unit per second the second stop comes between roughly 3.7 and 4.7 seconds after the
        // first, with 0.1 to spare on either side.
        Assert.InRange(mover.stopTimes[1] - restStart, legBC + 1.5f - 0.1f, legBC + 2.5f + 0.1f);
        Assert.Equal(2, shots.Count);
        Assert.Equal(A, mover.target);
        s.runner.Until(() => mover.stopTimes.Count == 4, 20f);
        Assert.Equal(4, shots.Count);
        Assert.Equal(C, mover.target);
    }

    /// <summary>
    /// The first walk is to A, so the target read at the first stop is B, and from then on the two
    /// take turns.
    /// </summary>
    [Fact]
    public void Two_points_are_shuttled_with_a_shot_at_both_ends()
    {
        using var s = new FixedBossScene(seed: 2);
        var boss = Walker(s, two: true, speed: 4f);
        var mover = boss.GetComponent<MovingBoss10>()!;
        var targets = new List<Vector3>();
        for (int k = 1; k <= 4; k++)
        {
            s.runner.Until(() => mover.stopTimes.Count == k, 20f);
            targets.Add(mover.target);
        }
        Assert.Equal(new[] { B, A, B, A }, targets);
        Assert.Equal(4, boss.shotsFired);
    }

    [Fact]
    public void A_walker_keeps_walking_after_it_is_beaten_but_fires_no_more()
    {
        using var s = new FixedBossScene(seed: 2);
        var boss = Walker(s, speed: 4f);
        var mover = boss.GetComponent<MovingBoss10>()!;
        // Hearts times strength is the full number of hits. They are dealt before the first stop,
        // so a beaten boss has had no chance to fire yet and the shot count must stay at zero.
        for (int i = 0; i < boss.HeartCount * boss.heartStrength; i++) boss.MMMOnHit();
        Assert.True(boss.isDead);
        s.runner.Until(() => mover.stopTimes.Count == 3, 30f);
        Assert.Equal(3, mover.stopTimes.Count);
        Assert.Equal(0, boss.shotsFired);
    }

    [Fact]
    public void The_totem_walker_is_hurt_through_its_hit_zone_and_shows_its_guard_ring_when_asked()
    {
        using var s = new FixedBossScene();
        var boss = s.Spawn<Boss1plus>(s.mono.bossplus!, b =>
        {
            b.isBaove = true;
            var m = b.GetComponent<MovingBossTiki>()!;
            m.pos1 = Marker(s, A);
            m.pos2 = Marker(s, B);
            m.pos3 = Marker(s, C);
            m.startPos = m.pos2;
        });
        Assert.True(boss.VongBaove!.activeInHierarchy);
        Assert.NotNull(boss.GetComponentInChildren<Boss1Plus_hit>());
        int full = boss.HeartRemain;
        // A ball of a chain is placed on the hit zone itself, and two frames of contact must cost
        // exactly one heart, not one per frame.
        s.ChainBall(boss.GetComponentInChildren<Boss1Plus_hit>()!.transform.position);
        s.runner.Frames(2);
        Assert.Equal(full - 1, boss.HeartRemain);
        // The animation is looked at on the second shot, at the moment the count changes.
        s.runner.Until(() => boss.shotsFired == 2, 20f);
        var skeleton = boss.GetComponent<SkeletonAnimation>()!;
        Assert.Equal("bantaytrai", skeleton.currentName);
    }

    [Fact]
    public void A_walker_s_shot_is_removed_half_a_second_after_it_arrives()
    {
        using var s = new FixedBossScene(seed: 2);
        var boss = Walker(s, speed: 4f);
        s.runner.Until(() => boss.shotsFired == 1, 5f);
        var shot = s.world.Objects.Last(o => o.name == "danBoss" && !o.IsDestroyed);
        Assert.Equal("Boss2Fire", shot.tag);
        // The shot has arrived once its tween has ended, so the half second is counted from there:
        // it is still present at 0.45 and gone at 0.55.
        s.runner.Until(() => !Tween.IsTweening(shot), 10f);
        s.runner.Seconds(0.45f);
        Assert.False(shot.IsDestroyed);
        s.runner.Seconds(0.1f);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void A_walker_without_the_guard_setting_hides_its_ring()
    {
        using var s = new FixedBossScene();
        var boss = Walker(s);
        Assert.False(boss.VongBaove!.activeInHierarchy);
    }

    /// <summary>
    /// The three points form a triangle with legs of 4, 2.83 and 2.83 units. At speed 2 a full
    /// round takes about 4.8 seconds. The tests start the mover on its first point, so it turns to
    /// the second at once.
    /// </summary>
    private static T Patrol<T>(FixedBossScene s, bool two, Vector3 start) where T : PatrolMover, new()
    {
        var go = s.world.CreateObject("Patrol");
        go.transform.position = start;
        var m = go.AddComponent<T>();
        m.pos1 = Marker(s, new Vector3(-2, 0, 0));
        m.pos2 = Marker(s, new Vector3(2, 0, 0));
        m.pos3 = Marker(s, new Vector3(0, 2, 0));
        m.startPos = m.pos1;
        m.haidiem = two;
        m.speed = 2f;
        return m;
    }

    [Fact]
    public void A_platform_patrols_its_three_points_without_pausing()
    {
        using var s = new FixedBossScene();
        var m = Patrol<MovingPlatform>(s, two: false, start: new Vector3(-2, 0, 0));
        var seen = new List<Vector3>();
        for (int i = 0; i < 60 * 10; i++)
        {
            s.runner.Frame();
            // Only changes of target are noted, which gives the order of the legs without timing
            // them.
            if (seen.Count == 0 || seen[^1] != m.target) seen.Add(m.target);
        }
        Assert.Equal(new[] { new Vector3(2, 0, 0), new Vector3(0, 2, 0), new Vector3(-2, 0, 0), new Vector3(2, 0, 0) }, seen.Take(4));
    }

    /// <summary>
    /// The flip is read in the same frame as the new target, so it must be set together with it.
    /// Only the leg back to the first point is flipped here.
    /// </summary>
    [Fact]
    public void The_figure_walks_unflipped_from_its_first_point_and_flipped_back_to_it()
    {
        using var s = new FixedBossScene();
        var m = Patrol<MovingEme>(s, two: false, start: new Vector3(-2, 0, 0));
        var skeleton = m.gameObject.AddComponent<SkeletonAnimation>();
        m.skeletonAnimation = skeleton;
        m.Flix_Pos2 = false;
        var legs = new List<(Vector3 target, bool flipped)>();
        for (int i = 0; i < 60 * 12; i++)
        {
            s.runner.Frame();
            if (legs.Count == 0 || legs[^1].target != m.target) legs.Add((m.target, m.flipped));
        }
        Assert.Equal((new Vector3(2, 0, 0), false), legs[0]);
        Assert.Equal((new Vector3(0, 2, 0), false), legs[1]);
        Assert.Equal((new Vector3(-2, 0, 0), true), legs[2]);
        Assert.Equal((new Vector3(2, 0, 0), false), legs[3]);
    }

    [Fact]
    public void With_the_middle_flip_set_the_figure_turns_at_its_second_point_and_two_points_flip_at_each_end()
    {
        using var s = new FixedBossScene();
        var three = Patrol<MovingEme>(s, two: false, start: new Vector3(-2, 0, 0));
        three.skeletonAnimation = three.gameObject.AddComponent<SkeletonAnimation>();
        three.Flix_Pos2 = true;
        var two = Patrol<MovingEme>(s, two: true, start: new Vector3(-2, 0, 0));
        two.skeletonAnimation = two.gameObject.AddComponent<SkeletonAnimation>();
        // Both figures start together and need 2 seconds for the 4 units to their second point.
        // The first one must turn there because its middle flip is set, and the second because it
        // has only two points and is on its way back.
        s.runner.Until(() => three.target == new Vector3(0, 2, 0), 5f);
        Assert.True(three.flipped);
        s.runner.Until(() => two.target == new Vector3(-2, 0, 0), 5f);
        Assert.True(two.flipped);
        s.runner.Until(() => two.target == new Vector3(2, 0, 0), 5f);
        Assert.False(two.flipped);
    }
}
