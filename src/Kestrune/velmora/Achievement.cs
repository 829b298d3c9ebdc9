namespace Velmora;

/// <summary>
/// One achievement: what it asks of the player (<see cref="type"/> counted <see cref="totalStep"/> times), how far
/// the player has come, and the reward it pays. Stored in the preferences under "achievement_" + <see cref="id"/>.
/// </summary>
public sealed class Achievement
{
    /// <summary>Unique key of the achievement.</summary>
    public string? id;
    public string? description;
    /// <summary>Name of the icon picture.</summary>
    public string? icon;
    public bool isUnlocked;
    /// <summary>The kind of game event this achievement counts.</summary>
    public string? type;
    /// <summary>Steps needed.</summary>
    public int totalStep;
    /// <summary>Steps done, within 0..<see cref="totalStep"/>.</summary>
    public int currentStep;
    public Reward reward = new();

    /// <summary>Fraction of the steps done, 0..1 (1 for a record that needs no step).</summary>
    public float Progress => totalStep <= 0 ? 1f : Math.Clamp(currentStep / (float)totalStep, 0f, 1f);

    public override string ToString() => $"{id} ({currentStep}/{totalStep}{(isUnlocked ? ", unlocked" : "")}{(reward.received ? ", rewarded" : "")})";
}
