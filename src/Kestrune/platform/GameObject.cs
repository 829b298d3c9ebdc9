using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a transform and the components that give it behaviour.
/// </summary>
public sealed partial class GameObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    // Active itself and every ancestor active; kept up to date when an object is switched or moved.
    private bool activeInHierarchyField = true;

    public string name;
    public string tag = "Untagged";
    public readonly Transform transform;
    public readonly World world;

    /// <summary>Creation order, used to keep update order stable.</summary>
    internal readonly long serial;
    internal bool markedForDestroy;
    internal bool destroyed;
    internal bool survivesLoad;
    /// <summary>The reusable template this object is a copy of (kept for reuse when it is released), or null.</summary>
    internal Prefab? madeFrom;

    public GameObject(string name = "GameObject") : this(World.Current, name) { }

    public GameObject(World world, string name)
    {
        this.world = world;
        this.name = name;
        transform = new Transform(this);
        serial = world.NextSerial();
        world.Register(this);
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy => activeInHierarchyField;

    /// <summary>Work out again whether this object and those below it are active in the hierarchy (after a switch or a move).</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = transform.parent;
        bool now = activeSelf && (parent == null || parent.gameObject.activeInHierarchyField);
        if (now == activeInHierarchyField) return;
        activeInHierarchyField = now;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActiveInHierarchy();
    }

    /// <summary>True once the object has been destroyed (or is being destroyed at the end of this frame).</summary>
    public bool IsDestroyed => markedForDestroy || destroyed;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = activeInHierarchy;
        activeSelf = value;
        RefreshActiveInHierarchy();
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) PropagateActive(nowActive);
    }

    private void PropagateActive(bool nowActive)
    {
        if (!nowActive) world.StopRoutinesOf(this);
        // snapshots (a callback may add or remove components and children), rented so switching allocates nothing
        int n = components.Count;
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(1, n));
        components.CopyTo(comps);
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            if (!c.enabled) continue;
            if (nowActive) c.InvokeEnable(); else c.InvokeDisable();
        }
        Array.Clear(comps, 0, n);
        System.Buffers.ArrayPool<Component>.Shared.Return(comps);
        var children = transform.Children;
        int m = children.Count;
        if (m == 0) return;
        var kids = System.Buffers.ArrayPool<Transform>.Shared.Rent(m);
        for (int i = 0; i < m; i++) kids[i] = children[i];
        for (int i = 0; i < m; i++)
            if (kids[i].gameObject.activeSelf) kids[i].gameObject.PropagateActive(nowActive);
        Array.Clear(kids, 0, m);
        System.Buffers.ArrayPool<Transform>.Shared.Return(kids);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        world.RegisterComponent(c);
        contactReceivers = null;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform.Children)
        {
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in transform.Children)
            child.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentInternal(Component c)
    {
        components.Remove(c);
        contactReceivers = null;
    }

    public bool CompareTag(string t) => tag == t;

    // ---- static helpers in the style the game code is written in ----

    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindByTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        World.Current.FindAllByTag(tag, list);
        return list;
    }

    /// <summary>Build a template where its builder placed it.</summary>
    public static GameObject Instantiate(Prefab prefab) => World.Current.Instantiate(prefab);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => World.Current.Instantiate(prefab, position, rotation, parent);

    public static GameObject Instantiate(Prefab prefab, Transform parent)
        => World.Current.Instantiate(prefab, parent.position, parent.rotation, parent);

    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null) return;
        obj.world.Destroy(obj, delay);
    }

    public static void DontDestroyOnLoad(GameObject obj) => obj.transform.root.gameObject.survivesLoad = true;

    public override string ToString() => $"{name} ({tag})";
}
