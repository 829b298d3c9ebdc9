/*
 * Checks the big explosion effect and the random items that an explosion can drop. Each drop test
 * sets the level's item limits through Level, lays a run of balls and calls SpawnRandomItem
 * directly, then reads droppedItems for what lies on the board and numItems for what counts
 * against the limit. Where chance is involved, a second GameRandom with the same seed repeats the
 * draws and predicts the result.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Chain;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Play;

public class ItemsDropTests
{
    /// <summary>
    /// The defaults let a run of four or more drop an item without fail: a draw from 0 to 99 is
    /// never above 100, there is no gap to wait for and the limit is far off. A test narrows just
    /// the rule it is about.
    /// </summary>
    private static Attacks Level(int maxItems = 100, float randomCoef = 100f, int minExplodeBalls = 4, float gapTime = 0f, int paths = 1)
    {
        var a = ChainScene.Level(paths);
        a.itemConfig = new ItemConfig { maxItems = maxItems, randomCoef = randomCoef, minExplodeBalls = minExplodeBalls, gapTime = gapTime };
        return a;
    }

    [Fact]
    public void A_run_of_four_puts_the_big_explosion_midway_between_its_second_and_third_ball_and_a_run_of_three_none()
    {
        using var scene = new ItemsScene(Level());
        var b = scene.Lay(8f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Sphere5);
        // Looks for the newest effect still alive, because the one from the run of four is still
        // there when the run of five adds its own.
        GameObject? Effect() => scene.world.Objects.LastOrDefault(o => o.name == "bigExplosion" && !o.IsDestroyed);

        scene.main.BigExplode(b.Take(3).ToList());
        Assert.Null(Effect());

        scene.main.BigExplode(b.Take(4).ToList());
        var even = Effect();
        Assert.NotNull(even);
        // An even run has no middle ball: with four, the centre lies between b[1] and b[2]. With
        // five it is b[2] itself.
        var mid = (b[1].transform.position + b[2].transform.position) / 2f;
        Assert.True(Vector3.Distance(mid, even!.transform.position) < 1e-5f);

        scene.main.BigExplode(b);
        var odd = Effect();
        Assert.NotSame(even, odd);
        Assert.Equal(b[2].transform.position, odd!.transform.position);

        // Just over three seconds later both effects have removed themselves.
        scene.runner.Seconds(3.05f);
        Assert.Null(Effect());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(99f)]
    public void An_item_is_considered_when_the_draw_from_0_to_99_is_at_most_the_chance_and_its_kind_follows_the_one_path_weights(float coef)
    {
        using var scene = new ItemsScene(Level(maxItems: 10000, randomCoef: coef, minExplodeBalls: 0));
        var run = scene.Lay(6f, T.Sphere1);
        // Replaced after the balls are laid, so that both generators start level.
        scene.world.Random = new GameRandom(77);
        var twin = new GameRandom(77);
        int expectedDrops = 0;
        for (int i = 0; i < 1500; i++)
        {
            int before = scene.droppedItems.Count;
            scene.main.SpawnRandomItem(run);
            int r = twin.Range(0, 100);
            // The comparison includes the chance itself, so a chance of 0 still passes when the
            // draw is 0, about once in a hundred. A refused draw takes no second number; the twin
            // must skip it too, or the two would drift apart.
            if (r > coef)
            {
                Assert.Equal(before, scene.droppedItems.Count);
                continue;
            }
            expectedDrops++;
            int kind = MainController.ChooseWeighted(MainController.ItemWeightsOnePath, twin.value);
            Assert.Equal(before + 1, scene.droppedItems.Count);
            Assert.IsType(ItemsScene.DropKinds[kind], scene.droppedItems[^1].GetComponent<Item>());
            GameObject.Destroy(scene.droppedItems[^1]);
        }
        Assert.Equal(expectedDrops, scene.main.numItems);
        // At 99 no draw can fail. Otherwise the bound is one and a half times the expected count:
        // a chance of 20 passes 21 of 100 draws, 315 of 1500, and up to 472 are allowed.
        if (coef >= 99f) Assert.Equal(1500, expectedDrops);
        else Assert.InRange(expectedDrops, 1, (int)(1500 * (coef + 1) / 100f * 1.5f));
    }

    [Theory]
    [InlineData(2, 0.0f, 0)]
    [InlineData(2, 0.6f, 2)]
    [InlineData(2, 0.7f, 3)]
    [InlineData(2, 0.75f, 4)]
    [InlineData(2, 1.0f, 5)]
    [InlineData(1, 0.1f, 0)]
    [InlineData(1, 0.6f, 3)]
    [InlineData(0, 0.71f, 3)]
    public void The_weighted_choice_walks_the_table_of_the_number_of_paths(int paths, float u, int expected)
    {
        // With two paths the weights add up to 430, so 0.7 gives 301, inside the narrow slot of
        // kind 3, and 0.75 gives 322.5, already kind 4. A draw of exactly 1 must end on the last
        // kind and not run past the table.
        Assert.Equal(expected, MainController.ChooseWeighted(MainController.ItemWeights(paths), u));
    }

    [Fact]
    public void With_two_items_at_most_five_seconds_apart_three_quick_explosions_drop_one_and_the_second_waits_for_the_gap()
    {
        using var scene = new ItemsScene(Level(maxItems: 2, gapTime: 5f));
        var run = scene.Lay(6f, T.Sphere1, T.Sphere1, T.Sphere1, T.Sphere1);
        // the level itself starts the gap: nothing drops in its first five seconds
        scene.main.SpawnRandomItem(run);
        // The run is long enough and the chance certain, so the gap alone is what holds the item
        // back.
        Assert.Empty(scene.droppedItems);
        scene.runner.Seconds(5f);
        float first = scene.chain.Now;
        scene.main.SpawnRandomItem(run);
        scene.runner.Seconds(1f);
        scene.main.SpawnRandomItem(run);
        scene.runner.Seconds(1f);
        scene.main.SpawnRandomItem(run);
        Assert.Single(scene.droppedItems);

        // The refused tries at 1, 2 and 4.9 s do not restart the gap: it runs from the last real
        // drop and is over at exactly 5 s.
        scene.runner.Until(() => scene.chain.Now >= first + 4.9f, 10f);
        scene.main.SpawnRandomItem(run);
        Assert.Single(scene.droppedItems);
        scene.runner.Until(() => scene.chain.Now >= first + 5f, 10f);
        scene.main.SpawnRandomItem(run);
        Assert.Equal(2, scene.droppedItems.Count);

        // The gap has passed again, so now the limit of two stops the drop.
        scene.runner.Seconds(6f);
        scene.main.SpawnRandomItem(run);
        Assert.Equal(2, scene.droppedItems.Count);
        Assert.Equal(2, scene.main.numItems);
    }

    [Fact]
    public void A_short_run_drops_nothing_and_a_drop_off_the_board_is_lost_but_counted()
    {
        using var scene = new ItemsScene(Level(maxItems: 1, minExplodeBalls: 4));
        var run = scene.Lay(6f, T.Sphere1, T.Sphere1, T.Sphere1, T.Sphere1);
        scene.main.SpawnRandomItem(run.Take(3).ToList());
        // A run below minExplodeBalls leaves the count alone, unlike the lost drop that follows.
        Assert.Equal(0, scene.main.numItems);

        // the middle ball sits at the right edge of the board
        run[2].transform.position = new Vector3(6.2f, 0f, 0f);
        scene.main.SpawnRandomItem(run);
        Assert.Empty(scene.droppedItems);
        // The lost item has used up the limit of one, so the last try drops nothing even with the
        // ball back in the middle of the board.
        Assert.Equal(1, scene.main.numItems);
        run[2].transform.position = new Vector3(0f, 0f, 0f);
        scene.runner.Seconds(1f);
        scene.main.SpawnRandomItem(run);
        Assert.Empty(scene.droppedItems);
    }

    [Fact]
    public void An_item_lies_in_front_of_the_middle_ball_of_the_run_and_goes_after_ten_seconds_if_nobody_hits_it()
    {
        using var scene = new ItemsScene(Level());
        var run = scene.Lay(6f, T.Sphere1, T.Sphere1, T.Sphere1, T.Sphere1, T.Sphere1);
        scene.main.SpawnRandomItem(run);
        var item = Assert.Single(scene.droppedItems);
        // The item lies 0.3 nearer to the viewer than the ball, towards negative z.
        Assert.Equal(run[2].transform.position - new Vector3(0f, 0f, 0.3f), item.transform.position);
        scene.runner.Seconds(9.9f);
        Assert.False(item.IsDestroyed);
        scene.runner.Seconds(0.2f);
        Assert.True(item.IsDestroyed);
    }

    [Fact]
    public void Drops_on_a_two_path_level_follow_the_two_path_weights()
    {
        using var scene = new ItemsScene(Level(maxItems: 10000, paths: 2));
        var run = scene.Lay(6f, T.Sphere1, T.Sphere1, T.Sphere1, T.Sphere1);
        scene.world.Random = new GameRandom(5);
        var twin = new GameRandom(5);
        var counts = new int[6];
        for (int i = 0; i < 400; i++)
        {
            scene.main.SpawnRandomItem(run);
            // The result is not needed, as a chance of 100 lets each draw pass, but the number
            // must be taken to keep the twin in step for the choice of kind.
            twin.Range(0, 100);
            int kind = MainController.ChooseWeighted(MainController.ItemWeightsTwoPaths, twin.value);
            Assert.IsType(ItemsScene.DropKinds[kind], scene.droppedItems[^1].GetComponent<Item>());
            counts[kind]++;
            GameObject.Destroy(scene.droppedItems[^1]);
        }
        // the pause is rare with two paths (10 in 430), the bomb common (100 in 430)
        Assert.True(counts[3] < counts[1] / 3, string.Join(",", counts));
    }
}
