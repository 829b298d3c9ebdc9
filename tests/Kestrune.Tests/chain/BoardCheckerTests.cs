/*
 * Checks that BoardChecker accepts sound play and reports a damaged board under the right rule
 * name. Tests either call Check by hand or hook it to the runner's AfterFrame event, where its
 * exception comes out of the call that advances the clock. Most of the damage is done by hand, by
 * changing a status, a position or a static list behind the game's back. Some rules trip on the
 * first bad check, others need a second one or a time limit. Tests that leave an entry in the
 * static GameState clear it with GameState.Init.
 */
using System.Numerics;
using Kestrune.Chain;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Chain;

public class BoardCheckerTests
{
    /// <summary>
    /// The 7 and 42 come back as level and seed in the violation. The controllers are passed as a
    /// function, so the checker can ask for them when it runs.
    /// </summary>
    private static BoardChecker Checker(ChainScene scene) => new(() => scene.controllers, 7, 42);

    private static BoardViolation Broken(Action check)
    {
        // Assert.Throws accepts this exact exception type, so another failure inside the action is
        // not mistaken for a report.
        var ex = Assert.Throws<BoardCheckException>(check);
        return ex.violation;
    }

    [Fact]
    public void A_rolling_chain_with_a_shot_and_a_match_passes_every_frame()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var checker = Checker(scene);
        // Hooked up before Lay, so the frame that Lay runs is checked as well.
        scene.runner.AfterFrame += checker.Check;
        var b = scene.Lay(c, 8f, 0.5f, T.Sphere1, T.Sphere2, T.Sphere2, T.Sphere3, T.Pusher);
        // Starts 1.2 below the second Sphere2 and flies straight up at it. Joining the two Sphere2
        // balls makes three alike, and the shot's Destroyed status shows that the match went off.
        var shot = scene.Fire(T.Sphere2, b[2].transform.position + new Vector3(0, -1.2f, 0), Vector3.UnitY);
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Destroyed, 2f), $"{shot} {ChainScene.Kinds(c.spheres)}");
        scene.runner.Seconds(3f);
        // Guards against a hook that never ran, which would let the test pass without checking
        // anything.
        Assert.True(checker.framesChecked > 180, $"{checker.framesChecked}");
        Assert.True(checker.maxHold > 0f);
    }

    [Fact]
    public void A_link_to_a_ball_that_is_gone_is_reported_with_level_seed_frame_and_balls()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 8f, 0f, T.Sphere1, T.Sphere2, T.Sphere3);
        var checker = Checker(scene);
        // A clean pass first, so that the report below can come from nothing but the change made
        // after it.
        checker.Check();
        // the rear ball is left linked to a ball removed without unlinking
        b[1].status = Sphere.Status.Destroyed;
        var v = Broken(checker.Check);
        Assert.Equal(7, v.level);
        Assert.Equal(42, v.seed);
        Assert.Equal(scene.world.frameCount, v.frame);
        // The one change breaks both rules, since the dead ball is still listed and still linked;
        // either may be reported first.
        Assert.True(v.rule is "membership" or "links", v.rule);
        Assert.NotEmpty(v.balls);
        Assert.Contains("level 7, seed 42", v.ToString());
        Assert.Contains("Sphere2 Destroyed", v.ToString());
    }

    [Fact]
    public void Linked_balls_out_of_their_spacing_for_two_frames_are_reported()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 8f, 0f, T.Sphere1, T.Sphere2, T.Sphere3);
        var checker = Checker(scene);
        // The last ball is moved so that a single link stretches, from 0.5 to 0.6. That is the
        // 0.600 in the message, and the two balls reported are the ends of that link.
        b[2].transform.position += new Vector3(-0.1f, 0, 0);
        // one frame out of place is what a link made late in a frame looks like
        checker.Check();
        var v = Broken(checker.Check);
        Assert.Equal("spacing", v.rule);
        Assert.Contains("0.600", v.message);
        Assert.Equal(2, v.balls.Count);
    }

    [Fact]
    public void A_ball_ahead_of_the_ball_before_it_in_the_list_is_reported()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        scene.Lay(c, 8f, 0f, T.Sphere1, T.Sphere2);
        var rear = scene.Lay(c, 5f, 0f, T.Sphere3, T.Sphere4);
        var checker = Checker(scene);
        checker.Check();
        // the rear segment has gone through the one ahead
        var (p, idx) = scene.At(c, 8.6f);
        rear[0].transform.position = p;
        // Position and waypoint index must change together, because path distance is worked out
        // from both. At 8.6 the ball is past the front one at 8.
        rear[0].pathIndex = idx;
        checker.Check();
        var v = Broken(checker.Check);
        // The move also pulls rear[0] 4.1 away from its follower at 4.5, yet the order rule is the
        // one expected here, on the second check.
        Assert.Equal("order", v.rule);
    }

    [Fact]
    public void A_census_that_differs_from_the_board_is_reported()
    {
        using var scene = new ChainScene(ChainScene.Level());
        scene.Lay(scene.Chain, 8f, 0f, T.Sphere1, T.Sphere1, T.Sphere2);
        var checker = Checker(scene);
        checker.Check();
        // Adds a type that no ball on the board has. Unlike spacing and order, this is reported by
        // the very next check.
        SphereController.Add2ListTypes(T.Sphere5);
        var v = Broken(checker.Check);
        Assert.Equal("census", v.rule);
        Assert.Contains("Sphere5", v.message);
    }

    [Theory]
    [InlineData(GameState.State.Joining, "joining-owner")]
    [InlineData(GameState.State.Reversing, "reversing-owner")]
    [InlineData(GameState.State.ReplacingPusher, "replacing-owner")]
    [InlineData(GameState.State.Flying, "flying-owner")]
    public void An_entry_that_nothing_in_play_carries_is_reported(GameState.State kind, string rule)
    {
        using var scene = new ChainScene(ChainScene.Level());
        scene.Lay(scene.Chain, 8f, 0f, T.Sphere1, T.Sphere2, T.Sphere3);
        var checker = Checker(scene);
        scene.runner.AfterFrame += checker.Check;
        scene.runner.Frame();
        // Put straight into the list, with no ball joining, reversing, replacing or flying to
        // account for it. The checker has three frames to notice.
        GameState.states.Add(kind);
        var v = Broken(() => scene.runner.Frames(3));
        Assert.Equal(rule, v.rule);
        GameState.Init();
    }

    [Fact]
    public void A_flight_that_never_ends_is_reported_once_it_is_older_than_the_longest_legal_one()
    {
        // no volume around the board: a missed shot flies on for ever
        using var scene = new ChainScene(ChainScene.Level());
        var checker = Checker(scene);
        scene.runner.AfterFrame += checker.Check;
        // Fired downward from below the path on an empty board, so there is nothing for it to hit.
        scene.Fire(T.Sphere1, new Vector3(0, -3, 0), -Vector3.UnitY);
        float start = scene.Now;
        // Ten seconds is just a ceiling; the range below demands the report within 0.1 s after the
        // bound is passed.
        var v = Broken(() => scene.runner.Seconds(10f));
        Assert.Equal("age", v.rule);
        Assert.Contains("Flying", v.message);
        Assert.InRange(scene.Now - start, BoardChecker.FLYING_BOUND, BoardChecker.FLYING_BOUND + 0.1f);
        GameState.Init();
    }

    [Fact]
    public void Time_under_a_covering_dialog_does_not_count_toward_a_transition()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var checker = Checker(scene);
        scene.runner.AfterFrame += checker.Check;
        GameState.pauseGame = true;
        scene.Fire(T.Sphere1, new Vector3(0, -3, 0), -Vector3.UnitY);
        // Longer than the flying bound, so if covered time counted, the checker would throw here.
        scene.runner.Seconds(10f);
        GameState.pauseGame = false;
        // Uncovered time stops half a second short of the bound and must pass. The further second
        // crosses it and must throw.
        scene.runner.Seconds(BoardChecker.FLYING_BOUND - 0.5f);
        Assert.Throws<BoardCheckException>(() => scene.runner.Seconds(1f));
        GameState.Init();
    }

    [Fact]
    public void The_bounds_follow_the_longest_path_of_the_level()
    {
        using var scene = new ChainScene(ChainScene.Level(2));
        var checker = Checker(scene);
        checker.Check();
        // Both paths are straight and equally long, so the first chain's length serves as the
        // longest.
        float length = scene.Chain.Geometry.Length;
        // The slowest run back covers the whole path at the reverse speed less the backward speed,
        // after the delay and with 0.5 s to spare.
        Assert.Equal(SphereController.REVERSE_DELAY + length / (Sphere.REVERSE_SPEED - Sphere.BACKWARD_SPEED) + 0.5f, checker.reversingBound, 3);
        Assert.Equal(length / Sphere.REPLACE_SPEED + 1f, checker.replacingBound, 3);
        Assert.Equal(Sphere.MAX_JOIN_TIME + 0.1f, checker.joiningBound, 3);
        // The hold bound is the largest of the five single bounds, so a change to one of them can
        // move it too.
        Assert.Equal(new[] { BoardChecker.FLYING_BOUND, checker.joiningBound, checker.reversingBound, checker.replacingBound, checker.backwardingBound }.Max(), checker.holdBound, 3);
    }
}
