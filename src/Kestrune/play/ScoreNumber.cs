using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>The level's score. (The counter on screen and the progress bar are added beside this file.)</summary>
public partial class ScoreNumber : Component
{
    /// <summary>Score of the level play so far.</summary>
    public static int score { get; set; }

    /// <summary>Raised with every amount added.</summary>
    public static event Action<int>? onScoreAdded;

    public static void AddScore(int value)
    {
        score += value;
        onScoreAdded?.Invoke(value);
    }
}
