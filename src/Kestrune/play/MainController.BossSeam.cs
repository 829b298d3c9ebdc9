using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Play;

// Stand-in for the boss spawning entry point until the configurable boss's side lands (then this file goes).
public partial class MainController
{
    partial void SpawnBossForLevel() => SpawnFixedBosses();

    partial void SpawnFixedBosses();

    partial void ProtectBossWithRing(Transform boss, Vector3 offset);

    /// <summary>Guard a boss with the protective ring (used by tests until the configurable boss's side lands).</summary>
    public void GuardWithRing(Transform boss, Vector3 offset) => ProtectBossWithRing(boss, offset);
}
