namespace Kestrune.Play;

/// <summary>What happened in one level play, counted as it happens (the headless report prints it).</summary>
public sealed class PlayStats
{
    public int shots;
    public int insertions;
    public int explosions;
    public int ballsExploded;
    public int reverses;
    public int cascades;
    public int pushersReplaced;
    public int ballsInHole;
    public int bombsOffered;
    public int cannonRefreshes;
    public int offersShown;
    /// <summary>Bonus payments at points of the board, in the order they were made.</summary>
    public readonly List<int> bonuses = new();

    /// <summary>The stats of the level being played (a fresh set with every level controller).</summary>
    public static PlayStats Current { get; internal set; } = new();
}
