namespace Kestrune.Platform;

/// <summary>The components of one class in a world, in creation order (destroyed ones leave at the end of the frame).</summary>
internal sealed class ComponentKind
{
    public readonly Type type;
    public readonly ComponentCallbacks callbacks;
    public readonly List<Component> members = new();
    /// <summary>A member was destroyed since the last compaction.</summary>
    public bool dirty;

    public ComponentKind(Type type)
    {
        this.type = type;
        callbacks = ComponentCallbackTable.Of(type);
    }
}

// Finding components by type. Every component is filed under its class when it is registered, so a lookup visits
// only the classes that match (a search for the hints of a scene looks at its few hints, not at every ball and
// button); the classes that match a type are worked out once and again only when a new class appears. Results
// come in creation order, as a walk over all components would give them.
public sealed partial class World
{
    private readonly Dictionary<Type, ComponentKind> kinds = new();
    private readonly List<ComponentKind> kindList = new();
    private readonly List<ComponentKind> dirtyKinds = new();
    private readonly Dictionary<Type, KindQuery> kindQueries = new();
    private int[] mergeCursors = new int[8];

    private sealed class KindQuery
    {
        public int knownKinds;
        public ComponentKind[] matches = Array.Empty<ComponentKind>();
    }

    private ComponentKind KindOf(Type type)
    {
        if (kinds.TryGetValue(type, out var kind)) return kind;
        kind = new ComponentKind(type);
        kinds.Add(type, kind);
        kindList.Add(kind);
        return kind;
    }

    private void MarkKindDirty(Component c)
    {
        var kind = c.kind;
        if (kind == null || kind.dirty) return;
        kind.dirty = true;
        dirtyKinds.Add(kind);
    }

    private void CompactKinds()
    {
        foreach (var kind in dirtyKinds)
        {
            kind.members.RemoveAll(static c => c.destroyed);
            kind.dirty = false;
        }
        dirtyKinds.Clear();
    }

    /// <summary>The classes of this world's components that are (or derive from, or implement) <paramref name="type"/>.</summary>
    private ComponentKind[] KindsMatching(Type type)
    {
        if (!kindQueries.TryGetValue(type, out var query))
        {
            query = new KindQuery();
            kindQueries.Add(type, query);
        }
        if (query.knownKinds != kindList.Count)
        {
            var matches = new List<ComponentKind>(query.matches);
            for (int i = query.knownKinds; i < kindList.Count; i++)
                if (type.IsAssignableFrom(kindList[i].type)) matches.Add(kindList[i]);
            if (matches.Count != query.matches.Length) query.matches = matches.ToArray();
            query.knownKinds = kindList.Count;
        }
        return query.matches;
    }

    /// <summary>
    /// The components of exactly this class, in creation order (destroyed ones may still be listed until the frame
    /// ends); empty when there are none. For sealed classes read every frame.
    /// </summary>
    internal List<Component> MembersOf(Type type) => kinds.TryGetValue(type, out var kind) ? kind.members : noMembers;

    // read only (never added to)
    private static readonly List<Component> noMembers = new();

    private static bool Found(Component c, bool enabledToo) =>
        !c.destroyed && c.gameObject.activeInHierarchy && (!enabledToo || c.enabled);

    /// <summary>
    /// Add to <paramref name="into"/>, in creation order, the components that are a <typeparamref name="T"/> and pass
    /// the test (on an active object; with <paramref name="enabledToo"/> also enabled).
    /// </summary>
    private void Collect<T>(List<T> into, bool enabledToo) where T : class
    {
        var matches = KindsMatching(typeof(T));
        if (matches.Length == 0) return;
        if (matches.Length == 1)
        {
            var members = matches[0].members;
            for (int i = 0; i < members.Count; i++)
                if (Found(members[i], enabledToo)) into.Add((T)(object)members[i]);
            return;
        }
        // several classes: merge their lists by creation order
        if (mergeCursors.Length < matches.Length) mergeCursors = new int[matches.Length * 2];
        var cursors = mergeCursors;
        Array.Clear(cursors, 0, matches.Length);
        while (true)
        {
            int pick = -1;
            long best = long.MaxValue;
            for (int k = 0; k < matches.Length; k++)
            {
                var members = matches[k].members;
                if (cursors[k] < members.Count && members[cursors[k]].serial < best)
                {
                    best = members[cursors[k]].serial;
                    pick = k;
                }
            }
            if (pick < 0) return;
            var c = matches[pick].members[cursors[pick]++];
            if (Found(c, enabledToo)) into.Add((T)(object)c);
        }
    }

    /// <summary>The first (oldest) component of type T on an active object, or null.</summary>
    public T? FindObjectOfType<T>() where T : Component
    {
        Component? first = null;
        foreach (var kind in KindsMatching(typeof(T)))
        {
            var members = kind.members;
            for (int i = 0; i < members.Count; i++)
            {
                var c = members[i];
                if (first != null && c.serial > first.serial) break;
                if (!Found(c, false)) continue;
                first = c;
                break;
            }
        }
        return (T?)first;
    }

    /// <summary>Every component of type T on an active object, in creation order.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : Component => Collect(into, enabledToo: false);

    /// <summary>Visit every active component of type T (for renderers and the interface hit test).</summary>
    public void ForEachActive<T>(List<T> into) where T : class => Collect(into, enabledToo: true);
}
