/*
 * Checks the templates that ItemTemplates.Fill puts into the MonoUtils registry, without booting a
 * game. Each test creates a bare world with only a MonoUtils object, fills it from a level's
 * flowerTurret setup, and instantiates the templates to look at their components and tags. The
 * tags matter because they tell items, gems and flowers apart. The second test also follows the
 * turret's settings from the level file to the HoaBooter in the world.
 */
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.Art;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;
using Xunit;

namespace Kestrune.Tests.Play;

public class ItemsTemplateTests
{
    [Fact]
    public void The_play_scene_registry_gets_six_items_in_drop_order_each_a_tagged_trigger_volume()
    {
        FreshPrefs.Install();
        var world = new World(1).MakeCurrent();
        var mono = world.CreateObject("MonoUtils").AddComponent<MonoUtils>();
        ItemTemplates.Fill(world, mono, LevelLoader.Load(1).flowerTurret);
        Assert.Equal(6, mono.items.Length);
        // The expected drop order, written out here and compared index by index. IsType demands
        // the exact class, so a subclass or a swapped pair fails.
        var kinds = new[] { typeof(ItemBackward), typeof(ItemBomb), typeof(ItemColor), typeof(ItemPause), typeof(ItemMultiColor), typeof(ItemRainBomb) };
        for (int i = 0; i < 6; i++)
        {
            var go = GameObject.Instantiate(mono.items[i]!);
            Assert.IsType(kinds[i], go.GetComponent<Item>());
            Assert.Equal(Sphere.TAG_ITEM, go.tag);
            Assert.NotNull(go.GetComponent<CircleCollider>());
        }
        var gem = GameObject.Instantiate(mono.ItemGem!);
        Assert.NotNull(gem.GetComponent<ItemGem>());
        // A gem must carry neither the item tag nor the key tag that flowers use.
        Assert.NotEqual(Sphere.TAG_ITEM, gem.tag);
        Assert.NotEqual(Sphere.TAG_KEY, gem.tag);
        Assert.NotNull(GameObject.Instantiate(mono.rainBomb!).GetComponent<FallingBomb>());
        Assert.NotNull(GameObject.Instantiate(mono.bonusText!).GetComponent<BonusText>());
        // The coin item is not one of the six registry entries, so its template is requested by
        // symbol.
        Assert.IsType<ItemCoin>(GameObject.Instantiate(ItemTemplates.ItemTemplate(ItemSymbol.Coin)).GetComponent<Item>());
        // Filling from level 1's setup leaves the world without a turret.
        Assert.Null(HoaBooterIn(world));
    }

    /// <summary>
    /// Level 4 throws drifting flowers (Flowerboster) and level 5 straight ones (Flowerdan); the
    /// flag selects which component must be present and which absent.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void The_levels_with_a_flower_turret_get_one_whose_flowers_carry_the_key_tag(int level, bool drifting)
    {
        FreshPrefs.Install();
        LevelLoader.FolderOverride = null;
        var world = new World(1).MakeCurrent();
        var mono = world.CreateObject("MonoUtils").AddComponent<MonoUtils>();
        // the turret comes from the level file
        var setup = LevelLoader.Load(level).flowerTurret;
        Assert.NotNull(setup);
        ItemTemplates.Fill(world, mono, setup);
        var turret = HoaBooterIn(world);
        Assert.NotNull(turret);
        Assert.Equal(setup!.position, turret!.transform.position);
        Assert.Equal(setup.delayBeforeFiring, turret.delayBeforeFiring);
        Assert.NotNull(turret!.transform.Find(HoaBooter.SPAWN_POINT));
        var flower = GameObject.Instantiate(turret.BosterBullet!);
        Assert.Equal(Sphere.TAG_KEY, flower.tag);
        Assert.Equal(drifting, flower.GetComponent<Flowerboster>() != null);
        Assert.Equal(!drifting, flower.GetComponent<Flowerdan>() != null);
        // Only the turret with straight flowers has a target; the drifting one leaves it null.
        Assert.Equal(drifting, turret.target == null);
    }

    /// <summary>
    /// Gives null when the world holds no turret, which the first test relies on.
    /// </summary>
    private static HoaBooter? HoaBooterIn(World world) => world.FindObjectOfType<HoaBooter>();
}
