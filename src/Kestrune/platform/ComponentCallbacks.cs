using System.Collections.Concurrent;
using System.Reflection;

namespace Kestrune.Platform;

/// <summary>
/// The per-frame and contact steps a component class really has (overrides of <see cref="Component"/>'s empty
/// ones). The frame loop calls a step only on components that have it, and the trigger step tells only those that
/// listen for contacts; the answer is worked out once per class, so any new component class is covered without
/// being listed anywhere.
/// </summary>
[Flags]
internal enum ComponentCallbacks : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    TriggerEnter = 4,
    TriggerExit = 8,
    Contacts = TriggerEnter | TriggerExit,
    Start = 16,
    /// <summary>What makes a component wait for its start: a class with none of these (a picture) has nothing to start.</summary>
    Steps = Start | Update | LateUpdate,
}

internal static class ComponentCallbackTable
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> byType = new();
    private static readonly Type[] noArguments = Type.EmptyTypes;
    private static readonly Type[] colliderArgument = { typeof(Collider) };

    public static ComponentCallbacks Of(Type type) => byType.GetOrAdd(type, Inspect);

    private static ComponentCallbacks Inspect(Type type)
    {
        var found = ComponentCallbacks.None;
        if (Overrides(type, nameof(Component.Start), noArguments)) found |= ComponentCallbacks.Start;
        if (Overrides(type, nameof(Component.Update), noArguments)) found |= ComponentCallbacks.Update;
        if (Overrides(type, nameof(Component.LateUpdate), noArguments)) found |= ComponentCallbacks.LateUpdate;
        if (Overrides(type, nameof(Component.OnTriggerEnter), colliderArgument)) found |= ComponentCallbacks.TriggerEnter;
        if (Overrides(type, nameof(Component.OnTriggerExit), colliderArgument)) found |= ComponentCallbacks.TriggerExit;
        return found;
    }

    /// <summary>Whether a class between <paramref name="type"/> and <see cref="Component"/> overrides the step.</summary>
    private static bool Overrides(Type type, string name, Type[] arguments)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, null, arguments, null);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
