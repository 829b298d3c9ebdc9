/*
 * Drives the cannon headlessly: a test builds its own CannonScene, declares the colours on the
 * board with the static CannonScene.Census, then calls the shooter directly or feeds it pointer
 * and key input. Results are read from the current and next ball, the shot statistics, GameState
 * and the world clock. Census has to come before balls are spawned or refreshed, since their
 * colours are drawn from it. Fed input has no effect until a frame runs, so presses are followed
 * by a Frame call.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Play;

public class BallShooterTests
{
    [Fact]
    public void New_balls_take_the_colours_on_the_board_each_with_equal_chance_whatever_their_counts()
    {
        using var scene = new CannonScene();
        CannonScene.Census((T.Sphere1, 40), (T.Sphere4, 1));
        int red = 0, blue = 0;
        for (int i = 0; i < 600; i++)
        {
            var s = SphereController.Spawn();
            if (s.type == T.Sphere1) red++;
            else if (s.type == T.Sphere4) blue++;
            else Assert.Fail($"a {s.type} ball when only red and blue are on the board");
            GameObject.Destroy(s.gameObject);
        }
        // Even odds give about 300 reds with a standard deviation near 12, so the bounds leave
        // almost five deviations each side. A draw weighted by the counts 40 and 1 would give
        // about 585 reds and fail.
        Assert.InRange(red, 240, 360);
        Assert.Equal(600, red + blue);
    }

    [Fact]
    public void A_colour_that_left_the_board_is_replaced_in_both_slots_but_special_balls_stay()
    {
        using var scene = new CannonScene();
        CannonScene.Census((T.Sphere3, 2));
        // The null leaves the next ball to be drawn from the census, and Sphere3 is the only
        // colour in it, so the result is certain.
        scene.shooter.SpawnBalls(T.Sphere3, null);
        Assert.Equal(T.Sphere3, scene.Current!.type);
        Assert.Equal(T.Sphere3, scene.Next!.type);
        // A new census replaces the former one, so Sphere3 no longer counts as being on the board.
        CannonScene.Census((T.Sphere2, 5));
        scene.shooter.UpdateBalls();
        Assert.Equal(T.Sphere2, scene.Current!.type);
        Assert.Equal(T.Sphere2, scene.Next!.type);

        scene.shooter.CreateBomb();
        scene.runner.Frame();
        Assert.Equal(T.Bomb, scene.Current!.type);
        // Sphere2 leaves the board now. The waiting ball has that colour and must change, while
        // the bomb in the current slot has no colour to lose.
        CannonScene.Census((T.Sphere5, 1));
        scene.shooter.UpdateBalls();
        Assert.Equal(T.Bomb, scene.Current!.type);
        Assert.Equal(T.Sphere5, scene.Next!.type);
    }

    /// <summary>
    /// The rail runs from -4.5 to 4.5: touches at 7 and -9 are held at its ends, and 1.25 lies
    /// within it and is used as it is.
    /// </summary>
    [Theory]
    [InlineData(7f, 4.5f)]
    [InlineData(-9f, -4.5f)]
    [InlineData(1.25f, 1.25f)]
    public void In_slide_mode_the_cannon_moves_to_the_touch_within_the_rail_and_fires_straight_up(float touchX, float cannonX)
    {
        using var scene = new CannonScene(level: new Attacks { shooterType = BallShooter.Type.Up, cannonPosition = new Vector3(0, -2.8f, 0) });
        CannonScene.Census((T.Sphere1, 1));
        var ball = scene.Current!;
        scene.shooter.Shoot(new Vector3(touchX, 1f, 0));
        Assert.Equal(cannonX, scene.shooter.mount.position.X, 4);
        // The touch lies above the cannon and, in two cases, off to one side, so a cannon that
        // aimed at it would not give exactly the unit Y vector.
        Assert.Equal(Vector3.UnitY, ball.flyingDirection);
        Assert.Equal(Sphere.Status.Flying, ball.status);
        Assert.Equal(cannonX, ball.transform.position.X, 3);
    }

    [Fact]
    public void A_held_touch_fires_waits_for_the_ball_to_land_and_fires_again()
    {
        using var scene = new CannonScene();
        CannonScene.Census((T.Sphere1, 1), (T.Sphere2, 1));
        var target = new Vector3(2f, 2f, 0);
        // Pointer input takes screen coordinates, so the world point is converted first. The
        // expected direction further down is worked out from the same world point.
        scene.input.PointerDown(CannonScene.Screen(target));
        scene.runner.Frame();
        var first = scene.shooter.flyingBall;
        Assert.NotNull(first);
        Assert.Equal(1, scene.main.stats.shots);
        Assert.Equal(Vector3.Normalize(target - scene.shooter.mount.position), first!.flyingDirection);
        scene.runner.Frames(10);
        Assert.Equal(1, scene.main.stats.shots);   // still in flight: the board is not quiet
        GameState.EndFlying();                      // it landed
        // The pointer has stayed down and no new press was made, so this second shot can only come
        // from the hold, released by the board turning quiet.
        scene.runner.Frame();
        Assert.Equal(2, scene.main.stats.shots);
        Assert.NotSame(first, scene.shooter.flyingBall);
        scene.input.PointerUp();
        // The board is made quiet again after the release. Otherwise the missing third shot could
        // be put down to a ball still in flight.
        GameState.EndFlying();
        scene.runner.Frames(5);
        Assert.Equal(2, scene.main.stats.shots);
    }

    [Fact]
    public void A_touch_that_begins_on_the_cannon_swaps_the_balls_and_never_fires()
    {
        using var scene = new CannonScene();
        CannonScene.Census((T.Sphere1, 1), (T.Sphere2, 1), (T.Sphere3, 1));
        // The ball objects themselves are kept, because a swap must exchange the same two
        // instances and not make new ones of the same colours.
        var (a, b) = (scene.Current, scene.Next);
        scene.input.PointerDown(CannonScene.Screen(scene.shooter.mount.position));
        // The pointer stays down on the cannon for three frames, which would fire if the hold were
        // treated like a touch on the board.
        scene.runner.Frames(3);
        Assert.Same(b, scene.Current);
        Assert.Same(a, scene.Next);
        Assert.Equal(0, scene.main.stats.shots);
        scene.input.PointerUp();
        scene.runner.Frame();
        Assert.False(scene.shooter.isCannonPointerDown);
    }

    [Theory]
    [InlineData("right click")]
    [InlineData("Space")]
    public void A_right_click_or_Space_swaps_the_balls_once_per_press_and_not_under_a_dialog_or_after_the_end(string how)
    {
        using var scene = new CannonScene();
        CannonScene.Census((T.Sphere1, 1), (T.Sphere2, 1), (T.Sphere3, 1));
        // Sends one press by the chosen means and runs the single frame in which the shooter reads
        // it.
        void Press()
        {
            if (how == "Space") scene.input.TapKey(Key.Space);
            else scene.input.SecondaryClick();
            scene.runner.Frame();
        }
        var (a, b) = (scene.Current, scene.Next);
        Press();
        Assert.Same(b, scene.Current);
        Assert.Same(a, scene.Next);
        Assert.True(scene.shooter.isExchanging);
        Assert.Equal(0, scene.main.stats.shots);
        // one press, one swap: the frames after it change nothing
        scene.runner.Frames(20);
        Assert.Same(b, scene.Current);
        Press();
        Assert.Same(a, scene.Current);

        // Two frames pass with the dialog up before the press, so the press meets a dialog that is
        // already showing.
        Kestrune.UI.Dialogs.DialogController.instance.ShowDialog(Kestrune.UI.Dialogs.DialogType.Pause, Kestrune.UI.Dialogs.DialogShow.REPLACE_CURRENT);
        scene.runner.Frames(2);
        Press();
        Assert.Same(a, scene.Current);
        Kestrune.UI.Dialogs.DialogController.instance.CloseCurrentDialog();
        // The second lets the closed dialog go away completely, so that the next ignored press is
        // owed to the Completed status alone.
        scene.runner.Seconds(1f);
        scene.main.status = MainController.Status.Completed;
        Press();
        Assert.Same(a, scene.Current);
    }

    [Fact]
    public void Two_fire_hits_a_second_apart_keep_slow_motion_until_the_effect_time_after_the_last()
    {
        using var scene = new CannonScene(level: new Attacks { cannonPosition = new Vector3(0, -1, 0), boss2_EffectTime = 3f });
        var fire = scene.world.CreateObject("fire");
        float start = scene.world.time;
        scene.shooter.HitByFire(fire);
        scene.runner.Seconds(1f);
        scene.shooter.HitByFire(fire);
        // The hits come at 0 s and 1 s with an effect of 3 s. If the first hit's end still
        // counted, slow motion would stop at 3 s; it must last until 4 s, so it is sampled at 3.9
        // and 4.05.
        scene.runner.Until(() => scene.world.time >= start + 3.9f, 5f);
        Assert.True(scene.shooter.slomotion);
        scene.runner.Until(() => scene.world.time >= start + 4.05f, 5f);
        Assert.False(scene.shooter.slomotion);
    }

    [Fact]
    public void A_footer_bomb_during_an_exchange_arrives_in_the_frame_after_the_exchange_ends()
    {
        using var scene = new CannonScene(seed: 5);
        CannonScene.Census((T.Sphere1, 1), (T.Sphere2, 1));
        float start = scene.world.time;
        scene.shooter.ExchangeBalls();
        scene.runner.Frame();
        // The bomb is ordered one frame into the exchange and has to wait, so the current ball is
        // still an ordinary one right after the call.
        scene.shooter.CreateBomb();
        Assert.NotEqual(T.Bomb, scene.Current!.type);
        // A value of -1 means not yet seen. If no bomb comes within 30 frames it stays negative
        // and the range check at the end fails.
        float bombAt = -1;
        for (int i = 0; i < 30 && bombAt < 0; i++)
        {
            // Read before the frame runs, so it holds the state that the previous frame left
            // behind.
            bool exchanging = scene.shooter.isExchanging;
            scene.runner.Frame();
            if (scene.Current!.type == T.Bomb)
            {
                bombAt = scene.world.time;
                Assert.False(exchanging); // the exchange had already ended in the frame before
            }
        }
        // The exchange takes 0.2 s; two and a half frames of slack, about 0.042 s, cover frame
        // rounding and the one frame of delay.
        Assert.InRange(bombAt - start, 0.2f, 0.2f + 2.5f / 60f);
    }

    [Fact]
    public void A_missed_shot_ends_when_the_ball_leaves_the_board()
    {
        using var scene = new CannonScene();
        var bound = scene.world.CreateObject("Bound");
        // The box reaches 7.2 units to each side of its centre and 4.4 above and below it; a ball
        // that leaves it ends the shot.
        bound.AddComponent<BoxCollider>().size = new Vector2(14.4f, 8.8f);
        bound.AddComponent<Bound>();
        CannonScene.Census((T.Sphere1, 1));
        scene.runner.Frame();
        var ball = scene.Current!;
        scene.shooter.Shoot(new Vector3(0, 3, 0));
        // Shows that the shot really began. Without this, the wait below could succeed at once on
        // a board that had never been busy.
        Assert.False(GameState.IsNormal());
        Assert.True(scene.runner.Until(() => GameState.IsNormal(), 2f));
        Assert.True(ball.IsDestroyed);
    }
}
