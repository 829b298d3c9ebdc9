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
    /// <summary>
    /// Longest stretch (seconds of game time) the cannon was held by a transition of chain play (the game-state list
    /// not quiet) while the level was being played and no dialog covered it; and the stretch running now.
    /// </summary>
    public float maxCannonHold;
    public float cannonHold;
    /// <summary>Segments that overlapped after their contact had been missed and were joined by the chain controller.</summary>
    public int missedContactJoins;
    public int offersShown;
    /// <summary>Items that dropped onto the board, and items a fired ball took.</summary>
    public int itemsDropped;
    public int itemsHit;
    /// <summary>Star gems placed, and star gems a fired ball took.</summary>
    public int gemsPlaced;
    public int gemsHit;
    /// <summary>Footer boosters spent (refused ones and trips to the shop not counted).</summary>
    public int boostersUsed;
    /// <summary>Taps on cannon marks that moved the cannon.</summary>
    public int cannonMoves;
    /// <summary>Bombs the rains of bombs dropped.</summary>
    public int rainBombs;
    /// <summary>Bosses and blocking characters that came onto the board, hits fired balls gave them, bosses beaten.</summary>
    public int bossesSpawned;
    public int bossHits;
    public int bossesBeaten;
    /// <summary>Bullets bosses fired, hits on the cannon by boss fire, chain balls a bullet changed.</summary>
    public int bulletsFired;
    public int cannonHits;
    public int ballsChangedByBullets;
    /// <summary>Rockets launched at a boss.</summary>
    public int rocketsLaunched;
    /// <summary>Achievements unlocked during this level play.</summary>
    public int achievementsUnlocked;
    /// <summary>Tutorial hints shown, and hints the autoplayer dismissed.</summary>
    public int hintsShown;
    public int hintsDismissed;
    /// <summary>Compliments shown, in order.</summary>
    public readonly List<Compliment.Type> compliments = new();
    /// <summary>Bonus payments at points of the board, in the order they were made.</summary>
    public readonly List<int> bonuses = new();

    /// <summary>What each boss of the level did, by the boss's class name ("Boss4").</summary>
    public readonly Dictionary<string, BossTally> bosses = new(StringComparer.Ordinal);
    /// <summary>Rubies paid for beaten bosses.</summary>
    public int bossRewards;
    /// <summary>Segments ring-breakers took from protective rings.</summary>
    public int ringSegmentsBroken;

    /// <summary>The stats of the level being played (a fresh set with every level controller).</summary>
    public static PlayStats Current { get; internal set; } = new();
}

/// <summary>What one boss did in a level play.</summary>
public sealed class BossTally
{
    /// <summary>Times a boss of this kind came onto the board.</summary>
    public int appeared;
    /// <summary>Shots it fired (balls thrown, for a boss that throws balls).</summary>
    public int shots;
    /// <summary>Hits it took, and missiles launched at it.</summary>
    public int hits;
    public int missiles;
    /// <summary>Times it was beaten.</summary>
    public int beaten;
}
