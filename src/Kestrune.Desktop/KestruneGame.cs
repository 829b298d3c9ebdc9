using Kestrune.Platform;
using Kestrune.UI.Settings;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Kestrune.Desktop;

/// <summary>
/// The desktop window: a resizable 1280 × 720 MonoGame window that steps the world at 60 frames a
/// second and draws it straight to the window, or into a render target on the frames a screenshot is taken of
/// (so a screenshot is the real frame). The first scene is built on a worker while the window library starts and
/// the window and its drawing context open (building needs no window, see <see cref="WindowStart"/>); the window's
/// own settings are read by that worker first, and what the window wants to remember while the scene is built is
/// written after, so the two never share the settings at once.
/// </summary>
internal sealed class KestruneGame : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly CommandLine options;
    private readonly Task<World> building;
    private bool rememberAfterBuilding;
    private readonly WindowStart start;
    private double waitedFor;
    private readonly (int x, int y)? startPosition;
    private readonly bool startFullScreen;
    private readonly DesktopInput input = new();
    private World world = null!;
    private MonoRenderer renderer = null!;
    private RenderTarget2D? frameTarget;
    private SpriteBatch? blit;
    private int framesDrawn;
    private bool screenshotRequested;
    private bool fullScreenAsked;
    private readonly bool remembersWindow;
    private int windowedWidth, windowedHeight;
    private readonly ShutdownSignals? signals;
    private readonly WindowSoak? soak;
    private readonly BenchBoard? bench;

    public int ExitCode { get; private set; }

    /// <summary>Frame timings, kept when <c>--stats</c> asks for them.</summary>
    public FrameStats? Stats { get; }

    /// <summary>What each part of the frame allocated after the first 120 frames, kept when <c>--alloc-parts</c> asks for it.</summary>
    public AllocationParts? Parts { get; }

    /// <param name="start">The start begun on a worker before the window library (the store, the window's settings, the first scene).</param>
    public KestruneGame(CommandLine options, WindowStart start, ShutdownSignals? signals = null)
    {
        this.options = options;
        this.start = start;
        // the settings the worker read (what opening the store threw is thrown here)
        var remembered = start.Settings.GetAwaiter().GetResult();
        // a screenshot or a test run opens exactly as asked and leaves the player's window settings alone
        remembersWindow = options.ScreenshotPath == null;
        (windowedWidth, windowedHeight) = StartSize(options, remembersWindow, remembered.Size);
        if (remembersWindow)
        {
            startPosition = remembered.Position;
            startFullScreen = remembered.FullScreen;
        }
        building = start.Scene;
        this.signals = signals;
        if (options.Stats) Stats = new FrameStats();
        if (options.AllocParts) Parts = new AllocationParts();
        if (options.SoakMinutes > 0) soak = new WindowSoak(options.SoakMinutes, options.SoakReplaySeconds);
        if (options.BenchBoard) bench = new BenchBoard();
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = windowedWidth,
            PreferredBackBufferHeight = windowedHeight,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = options.ScreenshotPath == null && !options.FramesGiven,
            GraphicsProfile = GraphicsProfile.HiDef,
            // everything is drawn in order with sprite batches that test no depth: a depth buffer would only be
            // cleared every frame for nothing (a software driver pays that per pixel)
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        // a screenshot run (or one asked to) draws one frame per game step of exactly 1/60 s, so "--frames N" is N
        // steps of play however slowly the machine draws (a catching-up clock would play several steps per drawn frame)
        IsFixedTimeStep = options.ScreenshotPath == null && !options.StepPerFrame && !options.FramesGiven;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Kestrune";
        Window.KeyDown += (_, e) =>
        {
            bool repeat = input.IsDownByEvent(e.Key);
            input.OnKeyDown(e.Key);
            if (repeat) return;
            var k = Keyboard.GetState();
            bool alt = k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt) || input.IsDownByEvent(Keys.LeftAlt) || input.IsDownByEvent(Keys.RightAlt);
            if (e.Key == Keys.F11 || (alt && e.Key == Keys.Enter)) fullScreenAsked = true;
            if (e.Key == Keys.F12) screenshotRequested = true;
        };
        Window.KeyUp += (_, e) => input.OnKeyUp(e.Key);
        Window.ClientSizeChanged += (_, _) => RememberWindow();
    }

    /// <summary>
    /// The window's first size: the one asked for on the command line; else the one the player left it at;
    /// else 1280 × 720 times the desktop's interface scale (fitting the display).
    /// </summary>
    private static (int, int) StartSize(CommandLine options, bool remembered, (int w, int h)? left)
    {
        if (options.SizeGiven || !remembered) return (options.Width, options.Height);
        if (left is (int w, int h)) return (w, h);
        float scale = DisplayScale.Detect();
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var size = DisplayScale.WindowSize(options.Width, options.Height, scale, mode.Width, mode.Height);
        Log.Info($"interface scale {scale:0.##}: the window opens at {size.w} x {size.h}");
        return size;
    }

    protected override void Initialize()
    {
        base.Initialize();
        Window.Title = "Kestrune";
        MouseClicks.Start();
        if (!remembersWindow) return;
        if (startPosition is (int x, int y) && !options.SizeGiven)
        {
            // only where some of the window stays on the display (a monitor may have gone since)
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            if (x > -windowedWidth / 2 && y >= 0 && x < mode.Width - 80 && y < mode.Height - 80) Window.Position = new Point(x, y);
        }
        if (startFullScreen) SetFullScreen(true);
        GameSettings.changed += ApplySettings;
    }

    /// <summary>The settings changed: follow the full-screen switch.</summary>
    private void ApplySettings()
    {
        if (GameSettings.FullScreen != graphics.IsFullScreen) SetFullScreen(GameSettings.FullScreen);
    }

    private void RememberWindow()
    {
        if (!remembersWindow || graphics.IsFullScreen) return;
        if (!building.IsCompleted)
        {
            rememberAfterBuilding = true;
            return;
        }
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        windowedWidth = b.Width;
        windowedHeight = b.Height;
        GameSettings.RememberWindow(Window.Position.X, Window.Position.Y, b.Width, b.Height);
    }

    protected override void LoadContent()
    {
        renderer = new MonoRenderer(GraphicsDevice, Path.Combine(AppContext.BaseDirectory, "content", "fonts"));
        // the scene built meanwhile (what its building threw is thrown here, on the game's thread)
        long waiting = System.Diagnostics.Stopwatch.GetTimestamp();
        world = building.GetAwaiter().GetResult();
        waitedFor = System.Diagnostics.Stopwatch.GetElapsedTime(waiting).TotalSeconds;
        if (rememberAfterBuilding) RememberWindow();
        world.UseGameClockAsRealtime = false;
        world.InputSource = input;
        SyncScreenSize();
        // a run that saves frames makes their target now, not in the middle of play
        if (options.ScreenshotPath != null || options.AlwaysRenderTarget) KeepFrameTarget();
        Log.Info($"window {input.WindowWidth} x {input.WindowHeight}");
        if (Stats != null)
            Stats.Header = start.Describe(waitedFor);
    }

    private void SyncScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = Math.Max(1, pp.BackBufferWidth), h = Math.Max(1, pp.BackBufferHeight);
        input.WindowWidth = w;
        input.WindowHeight = h;
        world.SetScreenSize(w, h);
    }

    protected override void Update(GameTime gameTime)
    {
        Stats?.BeginUpdate();
        // the parts are counted once start-up is over (the world tells its own parts, inside this one)
        if (Parts != null && framesDrawn == 120) world.observer = Parts;
        var parts = world.observer;
        parts?.Begin();
        // the shortcuts come from the window's key events (queued), so a quick press is never missed
        if (fullScreenAsked)
        {
            fullScreenAsked = false;
            // remembered as the setting (the settings dialog's switch follows it)
            if (remembersWindow) GameSettings.FullScreen = !graphics.IsFullScreen;
            else SetFullScreen(!graphics.IsFullScreen);
        }

        input.Focused = IsActive || options.ScreenshotPath != null;
        SyncScreenSize();
        float dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
        if (dt <= 0 || dt > 0.1f || options.ScreenshotPath != null || options.StepPerFrame || options.FramesGiven) dt = 1f / 60f;
        world.Step(dt);
        bench?.AfterStep();
        if (soak?.Step(world, renderer) == true) Exit();
        if (world.QuitRequested || signals?.Requested == true) Exit();
        base.Update(gameTime);
        parts?.End("window update");
        Stats?.EndUpdate();
    }

    private void SetFullScreen(bool on)
    {
        if (on == graphics.IsFullScreen) return;
        if (on)
        {
            RememberWindow();
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowedWidth;
            graphics.PreferredBackBufferHeight = windowedHeight;
        }
        graphics.ApplyChanges();
    }

    protected override void Draw(GameTime gameTime)
    {
        Stats?.BeginDraw();
        var parts = world.observer;
        parts?.Begin();
        parts?.Begin();
        var frame = world.Rendering.Build();
        parts?.End("draw list");
        if (WantsFrameKept())
        {
            // a frame to be saved is drawn into a render target that can be read back
            KeepFrameTarget();
            GraphicsDevice.SetRenderTarget(frameTarget);
            parts?.Begin();
            renderer.Render(in frame);
            parts?.End("renderer");
            GraphicsDevice.SetRenderTarget(null);
            GraphicsDevice.Clear(Color.Black);
            blit!.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
            blit.Draw(frameTarget, Vector2.Zero, Color.White);
            blit.End();
        }
        else
        {
            // every other frame goes straight to the window: no copy of the whole screen
            parts?.Begin();
            renderer.Render(in frame);
            parts?.End("renderer");
        }
        framesDrawn++;
        parts?.End("window draw");
        Stats?.EndDraw();

        if (screenshotRequested)
        {
            screenshotRequested = false;
            var dir = DataPaths.ScreenshotDir;
            var path = Path.Combine(dir, $"kestrune-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            SaveFrame(path);
        }
        if (options.ScreenshotPath != null && options.ShotsEvery > 0 && framesDrawn % options.ShotsEvery == 0 && framesDrawn < options.Frames)
            SaveFrame(SeriesPath(options.ScreenshotPath, framesDrawn));
        if (options.ScreenshotPath != null && framesDrawn >= options.Frames)
        {
            ExitCode = SaveFrame(options.ScreenshotPath) ? 0 : 1;
            if (options.ButtonsPath != null && !ButtonReport.Write(world, options.ButtonsPath)) ExitCode = 1;
            Exit();
        }
        if (options.ScreenshotPath == null && options.FramesGiven && framesDrawn >= options.Frames) Exit();
        base.Draw(gameTime);
    }

    /// <summary>The render target a kept frame is drawn into, the window's size, and what copies it to the window.</summary>
    private void KeepFrameTarget()
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = Math.Max(1, pp.BackBufferWidth), h = Math.Max(1, pp.BackBufferHeight);
        if (frameTarget == null || frameTarget.Width != w || frameTarget.Height != h)
        {
            frameTarget?.Dispose();
            frameTarget = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
            renderer.StoreInWindowOrder(frameTarget);
        }
        blit ??= new SpriteBatch(GraphicsDevice);
    }

    /// <summary>This frame is saved (an F12 screenshot, a screenshot run's last frame or one of its series), or every frame is drawn through the render target as asked.</summary>
    private bool WantsFrameKept()
    {
        if (screenshotRequested || options.AlwaysRenderTarget) return true;
        if (options.ScreenshotPath == null) return false;
        int n = framesDrawn + 1;
        return n >= options.Frames || (options.ShotsEvery > 0 && n % options.ShotsEvery == 0);
    }

    protected override void EndDraw()
    {
        Stats?.DrawCalls(GraphicsDevice.Metrics.DrawCount);
        Stats?.BeginPresent();
        base.EndDraw();
        Stats?.EndPresent();
    }

    /// <summary>"/tmp/x.png" and frame 60 give "/tmp/x-00060.png".</summary>
    public static string SeriesPath(string path, int frame)
    {
        string ext = Path.GetExtension(path);
        string stem = ext.Length > 0 ? path[..^ext.Length] : path;
        return stem + "-" + frame.ToString("D5", System.Globalization.CultureInfo.InvariantCulture) + (ext.Length > 0 ? ext : ".png");
    }

    private bool SaveFrame(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var f = File.Create(full)) frameTarget!.SaveAsPng(f, frameTarget.Width, frameTarget.Height);
            Log.Info($"screenshot saved to {full}");
            Console.WriteLine($"screenshot saved to {full}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not save the screenshot to {path}: {ex.Message}");
            Console.Error.WriteLine($"Could not save the screenshot to {path}: {ex.Message}");
            return false;
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closing the window is the platform's pause: every component saves what it must.
        RememberWindow();
        GameSettings.changed -= ApplySettings;
        world?.SetApplicationPaused(true);
        world?.NotifyQuit();
        Kestrune.Meta.Prefs.CPlayerPrefs.Save();
        signals?.Closed();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        if (Stats != null && renderer != null)
            Stats.Footer = $"textures on the card at exit: {renderer.Textures.Count} pictures in {renderer.Textures.SurfaceCount} textures, {renderer.Textures.Bytes / 1048576.0:F1} MB";
        renderer?.Dispose();
        frameTarget?.Dispose();
        blit?.Dispose();
        base.UnloadContent();
    }
}
