using Kestrune.Platform;

namespace Kestrune.Meta.Scenes;

/// <summary>Templates the scene flow loads by name (the transition's loading picture); content registers them at start-up.</summary>
public static class SceneAssets
{
    private static readonly Dictionary<string, Prefab> byName = new(StringComparer.Ordinal);

    /// <summary>Make <paramref name="prefab"/> loadable under its name (a later one with the same name replaces it).</summary>
    public static void Register(Prefab prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        byName[prefab.name] = prefab;
    }

    public static bool TryGet(string name, out Prefab prefab) => byName.TryGetValue(name, out prefab!);
}
