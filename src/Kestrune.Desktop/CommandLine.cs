using System.Globalization;

namespace Kestrune.Desktop;

/// <summary>What the player or a test asked for on the command line.</summary>
internal sealed class CommandLine
{
    public string? ScreenshotPath;
    /// <summary>With the screenshot, the screen rectangles of the buttons on screen, as JSON (for window tests).</summary>
    public string? ButtonsPath;
    /// <summary>With a screenshot: also save every this many frames (0: only the last).</summary>
    public int ShotsEvery;
    /// <summary>Step the world exactly 1/60 s per drawn frame, so frame N is the same moment of play every run.</summary>
    public bool StepPerFrame;
    public int Frames = 120;
    public bool FramesGiven;
    /// <summary>Draw every frame into the render target and copy it to the window (the way screenshots are drawn), to compare.</summary>
    public bool AlwaysRenderTarget;
    /// <summary>Level play on the bench board: two paths of 150 balls each (saves nothing).</summary>
    public bool BenchBoard;
    public int? Scene;
    public int? Level;
    public bool Headless;
    public int Seed = 1;
    public float Seconds = 60f;
    public float ResultSeconds;
    public bool Stats;
    /// <summary>With the stats: also count what each part of the frame allocates after the first 120 frames.</summary>
    public bool AllocParts;
    /// <summary>Minutes of a window soak (0: none).</summary>
    public float SoakMinutes;
    /// <summary>Game seconds of one level play in a soak before it is replayed.</summary>
    public float SoakReplaySeconds = 12f;
    public bool Autoplay;
    /// <summary>The bot plays at a casual player's pace and aim instead of its own quick, sure one.</summary>
    public bool PersonPaced;
    /// <summary>Check the board after every frame of a headless run and stop at the first broken rule.</summary>
    public bool Check;
    public bool Help;
    public int Width = 1280;
    public int Height = 720;
    /// <summary>The size was asked for (otherwise the window opens at the size the player left it, or the default scaled to the desktop).</summary>
    public bool SizeGiven;

    public const string Usage = """
        Kestrune — a marble shooter.

        usage: Kestrune.Desktop [options]
          --level N            start straight in level N
          --scene 0|1|2        start in the title (0), the map (1) or level play (2)
          --screenshot PATH    render the frames, save a PNG of the last one to PATH and exit
          --frames N           frames to render before the screenshot (default 120); without
                               --screenshot: draw N frames as fast as the machine can, then exit
          --buttons PATH       with --screenshot: write the buttons' screen rectangles to PATH (JSON)
          --shots-every K      with --screenshot: also save every K-th frame, as PATH with -FRAME before .png
          --step-per-frame     step the world 1/60 s per drawn frame (repeatable screenshots on any machine)
          --size WxH           window size (default: as you left it, or 1280x720 times the desktop's scale)
          --headless           no window: run level play as fast as possible and print a JSON summary
          --seed S             random seed (default 1)
          --seconds T          game seconds a headless run lasts at most (default 60); it stops
                               when the level is won or lost
          --result-seconds T   a headless run goes on T game seconds on the result screen
                               (within --seconds) before it stops
          --stats              print frame timings and allocations at exit
          --alloc-parts        with --stats: also list the bytes each part of the frame (component
                               updates, routines, drawing) allocated after the first 120 frames
          --bench-board        level play on a crowded board made to measure drawing: two long paths of
                               150 balls each (progress and settings are neither read nor saved)
          --render-target      draw every frame through an off-screen target and copy it to the window
                               (as screenshot frames are drawn; to compare with drawing straight to it)
          --soak MINUTES       window soak: level play with the bot, replayed every --soak-replay
                               game seconds (default 12) or when the level ends; prints memory and
                               object counts as JSON lines every 30 s and a summary, then exits
          --autoplay           a bot aims and fires
          --person-paced       the bot (implies --autoplay) plays at a casual player's pace: a look
                               before each shot, slower aim at far balls, a hand that strays
          --check              with --headless: check the board after every frame and stop at the first
                               broken rule with a report (exit code 4)
          --help               this text
        keys: mouse aims and fires, arrow keys aim and Enter fires, right click or Space swaps balls,
              Escape goes back, F11 (or Alt+Enter) full screen, F12 screenshot;
              gamepad: stick or d-pad aims, A or the right trigger fires, X swaps, Start pauses, B goes back
        """;

    public static CommandLine Parse(string[] args)
    {
        var o = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--buttons": o.ButtonsPath = Next(); break;
                case "--shots-every": o.ShotsEvery = PositiveInt(a, Next()); break;
                case "--step-per-frame": o.StepPerFrame = true; break;
                case "--frames": o.Frames = PositiveInt(a, Next()); o.FramesGiven = true; break;
                case "--scene":
                    o.Scene = int.Parse(Next(), CultureInfo.InvariantCulture);
                    if (o.Scene is < 0 or > 2) throw new ArgumentException("--scene takes 0, 1 or 2.");
                    break;
                case "--level": o.Level = PositiveInt(a, Next()); break;
                case "--headless": o.Headless = true; break;
                case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds":
                    o.Seconds = float.Parse(Next(), CultureInfo.InvariantCulture);
                    if (!(o.Seconds > 0)) throw new ArgumentException("--seconds must be positive.");
                    break;
                case "--result-seconds":
                    o.ResultSeconds = float.Parse(Next(), CultureInfo.InvariantCulture);
                    if (!(o.ResultSeconds >= 0) || float.IsInfinity(o.ResultSeconds)) throw new ArgumentException("--result-seconds must be zero or more.");
                    break;
                case "--stats": o.Stats = true; break;
                case "--alloc-parts": o.Stats = o.AllocParts = true; break;
                case "--render-target": o.AlwaysRenderTarget = true; break;
                case "--bench-board": o.BenchBoard = true; break;
                case "--soak":
                    o.SoakMinutes = float.Parse(Next(), CultureInfo.InvariantCulture);
                    if (!(o.SoakMinutes > 0) || float.IsInfinity(o.SoakMinutes)) throw new ArgumentException("--soak takes the minutes it lasts.");
                    o.Autoplay = true;
                    o.Level ??= 1;
                    break;
                case "--soak-replay":
                    o.SoakReplaySeconds = float.Parse(Next(), CultureInfo.InvariantCulture);
                    if (!(o.SoakReplaySeconds > 0) || float.IsInfinity(o.SoakReplaySeconds)) throw new ArgumentException("--soak-replay takes game seconds.");
                    break;
                case "--autoplay": o.Autoplay = true; break;
                case "--person-paced": o.Autoplay = o.PersonPaced = true; break;
                case "--check": o.Check = true; break;
                case "--size":
                    var parts = Next().Split('x', 'X');
                    if (parts.Length != 2) throw new ArgumentException("--size takes WIDTHxHEIGHT, e.g. 1600x900.");
                    o.Width = PositiveInt(a, parts[0]);
                    o.Height = PositiveInt(a, parts[1]);
                    o.SizeGiven = true;
                    break;
                case "-h":
                case "--help": o.Help = true; break;
                default: throw new ArgumentException($"Unknown option '{a}'. Try --help.");
            }
        }
        return o;
    }

    private static int PositiveInt(string option, string value)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v <= 0)
            throw new ArgumentException($"{option} takes a positive whole number, not '{value}'.");
        return v;
    }
}
