using System.Numerics;

namespace Kestrune.Platform;

// Copies of reusable templates (short effects that end themselves) are kept when they end and taken again by the
// next one, instead of being made anew: the object, its transform and its components stay, switched off, until
// the template is asked for again. A copy taken again is placed, switched on, and its components re-enter the
// frame exactly as those of a new copy would: after every component made before (at the end of the update order)
// and with their Start run again in the next frame's start phase (Awake is not run again). A renderer's new place
// in that order is also its place among pictures drawn at the same depth, so it draws as a new copy would; a
// template whose copies change their pictures while they play must set them again in Start. Only a lone object
// without a trigger volume is kept (the volumes' order of contacts follows the object's own creation); any other
// copy that ends is simply removed.
public sealed partial class World
{
    private readonly Dictionary<Prefab, Stack<GameObject>> pools = new();

    /// <summary>Copies of reusable templates waiting to be taken again (for tests and probes).</summary>
    public int PooledCount
    {
        get
        {
            int n = 0;
            foreach (var stack in pools.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>
    /// A copy of the template at a point, unrotated and without a parent: one that ended earlier when the template is
    /// <see cref="Prefab.Reusable"/> and one is waiting, else a new one.
    /// </summary>
    public GameObject InstantiateReusing(Prefab prefab, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (prefab.Reusable && pools.TryGetValue(prefab, out var waiting))
        {
            while (waiting.Count > 0)
            {
                var go = waiting.Pop();
                if (go.IsDestroyed || go.transform.parent != null) continue;
                go.transform.position = position;
                go.transform.rotation = Quaternion.Identity;
                go.SetActive(true);
                Renew(go);
                return go;
            }
        }
        var made = Instantiate(prefab, position, Quaternion.Identity, null);
        if (prefab.Reusable) made.madeFrom = prefab;
        return made;
    }

    /// <summary>
    /// A copy of a reusable template is done: it is switched off and kept for the next one (when it can be kept),
    /// else removed as <see cref="Destroy"/> does.
    /// </summary>
    public void Release(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var template = obj.madeFrom;
        if (template == null || painting || !Keepable(obj))
        {
            Destroy(obj);
            return;
        }
        // a removal asked for later (a lifetime given when it was made) would strike the copy's next use
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            if (delayedDestroy[i].obj == obj) delayedDestroy.RemoveAt(i);
        obj.SetActive(false);
        if (!pools.TryGetValue(template, out var waiting)) pools[template] = waiting = new Stack<GameObject>();
        waiting.Push(obj);
    }

    private static bool Keepable(GameObject obj)
    {
        if (obj.transform.parent != null || obj.transform.childCount > 0) return false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider || comps[i].destroyed) return false;
        return true;
    }

    /// <summary>The object's components move to the end of the frame's order, as if just made, and start again.</summary>
    private void Renew(GameObject obj)
    {
        objects.Remove(obj);
        objects.Add(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            components.Remove(c);
            updaters.Remove(c);
            lateUpdaters.Remove(c);
            pendingStart.Remove(c);
            c.kind?.members.Remove(c);
            c.serial = NextSerial();
            c.started = false;
            components.Add(c);
            if ((c.callbacks & ComponentCallbacks.Update) != 0) updaters.Add(c);
            if ((c.callbacks & ComponentCallbacks.LateUpdate) != 0) lateUpdaters.Add(c);
            c.kind?.members.Add(c);
            QueueStart(c);
        }
    }

    /// <summary>
    /// A picture kept aside and shown again (a spark of an explosion) draws as one made now: after every picture made
    /// before it, at the same depth and order.
    /// </summary>
    internal void DrawAsNew(Renderer r)
    {
        components.Remove(r);
        r.kind?.members.Remove(r);
        r.serial = NextSerial();
        components.Add(r);
        r.kind?.members.Add(r);
    }

    /// <summary>Copies kept for reuse go with the scene's objects (a scene load removes them).</summary>
    private void ForgetPools() => pools.Clear();
}
