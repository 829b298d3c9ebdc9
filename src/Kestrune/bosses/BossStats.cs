/*
 * Keeps a tally per boss name in the current play's report and, for appearances, hits and defeats,
 * raises the play-wide total in the same call so the two stay in step.
 */
using Kestrune.Play;

namespace Kestrune.Bosses;

/// <summary>Counts what the bosses of a level play did, into the play report (<see cref="PlayStats.bosses"/>).</summary>
public static class BossStats
{
    /// <summary>
    /// Creates the tally on first use, so callers need not register a boss and a name gets an entry
    /// only once something is counted.
    /// </summary>
    private static BossTally Of(string boss)
    {
        var all = PlayStats.Current.bosses;
        if (!all.TryGetValue(boss, out var t))
        {
            t = new BossTally();
            all[boss] = t;
        }
        return t;
    }

    public static void Appeared(string boss)
    {
        Of(boss).appeared++;
        PlayStats.Current.bossesSpawned++;
    }

    public static void Shot(string boss) => Of(boss).shots++;

    public static void Hit(string boss)
    {
        Of(boss).hits++;
        PlayStats.Current.bossHits++;
    }

    public static void Beaten(string boss)
    {
        Of(boss).beaten++;
        PlayStats.Current.bossesBeaten++;
        Kestrune.Meta.Achievements.AchievementTracker.BossBeaten(boss);
    }
    public static void Missile(string boss) => Of(boss).missiles++;

    public static void Rewarded(int rubies) => PlayStats.Current.bossRewards += rubies;
}
