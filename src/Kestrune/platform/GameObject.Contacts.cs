namespace Kestrune.Platform;

// The components of an object that hear of its contacts, kept for the trigger step.
public sealed partial class GameObject
{
    private Component[]? contactReceivers;

    /// <summary>
    /// The object's components whose class handles contacts (not its volumes), in their order. The array is made again
    /// after a component is added or removed, and is never changed: the trigger step may hold it while a callback adds
    /// or removes components.
    /// </summary>
    internal Component[] ContactReceivers => contactReceivers ??= FindContactReceivers();

    private Component[] FindContactReceivers()
    {
        int n = 0;
        foreach (var c in components)
            if ((c.callbacks & ComponentCallbacks.Contacts) != 0 && c is not Collider) n++;
        if (n == 0) return Array.Empty<Component>();
        var found = new Component[n];
        n = 0;
        foreach (var c in components)
            if ((c.callbacks & ComponentCallbacks.Contacts) != 0 && c is not Collider) found[n++] = c;
        return found;
    }
}
