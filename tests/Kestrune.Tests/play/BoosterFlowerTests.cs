/*
 * Follows a flower from the turret that throws it to the bomb it puts in the cannon. Turret builds
 * a HoaBooter with its skeleton, spawn point and target, and hands it a prefab from Flower, whose
 * component decides the flight: Flowerboster sinks to a stop height, Flowerdan goes straight to
 * the target. Both set nobom on arrival, and from then on a ball touching the flower destroys it
 * and makes the current ball a bomb. The last test stands apart and checks that a BoosterFollower
 * stays with its ball and is destroyed with it.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Chain;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Play;

public class BoosterFlowerTests
{
    private static readonly Vector3 TurretAt = new(3f, 1.8f, 0f);

    /// <summary>
    /// Flowers finds thrown flowers by the object name set here, so the two must be changed
    /// together.
    /// </summary>
    private static Prefab Flower(bool drifting) => new("flower", w =>
    {
        var go = w.CreateObject("flower");
        go.tag = Sphere.TAG_KEY;
        if (drifting)
        {
            go.AddComponent<Flowerboster>();
            w.CreateObject("vitridung", go.transform).transform.localPosition = new Vector3(0f, -0.2f, 0f);
        }
        else go.AddComponent<Flowerdan>().speed = 2f;
        go.AddComponent<CircleCollider>().radius = 0.28f;
        return go;
    });

    private static (HoaBooter turret, SkeletonAnimation skeleton) Turret(ItemsScene scene, bool drifting, float delay = 2f)
    {
        var go = scene.world.CreateObject("turret");
        go.transform.position = TurretAt;
        // With the turret at (3, 1.8), flowers come out at (3, 2).
        scene.world.CreateObject(HoaBooter.SPAWN_POINT, go.transform).transform.localPosition = new Vector3(0f, 0.2f, 0f);
        var skeleton = go.AddComponent<SkeletonAnimation>();
        // The throw animation outlasts the half second between its start and the flower's
        // appearance, so the flower comes out while SHOOT is still playing.
        skeleton.Define(HoaBooter.SHOOT, 0.6f).Define(HoaBooter.IDLE, 2f);
        var turret = go.AddComponent<HoaBooter>();
        turret.delayBeforeFiring = delay;
        turret.BosterBullet = Flower(drifting);
        turret.dixuong = 0.5f;
        turret.velocity = new Vector3(0.1f, -1f, 0f);
        var target = scene.world.CreateObject("target");
        // From the spawn point at (3, 2) this is just over 2 units away, about one second for a
        // straight flower at speed 2.
        target.transform.position = new Vector3(1f, 1.8f, 0f);
        turret.target = target.transform;
        return (turret, skeleton);
    }

    /// <summary>
    /// Builds a new list at each call, so callers must ask again after stepping the world.
    /// </summary>
    private static List<GameObject> Flowers(ItemsScene scene) => scene.world.Objects.Where(o => o.name == "flower" && !o.IsDestroyed).ToList();

    /// <summary>
    /// Starts a ball 1.2 units above the point and sends it straight down. It bypasses the cannon,
    /// so the loaded current and next balls stay as they were and any change to them comes from the
    /// flower.
    /// </summary>
    private static Sphere FireThrough(Vector3 at)
    {
        var ball = SphereController.Spawn(T.Sphere2);
        ball.transform.position = at + new Vector3(0f, 1.2f, 0f);
        ball.flyingDirection = -Vector3.UnitY;
        ball.Fly();
        return ball;
    }

    [Fact]
    public void The_turret_throws_a_flower_every_delay_plus_half_a_second_with_its_throw_animation()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        var (turret, skeleton) = Turret(scene, drifting: true);
        float start = scene.chain.Now;
        scene.runner.Until(() => skeleton.currentName == HoaBooter.SHOOT, 3f);
        Assert.InRange(scene.chain.Now - start, 1.98f, 2.05f);
        Assert.Empty(Flowers(scene));
        // The flower is due 0.5 s after the animation starts: 0.45 s is just too early, and the
        // 0.07 s that follow pass the mark.
        scene.runner.Seconds(0.45f);
        Assert.Empty(Flowers(scene));
        scene.runner.Seconds(0.07f);
        var first = Assert.Single(Flowers(scene));
        // The tolerance allows for the flower drifting a little between leaving the spawn point
        // and this check.
        Assert.True(Vector3.Distance(TurretAt + new Vector3(0f, 0.2f, 0f), first.transform.position) < 0.15f);
        scene.runner.Seconds(0.2f);
        Assert.Equal(HoaBooter.IDLE, skeleton.currentName);
        // A full cycle is 2 + 0.5 s. About 5.2 s have now passed, so the throws at 2.5 s and 5 s
        // are done and the one at 7.5 s is not.
        scene.runner.Seconds(2.5f);
        Assert.Equal(2, turret.thrown);
    }

    [Fact]
    public void A_drifting_flower_comes_to_rest_at_the_stop_height_armed_and_a_ball_through_it_gives_a_bomb()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        scene.Load(T.Sphere1, T.Sphere3);
        Turret(scene, drifting: true, delay: 1.5f);
        scene.runner.Until(() => Flowers(scene).Count == 1, 3f);
        var flower = Flowers(scene)[0].GetComponent<Flowerboster>()!;
        Assert.Same(flower, Flowerboster.instance);
        scene.runner.Frames(2);
        Assert.False(flower.nobom);
        // The flower keeps a negative Z while it drifts and returns to exactly 0 at rest, as
        // checked below.
        Assert.True(flower.transform.position.Z < 0f);

        // an unarmed flower lets a fired ball through
        var early = FireThrough(flower.transform.position);
        scene.runner.Frames(12);
        Assert.Equal(Sphere.Status.Flying, early.status);
        Assert.False(flower.IsDestroyed);
        // The early ball hit nothing, so it is removed and its flight ended by hand. Otherwise the
        // board would stay busy and spoil the quiet check at the end.
        early.MyDestroy();
        GameState.EndFlying();

        scene.runner.Until(() => flower.nobom, 4f);
        // Until also returns when its time runs out, so the condition has to be asserted
        // separately.
        Assert.True(flower.nobom);
        var rest = flower.transform.position;
        // 0.7 is the dixuong height of 0.5 plus the 0.2 by which the child object hangs below the
        // flower. At one unit a second a frame moves it about 0.017, so it may stop slightly
        // lower, never higher.
        Assert.InRange(rest.Y, 0.7f - 0.03f, 0.7f);
        Assert.Equal(0f, rest.Z);
        scene.runner.Seconds(0.3f);
        Assert.Equal(rest, flower.transform.position);

        // the next flower is not out yet: the last one thrown is armed
        Assert.True(Sphere.keyConsumesBall?.Invoke());
        var ball = FireThrough(rest);
        scene.runner.Until(() => flower.IsDestroyed, 1f);
        Assert.True(flower.IsDestroyed);
        Assert.Equal(Sphere.Status.Destroyed, ball.status);
        scene.runner.Frames(2);
        Assert.Equal(T.Bomb, scene.Current);
        Assert.Equal(T.Sphere3, scene.Next);
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void A_straight_flower_flies_to_the_target_and_is_armed_there()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        scene.Load(T.Sphere1, T.Sphere3);
        var (turret, _) = Turret(scene, drifting: false, delay: 1f);
        scene.runner.Until(() => Flowers(scene).Count == 1, 3f);
        var flower = Flowers(scene)[0].GetComponent<Flowerdan>()!;
        float thrown = scene.chain.Now;
        scene.runner.Until(() => flower.nobom, 3f);
        // 2 units at 2 per second
        Assert.InRange(scene.chain.Now - thrown, 0.95f, 1.1f);
        // Exact equality is meant: the flower has to end on the target itself, not merely near it.
        Assert.Equal(turret.target!.position, flower.transform.position);
        // a chain ball (or any ball) touching an armed flower gives the bomb too
        var ball = SphereController.Spawn(T.Sphere4);
        // The ball is only placed there and never told to fly, so contact alone must set off the
        // flower.
        ball.transform.position = flower.transform.position;
        scene.runner.Frames(2);
        Assert.True(flower.IsDestroyed);
        Assert.Equal(T.Bomb, scene.Current);
    }

    [Fact]
    public void A_booster_follower_keeps_to_its_ball_and_goes_with_it()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        var b = scene.chain.Lay(scene.Chain, 7f, 1f, T.Sphere1, T.Sphere2);
        var follower = scene.world.CreateObject("follower").AddComponent<BoosterFollower>();
        follower.Init(b[1], BallBoosterType.Color);
        scene.runner.Seconds(0.5f);
        // The follower may lag its ball by one frame of travel, 1/60 unit at one unit a second,
        // plus a little rounding.
        Assert.True(Vector3.Distance(b[1].transform.position, follower.transform.position) < 1f / 60f + 1e-4f);
        b[1].MyDestroy();
        scene.runner.Frames(2);
        Assert.True(follower.IsDestroyed);
    }
}
