/*
 * Presses the footer's booster buttons and checks both their effect and what they cost. Use
 * answers with an Outcome, and only Used takes one from the stored count; Refused, Ignored and
 * Shop leave it alone. A test lays a chain or loads the cannon as needed, builds a button with
 * Footer, calls Use and steps a frame or more before looking at the cannon, since the balls change
 * there and not in the call. Count reads the stored number, which starts at DEFAULT_BOOSTER_NUMBER
 * in a new scene.
 */
using Kestrune.Chain;
using Kestrune.Content.UI;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Chain;
using Kestrune.UI.Dialogs;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Play;

public class BoosterFooterTests
{
    /// <summary>
    /// Puts the label, the number and the button on one object and links them by the same id. The
    /// frame at the end lets the new components run once before the caller presses the button.
    /// </summary>
    private static FooterBooster Footer(ItemsScene scene, int id)
    {
        var go = scene.world.CreateObject("Booster" + id);
        go.AddComponent<TextLabel>();
        var number = go.AddComponent<BoosterNumber>();
        number.boosterID = id;
        var booster = go.AddComponent<FooterBooster>();
        booster.boosterID = id;
        booster.boosterNumber = number;
        scene.runner.Frame();
        return booster;
    }

    /// <summary>
    /// Reads the stored number and not the label, so spending is checked apart from what is
    /// displayed.
    /// </summary>
    private static int Count(int id) => Velmora.Utils.GetBoosterNumber(id);

    [Fact]
    public void A_footer_bomb_over_a_joker_turns_only_the_current_ball_into_a_bomb_and_spends_one()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        scene.Lay(7f, T.Sphere1, T.Sphere2, T.Sphere3);
        // Both slots hold a joker, so a bomb that replaced every joker, or the wrong slot, would
        // show up in the next ball.
        scene.Load(T.MultiColor, T.MultiColor);
        var bomb = Footer(scene, FooterBooster.BOMB);
        Assert.Equal(FooterBooster.Outcome.Used, bomb.Use());
        scene.runner.Frame();
        Assert.Equal(T.Bomb, scene.Current);
        Assert.Equal(T.MultiColor, scene.Next);
        Assert.Equal(Velmora.Utils.DEFAULT_BOOSTER_NUMBER - 1, Count(FooterBooster.BOMB));
        // The label follows the spend. The literal 6 goes with a default of 7 and has to be
        // changed along with that constant.
        Assert.Equal("6", bomb.boosterNumber!.GetComponent<TextLabel>()!.text);
        Assert.True(GameState.IsNormal());
        Assert.Equal(1, scene.main.stats.boostersUsed);
    }

    /// <summary>
    /// Each row pairs a booster id with the ball kind it would produce, already loaded as the
    /// current ball.
    /// </summary>
    [Theory]
    [InlineData(FooterBooster.BOMB, T.Bomb)]
    [InlineData(FooterBooster.MULTI_COLOR, T.MultiColor)]
    [InlineData(FooterBooster.COLOR, T.Color)]
    public void A_booster_that_would_give_the_current_ball_its_own_kind_is_refused_and_not_spent(int id, T current)
    {
        using var scene = new ItemsScene(ChainScene.Level());
        scene.Lay(7f, T.Sphere1, T.Sphere2, T.Sphere3);
        scene.Load(current, T.Sphere2);
        var booster = Footer(scene, id);
        Assert.Equal(FooterBooster.Outcome.Refused, booster.Use());
        // An accepted booster shows in the cannon after a frame, so the frames are needed for
        // unchanged balls to prove anything.
        scene.runner.Frames(2);
        Assert.Equal(current, scene.Current);
        Assert.Equal(T.Sphere2, scene.Next);
        Assert.Equal(Velmora.Utils.DEFAULT_BOOSTER_NUMBER, Count(id));
    }

    /// <summary>
    /// The joker booster fills both slots, while the colour booster replaces only the current ball
    /// and leaves Sphere2 waiting.
    /// </summary>
    [Theory]
    [InlineData(FooterBooster.MULTI_COLOR, T.MultiColor, T.MultiColor)]
    [InlineData(FooterBooster.COLOR, T.Color, T.Sphere2)]
    public void The_joker_and_colour_boosters_change_the_cannon(int id, T current, T next)
    {
        using var scene = new ItemsScene(ChainScene.Level());
        scene.Lay(7f, T.Sphere1, T.Sphere2, T.Sphere3);
        scene.Load(T.Sphere1, T.Sphere2);
        Assert.Equal(FooterBooster.Outcome.Used, Footer(scene, id).Use());
        scene.runner.Frame();
        Assert.Equal(current, scene.Current);
        Assert.Equal(next, scene.Next);
        Assert.Equal(Velmora.Utils.DEFAULT_BOOSTER_NUMBER - 1, Count(id));
    }

    [Fact]
    public void The_backward_booster_rolls_the_chains_back_only_on_a_quiet_board()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        scene.chain.Lay(scene.Chain, 7f, 0.5f, T.Sphere1, T.Sphere2, T.Sphere3);
        var back = Footer(scene, FooterBooster.BACKWARD);
        // Marks the board as busy without a real join. It must be matched by EndJoining, or the
        // second press would be refused as well.
        GameState.BeginJoining();
        Assert.Equal(FooterBooster.Outcome.Refused, back.Use());
        Assert.False(GameState.IsBackwarding());
        GameState.EndJoining();
        Assert.Equal(FooterBooster.Outcome.Used, back.Use());
        Assert.True(GameState.IsBackwarding());
        // Two presses were made and only one was spent, so the refused one cost nothing.
        Assert.Equal(Velmora.Utils.DEFAULT_BOOSTER_NUMBER - 1, Count(FooterBooster.BACKWARD));
        scene.runner.Seconds(Const.BACKWARD_TIME + 0.1f);
        Assert.False(GameState.IsBackwarding());
    }

    [Fact]
    public void A_second_rain_is_refused_while_one_falls_but_a_rain_item_starts_one_all_the_same()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        scene.Lay(9f, Enumerable.Repeat(T.Sphere1, 12).ToArray());
        var rain = Footer(scene, FooterBooster.RAIN);
        Assert.Equal(FooterBooster.Outcome.Used, rain.Use());
        // Counts the rains under way, not their bombs: it is 1 here although a rain drops several.
        Assert.Equal(1, scene.mono.numDroppingBomb);
        Assert.Equal(FooterBooster.Outcome.Refused, rain.Use());
        Assert.Equal(Velmora.Utils.DEFAULT_BOOSTER_NUMBER - 1, Count(FooterBooster.RAIN));

        var item = GameObject.Instantiate(ItemsScene.ItemTemplate("rainItem", typeof(ItemRainBomb)), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // The item starts its rain directly, without the button's check for one already falling,
        // so two now run side by side.
        item.GetComponent<Item>()!.DoTask();
        Assert.Equal(2, scene.mono.numDroppingBomb);
    }

    [Fact]
    public void Nothing_happens_once_the_level_is_over_and_an_empty_booster_opens_the_shop_on_its_booster_tab()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        scene.Lay(7f, T.Sphere1, T.Sphere2, T.Sphere3);
        scene.Load(T.Sphere1, T.Sphere2);
        var bomb = Footer(scene, FooterBooster.BOMB);
        scene.main.status = MainController.Status.Completed;
        Assert.Equal(FooterBooster.Outcome.Ignored, bomb.Use());
        scene.runner.Frame();
        Assert.Equal(T.Sphere1, scene.Current);
        Assert.Equal(Velmora.Utils.DEFAULT_BOOSTER_NUMBER, Count(FooterBooster.BOMB));

        // Back in play, so the next outcome depends on the empty count and no longer on the
        // level's status.
        scene.main.status = MainController.Status.Playing;
        var dialogs = DialogSystem.Build(scene.world, DialogTemplates.ForScene(ShopObjects.DialogOverrides));
        Velmora.Utils.SetBoosterNumber(FooterBooster.BOMB, 0);
        Assert.Equal(FooterBooster.Outcome.Shop, bomb.Use());
        // Gives the shop time to open and become the current dialog.
        scene.runner.Seconds(0.5f);
        var shop = Assert.IsAssignableFrom<ShopDialog>(dialogs.current);
        Assert.Equal(DialogType.Shop, shop.dialogType);
        Assert.Equal(ShopDialog.BoosterTab, shop.CurrentTab);
        Assert.Equal(T.Sphere1, scene.Current);
        Assert.Equal(0, Count(FooterBooster.BOMB));
        // Neither the press after the end nor the one that opened the shop counts as a booster
        // used.
        Assert.Equal(0, scene.main.stats.boostersUsed);
    }

    [Fact]
    public void An_unknown_booster_does_nothing_and_spends_nothing()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        // No booster has the id 5, yet its stored count reads as the default, so a wrongly spent
        // one would be noticed.
        var odd = Footer(scene, 5);
        Assert.Equal(FooterBooster.Outcome.Ignored, odd.Use());
        Assert.Equal(Velmora.Utils.DEFAULT_BOOSTER_NUMBER, Count(5));
    }
}
