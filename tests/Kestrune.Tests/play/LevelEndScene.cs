using Kestrune.Content;
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content.Scenes;
using Kestrune.Content.UI;
using Kestrune.Meta.Ads;
using Kestrune.Meta.Progress;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;

namespace Kestrune.Tests.Play;

/// <summary>
/// Level play's hub without its chains: scene 2 holds a camera (1280 × 720 pixels, 100 per world unit), the
/// effects player with a clip for every sound, the dialog system with level play's templates (picked by
/// the scene, as the play scene does), the shop and the video services over the desktop test videos, the
/// play screen's pause and replay buttons, a score bar and the level controller as a hub (its own start-up,
/// which loads a level and makes chains, does not run). Scene 1 is a stand-in map. Fresh preferences; log
/// lines are collected. Replaying builds all of it again.
/// </summary>
public sealed class LevelEndScene : IDisposable
{
    public const int MapScene = 1, PlayScene = 2;

    public readonly World world;
    public readonly HeadlessRunner runner;
    public readonly ScriptedInput input = new();
    public readonly DesktopTestVideoProvider videos = new();
    public readonly List<string> log = new();
    private readonly Action<string, string> sink;
    private readonly int level;
    private readonly int paths;

    public LevelEndScene(int level = 4, int paths = 1, float stepSeconds = HeadlessRunner.DefaultStep)
    {
        FreshPrefs.Install();
        GameRun.NewRun();
        sink = (_, msg) => log.Add(msg);
        Log.AddSink(sink);
        Services.Ads = videos;
        this.level = level;
        this.paths = paths;
        LevelController.SetCurrentLevel(level);

        world = new World(11, input);
        runner = new HeadlessRunner(world, stepSeconds);
        world.SetScreenSize(1280, 720);
        world.Scenes.Register(MapScene, "Map", w => w.CreateObject("MapMarker"));
        world.Scenes.Register(PlayScene, "Play", Build);
        world.Scenes.LoadSceneImmediate(PlayScene);
        runner.Frame();
        if (!runner.Until(() => AdController.Instance.loadedAd != null, 5f))
            throw new InvalidOperationException("No test video loaded: " + string.Join(" | ", log));
    }

    private void Build(World w)
    {
        var cam = w.CreateObject("Main Camera").AddComponent<Kestrune.Platform.Camera>();
        cam.orthographicSize = 3.6f;
        cam.transform.position = new Vector3(0, 0, -10);
        var sfx = w.CreateObject("Sound");
        var sound = sfx.AddComponent<Sound>();
        sound.audioSource = sfx.AddComponent<AudioSource>();
        sound.buttonClips = new List<AudioClip?> { new("button.Default", new short[800], 8000, 1) };
        sound.otherClips = Enum.GetValues<Sound.Others>().Select(o => (AudioClip?)new AudioClip("sound." + o, new short[800], 8000, 1)).ToList();

        DialogSystem.Build(w, DialogTemplates.ForScene(ShopObjects.DialogOverrides));
        ShopObjects.AddToScene(w);

        var hud = PlayHud.Build(w);
        PlayHudButtons.Add(w, hud);

        var main = w.CreateObject("MainController").AddComponent<MainController>();
        // the hub only: no level is loaded and no chain is made
        main.enabled = false;
        main.level = level;
        main.numPaths = paths;
        main.progress = hud.Progress;
        main.attacks = new Attacks { numPaths = paths };
        hud.Progress.maxProgress = 1000f;
    }

    public MainController main => MainController.instance;
    public DialogController dialogs => DialogController.instance;
    public Dialog? current => dialogs.current;
    public Toast toast => Toast.instance;

    /// <summary>Backward moves of the chains under way (a continue's push back).</summary>
    public static int BackwardMoves => GameState.states.Count(x => x == GameState.State.Backwarding);

    /// <summary>Let a dialog's show clip play (0.3 s).</summary>
    public void Settle() => runner.Seconds(0.4f);

    /// <summary>The score bar filled to reach <paramref name="stars"/> stars (its marks are at 30, 60 and 100 %).</summary>
    public void ReachStars(int stars, float score = -1f)
    {
        var p = main.progress!;
        p.Current = score >= 0 ? score : stars switch { 0 => 100f, 1 => 400f, 2 => 700f, _ => 1000f };
    }

    /// <summary>The screen pixel (origin top left) over a world point.</summary>
    public static Vector2 ScreenOf(Vector3 worldPoint) => new(640f + worldPoint.X * 100f, 360f - worldPoint.Y * 100f);

    /// <summary>Press and release the pointer over a world point, one frame each.</summary>
    public void Click(Vector3 worldPoint)
    {
        input.PointerDown(ScreenOf(worldPoint));
        runner.Frame();
        input.PointerUp();
        runner.Frame();
    }

    /// <summary>Click the named button of a dialog (a path under the dialog's object) with the pointer.</summary>
    public void Click(Component dialog, string path)
    {
        var t = dialog.transform.Find(path) ?? throw new InvalidOperationException($"No '{path}' under {dialog.name}.");
        Click(t.position);
    }

    public void ClickObject(string name)
    {
        var go = world.FindByName(name) ?? throw new InvalidOperationException($"No object '{name}'.");
        Click(go.transform.position);
    }

    public void TapBack()
    {
        input.TapKey(Key.Escape);
        runner.Frame();
    }

    /// <summary>Names of the sounds and clicks started from <paramref name="mark"/> on.</summary>
    public List<string> SoundsSince(int mark) => ((HeadlessAudioBackend)world.Audio).StartedNames(mark);

    public int SoundMark => ((HeadlessAudioBackend)world.Audio).History.Count;

    public static string TextOf(Component root, string path) => root.transform.Find(path)!.gameObject.GetComponent<TextLabel>()!.text;

    public bool Logged(string line) => log.Contains(line);

    /// <summary>Drop <paramref name="count"/> balls into the hole, one a frame.</summary>
    public void DropBalls(int count)
    {
        for (int i = 0; i < count; i++)
        {
            main.IncreaseFallingHole();
            runner.Frame();
        }
    }

    /// <summary>
    /// Remove every object of <paramref name="world"/>, the persistent ones too, so that no controller of it stays
    /// reachable through a static after the test (a dialog controller left behind would show its dialogs in the
    /// next test's world).
    /// </summary>
    public static void TearDown(World world)
    {
        foreach (var o in world.Objects.ToArray())
            if (o.transform.parent == null) GameObject.Destroy(o);
        world.Step(HeadlessRunner.DefaultStep);
    }

    public void Dispose()
    {
        TearDown(world);
        Log.RemoveSink(sink);
        Services.Ads = null;
        GameRun.NewRun();
    }
}
