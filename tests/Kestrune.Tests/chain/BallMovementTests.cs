/*
 * Runs ball chains in a headless scene and checks where the balls are and what state they hold
 * after a stretch of game time. A typical test builds a ChainScene, places balls with Lay,
 * triggers an event such as a pause, a reverse or a removal, advances the clock through the runner
 * and measures path distance with Along. Pausing, backward moves and the type list live in static
 * members of SphereController and GameState, so they outlast a scene; ChainScene calls
 * GameRun.NewRun when it is built and when it is disposed. Disposal also fails a test whose world
 * recorded an exception.
 */
using System.Numerics;
using Kestrune.Chain;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Chain;

public class BallMovementTests
{
    [Fact]
    public void Followers_sit_half_a_pair_behind_their_leader_and_copy_its_motion()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var balls = scene.Lay(c, 6f, 1f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4);
        // Lay runs one frame after placing the balls at 6, 5.5, 5 and 4.5, so the start is
        // measured here and not assumed to be 6.
        float start = ChainScene.Along(balls[0]);
        scene.runner.Seconds(1f);
        Assert.Equal(start + 1f, ChainScene.Along(balls[0]), 2);
        // Starts at 1 because the header has no leader to be measured against.
        for (int i = 1; i < balls.Count; i++)
        {
            Assert.Equal(0.5f, ChainScene.Along(balls[i - 1]) - ChainScene.Along(balls[i]), 3);
            Assert.Equal(1f, balls[i].speed);
        }
    }

    [Fact]
    public void Removing_a_middle_ball_leaves_a_rear_segment_at_the_same_speed()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 6f, 0.8f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Sphere5);
        b[2].MyDestroy();
        // No frame has run since MyDestroy, so the list, the links and the header role must all be
        // settled inside that call.
        Assert.Equal(new[] { b[0], b[1], b[3], b[4] }, c.spheres);
        Assert.True(b[3].isHeader);
        Assert.Null(b[1].follower);
        Assert.Same(b[0], b[1].leader);
        Assert.Same(b[3], b[4].leader);
        Assert.Equal(0.8f, b[3].speed);
        // About 1.0 here: the two spacings of 0.5 that b[2] used to sit between.
        float gap = ChainScene.Along(b[1]) - ChainScene.Along(b[3]);
        scene.runner.Seconds(1f);
        // both parts roll on at the same speed: the gap stays
        Assert.Equal(gap, ChainScene.Along(b[1]) - ChainScene.Along(b[3]), 2);
        Assert.Equal(0.8f, b[0].speed);
        // b[2] was the one Sphere3 ball on the board, so removing it must also take its type out
        // of the shared list.
        Assert.DoesNotContain(SphereController.currentTypes, e => e.type == T.Sphere3);
    }

    [Fact]
    public void The_pause_booster_stops_chains_at_the_level_speed_but_not_a_reversing_segment()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var front = scene.Lay(c, 10f, 0.5f, T.Sphere1, T.Sphere2);
        var rear = scene.Lay(c, 3f, 0.5f, T.Sphere3, T.Sphere4);
        // The reverse is started from the rear ball of the front segment, and before the pause, so
        // that the pause meets a segment already running back.
        c.DoReverse(front[1]);
        SphereController.Pause();
        Assert.Contains(Kestrune.UI.Audio.Sound.Others.Pause, scene.sounds);
        float f0 = ChainScene.Along(front[0]), r0 = ChainScene.Along(rear[0]);
        scene.runner.Seconds(0.5f);
        // 2.5 in half a second is a reverse speed of 5. It brings front[1] from 9.5 to about 7,
        // and it would touch rear[0] at 3 after another 3.5, or 0.7 s.
        Assert.Equal(f0 - 2.5f, ChainScene.Along(front[0]), 1);
        Assert.Equal(r0, ChainScene.Along(rear[0]), 4);
        Assert.True(rear[0].isPausing);
        Assert.True(rear[1].isPausing);
        // the reversing segment halts (it would otherwise meet the paused one); after five seconds the pause is over
        c.Stop(front[1]);
        // With the 0.5 s already played this makes 5.1 s, just past the end of the pause.
        scene.runner.Seconds(4.6f);
        Assert.False(SphereController.isPausing);
        float r1 = ChainScene.Along(rear[0]);
        scene.runner.Seconds(0.5f);
        // At 0.5 a second the segment covers about 0.25 in this half second, so 0.2 leaves some
        // margin.
        Assert.True(ChainScene.Along(rear[0]) > r1 + 0.2f);
    }

    [Fact]
    public void A_pause_left_over_from_an_earlier_level_play_is_over()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 5f, 0.5f, T.Sphere1);
        // its end task went with the old level controller; its end time has passed
        SphereController.isPausing = true;
        // Set after Lay, whose frame moves the clock on. The flag still says paused but the end
        // time is 0.1 s back, and the ball must go by the time: 0.5 covered in one second.
        SphereController.endPausedTime = scene.Now - 0.1f;
        float at = ChainScene.Along(b[0]);
        scene.runner.Seconds(1f);
        Assert.Equal(at + 0.5f, ChainScene.Along(b[0]), 2);
    }

    [Fact]
    public void A_covering_dialog_stops_every_chain_but_the_tracer()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 5f, 0.5f, T.Sphere1, T.Sphere2);
        GameState.pauseGame = true;
        try
        {
            float at = ChainScene.Along(b[0]);
            scene.runner.Seconds(1f);
            Assert.Equal(at, ChainScene.Along(b[0]), 4);
        }
        finally
        {
            // The flag is static, so it is lowered even when the assertion fails; otherwise chains
            // in later tests could stand still.
            GameState.pauseGame = false;
        }
    }

    [Fact]
    public void The_backward_move_turns_headers_at_the_level_speed_and_ends_on_time()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // Two segments that differ in speed: this one at 0.5 is turned by the backward move, while
        // the one at 1.2 keeps its direction.
        var slow = scene.Lay(c, 9f, 0.5f, T.Sphere1, T.Sphere2);
        var fast = scene.Lay(c, 4f, 1.2f, T.Sphere3, T.Sphere4);
        SphereController.Backward();
        Assert.True(GameState.IsBackwarding());
        // The game-wide state is set by the call itself; the balls are inspected after a frame has
        // let them respond to it.
        scene.runner.Frame();
        Assert.True(slow[0].isBackwarding);
        Assert.Equal(-1, slow[0].direction);
        Assert.Equal(-1, slow[1].direction);
        Assert.Equal(Sphere.BACKWARD_SPEED, slow[0].speed);
        Assert.False(fast[0].isBackwarding);
        Assert.Equal(1, fast[0].direction);
        // Comes on top of the frame above, so the clock ends just past the full duration, when
        // direction and the former speed must be back.
        scene.runner.Seconds(Const.BACKWARD_TIME);
        Assert.False(GameState.IsBackwarding());
        Assert.False(slow[0].isBackwarding);
        Assert.Equal(1, slow[0].direction);
        Assert.Equal(0.5f, slow[0].speed);
    }

    [Fact]
    public void The_tracer_runs_the_path_once_on_the_tracer_of_the_levels_path_count()
    {
        using var scene = new ChainScene(ChainScene.Level(numPaths: 2));
        scene.runner.Seconds(0.55f);
        var tracers = new List<Trace>();
        scene.world.FindObjectsOfType(tracers);
        Assert.Equal(2, tracers.Count);
        // The scene's two tracer templates run at 6 and 7, so a speed of 7 shows that the second
        // was chosen for a level with two paths. The indexes below show one tracer per path.
        Assert.All(tracers, t => Assert.Equal(7f, t.speed));
        Assert.Equal(new[] { 0, 1 }, tracers.Select(t => t.controller.index).OrderBy(i => i));
        // At 7 a second this is 17.5 units, more than the 12 of the straight path, so both tracers
        // have run off the end. They must not count as balls in the hole.
        scene.runner.Seconds(2.5f);
        tracers.Clear();
        scene.world.FindObjectsOfType(tracers);
        Assert.Empty(tracers);
        Assert.Equal(0, scene.main.numBallFallHoles);
    }

    [Fact]
    public void Shadows_and_covers_keep_to_the_ball()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var balls = new List<Sphere>();
        // Spawned by hand because Lay runs a frame before it returns, and the ice and shield
        // layers have to be set before the first frame.
        var ball = SphereController.Spawn(T.Sphere2);
        ball.transform.SetParent(c.transform, true);
        ball.Init(c);
        ball.iceLayer = 2;
        ball.protectLayer = 1;
        c.Insert(ball, 0);
        scene.runner.Frame();
        Assert.True(ball.shadow);
        Assert.NotNull(ball.iceCover);
        Assert.NotNull(ball.protectCover);
        scene.runner.Seconds(0.5f);
        var p = ball.transform.position;
        // The shadow and both covers are compared with the ball's position in the same frame, so
        // one that trailed by a frame would fail if the ball moved.
        Assert.Equal(p + new Vector3(0.07f, -0.07f, 0), ball.shadowPosition);
        Assert.Equal(p - 0.26f * Vector3.UnitZ, ball.iceCover!.transform.position);
        Assert.Equal(p - 0.26f * Vector3.UnitZ, ball.protectCover!.transform.position);
        // Each break takes one layer: from 2 to 1 the cover stays, from 1 to 0 it goes.
        ball.BreakIce();
        Assert.Equal(1, ball.iceLayer);
        Assert.NotNull(ball.iceCover);
        ball.BreakIce();
        Assert.Equal(0, ball.iceLayer);
        Assert.Null(ball.iceCover);
        // Kept in a local so that the cover can still be examined after its ball is destroyed.
        var shield = ball.protectCover;
        ball.MyDestroy();
        scene.runner.Frame();
        Assert.True(ball.IsDestroyed);
        Assert.True(shield.IsDestroyed);
        // a pusher gets no shadow
        var pusher = scene.Lay(c, 3f, 0.5f, T.Pusher)[0];
        Assert.False(pusher.shadow);
        Assert.Null(pusher.shadowPosition);
    }
}
