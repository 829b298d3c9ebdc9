/*
 * Checks how a chain of balls repairs itself after a gap opens, and how speed, the smoke over the
 * hole and the continue offer behave. A test lays balls by hand with ChainScene.Lay, front ball
 * first, then calls the controller or lets the runner advance simulated time, and reads speeds,
 * directions and states in between. Larger places given to Lay are nearer the hole, and direction
 * -1 runs back toward the start. GameState, LevelController and parts of SphereController are
 * static, so each scene is held in a using declaration and disposed with its test.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Meta.Progress;
using Kestrune.UI.Audio;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Chain;

public class RepairTests
{
    [Fact]
    public void Matching_balls_across_a_gap_make_the_front_stand_then_run_back_and_the_join_cascades()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // The three 2s sit at indices 2 to 4. Once they go, a 1 faces two more 1s across the gap,
        // which is what sets off the reverse.
        var b = scene.Lay(c, 10f, 0.5f, T.Sphere3, T.Sphere1, T.Sphere2, T.Sphere2, T.Sphere2, T.Sphere1, T.Sphere1, T.Sphere4, T.Pusher);
        // Stands in for a hit: the match test starts from the middle 2 and has to spread both ways
        // to take all three.
        c.OnListSpheresChanged(b[3], 3);
        // 156 for the three 2s. The three 1s that explode after the join bring the same again, 312
        // in all.
        Assert.Equal(3 * 4 * 13, scene.score.Number);
        // the front segment stands for 0.3 s
        Assert.True(GameState.IsReversing());
        // Only the part ahead of the gap stands still; b[5], behind it, keeps its speed.
        Assert.Equal(0f, b[0].speed);
        Assert.Equal(0.5f, b[5].speed);
        // 0.25 s is still inside the stand, and the next 0.1 s brings the total to 0.35 s, just
        // past it.
        scene.runner.Seconds(0.25f);
        Assert.Equal(0f, b[1].speed);
        scene.runner.Seconds(0.1f);
        Assert.Equal(Sphere.REVERSE_SPEED, b[1].speed);
        Assert.Equal(-1, b[0].direction);
        Assert.Contains(Sound.Others.Bang, scene.sounds);
        // they meet: the three 1s explode in the frame after the join
        Assert.True(scene.runner.Until(() => c.spheres.Count == 3, 1f));
        Assert.Equal("3 4 P", ChainScene.Kinds(c.spheres));
        Assert.Equal(2 * 3 * 4 * 13, scene.score.Number);
        // Leaves time for the reversing state to end after the join.
        scene.runner.Seconds(0.5f);
        Assert.False(GameState.IsReversing());
    }

    [Fact]
    public void Different_balls_across_a_gap_make_the_front_stop_and_the_rear_catch_up_without_a_test()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // The same break, but now a 1 faces a 4, so nothing draws the front part back.
        var b = scene.Lay(c, 10f, 0.5f, T.Sphere3, T.Sphere1, T.Sphere2, T.Sphere2, T.Sphere2, T.Sphere4, T.Sphere4, T.Pusher);
        c.OnListSpheresChanged(b[3], 3);
        Assert.False(GameState.IsReversing());
        Assert.Equal(0f, b[0].speed);
        Assert.Equal(0f, b[1].speed);
        // Counted after the first match, so that an equal count later proves the join set off no
        // further one.
        int matches = scene.sounds.Count(s => s == Sound.Others.Match);
        // b[5] is the first ball behind the gap; its getting a leader is the sign that the two
        // parts have joined.
        Assert.True(scene.runner.Until(() => b[5].leader != null, 5f));
        Assert.Same(b[1], b[5].leader);
        // The joined front part takes over the rear part's speed in the following frames, not at
        // the moment of the join.
        scene.runner.Frames(2);
        // one chain again, moving as the rear part did; no test ran at the join
        Assert.Equal(0.5f, b[0].speed);
        Assert.Equal(1, b[0].direction);
        Assert.Equal(matches, scene.sounds.Count(s => s == Sound.Others.Match));
        Assert.Equal("3 1 4 4 P", ChainScene.Kinds(c.spheres));
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void Of_two_matching_gaps_only_the_first_reverses()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // Three segments, front first, with matching ends at both gaps: 1 against 1, then 3
        // against 3. Only the rearmost has a pusher.
        var first = scene.Lay(c, 11f, 0.5f, T.Sphere5, T.Sphere1);
        var second = scene.Lay(c, 8f, 0.5f, T.Sphere1, T.Sphere3);
        var third = scene.Lay(c, 5f, 0.5f, T.Sphere3, T.Sphere2, T.Pusher);
        // Arranged without a match beforehand, so the front segment has its reverse speed at once,
        // with no stand first.
        c.ArrangeSpheres(false);
        Assert.Equal(-1, first[0].direction);
        Assert.Equal(Sphere.REVERSE_SPEED, first[0].speed);
        // The second segment also faces a matching ball, yet goes on forward: it must hold its
        // course while the first runs back to it.
        Assert.Equal(1, second[0].direction);
        Assert.Equal(0.5f, second[0].speed);
        // states can hold the same state more than once, so the entries are counted to show that
        // one reverse was started and not two.
        Assert.Equal(1, GameState.states.Count(s => s == GameState.State.Reversing));
        // the first join arranges again: now the second gap closes
        Assert.True(scene.runner.Until(() => second[0].leader != null, 2f));
        Assert.True(scene.runner.Until(() => third[0].leader != null, 3f));
        Assert.True(scene.runner.Until(GameState.IsNormal, 2f));
        _ = third;
    }

    [Fact]
    public void The_rear_segment_without_a_pusher_halts_once_clear_of_the_start()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // No pusher drives these two, and they lie well clear of the start.
        var b = scene.Lay(c, 6f, 0.5f, T.Sphere1, T.Sphere2);
        c.ArrangeSpheres(false);
        Assert.Equal(0f, b[0].speed);
        // No target speed is pending: the halt is immediate, not an easing down to 0.
        Assert.Null(b[0].tweeningTo);
    }

    /// <summary>
    /// From 8 to 12 balls the time falls by half a second a ball: 7.0 - 4 x 0.5 = 5.0. A second
    /// path halves it, to 3.5 and 2.5.
    /// </summary>
    [Theory]
    [InlineData(1, 12, 5.0f)]
    [InlineData(1, 8, 7.0f)]
    [InlineData(2, 12, 2.5f)]
    [InlineData(2, 8, 3.5f)]
    public void The_slow_down_depends_on_the_balls_on_the_path_and_the_number_of_paths(int paths, int balls, float seconds)
    {
        using var scene = new ChainScene(ChainScene.Level(paths));
        var c = scene.Chain;
        scene.Lay(c, 8f, 0f, Enumerable.Repeat(T.Sphere1, balls).ToArray());
        Assert.Equal(seconds, c.GetSlowDownTime());
    }

    [Fact]
    public void A_new_wave_enters_fast_and_eases_to_the_level_speed_over_its_slow_down()
    {
        var level = ChainScene.Level(1, new Attack { listBalls = "1 2 3" });
        // a long path, so that the front ball is still on it when the slow-down ends
        level.pathPoints[0] = Enumerable.Range(0, 61).Select(i => new Vector3(-30 + i, 0, 0)).ToList();
        level.paths = LevelTemplates.PathSetTemplate(level);
        using var scene = new ChainScene(level);
        var c = scene.Chain;
        Assert.True(scene.runner.Until(() => c.spheres.Count > 0, 5f));
        scene.runner.Frame();
        var head = c.spheres[0];
        // An almost empty path gets 7 s, no more than eight balls do, so the time does not go on
        // growing as the count falls.
        Assert.Equal(7f, c.endSlowDownTime - scene.Now, 1);
        // One frame of easing has already taken a little off the starting speed of 4.
        Assert.InRange(head.speed, 3.9f, 4.0f);
        // Halfway through the 7 s: 4 - 3.5 / 2 = 2.25.
        scene.runner.Seconds(3.5f);
        // linear from 4 to 0.5 over 7 s
        Assert.Equal(2.25f, head.speed, 1);
        // tweeningTo holds the speed being eased to and goes back to null when the easing is over,
        // which is how the end is recognised below.
        Assert.Equal(0.5f, head.tweeningTo);
        scene.runner.Seconds(3.6f);
        Assert.Equal(0.5f, head.speed);
        Assert.Null(head.tweeningTo);
        Assert.Equal(0.5f, c.spheres[1].speed);
    }

    [Theory]
    // front ball's path distance to the hole: 5 segments of 0.498 or of 0.5
    [InlineData(4.98f, true)]
    [InlineData(5.0f, false)]
    public void Smoke_over_the_hole_below_two_and_a_half(float pathLength, bool smoke)
    {
        var level = ChainScene.Level();
        level.pathPoints[0] = new List<Vector3> { Vector3.Zero, new(pathLength, 0, 0) };
        level.paths = LevelTemplates.PathSetTemplate(level);
        using var scene = new ChainScene(level);
        // The warning sound needs a level above ten, so 11 is the lowest that gives it.
        LevelController.SetCurrentLevel(11);
        var c = scene.Chain;
        var ball = scene.Lay(c, pathLength * 0.5f - 0.5f * pathLength / 10f + 0.05f, 0f, T.Sphere1)[0];
        // Index 4 of ten waypoints leaves five segments to the hole. 5 x 0.498 = 2.49 brings the
        // smoke and 5 x 0.5 = 2.5 does not, so the limit itself is excluded.
        ball.pathIndex = 4;
        c.IUpdateSmokeHole();
        Assert.Equal(11, c.levelsound);
        Assert.Equal(smoke, c.smokeHole != null);
        Assert.Equal(smoke, scene.sounds.Contains(Sound.Others.Warming));
        if (!smoke) return;
        Assert.Equal(2.49f, c.iskhoangcach);
        Assert.Equal(c.waypoints[^1] - 0.4f * Vector3.UnitZ, c.smokeHole!.transform.position);
        // the smoke stays (no second warning) and goes when the chain is pushed back
        c.IUpdateSmokeHole();
        Assert.Equal(1, scene.sounds.Count(s => s == Sound.Others.Warming));
        // From index 1 eight segments remain, 8 x 0.498 = 3.98, well beyond the limit.
        ball.pathIndex = 1;
        c.IUpdateSmokeHole();
        Assert.Null(c.smokeHole);
    }

    [Fact]
    public void No_warning_sound_up_to_level_ten()
    {
        var level = ChainScene.Level();
        using var scene = new ChainScene(level);
        LevelController.SetCurrentLevel(10);
        var c = scene.Chain;
        scene.Lay(c, 11f, 0f, T.Sphere1);
        // The update is not called by hand here: the running controller has to bring up the smoke
        // by itself within this time.
        scene.runner.Seconds(2.1f);
        Assert.NotNull(c.smokeHole);
        Assert.DoesNotContain(Sound.Others.Warming, scene.sounds);
    }

    [Fact]
    public void The_continue_offers_backward_move_lasts_four_seconds_and_lets_play_go_on()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 9f, 0.5f, T.Sphere1, T.Sphere2, T.Pusher);
        // The offer is made on a game that has ended; BackwardAds must put the status back to
        // Playing before the balls move.
        scene.main.status = Kestrune.Play.MainController.Status.Completed;
        SphereController.BackwardAds();
        Assert.Equal(Kestrune.Play.MainController.Status.Playing, scene.main.status);
        // 3.9 s is just inside the four seconds, and 0.2 s more just outside, so the two checks
        // enclose the end of the move.
        scene.runner.Seconds(3.9f);
        Assert.True(GameState.IsBackwarding());
        Assert.True(b[0].isBackwarding);
        scene.runner.Seconds(0.2f);
        Assert.False(GameState.IsBackwarding());
        Assert.Equal(1, b[0].direction);
        Assert.Contains(Sound.Others.MoveBack, scene.sounds);
    }
}
