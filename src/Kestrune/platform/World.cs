using System.Diagnostics;
using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// The running game: every scene object, the frame loop, game time, input, the random source,
/// trigger physics, tweens and routines. One frame runs in this order:
/// input, Start of new components, trigger step, Update, tweens, routines, LateUpdate,
/// removal of destroyed objects, pending scene load. Rendering is done by the host afterwards.
/// </summary>
public sealed partial class World
{
    private static World? current;

    private readonly List<GameObject> objects = new(512);
    private readonly List<Component> components = new(1024);
    // The components whose class has an Update / a LateUpdate, in creation order like the full list.
    private readonly List<Component> updaters = new(256);
    private readonly List<Component> lateUpdaters = new(64);
    private readonly List<Component> pendingStart = new(64);
    private readonly List<Component> startBatch = new(64);
    private readonly List<Component> pendingAwake = new(64);
    private readonly Stack<List<Component>> awakeBatches = new();
    private readonly List<GameObject> destroyQueue = new(64);
    private readonly List<(GameObject obj, double time)> delayedDestroy = new(32);
    private readonly List<Exception> exceptions = new();
    private readonly Stopwatch realClock = Stopwatch.StartNew();
    private IInputSource inputSource;
    private long serialCounter;
    private int buildDepth;
    private bool componentsDirty;
    private bool objectsDirty;

    /// <summary>Told where each part of a frame begins and ends (the allocation probe of the benchmarks); null in play.</summary>
    internal IStepObserver? observer;

    /// <summary>What of the interface lies under the pointer, worked out once per frame and point.</summary>
    internal readonly UIRaycast.Cache pointerCache = new();

    public World(int seed = 1, IInputSource? input = null) : this(seed, input, painting: false) { }

    private World(int seed, IInputSource? input, bool painting)
    {
        this.painting = painting;
        Random = new GameRandom(seed);
        inputSource = input ?? new ScriptedInput();
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        Rendering = new RenderQueue(this);
        Audio = new HeadlessAudioBackend(() => unscaledTime);
        if (!painting) current ??= this;
    }

    /// <summary>
    /// A world that only builds: templates built in it make their objects (and so paint their pictures) but no
    /// component ever wakes, runs or touches the game, and it never becomes the current world. Used to paint
    /// pictures ahead of time; it is simply dropped afterwards.
    /// </summary>
    public static World ForPainting() => new(1, null, painting: true);

    private readonly bool painting;

    /// <summary>The world the game code talks to through the static helpers (Time, Input, GameObject.Find...).</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running.");

    public static bool HasCurrent => current != null;

    /// <summary>Make this the world the static helpers address.</summary>
    public World MakeCurrent()
    {
        current = this;
        return this;
    }

    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public SceneManager Scenes { get; }
    public RenderQueue Rendering { get; }

    /// <summary>Where the audio players send their sound: headless (silent, recorded) until the host plugs in a device.</summary>
    public IAudioBackend Audio
    {
        get => audio;
        set => audio = value ?? throw new ArgumentNullException(nameof(value));
    }
    private IAudioBackend audio = null!;
    public GameRandom Random { get; set; }
    public InputState Input { get; } = new();

    // ---- time ----
    public long frameCount { get; private set; }
    public double timeAsDouble { get; private set; }
    public float time => (float)timeAsDouble;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double unscaledTime { get; private set; }
    public float timeScale { get; set; } = 1f;

    /// <summary>Real seconds since the world was made, or the unscaled game clock when the runner is headless.</summary>
    public double realtimeSinceStartup => UseGameClockAsRealtime ? unscaledTime : realClock.Elapsed.TotalSeconds;

    /// <summary>Headless runs treat real time as unscaled game time so that they stay deterministic.</summary>
    public bool UseGameClockAsRealtime { get; set; } = true;

    // ---- screen and camera ----
    public int screenWidth { get; private set; } = 1280;
    public int screenHeight { get; private set; } = 720;
    public Camera? mainCamera { get; set; }

    public void SetScreenSize(int width, int height)
    {
        screenWidth = Math.Max(1, width);
        screenHeight = Math.Max(1, height);
    }

    public IInputSource InputSource
    {
        get => inputSource;
        set => inputSource = value;
    }

    /// <summary>Exceptions thrown by components' steps and routines; they are logged and play goes on.</summary>
    public IReadOnlyList<Exception> Exceptions => exceptions;

    /// <summary>Raised when a component's step throws (for the headless report).</summary>
    public event Action<Exception>? ExceptionRaised;

    /// <summary>
    /// Raised right after input is read, before any component's step: the topmost handler of keys (the dialog
    /// controller while a dialog shows) answers a press here and takes it, so nothing under it sees it.
    /// </summary>
    public event Action<InputState>? KeyRouting;

    /// <summary>Set by a component to ask the host to close (the quit dialog's yes).</summary>
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;

    public IReadOnlyList<GameObject> Objects => objects;
    public int ComponentCount => components.Count;

    internal long NextSerial() => ++serialCounter;

    internal void Register(GameObject obj) => objects.Add(obj);

    internal void RegisterComponent(Component c)
    {
        c.serial = NextSerial();
        var kind = KindOf(c.GetType());
        c.kind = kind;
        c.callbacks = kind.callbacks;
        kind.members.Add(c);
        components.Add(c);
        if ((c.callbacks & ComponentCallbacks.Update) != 0) updaters.Add(c);
        if ((c.callbacks & ComponentCallbacks.LateUpdate) != 0) lateUpdaters.Add(c);
        if (c is Renderer r) Rendering.Add(r);
        if (painting) return;
        if (buildDepth > 0)
        {
            pendingAwake.Add(c);
            return;
        }
        Wake(c);
    }

    private void Wake(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        Guard(c, static x => x.Awake());
        if (c.destroyed) return;
        if (c.enabled && c.gameObject.activeInHierarchy) Guard(c, static x => x.InvokeEnable());
        QueueStart(c);
    }

    /// <summary>
    /// The component starts in the next frame's start phase once it is active. A class with no Start, Update or
    /// LateUpdate of its own (a picture, a volume) has nothing to start or wait for: it counts as started at once, so
    /// a switched-off one (a kept spark, a closed panel) is not looked at again every frame.
    /// </summary>
    private void QueueStart(Component c)
    {
        if ((c.callbacks & ComponentCallbacks.Steps) == 0) c.started = true;
        else pendingStart.Add(c);
    }

    internal void ReportException(Exception ex)
    {
        exceptions.Add(ex);
        ExceptionRaised?.Invoke(ex);
    }

    private void Guard(Component c, Action<Component> step)
    {
        try { step(c); }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name} on '{c.gameObject.name}' failed: {ex}");
            ReportException(ex);
        }
    }

    // ---- creation ----

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Build a template where its builder placed it, and wake its components.</summary>
    public GameObject Instantiate(Prefab prefab, Transform? parent = null) => Instantiate(prefab, null, null, parent);

    /// <summary>Build a template, place it, and wake its components.</summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent) =>
        Instantiate(prefab, (Vector3?)position, rotation, parent);

    private GameObject Instantiate(Prefab prefab, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        int awakeStart = pendingAwake.Count;
        buildDepth++;
        GameObject root;
        try
        {
            root = prefab.Build(this);
        }
        finally
        {
            buildDepth--;
        }
        if (parent != null) root.transform.SetParent(parent, false);
        if (position is Vector3 p) root.transform.position = p;
        if (rotation is Quaternion r) root.transform.rotation = r;
        if (buildDepth == 0)
        {
            // Wake in creation order; a component's Awake may instantiate more templates (each waking its own
            // batch from a list of its own, kept for the next time)
            var batch = awakeBatches.Count > 0 ? awakeBatches.Pop() : new List<Component>(8);
            for (int i = awakeStart; i < pendingAwake.Count; i++) batch.Add(pendingAwake[i]);
            pendingAwake.RemoveRange(awakeStart, pendingAwake.Count - awakeStart);
            try
            {
                foreach (var c in batch) Wake(c);
            }
            finally
            {
                batch.Clear();
                awakeBatches.Push(batch);
            }
        }
        return root;
    }

    // ---- destruction ----

    public void Destroy(GameObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0f)
        {
            delayedDestroy.Add((obj, timeAsDouble + delay));
            return;
        }
        MarkDestroy(obj);
    }

    private void MarkDestroy(GameObject obj)
    {
        if (obj.markedForDestroy) return;
        obj.markedForDestroy = true;
        destroyQueue.Add(obj);
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroy(children[i].gameObject);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.isActiveAndEnabled) Guard(c, static x => x.InvokeDisable());
        c.destroyed = true;
        Routines.StopAll(c);
        if (c is Collider col) Physics.Remove(col);
        if (c is Renderer ren) Rendering.Remove(ren);
        Guard(c, static x => x.OnDestroy());
        c.gameObject.RemoveComponentInternal(c);
        MarkKindDirty(c);
        componentsDirty = true;
    }

    internal void StopRoutinesOf(GameObject obj) => Routines.StopAllOf(obj);

    private void FlushDestroyed()
    {
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, t) = delayedDestroy[i];
            if (obj.IsDestroyed) { delayedDestroy.RemoveAt(i); continue; }
            if (timeAsDouble >= t)
            {
                delayedDestroy.RemoveAt(i);
                MarkDestroy(obj);
            }
        }
        // Destroying may queue more (OnDestroy of one object destroying another).
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (obj.destroyed) continue;
            bool wasActive = obj.activeInHierarchy;
            // a snapshot: OnDestroy may add or remove components (rented, so nothing is allocated per object)
            var comps = obj.Components;
            int count = comps.Count;
            var dying = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(1, count));
            for (int k = 0; k < count; k++) dying[k] = comps[k];
            for (int k = 0; k < count; k++)
            {
                var c = dying[k];
                if (wasActive && c.enabled) Guard(c, static x => x.InvokeDisable());
                c.destroyed = true;
                Routines.StopAll(c);
                if (c is Collider col) Physics.Remove(col);
                if (c is Renderer ren) Rendering.Remove(ren);
                Guard(c, static x => x.OnDestroy());
                MarkKindDirty(c);
            }
            Array.Clear(dying, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(dying);
            obj.destroyed = true;
            componentsDirty = true;
            objectsDirty = true;
        }
        foreach (var obj in destroyQueue)
        {
            if (obj.transform.parent != null && !obj.transform.parent.gameObject.markedForDestroy)
                obj.transform.DetachFromParentForDestroy();
        }
        destroyQueue.Clear();
        if (componentsDirty)
        {
            components.RemoveAll(static c => c.destroyed);
            updaters.RemoveAll(static c => c.destroyed);
            lateUpdaters.RemoveAll(static c => c.destroyed);
            pendingStart.RemoveAll(static c => c.destroyed);
            CompactKinds();
            componentsDirty = false;
        }
        if (objectsDirty)
        {
            objects.RemoveAll(static o => o.destroyed);
            objectsDirty = false;
        }
    }

    /// <summary>Remove every object that does not survive loads, at once (used by scene loading).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var obj in objects)
        {
            if (obj.transform.parent == null && !obj.survivesLoad && !obj.IsDestroyed) MarkDestroy(obj);
        }
        delayedDestroy.RemoveAll(static d => d.obj.markedForDestroy);
        ForgetPools();
        FlushDestroyed();
    }

    /// <summary>
    /// End this world: every object goes, those that survive scene loads too, and every component's
    /// <see cref="Component.OnDestroy"/> runs (so game-wide listeners detach).
    /// </summary>
    public void Shutdown()
    {
        foreach (var obj in objects)
            if (!obj.IsDestroyed) obj.survivesLoad = false;
        DestroySceneObjects();
    }

    // ---- finding ----

    public GameObject? FindByName(string name)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.name == name && o.activeInHierarchy) return o;
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.tag == tag && o.activeInHierarchy) return o;
        return null;
    }

    public void FindAllByTag(string tag, List<GameObject> into)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.tag == tag && o.activeInHierarchy) into.Add(o);
    }

    // ---- the frame ----

    /// <summary>Run one frame that advances game time by <paramref name="dt"/> × timeScale.</summary>
    public void Step(float dt)
    {
        var previous = current;
        current = this;
        try
        {
            frameCount++;
            unscaledDeltaTime = dt;
            unscaledTime += dt;
            deltaTime = dt * timeScale;
            timeAsDouble += deltaTime;

            // 1. input
            observer?.Begin();
            inputSource.Poll(Input, this);
            Input.pointerOverUI = UIRaycast.IsPointerOverUI(this, Input.pointerPosition);
            // what sits on top (the dialog showing) answers its keys first and takes them
            if (KeyRouting != null)
            {
                try { KeyRouting(Input); }
                catch (Exception ex) { Log.Error($"key routing failed: {ex}"); ReportException(ex); }
            }

            observer?.End("input");
            // 2. Start for components created since the last frame
            observer?.Begin();
            if (pendingStart.Count > 0)
            {
                startBatch.AddRange(pendingStart);
                pendingStart.Clear();
                foreach (var c in startBatch)
                {
                    if (c.started || c.destroyed) continue;
                    if (!c.isActiveAndEnabled) { pendingStart.Add(c); continue; }
                    c.started = true;
                    observer?.Begin();
                    Guard(c, static x => x.Start());
                    observer?.EndStart(c);
                }
                startBatch.Clear();
            }
            observer?.End("starting");

            // 3. triggers
            observer?.Begin();
            Physics.Step();
            observer?.End("trigger step");

            // 4. Update, in creation order (only components whose class has one)
            int n = updaters.Count;
            for (int i = 0; i < n; i++)
            {
                var c = updaters[i];
                if (!c.started || !c.isActiveAndEnabled) continue;
                observer?.Begin();
                try { c.Update(); }
                catch (Exception ex) { Log.Error($"{c.GetType().Name}.Update on '{c.gameObject.name}' failed: {ex}"); ReportException(ex); }
                observer?.End(c);
            }

            // 5. tweens
            observer?.Begin();
            Tweens.Update(deltaTime);
            observer?.End("tweens");

            // 6. routines and delayed tasks
            Routines.Tick();

            // 7. LateUpdate
            n = lateUpdaters.Count;
            for (int i = 0; i < n; i++)
            {
                var c = lateUpdaters[i];
                if (!c.started || !c.isActiveAndEnabled) continue;
                observer?.Begin();
                try { c.LateUpdate(); }
                catch (Exception ex) { Log.Error($"{c.GetType().Name}.LateUpdate on '{c.gameObject.name}' failed: {ex}"); ReportException(ex); }
                observer?.End(c);
            }

            // 8. destroyed objects go
            observer?.Begin();
            FlushDestroyed();
            observer?.End("destroying");
            observer?.Begin();
            audio.Update();
            observer?.End("audio");

            // scene loads requested during the frame happen at its end
            observer?.Begin();
            Scenes.ProcessPendingLoad();
            observer?.End("scene loads");
        }
        finally
        {
            current = previous ?? this;
        }
    }

    /// <summary>The application went to the background (true) or came back (false); closing the window counts as a pause.</summary>
    public void SetApplicationPaused(bool paused)
    {
        foreach (var c in components.ToArray())
            if (!c.destroyed && c.awoken) Guard(c, x => x.OnApplicationPause(paused));
    }

    public void NotifyQuit()
    {
        foreach (var c in components.ToArray())
            if (!c.destroyed && c.awoken) Guard(c, static x => x.OnApplicationQuit());
    }
}

/// <summary>Watches a frame's parts: <see cref="Begin"/> then <see cref="End"/> with the component or the phase's name.</summary>
internal interface IStepObserver
{
    void Begin();
    void End(object part);
    /// <summary>The end of a component's Start (inside the starting phase).</summary>
    void EndStart(Component c) => End(c);
}
