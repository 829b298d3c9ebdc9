namespace Kestrune.Meta.Remote;

/// <summary>Where a cross-promotion is shown.</summary>
public enum PromoteType
{
    QuitDialog = 0,
    PopupDialog = 1,
}

/// <summary>What installing the promoted game gives the player.</summary>
public enum RewardType
{
    None = 0,
    Currency = 2,
}

/// <summary>One promoted game: its store package, its feature picture, the message, and the reward for installing it.</summary>
[Serializable]
public sealed class Promote
{
    public PromoteType type;
    /// <summary>The promoted game's store package name.</summary>
    public string package = "";
    /// <summary>Address of its feature picture.</summary>
    public string featureUrl = "";
    public int featureWidth;
    public int featureHeight;
    public string message = "";
    public RewardType rewardType;
    public int rewardValue;
    public string rewardMessage = "";

    internal Promote Normalize()
    {
        package ??= "";
        featureUrl ??= "";
        message ??= "";
        rewardMessage ??= "";
        return this;
    }

    public override string ToString() => $"{type} {package}";
}

/// <summary>The promotion list ("promote.txt"): {"promotes": [ {...}, ... ]}.</summary>
[Serializable]
public sealed class Promotes
{
    public List<Promote> promotes = new();

    /// <summary>Drop empty entries and fill what explicit nulls left empty.</summary>
    internal Promotes Normalize()
    {
        promotes ??= new List<Promote>();
        promotes.RemoveAll(static p => p == null);
        foreach (var p in promotes) p.Normalize();
        return this;
    }
}
