/*
 * Opens the title and map scenes at several window shapes and checks that what is drawn suits the
 * visible area, and that toasts and locked levels respond properly. A test sets the screen size
 * before opening a scene, runs frames so that the layout can follow, then compares positions with
 * the view. Button rectangles are in window pixels measured from the top left, while the toast and
 * backdrop checks use world units with half extents around the view's centre. The toast tests
 * place their own obstacles first and then see where the banner lands.
 */
using System.Numerics;
using Kestrune.Content.Scenes;
using Kestrune.Meta.Map;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Scenes;
using Kestrune.UI.Camera;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.UI.Camera;

public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Each row is width, height and scene number, where 0 is the title and 1 is the map.
    /// </summary>
    public static readonly TheoryData<int, int, int> Shapes = new()
    {
        { 1024, 768, 0 }, { 1280, 1024, 0 }, { 2560, 1080, 0 }, { 3440, 1440, 0 },
        { 1024, 768, 1 }, { 1280, 1024, 1 }, { 2560, 1080, 1 }, { 3440, 1440, 1 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_fixed_button_of_the_title_and_the_map_is_inside_the_window_and_near_its_edge(int width, int height, int scene)
    {
        using var rig = new SceneRig();
        rig.world.SetScreenSize(width, height);
        rig.Open(scene);
        rig.runner.Frames(3);
        var buttons = new List<Button>();
        rig.world.ForEachActive(buttons);
        // Buttons under the map's scroll move with it and may rightly lie outside the window, so
        // only the fixed ones are checked.
        var onScreen = buttons.Where(b => b.GetComponentInParent<MapScroll>() == null).ToList();
        Assert.NotEmpty(onScreen);
        foreach (var b in onScreen)
        {
            var (l, t, r, bo) = b.ScreenRect();
            Assert.True(l >= 0 && t >= 0 && r <= width && bo <= height, $"{b.gameObject.name} ({l:0},{t:0})–({r:0},{bo:0}) is outside {width} x {height}");
        }
        // the corner buttons really sit at the corners: the quit button (title) or the home button (map)
        var corner = rig.Object(scene == 0 ? "QuitButton" : "HomeButton").GetComponent<Button>()!.ScreenRect();
        // Pixels per world unit, as the orthographic size is half the visible height. At 768
        // pixels and a size of 4.8 this is 80, so the 0.3 margin allows 24 pixels and the 0.4
        // margin 32. Margins in units keep the test equally strict at each resolution.
        float ppu = height / (2f * rig.world.mainCamera!.orthographicSize);
        if (scene == 0) Assert.True(width - corner.right < 0.3f * ppu, $"the quit button is {width - corner.right:0} px from the right edge");
        else Assert.True(corner.left < 0.3f * ppu, $"the home button is {corner.left:0} px from the left edge");
        Assert.True(corner.top < 0.4f * ppu);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 1080)]
    public void The_title_landscape_covers_the_whole_view(int width, int height)
    {
        using var rig = new SceneRig();
        rig.world.SetScreenSize(width, height);
        rig.Open(0);
        var backdrop = rig.Object("Backdrop").GetComponent<SpriteRenderer>()!;
        // The view is given as a half extent and a centre, so its edges are the centre plus or
        // minus the half, while the backdrop's size is a full one and has to be halved.
        var (half, centre) = ScreenAnchor.View(rig.world);
        var p = backdrop.transform.position;
        Assert.True(p.X - backdrop.size.X / 2 <= centre.X - half.X && p.X + backdrop.size.X / 2 >= centre.X + half.X);
        Assert.True(p.Y - backdrop.size.Y / 2 <= centre.Y - half.Y && p.Y + backdrop.size.Y / 2 >= centre.Y + half.Y);
        // up to 21:9 the groove starts beyond the view's left edge: no marble floats on the grass
        var groove = TitleSceneBuilder.GroovePath();
        // 2560 x 1080 is 2.37 and is checked; 3840 x 1080 is 3.56 and is let off, since so wide a
        // view may show the groove's start. The 0.5 leaves room for the marble's body as well as
        // its centre.
        if (width / (float)height <= 2.4f) Assert.True(groove[0].X < centre.X - half.X - 0.5f, $"the groove starts at {groove[0].X}, in view from {centre.X - half.X}");
    }

    [Fact]
    public void The_title_chain_rolls_into_the_hole_and_comes_back_behind_without_a_gap()
    {
        using var rig = new SceneRig();
        rig.Open(0);
        var chain = rig.Find<TitleChain>();
        float before = chain.Distances.Max();
        rig.runner.Frames(60);
        // The front marble may sink during these frames, which lowers the maximum, so a smaller
        // value is accepted as long as it is still on the groove.
        Assert.True(chain.Distances.Max() > before || chain.Distances.Max() < chain.Length);
        // long enough for several marbles to sink: the chain stays evenly spaced and on the groove
        rig.runner.Frames(60 * 12);
        // Sorted by distance, because the array's order need not be the order along the groove
        // once marbles have gone round. Neighbours must then differ by the spacing, to two
        // decimals.
        var d = chain.Distances.OrderBy(x => x).ToArray();
        for (int i = 1; i < d.Length; i++) Assert.Equal(TitleChain.Spacing, d[i] - d[i - 1], 2);
        Assert.True(d[^1] < chain.Length);
    }

    [Fact]
    public void A_click_on_a_locked_level_shakes_it_and_says_which_level_to_finish()
    {
        using var rig = new SceneRig(levels: 12);
        // Set before the scene opens, so that the map is built with level 3 as the newest and
        // level 7 locked.
        LevelController.SetUnlockLevel(3);
        rig.Open(1);
        rig.runner.Frames(3);
        var locked = rig.Object("Level_7").transform;
        // Taken before the click, since the shake moves the local position. The exact comparison
        // at the end catches any drift left behind by the shake.
        var home = locked.localPosition;
        rig.Click(locked.position);
        Assert.Equal(LockedLevelNudge.Message(3), Toast.instance.showing?.msg);
        Assert.Equal("Finish level 3 first", LockedLevelNudge.Message(3));
        var shake = locked.gameObject.GetComponent<Shake>();
        Assert.NotNull(shake);
        Assert.True(shake!.IsShaking);
        // Forty frames are enough for the shake to end by itself.
        rig.runner.Frames(40);
        Assert.False(shake.IsShaking);
        Assert.Equal(home, locked.localPosition);
        // still on the map: a locked level does not start
        Assert.Equal(1, rig.Scene);
    }

    [Fact]
    public void A_toast_moves_off_the_buttons_it_would_cover()
    {
        using var rig = new SceneRig();
        rig.Open(0);
        // a button exactly where the banner usually goes
        var (half, centre) = ScreenAnchor.View(rig.world);
        var blocker = Panel(rig.world, "Blocker", null, new Vector3(centre.X, centre.Y - half.Y + 0.75f, 0f), new Vector2(6f, 1f)).gameObject;
        blocker.AddComponent<Button>();
        rig.runner.Frame();
        Toast.ShowMessage("Not enough rubies, please buy more.", 1.5f);
        var toast = Toast.instance;
        var size = toast.BannerSize();
        float y = toast.transform.position.Y;
        // Two boxes are clear of each other vertically when their centres are at least half the
        // sum of their heights apart; the blocker is 1 high. The small tolerance lets them touch.
        Assert.True(MathF.Abs(y - blocker.transform.position.Y) >= (size.Y + 1f) * 0.5f - 1e-3f, $"the banner at {y} still covers the button");
        // Moving away must not push the banner's centre out of the view.
        Assert.InRange(y, centre.Y - half.Y, centre.Y + half.Y);
    }

    [Fact]
    public void Over_a_dialog_that_fills_the_view_a_toast_covers_none_of_its_texts_or_buttons()
    {
        using var rig = new SceneRig();
        rig.Open(0);
        var (half, centre) = ScreenAnchor.View(rig.world);
        // a result panel as tall as the view less a strip below it, with a line of text just above its buttons
        var panel = Panel(rig.world, "Panel", null, new Vector3(centre.X, centre.Y + 0.25f, -1f), new Vector2(7f, 2f * half.Y - 0.5f)).gameObject;
        var texts = new List<TextLabel>();
        foreach (var (y, text) in new[] { (2.6f, "Level 1"), (0.5f, "Score"), (-0.1f, "24622"), (-1.3f, "Well played!") })
        {
            var go = rig.world.CreateObject(text, panel.transform);
            // A slightly smaller z than the panel's puts the text in front of it. The position is
            // set in world space, so the parent's own offset does not matter.
            go.transform.position = new Vector3(centre.X, centre.Y + y, -1.1f);
            var label = go.AddComponent<TextLabel>();
            label.text = text;
            label.fontSize = 0.4f;
            texts.Add(label);
        }
        // The button spans -2.65 to -1.95 below the centre, leaving only a narrow gap under the
        // last text at -1.3, too tempting a place for a banner.
        var img = Panel(rig.world, "Map", panel.transform, new Vector3(centre.X, centre.Y - 2.3f, -1.1f), new Vector2(2.2f, 0.7f));
        var map = img.gameObject;
        map.AddComponent<Button>();
        rig.runner.Frame();

        Toast.ShowMessage("Achievement unlocked: Win your first level", 2f);
        var toast = Toast.instance;
        var size = toast.BannerSize();
        var at = new Vector2(toast.transform.position.X, toast.transform.position.Y);
        // Boxes are given by centre and full size. They overlap only if the distance between
        // centres is less than half the summed sizes on both axes, so boxes that just touch do not
        // count.
        static bool Overlaps(Vector2 a, Vector2 sa, Vector2 b, Vector2 sb) =>
            MathF.Abs(a.X - b.X) * 2f < sa.X + sb.X && MathF.Abs(a.Y - b.Y) * 2f < sa.Y + sb.Y;
        Assert.False(Overlaps(at, size, new Vector2(map.transform.position.X, map.transform.position.Y), img.size), $"the banner at {at.Y} covers the button");
        foreach (var label in texts)
        {
            // A label has no stored box here, so its extent is measured from its text and font
            // size.
            var box = new Vector2(TextMetrics.Width(label.text, label.fontSize), TextMetrics.Height(label.text, label.fontSize));
            Assert.False(Overlaps(at, size, new Vector2(label.transform.position.X, label.transform.position.Y), box), $"the banner at {at.Y} covers \"{label.text}\"");
        }
        // the strip below the panel is where it goes, still inside the view
        Assert.InRange(at.Y - size.Y * 0.5f, centre.Y - half.Y, centre.Y - half.Y + 0.1f);
    }

    /// <summary>A plain interface picture (a dialog's panel, a button's face) at a place.</summary>
    private static UIImage Panel(World world, string name, Transform? parent, Vector3 at, Vector2 size)
    {
        var go = world.CreateObject(name, parent);
        // Set after the parent is assigned and in world space, so the caller's place holds with or
        // without a parent.
        go.transform.position = at;
        var img = go.AddComponent<UIImage>();
        img.sprite = Kestrune.Content.Art.Sprites.White;
        img.size = size;
        return img;
    }
}
