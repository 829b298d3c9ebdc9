/*
 * Runs shipped levels 120, 130 and 160 in the full play scene, checking that their stage pieces
 * are active and that pressing a mark moves the cannon and changes how it aims. InLevel owns each
 * run: it resets shared static state, builds the world, steps three frames, hands over to the test
 * body and tears down. Bodies drive the pointer in pixels, so world positions pass through Screen,
 * and a frame must run after an input change before its effect is read.
 */
using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;
using Xunit;

namespace Kestrune.Tests.Bosses;

/// <summary>The boss levels as shipped, in the real play scene: their pieces are on the board and work.</summary>
public class BossLevelSceneTests
{
    private static void InLevel(int level, Action<World, HeadlessRunner, ScriptedInput> body)
    {
        FreshPrefs.Install();
        // a player who has seen every first-time hint: nothing covers the board
        foreach (var t in Enum.GetValues<Kestrune.UI.Guides.Guide.Type>()) Kestrune.UI.Guides.Guide.SetDone(t, true);
        // The override is static and BossLevel points it at a temporary folder; null goes back to
        // the shipped levels.
        LevelLoader.FolderOverride = null;
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 4, Level: level));
        var input = new ScriptedInput();
        world.InputSource = input;
        try
        {
            var runner = new HeadlessRunner(world);
            runner.Frames(3);
            body(world, runner, input);
            Assert.Empty(world.Exceptions);
        }
        finally
        {
            // Runs after a failed assert too, so the world and the static game state do not leak
            // into the next test.
            world.Shutdown();
            GameState.Init();
        }
    }

    /// <summary>
    /// One world unit is 100 pixels, world (0, 0) sits at pixel (640, 360) and Y is flipped: (1.2,
    /// -2) becomes (760, 560).
    /// </summary>
    private static Vector2 Screen(Vector3 p) => new(640 + p.X * 100, 360 - p.Y * 100);

    [Fact]
    public void On_the_marks_level_the_bar_switches_the_cannon_to_slide_and_a_round_mark_back_to_turning()
    {
        InLevel(160, (world, runner, input) =>
        {
            var bar = world.FindObjectOfType<OnDetectBar>()!;
            var circle = world.FindObjectOfType<OnBossCircle>()!;
            Assert.NotNull(world.FindObjectOfType<OnDetectCircle>());
            Assert.NotNull(GioiHanCanonUp.instance);
            runner.Seconds(1f);
            input.PointerDown(Screen(bar.transform.position + new Vector3(1.2f, 0, 0)));
            runner.Frame();
            input.PointerUp();
            runner.Frame();
            Assert.Equal(BallShooter.Type.Up, BallShooter.instance.type);
            Assert.Equal(bar.transform.position.Y, BallShooter.instance.mount.position.Y, 4);
            input.PointerDown(Screen(circle.transform.position));
            runner.Frame();
            input.PointerUp();
            runner.Frame();
            Assert.Equal(BallShooter.Type.Rotate, BallShooter.instance.type);
            Assert.Equal(circle.transform.position.X, BallShooter.instance.mount.position.X, 4);
        });
    }

    [Theory]
    [InlineData(120, typeof(MovingPlatform))]
    [InlineData(120, typeof(MovingEme))]
    [InlineData(130, typeof(TatHienVatChan))]
    public void The_stage_pieces_of_a_boss_level_are_on_its_board(int level, System.Type piece)
    {
        InLevel(level, (world, runner, _) =>
        {
            var all = new List<Component>();
            world.ForEachActive(all);
            // Compares exact types, so a subclass of the expected piece would not satisfy the
            // test.
            Assert.Contains(all, c => c.GetType() == piece);
        });
    }
}
