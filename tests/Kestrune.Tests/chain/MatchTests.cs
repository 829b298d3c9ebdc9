/*
 * Tests what happens when a run of balls is checked for a match, when a joker takes part and when
 * a bomb hits the chain. Each test builds a fresh ChainScene, lays out balls with Lay and triggers
 * the rule through OnListSpheresChanged, OnBombTouchSphere or a fired bomb. It then compares the
 * balls left, the score, and the marks or motion. Lay lists balls from the front of a segment to
 * its rear, usually ending in a Pusher, and returns them in that order, so b[0] is the foremost.
 * Explosions from OnListSpheresChanged show at once, whereas those of a bomb need one more frame.
 */
using Kestrune.Chain;
using Kestrune.UI.Audio;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Chain;

public class MatchTests
{
    [Fact]
    public void A_shielded_middle_ball_counts_in_the_run_loses_its_layer_and_stays()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 8f, 0f, T.Sphere2, T.Sphere1, T.Sphere1, T.Sphere1, T.Sphere3, T.Pusher);
        b[2].protectLayer = 1;
        c.OnListSpheresChanged(b[2], 3);
        // A run of n balls scores n * (n + 1) * 13, so 156 = 3 * 4 * 13: the shielded ball counts
        // toward the three although it stays in the chain.
        Assert.Equal(156, scene.score.Number);
        Assert.Equal("2 1 3 P", ChainScene.Kinds(c.spheres));
        Assert.Equal(0, b[2].protectLayer);
        Assert.Equal(Sphere.Status.Moving, b[2].status);
        Assert.Contains(Sound.Others.Match, scene.sounds);
        Assert.Equal(1, scene.main.stats.explosions);
        Assert.Equal(1, scene.main.stats.cannonRefreshes);
    }

    [Fact]
    public void An_iced_ball_next_to_a_run_loses_a_layer_and_a_hidden_one_is_revealed()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 8f, 0f, T.Hidden, T.Sphere1, T.Sphere1, T.Sphere1, T.Sphere4, T.Pusher);
        b[4].iceLayer = 2;
        // Must be read before the explosion, because revealing the ball replaces its type with
        // this hidden one.
        var real = b[0].hiddenType;
        c.OnListSpheresChanged(b[1], 3);
        Assert.Equal(real, b[0].type);
        Assert.True(Velmora.Utils.IsNormalBall(b[0]));
        // One neighbouring explosion takes one layer, so two layers go down to one and the ball
        // stays in the chain.
        Assert.Equal(1, b[4].iceLayer);
        Assert.Contains(Sound.Others.BallHidden, scene.sounds);
        Assert.Contains(Sound.Others.Bang, scene.sounds);
    }

    [Fact]
    public void A_run_with_a_hidden_front_never_explodes_and_hidden_balls_never_join_a_colour_run()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 9f, 0f, T.Sphere2, T.Hidden, T.Hidden, T.Hidden, T.Hidden, T.Hidden, T.Sphere1, T.Sphere1, T.Pusher);
        // Gives the hidden balls the same colour as the two visible ones behind them. If the
        // search looked at hiddenType, it would find a run of seven and blow it.
        foreach (var h in b.Skip(1).Take(5)) h.hiddenType = T.Sphere1;
        c.OnListSpheresChanged(b[3], 3);
        c.OnListSpheresChanged(b[6], 3);
        Assert.Equal(9, c.spheres.Count);
        Assert.Equal(0, scene.score.Number);
        // Runs are grouped by the visible type: the two ones stay a pair, and the five hidden
        // balls form a group of their own.
        Assert.Equal(2, b[6].GetTheSames().Count);
        Assert.Equal(5, b[1].GetTheSames().Count);
    }

    [Fact]
    public void A_joker_between_a_run_of_two_and_a_run_of_one_explodes_all_four()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // The joker joins different colours on its two sides: 1 1 in front and 2 behind make four
        // with it. The two threes then become neighbours, but a pair is too short to explode.
        var b = scene.Lay(c, 9f, 0f, T.Sphere3, T.Sphere1, T.Sphere1, T.MultiColor, T.Sphere2, T.Sphere3, T.Pusher);
        Assert.Contains(b[3], c.listMultiColors);
        c.OnListSpheresChanged(b[3], 3);
        Assert.Equal("3 3 P", ChainScene.Kinds(c.spheres));
        Assert.Equal(4 * 5 * 13, scene.score.Number);
        // Lay put the joker in this list, and the explosion has to take it out again, since later
        // failed tests try the jokers that wait there.
        Assert.Empty(c.listMultiColors);
    }

    /// <summary>
    /// Each row gives the kinds from front to rear, the index of the joker and the number of balls
    /// that explode, joker included.
    /// </summary>
    [Theory]
    // a joker at the rear of its segment: two balls ahead of any colours make a run of three
    [InlineData(new[] { T.Sphere4, T.Sphere2, T.MultiColor }, 2, 3)]
    // at the front: the two behind it
    [InlineData(new[] { T.MultiColor, T.Sphere2, T.Sphere5, T.Sphere5 }, 0, 3)]
    // the longer candidate wins: the joker and the run of three behind it
    [InlineData(new[] { T.MultiColor, T.Sphere2, T.Sphere2, T.Sphere2, T.Sphere5 }, 0, 4)]
    public void A_joker_at_the_end_of_a_segment_takes_what_lies_on_its_side(T[] kinds, int joker, int exploded)
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 9f, 0f, kinds.Append(T.Pusher).ToArray());
        var run = b[joker].GetTheSamesOfMultiColor();
        Assert.NotNull(run);
        Assert.Equal(exploded, run!.Count);
        c.OnListSpheresChanged(b[joker], 3);
        // Pushers are left out of the count because a pusher goes too once no ball is left in
        // front of it, as in the first row, where all three balls explode.
        Assert.Equal(kinds.Length - exploded, c.spheres.Count(x => x.type != T.Pusher));
    }

    [Fact]
    public void A_joker_at_the_front_of_a_segment_behind_a_gap_waits_and_is_tested_after_later_failed_tests()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // Two segments with a gap: the one laid at 10 is ahead of the one at 7. The joker has only
        // 2 3 4 behind it, so it finds no run on its own side.
        var ahead = scene.Lay(c, 10f, 0f, T.Sphere1, T.Sphere1, T.Sphere2);
        var behind = scene.Lay(c, 7f, 0f, T.MultiColor, T.Sphere2, T.Sphere3, T.Sphere4, T.Pusher);
        var joker = behind[0];
        c.OnListSpheresChanged(joker, 3);
        Assert.Equal(8, c.spheres.Count);
        Assert.Equal(0, scene.score.Number);
        // the gap is arranged instead: a joker behind it can meet anything, so the segment ahead runs back
        Assert.True(GameState.IsReversing());
        Assert.Equal(-1, ahead[0].direction);
        // the segments meet (linked here by hand); a failed test elsewhere on the path tries the joker again
        c.Stop(ahead[2]);
        joker.leader = ahead[2];
        // behind[3] is a lone 4, so its own test must fail; that failure is what brings the
        // waiting joker up again.
        c.OnListSpheresChanged(behind[3], 3);
        // 2 + joker + 2 explode
        Assert.Equal("1 1 3 4 P", ChainScene.Kinds(c.spheres));
        Assert.Equal(3 * 4 * 13, scene.score.Number);
    }

    [Fact]
    public void Clearing_every_ball_in_front_of_a_pusher_removes_it_for_ten_thousand()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 9f, 0f, T.Sphere1, T.Sphere1, T.Sphere1, T.Pusher);
        var next = scene.Lay(c, 6f, 0f, T.Sphere2, T.Sphere3, T.Pusher);
        c.OnListSpheresChanged(b[1], 3);
        // 156 for the run of three plus 10000 for the pusher, 10156 in all. Only the pusher of the
        // rear segment is left in listPushers.
        Assert.Equal(3 * 4 * 13 + 10000, scene.score.Number);
        Assert.Equal("2 3 P", ChainScene.Kinds(c.spheres));
        Assert.Equal(new[] { next[2] }, c.listPushers);
    }

    [Fact]
    public void A_bomb_in_the_middle_of_a_long_run_takes_the_whole_run()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // The eight ones take indexes 1 to 8, so the hit on b[5] has more of its own colour on
        // both sides than the bomb marks.
        var kinds = new[] { T.Sphere2 }.Concat(Enumerable.Repeat(T.Sphere1, 8)).Append(T.Sphere3).Append(T.Pusher).ToArray();
        var b = scene.Lay(c, 10f, 0f, kinds);
        // The bomb starts 1.5 below the ball and flies straight up into it, so this test covers
        // the real collision instead of calling OnBombTouchSphere by hand.
        var bomb = scene.Fire(T.Bomb, b[5].transform.position - 1.5f * System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitY);
        Assert.True(scene.runner.Until(() => bomb.status == Sphere.Status.Destroyed, 1f));
        // The bomb marks the hit ball and two on each side, b[3] to b[7]. b[2] is a one as well
        // but carries no mark; it goes in the next frame because the explosion spreads through its
        // colour.
        Assert.True(b[3].willExplode && b[7].willExplode && !b[2].willExplode);
        Assert.False(GameState.IsNormal());
        scene.runner.Frame();
        Assert.Equal("2 3 P", ChainScene.Kinds(c.spheres));
        Assert.Equal(8 * 9 * 13, scene.score.Number);
        Assert.True(scene.runner.Until(GameState.IsNormal, 2f));
    }

    [Fact]
    public void A_bomb_marks_across_kinds_and_destroys_a_creature_inside_the_stretch()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // Hitting b[3] marks b[1] to b[5], that is 4, Convat, 1, 2 and 3. The 4 that survives is
        // b[6], which lies outside the stretch and is not of the hit kind.
        var b = scene.Lay(c, 10f, 0f, T.Sphere5, T.Sphere4, T.Convat, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Pusher);
        // No bomb is fired here, so the flying state is set by hand before the touch is reported.
        GameState.BeginFlying();
        c.OnBombTouchSphere(b[3]);
        scene.runner.Frame();
        Assert.Equal("5 4 P", ChainScene.Kinds(c.spheres));
        Assert.True(GameState.IsNormal() || GameState.IsReversing());
    }

    /// <summary>
    /// Both rows hit a 4 at index 4, which marks indexes 2 to 6. In the first row b[1] is also a 4
    /// and makes six; in the second b[0], b[1] and b[7] join in and make eight.
    /// </summary>
    [Theory]
    // the walk toward the front leaves the stretch through a ball of the hit kind and must come back into it
    [InlineData(new[] { T.Sphere2, T.Sphere4, T.Sphere1, T.Sphere2, T.Sphere4, T.Sphere3, T.Sphere1, T.Sphere5, T.Pusher }, 4, "2 5 P", 6)]
    // balls of the hit kind on both sides beyond the stretch go with it
    [InlineData(new[] { T.Sphere4, T.Sphere4, T.Sphere1, T.Sphere2, T.Sphere4, T.Sphere3, T.Sphere1, T.Sphere4, T.Sphere5, T.Pusher }, 4, "5 P", 8)]
    public void A_bomb_clears_its_whole_marked_stretch_and_leaves_no_mark(T[] kinds, int hit, string left, int exploded)
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 10f, 0f, kinds);
        GameState.BeginFlying();
        c.OnBombTouchSphere(b[hit]);
        scene.runner.Frame();
        Assert.Equal(left, ChainScene.Kinds(c.spheres));
        Assert.Equal(SphereController.RunScore(exploded), scene.score.Number);
        // A mark left on a surviving ball could draw it into a later run, so none may remain.
        Assert.All(c.spheres, s => Assert.False(s.willExplode));
    }

    [Fact]
    public void A_bomb_behind_a_hidden_front_blows_nothing_and_its_marks_do_not_join_later_runs()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 10f, 0f, T.Sphere5, T.Hidden, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere1, T.Sphere1, T.Pusher);
        GameState.BeginFlying();
        // marks h 1 2 3 1: the run's front is hidden
        c.OnBombTouchSphere(b[3]);
        scene.runner.Frame();
        // All eight balls stay, and the marks must be cleared even though nothing exploded.
        Assert.Equal(8, c.spheres.Count);
        Assert.All(c.spheres, s => Assert.False(s.willExplode));
        // the former marked 3 does not join a run of ones behind it
        Assert.Equal(new[] { b[5], b[6] }, b[6].GetTheSames());
    }


    [Fact]
    public void A_bomb_on_a_creature_ball_destroys_nothing()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 10f, 0f, T.Sphere1, T.Sphere1, T.Convat, T.Sphere1, T.Pusher);
        GameState.BeginFlying();
        c.OnBombTouchSphere(b[2]);
        scene.runner.Frame();
        Assert.Equal(5, c.spheres.Count);
        // The flying state has to end even when the bomb has no effect, or the game would stay in
        // it.
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void Removing_the_rearmost_exploding_ball_hands_its_motion_to_the_ball_behind_the_run()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 10f, 0.7f, T.Sphere2, T.Sphere1, T.Sphere1, T.Sphere1, T.Sphere3, T.Sphere4, T.Pusher);
        // The ones at b[1] to b[3] explode and split the chain. b[4], the ball right behind them,
        // becomes the header of the rear part and keeps the speed of 0.7 that Lay gave to all
        // balls, while b[0] comes to rest.
        c.OnListSpheresChanged(b[2], 3);
        // the front part is stopped by the arrangement (2 and 3 cannot meet); the rear part rolls on as before
        Assert.True(b[4].isHeader);
        Assert.Equal(0.7f, b[4].speed);
        Assert.Equal(0f, b[0].speed);
        // Compares the ball objects, not just their kinds, so the survivors must be the same
        // instances in unchanged order.
        Assert.Equal(new[] { b[0], b[4], b[5], b[6] }, c.spheres);
    }
}
