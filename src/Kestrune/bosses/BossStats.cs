using Kestrune.Play;

namespace Kestrune.Bosses;

/// <summary>Counts what the bosses of a level play did, into the play report (<see cref="PlayStats.bosses"/>).</summary>
public static class BossStats
{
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

    public static void Appeared(string boss) => Of(boss).appeared++;
    public static void Shot(string boss) => Of(boss).shots++;
    public static void Hit(string boss) => Of(boss).hits++;
    public static void Beaten(string boss) => Of(boss).beaten++;
    public static void Missile(string boss) => Of(boss).missiles++;

    public static void Rewarded(int rubies) => PlayStats.Current.bossRewards += rubies;
}
