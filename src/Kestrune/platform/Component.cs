using System.Collections;
using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// Behaviour attached to a scene object. The world calls its steps at fixed moments:
/// <see cref="Awake"/> on creation, <see cref="Start"/> before its first frame, then
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame, the trigger callbacks on contact,
/// and <see cref="OnDestroy"/> when it goes.
/// </summary>
public abstract class Component
{
    private bool enabledField = true;

    public GameObject gameObject = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    internal long serial;
    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal bool enableCalled;
    /// <summary>Which steps this component's class has (set when it is registered).</summary>
    internal ComponentCallbacks callbacks;
    /// <summary>Its class's entry in the world's index (set when it is registered).</summary>
    internal ComponentKind? kind;

    /// <summary>World time and input of the world this component lives in.</summary>
    protected World world => gameObject.world;

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            if (!awoken || !gameObject.activeInHierarchy) return;
            if (value) InvokeEnable(); else InvokeDisable();
        }
    }

    /// <summary>Enabled and on an active object: it gets its per-frame steps.</summary>
    public bool isActiveAndEnabled => enabledField && !destroyed && gameObject.activeInHierarchy;

    public bool IsDestroyed => destroyed || gameObject.IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal void InvokeEnable()
    {
        if (enableCalled) return;
        enableCalled = true;
        OnEnable();
    }

    internal void InvokeDisable()
    {
        if (!enableCalled) return;
        enableCalled = false;
        OnDisable();
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    // ---- routines ----

    /// <summary>Start a routine owned by this component. Its first step runs inside this call.</summary>
    public Routine StartCoroutine(IEnumerator routine) => world.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null) world.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => world.Routines.StopAll(this);

    // ---- object life, in the style the game code is written in ----

    public static void Destroy(GameObject? obj, float delay = 0f) => GameObject.Destroy(obj, delay);

    public static void Destroy(Component? component)
    {
        if (component == null) return;
        component.gameObject.world.DestroyComponent(component);
    }

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => GameObject.Instantiate(prefab, position, rotation, parent);

    public static GameObject Instantiate(Prefab prefab) => GameObject.Instantiate(prefab);

    public static GameObject Instantiate(Prefab prefab, Transform parent) => GameObject.Instantiate(prefab, parent);

    /// <summary>Instantiate a template and return its component of type T (which the template must carry).</summary>
    public static T Instantiate<T>(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class
    {
        var go = GameObject.Instantiate(prefab, position, rotation, parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{prefab.name}' has no {typeof(T).Name}.");
    }

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}
