/*
 * Exercises the ring that guards a boss, the breaker balls that wear it down, a blinking obstacle,
 * and the ball count and positions read across chains. Each test builds its own scene, steps
 * simulated time through the scene's runner and asserts on the state left behind. The ring tests
 * start from one helper that spawns a guarded object with its ring and runs a frame, so the ring
 * has taken its place before the first assertion. Game state is static and shared between tests,
 * so a test that ends with a ball in flight has to reset it.
 */
using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Chain;
using Xunit;

namespace Kestrune.Tests.Bosses;

/// <summary>The protective ring, the blinking obstacle and the questions over the chains' balls.</summary>
public class RingAndBlockerTests
{
    /// <summary>
    /// Runs one frame after Init so the ring has moved to the boss's position plus the offset: (1,
    /// 1, 0) and 0.5 up give (1, 1.5, 0).
    /// </summary>
    private static (ProtectBossRing ring, GameObject boss) Ring(FixedBossScene s)
    {
        var boss = s.world.CreateObject("Guarded");
        boss.transform.position = new Vector3(1, 1, 0);
        var ring = s.world.Instantiate(s.mono.ProtectRing!).GetComponent<ProtectBossRing>()!;
        ring.Init(boss.transform, new Vector3(0, 0.5f, 0));
        s.runner.Frame();
        return (ring, boss);
    }

    /// <summary>
    /// Keeps the order of ring.rings, so an expected array pins which segment went, not only how
    /// many are left.
    /// </summary>
    private static bool[] Shown(ProtectBossRing ring) => ring.rings.Select(r => r.ActiveSelf).ToArray();

    [Fact]
    public void The_ring_follows_its_boss_and_loses_segments_from_the_last_until_it_is_gone()
    {
        using var s = new FixedBossScene();
        var (ring, boss) = Ring(s);
        Assert.Same(ring, s.main.protectRingAvailable);
        Assert.Equal(new Vector3(1, 1.5f, 0), ring.transform.position);
        boss.transform.position = new Vector3(-2, 0.5f, 0);
        s.runner.Frame();
        Assert.Equal(new Vector3(-2, 1f, 0), ring.transform.position);
        ring.SubtractRing();
        Assert.Equal(new[] { true, true, true, false }, Shown(ring));
        ring.SubtractRing();
        ring.SubtractRing();
        Assert.Equal(new[] { true, false, false, false }, Shown(ring));
        // AddRing does not bring back a lost segment here: three of four are gone, and the count
        // stays at 1.
        ring.AddRing();
        Assert.Equal(1, ring.segmentsLeft);
        ring.SubtractRing();
        // The controller's reference is already null when SubtractRing returns, while the ring
        // object is only expected to be destroyed a frame later.
        Assert.Null(s.main.protectRingAvailable);
        s.runner.Frame();
        Assert.True(ring.IsDestroyed);
    }

    [Fact]
    public void A_ring_breaker_flying_into_a_segment_takes_one_away_and_is_spent_while_plain_balls_burst_on_it()
    {
        using var s = new FixedBossScene();
        var (ring, _) = Ring(s);
        // stop the ring turning, so the segment stays where the ball is sent
        foreach (var spin in ring.GetComponentsInChildrenList<Kestrune.Content.Visuals.Spin>()) spin.enabled = false;
        var segment = ring.rings[0].GetComponent<CircleCollider>()!;
        var at = segment.worldCenter;

        // Starts one unit straight below the segment's centre and flies up into it; the centre was
        // read after the spin stopped, so it still holds.
        var breaker = s.FlyingBall(new Vector3(at.X, at.Y - 1f, 0));
        RingBreakerSupply.Arm(breaker);
        breaker.flyingDirection = Vector3.UnitY;
        s.runner.Seconds(0.2f);
        Assert.Equal(3, ring.segmentsLeft);
        // Either outcome counts as spent, because the ball may be bursting or already removed when
        // the 0.2 seconds are over.
        Assert.True(breaker.IsDestroyed || breaker.status is Sphere.Status.Exploding or Sphere.Status.Destroyed);
        // The flight must also end for the game state, or the board would stay busy after the
        // breaker is gone.
        Assert.True(GameState.IsNormal());

        // a plain ball passes into the second segment and bursts as it leaves it; the ring keeps its segments
        var second = ring.rings[1].GetComponent<CircleCollider>()!.worldCenter;
        var plain = s.FlyingBall(new Vector3(second.X - 1f, second.Y, 0));
        plain.flyingDirection = Vector3.UnitX;
        s.runner.Seconds(0.4f);
        Assert.Equal(3, ring.segmentsLeft);
        Assert.True(plain.status is Sphere.Status.Exploding or Sphere.Status.Destroyed);
    }

    [Fact]
    public void While_a_ring_is_up_the_cannon_is_handed_a_ring_breaker_every_six_seconds_one_at_a_time()
    {
        using var s = new FixedBossScene();
        Kestrune.Tests.Play.CannonScene.Census((Sphere.Type.Sphere1, 3), (Sphere.Type.Sphere2, 3));
        var (ring, _) = Ring(s);
        var supply = ring.GetComponent<RingBreakerSupply>()!;
        // Brackets the six-second mark: nothing at 5.8 seconds, one breaker at 6.1.
        s.runner.Seconds(5.8f);
        Assert.Equal(0, supply.supplied);
        s.runner.Seconds(0.3f);
        Assert.Equal(1, supply.supplied);
        var next = s.cannon.Next!;
        Assert.True(RingBreakerSupply.IsBreaker(next));
        Assert.NotNull(next.transform.Find("BreakerMark"));
        // one breaker waiting in the cannon is enough
        s.runner.Seconds(13f);
        // The clock is now past 19 seconds, so the marks at 12 and 18 have gone by without a
        // second breaker.
        Assert.Equal(1, supply.supplied);
    }

    [Fact]
    public void The_autoplayer_sends_a_ring_breaker_at_the_ring_and_it_takes_a_segment()
    {
        using var s = new FixedBossScene();
        Kestrune.Tests.Play.CannonScene.Census((Sphere.Type.Sphere1, 3));
        var (ring, _) = Ring(s);
        var bot = s.world.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
        // Arms the loaded ball by hand, so the test need not wait six seconds for the supply.
        RingBreakerSupply.Arm(s.cannon.Current!);
        // The wait has a time limit, so the assertion after it is what proves the shot was made.
        s.runner.Until(() => bot.ringShots == 1, 1f);
        Assert.Equal(1, bot.ringShots);
        s.runner.Until(() => ring.segmentsLeft == 3, 2f);
        Assert.Equal(3, ring.segmentsLeft);
        Assert.Equal(1, s.stats.ringSegmentsBroken);
    }

    [Fact]
    public void A_breaker_spent_without_a_ring_changes_nothing()
    {
        using var s = new FixedBossScene();
        var ball = s.ChainBall(Vector3.Zero);
        RingBreakerSupply.Arm(ball);
        // Spends the breaker directly with no ring in the scene, so the call has to cope with
        // protectRingAvailable being null.
        ball.CheckBooster();
        Assert.Null(s.main.protectRingAvailable);
    }

    [Fact]
    public void The_obstacle_shows_at_3_seconds_hides_at_5_shows_at_8_and_hides_at_10()
    {
        using var s = new FixedBossScene();
        var go = s.world.CreateObject("Blinker");
        var block = s.world.CreateObject("VatChan", go.transform);
        var rhythm = go.AddComponent<TatHienVatChan>();
        // Hidden for a = 3 seconds, then shown for b = 2, a cycle of 5: it shows at 3, 8 and 13
        // and hides at 5 and 10.
        rhythm.a = 3;
        rhythm.b = 2;
        rhythm.VatChan = block;
        s.runner.Frame();
        // One frame has already run, so the rhythm's zero lies one step before the present time.
        float t0 = s.now - s.runner.StepSeconds;
        // Takes a time since t0 and runs only the difference from now, so calls must come in
        // ascending order.
        bool At(float t)
        {
            s.runner.Seconds(t0 + t - s.now);
            return block.ActiveSelf;
        }
        Assert.False(At(0.1f));
        Assert.False(At(2.9f));
        Assert.True(At(3.05f));
        Assert.True(At(4.9f));
        Assert.False(At(5.05f));
        Assert.True(At(8.05f));
        Assert.False(At(10.05f));
        Assert.True(At(13.05f));
    }

    [Fact]
    public void A_shown_obstacle_stops_a_fired_ball_and_a_hidden_one_lets_it_pass()
    {
        using var s = new FixedBossScene();
        var block = s.world.CreateObject("VatChan");
        block.transform.position = new Vector3(0, 1, 0);
        // The box reaches 0.35 below its centre at y = 1, so a ball rising from the origin meets
        // its lower edge at about 0.65.
        block.AddComponent<BoxCollider>().size = new Vector2(0.7f, 0.7f);
        var stopper = block.AddComponent<ObstacleBlock>();
        var ball = s.FlyingBall(new Vector3(0, 0, 0));
        ball.flyingDirection = Vector3.UnitY;
        s.runner.Seconds(0.2f);
        Assert.Equal(1, stopper.stopped);
        Assert.True(GameState.IsNormal());
        block.SetActive(false);
        var other = s.FlyingBall(new Vector3(0, 0, 0));
        other.flyingDirection = Vector3.UnitY;
        // Longer than the 0.2 seconds in which the first ball was stopped, so this one would have
        // hit the block had it still been active.
        s.runner.Seconds(0.3f);
        Assert.Equal(1, stopper.stopped);
        Assert.Equal(Sphere.Status.Flying, other.status);
        // The second ball is still flying, and the static state would otherwise carry a busy board
        // into the next test.
        GameState.Init();
    }

    [Fact]
    public void The_ball_queries_count_every_path_and_interleave_the_first_two()
    {
        var two = ChainScene.Level(2, new Attack { listBalls = "1 2 1 2 1 2 1 2 1 2 1 2 1 2", delay = 0 },
            new Attack { listBalls = "2 1 2 1 2 1 2 1 2 1 2 1 2 1", delay = 0 });
        using (var s = new ChainScene(two))
        {
            // the second path starts 4 to 8 s after the first
            s.runner.Seconds(15f);
            var q = s.world.CreateObject("Queries").AddComponent<KhienXuatHien>();
            var a = s.controllers[0].spheres;
            var b = s.controllers[1].spheres;
            // The checks below read a[1] after one ball has been taken off a, so both chains need
            // a few balls first.
            Assert.True(a.Count > 2 && b.Count > 2, $"{a.Count} and {b.Count} balls");
            // one path a ball short of the other
            a[^1].MyDestroy();
            a.RemoveAt(a.Count - 1);
            Assert.Equal(a.Count + b.Count, q.GetTotalBalls());
            // Positions alternate between the paths until the shorter runs out, then the rest of
            // the longer follows: with 3 and 4 balls, a0 b0 a1 b1 a2 b2 b3.
            var p = q.Positions();
            Assert.Equal(a.Count + b.Count, p.Count);
            Assert.Equal(a[0].transform.position, p[0]);
            Assert.Equal(b[0].transform.position, p[1]);
            Assert.Equal(a[1].transform.position, p[2]);
            Assert.Equal(b[^1].transform.position, p[^1]);
        }
        var one = ChainScene.Level(1, new Attack { listBalls = "1 2 1 2 1 2", delay = 0 });
        using (var s = new ChainScene(one))
        {
            s.runner.Seconds(5f);
            var q = s.world.CreateObject("Queries").AddComponent<KhienXuatHien>();
            var a = s.controllers[0].spheres;
            Assert.Equal(a.Count, q.GetTotalBalls());
            // With a single path there is nothing to interleave, so the positions come in plain
            // chain order.
            Assert.Equal(a.Select(x => x.transform.position), q.Positions());
        }
    }
}

internal static class ComponentListExtensions
{
    /// <summary>
    /// The platform call fills a list handed to it; this makes a fresh list for each call and
    /// returns it, so a test can loop over the result directly.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this Component c) where T : class
    {
        var list = new List<T>();
        c.gameObject.GetComponentsInChildren(list, true);
        return list;
    }
}
