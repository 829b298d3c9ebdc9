using System.Numerics;
using Kestrune.Chain;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Chain;

/// <summary>Every transition of chain play ends, whatever happens to the balls around it meanwhile.</summary>
public class TransitionEndTests
{
    [Fact]
    public void A_shot_whose_front_neighbour_falls_into_the_hole_links_as_the_new_front()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        // the header stands 0.35 from the hole: pushed, it is in the hole before the gap behind it has opened
        var length = PathMath.Length(c.waypoints);
        var b = scene.Lay(c, length - 0.35f, 0f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Pusher);
        var between = (b[0].transform.position + b[1].transform.position) * 0.5f;
        var shot = scene.Fire(T.Sphere3, between + new Vector3(0.1f, -0.9f, 0), Vector3.UnitY);
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Joining, 1f));
        Assert.Same(b[0], shot.jointLeader);
        Assert.Same(b[1], shot.jointFollower);
        Assert.True(scene.runner.Until(() => b[0].status == Sphere.Status.Destroyed, 0.5f));

        scene.runner.Until(() => shot.status == Sphere.Status.Moving, 1f);
        Assert.True(shot.status == Sphere.Status.Moving, $"the shot never linked: {shot} leader {shot.leader} jl {shot.jointLeader} jf {shot.jointFollower} {string.Join(",", GameState.states)}");
        Assert.True(shot.isHeader);
        Assert.Same(shot, b[1].leader);
        Assert.True(GameState.IsNormal());
        scene.runner.Frame();
        Assert.Equal(0.5f, ChainScene.Along(shot) - ChainScene.Along(b[1]), 3);
    }

    [Fact]
    public void A_shot_at_the_rear_end_links_when_the_next_wave_comes_on_faster_than_the_push()
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var front = scene.Lay(c, 7f, 0f, T.Sphere1, T.Sphere2, T.Sphere3);
        // the next wave's front, at its entry speed, a little behind the rear end
        var rear = scene.Lay(c, 5.1f, 0f, T.Sphere4, T.Sphere5, T.Pusher);
        rear[0].SetSpeedAtOnce(Sphere.ENTRY_SPEED);
        var shot = scene.Fire(T.Sphere3, front[2].transform.position + new Vector3(-0.3f, -0.7f, 0), Vector3.UnitY);
        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Joining, 1f));
        Assert.Same(front[2], shot.jointLeader);
        // the arriving ball becomes the shot's rear neighbour: the gap between the two closes
        Assert.True(scene.runner.Until(() => shot.jointFollower != null || shot.status != Sphere.Status.Joining, 0.5f));
        Assert.Same(rear[0], shot.jointFollower);

        Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Moving, 1f), "the shot never linked");
        Assert.True(GameState.IsNormal());
        Assert.Same(front[2], shot.leader);
        Assert.Same(shot, rear[0].leader);
        scene.runner.Frame();
        var all = c.spheres;
        Assert.Equal(7, all.Count);
        for (int i = 1; i < all.Count; i++)
        {
            Assert.Same(all[i - 1], all[i].leader);
            Assert.Equal(0.5f, ChainScene.Along(all[i - 1]) - ChainScene.Along(all[i]), 3);
        }
        // one segment, moving on as the wave behind did, the push taken off
        Assert.False(front[0].pushing);
        Assert.Equal(Sphere.ENTRY_SPEED, front[0].speed, 3);
    }

    [Theory]
    [InlineData("the balls behind the gap are blown up")]
    [InlineData("the running segment is blown up")]
    [InlineData("the running segment is stopped by a later arrangement")]
    [InlineData("the running segment is repainted and linked through a shot")]
    public void A_reverse_ends_whatever_happens_to_its_segment(string what)
    {
        using var scene = new ChainScene(ChainScene.Level());
        var c = scene.Chain;
        var front = scene.Lay(c, 9f, 0f, T.Sphere1, T.Sphere3, T.Sphere2, T.Sphere2);
        var rear = scene.Lay(c, 4f, 0f, T.Sphere2, T.Sphere4, T.Sphere5);
        c.ArrangeSpheres(false);
        Assert.True(GameState.IsReversing());
        Assert.Equal(-1, front[0].direction);
        scene.runner.Seconds(0.2f);
        switch (what)
        {
            case "the balls behind the gap are blown up":
                c.OnBombTouchSphere(rear[1]);
                break;
            case "the running segment is blown up":
                c.OnBombTouchSphere(front[1]);
                break;
            case "the running segment is stopped by a later arrangement":
                SphereController.ChangeSphereType(rear[0], T.Sphere5);
                c.ArrangeSpheres(false);
                Assert.Equal(0f, front[0].speed);
                break;
            case "the running segment is repainted and linked through a shot":
                // a shot slides in behind the running segment and links to it: the segment turns forward with it
                var shot = scene.Fire(T.Sphere5, front[3].transform.position + new Vector3(-0.35f, -0.7f, 0), Vector3.UnitY);
                Assert.True(scene.runner.Until(() => shot.status == Sphere.Status.Moving, 1f));
                Assert.Same(front[3], shot.leader);
                break;
        }
        Assert.True(scene.runner.Until(() => GameState.IsNormal(), 3f), $"still {string.Join(",", GameState.states)}");
        scene.runner.Seconds(2f);
        Assert.True(GameState.IsNormal());
        // nothing runs back to the start of the path with no one to meet
        foreach (var h in c.spheres.Where(b => b.isHeader))
            Assert.False(h.direction == -1 && h.speed > 0f, $"{h} still runs back");
        Assert.Equal(0, c.reversesHeld);
    }
}
