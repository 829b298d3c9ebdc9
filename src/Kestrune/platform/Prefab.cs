namespace Kestrune.Platform;

/// <summary>
/// A template: a named builder that makes a fresh object tree. The world runs the builder, places the
/// root, then calls <see cref="Component.Awake"/> on every component the builder added.
/// </summary>
public sealed class Prefab
{
    private readonly Func<World, GameObject> build;

    public string name { get; }

    /// <summary>
    /// Its copies end themselves with <see cref="World.Release"/> (a short effect): an ended copy is kept and taken
    /// again by <see cref="World.InstantiateReusing"/> instead of a new one being made.
    /// </summary>
    public bool Reusable { get; init; }

    public Prefab(string name, Func<World, GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    internal GameObject Build(World world) => build(world);

    public override string ToString() => $"Prefab '{name}'";
}
