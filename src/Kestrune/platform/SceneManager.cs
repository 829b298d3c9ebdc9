namespace Kestrune.Platform;

/// <summary>
/// Scenes by index and by name. A scene is a builder of its root objects. Loading removes every
/// object not marked to survive loads, then builds the new scene; a load requested during a frame
/// happens at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<(int index, string name, Action<World> build)> scenes = new();
    private int? pendingLoad;

    internal SceneManager(World world) => this.world = world;

    public int activeSceneIndex { get; private set; } = -1;
    public string activeSceneName { get; private set; } = "";
    public int loadCount { get; private set; }

    /// <summary>Raised after a scene has been built, with its index.</summary>
    public event Action<int>? sceneLoaded;

    public void Register(int index, string name, Action<World> build)
    {
        scenes.RemoveAll(s => s.index == index || s.name == name);
        scenes.Add((index, name, build));
    }

    public bool Has(int index) => scenes.Exists(s => s.index == index);

    public int IndexOf(string name)
    {
        foreach (var s in scenes) if (s.name == name) return s.index;
        throw new ArgumentException($"There is no scene named '{name}'.", nameof(name));
    }

    public string NameOf(int index)
    {
        foreach (var s in scenes) if (s.index == index) return s.name;
        throw new ArgumentOutOfRangeException(nameof(index), $"There is no scene {index}.");
    }

    /// <summary>
    /// Called when building a scene throws, with the scene and the error: gives the scene to load instead (the error
    /// reported), or null to let the error through.
    /// </summary>
    public Func<int, Exception, int?>? onBuildFailed;

    /// <summary>Ask for a load at the end of the current frame.</summary>
    public void LoadScene(int index)
    {
        _ = NameOf(index);
        pendingLoad = index;
    }

    public void LoadScene(string name) => LoadScene(IndexOf(name));

    public bool LoadPending => pendingLoad.HasValue;

    /// <summary>Load now (start-up and tests).</summary>
    public void LoadSceneImmediate(int index)
    {
        pendingLoad = null;
        var scene = scenes.Find(s => s.index == index);
        if (scene.build == null) throw new ArgumentOutOfRangeException(nameof(index), $"There is no scene {index}.");
        world.DestroySceneObjects();
        activeSceneIndex = scene.index;
        activeSceneName = scene.name;
        loadCount++;
        Log.Info($"scene {scene.index} '{scene.name}' loading");
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var previous = World.HasCurrent ? World.Current : null;
        world.MakeCurrent();
        try
        {
            scene.build(world);
        }
        catch (Exception ex)
        {
            previous?.MakeCurrent();
            if (onBuildFailed?.Invoke(index, ex) is not int instead || instead == index) throw;
            LoadSceneImmediate(instead);
            return;
        }
        previous?.MakeCurrent();
        Log.Info($"scene {scene.index} '{scene.name}' ready in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms");
        sceneLoaded?.Invoke(index);
    }

    internal void ProcessPendingLoad()
    {
        if (pendingLoad is int index) LoadSceneImmediate(index);
    }
}
