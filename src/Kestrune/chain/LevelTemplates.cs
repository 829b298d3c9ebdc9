using System.Globalization;
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Chain;

/// <summary>What a template named in a level file is for; a name only resolves for its own role.</summary>
public enum TemplateRole
{
    /// <summary>The level's backdrop (field quad).</summary>
    Backdrop,
    /// <summary>The level's path set (field paths).</summary>
    PathSet,
    /// <summary>A configurable boss (fields newBoss, SpawnOtherBoss).</summary>
    Boss,
    /// <summary>A blocking character (field newBlockChar).</summary>
    BlockCharacter,
}

/// <summary>
/// The templates a level file can name. Each name maps to a factory that builds the template for the level being
/// read (a path set, for instance, is made from that level's control points). Parts of the game that bring
/// templates of their own (bosses, blocking characters) register them at start-up.
/// </summary>
public static class LevelTemplates
{
    public delegate Prefab Factory(Attacks level);

    private static readonly Dictionary<string, (TemplateRole role, Factory factory)> registry = new(StringComparer.Ordinal);

    public const string PathSetName = "PathSet";

    static LevelTemplates()
    {
        foreach (var theme in Backdrops.Themes) Register(BackdropName(theme), TemplateRole.Backdrop, _ => BackdropTemplate(theme));
        Register(PathSetName, TemplateRole.PathSet, PathSetTemplate);
        Kestrune.Content.BossTemplates.RegisterLevelNames();
        Kestrune.Content.StageTemplates.RegisterLevelNames();
    }

    /// <summary>"meadow" gives "Backdrop_Meadow".</summary>
    public static string BackdropName(string theme) =>
        "Backdrop_" + char.ToUpper(theme[0], CultureInfo.InvariantCulture) + theme[1..];

    /// <summary>Add or replace a template name.</summary>
    public static void Register(string name, TemplateRole role, Factory factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(factory);
        registry[name] = (role, factory);
    }

    public static bool IsKnown(string name, TemplateRole role) => registry.TryGetValue(name, out var e) && e.role == role;

    /// <summary>The names registered for a role, sorted.</summary>
    public static List<string> Names(TemplateRole role)
    {
        var list = new List<string>();
        foreach (var (name, e) in registry) if (e.role == role) list.Add(name);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>Build the template a name stands for, for this level; false for a name not registered for the role.</summary>
    public static bool TryResolve(string name, TemplateRole role, Attacks level, out Prefab prefab)
    {
        prefab = null!;
        if (!registry.TryGetValue(name, out var e) || e.role != role) return false;
        prefab = e.factory(level);
        return true;
    }

    /// <summary>A picture of the whole board, behind everything.</summary>
    public static Prefab BackdropTemplate(string theme) => new("Backdrop_" + theme, w =>
    {
        var go = w.CreateObject("Backdrop");
        go.tag = SphereController.TAG_QUAD;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.Backdrop(theme);
        sr.size = new Vector2(PathArt.BoardWidth, PathArt.BoardHeight);
        go.transform.localPosition = new Vector3(0f, 0f, 5f);
        return go;
    });

    /// <summary>The path set of a level: a <see cref="Paths"/> component fed by one <see cref="PathDefinition"/> per path.</summary>
    public static Prefab PathSetTemplate(Attacks level)
    {
        var points = new List<List<Vector3>>();
        foreach (var p in level.pathPoints) points.Add(new List<Vector3>(p));
        return new Prefab(PathSetName, w =>
        {
            var go = w.CreateObject(PathSetName);
            go.tag = SphereController.TAG_PATHS;
            foreach (var p in points) go.AddComponent<PathDefinition>().controlPoints = new List<Vector3>(p);
            go.AddComponent<Paths>();
            return go;
        });
    }
}
