/*
 * Exercises Boss1, which throws balls down toward the chains, and Boss3, which sprays shots that
 * add a shield layer to chain balls. Boss1 winds up when its interval is over, lets the ball go
 * about half a second later, and holds back while another ball is in flight. Tests that want
 * several throws therefore have to end or reset the flight in between. Boss3 simply fires at each
 * interval, and both stop once the controller's status is Completed. The tests of random
 * directions pass a fixed seed to the scene so that a run can be repeated.
 */
using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Tests.Chain;
using Xunit;

namespace Kestrune.Tests.Bosses;

/// <summary>The two turrets: the one that throws balls into the chains and the one that sprays shields.</summary>
public class TurretTests
{
    [Fact]
    public void The_thrower_sends_a_hidden_ball_down_within_60_degrees_every_interval_and_holds_while_a_ball_flies()
    {
        using var s = new FixedBossScene(seed: 11);
        var boss = s.Spawn<Boss1>(s.mono.boss1!, b =>
        {
            b.ballType = Sphere.Type.Hidden;
            b.fireInterval = 4f;
        });
        var animator = boss.GetComponent<Animator>()!;
        s.RunTo(3.9f);
        Assert.Equal(0, boss.thrown);
        // At 4.1 seconds the wind-up is playing but no ball has left; the throw itself falls
        // between here and 4.55.
        s.RunTo(4.1f);
        Assert.Equal("fire", animator.currentStateName);
        Assert.Equal(0, boss.thrown);
        s.RunTo(4.55f);
        Assert.Equal(1, boss.thrown);
        var ball = boss.lastThrown!;
        Assert.Equal(Sphere.Type.Hidden, ball.type);
        Assert.Equal(Sphere.Status.Flying, ball.status);
        Assert.InRange(boss.lastAngle, -60, 59);
        // A direction tilted 60 degrees from straight down has Y = -cos 60 = -0.5, so anything
        // inside the cone lies at or below that.
        Assert.True(ball.flyingDirection.Y <= -0.5f + 1e-5f, $"direction {ball.flyingDirection}");
        // the ball is in the air: the board is not quiet, so the next throw waits
        Assert.False(GameState.IsNormal());
        // Well past the next throw, due around 8 seconds, which is held back because the first
        // ball still counts as flying.
        s.RunTo(12f);
        Assert.Equal(1, boss.thrown);
        // With the board quiet again the overdue throw winds up at once instead of waiting out
        // another interval.
        GameState.EndFlying();
        s.runner.Seconds(0.05f);
        Assert.Equal("fire", animator.currentStateName);
        s.runner.Seconds(0.5f);
        Assert.Equal(2, boss.thrown);
        // many throws keep within the cone
        var angles = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            // Without this reset the ball from the previous round would keep the board busy and no
            // further throw would come. The 4.6 seconds then cover the interval of 4 and the
            // wind-up.
            GameState.Init();
            s.runner.Seconds(4.6f);
            angles.Add(boss.lastAngle);
        }
        Assert.All(angles, a => Assert.InRange(a, -60, 59));
        // Staying in range would also hold for a constant angle, so this checks that the angles
        // really vary.
        Assert.True(angles.Distinct().Count() > 10);
    }

    [Fact]
    public void A_thrown_ball_joins_the_chain_it_reaches()
    {
        var level = ChainScene.Level(1, new Attack { listBalls = "1 1 2 2 1 1 2 2 1 1 2 2 1 1 2 2", delay = 0 });
        using var s = new ChainScene(level);
        // Boss1 is instantiated from this scene's templates below, so they have to be filled in
        // first.
        FillFixedBosses(s.mono);
        s.runner.Seconds(6f);
        var chain = s.controllers[0];
        int before = chain.spheres.Count;
        var go = s.world.Instantiate(s.mono.boss1!);
        var boss = go.GetComponent<Boss1>()!;
        boss.ballType = Sphere.Type.Hidden;
        boss.fireInterval = 0.5f;
        // over the middle of the chain, so any angle in the cone reaches it
        var ahead = chain.spheres[before / 2].transform.position;
        go.transform.position = new Vector3(ahead.X, 1.2f, -1f);
        s.runner.Until(() => boss.thrown == 1, 3f);
        var thrown = boss.lastThrown!;
        // Waits for any end of the flight, so a ball that bursts instead of joining fails at the
        // next assertion and not by running out of time.
        s.runner.Until(() => thrown.status is Sphere.Status.Moving or Sphere.Status.Destroyed or Sphere.Status.Exploding, 3f);
        Assert.Contains(thrown, chain.spheres);
        Assert.Equal(Sphere.Type.Hidden, thrown.type);
        GameObject.Destroy(go);
    }

    private static void FillFixedBosses(MonoUtils mono) => Kestrune.Content.FixedBossTemplates.Fill(mono);

    [Fact]
    public void The_sprayer_fires_every_interval_within_60_degrees_of_its_aim_toward_a_point_10_from_the_centre()
    {
        using var s = new FixedBossScene(seed: 5);
        var boss = s.Spawn<Boss3>(s.mono.boss3!, b =>
        {
            b.fireInterval = 3f;
            b.fireSpeed = 4f;
            b.transform.position = new Vector3(2f, 2f, -1f);
            // Turned by 30 degrees, so the test shows that the spray follows the turret's own aim
            // and not a fixed downward direction.
            b.transform.rotation = MathX.RotationZ(30f);
        });
        s.RunTo(2.9f);
        Assert.Equal(0, boss.sprayed);
        s.RunTo(3.05f);
        Assert.Equal(1, boss.sprayed);
        var shot = s.world.Objects.Last(o => o.name == "boss3Fire");
        Assert.Equal("Boss3Fire", shot.tag);
        var aim = Vector3.Normalize(boss.directionPoint!.position - boss.fireTr!.position);
        for (int i = 0; i < 20; i++)
        {
            var t = boss.lastTarget;
            Assert.Equal(10f, t.Length(), 3);
            // The target is taken as a direction from the centre, not from the muzzle. Within 60
            // degrees of the aim the cosine is at least 0.5, less a little for rounding.
            float cos = Vector3.Dot(Vector3.Normalize(t), aim);
            Assert.True(cos >= MathF.Cos(60f * MathF.PI / 180f) - 1e-4f, $"target {t} is off the aim {aim}");
            s.runner.Seconds(3f);
        }
        // One shot before the loop and one in each of its 20 steps of 3 seconds.
        Assert.Equal(21, boss.sprayed);
    }

    [Fact]
    public void Once_the_level_is_over_the_sprayer_fires_no_more_and_its_shots_do_not_pile_up()
    {
        using var s = new FixedBossScene(seed: 5);
        var boss = s.Spawn<Boss3>(s.mono.boss3!, b => b.fireInterval = 3f);
        s.RunTo(6.05f);
        Assert.Equal(2, boss.sprayed);
        // Destroyed shots are left out, so the count covers live ones only.
        int Shots() => s.world.Objects.Count(o => o.name == "boss3Fire" && !o.IsDestroyed);
        int shots = Shots();
        s.main.status = Kestrune.Play.MainController.Status.Completed;
        // a few minutes of the result screen
        s.runner.Seconds(180f);
        Assert.Equal(2, boss.sprayed);
        Assert.Equal(shots, Shots());
    }

    [Fact]
    public void Once_the_level_is_over_the_thrower_throws_no_more_even_a_ball_it_was_winding_up_for()
    {
        using var s = new FixedBossScene(seed: 11);
        var boss = s.Spawn<Boss1>(s.mono.boss1!, b => b.fireInterval = 4f);
        s.RunTo(4.55f);
        Assert.Equal(1, boss.thrown);
        // Ends the first ball's flight; otherwise the second throw would be held back and there
        // would be no wind-up to interrupt.
        GameState.Init();
        // the next throw winds up at 8 s and would leave half a second later: the level ends in between
        s.RunTo(8.2f);
        Assert.Equal("fire", boss.GetComponent<Animator>()!.currentStateName);
        s.main.status = Kestrune.Play.MainController.Status.Completed;
        s.runner.Seconds(120f);
        Assert.Equal(1, boss.thrown);
    }

    [Fact]
    public void A_spray_shot_gives_a_chain_ball_it_meets_a_shield_layer()
    {
        using var s = new FixedBossScene();
        var ball = s.ChainBall(new Vector3(0, 0, 0));
        var shot = s.world.Instantiate(s.mono.boss3Fire!, new Vector3(0, 1.5f, 0), Quaternion.Identity, null);
        // At 4 units a second the shot covers the 1.5 units to the ball in under 0.4 seconds. Its
        // full path of 4.5 would take 1.125, so a shot gone after one second was ended by the ball
        // and not by arriving.
        Tween.MoveToAtSpeed(shot, new Vector3(0, -3, 0), 4f);
        s.runner.Seconds(1f);
        Assert.Equal(1, ball.protectLayer);
        Assert.True(shot.IsDestroyed);
    }
}
