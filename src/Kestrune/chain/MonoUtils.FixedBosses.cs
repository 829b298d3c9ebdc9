using Kestrune.Bosses;
using Kestrune.Platform;

namespace Kestrune.Chain;

/// <summary>Templates of the bosses written into their classes, their shots, the ring and the missile.</summary>
public partial class MonoUtils
{
    public Prefab? boss1;
    /// <summary>The totem walker, with its mover.</summary>
    public Prefab? bossplus;
    public Prefab? boss2;
    public Prefab? boss3;
    public Prefab? boss4, boss6, boss7;
    /// <summary>The storm walker, with its mover.</summary>
    public Prefab? boss10;
    /// <summary>Ring around the configurable boss.</summary>
    public Prefab? ProtectRing;
    /// <summary>Missile flying from an explosion to the jumping boss.</summary>
    public Prefab? boss2MissileHit;

    /// <summary>Shots: fireball, second fireball, ice, spark, the jumping boss's shot and the turret's spray.</summary>
    public Prefab? DanLua, DanLua1, danIce, danBoss, boss2Fire, boss3Fire;
    /// <summary>The gem that flies in when a boss is beaten.</summary>
    public Prefab? BonusGem;
}
