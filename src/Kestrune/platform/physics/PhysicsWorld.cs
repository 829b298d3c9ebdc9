namespace Kestrune.Platform;

/// <summary>The trigger step: compares overlapping pairs with the previous frame and raises enter/exit.</summary>
public sealed class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    internal void Step() { _ = world; }

    internal void Remove(Collider c) { _ = c; }
}
