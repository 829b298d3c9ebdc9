namespace Kestrune.Platform;

/// <summary>Advances every running tween once a frame.</summary>
public sealed class TweenRunner
{
    private readonly World world;

    internal TweenRunner(World world) => this.world = world;

    internal void Update(float dt) { _ = world; _ = dt; }
}
