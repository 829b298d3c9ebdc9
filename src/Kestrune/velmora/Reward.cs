namespace Velmora;

/// <summary>What an achievement pays once it is unlocked: <see cref="number"/> of <see cref="type"/>, collected once.</summary>
public sealed class Reward
{
    /// <summary>The kind of reward (the game pays "ruby" and "booster_" + booster id).</summary>
    public string? type;
    public int number;
    /// <summary>The player has collected it.</summary>
    public bool received;
}
