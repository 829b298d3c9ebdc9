/*
 * Plays shipped levels that list cannon marks and compares the board with the level record loaded
 * from the same file, so expected positions come from the data and not from fixed numbers. Most
 * tests search for the first level having the kinds of mark they need, then pass it to InLevel,
 * which builds the world and gives the body the runner, the scripted input and the record. Tap,
 * FireAt and All are the tools the bodies share: short press, press until a shot, and lookup of
 * active components. Shots and moves are read from the static PlayStats.Current.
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

/// <summary>The cannon marks a level file lists, in the real play scene: where the file puts them, and what a tap does.</summary>
public class CannonMarkLevelTests
{
    private static void InLevel(int level, Action<World, HeadlessRunner, ScriptedInput, Attacks> body)
    {
        FreshPrefs.Install();
        // A hint guide could cover the board and get in the way of the taps, so the guides are
        // marked as seen before the world is built.
        foreach (var t in Enum.GetValues<Kestrune.UI.Guides.Guide.Type>()) Kestrune.UI.Guides.Guide.SetDone(t, true);
        LevelLoader.FolderOverride = null;
        // Loaded separately from the world's own start-up, after the override is cleared so that
        // both read the shipped file.
        var record = LevelLoader.Load(level);
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 4, Level: level));
        var input = new ScriptedInput();
        world.InputSource = input;
        try
        {
            var runner = new HeadlessRunner(world);
            runner.Frames(3);
            body(world, runner, input, record);
            Assert.Empty(world.Exceptions);
        }
        finally
        {
            // Shutdown and reset sit in the finally block because a failed assert throws past the
            // rest of the body, and the game state is static.
            world.Shutdown();
            GameState.Init();
        }
    }

    private static Vector2 Screen(Vector3 p) => new(640 + p.X * 100, 360 - p.Y * 100);

    /// <summary>
    /// Press and release get a frame each; setting both before a single frame could hide the press
    /// from the game.
    /// </summary>
    private static void Tap(HeadlessRunner runner, ScriptedInput input, Vector3 at)
    {
        input.PointerDown(Screen(at));
        runner.Frame();
        input.PointerUp();
        runner.Frame();
    }

    private static List<T> All<T>(World world) where T : Component
    {
        var all = new List<Component>();
        world.ForEachActive(all);
        // OfType also matches subclasses, so asking for TapZone finds the marks derived from it.
        return all.OfType<T>().ToList();
    }

    /// <summary>Hold the pointer at a place until the cannon fires (the board must first be quiet).</summary>
    private static bool FireAt(HeadlessRunner runner, ScriptedInput input, Vector3 at)
    {
        int shots = PlayStats.Current.shots;
        input.PointerDown(Screen(at));
        // Stops as soon as the shot count rises, or gives up after 300 frames so that a cannon
        // that never fires fails the test instead of hanging it. The count is compared with its
        // value before the press, so earlier shots do not matter.
        for (int i = 0; i < 300 && PlayStats.Current.shots == shots; i++) runner.Frame();
        input.PointerUp();
        runner.Frame();
        return PlayStats.Current.shots > shots;
    }

    [Fact]
    public void A_bar_level_puts_its_marks_where_the_file_says_and_the_cannon_slides_along_the_bar_and_comes_home()
    {
        // Range(41, 160) covers levels 41 to 200, and gaps are skipped by Exists before Load is
        // tried. First throws if no level has both a bar and a round mark, so the test cannot pass
        // without having checked anything.
        int level = Enumerable.Range(41, 160).First(n => LevelLoader.Exists(n) && LevelLoader.Load(n).cannonMarks.Any(m => m.kind == CannonMarkKind.Bar)
                                                         && LevelLoader.Load(n).cannonMarks.Any(m => m.kind == CannonMarkKind.Round));
        InLevel(level, (world, runner, input, record) =>
        {
            // Single demands exactly one bar in the file, matching the single bar expected on the
            // board, while there may be several round marks.
            var barMark = record.cannonMarks.Single(m => m.kind == CannonMarkKind.Bar);
            var round = record.cannonMarks.First(m => m.kind == CannonMarkKind.Round);
            // the cannon's own place is a round mark too
            var circles = All<OnBossCircle>(world);
            Assert.Equal(record.cannonMarks.Count(m => m.kind == CannonMarkKind.Round) + 1, circles.Count);
            Assert.Contains(circles, c => c.transform.position.X == record.cannonPosition.X && c.transform.position.Y == record.cannonPosition.Y);
            var bar = Assert.Single(All<OnDetectBar>(world));
            Assert.Equal(barMark.width, bar.size.X, 4);
            var limits = GioiHanCanonUp.instance!;
            Assert.Equal(barMark.leftPost, limits.A!.position.X, 4);
            Assert.Equal(barMark.rightPost, limits.B!.position.X, 4);
            runner.Seconds(1f);

            var shooter = BallShooter.instance;
            Tap(runner, input, bar.transform.position);
            Assert.Equal(BallShooter.Type.Up, shooter.type);
            // The tap was on the bar's centre, and the mount lands on the file's position for the
            // bar in both X and Y.
            Assert.Equal(new Vector2(barMark.position.X, barMark.position.Y), new Vector2(shooter.mount.position.X, shooter.mount.position.Y));
            // a touch far to the right of the right post fires from the post, straight up
            Assert.True(FireAt(runner, input, new Vector3(barMark.rightPost + 3f, 1.5f, 0f)), "no shot from the bar");
            Assert.Equal(barMark.rightPost, shooter.mount.position.X, 4);
            Assert.Equal(barMark.position.Y, shooter.mount.position.Y, 4);
            // a tap on the cannon where it stands on the bar swaps its balls and leaves it there
            runner.Seconds(2f);
            // Kept by reference before the tap: after a swap the first slot must hold a different
            // ball object, even if the colours happen to be equal.
            var loaded = shooter.slots[0].sphere;
            Tap(runner, input, shooter.mount.position);
            Assert.NotSame(loaded, shooter.slots[0].sphere);
            Assert.Equal(barMark.rightPost, shooter.mount.position.X, 4);
            Assert.Equal(BallShooter.Type.Up, shooter.type);

            // Leaving the bar for a round mark must bring turning back. The tap on the cannon's
            // own place then works because that place is a round mark as well.
            Tap(runner, input, round.position);
            Assert.Equal(BallShooter.Type.Rotate, shooter.type);
            Assert.Equal(round.position.X, shooter.mount.position.X, 4);
            Tap(runner, input, record.cannonPosition);
            Assert.Equal(new Vector2(record.cannonPosition.X, record.cannonPosition.Y), new Vector2(shooter.mount.position.X, shooter.mount.position.Y));
            Assert.Equal(BallShooter.Type.Rotate, shooter.type);
        });
    }

    [Fact]
    public void A_hold_mark_holds_the_fire_while_pressed_and_the_cannon_fires_from_it_afterwards()
    {
        // Looks for a level with at least one hold mark; the body then requires exactly one on the
        // board.
        int level = Enumerable.Range(41, 160).First(n => LevelLoader.Exists(n) && LevelLoader.Load(n).cannonMarks.Any(m => m.kind == CannonMarkKind.Hold));
        InLevel(level, (world, runner, input, record) =>
        {
            var hold = record.cannonMarks.First(m => m.kind == CannonMarkKind.Hold);
            Assert.Single(All<OnDetectCircle>(world));
            runner.Seconds(1f);
            var shooter = BallShooter.instance;
            int shots = PlayStats.Current.shots;
            input.PointerDown(Screen(hold.position));
            runner.Frames(2);
            Assert.True(shooter.istwodiem);
            Assert.Equal(hold.position.X, shooter.mount.position.X, 4);
            // dragged off the mark onto the board, the finger still holds the fire
            input.MovePointer(Screen(new Vector3(0f, 1.5f, 0f)));
            // Thirty frames with the pointer over open board would give a normal press time to
            // fire, so an unchanged shot count shows that the hold belongs to the press and not to
            // where the pointer is now.
            runner.Frames(30);
            Assert.Equal(shots, PlayStats.Current.shots);
            input.PointerUp();
            runner.Frame();
            Assert.False(shooter.istwodiem);
            // A new press after the release must fire, and the cannon must still stand on the
            // mark: letting go ends the hold but does not send the cannon home.
            Assert.True(FireAt(runner, input, new Vector3(0f, 1.5f, 0f)), "no shot from the hold mark");
            Assert.Equal(hold.position.X, shooter.mount.position.X, 4);
        });
    }

    [Fact]
    public void Tab_moves_the_cannon_to_the_next_mark_and_round_again_to_its_own_place()
    {
        // At least two marks are needed for the order of visits to mean something.
        int level = Enumerable.Range(41, 160).First(n => LevelLoader.Exists(n) && LevelLoader.Load(n).cannonMarks.Count >= 2);
        InLevel(level, (world, runner, input, record) =>
        {
            runner.Seconds(1f);
            var shooter = BallShooter.instance;
            var visited = new List<Vector2>();
            // Runs once more than there are marks, because the last strike has to bring the cannon
            // home. With two marks the stops are first mark, second mark, own place.
            for (int i = 0; i <= record.cannonMarks.Count; i++)
            {
                input.StrikeKey(Key.Tab);
                runner.Frames(2);
                visited.Add(new Vector2(shooter.mount.position.X, shooter.mount.position.Y));
            }
            // Expected stops follow the order of the file, with the cannon's own place last, and
            // are compared exactly, without tolerance.
            var expected = record.cannonMarks.Select(m => new Vector2(m.position.X, m.position.Y))
                .Append(new Vector2(record.cannonPosition.X, record.cannonPosition.Y)).ToList();
            Assert.Equal(expected, visited);
            // The return home counts as a move too, so two marks give three.
            Assert.Equal(record.cannonMarks.Count + 1, PlayStats.Current.cannonMoves);
        });
    }

    [Fact]
    public void The_aim_guide_shows_no_line_of_fire_while_the_pointer_rests_on_a_mark()
    {
        int level = Enumerable.Range(41, 160).First(n => LevelLoader.Exists(n) && LevelLoader.Load(n).cannonMarks.Count > 0);
        InLevel(level, (world, runner, input, record) =>
        {
            // past the first chapter the guide shows only for a player who asks for it
            Kestrune.UI.Settings.GameSettings.AimGuide = Kestrune.UI.Settings.AimGuideMode.Always;
            runner.Seconds(1f);
            var guide = world.FindObjectOfType<AimGuide>()!;
            // Pointing at open board above the cannon first proves that the guide does draw a line
            // here; without this the zero length over the mark could simply mean that the guide is
            // off.
            input.MovePointer(Screen(new Vector3(record.cannonPosition.X, 1.5f, 0f)));
            runner.Frames(2);
            Assert.True(guide.length > 0f);
            input.MovePointer(Screen(record.cannonMarks[0].position));
            runner.Frames(2);
            Assert.Equal(0f, guide.length);
        });
    }

    [Fact]
    public void A_level_without_marks_gets_none_not_even_at_the_cannon()
    {
        InLevel(9, (world, _, _, record) =>
        {
            Assert.Empty(record.cannonMarks);
            // TapZone is the base of the mark types, so one lookup rules out round, bar and hold
            // marks together, including the extra round mark at the cannon's place.
            Assert.Empty(All<TapZone>(world));
            Assert.Null(GioiHanCanonUp.instance);
        });
    }
}
