/*
 * Tests the cannon marks one at a time on the small cannon scene, with marks built by hand in
 * place of a level file. Mark creates a tap zone at a position, and Press and Release send the
 * pointer through the scripted input with one frame each, so a test can look at the cannon while
 * the mark is still held. The checks read the shooter's mount position, aiming type and hold flag,
 * plus the static shot count. Tests that fire a ball call GameState.Init afterwards to clear the
 * state the shot leaves behind.
 */
using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Play;
using Xunit;

namespace Kestrune.Tests.Bosses;

/// <summary>The marks on the board that move the cannon and change how it aims.</summary>
public class CannonMarkTests
{
    /// <summary>
    /// The default size is zero, which suits the round marks that go by radius; the bar passes its
    /// own width and height. Radius and size are set after AddComponent, before the next frame
    /// runs.
    /// </summary>
    private static T Mark<T>(CannonScene s, Vector3 at, Vector2 size = default) where T : TapZone, new()
    {
        var go = s.world.CreateObject(typeof(T).Name);
        go.transform.position = at;
        var z = go.AddComponent<T>();
        z.radius = 0.45f;
        z.size = size;
        return z;
    }

    private static void Press(CannonScene s, Vector3 at)
    {
        s.input.PointerDown(CannonScene.Screen(at));
        s.runner.Frame();
    }

    private static void Release(CannonScene s)
    {
        s.input.PointerUp();
        s.runner.Frame();
    }

    [Fact]
    public void A_round_mark_moves_the_cannon_onto_it_keeps_its_depth_aims_by_turning_and_fires_nothing()
    {
        // The cannon starts in the sliding type, so finding Rotate after the press shows a real
        // change. Its depth of 0.5 differs from the mark's 0.3 to tell which of the two is kept.
        using var s = new CannonScene(level: new Attacks { cannonPosition = new Vector3(0, -1, 0.5f), shooterType = BallShooter.Type.Up });
        var mark = Mark<OnBossCircle>(s, new Vector3(-4.6f, -1.9f, 0.3f));
        int shots = PlayStats.Current.shots;
        Press(s, mark.transform.position);
        var mount = s.shooter.mount.position;
        Assert.Equal(new Vector3(-4.6f, -1.9f, 0.5f), mount);
        Assert.Equal(BallShooter.Type.Rotate, s.shooter.type);
        // Holding for five more frames and then releasing gives the press a chance to fire by
        // mistake before the shots are counted.
        s.runner.Frames(5);
        Release(s);
        Assert.Equal(shots, PlayStats.Current.shots);
        Assert.Equal(1, mark.presses);
    }

    [Fact]
    public void The_bar_moves_the_cannon_onto_it_and_switches_it_to_slide_and_fire_straight_up_within_its_limits()
    {
        using var s = new CannonScene(level: new Attacks { cannonPosition = new Vector3(0, -1, 0) });
        var bar = Mark<OnDetectBar>(s, new Vector3(0, -2.45f, 0), new Vector2(5.6f, 0.4f));
        var limits = s.world.CreateObject("GioiHanCanonUp");
        var a = s.world.CreateObject("A", limits.transform);
        a.transform.position = new Vector3(-2.9f, -2.45f, 0);
        var b = s.world.CreateObject("B", limits.transform);
        b.transform.position = new Vector3(2.9f, -2.45f, 0);
        var g = limits.AddComponent<GioiHanCanonUp>();
        g.A = a.transform;
        g.B = b.transform;
        // The press is 1.5 right of the centre, inside the half width of 2.8, yet the cannon is
        // expected at X 0: switching to the bar puts it at the bar's centre, not under the finger.
        Press(s, new Vector3(1.5f, -2.45f, 0));
        Release(s);
        Assert.Equal(BallShooter.Type.Up, s.shooter.type);
        Assert.Equal(new Vector3(0, -2.45f, 0), s.shooter.mount.position);
        // a touch far to the right slides the cannon to the right limit and the ball flies straight up
        var ball = s.Current!;
        // The target X of 5 lies beyond post B, so the mount stops at 2.9. The ball was fetched
        // beforehand because firing changes which one is current.
        s.shooter.Shoot(new Vector3(5f, 1f, 0));
        Assert.Equal(2.9f, s.shooter.mount.position.X, 4);
        Assert.Equal(Vector3.UnitY, ball.flyingDirection);
        Assert.Equal(1, bar.presses);
        GameState.Init();
    }

    [Fact]
    public void The_two_point_mark_holds_the_fire_while_pressed_and_lets_go_on_release()
    {
        using var s = new CannonScene(level: new Attacks { cannonPosition = new Vector3(0, -1, 0) });
        var mark = Mark<OnDetectCircle>(s, new Vector3(4.6f, -1.9f, 0));
        Press(s, mark.transform.position);
        Assert.True(s.shooter.istwodiem);
        Assert.Equal(BallShooter.Type.Rotate, s.shooter.type);
        Assert.Equal(new Vector3(4.6f, -1.9f, 0), s.shooter.mount.position);
        // The hold flag has to block firing as well as be set; after the release both are checked
        // again the other way round.
        Assert.False(s.shooter.IsReadyToFire());
        s.runner.Frames(10);
        Assert.True(s.shooter.istwodiem);
        Release(s);
        Assert.False(s.shooter.istwodiem);
        Assert.True(s.shooter.IsReadyToFire());
    }

    [Fact]
    public void A_press_elsewhere_still_fires_and_a_mark_that_is_switched_off_lets_go()
    {
        using var s = new CannonScene(level: new Attacks { cannonPosition = new Vector3(0, -1, 0) });
        var mark = Mark<OnDetectCircle>(s, new Vector3(4.6f, -1.9f, 0));
        int shots = PlayStats.Current.shots;
        Press(s, new Vector3(0, 2, 0));
        Release(s);
        Assert.Equal(shots + 1, PlayStats.Current.shots);
        Assert.Equal(0, mark.presses);
        // Clears the flight of the ball just fired, so the press on the mark starts from a quiet
        // board.
        GameState.Init();
        Press(s, mark.transform.position);
        Assert.True(s.shooter.istwodiem);
        mark.gameObject.SetActive(false);
        // Checked with no frame in between: switching the mark off must drop the hold at once,
        // since the pointer is still down and no release has reached the mark.
        Assert.False(s.shooter.istwodiem);
        s.input.PointerUp();
        s.runner.Frame();
    }

    [Fact]
    public void The_click_marker_only_writes_to_the_log()
    {
        using var s = new CannonScene();
        var lines = new List<string>();
        Action<string, string> sink = (_, m) => lines.Add(m);
        // The log is static, so the same delegate is kept in a variable and removed in the finally
        // block; otherwise it would go on collecting lines from later tests.
        Log.AddSink(sink);
        try
        {
            var c = s.world.CreateObject("OnDetectClick").AddComponent<OnDetectClick>();
            var before = s.shooter.mount.position;
            // Called directly rather than through the pointer, so the log line and the unmoved
            // mount come from this handler alone.
            c.OnDown();
            Assert.Contains("Hello", lines);
            Assert.Same(c, OnDetectClick.instance);
            Assert.Equal(before, s.shooter.mount.position);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
