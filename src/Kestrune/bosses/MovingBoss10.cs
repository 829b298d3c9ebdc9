namespace Kestrune.Bosses;

/// <summary>Walks the storm walker (<see cref="Boss10"/>) between its points and makes it fire at each stop.</summary>
public sealed class MovingBoss10 : BossMover
{
    protected override void FireBoss() => Boss10.instance?.Fire();
}
