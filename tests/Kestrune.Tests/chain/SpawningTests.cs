/*
 * Checks what SphereController puts on a path and when: the colour generator, random and listed
 * waves, colour-changing balls, pushers, and the clearing of a path with its bonuses. A test
 * describes the waves in Attack objects, builds a ChainScene from them, and runs frames until
 * completeSpawning or another condition holds. Balls are collected through the onSphereSpawned
 * event, because the chain's own list loses those destroyed. The generator and the census
 * currentTypes are static and depend on the scene's level, so a scene has to exist before they are
 * called. The second class looks at the timing between waves.
 */
using System.Numerics;
using Kestrune.Chain;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Chain;

public class SpawningTests
{
    /// <summary>
    /// The list returned goes on filling while the scene runs. It holds only balls spawned after
    /// this call, so call it before the first frame.
    /// </summary>
    private static List<Sphere> Record(SphereController c)
    {
        var list = new List<Sphere>();
        c.onSphereSpawned += list.Add;
        return list;
    }

    [Fact]
    public void The_generator_never_repeats_a_colour_more_than_maxSameBalls_times_and_then_moves_on_evenly()
    {
        // The wave is only a filler. The scene is needed because the static generator takes its
        // limits from the current level.
        var level = ChainScene.Level(1, new Attack { listBalls = "1" });
        level.maxSameBalls = 4;
        level.sameBallCoef = 200;
        using var scene = new ChainScene(level);
        var draws = new int[60000];
        for (int i = 0; i < draws.Length; i++) draws[i] = SphereController.GetNormalRandom();
        int run = 1, longest = 1;
        var afterFour = new int[5];
        int fours = 0;
        for (int i = 1; i < draws.Length; i++)
        {
            // Length of the run that ends at i: it grows on a repeat and falls back to 1 on a
            // change.
            run = draws[i] == draws[i - 1] ? run + 1 : 1;
            longest = Math.Max(longest, run);
            // Looks at the draw after a full run; the second condition keeps the last draw from
            // reading past the array.
            if (run == 4 && i + 1 < draws.Length)
            {
                fours++;
                // The step from the old colour to the new one, wrapped round five colours: from 4
                // to 1 it is (1 - 4 + 5) % 5 = 2. Step 0 would be a fifth ball of the same colour.
                afterFour[(draws[i + 1] - draws[i] + 5) % 5]++;
            }
        }
        // Equal to 4, not merely at most 4: the limit must be reached as well as kept.
        Assert.Equal(4, longest);
        // With too few runs the 20% band below would fail by chance, so the sample size is checked
        // first.
        Assert.True(fours > 500, $"only {fours} runs of four");
        Assert.Equal(0, afterFour[0]);
        // Each of the other four colours should follow about a quarter of the runs.
        for (int step = 1; step < 5; step++)
            Assert.InRange(afterFour[step], fours / 4 * 0.8, fours / 4 * 1.2);
        Assert.All(draws, d => Assert.InRange(d, 0, 4));
    }

    [Fact]
    public void With_three_colours_the_generator_keeps_to_them_and_to_the_run_limit()
    {
        var level = ChainScene.Level(1, new Attack { listBalls = "1" });
        level.maxSameBalls = 3;
        using var scene = new ChainScene(level, colours: 3);
        // No draw equals -1, so the first one starts a run of 1.
        int prev = -1, run = 0;
        for (int i = 0; i < 20000; i++)
        {
            int d = SphereController.GetNormalRandom();
            Assert.InRange(d, 0, 2);
            run = d == prev ? run + 1 : 1;
            Assert.True(run <= 3);
            prev = d;
        }
    }

    [Fact]
    public void A_random_wave_of_one_ball_brings_one_ball_and_its_pusher()
    {
        // Equal bounds fix the size of a random wave. The pusher comes on top of it, so two balls
        // spawn.
        using var scene = new ChainScene(ChainScene.Level(1, new Attack { ballFrom = 1, ballTo = 1 }));
        var spawned = Record(scene.Chain);
        Assert.True(scene.runner.Until(() => scene.Chain.completeSpawning, 10f));
        Assert.Equal(2, spawned.Count);
        Assert.True(Velmora.Utils.IsNormalBall(spawned[0]));
        Assert.Equal(T.Pusher, spawned[1].type);
        Assert.Same(spawned[0], spawned[1].leader);
        Assert.Equal(new[] { spawned[1] }, scene.Chain.listPushers);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(21)]
    public void A_random_wave_of_ten_with_two_hidden_has_them_behind_the_front(int seed)
    {
        // Black, hidden and creature balls are part of the ten, and only the pusher is added: 11
        // in all. Several seeds are tried because the special places are drawn at random.
        using var scene = new ChainScene(ChainScene.Level(1, new Attack { ballFrom = 10, ballTo = 10, numHidden = 2, numBlack = 1, Convat = 1 }), seed);
        var spawned = Record(scene.Chain);
        Assert.True(scene.runner.Until(() => scene.Chain.completeSpawning, 30f));
        Assert.Equal(11, spawned.Count);
        // None of the special balls may take the front place.
        Assert.True(Velmora.Utils.IsNormalBall(spawned[0]));
        Assert.Equal(2, spawned.Count(b => b.type == T.Hidden));
        Assert.Equal(1, spawned.Count(b => b.type == T.Black));
        Assert.Equal(1, spawned.Count(b => b.type == T.Convat));
        Assert.Equal(T.Pusher, spawned[^1].type);
        Assert.True(scene.Chain.solveblack);
        // hidden balls count under their real colour, black and creature balls not at all
        int counted = SphereController.currentTypes.Sum(e => e.number);
        // Ten balls less one black and one Convat. The two hidden ones are in the eight; the
        // pusher is not.
        Assert.Equal(8, counted);
    }

    [Fact]
    public void A_listed_wave_spawns_as_written_with_a_generated_ball_for_a_double_space()
    {
        // Splitting at single spaces gives seven pieces, the empty one between the two spaces
        // being the generated ball; the pusher makes eight. The digit after i is the ice layers
        // and the one after p the protect layers, so ni3p2 has 3 and 2.
        using var scene = new ChainScene(ChainScene.Level(1, new Attack { listBalls = "h 1 2  3 2i1 ni3p2" }));
        var spawned = Record(scene.Chain);
        Assert.True(scene.runner.Until(() => scene.Chain.completeSpawning, 30f));
        scene.runner.Frame();
        Assert.Equal(8, spawned.Count);
        Assert.Equal(T.Hidden, spawned[0].type);
        // The colour underneath is already chosen at spawning, since the census below needs it.
        Assert.InRange((int)spawned[0].hiddenType, 0, 4);
        Assert.Equal(T.Sphere1, spawned[1].type);
        Assert.Equal(T.Sphere2, spawned[2].type);
        Assert.True(Velmora.Utils.IsNormalBall(spawned[3]));
        Assert.Equal(T.Sphere3, spawned[4].type);
        Assert.True(Velmora.Utils.IsNormalBall(spawned[5]));
        Assert.Equal((1, 0), (spawned[5].iceLayer, spawned[5].protectLayer));
        Assert.Equal((3, 2), (spawned[6].iceLayer, spawned[6].protectLayer));
        Assert.NotNull(spawned[6].iceCover);
        Assert.NotNull(spawned[6].protectCover);
        Assert.Equal(T.Pusher, spawned[7].type);
        // the first ball's real colour is counted
        Assert.Contains(SphereController.currentTypes, e => e.type == spawned[0].hiddenType);
    }

    [Fact]
    public void The_second_path_starts_its_first_wave_four_to_seven_whole_seconds_later()
    {
        var seen = new HashSet<int>();
        // The lag is drawn per scene, so twelve seeds are run and the different values collected.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var scene = new ChainScene(ChainScene.Level(2, new Attack { ballFrom = 3, ballTo = 3 }), seed);
            // -1 means nothing has spawned yet; the handlers below write the time only once, for
            // the first ball.
            float first = -1, second = -1;
            scene.controllers[0].onSphereSpawned += _ => { if (first < 0) first = scene.Now; };
            scene.controllers[1].onSphereSpawned += _ => { if (second < 0) second = scene.Now; };
            Assert.True(scene.runner.Until(() => second >= 0, 15f));
            float lag = second - first;
            int whole = (int)MathF.Round(lag);
            Assert.InRange(whole, 4, 7);
            // Compared to one decimal, because spawns fall on frames and not on exact seconds.
            Assert.Equal(whole, lag, 1);
            seen.Add(whole);
        }
        // Four lags are possible. At least three must turn up, so a fixed lag would fail.
        Assert.True(seen.Count >= 3, "the stagger does not vary");
    }

    [Fact]
    public void The_tenth_and_twentieth_balls_change_colour_and_a_hidden_ball_passes_its_turn_on()
    {
        var pieces = Enumerable.Repeat("1", 24).ToArray();
        // Index 9 is the tenth ball, the first one due to change colour.
        pieces[9] = "h";
        var level = ChainScene.Level(1, new Attack { listBalls = string.Join(" ", pieces) });
        level.numberChangeColorBallMax = 2;
        level.minBallBetween2ColorBall = 10;
        // With certainty in place of chance, the places depend on the counting alone.
        level.chanceSpawnChangeColorBall = 1f;
        level.changeColorRate = 2f;
        using var scene = new ChainScene(level);
        var spawned = Record(scene.Chain);
        Assert.True(scene.runner.Until(() => scene.Chain.completeSpawning, 30f));
        // Places are counted from 1, as in the test's name.
        var changing = spawned.Select((b, i) => (b, i)).Where(x => x.b.isAutoChangingColor).Select(x => x.i + 1).ToArray();
        // The hidden tenth hands its turn to the eleventh, but the second turn stays at 20 and
        // does not slip to 21: the count goes by place, not from the last changing ball.
        Assert.Equal(new[] { 11, 20 }, changing);
        Assert.Equal(2, scene.Chain.changeColorBallCounter);
        // it takes another colour every two seconds, and the census follows
        var ball = spawned[10];
        var before = ball.type;
        // Slightly longer than one period, so at least one change falls inside it wherever the
        // timer stands now.
        scene.runner.Seconds(2.05f);
        Assert.NotEqual(before, ball.type);
        Assert.True(Velmora.Utils.IsNormalBall(ball));
        Assert.Contains(SphereController.currentTypes, e => e.type == ball.type);
    }

    [Fact]
    public void A_pusher_in_the_tenth_place_uses_the_change_up()
    {
        var level = ChainScene.Level(1,
            new Attack { listBalls = string.Join(" ", Enumerable.Repeat("2", 9)) },
            new Attack { listBalls = string.Join(" ", Enumerable.Repeat("3", 12)), delay = 0 });
        level.numberChangeColorBallMax = 2;
        level.minBallBetween2ColorBall = 10;
        level.chanceSpawnChangeColorBall = 1f;
        using var scene = new ChainScene(level);
        var spawned = Record(scene.Chain);
        Assert.True(scene.runner.Until(() => scene.Chain.completeSpawning, 60f));
        Assert.Equal(T.Pusher, spawned[9].type);
        Assert.False(spawned[9].isAutoChangingColor);
        // Unlike a hidden ball, the pusher does not pass the turn on: place 11 stays plain, and
        // one changing ball comes although two are allowed.
        Assert.Equal(new[] { 20 }, spawned.Select((b, i) => (b, i)).Where(x => x.b.isAutoChangingColor).Select(x => x.i + 1));
    }

    [Fact]
    public void The_factory_makes_each_kind_and_draws_shooter_balls_from_the_colours_on_the_board()
    {
        using var scene = new ChainScene(ChainScene.Level(1, new Attack { listBalls = "1" }));
        foreach (var kind in new[] { T.Sphere4, T.Pusher, T.MultiColor, T.Bomb, T.Black, T.Convat })
            Assert.Equal(kind, SphereController.Spawn(kind).type);
        // A Color ball keeps its kind as its type and carries the colour apart, in colorIndex.
        var colour = SphereController.Spawn(T.Color);
        Assert.Equal(T.Color, colour.type);
        Assert.InRange(colour.colorIndex, 0, 4);
        // Trace and WillExplode are values of the same enum but not balls that can be made, so the
        // factory refuses them.
        Assert.Throws<ArgumentException>(() => SphereController.Spawn(T.Trace));
        Assert.Throws<ArgumentException>(() => SphereController.Spawn(T.WillExplode));
        // The census counts balls by colour: two of Sphere2, one of Sphere5. The Sphere4 made
        // above is missing from the draws below, so Spawn alone does not count a ball.
        SphereController.Add2ListTypes(T.Sphere2);
        SphereController.Add2ListTypes(T.Sphere2);
        SphereController.Add2ListTypes(T.Sphere5);
        var seen = new HashSet<T>();
        // 200 draws make it practically certain that both colours appear, while a colour not on
        // the board would show up as an extra entry.
        for (int i = 0; i < 200; i++) seen.Add(SphereController.Spawn().type);
        Assert.Equal(new[] { T.Sphere2, T.Sphere5 }, seen.OrderBy(t => t));
        SphereController.RemoveFromListTypes(T.Sphere2);
        Assert.Equal(1, SphereController.currentTypes.Single(e => e.type == T.Sphere2).number);
        // Taking off the last ball removes the entry itself. One left at number 0 would still be
        // found by a search by type.
        SphereController.RemoveFromListTypes(T.Sphere2);
        Assert.DoesNotContain(SphereController.currentTypes, e => e.type == T.Sphere2);
    }

    [Fact]
    public void Random_positions_take_each_candidate_at_most_once()
    {
        using var scene = new ChainScene(ChainScene.Level(1, new Attack { listBalls = "1" }));
        // The pool holds 2 to 6, and GetRandomValues takes what it picks out of it. The second
        // call asks for four but gets the two that are left, without an error.
        var pool = Enumerable.Range(2, 5).ToList();
        var a = SphereController.GetRandomValues(pool, 3);
        var b = SphereController.GetRandomValues(pool, 4);
        Assert.Equal(3, a.Count);
        Assert.Equal(2, b.Count);
        Assert.Empty(pool);
        Assert.Equal(Enumerable.Range(2, 5), a.Concat(b).OrderBy(x => x));
    }

    [Fact]
    public void A_pusher_left_heading_the_path_without_a_match_goes_for_its_bonus_and_the_path_is_cleared()
    {
        using var scene = new ChainScene(ChainScene.Level(1, new Attack { listBalls = "1 2 3" }));
        // Four balls are the three listed ones and the pusher; all must still be on the path
        // before the test goes on.
        Assert.True(scene.runner.Until(() => scene.Chain.completeSpawning && scene.Chain.spheres.Count == 4, 20f));
        scene.runner.Seconds(1f);
        var pusher = scene.Chain.spheres[^1];
        Assert.Equal(T.Pusher, pusher.type);
        // the balls ahead go as a bomb or a shot into a creature ball takes them: no match test follows
        foreach (var b in scene.Chain.spheres.Take(3).ToArray()) b.MyDestroy();
        Assert.Same(pusher, scene.Chain.spheres.Single());
        // The controller has to notice the lone pusher in its own update, since no call tells it.
        scene.runner.Frames(3);
        Assert.False(pusher.isAlive && scene.Chain.spheres.Contains(pusher), "the pusher still heads the path");
        // At least, not exactly: other points may have been added by then.
        Assert.True(scene.score.Number >= SphereController.PUSHER_BONUS);
        Assert.True(scene.runner.Until(() => scene.main.numCompletePaths == 1, 5f), "the path was never cleared");
    }

    [Fact]
    public void A_last_segment_left_standing_on_the_start_rolls_on_so_that_the_next_wave_can_come()
    {
        // With no delay on the second wave, only the lack of room at the start can hold it back.
        using var scene = new ChainScene(ChainScene.Level(1, new Attack { listBalls = "1 2 3" }, new Attack { listBalls = "4 5", delay = 0 }));
        var spawned = Record(scene.Chain);
        Assert.True(scene.runner.Until(() => spawned.Any(b => b.type == T.Pusher), 20f));
        // Under 1 from the first waypoint is too close for a new ball, which is the situation the
        // test needs.
        Assert.True(scene.Chain.DistanceToLast() < 1f);
        // as a reverse that ran back onto the start leaves it: standing, with no room for the next wave's first ball
        var rear = scene.Chain.spheres[^1];
        scene.Chain.Stop(rear);
        // A second pusher shows that the whole next wave has come, not just its first ball.
        Assert.True(scene.runner.Until(() => spawned.Count(b => b.type == T.Pusher) == 2, 15f), "the next wave never came");
        // it rolled on at the level's speed to make that room
        Assert.True(Vector3.Distance(scene.Chain.waypoints[0], rear.transform.position) >= 1f);
    }

    [Fact]
    public void A_nearly_cleared_level_with_colour_changing_balls_offers_one_bomb()
    {
        var level = ChainScene.Level(1, new Attack { listBalls = "1 2" });
        // A level that allows colour-changing balls is enough for the offer: with a spacing of 50,
        // a wave this short never reaches the place where one is due.
        level.numberChangeColorBallMax = 1;
        level.minBallBetween2ColorBall = 50;
        using var scene = new ChainScene(level);
        Assert.True(scene.runner.Until(() => scene.Chain.completeSpawning, 10f));
        // Several frames pass with the condition still true, so the count of 1 shows that the
        // offer is not repeated.
        scene.runner.Frames(3);
        Assert.Equal(1, scene.main.stats.bombsOffered);
    }

    [Fact]
    public void The_completion_walk_reaches_the_hole_whatever_the_waypoint_spacing()
    {
        // a path of two waypoints 10 apart: the walk must not find the same point again and again
        var sparse = new List<Vector3> { new(0, 0, 0), new(10, 0, 0) };
        // Steps of 2 from the starting point, which is itself included: 1, 3, 5, 7, 9. The next
        // would be 11, past the end at 10, and ends the walk.
        var points = SphereController.CompletionPoints(sparse, new Vector3(1, 0, 0), 0);
        Assert.Equal(new[] { 1f, 3f, 5f, 7f, 9f }, points.Select(p => MathF.Round(p.X, 3)));
        var dense = PathMath.BuildWaypoints(ChainScene.StraightPath());
        points = SphereController.CompletionPoints(dense, dense[3], 3);
        // each step goes on from the waypoint behind the point found, so it gains a little less than 2.0
        Assert.InRange(points.Count, 6, 7);
        for (int i = 1; i < points.Count; i++) Assert.InRange(points[i].X - points[i - 1].X, 1.8f, 2.0001f);
        // The path ends at x = 6, and the last point must be closer to it than one full step, or
        // the walk stopped too early.
        Assert.True(6f - points[^1].X < 2f);
    }

    [Fact]
    public void Clearing_a_fully_spawned_path_pays_the_walk_to_the_hole()
    {
        using var scene = new ChainScene(ChainScene.Level(1, new Attack { listBalls = "1" }));
        // Time enough for the one ball and its pusher, as the next check confirms.
        scene.runner.Seconds(3.6f);
        Assert.True(scene.Chain.completeSpawning);
        // Iterates over a copy because MyDestroy takes balls out of the list.
        foreach (var b in scene.Chain.spheres.ToArray()) b.MyDestroy();
        Assert.Equal(1, scene.main.numCompletePaths);
        // The completion time lies ahead, so the bonuses have time to be paid along the walk
        // before the game ends.
        Assert.True(scene.main.completeTime > scene.Now + 1f);
        scene.runner.Seconds(3f);
        Assert.True(scene.main.stats.bonuses.Count >= 5);
        Assert.All(scene.main.stats.bonuses, bonus => Assert.Equal(1000, bonus));
        // The bonuses make up the whole score: balls removed with MyDestroy pay nothing
        // themselves.
        Assert.Equal(1000 * scene.main.stats.bonuses.Count, scene.score.Number);
    }
}

/// <summary>
/// Covers waves whose balls vanish early, wave delays and the pause booster. Times are simulated
/// seconds read from scene.Now, so the limits do not depend on the speed of the machine.
/// </summary>
public class WaveTimingTests
{
    [Theory]
    [InlineData("")]
    [InlineData("1 2 3")]
    public void A_last_wave_cleared_before_its_pusher_came_still_completes_the_path(string listBalls)
    {
        // every ball is taken off the path as soon as it comes, so the wave's pusher never gets a ball to follow
        using var scene = new ChainScene(ChainScene.Level(1, new Attack { listBalls = listBalls, ballFrom = 3, ballTo = 3 }));
        var c = scene.Chain;
        bool started = false;
        // Noted in the event, because a ball may be gone from the list before the loop looks.
        c.onSphereSpawned += _ => started = true;
        // Ends the loop if the wave hangs, so that the test fails at the check below and does not
        // run forever.
        float limit = scene.Now + 20f;
        while (!c.completeSpawning && scene.Now < limit)
        {
            scene.runner.Frame();
            if (started) foreach (var b in c.spheres.ToArray()) b.MyDestroy();
        }
        Assert.True(c.completeSpawning);
        Assert.Empty(c.spheres);
        // The path must be counted once, although it stood empty in many frames before the wave
        // was over.
        Assert.Equal(1, scene.main.numCompletePaths);
    }

    [Fact]
    public void Two_controllers_leave_one_backdrop_and_one_path_set()
    {
        // Two paths bring two controllers, which share one path set and one backdrop.
        var level = ChainScene.Level(2, new Attack { listBalls = "1" });
        level.quad = LevelTemplates.BackdropTemplate("meadow");
        using var scene = new ChainScene(level);
        scene.runner.Frame();
        Assert.Single(Kestrune.Platform.GameObject.FindGameObjectsWithTag(SphereController.TAG_PATHS));
        Assert.Single(Kestrune.Platform.GameObject.FindGameObjectsWithTag(SphereController.TAG_QUAD));
        Assert.Same(scene.level, scene.shooter.attacks);
    }

    [Fact]
    public void A_wave_delay_is_cut_short_when_the_path_is_empty()
    {
        // The 20 s delay is far longer than the times checked below, so a delay that was not cut
        // short would fail.
        var level = ChainScene.Level(1, new Attack { listBalls = "1 2" }, new Attack { listBalls = "3", delay = 20f });
        using var scene = new ChainScene(level);
        var c = scene.Chain;
        // The pusher closes the first wave, so from here on the delay of the second is running.
        Assert.True(scene.runner.Until(() => c.listPushers.Count == 1, 6f));
        foreach (var b in c.spheres.ToArray()) b.MyDestroy();
        float emptied = scene.Now;
        // An empty path is not a completed one while a wave is still to come, so nothing may be
        // counted yet.
        Assert.False(c.completeSpawning);
        Assert.Equal(0, scene.main.numCompletePaths);
        float next = -1;
        c.onSphereSpawned += _ => { if (next < 0) next = scene.Now; };
        Assert.True(scene.runner.Until(() => next >= 0, 5f));
        // The wave comes a little over a second after the path is emptied, not in the same frame.
        Assert.InRange(next - emptied, 1f, 1.5f);
    }

    [Fact]
    public void No_wave_starts_during_the_pause_booster()
    {
        var level = ChainScene.Level(1, new Attack { listBalls = "1" });
        using var scene = new ChainScene(level);
        scene.runner.Seconds(3f);
        SphereController.Pause();
        float first = -1;
        // Attached after Pause, so the time noted is that of the first ball to come from then on.
        scene.Chain.onSphereSpawned += _ => { if (first < 0) first = scene.Now; };
        Assert.True(scene.runner.Until(() => first >= 0, 8f));
        // The small allowance covers float rounding in the summed clock.
        Assert.True(first >= SphereController.endPausedTime - 1e-3f, $"{first} before {SphereController.endPausedTime}");
    }
}
