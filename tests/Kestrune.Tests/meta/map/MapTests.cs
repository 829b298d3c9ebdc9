/*
 * Opens the level map in a SceneRig with a chosen number of level files and a chosen unlocked
 * level, then checks its buttons, scrolling, prompts and dialogs. The map takes its state from the
 * preferences while it opens, so these must be written before rig.Open(1), which OpenMap takes
 * care of. Tests then act through simulated clicks, drags, wheel and keys, run frames, and read
 * the scene. Scroll positions are in design pixels, 100 to a world unit, and go negative as the
 * view moves up the map.
 */
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Content.Scenes;
using Kestrune.Meta.Map;
using Kestrune.Meta.Progress;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Scenes;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Scenes;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Meta.Map;

public class MapTests
{
    /// <summary>
    /// The order matters: the rig comes first, then the unlocked level and the extra preferences,
    /// and the scene last, because buttons take their look while it opens. The caller disposes of
    /// the returned rig.
    /// </summary>
    private static SceneRig OpenMap(int levels, int unlock, Action? before = null)
    {
        var rig = new SceneRig(levels);
        LevelController.SetUnlockLevel(unlock);
        before?.Invoke();
        rig.Open(1);
        return rig;
    }

    /// <summary>
    /// The buttons are children in level order counted from 0, so level 1 is child 0. A level
    /// without a button is not handled here.
    /// </summary>
    private static LevelButton Button(SceneRig rig, int level)
        => rig.Find<MapController>().levelButtons!.GetChild(level - 1).gameObject.GetComponent<LevelButton>()!;

    // Content of 20 levels: the last at 24.6 units, 4.4 units of room above it, so 29 units tall (2900 design
    // pixels); the view is 720 pixels tall (H = 360), so the farthest scroll is 2180. Level n sits at
    // 180 + 120 (n - 1) pixels; the newest level comes to rest 0.6 H (216 pixels) above the bottom of the view,
    // unless that would show past the content's top edge.
    [Theory]
    [InlineData(20, 1, 0f)]        // level 1 is low enough to show without scrolling
    [InlineData(20, 7, -684f)]     // 900 - 216
    [InlineData(20, 12, -1284f)]   // 1500 - 216
    [InlineData(20, 19, -2124f)]   // 2340 - 216
    [InlineData(20, 20, -2180f)]   // 2460 - 216 would pass the top edge: the top edge meets the top of the view
    [InlineData(20, 25, -2180f)]   // beyond the last button: the last button
    [InlineData(20, 0, 0f)]        // a damaged value: the first button
    [InlineData(17, 40, -1820f)]   // 17 levels: 2540 - 720
    public void The_map_opens_scrolled_to_the_newest_unlocked_level(int levels, int unlock, float expected)
    {
        using var rig = OpenMap(levels, unlock);
        var scroll = rig.Find<MapScroll>();
        Assert.Equal(expected, scroll.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.anchoredPosition.X);

        // the newest level (or the last) is on screen, clear of the edges
        int shown = Math.Clamp(unlock, 1, levels);
        // World position after scrolling. The view reaches from -3.6 to 3.6 units, and the range
        // below keeps the button's centre 0.4 clear of both edges.
        float y = Button(rig, shown).transform.position.Y;
        Assert.InRange(y, -3.6f + 0.4f, 3.6f - 0.4f);
        // The resting height holds just where neither end of the map stopped the scroll: -3.6 +
        // 2.16 = -1.44. For level 7 that is (900 - 684) / 100 = 2.16 units above the bottom of the
        // view.
        if (expected != 0f && expected != -scroll.Top) Assert.Equal(-3.6f + 0.6f * 3.6f, y, 3);
    }

    [Fact]
    public void The_map_offers_one_button_per_level_file_up_to_the_first_gap()
    {
        using var rig = new SceneRig(13);
        Assert.Equal(13, MapLevels.Count());
        // a stray file after a gap is not offered
        File.WriteAllText(Path.Combine(MapLevels.Folder, MapLevels.FileName(15)), "{}");
        using (var log = new Kestrune.Tests.Platform.Storage.LogCapture())
        {
            // File 15 exists but 14 does not, so the count ends at 13 and the log names the gap.
            Assert.Equal(13, MapLevels.Count());
            Assert.Contains(log.Lines, l => l.Contains("Level_14.json is missing", StringComparison.Ordinal));
        }
        rig.Open(1);
        var buttons = rig.Find<MapController>().levelButtons!;
        Assert.Equal(13, buttons.childCount);
        Assert.Equal("13", Button(rig, 13).levelText!.text);
        // The number shown and the number used on a click are separate fields, so both are
        // checked.
        Assert.Equal(13, Button(rig, 13).level);
    }

    [Fact]
    public void Without_a_level_folder_the_map_opens_empty_and_says_why()
    {
        using var rig = new SceneRig(0);
        // The right side is read first, so this names a folder that does not exist inside the
        // rig's own level folder.
        MapLevels.FolderOverride = Path.Combine(MapLevels.Folder, "missing");
        // Started before the scene opens, because the error is logged during opening.
        using var log = new Kestrune.Tests.Platform.Storage.LogCapture();
        rig.Open(1);
        Assert.Equal(0, rig.Find<MapController>().levelButtons!.childCount);
        Assert.Equal(0f, rig.Find<MapScroll>().anchoredPosition.Y);
        Assert.Contains(log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains("level folder", StringComparison.Ordinal));
    }

    /// <summary>
    /// The number 6 is a multiple of 6 and still stays quiet, while 12 = 2 × 6 asks. The neighbours
    /// 2, 4, 11, 13 and 25 show that a prompt belongs to one exact level and does not carry on from
    /// there.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(11, false)]
    [InlineData(12, true)]
    [InlineData(13, false)]
    [InlineData(18, true)]
    [InlineData(24, true)]
    [InlineData(25, false)]
    [InlineData(36, true)]
    public void The_review_prompt_starts_at_level_3_and_at_multiples_of_6_above_6(int unlock, bool prompts)
    {
        using var rig = OpenMap(40, unlock);
        // The flow runs as a routine: the request and then the launch are both done after two
        // frames.
        rig.runner.Frames(2);
        Assert.Equal(prompts ? 1 : 0, rig.review.requests);
        Assert.Equal(prompts ? 1 : 0, rig.review.launches);
        // The rule is also asked directly, so the table covers both the rule and the map's use of
        // it.
        Assert.Equal(prompts, MapController.ShouldAskForReview(unlock));
    }

    [Fact]
    public void A_review_flow_that_fails_is_not_launched_and_nothing_is_stored_or_shown()
    {
        using var rig = new SceneRig(20);
        // Set before the map opens, since the map sends its request without waiting for the
        // player.
        rig.review.failWith = "no store";
        LevelController.SetUnlockLevel(12);
        rig.Open(1);
        // Counted after opening, so keys written by opening itself do not disturb the comparison.
        int keys = rig.store!.Table.Count;
        rig.runner.Frames(3);
        Assert.Equal(1, rig.review.requests);
        Assert.Equal(0, rig.review.launches);
        // The routine must end after a failure rather than go on waiting, and the single request
        // shows that it does not try again.
        Assert.True(rig.Find<MapController>().reviewRoutine!.IsFinished);
        Assert.False(rig.Dialogs.IsDialogShowing());
        Assert.Equal(keys, rig.store.Table.Count);
    }

    [Fact]
    public void The_desktop_review_service_answers_and_launches_without_showing_anything()
    {
        var service = new DesktopReviewService();
        var request = service.RequestReviewFlow();
        // The answer is complete on return, so a caller waiting for isDone goes straight on. Its
        // result is what the launch needs.
        Assert.True(request.isDone);
        Assert.Null(request.error);
        Assert.NotNull(request.result);
        var launch = service.LaunchReviewFlow(request.result!);
        Assert.True(launch.isDone);
        Assert.Null(launch.error);
    }

    /// <summary>
    /// The pairs 4 and 5, and 29 and 30, stand on either side of the two thresholds. Level 201 lies
    /// far beyond the 20 level files and still shows both buttons.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(4, false, false)]
    [InlineData(5, true, false)]
    [InlineData(29, true, false)]
    [InlineData(30, true, true)]
    [InlineData(201, true, true)]
    public void More_games_shows_from_level_5_and_the_big_order_from_level_30(int unlock, bool more, bool bigOrder)
    {
        using var rig = OpenMap(20, unlock);
        var map = rig.Find<MapController>();
        Assert.Equal(more, map.More!.ActiveSelf);
        Assert.Equal(bigOrder, map.Bigorder!.ActiveSelf);
    }

    [Fact]
    public void Buttons_show_stored_stars_locks_and_the_glow_of_the_newest_level()
    {
        using var rig = OpenMap(20, 8, () =>
        {
            // Levels 1 and 6 are written under their raw keys to plant the values 0 and 5 without
            // going through SetNumStar.
            CPlayerPrefs.SetInt("num_star_level_1", 0);
            LevelController.SetNumStar(2, 1);
            LevelController.SetNumStar(3, 2);
            LevelController.SetNumStar(4, 3);
            // level 5 was skipped: nothing stored
            CPlayerPrefs.SetInt("num_star_level_6", 5);
            LevelController.SetNumStar(7, 3);
        });
        (bool shown, bool a, bool b, bool c) Stars(int level)
        {
            var lb = Button(rig, level);
            // The first value is the whole row of stars, the others the single lit stars, so a
            // passed level can show a row with none lit.
            return (lb.stars!.ActiveSelf, lb.star1!.ActiveSelf, lb.star2!.ActiveSelf, lb.star3!.ActiveSelf);
        }
        Assert.Equal((true, false, false, false), Stars(1));
        Assert.Equal((true, true, false, false), Stars(2));
        Assert.Equal((true, true, true, false), Stars(3));
        Assert.Equal((true, true, true, true), Stars(4));
        // A passed level with nothing stored counts as one star. A stored 0 lights none, and so
        // does the 5 on level 6, which is outside 1 to 3.
        Assert.Equal((true, true, false, false), Stars(5));
        Assert.Equal((true, false, false, false), Stars(6));
        Assert.Equal((true, true, true, true), Stars(7));

        // the newest unlocked level: open, no stars, glowing one unit nearer the viewer
        var newest = Button(rig, 8);
        Assert.False(newest.stars!.ActiveSelf);
        Assert.NotNull(newest.glow);
        Assert.Same(newest.transform, newest.glow!.transform.parent);
        // A smaller Z is nearer the viewer. As a child of the button, the glow also moves along
        // when the map scrolls.
        Assert.Equal(newest.transform.position.Z - 1f, newest.glow.transform.position.Z, 4);
        Assert.True(newest.GetComponent<CButton>()!.IsActive());
        Assert.True(newest.GetComponent<Button>()!.interactable);

        // above it: locked, grey, not clickable
        var locked = Button(rig, 9);
        var look = locked.GetComponent<CButton>()!;
        Assert.False(look.IsActive());
        Assert.False(locked.GetComponent<Button>()!.interactable);
        Assert.Same(MapArt.LockedMedallion, locked.GetComponent<UIImage>()!.sprite);
        Assert.Equal(MapSceneBuilder.LockedTextColor, locked.levelText!.color);
        Assert.False(locked.stars!.ActiveSelf);
        Assert.Null(locked.glow);
        Assert.Null(Button(rig, 7).glow);
        Assert.Equal("9", locked.levelText.text);
    }

    [Fact]
    public void Past_the_last_level_every_button_is_passed()
    {
        // With 10 levels and 11 unlocked, no button is the newest one: the glow is missing
        // everywhere, and the stars show although none were stored.
        using var rig = OpenMap(10, 11);
        for (int l = 1; l <= 10; l++)
        {
            Assert.True(Button(rig, l).stars!.ActiveSelf);
            Assert.Null(Button(rig, l).glow);
            Assert.True(Button(rig, l).GetComponent<CButton>()!.IsActive());
        }
    }

    [Fact]
    public void A_level_button_chooses_its_level_and_fades_into_level_play()
    {
        using var rig = OpenMap(20, 3);
        // Set to another level first, so that the 2 read below can come from the click alone.
        LevelController.SetCurrentLevel(1);
        rig.Click(Button(rig, 2).transform.position);
        Assert.Equal(2, LevelController.GetCurrentLevel());
        Assert.True(ScreenFader.instance!.IsFading);
        // The choice is stored at once, but the scene changes after the fade; the extra 0.05 s
        // leaves room for the frame in which it does.
        Assert.Equal(1, rig.Scene);
        rig.runner.Seconds(ScreenFader.DURATION + 0.05f);
        Assert.Equal(2, rig.Scene);
    }

    [Fact]
    public void A_locked_level_cannot_be_chosen()
    {
        using var rig = OpenMap(20, 3);
        rig.Click(Button(rig, 4).transform.position);
        // Time enough for a wrongly accepted click to start changing the scene.
        rig.runner.Seconds(0.5f);
        Assert.Equal(1, LevelController.GetCurrentLevel());
        Assert.Equal(1, rig.Scene);
    }

    [Fact]
    public void A_drag_that_starts_on_a_level_scrolls_and_does_not_choose_it()
    {
        using var rig = OpenMap(20, 7);
        var scroll = rig.Find<MapScroll>();
        float before = scroll.anchoredPosition.Y;
        // Screen position taken once, before the drag, because the button itself moves with the
        // content.
        var at = rig.ScreenOf(Button(rig, 6).transform.position);
        rig.input.PointerDown(at);
        rig.runner.Frame();
        // Ten steps of 10 pixels make the 100 checked below. Repeating PointerDown at the new
        // place keeps the pointer held, and the frame after each step lets the scroll follow.
        for (int i = 1; i <= 10; i++)
        {
            rig.input.MovePointer(at + new Vector2(0f, 10f * i));
            rig.input.PointerDown(rig.input.Pointer);
            rig.runner.Frame();
        }
        // the content followed the pointer down by a unit (100 design pixels)
        Assert.Equal(before - 100f, scroll.anchoredPosition.Y, 1);
        Assert.True(scroll.dragged);
        // The pointer is released after a drag, which must not count as a click; the half second
        // would reveal a fade begun by mistake.
        rig.input.PointerUp();
        rig.runner.Frame();
        rig.runner.Seconds(0.5f);
        Assert.Equal(1, LevelController.GetCurrentLevel());
        Assert.Equal(1, rig.Scene);
        Assert.False(ScreenFader.instance!.IsFading);
    }

    [Fact]
    public void The_wheel_scrolls_up_the_map_and_never_past_its_ends()
    {
        using var rig = OpenMap(20, 1);
        var scroll = rig.Find<MapScroll>();
        // One notch up moves the view by wheelStep, and Y becomes negative. The second that
        // follows lets the movement finish before the position is read.
        rig.input.Wheel(1f);
        rig.runner.Seconds(1f);
        Assert.Equal(-scroll.wheelStep, scroll.anchoredPosition.Y, 1);

        // Five notches down from one step up would pass the bottom, so the scroll ends at 0. The
        // 200 notches up end at Top in the same way.
        rig.input.Wheel(-5f);
        rig.runner.Seconds(1f);
        Assert.Equal(0f, scroll.anchoredPosition.Y, 1);

        rig.input.Wheel(200f);
        rig.runner.Seconds(1.5f);
        Assert.Equal(-scroll.Top, scroll.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Nothing_scrolls_while_a_dialog_shows()
    {
        using var rig = OpenMap(20, 7);
        var scroll = rig.Find<MapScroll>();
        // Compared exactly at the end: with the dialog open, neither the wheel nor the key may
        // move the map at all.
        float before = scroll.anchoredPosition.Y;
        rig.Click(rig.Object("RateButton").transform.position);
        Assert.True(rig.Dialogs.IsDialogShowing(DialogType.Rate));
        rig.input.Wheel(3f);
        rig.input.TapKey(Key.Up);
        rig.runner.Seconds(0.5f);
        Assert.Equal(before, scroll.anchoredPosition.Y);
    }

    [Fact]
    public void The_shop_buttons_open_the_shop_on_its_first_tab()
    {
        using var rig = OpenMap(20, 7);
        rig.Click(rig.Object("ShopButton").transform.position);
        var shop = Assert.IsType<ShopDialog>(rig.Dialogs.current);
        Assert.Equal(0, shop.CurrentTab);
        Assert.True(rig.Dialogs.IsDialogShowing(DialogType.Shop));

        // the ruby counter's plus opens a new one in its place
        rig.runner.Frames(30);
        rig.Find<MapController>().OpenShop();
        // A different instance shows that the call replaced the open shop instead of leaving it in
        // place.
        Assert.NotSame(shop, rig.Dialogs.current);
        Assert.IsType<ShopDialog>(rig.Dialogs.current);
    }

    [Fact]
    public void The_big_order_button_opens_the_offer()
    {
        // Level 30 is the lowest at which this button is shown.
        using var rig = OpenMap(20, 30);
        rig.Click(rig.Object("BigOrderButton").transform.position);
        Assert.True(rig.Dialogs.IsDialogShowing(DialogType.BigOrder));
    }

    [Fact]
    public void Far_parts_of_the_map_are_switched_off_and_come_back_when_scrolled_to()
    {
        using var rig = OpenMap(60, 1);
        var scroll = rig.Find<MapScroll>();
        Assert.True(Button(rig, 1).gameObject.ActiveSelf);
        Assert.False(Button(rig, 60).gameObject.ActiveSelf);
        int visibleDecor = 0;
        // Decoration is switched in whole chunks, so a handful at most may be active for one view,
        // and at least one must be.
        foreach (var chunk in rig.Object("Decor").transform.Children) if (chunk.gameObject.ActiveSelf) visibleDecor++;
        Assert.InRange(visibleDecor, 1, 4);

        // Jumps straight to the top end. The switching follows in the next frame, so one has to
        // run before the checks.
        scroll.SetAnchoredPosition(new Vector2(0f, -scroll.Top));
        rig.runner.Frame();
        Assert.False(Button(rig, 1).gameObject.ActiveSelf);
        Assert.True(Button(rig, 60).gameObject.ActiveSelf);
        // a button switched on late still took its look when the map opened
        Assert.False(Button(rig, 60).GetComponent<CButton>()!.IsActive());
    }

    [Fact]
    public void The_ribbon_names_the_region_in_view()
    {
        using var rig = OpenMap(60, 1);
        var label = rig.Find<MapChapterLabel>();
        Assert.Equal("Chapter 1 · Sunny Meadow", label.label!.text);
        var scroll = rig.Find<MapScroll>();
        // Ten units beyond the height of one region, turned into pixels and made negative to move
        // up the map, which brings the second region into view.
        scroll.SetAnchoredPosition(new Vector2(0f, -(MapLayout.RegionHeight + 10f) * 100f));
        rig.runner.Frame();
        Assert.Equal("Chapter 2 · Golden Dunes", label.label.text);
    }

    [Fact]
    public void A_level_button_under_the_ribbon_shows_through_it_and_takes_the_click()
    {
        using var rig = OpenMap(60, 40);
        var label = rig.Find<MapChapterLabel>();
        var ribbon = rig.Object("ChapterRibbon").GetComponent<UIImage>()!;
        var scroll = rig.Find<MapScroll>();
        // one button within the ribbon's width is left on the map; the others would pass under it too
        int level = Enumerable.Range(20, 20).First(l => MathF.Abs(Button(rig, l).transform.position.X) < 1.5f);
        // The chosen level lies between 20 and 39, below the unlocked 40, so its button is open
        // and can take the click at the end.
        for (int l = 1; l <= 60; l++)
            if (l != level) Button(rig, l).gameObject.SetActive(false);
        // Moves the content so that the chosen button comes to rest at world height y. A rise of 2
        // units adds 200 pixels to the scroll position. The half second lets the ribbon's fade
        // finish, and the check at the end catches a scroll stopped by an end of the map.
        void RaiseButtonTo(float y)
        {
            float rise = y - Button(rig, level).transform.position.Y;
            scroll.SetAnchoredPosition(scroll.anchoredPosition + new Vector2(0f, rise * MapScroll.PixelsPerUnit));
            rig.runner.Seconds(0.5f);
            Assert.Equal(y, Button(rig, level).transform.position.Y, 2);
        }

        float middle = ribbon.transform.position.Y;
        RaiseButtonTo(middle - 2f);
        Assert.False(label.Covering);
        // Clear of the button, the ribbon is fully opaque and takes the pointer itself.
        Assert.Equal(1f, label.fade!.alpha);
        Assert.True(ribbon.raycastTarget);

        RaiseButtonTo(middle);
        Assert.True(label.Covering);
        Assert.Equal(MapChapterLabel.FadedAlpha, label.fade.alpha, 3);
        // Fading alone would leave the ribbon catching clicks, so it must also stop being a
        // pointer target while it covers a button.
        Assert.False(ribbon.raycastTarget);

        // half of it under the ribbon is enough; only grazing the ribbon's lower edge is not
        RaiseButtonTo(middle - 0.4f);
        Assert.True(label.Covering);
        // Covering therefore begins somewhere between 0.75 and 0.4 units below the ribbon's
        // middle; a change to either size has to keep both cases apart.
        RaiseButtonTo(middle - 0.75f);
        Assert.False(label.Covering);

        // once the button has moved on, the ribbon is whole again and blocks the pointer as before
        RaiseButtonTo(middle - 1.5f);
        Assert.False(label.Covering);
        Assert.Equal(1f, label.fade.alpha);
        Assert.True(ribbon.raycastTarget);

        // and under it again, the button takes the click
        RaiseButtonTo(middle);
        // Reset so that the level read at the end comes from this click, which lands where the
        // ribbon and the button overlap.
        LevelController.SetCurrentLevel(1);
        rig.Click(Button(rig, level).transform.position);
        Assert.Equal(level, LevelController.GetCurrentLevel());
    }
}
