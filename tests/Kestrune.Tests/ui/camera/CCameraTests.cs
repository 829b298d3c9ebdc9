/*
 * Checks how the interface camera fits a design frame to the screen, from the size it computes on
 * creation to the refit after a resize or a new configuration. A test builds a headless world,
 * sets the screen size first, then creates the camera, because the fit runs during creation. It
 * then compares the reported frame, the virtual size in design pixels and the orthographic size
 * that decides what is visible. The reported frame stays within the design's limits, while the
 * visible area may be larger.
 */
using System.Numerics;
using Kestrune.Platform;
using Kestrune.UI.Camera;
using Xunit;
using PlatformCamera = Kestrune.Platform.Camera;

namespace Kestrune.Tests.UI.Camera;

/// <summary>
/// Sizes here are half extents in world units, so 200 design pixels make one unit: 720 pixels give
/// 3.6 and 1280 give 6.4.
/// </summary>
public class CCameraTests
{
    /// <summary>A camera object built as a template, so the design sizes are set before the fitting on creation.</summary>
    private static UICamera Make(World world, bool landscape, float minW, float minH, float maxW, float maxH)
    {
        // Adding the component straight to a live object would fit it with its default sizes.
        // Going through a template lets the sizes be in place before the instance's first fit.
        var prefab = new Prefab("camera", w =>
        {
            var go = w.CreateObject("Main Camera");
            go.AddComponent<PlatformCamera>();
            var c = go.AddComponent<UICamera>();
            c.landscape = landscape;
            c.minWidth = minW;
            c.minHeight = minH;
            c.maxWidth = maxW;
            c.maxHeight = maxH;
            return go;
        });
        return world.Instantiate(prefab, Vector3.Zero, Quaternion.Identity, null).GetComponent<UICamera>()!;
    }

    [Fact]
    public void Portrait_design_on_a_1080_by_1920_screen_fixes_the_width()
    {
        var world = new World(1);
        world.SetScreenSize(1080, 1920);
        var c = Make(world, false, 720, 1280, 720, 1560);
        Assert.Same(c, UICamera.instance);
        Assert.True(c.matchWidth);
        Assert.Equal(1280f / 720f, c.minAspect);
        Assert.Equal(1560f / 720f, c.maxAspect);
        // 1920 / 1080 is 1.778, which is exactly the lower aspect limit, so nothing is clamped and
        // the height is 3.6 * 1.778 = 6.4.
        Assert.Equal(16f / 9f, c.aspect, 6);
        Assert.Equal(3.6f, c.GetWidth(), 5);
        Assert.Equal(6.4f, c.GetHeight(), 5);
        Assert.Equal(6.4f, c.cam!.orthographicSize, 5);
        Assert.Equal(1280f, c.virtualHeight, 3);
        Assert.Equal(720f, c.virtualWidth, 3);
        Assert.Equal(1080, c.screenWidth);
        Assert.Equal(1920, c.screenHeight);
    }

    [Fact]
    public void A_screen_taller_than_the_design_allows_keeps_the_full_width_visible()
    {
        var world = new World(1);
        world.SetScreenSize(1080, 2400);
        var c = Make(world, false, 720, 1280, 720, 1560);
        // The screen's aspect, 2.222, exceeds the limit of 1560 / 720 = 2.167. The reported height
        // stops at 3.6 * 2.167 = 7.8, but the camera must open to 3.6 * 2.222 = 8 or the sides
        // would be cut off.
        Assert.Equal(7.8f, c.height, 4);
        Assert.Equal(2400f / 1080f * 3.6f, c.cam!.orthographicSize, 4);
        // visible half-width = orthographic size / (height / width of the screen)
        Assert.Equal(3.6f, c.cam.HalfWidth, 4);
    }

    [Fact]
    public void A_resize_fits_again_in_the_next_frame_and_tells_the_listeners()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        world.SetScreenSize(1080, 1920);
        var c = Make(world, false, 720, 1280, 720, 1560);
        int told = 0;
        c.onScreenSizeChanged += () => told++;
        // The fit made on creation must not count as a change, so idle frames leave the count at
        // zero.
        runner.Frames(3);
        Assert.Equal(0, told);
        world.SetScreenSize(1080, 2400);
        // Setting the screen size alone changes nothing in the camera; the old fit holds until a
        // frame runs.
        Assert.Equal(6.4f, c.cam!.orthographicSize, 5);
        runner.Frame();
        Assert.Equal(1, told);
        Assert.Equal(8f, c.cam.orthographicSize, 4);
        Assert.Equal(2400, c.screenHeight);
        runner.Frames(2);
        Assert.Equal(1, told);
    }

    [Theory]
    [InlineData(1024, 768)]   // 4:3
    [InlineData(1280, 1024)]  // 5:4
    [InlineData(1280, 720)]   // 16:9, the window's first size
    [InlineData(1920, 1080)]
    [InlineData(1920, 1200)]  // 16:10
    [InlineData(2560, 1080)]  // 21:9
    [InlineData(3440, 1440)]
    [InlineData(3840, 1080)]  // 32:9, wider than the design's widest frame
    [InlineData(700, 1000)]   // a window dragged narrow
    public void The_board_shows_its_whole_1280_by_720_frame_on_every_window(int w, int h)
    {
        var world = new World(1);
        world.SetScreenSize(w, h);
        var go = world.CreateObject("Main Camera");
        var cam = go.AddComponent<PlatformCamera>();
        var c = go.AddComponent<UICamera>(); // the board's sizes are the defaults
        Assert.True(c.landscape);
        Assert.False(c.matchWidth);
        // A window narrower than 16:9 needs more height to keep the width: 1024 x 768 gives 6.4 /
        // 1.333 = 4.8. A wider one keeps 3.6 and gains width: 3840 x 1080 shows 3.6 * 3.556 = 12.8
        // to each side.
        float halfH = cam.orthographicSize;
        float halfW = cam.HalfWidth;
        Assert.True(halfH >= 3.6f - 1e-5f, $"half height {halfH}");
        Assert.True(halfW >= 6.4f - 1e-4f, $"half width {halfW}");
        // not more than needed: one of the two fits exactly
        Assert.True(MathF.Abs(halfH - 3.6f) < 1e-4f || MathF.Abs(halfW - 6.4f) < 1e-4f);
        // the frame reported for keeping items on the board lies within what is visible
        Assert.True(c.GetWidth() <= halfW + 1e-4f && c.GetHeight() <= halfH + 1e-4f);
        // The reported width grows with the window only up to the design's maximum, even where
        // more is visible.
        Assert.InRange(c.GetWidth(), 6.4f - 1e-4f, CCamera.BoardMaxWidth / 200f + 1e-4f);
        Assert.Equal(3.6f, c.GetHeight(), 4);
        Assert.Equal(cam.orthographicSize * 200f, c.virtualHeight, 2);
    }

    [Fact]
    public void The_board_at_16_by_9_shows_exactly_its_frame()
    {
        var world = new World(1);
        world.SetScreenSize(1920, 1080);
        var go = world.CreateObject("Main Camera");
        var cam = go.AddComponent<PlatformCamera>();
        var c = go.AddComponent<UICamera>();
        Assert.Equal(3.6f, cam.orthographicSize, 5);
        Assert.Equal(6.4f, c.width, 4);
        Assert.Equal(1280f, c.virtualWidth, 1);
        Assert.Equal(720f, c.virtualHeight, 1);
        Assert.Equal(1280f / 720f, c.minAspect);
        Assert.Equal(1720f / 720f, c.maxAspect);
    }

    [Fact]
    public void Configure_refits_and_bad_sizes_are_refused()
    {
        var world = new World(1);
        world.SetScreenSize(1080, 1920);
        var go = world.CreateObject("cam");
        var cam = go.AddComponent<PlatformCamera>();
        var c = go.AddComponent<UICamera>();
        // The defaults are a landscape design, so the portrait result of 6.4 proves that the call
        // fits again at once.
        c.Configure(false, 720, 1280, 720, 1560);
        Assert.Equal(6.4f, cam.orthographicSize, 5);
        Assert.Throws<InvalidOperationException>(() => c.Configure(true, 0, 720, 1280, 720));
        GameObject.Destroy(go);
        // Destruction takes effect by the end of this frame, and the shared instance must be
        // cleared with it, or later users would get a dead camera.
        new HeadlessRunner(world).Frame();
        Assert.Null(UICamera.instance);
    }

    [Fact]
    public void Without_a_camera_the_fitting_still_reports_the_frame()
    {
        var world = new World(1);
        world.SetScreenSize(1024, 768);
        var c = world.CreateObject("no camera").AddComponent<UICamera>();
        Assert.Null(c.cam);
        Assert.Equal(6.4f, c.GetWidth(), 4);
        // The virtual height follows the screen too: 6.4 / (1024 / 768) = 4.8 units, or 960 design
        // pixels.
        Assert.Equal(4.8f, c.virtualHeight / 200f, 4);
    }
}
