namespace Kestrune.Platform;

/// <summary>
/// A template: a named builder that makes a fresh object tree. The world runs the builder, places the
/// root, then calls <see cref="Component.Awake"/> on every component the builder added.
/// </summary>
public sealed class Prefab
{
    private readonly Func<World, GameObject> build;

    public string name { get; }

    public Prefab(string name, Func<World, GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    internal GameObject Build(World world) => build(world);

    public override string ToString() => $"Prefab '{name}'";
}
