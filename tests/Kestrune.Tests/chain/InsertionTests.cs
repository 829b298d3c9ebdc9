/*
 * Shoots balls at chains laid out in a ChainScene and checks where each one ends up and what it
 * leaves behind. A typical test lays balls from front to rear, fires a shot, steps frames until
 * its status passes from Flying through Joining to Moving or Destroyed, and then compares links,
 * list order, speeds and GameState, which must return to normal. Contacts with lightning, boss
 * fire, items and rings are made by calling the contact handlers directly. The second class covers
 * joins that find no room or compete with balls still coming out at the start.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Chain;

public class InsertionTests
{
    /// <summary>
    /// Gives a starting point 1.5 under a ball, for a shot fired straight up. The chains here run
    /// toward greater x, so a negative dx aims at the rear side of the ball.
    /// </summary>
    private static Vector3 Below(Sphere s, float dx = 0f) => s.transform.position + new Vector3(dx, -1.5f, 0);

    [Fact]
    public void A_ball_hitting_the_front_head_on_becomes_the_new_header()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 6f, 0f, T.Sphere1, T.Sphere2, T.Sphere3);
        var shot = scene.Fire(T.Sphere4, b[0].transform.position + new Vector3(2f, 0, 0), new Vector3(-1, 0, 0));
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Joining, 1f));
        // No leader and the old front as follower means the place ahead of the whole chain was
        // chosen. The shot already stands in the list while it slides in, although the links are
        // made only when the slide ends.
        Assert.Null(shot.jointLeader);
        Assert.Same(b[0], shot.jointFollower);
        Assert.Same(shot, c.spheres[0]);
        Assert.Contains(Sound.Others.Hit, scene.sounds);
        Assert.True(GameState.IsJoining());
        float began = scene.Now;
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Moving, 1f));
        // The end of the slide is noticed only on a frame, so the measured time may run over
        // JOIN_TIME by up to two and a half sixtieths of a second, but never under it.
        Assert.InRange(scene.Now - began, Sphere.JOIN_TIME, Sphere.JOIN_TIME + 2.5f / 60f);
        Assert.True(shot.isHeader);
        Assert.Same(shot, b[0].leader);
        Assert.True(GameState.IsNormal());
        Assert.Equal(0.5f, ChainScene.Along(shot) - ChainScene.Along(b[0]), 3);
        Assert.Same(c.transform, shot.transform.parent);
    }

    [Fact]
    public void A_ball_inserted_at_the_rear_end_links_after_the_slide_and_then_follows()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 6f, 0f, T.Sphere1, T.Sphere2, T.Sphere3);
        var shot = scene.Fire(T.Sphere4, Below(b[2], -0.3f), Vector3.UnitY);
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Joining, 1f));
        Assert.Same(b[2], shot.jointLeader);
        Assert.Null(shot.jointFollower);
        // Index 3 is the end of the list, which is ordered from front to rear.
        Assert.Same(shot, c.spheres[3]);
        // the segment ahead is pushed away to make room
        Assert.True(b[0].pushing);
        Assert.Equal(Sphere.PUSH_SPEED, b[0].speed);
        float began = scene.Now;
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Moving, 1f));
        Assert.InRange(scene.Now - began, Sphere.JOIN_TIME, Sphere.JOIN_TIME + 2.5f / 60f);
        Assert.Same(b[2], shot.leader);
        Assert.False(b[0].pushing);
        // the push is taken off again: with no rear part the segment stands
        Assert.Equal(0f, b[0].speed);
        // The spacing is measured one frame after linking, once the shot has moved as a follower
        // of b[2].
        scene.runner.Frame();
        Assert.Equal(0.5f, ChainScene.Along(b[2]) - ChainScene.Along(shot), 3);
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void A_ball_slid_between_two_balls_links_when_the_gap_has_opened()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // a pusher closes the wave, so the chain is not the halted rear of the path
        var b = scene.Lay(c, 7f, 0.5f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Pusher);
        // Aiming only 0.1 behind the middle of b[1] makes the shot touch that ball and take the
        // place between it and b[2].
        var shot = scene.Fire(T.Sphere5, Below(b[1], -0.1f), Vector3.UnitY);
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Moving, 2f));
        Assert.Equal(new[] { b[0], b[1], shot, b[2], b[3], b[4] }, c.spheres);
        Assert.Same(b[1], shot.leader);
        Assert.Same(shot, b[2].leader);
        scene.runner.Frame();
        // one segment again, at the rear part's speed
        Assert.Equal(0.5f, b[0].speed, 3);
        for (int i = 1; i < c.spheres.Count; i++)
            Assert.Equal(0.5f, ChainScene.Along(c.spheres[i - 1]) - ChainScene.Along(c.spheres[i]), 2);
    }

    /// <summary>
    /// Worked through: two thirds of 55 is about 36.7, so 35 takes the front; two thirds of 53 is
    /// about 35.3, so 37 does not. At 45 against 45 the rear wins too, so the rule leans to the
    /// rear.
    /// </summary>
    [Theory]
    // equal distances: the front place only when its angle is below two thirds of the rear place's
    [InlineData(30f, true)]   // 30 against 60
    [InlineData(35f, true)]   // 35 against 55
    [InlineData(37f, false)]  // 37 against 53
    [InlineData(45f, false)]
    [InlineData(60f, false)]
    public void At_equal_distances_the_angle_decides(float frontAngle, bool front)
    {
        // (x, y) and (y, x) have exactly the same length; their angles from the line of flight (up) add up to 90
        var (s, c) = MathF.SinCos(frontAngle * MathX.Deg2Rad);
        // Sine on x and cosine on y tilt the vector away from straight up by frontAngle. The other
        // vector is this one turned by a quarter, so it lies on the other side at 90 minus
        // frontAngle.
        var a = new Vector3(s, c, 0);
        var b = new Vector3(-c, s, 0);
        Assert.Equal(Vector3.DistanceSquared(Vector3.Zero, a), Vector3.DistanceSquared(Vector3.Zero, b));
        Assert.Equal(front, Sphere.ChooseFront(Vector3.Zero, Vector3.UnitY, a, b));
    }

    [Theory]
    [InlineData(1.0f, 1.6f, true)]   // front much nearer
    [InlineData(1.6f, 1.0f, false)]  // rear much nearer
    public void The_much_nearer_place_wins_whatever_the_angles(float frontDistance, float rearDistance, bool front)
    {
        // The parameters are squared distances, hence the root: 1.6 becomes a length of about
        // 1.265, whose square is 1.6 again. With the front place directly behind the flight, the
        // first case shows nearness beating the worst possible angle.
        var a = new Vector3(0, -MathF.Sqrt(frontDistance), 0); // behind the line of flight
        var b = new Vector3(0, MathF.Sqrt(rearDistance), 0);   // straight ahead
        Assert.Equal(front, Sphere.ChooseFront(Vector3.Zero, Vector3.UnitY, a, b));
    }

    [Fact]
    public void An_iced_ball_that_is_hit_loses_a_layer_and_the_shot_joins_beside_it()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 6f, 0f, T.Sphere1, T.Sphere2, T.Sphere3);
        // Two layers, so that losing one can be told from losing all the ice.
        b[1].iceLayer = 2;
        var shot = scene.Fire(T.Sphere2, Below(b[1]), Vector3.UnitY);
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Moving, 2f));
        Assert.Equal(1, b[1].iceLayer);
        Assert.Equal(4, c.spheres.Count);
        Assert.Contains(shot, c.spheres);
    }

    [Fact]
    public void A_hidden_ball_thrown_into_the_chain_counts_under_its_real_colour_until_it_goes()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 6f, 0f, T.Sphere1, T.Sphere2, T.Sphere3);
        var shot = scene.Fire(T.Hidden, Below(b[1]), Vector3.UnitY);
        var real = shot.hiddenType;
        int Count(T t) => SphereController.currentTypes.Where(e => e.type == t).Sum(e => e.number);
        // Taken while the shot is in flight, when it is not yet counted. The real colour may be
        // one that the chain already holds, so the test compares differences instead of fixed
        // numbers; the sum is 0 when the colour has no entry.
        int before = Count(real);
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Moving, 2f));
        Assert.Equal(before + 1, Count(real));
        // revealed and then blown up, it leaves the census as it came
        c.RevealHiddenSphere(shot);
        shot.Explode(shot);
        Assert.Equal(before, Count(real));
    }

    [Fact]
    public void A_creature_ball_takes_the_shot_with_it()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 6f, 0f, T.Sphere1, T.Convat, T.Sphere3);
        var shot = scene.Fire(T.Sphere2, Below(b[1]), Vector3.UnitY);
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Destroyed, 1f));
        Assert.Equal(Sphere.Status.Destroyed, b[1].status);
        // Neither the creature ball nor the shot stays in the list, and the two outer balls keep
        // their order.
        Assert.Equal(new[] { b[0], b[2] }, c.spheres);
        Assert.True(GameState.IsNormal());
        Assert.Contains(Sound.Others.Explosion, scene.sounds);
    }

    [Fact]
    public void A_ball_passing_over_a_pusher_and_becoming_the_front_behind_it_replaces_the_pusher()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // Lay puts the front ball at the given distance along the path and the others 0.5 apart
        // behind it, so this pusher sits at 6.5. The next wave starts at 5.8, and 6.3 is therefore
        // the free place just ahead of its front ball.
        var ahead = scene.Lay(c, 8f, 0f, T.Sphere1, T.Sphere2, T.Sphere3, T.Pusher);
        var behind = scene.Lay(c, 5.8f, 0f, T.Sphere4, T.Sphere5, T.Pusher);
        var pusher = ahead[3];
        var (front, _) = scene.At(c, 6.3f);
        // Starting 0.45 from the pusher's middle makes the shot touch it in the first frame, while
        // the aim carries it on to the place behind.
        var from = pusher.transform.position + new Vector3(0, 0.45f, 0);
        var shot = scene.Fire(T.Sphere1, from, front - from);
        scene.runner.Frame();
        // Touching a pusher does not stop the flight; the shot only remembers which one it passed.
        Assert.Same(pusher, shot.touchedPusher);
        Assert.Equal(Sphere.Status.Flying, shot.status);
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Joining, 1f));
        Assert.Null(shot.jointLeader);
        Assert.Same(behind[0], shot.jointFollower);
        // The replacement is only noted during the slide. It is carried out when the shot is
        // linked, so the pusher is not taken away before there is a ball to stand in for it.
        Assert.True(shot.pendingReplacingPusher);
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Moving, 1f));
        // the pusher goes and the wave behind hurries after the one ahead
        Assert.NotEqual(Sphere.Status.Moving, pusher.status);
        Assert.DoesNotContain(pusher, c.listPushers);
        Assert.True(shot.replacingPusher);
        Assert.Equal(Sphere.REPLACE_SPEED, shot.speed, 3);
        Assert.True(GameState.IsReplacingPusher());
        // until it reaches it: then the hurry is over and the merged chain moves as the rear one did
        Assert.True(scene.runner.Until(() => shot.leader != null, 2f));
        // The shot is now the front of the rear wave, so catching up links it to the last coloured
        // ball ahead, the pusher between them being gone. The expected speed of 0 is the one both
        // waves were laid with.
        Assert.Same(ahead[2], shot.leader);
        Assert.False(GameState.IsReplacingPusher());
        Assert.False(shot.replacingPusher);
        Assert.Equal(0f, ahead[0].speed, 3);
        scene.runner.Frame();
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void A_colour_ball_repaints_up_to_two_on_each_side_but_not_past_a_pusher()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // The shot hits the ball at index 3. Toward the front it repaints indices 2 and 1 and
        // leaves index 0; toward the rear it repaints index 4 and stops at the pusher, so the lone
        // ball behind keeps its colour. With the ball that was hit, that makes four.
        var b = scene.Lay(c, 9f, 0f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere1, T.Sphere2, T.Pusher);
        var rear = scene.Lay(c, 5.5f, 0f, T.Sphere3);
        var shot = SphereController.Spawn(T.Color);
        // Colour indices count from zero, so 4 paints Sphere5. The index is set before Fly, as the
        // ball must carry it when it lands.
        shot.colorIndex = 4;
        shot.transform.position = Below(b[3]);
        shot.flyingDirection = Vector3.UnitY;
        shot.Fly();
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Destroyed, 1f));
        Assert.Equal("1 5 5 5 5 P 3", ChainScene.Kinds(c.spheres));
        Assert.True(GameState.IsNormal());
        Assert.Contains(Sound.Others.ChangeColor, scene.sounds);
        // repainted balls wait for a later test to explode
        Assert.DoesNotContain(Sound.Others.Match, scene.sounds);
        // The census has to follow the repainting: all four painted balls count as Sphere5, and
        // Sphere2, whose two balls were both painted over, loses its entry altogether instead of
        // staying at zero.
        Assert.Equal(4, SphereController.currentTypes.Single(e => e.type == T.Sphere5).number);
        Assert.DoesNotContain(SphereController.currentTypes, e => e.type == T.Sphere2);
        _ = rear;
    }

    [Fact]
    public void Lightning_freezes_balls_from_the_fifteenth_contact_on()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // Sixteen coloured balls at indices 0 to 15, then the hidden one at 16.
        var b = scene.Lay(c, 9f, 0f, Enumerable.Repeat(T.Sphere1, 16).Append(T.Hidden).ToArray());
        var bolt = scene.world.CreateObject("bolt");
        bolt.tag = Sphere.TAG_THUNDER;
        // The contact counter is static and would carry over from whatever ran before, so it
        // starts from zero here.
        Sphere.soluongbang = 0;
        // a hidden ball neither counts nor freezes
        b[16].OnContactStart(bolt);
        Assert.Equal(0, Sphere.soluongbang);
        // Contacts 1 to 14 only raise the counter. The fifteenth, on index 14, is the first to
        // freeze, and the sixteenth freezes too, so the counter is not reset after a freeze.
        for (int i = 0; i < 14; i++) b[i].OnContactStart(bolt);
        Assert.All(b.Take(14), s => Assert.Equal(0, s.iceLayer));
        b[14].OnContactStart(bolt);
        Assert.Equal(15, Sphere.soluongbang);
        Assert.Equal(1, b[14].iceLayer);
        Assert.NotNull(b[14].iceCover);
        // an iced ball is not struck again
        b[14].OnContactStart(bolt);
        Assert.Equal(15, Sphere.soluongbang);
        b[15].OnContactStart(bolt);
        Assert.Equal(1, b[15].iceLayer);
        Assert.False(bolt.IsDestroyed);
    }

    [Fact]
    public void Boss_fire_adds_a_shield_layer_and_ice_fire_an_ice_layer_to_normal_balls()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var b = scene.Lay(c, 6f, 0f, T.Sphere1, T.Sphere2, T.Black);
        // Builds a fresh projectile for each hit, since a hit switches the projectile's collider
        // off and then destroys it.
        GameObject Shot(string tag)
        {
            var go = scene.world.CreateObject(tag);
            go.tag = tag;
            go.AddComponent<CircleCollider>().radius = 0.1f;
            return go;
        }
        var fire = Shot(Sphere.TAG_BOSS3_FIRE);
        b[0].OnContactStart(fire);
        Assert.Equal(1, b[0].protectLayer);
        // The collider goes off at once but the object is destroyed a little later, so it cannot
        // strike a second ball in between.
        Assert.False(fire.GetComponent<CircleCollider>()!.enabled);
        scene.runner.Seconds(0.1f);
        Assert.True(fire.IsDestroyed);
        b[0].OnContactStart(Shot(Sphere.TAG_BOSS3_FIRE));
        b[0].OnContactStart(Shot(Sphere.TAG_BOSS3_FIRE));
        // Three hits have landed by now and only two layers are there: the shield stops growing at
        // two.
        Assert.Equal(2, b[0].protectLayer);
        b[1].OnContactStart(Shot(Sphere.TAG_ICE_FIRE));
        Assert.Equal(1, b[1].iceLayer);
        // A black ball is not a normal one, so the same fire leaves it without ice.
        b[2].OnContactStart(Shot(Sphere.TAG_ICE_FIRE));
        Assert.Equal(0, b[2].iceLayer);
    }

    [Fact]
    public void A_shot_is_consumed_by_an_item_and_by_a_protective_ring()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var item = scene.world.CreateObject("item");
        item.tag = Sphere.TAG_ITEM;
        var shot = scene.Fire(T.Sphere1, new Vector3(0, -3, 0), Vector3.UnitY);
        shot.OnContactStart(item);
        Assert.Equal(Sphere.Status.Destroyed, shot.status);
        Assert.True(GameState.IsNormal());
        var ring = scene.world.CreateObject("ring");
        ring.tag = Sphere.TAG_PROTECT_RING;
        shot = scene.Fire(T.Sphere1, new Vector3(0, -3, 0), Vector3.UnitY);
        // A ring takes the shot when the contact ends, whereas an item takes it when the contact
        // starts.
        shot.OnContactEnd(ring);
        Assert.Equal(Sphere.Status.Destroyed, shot.status);
        Assert.True(GameState.IsNormal());
    }
}

public class DiscardedJoinTests
{
    [Fact]
    public void A_ball_with_no_place_behind_a_ball_at_the_start_is_dropped_and_takes_its_push_back()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // With the front at 1.1 and a spacing of 0.5, the third ball lies at 1.1 - 2 × 0.5 = 0.1.
        // The speed of 0.5 is what the chain must be back to once the shot is dropped.
        var b = scene.Lay(c, 1.1f, 0.5f, T.Sphere1, T.Sphere2, T.Sphere3);
        // the rear ball sits 0.1 from the start: nothing fits 0.25 behind it
        var shot = scene.Fire(T.Sphere4, b[2].transform.position + new System.Numerics.Vector3(-0.3f, -1.5f, 0), System.Numerics.Vector3.UnitY);
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Destroyed, 1f));
        Assert.True(GameState.IsNormal());
        Assert.False(b[0].pushing);
        Assert.Equal(0.5f, b[0].speed, 3);
        Assert.Equal(new[] { b[0], b[1], b[2] }, c.spheres);
        Assert.Same(b[1], b[2].leader);
    }

    [Fact]
    public void A_new_ball_never_follows_a_ball_still_sliding_in_at_the_rear()
    {
        // Equal limits fix the wave at 30 balls, so new ones are still coming out at the start
        // while the shot slides in behind the last of them.
        using var scene = new ChainScene(ChainScene.Level(1, new Attack { ballFrom = 30, ballTo = 30 }));
        var c = scene.Chain;
        Assert.True(scene.runner.Until(() => c.spheres.Count >= 4, 8f));
        var rear = c.spheres[^1];
        var shot = scene.Fire(T.Sphere4, rear.transform.position + new System.Numerics.Vector3(-0.3f, -1.5f, 0), System.Numerics.Vector3.UnitY);
        var spawnedWhileJoining = new List<Sphere>();
        // Records each ball that already has the shot as its leader when it is spawned. The
        // handler stays on for the whole three seconds, not just during the slide.
        c.onSphereSpawned += s => { if (s.leader == shot) spawnedWhileJoining.Add(s); };
        scene.runner.Seconds(3f);
        Assert.Empty(spawnedWhileJoining);
        Assert.NotEqual(Sphere.Status.Joining, shot.status);
        // A push left over from the join would keep part of the chain moving apart from the rest.
        Assert.All(c.spheres, s => Assert.False(s.pushing));
    }
}
