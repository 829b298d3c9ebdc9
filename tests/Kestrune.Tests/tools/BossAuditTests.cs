/*
 * Checks BossAudit at two scales. Hand-built Attacks objects go through Of, which gives one
 * level's row of boss names and mechanics, or null when it fields none. Missing then compares rows
 * with the Wanted list, first for a single row and then for the rows read from the level folder.
 */
using Kestrune.Chain;
using Kestrune.LevelKit;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Tools;

/// <summary>The boss audit: what one level fields, and that the shipped campaign fields every boss and mechanic.</summary>
public class BossAuditTests
{
    /// <summary>The audit reads only a template's name.</summary>
    private static Prefab Named(string name) => new(name, w => w.CreateObject(name));

    [Fact]
    public void A_level_with_a_boss_its_second_form_a_ring_and_a_shooting_imp_lists_each_mechanic()
    {
        var a = new Attacks
        {
            newBoss = Named("Boss_Storm"),
            SpawnOtherBoss = Named("Boss_EmberRage"),
            ringProtection = true,
            newBlockChar = Named("BlockChar_Imp"),
            blockCharCanShoot = true,
            blockCharBulletType = NEW_BULLET_TYPE.IceCover,
            boss6 = true,
            isSet6 = true,
        };
        // The order of names and mechanics is part of the check, so reordering the audit's output
        // fails here.
        var row = BossAudit.Of(777, a)!;
        Assert.Equal("Boss_Storm, Boss_EmberRage (second form), BlockChar_Imp, Boss6", row.bosses);
        Assert.Equal(new[]
        {
            "attack FollowPlayer", "attack FollowMirrorPlayer", "bullets AutoChangeColor", "second form", "bullets ChangeBallColor", "ring",
            "blocking character", "bullets IceCover", "rockets", "Boss6", "shield",
        }, row.mechanics);
    }

    [Fact]
    public void A_level_without_bosses_has_no_row_and_a_silent_imp_sends_no_rockets_without_a_boss()
    {
        Assert.Null(BossAudit.Of(777, new Attacks()));
        // blockCharCanShoot stays unset, so the imp adds neither bullets nor rockets.
        var row = BossAudit.Of(777, new Attacks { newBlockChar = Named("BlockChar_Imp") })!;
        Assert.Equal(new[] { "blocking character" }, row.mechanics);
        // One covered mechanic leaves the rest of Wanted missing, in Wanted's order.
        Assert.Equal(BossAudit.Wanted.Where(w => w != "blocking character"), BossAudit.Missing(new[] { row }));
    }

    [Fact]
    public void The_shipped_campaign_fields_every_boss_and_boss_mechanic()
    {
        var rows = BossAudit.Read(LevelLoader.Folder);
        Assert.Empty(BossAudit.Missing(rows));
        // a boss closes every tenth level
        Assert.All(Enumerable.Range(1, 20).Select(i => i * 10), level => Assert.Contains(rows, r => r.level == level && r.bosses.Length > 0));
    }
}
