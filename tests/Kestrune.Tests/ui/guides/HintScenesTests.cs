/*
 * Plays real levels in a headless runner and checks when a first-time hint appears, where it sits
 * and what finishes it. A test starts a level through Play, steps it with Until, Seconds or
 * Frames, and then reads the guide controller, the hint director and the cannon through their
 * static instances, so Play has to come before those reads. The runner is kept in a field so that
 * Dispose can tear its world down, and the constructor and Dispose both reset the static game
 * state that tests would otherwise hand to each other. Two tests start no level and call
 * HintTemplates directly to check bubble geometry.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.UI;
using Kestrune.Meta.Achievements;
using Kestrune.Meta.Ads;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.Tests.Play;
using Kestrune.UI.Dialogs;
using Kestrune.UI.Guides;
using Xunit;

namespace Kestrune.Tests.UI.Guides;

/// <summary>First-time hints in real level play.</summary>
public sealed class HintScenesTests : IDisposable
{
    /// <summary>
    /// Stays null in tests that never call Play, and Dispose then skips the teardown. It holds just
    /// the last runner, so a second Play in one test would leave the first world without a
    /// teardown.
    /// </summary>
    private HeadlessRunner? running;

    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so this runs before every
    /// case. The tests count on a player who has finished no hint yet; a done flag left by an
    /// earlier case would keep the hint away.
    /// </summary>
    public HintScenesTests()
    {
        FreshPrefs.Install();
        GameAchievements.Forget();
        GameRun.NewRun();
        ShopObjects.InstallDesktopTestServices();
    }

    /// <summary>
    /// xUnit calls this after a failed assertion too, so a broken test does not pass its services,
    /// run or achievements on to the next one.
    /// </summary>
    public void Dispose()
    {
        if (running != null) LevelEndScene.TearDown(running.World);
        Services.Purchases = null;
        Services.Ads = null;
        GameRun.NewRun();
        GameAchievements.Forget();
    }

    /// <summary>
    /// The seed is fixed so that a level plays the same way each time. Autoplay is off by default,
    /// which leaves shots, swaps and key presses to the test itself.
    /// </summary>
    private HeadlessRunner Play(int level, bool autoplay = false)
    {
        running = new HeadlessRunner(GameBoot.CreateWorld(new BootOptions(Seed: 2, Level: level, Autoplay: autoplay)));
        return running;
    }

    /// <summary>
    /// Looked up at each use and not cached, so it follows the current static instance.
    /// </summary>
    private static GuideController Guides => GuideController.instance!;

    [Fact]
    public void The_bubble_is_three_pieces_that_fill_its_size_and_are_shared_by_every_hint_of_its_height()
    {
        var world = new World(seed: 1);
        var cannon = new Vector3(0f, -2f, 0f);
        // Returns the pieces in the order Left, Middle, Right, which the checks below rely on when
        // they index them. The bubble comes out separately because its size is what the pieces are
        // measured against.
        UIImage[] Pieces(Guide.Type type, out UIImage bubble)
        {
            var g = HintTemplates.Make(world, type, HintDirector.Message(type), null, cannon);
            bubble = g.content!.transform.Find("Bubble")!.gameObject.GetComponent<UIImage>()!;
            var b = bubble.transform;
            return new[] { "Left", "Middle", "Right" }.Select(n => b.Find(n)!.gameObject.GetComponent<UIImage>()!).ToArray();
        }
        // two hints of two lines, of different widths
        var a = Pieces(Guide.Type.AimAndFire, out var bubbleA);
        var b = Pieces(Guide.Type.Boosters, out var bubbleB);
        // Different widths at the same height are the precondition of the test: with equal widths,
        // sharing the pictures would prove nothing about stretching.
        Assert.NotEqual(bubbleA.size.X, bubbleB.size.X);
        Assert.Equal(bubbleA.size.Y, bubbleB.size.Y);
        foreach (var (pieces, bubble) in new[] { (a, bubbleA), (b, bubbleB) })
        {
            // the area of the bubble draws nothing itself; its pieces meet end to end across its whole width
            Assert.Null(bubble.sprite);
            // Positions are those of centres, so an edge is the local X plus or minus half the
            // width. For a bubble 6 wide the left piece must start at -3 and the right piece must
            // end at 3.
            float half = bubble.size.X * 0.5f;
            var (left, middle, right) = (pieces[0], pieces[1], pieces[2]);
            Assert.Equal(-half, left.transform.localPosition.X - left.size.X * 0.5f, 4);
            Assert.Equal(left.transform.localPosition.X + left.size.X * 0.5f, middle.transform.localPosition.X - middle.size.X * 0.5f, 4);
            Assert.Equal(middle.transform.localPosition.X + middle.size.X * 0.5f, right.transform.localPosition.X - right.size.X * 0.5f, 4);
            Assert.Equal(half, right.transform.localPosition.X + right.size.X * 0.5f, 4);
            Assert.All(pieces, p => Assert.Equal(bubble.size.Y, p.size.Y, 4));
            Assert.All(pieces, p => Assert.Equal(0f, p.transform.localPosition.Y));
        }
        // the same pictures for both
        for (int i = 0; i < 3; i++) Assert.Same(a[i].sprite, b[i].sprite);

        // the middle's columns are alike (so it stretches without change) and continue the ends' inner columns
        var m = a[1].sprite!.texture;
        var l = a[0].sprite!.texture;
        var r = a[2].sprite!.texture;
        Assert.Equal(l.height, m.height);
        // Rows are compared one by one. If the middle's two columns differed, or differed from the
        // ends' inner columns, a stretched bubble would show a gradient or a seam.
        for (int y = 0; y < m.height; y++)
        {
            Assert.Equal(m.GetPixel(0, y), m.GetPixel(1, y));
            Assert.Equal(m.GetPixel(0, y), l.GetPixel(l.width - 1, y));
            Assert.Equal(m.GetPixel(1, y), r.GetPixel(0, y));
            // the right end mirrors the left one
            Assert.Equal(l.GetPixel(0, y), r.GetPixel(r.width - 1, y));
        }
        // round corners: the ends' outer corner pixels are clear, their middle rows are not
        Assert.Equal(0u, l.GetPixel(0, 0) >> 24);
        // Shifting by 24 bits leaves the top byte of the pixel, its alpha, so the colour itself
        // does not matter here.
        Assert.NotEqual(0u, l.GetPixel(1, l.height / 2) >> 24);
    }

    [Fact]
    public void A_new_player_gets_the_aim_and_fire_hint_on_level_one_and_the_first_shot_finishes_it()
    {
        var run = Play(1);
        // Until steps the game and returns true as soon as the condition holds, or false once the
        // given seconds have run out.
        Assert.True(run.Until(() => Guides.IsShowing(Guide.Type.AimAndFire), 3f), "no hint");
        var hint = Guides.GetGuide(Guide.Type.AimAndFire)!;
        Assert.Contains("click to fire", hint.messageText!.text);
        // it points at the cannon and keeps to the top edge, away from the cannon's shots
        var ring = hint.content!.transform.Find("Ring")!;
        var mount = BallShooter.instance.mount.position;
        Assert.Equal(mount.X, ring.position.X, 3);
        Assert.Equal(mount.Y, ring.position.Y, 3);
        var bubble = hint.content.transform.Find("Bubble")!.gameObject.GetComponent<UIImage>()!;
        Assert.False(bubble.raycastTarget);
        // The bubble's lower edge is its centre less half its height. With the mount at -2, for
        // example, that edge would have to lie above -0.5.
        Assert.True(bubble.transform.position.Y - bubble.size.Y * 0.5f > mount.Y + 1.5f);
        // nothing stops: the chains roll on under it
        Assert.False(GameState.pauseGame);
        Assert.Equal(1, MainController.instance.stats.hintsShown);

        // Shoot is called on the cannon directly, so the test itself has to wait until a ball is
        // ready.
        Assert.True(run.Until(() => BallShooter.instance.IsReadyToFire(), 5f));
        BallShooter.instance.Shoot(new Vector3(0f, 3f, 0f));
        // The test raises the shot count itself beside the direct call, so both signs of a shot
        // are there before the two frames in which the hint must close.
        MainController.instance.stats.shots++;
        run.Frames(2);
        Assert.False(Guides.IsShowing());
        Assert.True(Guide.IsDone(Guide.Type.AimAndFire));
    }

    [Fact]
    public void A_hint_fades_to_a_ghost_while_the_pointer_aims_through_its_bubble()
    {
        var run = Play(1);
        Assert.True(run.Until(() => Guides.IsShowing(Guide.Type.AimAndFire), 3f));
        var content = Guides.GetGuide(Guide.Type.AimAndFire)!.content!;
        var group = content.GetComponent<CanvasGroup>()!;
        var bubble = content.transform.Find("Bubble")!;
        var input = (ScriptedInput)run.World.InputSource;
        // screen pixels, origin at the top left, 100 to a world unit around the centre
        input.MovePointer(new Vector2(640f + bubble.position.X * 100f, 360f - bubble.position.Y * 100f));
        // Y is subtracted in the conversion because pixels count downwards: a bubble at (0, 2.5)
        // is at pixel (640, 110). The fade takes time, hence a whole second before the check.
        run.Seconds(1f);
        // The range is wider above than below, since the fade comes down from full and may not
        // have quite arrived.
        Assert.InRange(group.alpha, HintFade.GhostAlpha - 0.01f, HintFade.GhostAlpha + 0.05f);
        Assert.True(Guides.IsShowing());
        // This pixel is world point (0, -3.4), far below a bubble that keeps to the top edge.
        input.MovePointer(new Vector2(640f, 700f));
        run.Seconds(1f);
        Assert.True(group.alpha > 0.95f);
    }

    [Fact]
    public void A_player_who_finished_the_hint_never_sees_it_again()
    {
        // Has to be set before Play, so that the flag is already there when the level starts
        // asking for hints.
        Guide.SetDone(Guide.Type.AimAndFire, true);
        var run = Play(1);
        run.Seconds(4f);
        Assert.Null(Guides.GetGuide(Guide.Type.AimAndFire));
        // A missing guide could still be waiting its turn, so the queue is checked as well. The
        // four seconds exceed the three in which a new player gets this hint.
        Assert.DoesNotContain(HintDirector.instance!.queue, r => r.type == Guide.Type.AimAndFire);
    }

    [Fact]
    public void Level_two_shows_the_swap_hint_at_the_next_ball_and_a_swap_finishes_it()
    {
        var run = Play(2);
        Assert.True(run.Until(() => Guides.IsShowing(Guide.Type.SwitchBalls), 3f), "no hint");
        var ring = Guides.GetGuide(Guide.Type.SwitchBalls)!.content!.transform.Find("Ring")!;
        // Read before the swap, because ExchangeBalls changes which ball the slot holds.
        var next = BallShooter.instance.slots[1].sphere!.transform.position;
        Assert.Equal(next.X, ring.position.X, 3);
        Assert.Equal(next.Y, ring.position.Y, 3);
        BallShooter.instance.ExchangeBalls();
        run.Frames(2);
        Assert.False(Guides.IsShowing());
        Assert.True(Guide.IsDone(Guide.Type.SwitchBalls));
        Assert.False(Guide.IsDone(Guide.Type.AimAndFire));
    }

    [Fact]
    public void The_back_key_closes_a_hint_without_pausing_and_the_next_press_pauses()
    {
        var run = Play(1);
        Assert.True(run.Until(() => Guides.IsShowing(), 3f));
        var input = (ScriptedInput)run.World.InputSource;
        // The two presses are kept apart by frames, so that the first is used up by the hint
        // before the second can reach the pause dialog.
        input.TapKey(Key.Escape);
        run.Frames(2);
        Assert.False(Guides.IsShowing());
        Assert.False(DialogController.instance.IsDialogShowing());
        input.TapKey(Key.Escape);
        run.Frames(2);
        Assert.True(DialogController.instance.IsDialogShowing(DialogType.Pause));
    }

    [Fact]
    public void The_boss_hint_holds_the_chains_until_it_is_read_and_no_hint_shows_over_a_dialog()
    {
        var run = Play(1);
        // Level one brings its own aiming hint, which would take the place of the boss hint. It is
        // marked done and dismissed first.
        Guide.SetDone(Guide.Type.AimAndFire, true);
        Guides.DismissShowing();
        run.Frames(2);
        var director = HintDirector.instance!;
        DialogController.instance.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        Assert.True(director.Ask(Guide.Type.BeatBoss2, 0f, Guide.NoAutoHide, () => new Vector3(2f, 1f, 0f), holdsPlay: true));
        // The same hint is already waiting, so a second request is refused and not queued twice.
        Assert.False(director.Ask(Guide.Type.BeatBoss2, 0f, Guide.NoAutoHide, () => null));
        run.Frames(5);
        Assert.False(Guides.IsShowing(Guide.Type.BeatBoss2));

        DialogController.instance.CloseCurrentDialog();
        Assert.True(run.Until(() => Guides.IsShowing(Guide.Type.BeatBoss2), 2f));
        Assert.Contains("make explosions of its colour", Guides.GetGuide(Guide.Type.BeatBoss2)!.messageText!.text);
        // The pause dialog is closed by now, so the pause can come only from the hint that was
        // asked for with holdsPlay.
        Assert.True(GameState.pauseGame);
        run.Seconds(1f);
        Guides.Done(Guide.Type.BeatBoss2);
        run.Frames(2);
        Assert.False(GameState.pauseGame);
        Assert.True(Guide.IsDone(Guide.Type.BeatBoss2));
    }

    [Theory]
    [InlineData(false)] // rings only: the hint speaks of rings, not of a bar the board does not have
    [InlineData(true)]  // a level with the bar: the bar has a hint of its own
    public void The_first_level_with_cannon_marks_points_at_a_mark_away_from_the_cannon(bool withBar)
    {
        // Searches levels 9 to 200 (9 + 192 - 1). First throws when no level fits, so the test
        // fails here and does not pass without checking anything.
        int level = Enumerable.Range(9, 192).First(n => LevelLoader.Exists(n)
            && LevelLoader.Load(n).cannonMarks is { Count: > 0 } marks && marks.Any(m => m.kind == CannonMarkKind.Bar) == withBar);
        var kind = withBar ? Guide.Type.CannonBar : Guide.Type.CannonMarks;
        var run = Play(level);
        // the hints of the level's first sightings, shown one after another, are read
        Assert.True(run.Until(() =>
        {
            // The condition also acts: it dismisses whatever other hint is showing so that the
            // next can come up. The wanted kind is tested first, or it would be dismissed too.
            if (Guides.IsShowing(kind)) return true;
            Guides.DismissShowing();
            return false;
        }, 20f), $"no hint about the cannon marks on level {level}");
        var text = Guides.GetGuide(kind)!.messageText!.text;
        Assert.Contains(withBar ? "striped bar" : "move the cannon there", text);
        if (!withBar) Assert.DoesNotContain("bar", text);
        Guides.Done(kind);
        Assert.True(Guide.IsDone(kind));
    }

    [Fact]
    public void The_autoplayer_closes_the_hints_it_meets()
    {
        var run = Play(1, autoplay: true);
        Assert.True(run.Until(() => MainController.instance.stats.hintsShown >= 1, 3f));
        var stats = MainController.instance.stats;
        // The count is at least one and not exact, because the autoplayer may shoot again before
        // the condition is looked at.
        Assert.True(run.Until(() => stats.shots >= 1, 15f), "the autoplayer never fired");
        Assert.True(stats.hintsDismissed >= 1);
        Assert.False(GuideController.instance!.IsShowing(Guide.Type.AimAndFire));
        Assert.True(Guide.IsDone(Guide.Type.AimAndFire));
    }

    [Fact]
    public void Hints_keep_away_from_the_cannons_half_and_step_aside_from_a_target_under_them()
    {
        var size = new Vector2(6f, 1f);
        // The cannon's height decides the side: a cannon at -1.5 sends the bubble above 2, and one
        // at 2 sends it below -2.
        var low = HintTemplates.BubblePlace(size, null, new Vector3(0f, -1.5f, 0f));
        Assert.True(low.Y > 2f);
        var high = HintTemplates.BubblePlace(size, null, new Vector3(0f, 2f, 0f));
        Assert.True(high.Y < -2f);
        // The target is put at the bubble's own height. A bubble 6 wide around x = 0 would reach
        // from -3 to 3 and cover x = 1, so it has to move to the left.
        var aside = HintTemplates.BubblePlace(size, new Vector3(1f, low.Y, 0f), new Vector3(0f, -1.5f, 0f));
        Assert.True(aside.X < -1f);
    }
}
