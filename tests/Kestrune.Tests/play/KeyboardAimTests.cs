/*
 * Drives the cannon through simulated keys, stick and pointer in a CannonScene, then reads the
 * aim, the shots and the guide dots. The two classes cover aiming by keyboard or gamepad, and the
 * dotted aim guide together with mouse aiming. Input is set first and takes effect in the next
 * runner frame, so each step is an input call followed by Frame or Frames. Key aim and mouse aim
 * compete for one barrel, and shooter.aimingByKeys tells which has it: keys take it when pressed,
 * the mouse when it moves. Angles are in degrees, with 0 to the right and 90 straight up.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.UI.Settings;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Play;

public sealed class KeyboardAimTests
{
    /// <summary>
    /// Atan2 gives angles from -180 to 180, counter-clockwise from the right: (0, 1) is 90 and (-1,
    /// 0) is 180. Turning left therefore raises the angle.
    /// </summary>
    private static float AngleOf(Vector3 d) => MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;

    [Fact]
    public void The_arrow_keys_turn_the_cannon_and_Enter_fires_along_its_aim_once_per_press()
    {
        using var scene = new CannonScene();
        CannonScene.Census((T.Sphere1, 1), (T.Sphere2, 1));
        scene.input.KeyDown(Key.Left);
        scene.runner.Frames(30); // half a second at 120 degrees a second
        scene.input.KeyUp(Key.Left);
        scene.runner.Frame();
        Assert.True(scene.shooter.aimingByKeys);
        // The barrel starts at 90, straight up, and 30 frames add 60. Precision 0 rounds to whole
        // degrees, which leaves room for float error in the summed steps.
        Assert.Equal(90f + 60f, scene.shooter.keyAimAngle, 0);
        // Fetched before the shot, because firing moves another ball into the slot.
        var ball = scene.Current!;
        scene.input.TapKey(Key.Enter);
        scene.runner.Frame();
        Assert.Equal(1, scene.main.stats.shots);
        Assert.Equal(Sphere.Status.Flying, ball.status);
        Assert.Equal(150f, AngleOf(ball.flyingDirection), 0);
        // the key stays down: no second shot once the board is quiet again
        GameState.EndFlying();
        scene.runner.Frames(5);
        Assert.Equal(1, scene.main.stats.shots);
    }

    [Theory]
    [InlineData(Key.GamepadA)]
    [InlineData(Key.GamepadRightTrigger)]
    public void The_stick_points_the_cannon_and_a_pad_button_fires(Key fire)
    {
        using var scene = new CannonScene();
        CannonScene.Census((T.Sphere1, 1), (T.Sphere2, 1));
        scene.input.Stick = Vector2.Normalize(new Vector2(1f, 1f));
        scene.runner.Frame();
        // The stick is centred again before firing. The shot below still goes out at 45, so a
        // centred stick keeps the last aim and does not reset it.
        scene.input.Stick = Vector2.Zero;
        Assert.Equal(45f, scene.shooter.keyAimAngle, 1);
        var ball = scene.Current!;
        scene.input.TapKey(fire);
        scene.runner.Frame();
        Assert.Equal(45f, AngleOf(ball.flyingDirection), 1);
    }

    [Fact]
    public void A_quick_Enter_between_two_frames_still_fires()
    {
        using var scene = new CannonScene();
        CannonScene.Census((T.Sphere1, 1), (T.Sphere2, 1));
        // The key goes down and up again before any frame runs, so a check of the held state alone
        // would miss it.
        scene.input.StrikeKey(Key.Enter);
        scene.runner.Frame();
        Assert.Equal(1, scene.main.stats.shots);
    }

    [Fact]
    public void The_keys_do_nothing_under_a_dialog_and_the_mouse_takes_the_aim_back_when_it_moves()
    {
        using var scene = new CannonScene();
        CannonScene.Census((T.Sphere1, 1), (T.Sphere2, 1));
        Kestrune.UI.Dialogs.DialogController.instance.ShowDialog(Kestrune.UI.Dialogs.DialogType.Pause, Kestrune.UI.Dialogs.DialogShow.REPLACE_CURRENT);
        scene.runner.Frames(2);
        scene.input.KeyDown(Key.Right);
        scene.runner.Frames(10);
        scene.input.KeyUp(Key.Right);
        // Enter is tried as well as the arrow, since turning and firing must both be blocked while
        // the dialog is open.
        scene.input.TapKey(Key.Enter);
        scene.runner.Frame();
        Assert.False(scene.shooter.aimingByKeys);
        Assert.Equal(0, scene.main.stats.shots);
        Kestrune.UI.Dialogs.DialogController.instance.CloseCurrentDialog();
        // Gives the dialog a second to close before the keys are tried again.
        scene.runner.Frames(60);
        scene.input.KeyDown(Key.Right);
        scene.runner.Frames(5);
        scene.input.KeyUp(Key.Right);
        Assert.True(scene.shooter.aimingByKeys);
        // The pointer has to move to win back the aim; from the next frame the direction runs from
        // the mount to the pointer.
        scene.input.MovePointer(CannonScene.Screen(new Vector3(-3f, 2f, 0f)));
        scene.runner.Frame();
        Assert.False(scene.shooter.aimingByKeys);
        var toward = Vector3.Normalize(new Vector3(-3f, 2f, 0f) - scene.shooter.mount.position);
        Assert.Equal(toward.X, scene.shooter.AimDirection().X, 3);
    }

    [Fact]
    public void In_slide_mode_the_arrow_keys_slide_the_cannon_within_its_rail()
    {
        using var scene = new CannonScene(level: new Attacks { shooterType = BallShooter.Type.Up, cannonPosition = new Vector3(0, -2.8f, 0) });
        CannonScene.Census((T.Sphere1, 1));
        scene.input.KeyDown(Key.Right);
        // Ten seconds of holding the key, far longer than the slide needs, so the cannon is
        // stopped by the rail's end at x 4.5 and not by the key being released.
        scene.runner.Frames(600);
        Assert.Equal(4.5f, scene.shooter.mount.position.X, 3);
        scene.input.KeyUp(Key.Right);
        var ball = scene.Current!;
        scene.input.TapKey(Key.Enter);
        scene.runner.Frame();
        // Sliding moves the muzzle but never tilts it: the shot goes straight up from x 4.5.
        Assert.Equal(Vector3.UnitY, ball.flyingDirection);
        Assert.Equal(4.5f, ball.transform.position.X, 3);
    }
}

public sealed class AimGuideTests
{
    private static AimGuide Guide(CannonScene scene) => scene.world.FindObjectOfType<AimGuide>()!;

    [Theory]
    [InlineData(0f, 1f, 0f, 2f, 3f - 0.5f)]      // straight up from (0, -1) to a ball at (0, 2): stops at touching distance
    [InlineData(0f, 1f, 0.45f, 2f, 2.782f)]       // a ball just beside the line is touched too (within 0.5 of it), a little sooner
    [InlineData(0f, 1f, 0f, -3f, -1f)]            // behind the cannon: never
    public void The_line_of_fire_meets_a_ball_where_the_shot_would_touch_it(float dx, float dy, float bx, float by, float expected)
    {
        // The result is the distance along the ray to first touch: the distance to the point
        // nearest the ball, less the half chord. For the ball at (0.45, 2) that is 3 - sqrt(0.5² -
        // 0.45²) = 3 - 0.218 = 2.782. A result of -1 means no touch ahead.
        var t = AimGuide.RayCircle(new Vector3(0, -1, 0), Vector3.Normalize(new Vector3(dx, dy, 0)), new Vector3(bx, by, 0), AimGuide.TouchDistance);
        Assert.Equal(expected, t, 3);
    }

    [Fact]
    public void The_guide_shows_in_the_first_chapter_follows_the_keys_and_hides_when_switched_off()
    {
        using var scene = new CannonScene();
        CannonScene.Census((T.Sphere1, 1), (T.Sphere2, 1));
        var guide = Guide(scene);
        // A level inside the first chapter, where the guide is expected to show.
        guide.level = 3;
        scene.input.KeyDown(Key.Left);
        scene.runner.Frames(2);
        scene.input.KeyUp(Key.Left);
        scene.runner.Frame();
        int shown = guide.dots.Count(d => d.enabled);
        Assert.True(shown > 5, $"{shown} dots");
        // it runs to the edge of the view along the aim: every dot lies on the line of fire
        var dir = scene.shooter.AimDirection();
        var origin = scene.shooter.slots[0].transform!.position;
        foreach (var d in guide.dots.Where(d => d.enabled))
        {
            var off = d.transform.position - origin;
            // The 2D cross product with a unit direction is the dot's sideways distance from the
            // line of fire, so it must be close to zero.
            Assert.True(MathF.Abs(off.X * dir.Y - off.Y * dir.X) < 1e-3f);
        }
        GameSettings.AimGuide = AimGuideMode.Never;
        scene.runner.Frame();
        Assert.DoesNotContain(guide.dots, d => d.enabled);
        GameSettings.AimGuide = AimGuideMode.FirstChapter;
        // The first level past the chapter: the same setting now hides the guide. The level stays
        // there for the Always check, which shows that Always ignores it.
        guide.level = guide.firstChapterLevels + 1;
        scene.runner.Frame();
        Assert.DoesNotContain(guide.dots, d => d.enabled);
        GameSettings.AimGuide = AimGuideMode.Always;
        scene.runner.Frame();
        Assert.Contains(guide.dots, d => d.enabled);
    }

    /// <summary>
    /// The board spans 6.4 to each side and 3.6 up and down. From (0, -1) that leaves 3.6 + 1 = 4.6
    /// upwards, 3.6 - 1 = 2.6 downwards and 6.4 sideways. At 2520 by 1080 the view reaches 3.6 *
    /// 2520 / 1080 = 8.4 sideways, yet the line still ends at 6.4.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 3.6f, 0f, 1f, 4.6f)]     // 16:9: the view is the board; up from (0, -1) to its top
    [InlineData(1024, 768, 4.8f, 0f, 1f, 4.6f)]     // 4:3: the view is taller, but the line stops at the board's top
    [InlineData(1024, 768, 4.8f, 0f, -1f, 2.6f)]    // ... and at its bottom, not in the dark band below
    [InlineData(2520, 1080, 3.6f, 1f, 0f, 6.4f)]    // 21:9: the view is wider, but the line stops at the board's side
    [InlineData(2520, 1080, 3.6f, -1f, 0f, 6.4f)]   // ... on both sides
    public void The_guide_ends_at_the_edge_of_the_board_at_every_window_shape(int w, int h, float halfHeight, float dx, float dy, float expected)
    {
        using var scene = new CannonScene();
        scene.world.SetScreenSize(w, h);
        scene.world.mainCamera!.orthographicSize = halfHeight;
        var (length, ball) = Guide(scene).FirstTouch(new Vector3(0, -1, 0), new Vector3(dx, dy, 0));
        // No ball lies in the way, so the length comes from the board's edge alone.
        Assert.Null(ball);
        Assert.Equal(expected, length, 3);
    }

    private static float AngleOf(Vector3 d) => MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;

    /// <summary>
    /// Turns the up vector by the mount's rotation and measures it, so an unrotated mount reads 90
    /// and the value compares directly with AngleOf of a shot.
    /// </summary>
    private static float MountAngle(BallShooter shooter) => AngleOf(Vector3.Transform(Vector3.UnitY, shooter.mount.rotation));

    [Fact]
    public void A_mouse_moving_over_the_board_turns_the_barrel_toward_it_and_the_shot_goes_that_way()
    {
        using var scene = new CannonScene();
        CannonScene.Census((T.Sphere1, 1), (T.Sphere2, 1));
        // the cannon sits at (0, -1): a pointer to its right and level with it means straight right
        scene.input.MovePointer(CannonScene.Screen(new Vector3(3f, -1f, 0f)));
        scene.runner.Frame();
        Assert.Equal(0f, MountAngle(scene.shooter), 0);
        Assert.Equal(0f, AngleOf(scene.shooter.currentDirection), 0);
        Assert.False(scene.shooter.aimingByKeys);

        // up and to the left: the barrel follows without a click, and no ball leaves
        scene.input.MovePointer(CannonScene.Screen(new Vector3(-2f, 1f, 0f)));
        scene.runner.Frame();
        // From (0, -1) to (-2, 1) is (-2, 2), which is 135 degrees.
        Assert.Equal(135f, MountAngle(scene.shooter), 0);
        Assert.Equal(0, scene.main.stats.shots);

        var ball = scene.Current!;
        // Pressing at the same spot fires along the direction the barrel already has.
        scene.input.PointerDown(CannonScene.Screen(new Vector3(-2f, 1f, 0f)));
        scene.runner.Frame();
        scene.input.PointerUp();
        Assert.Equal(Sphere.Status.Flying, ball.status);
        Assert.Equal(135f, AngleOf(ball.flyingDirection), 0);
    }

    [Fact]
    public void Under_a_dialog_or_after_the_keys_took_over_a_resting_mouse_leaves_the_barrel_alone()
    {
        using var scene = new CannonScene();
        CannonScene.Census((T.Sphere1, 1), (T.Sphere2, 1));
        scene.input.MovePointer(CannonScene.Screen(new Vector3(3f, -1f, 0f)));
        scene.runner.Frame();
        Assert.Equal(0f, MountAngle(scene.shooter), 0);

        // the keys turn it; the mouse, not moving, does not pull it back
        scene.input.KeyDown(Key.Left);
        // Fifteen frames at 120 degrees a second add 30. The keys carry on from the mouse's angle
        // of 0, not from straight up, so the barrel ends at 30.
        scene.runner.Frames(15);
        scene.input.KeyUp(Key.Left);
        scene.runner.Frames(3);
        Assert.True(scene.shooter.aimingByKeys);
        Assert.Equal(30f, MountAngle(scene.shooter), 0);

        // a move under the pause dialog turns nothing
        Kestrune.UI.Dialogs.DialogController.instance.ShowDialog(Kestrune.UI.Dialogs.DialogType.Pause, Kestrune.UI.Dialogs.DialogShow.REPLACE_CURRENT);
        scene.runner.Frame();
        // This pointer lies level with the cannon on its left and would mean 180, so a barrel
        // still at 30 shows that the move was ignored.
        scene.input.MovePointer(CannonScene.Screen(new Vector3(-3f, -1f, 0f)));
        scene.runner.Frames(2);
        Assert.Equal(30f, MountAngle(scene.shooter), 0);
    }
}
