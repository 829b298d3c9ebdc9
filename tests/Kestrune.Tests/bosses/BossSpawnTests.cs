/*
 * Checks when and how a level's boss and blocking character enter play, using levels composed by
 * BossLevel from a few JSON fields merged over a plain one-path level. The tests step the headless
 * runner through the 4.3 second wait and compare what stands on the board just before and just
 * after it. The last two tests need no world: they check which template names a level file may use
 * in which role, and that boss pictures have distinct names.
 */
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content.Art;
using Kestrune.Play;
using Xunit;

namespace Kestrune.Tests.Bosses;

public class BossSpawnTests
{
    [Fact]
    public void The_announcement_comes_at_once_and_the_boss_four_point_three_seconds_later_with_the_levels_numbers()
    {
        using var lvl = new BossLevel("""
            "newBoss": "Boss_Frost", "health": 4, "movingSpeed": 1.7, "movingIdle": 0.25, "bulletSpeed": 3.5, "fireDelay": 2.5,
            "worldMovingPoints": [[-2, 1.8], [2, 1.8], [0, 2.2]]
            """);
        lvl.runner.Frame();
        Assert.Single(lvl.Announcements());
        Assert.Empty(lvl.Bosses());
        Assert.Null(lvl.main.bossTarget);

        // With the frame already run this stops just short of 4.3 seconds; the further 0.15 takes
        // the clock to a little over 4.35, so the two checks bracket the arrival.
        lvl.runner.Seconds(4.2f);
        Assert.Empty(lvl.Bosses());
        lvl.runner.Seconds(0.15f);
        var boss = Assert.Single(lvl.Bosses());
        Assert.True(boss.isBoss);
        Assert.Equal(4, boss.health);
        Assert.Equal(1.7f, boss.movingSpeed);
        Assert.Equal(0.25f, boss.movingIdle);
        Assert.Equal(3.5f, boss.bulletSpeed);
        Assert.Equal(2.5f, boss.fireDelay);
        Assert.Equal(3, boss.worldMovingPoints.Length);
        // The target was null before the arrival, so this shows that spawning the boss is what
        // sets it.
        Assert.Same(boss.transform, lvl.main.bossTarget);
        // its first frame read the numbers: three hearts of four hits each
        Assert.Equal(12, boss.HeartRemain);
        Assert.Empty(lvl.world.Exceptions);
    }

    [Fact]
    public void A_blocking_character_comes_without_an_announcement_with_its_own_numbers()
    {
        // The keys with a leading underscore are the blocking character's own. The plain
        // movingIdle of 3 is there as a trap: the character must end up with 0, not 3.
        using var lvl = new BossLevel("""
            "newBlockChar": "BlockChar_Imp", "healthchar": 2, "_movingSpeed": 0.8, "_bulletSpeed": 2.5, "_fireDelay": 4,
            "blockCharCanShoot": true, "issupport": true, "blockCharBulletType": "IceCover",
            "movingIdle": 3, "_worldMovingPoints": [[-3, 1.5], [3, 1.5]]
            """);
        lvl.runner.Seconds(4.35f);
        Assert.Empty(lvl.Announcements());
        var imp = Assert.Single(lvl.Bosses());
        Assert.False(imp.isBoss);
        Assert.Equal(2, imp.health);
        Assert.Equal(0.8f, imp.movingSpeed);
        Assert.Equal(0f, imp.movingIdle);
        Assert.Equal(2.5f, imp.bulletSpeed);
        Assert.Equal(4f, imp.fireDelay);
        Assert.True(imp.AllowShooting);
        Assert.True(imp.AlowSupport);
        Assert.Equal(NEW_BULLET_TYPE.IceCover, imp.nEW_BULLET_TYPE);
        Assert.Null(lvl.main.bossTarget);
        Assert.True(imp.HUD!.ActiveSelf);
    }

    [Fact]
    public void A_boss_and_a_blocking_character_arrive_in_the_same_frame_after_one_announcement()
    {
        using var lvl = new BossLevel("""
            "newBoss": "Boss_Ember", "worldMovingPoints": [[-2, 1.8], [2, 1.8]],
            "newBlockChar": "BlockChar_Imp", "_worldMovingPoints": [[-3, 0.9], [3, 0.9]]
            """);
        lvl.runner.Frame();
        Assert.Single(lvl.Announcements());
        // Until stops on the first frame that has at least one boss, so finding two right after it
        // proves they came in the same frame and not one after the other.
        Assert.True(lvl.runner.Until(() => lvl.Bosses().Count > 0, 5f));
        Assert.Equal(2, lvl.Bosses().Count);
        Assert.Equal(1, lvl.Bosses().Count(b => b.isBoss));
    }

    [Fact]
    public void Leaving_level_play_before_the_boss_arrives_brings_no_boss()
    {
        using var lvl = new BossLevel("""
            "newBoss": "Boss_Ember", "worldMovingPoints": [[-2, 1.8], [2, 1.8]], "newBlockChar": "BlockChar_Imp"
            """);
        // Two seconds in, the arrival is still pending. The four seconds after the scene change
        // bring the total to six, well past 4.3, so a spawn that outlived the scene would show up
        // here.
        lvl.runner.Seconds(2f);
        lvl.world.Scenes.LoadSceneImmediate(Kestrune.Content.GameBoot.MapScene);
        lvl.runner.Seconds(4f);
        Assert.Empty(lvl.Bosses());
        Assert.Empty(lvl.world.Exceptions);
    }

    [Fact]
    public void The_announcement_plays_and_then_leaves_the_board()
    {
        using var lvl = new BossLevel("""
            "newBoss": "Boss_Storm", "worldMovingPoints": [[-2, 1.8], [2, 1.8]]
            """);
        lvl.runner.Frame();
        var banner = Assert.Single(lvl.Announcements());
        // Lifetime and the starting X are copied now because the banner moves and is later
        // destroyed. The second run lasts a whole lifetime on top of the one second already
        // played, so the banner must be gone by its end.
        float life = banner.Lifetime;
        float startX = banner.transform.position.X;
        lvl.runner.Seconds(1f);
        // it swept in to the middle
        Assert.True(startX > 3f);
        Assert.InRange(banner.transform.position.X, -0.01f, 0.01f);
        lvl.runner.Seconds(life);
        Assert.Empty(lvl.Announcements());
    }

    [Theory]
    [InlineData("Boss_Ember", TemplateRole.Boss)]
    [InlineData("Boss_EmberRage", TemplateRole.Boss)]
    [InlineData("Boss_Frost", TemplateRole.Boss)]
    [InlineData("Boss_Storm", TemplateRole.Boss)]
    [InlineData("BlockChar_Imp", TemplateRole.BlockCharacter)]
    public void Level_files_can_name_each_boss_only_in_its_own_role(string name, TemplateRole role)
    {
        Assert.True(LevelTemplates.IsKnown(name, role));
        // The role not given in the row; asking for it as well shows that the name is refused
        // there, not merely accepted in its own role.
        var other = role == TemplateRole.Boss ? TemplateRole.BlockCharacter : TemplateRole.Boss;
        Assert.False(LevelTemplates.IsKnown(name, other));
    }

    [Fact]
    public void Every_boss_look_has_its_own_picture()
    {
        var names = Enum.GetValues<BossLook>().Select(l => BossArt.Body(l).name).ToList();
        // Two looks sharing a picture name would make the distinct count smaller than the number
        // of looks.
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
