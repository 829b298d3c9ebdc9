using System.Numerics;
using Kestrune.Content.Scenes;
using Kestrune.Content.UI;
using Kestrune.Meta.Map;
using Kestrune.Meta.Scenes;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.Tests.Platform.Storage;
using Kestrune.UI.Dialogs;

namespace Kestrune.Tests.Meta.Scenes;

/// <summary>
/// The game's three scenes in a headless world of 1280 × 720 pixels: the real title and map, and a small
/// stand-in for level play (a scene controller and dialogs). The map offers <c>levels</c> levels (files
/// in a temporary folder); the review prompt is a recorder. Everything is put back on dispose.
/// </summary>
public sealed class SceneRig : IDisposable
{
    public const string PlayName = "Play";

    public readonly World world;
    public readonly HeadlessRunner runner;
    public readonly ScriptedInput input = new();
    public readonly MemoryPreferenceStorage? store;
    public readonly FakeReviewService review = new();
    private readonly TempFolder levelFolder = new();

    public SceneRig(int levels = 20, bool freshPrefs = true)
    {
        if (freshPrefs) store = FreshPrefs.Install();
        for (int i = 1; i <= levels; i++) File.WriteAllText(levelFolder.File(MapLevels.FileName(i)), "{}");
        MapLevels.FolderOverride = levelFolder.Path;
        ReviewServices.factory = () => { review.created++; return review; };
        world = new World(5, input);
        runner = new HeadlessRunner(world);
        world.SetScreenSize(1280, 720);
        world.Scenes.Register(0, TitleSceneBuilder.SceneName, TitleSceneBuilder.Build);
        world.Scenes.Register(1, MapSceneBuilder.SceneName, MapSceneBuilder.Build);
        world.Scenes.Register(2, PlayName, BuildPlay);
    }

    /// <summary>Level play's stand-in: a camera, a scene controller "Play" and the dialogs.</summary>
    private static void BuildPlay(World world) => SceneRoot.BuildDeferred(world, PlayName, w =>
    {
        SceneRoot.Camera(w, new Vector4(0, 0, 0, 1));
        var c = w.CreateObject("PlayController").AddComponent<BaseController>();
        c.sceneName = PlayName;
        c.donotDestroyOnLoad = PersistentServices.Template;
        DialogSystem.Build(w);
    });

    /// <summary>Open a scene now and run its first frame.</summary>
    public void Open(int index)
    {
        world.Scenes.LoadSceneImmediate(index);
        runner.Frame();
    }

    public int Scene => world.Scenes.activeSceneIndex;

    public T Find<T>() where T : Component => world.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public GameObject Object(string name) => world.FindByName(name) ?? throw new InvalidOperationException($"No object '{name}' in the scene.");

    public DialogController Dialogs => Find<DialogController>();

    /// <summary>The screen pixel (origin top left) over a world point, with the camera at the origin.</summary>
    public Vector2 ScreenOf(Vector3 p)
    {
        var cam = world.mainCamera!;
        var s = cam.WorldToScreenPoint(p);
        return new Vector2(s.X, world.screenHeight - s.Y);
    }

    public void Click(Vector3 worldPoint)
    {
        input.PointerDown(ScreenOf(worldPoint));
        runner.Frame();
        input.PointerUp();
        runner.Frame();
    }

    public void TapBack()
    {
        input.TapKey(Key.Escape);
        runner.Frame();
    }

    public void Dispose()
    {
        // everything goes, the persistent services too, so that no listener outlives the test
        foreach (var o in world.Objects.ToArray())
            if (o.transform.parent == null) GameObject.Destroy(o);
        world.Step(HeadlessRunner.DefaultStep);
        MapLevels.FolderOverride = null;
        ReviewServices.factory = null!;
        levelFolder.Dispose();
    }
}

/// <summary>Records review requests; answers them at once, with an error when told to.</summary>
public sealed class FakeReviewService : IReviewService
{
    public int created, requests, launches;
    public string? failWith;

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        requests++;
        var op = new ReviewOperation<ReviewInfo>();
        if (failWith != null) op.Complete(failWith);
        else op.Complete(new ReviewInfo());
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        launches++;
        var op = new ReviewOperation();
        op.Complete();
        return op;
    }
}
