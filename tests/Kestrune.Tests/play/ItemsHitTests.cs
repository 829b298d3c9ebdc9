/*
 * Shoots items in an ItemsScene and checks both the shared outcome of a hit and the effect of each
 * kind. FireAtItem sets up every shot, and its ballOlder switch decides whether ball or item is
 * created first, since contact is reported in that order and the result must not depend on it.
 * After the contact the ball is marked Destroyed, the item acts and stays for Item.REMOVE_DELAY,
 * and the chain keeps its length. Effects are read back from the scene's slots, the spawner and
 * the static GameState and SphereController. The last test covers balls that were not fired, which
 * must not trigger an item.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Meta.Currency;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Chain;
using Kestrune.UI.Audio;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Play;

public class ItemsHitTests
{
    /// <summary>
    /// The item sits at z -0.3 while the balls stay in the z 0 plane, so a hit has to register
    /// across that gap in depth.
    /// </summary>
    private static readonly Vector3 ItemAt = new(0f, 1.5f, -0.3f);

    /// <summary>
    /// Fire a ball straight down through <paramref name="at"/>. With <paramref name="ballOlder"/> the ball is made before
    /// the item, so the ball hears of the contact first (the older volume is told first).
    /// </summary>
    private static (GameObject item, Sphere ball) FireAtItem(ItemsScene scene, Prefab item, bool ballOlder, T kind = T.Sphere4)
    {
        // Creation order is the point here: with ballOlder the ball exists before the item,
        // otherwise the ?? line below makes it afterwards.
        Sphere? ball = ballOlder ? SphereController.Spawn(kind) : null;
        var go = GameObject.Instantiate(item, ItemAt, Quaternion.Identity);
        ball ??= SphereController.Spawn(kind);
        // The 0.3 cancels the item's depth: the ball starts at (0, 2.6, 0), 1.1 above the item,
        // and falls straight onto it.
        ball.transform.position = ItemAt + new Vector3(0f, 1.1f, 0.3f);
        ball.flyingDirection = -Vector3.UnitY;
        ball.Fly();
        return (go, ball);
    }

    private static Prefab Template(System.Type kind) => ItemsScene.ItemTemplate("item", kind);

    public static IEnumerable<object[]> Kinds()
    {
        // Seven kinds times two creation orders gives 14 cases. Kinds travel as names, and the
        // test turns them back into types through the assembly that holds Item.
        foreach (var kind in new[] { nameof(ItemBackward), nameof(ItemBomb), nameof(ItemCoin), nameof(ItemColor), nameof(ItemMultiColor), nameof(ItemPause), nameof(ItemRainBomb) })
            foreach (bool ballOlder in new[] { false, true })
                yield return new object[] { kind, ballOlder };
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_fired_ball_is_used_up_by_an_item_which_acts_and_goes_a_moment_later(string kind, bool ballOlder)
    {
        using var scene = new ItemsScene(ChainScene.Level());
        var chain = scene.Lay(7f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere1, T.Sphere2, T.Sphere3);
        scene.Load(T.Sphere2, T.Sphere3);
        // Taken before the shot, because the coin case counts the tokens sent from here on.
        int sent = scene.spawner.tokensSent;
        var type = typeof(Item).Assembly.GetType("Kestrune.Play." + kind)!;

        var (item, ball) = FireAtItem(scene, Template(type), ballOlder);
        var hit = item.GetComponent<Item>()!;
        scene.runner.Until(() => ball.status == Sphere.Status.Destroyed, 1f);
        Assert.Equal(Sphere.Status.Destroyed, ball.status);
        float hitAt = scene.chain.Now;
        Assert.True(hit.used);
        Assert.Same(ball, hit.flyingSphere);
        // A few frames after the hit the flying state must already be cleared while the item is
        // still there; its removal waits for REMOVE_DELAY.
        scene.runner.Frames(3);
        Assert.DoesNotContain(GameState.State.Flying, GameState.states);
        Assert.False(item.IsDestroyed);
        scene.runner.Seconds(Item.REMOVE_DELAY);
        Assert.True(item.IsDestroyed);
        // The ball's status turns to Destroyed at the hit, but its object may live on for a while,
        // so it gets another half second.
        scene.runner.Seconds(0.5f);
        Assert.True(ball.IsDestroyed);
        // Still the six laid balls: the fired one never joined.
        Assert.Equal(6, scene.Chain.spheres.Count);

        switch (kind)
        {
            case nameof(ItemBackward):
                Assert.True(GameState.IsBackwarding());
                Assert.Equal(1, scene.Played(Sound.Others.MoveBack));
                scene.runner.Until(() => !GameState.IsBackwarding(), 4f);
                // Timed from the hit and not from the loop above, so the time already spent on the
                // shared checks counts towards BACKWARD_TIME.
                Assert.InRange(scene.chain.Now - hitAt, Const.BACKWARD_TIME - 0.05f, Const.BACKWARD_TIME + 0.1f);
                break;
            case nameof(ItemBomb):
                // Only the loaded ball changes; Sphere3 in the second slot shows that the next
                // ball is kept. The multicolour case below changes both slots.
                Assert.Equal(T.Bomb, scene.Current);
                Assert.Equal(T.Sphere3, scene.Next);
                break;
            case nameof(ItemColor):
                Assert.Equal(T.Color, scene.Current);
                Assert.Equal(T.Sphere3, scene.Next);
                break;
            case nameof(ItemMultiColor):
                Assert.Equal(T.MultiColor, scene.Current);
                Assert.Equal(T.MultiColor, scene.Next);
                break;
            case nameof(ItemPause):
                Assert.True(SphereController.isPausing);
                Assert.Equal(hitAt + Const.PAUSE_TIME, SphereController.endPausedTime, 0.05f);
                break;
            case nameof(ItemRainBomb):
                Assert.Equal(1, scene.mono.numDroppingBomb);
                break;
            case nameof(ItemCoin):
                Assert.Equal(sent + scene.spawner.quality, scene.spawner.tokensSent);
                // Enough time for the tokens to land and vanish. Unlike a gem's tokens, these
                // leave the balance as it was.
                scene.runner.Seconds(2.5f);
                Assert.DoesNotContain(scene.world.Objects, o => o.name == "token" && !o.IsDestroyed);
                Assert.Equal(CurrencyController.DEFAULT_CURRENCY, CurrencyController.GetBalance());
                break;
        }
        // Kinds that do not alter the cannon must leave the Sphere2 loaded at the start.
        if (kind != nameof(ItemBomb) && kind != nameof(ItemColor) && kind != nameof(ItemMultiColor)) Assert.Equal(T.Sphere2, scene.Current);
        Assert.Equal(1, scene.main.stats.itemsHit);
    }

    [Fact]
    public void A_pause_item_stops_every_chain_for_five_seconds_and_the_fired_ball_never_joins()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        var balls = scene.chain.Lay(scene.Chain, 7f, 0.5f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Sphere5);
        var (_, ball) = FireAtItem(scene, Template(typeof(ItemPause)), ballOlder: false);
        scene.runner.Until(() => ball.status == Sphere.Status.Destroyed, 1f);
        float hitAt = scene.chain.Now;
        Assert.Equal(1, scene.Played(Sound.Others.Pause));
        scene.runner.Seconds(0.1f);
        // Sampled 0.1 s after the hit, when the chain already stands. The comparison below is
        // exact, so even a slight creep during the pause fails.
        var stopped = balls[0].transform.position;
        float stoppedAlong = ChainScene.Along(balls[0]);
        scene.runner.Until(() => scene.chain.Now >= hitAt + Const.PAUSE_TIME - 0.05f, 6f);
        Assert.Equal(stopped, balls[0].transform.position);
        Assert.Equal(5, scene.Chain.spheres.Count);
        // From 0.05 s before the end of the pause this runs about 0.35 s past it, long enough for
        // the front ball to gain more than 0.05 along the path.
        scene.runner.Seconds(0.4f);
        Assert.True(ChainScene.Along(balls[0]) > stoppedAlong + 0.05f);
        Assert.False(SphereController.isPausing);
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void A_ball_in_the_chain_or_in_the_cannon_leaves_an_item_alone()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        var item = GameObject.Instantiate(Template(typeof(ItemBomb)), new Vector3(0f, 0f, -0.3f), Quaternion.Identity);
        // the chain rolls under the item
        var balls = scene.chain.Lay(scene.Chain, 5.4f, 2f, T.Sphere1, T.Sphere2, T.Sphere3);
        scene.Load(T.Sphere2, T.Sphere3);
        // Puts the loaded ball about 0.22 from the item in the plane, inside its 0.3 radius. It
        // overlaps the item but is not flying, so it must not set it off; had it done so, Current
        // would have become Bomb.
        scene.shooter.slots[0].sphere!.transform.position = new Vector3(0.2f, 0.1f, 0f);
        scene.runner.Seconds(1.5f);
        Assert.False(item.IsDestroyed);
        Assert.False(item.GetComponent<Item>()!.used);
        Assert.All(balls, b => Assert.Equal(Sphere.Status.Moving, b.status));
        Assert.Equal(T.Sphere2, scene.Current);
    }
}
