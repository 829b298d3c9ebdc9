namespace Kestrune.Bosses;

/// <summary>Walks the totem walker (<see cref="Boss1plus"/>) between its points and makes it fire at each stop.</summary>
public sealed class MovingBossTiki : BossMover
{
    protected override void FireBoss() => Boss1plus.instance?.Fire();
}
