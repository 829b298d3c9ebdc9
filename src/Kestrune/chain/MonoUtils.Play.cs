using Kestrune.Platform;

namespace Kestrune.Chain;

/// <summary>Templates and shared state of level play: the cannon's rail and hit effect, explosions, score targets.</summary>
public partial class MonoUtils
{
    /// <summary>The rail a sliding cannon runs on.</summary>
    public Prefab? slider;
    /// <summary>Shown where a boss fire hits the cannon.</summary>
    public Prefab? boss2FireHit;
    /// <summary>Bombs of the rain-of-bombs booster still falling; the cannon does not fire while any are.</summary>
    public int numDroppingBomb;
    /// <summary>The big effect in the middle of a long run.</summary>
    public Prefab? longSameExplosion;
    /// <summary>Where bonus tokens fly to: the score counter.</summary>
    public Transform? scoreMoveTarget;
    /// <summary>The floating "+N" label of a bonus.</summary>
    public Prefab? bonusText;
    /// <summary>The star gem placed when a star is reached.</summary>
    public Prefab? ItemGem;
}
