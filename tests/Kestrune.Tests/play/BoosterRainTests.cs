/*
 * Checks where a rain of bombs aims, how it is timed and what it destroys. The aiming tests call
 * MonoUtils.PickRainTarget on plain positions with a seeded GameRandom, without a scene. The
 * others run the RainBomb coroutine over a laid chain: numDroppingBomb stays above zero while a
 * rain lasts, and onRainBombDropped reports each target once the bomb object exists. Each
 * FallingBomb then lands by itself, later than the rain's own gap, so bombs overlap and the last
 * one outlives its rain.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Chain;
using Kestrune.UI.Audio;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Play;

public class BoosterRainTests
{
    /// <summary>
    /// Each position's X equals its index, so a chosen target can be read back as a ball number.
    /// </summary>
    private static List<Vector3> Row(int n) => Enumerable.Range(0, n).Select(i => new Vector3(i, 0f, 0f)).ToList();

    [Fact]
    public void Over_ten_balls_six_draws_in_ten_aim_at_the_fifth_or_sixth_and_the_rest_at_any_ball_but_the_last()
    {
        var rnd = new GameRandom(11);
        // The twin has the same seed and repeats the expected draws. PickRainTarget must therefore
        // keep the number, order and ranges of its draws, or the two drift apart.
        var twin = new GameRandom(11);
        int middle = 0;
        const int draws = 3000;
        for (int i = 0; i < draws; i++)
        {
            var target = MonoUtils.PickRainTarget(Row(10), rnd);
            int roll = twin.Range(0, 10);
            // The upper bound of Range is excluded: rolls 0 to 5 give index 4 or 5, and the others
            // give 0 to 8, which leaves out index 9, the last ball.
            int expected = roll < 6 ? 4 + twin.Range(0, 2) : twin.Range(0, 9);
            Assert.Equal(expected, (int)target.X);
            if (roll < 6) middle++;
        }
        // Six in ten of 3000 is 1800; the bounds are 1650 and 1950, more than five standard
        // deviations away.
        Assert.InRange(middle, draws * 0.55, draws * 0.65);
    }

    [Theory]
    [InlineData(3, new[] { 0, 1 })]
    [InlineData(2, new[] { 0 })]
    [InlineData(1, new[] { 0 })]
    [InlineData(5, new[] { 0, 1, 2, 3 })]
    public void Over_a_short_chain_the_rain_never_aims_at_the_last_ball_of_more_than_one(int balls, int[] aims)
    {
        var rnd = new GameRandom(3);
        var seen = new HashSet<int>();
        // With at most four allowed places, 300 draws are practically sure to hit each one, so the
        // comparison catches missing places as well as forbidden ones.
        for (int i = 0; i < 300; i++) seen.Add((int)MonoUtils.PickRainTarget(Row(balls), rnd).X);
        Assert.Equal(aims.OrderBy(x => x), seen.OrderBy(x => x));
    }

    [Fact]
    public void The_positions_take_each_place_on_both_paths_in_turn_and_count_the_balls_of_every_path()
    {
        using var scene = new ItemsScene(ChainScene.Level(2));
        var a = scene.chain.Lay(scene.chain.controllers[0], 8f, 0f, T.Sphere1, T.Sphere2, T.Sphere3);
        var b = scene.chain.Lay(scene.chain.controllers[1], 8f, 0f, T.Sphere4, T.Sphere5, T.Sphere4, T.Sphere5, T.Sphere4);
        var list = scene.mono.GetPositions();
        var expected = new List<Vector3>();
        // The paths hold 3 and 5 balls, so the order is a0, b0, a1, b1, a2, b2, b3, b4: the
        // shorter path just drops out.
        for (int k = 0; k < 5; k++)
        {
            if (k < a.Count) expected.Add(a[k].transform.position);
            expected.Add(b[k].transform.position);
        }
        Assert.Equal(expected, list);
        Assert.Equal(8, scene.mono.GetTotalBalls());
    }

    [Fact]
    public void A_rain_drops_six_bombs_at_least_0_6_s_apart_on_a_quiet_board_and_ends_0_6_s_after_the_last()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        // Colours come in pairs, 0 0 1 1 2 2 and so on, so no three alike lie together at the
        // start.
        var kinds = Enumerable.Range(0, 20).Select(i => (T)(i / 2 % 5)).ToArray();
        scene.Lay(11f, kinds);
        var drops = new List<(float at, Vector3 target, bool quiet)>();
        // The board's state is recorded at the moment of the drop, because it may be busy again by
        // the time the checks run.
        scene.mono.onRainBombDropped += t => drops.Add((scene.chain.Now, t, GameState.IsNormal()));
        scene.mono.StartCoroutine(scene.mono.RainBomb());
        Assert.Equal(1, scene.mono.numDroppingBomb);
        scene.runner.Until(() => scene.mono.numDroppingBomb == 0, 30f);
        float end = scene.chain.Now;

        Assert.Equal(MonoUtils.RAIN_BOMBS, drops.Count);
        Assert.All(drops, d => Assert.True(d.quiet));
        for (int i = 1; i < drops.Count; i++) Assert.True(drops[i].at - drops[i - 1].at >= MonoUtils.RAIN_GAP - 1e-4f);
        Assert.InRange(end - drops[^1].at, MonoUtils.RAIN_GAP - 0.02f, MonoUtils.RAIN_GAP + 0.05f);
        Assert.Equal(MonoUtils.RAIN_BOMBS, scene.Played(Sound.Others.FireBall));
        Assert.True(scene.Chain.spheres.Count < 20 - MonoUtils.RAIN_BOMBS);
        Assert.Equal(MonoUtils.RAIN_BOMBS, scene.main.stats.rainBombs);
        // The rain ends 0.6 s after its last drop, but that bomb falls for 0.7 s. The extra second
        // lets it land before leftovers are looked for.
        scene.runner.Seconds(1f);
        Assert.DoesNotContain(scene.world.Objects, o => o.name == "rainBomb" && !o.IsDestroyed);
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void A_bomb_falls_from_above_left_onto_its_ball_in_0_7_s_and_blows_it_with_its_neighbours()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        var b = scene.Lay(9f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Sphere5, T.Sphere1, T.Sphere2, T.Sphere3);
        GameObject? bomb = null;
        scene.mono.onRainBombDropped += _ => bomb = scene.world.Objects.Last(o => o.name == "rainBomb");
        scene.mono.StartCoroutine(scene.mono.RainBomb());
        scene.runner.Until(() => bomb != null, 2f);
        // Taken now because the handler overwrites bomb at the next drop, which can come after 0.6
        // s, before this one lands at 0.7 s.
        var landing = bomb!.GetComponent<FallingBomb>()!;
        Assert.Equal(landing.target + MonoUtils.RainBombDrop, bomb.transform.position);
        float dropped = scene.chain.Now;
        scene.runner.Until(() => landing.IsDestroyed, 2f);
        Assert.InRange(scene.chain.Now - dropped, MonoUtils.RAIN_FALL_TIME - 0.02f, MonoUtils.RAIN_FALL_TIME + 0.04f);
        var hit = landing.hit!;
        int at = b.IndexOf(hit);
        Assert.True(at >= 0);
        scene.runner.Frames(2);
        var gone = b.Where(x => !x.isAlive).ToList();
        // The blast takes two balls on each side, cut off at the chain's start: a hit at 4 removes
        // 2 to 6, a hit at 1 removes 0 to 3. The pusher is left out because it survives.
        Assert.Equal(b.Skip(Math.Max(0, at - 2)).Take(Math.Min(at, 2) + 3).Where(x => x.type != T.Pusher), gone);
        Assert.Equal(1, scene.Played(Sound.Others.Explosion));
    }

    [Fact]
    public void A_rain_ends_early_0_6_s_after_the_last_ball_is_gone()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        scene.Lay(9f, T.Sphere1, T.Sphere2, T.Sphere3);
        int dropped = 0;
        scene.mono.onRainBombDropped += _ => dropped++;
        scene.mono.StartCoroutine(scene.mono.RainBomb());
        // The aim is at ball 0 or 1, and a reach of two covers all three balls either way, so the
        // first bomb empties the chain.
        scene.runner.Until(() => scene.Chain.spheres.Count == 0, 5f);
        Assert.Empty(scene.Chain.spheres);
        float empty = scene.chain.Now;
        scene.runner.Until(() => scene.mono.numDroppingBomb == 0, 5f);
        Assert.InRange(scene.chain.Now - empty, MonoUtils.RAIN_GAP, MonoUtils.RAIN_GAP + 0.12f);
        // a bomb takes longer to fall than the rain waits: the second was on its way and lands on nothing
        Assert.Equal(2, dropped);
        scene.runner.Seconds(1f);
        // The second bomb has landed by now, and with nothing to hit it must leave the board
        // quiet.
        Assert.Empty(scene.Chain.spheres);
        Assert.True(GameState.IsNormal());
    }
}
