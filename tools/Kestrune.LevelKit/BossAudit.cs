using System.Text;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content;

namespace Kestrune.LevelKit;

/// <summary>
/// Which bosses and boss mechanics each level fields, read from the level files the way the game reads them (and the
/// board hazards the game puts up by level number), and what the whole campaign is still missing.
/// </summary>
public static class BossAudit
{
    /// <summary>One level's bosses and the mechanics they bring.</summary>
    public sealed record Row(int level, string bosses, IReadOnlyList<string> mechanics);

    /// <summary>Every mechanic the campaign should field at least once, in the order the table lists them.</summary>
    public static readonly IReadOnlyList<string> Wanted = new[]
    {
        "attack " + nameof(BossA1.AttackType.AutoMove), "attack " + nameof(BossA1.AttackType.HitAndRun),
        "attack " + nameof(BossA1.AttackType.FollowPlayer), "attack " + nameof(BossA1.AttackType.FollowMirrorPlayer),
        "second form", "ring", "blocking character", "rockets", "ice tower", "storm line", "shield sentinel",
        "bullets " + nameof(NEW_BULLET_TYPE.None), "bullets " + nameof(NEW_BULLET_TYPE.ChangeBallColor),
        "bullets " + nameof(NEW_BULLET_TYPE.AutoChangeColor), "bullets " + nameof(NEW_BULLET_TYPE.IceCover),
        "Boss1", "Boss1plus", "Boss2", "Boss3", "Boss4", "Boss6", "Boss7", "Boss10",
    };

    /// <summary>The rows of every level in the folder that fields a boss, a blocking character or a board hazard.</summary>
    public static List<Row> Read(string dir)
    {
        var rows = new List<Row>();
        string? before = LevelLoader.FolderOverride;
        LevelLoader.FolderOverride = dir;
        try
        {
            foreach (int level in LevelLoader.AvailableLevels())
            {
                var row = Of(level, LevelLoader.Load(level));
                if (row != null) rows.Add(row);
            }
        }
        finally
        {
            LevelLoader.FolderOverride = before;
        }
        return rows;
    }

    /// <summary>One level's row, or none when it has no boss of any kind.</summary>
    public static Row? Of(int level, Attacks a)
    {
        var bosses = new List<string>();
        var m = new List<string>();
        void Add(string what)
        {
            if (!m.Contains(what)) m.Add(what);
        }
        if (a.newBoss is { } boss)
        {
            var recipe = BossTemplates.RecipeOf(boss.name);
            bosses.Add(boss.name);
            Add("attack " + recipe.attackType);
            if (recipe.changeAttackAfterHits > 0) Add("attack " + recipe.newAttackType);
            Add("bullets " + recipe.bulletType);
            if (a.SpawnOtherBoss is { } other)
            {
                var second = BossTemplates.RecipeOf(other.name);
                bosses.Add(other.name + " (second form)");
                Add("second form");
                Add("attack " + second.attackType);
                Add("bullets " + second.bulletType);
            }
            if (a.ringProtection) Add("ring");
        }
        if (a.newBlockChar is { } imp)
        {
            bosses.Add(imp.name);
            Add("blocking character");
            if (a.blockCharCanShoot) Add("bullets " + a.blockCharBulletType);
            // knock-outs of the blocking character send rockets only at a configurable boss
            if (a.newBoss != null) Add("rockets");
        }
        foreach (var (set, name) in new[]
                 {
                     (a.boss1, "Boss1"), (a.boss1plus, "Boss1plus"), (a.boss2, "Boss2"), (a.boss3, "Boss3"), (a.boss4, "Boss4"),
                     (a.boss6, "Boss6"), (a.boss7, "Boss7"), (a.boss10, "Boss10"),
                 })
        {
            if (!set) continue;
            bosses.Add(name);
            Add(name);
        }
        if (a.boss1plus && a.isProtectplush || a.boss10 && a.isProtect10) Add("guard ring");
        if ((a.boss4 && a.isSet4) || (a.boss6 && a.isSet6) || (a.boss7 && a.isSet7)) Add("shield");
        if (BossTemplates.Hazards.TryGetValue(level, out var h))
        {
            if (h.towers.Length > 0) Add("ice tower");
            if (h.thunder.Length > 0) Add("storm line");
            if (h.sentinels.Length > 0) Add("shield sentinel");
        }
        if (a.paths?.name is { } set2 && set2.StartsWith("PathSet_", StringComparison.Ordinal)) Add("stage " + set2["PathSet_".Length..]);
        return bosses.Count == 0 && m.Count == 0 ? null : new Row(level, string.Join(", ", bosses), m);
    }

    /// <summary>The wanted mechanics no row fields.</summary>
    public static List<string> Missing(IEnumerable<Row> rows)
    {
        var seen = rows.SelectMany(r => r.mechanics).ToHashSet();
        return Wanted.Where(w => !seen.Contains(w)).ToList();
    }

    /// <summary>The table as Markdown, with the first level of each mechanic and what is missing.</summary>
    public static string Markdown(IReadOnlyList<Row> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| level | bosses | mechanics |");
        sb.AppendLine("|---:|---|---|");
        foreach (var r in rows) sb.AppendLine($"| {r.level} | {r.bosses} | {string.Join(", ", r.mechanics)} |");
        sb.AppendLine();
        sb.AppendLine("First level of each mechanic: " + string.Join("; ", Wanted.Select(w =>
            $"{w} {(rows.FirstOrDefault(r => r.mechanics.Contains(w)) is { } first ? first.level.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}")) + ".");
        var missing = Missing(rows);
        sb.AppendLine();
        sb.AppendLine(missing.Count == 0 ? "Every boss and boss mechanic appears in the campaign." : "Missing: " + string.Join(", ", missing) + ".");
        return sb.ToString();
    }
}
