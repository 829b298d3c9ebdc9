/*
 * Runs the standard dialogs end to end in a DialogScene: a test shows a dialog by type, Answer
 * presses one of its buttons by child name, and the assertions read what is left behind in the
 * preferences, the store page, the world or the dialog stack. StorePage's address and opener are
 * static, so the tests that set them reset both in a finally block, which runs even when an
 * assertion fails. The last tests look at the overlay behind the dialogs: how it fades in, blocks
 * the pointer and reacts to a scene load.
 */
using Kestrune.Content.UI;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.UI.Dialogs;

public class DialogKindsTests
{
    /// <summary>
    /// Needs a dialog to be current already. Settle lets the 0.3 s show clip finish before the
    /// click, and the 0.4 s afterwards let the dialog close, so callers can assert straight away
    /// that nothing is showing.
    /// </summary>
    private static void Answer(DialogScene s, string button)
    {
        s.Settle();
        s.Click(s.controller.current!.transform.Find(button)!.position);
        s.runner.Seconds(0.4f);
    }

    [Fact]
    public void Rating_now_remembers_it_and_opens_the_store_page()
    {
        FreshPrefs.Install();
        var opened = new List<string>();
        StorePage.address = "https://kestrune.example/store";
        // With the list's Add as opener, the address lands in the list and no browser is started.
        StorePage.opener = opened.Add;
        try
        {
            var s = new DialogScene();
            s.controller.ShowDialog(DialogType.Rate, DialogShow.REPLACE_CURRENT);
            Answer(s, "YesButton");

            Assert.True(CUtils.IsGameRated());
            Assert.Equal(new[] { "https://kestrune.example/store" }, opened);
            // HasKey rather than a value check: after a yes the key has to be absent altogether,
            // not merely zero.
            Assert.False(CPlayerPrefs.HasKey("ask_rate_time"));
            Assert.False(s.controller.IsDialogShowing());
        }
        finally
        {
            StorePage.address = "";
            StorePage.opener = null;
        }
    }

    [Fact]
    public void Rating_later_stamps_the_time_it_was_asked()
    {
        FreshPrefs.Install();
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Rate, DialogShow.REPLACE_CURRENT);
        Answer(s, "NoButton");

        Assert.False(CUtils.IsGameRated());
        Assert.Equal(CUtils.GetCurrentTime(), Velmora.Utils.GetAskRateTime());
        Assert.False(s.controller.IsDialogShowing());
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://kestrune.example/store", true)]
    public void Only_a_web_address_is_opened_as_the_store_page(string address, bool opens)
    {
        var opened = new List<string>();
        StorePage.address = address;
        StorePage.opener = opened.Add;
        try
        {
            // Open's result and the opener must agree: the https row gives true and one recorded
            // address, a file: or javascript: address gives false and an empty list.
            Assert.Equal(opens, StorePage.Open());
            Assert.Equal(opens ? 1 : 0, opened.Count);
        }
        finally
        {
            StorePage.address = "";
            StorePage.opener = null;
        }
    }

    [Theory]
    [InlineData("YesButton", true)]
    [InlineData("NoButton", false)]
    public void The_quit_dialog_closes_the_game_only_on_yes(string button, bool quits)
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.QuitGame);
        Answer(s, button);

        Assert.Equal(quits, s.world.QuitRequested);
        Assert.False(s.controller.IsDialogShowing());
    }

    [Fact]
    public void The_ok_dialog_tells_its_listener_once_and_closes()
    {
        var s = new DialogScene(new Dictionary<DialogType, Prefab> { [DialogType.Settings] = DialogTemplates.Ok });
        // GetDialog hands back the instance without showing it, so the listener and texts can be
        // set on the same object that ShowDialog then receives.
        var ok = Assert.IsType<OkDialog>(s.controller.GetDialog(DialogType.Settings));
        int clicks = 0;
        ok.onOkClick = () => clicks++;
        ok.SetTitle("Note");
        ok.SetMessage("Your progress is saved.");
        s.controller.ShowDialog(ok, DialogShow.REPLACE_CURRENT);
        Answer(s, "OkButton");

        Assert.Equal(1, clicks);
        Assert.True(ok.IsDestroyed);
        // the OK button sounds before and after its listener
        Assert.Equal(2, s.Clicks);
    }

    [Fact]
    public void A_button_that_opens_a_dialog_shows_it_with_its_option()
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        s.Settle();
        var pause = s.controller.current!;
        var go = s.world.CreateObject("ShopButton");
        go.AddComponent<UIImage>().sprite = global::Kestrune.Content.Art.Sprites.White;
        go.AddComponent<Button>();
        var opener = go.AddComponent<ButtonOpenDialog>();
        opener.dialogType = DialogType.Shop;
        opener.dialogShow = DialogShow.STACK;
        s.runner.Frame();

        // Click is called on the component itself, so no pointer hit test is involved and the
        // button needs no free spot on the screen.
        go.GetComponent<Button>()!.Click();

        Assert.Equal(1, s.Clicks);
        Assert.True(s.controller.IsDialogShowing(DialogType.Shop));
        // STACK switches the pause dialog off but keeps it in the stack, hence an inactive object
        // and a count of 2.
        Assert.False(pause.gameObject.ActiveSelf);
        Assert.Equal(2, s.controller.dialogs.Count);
    }

    [Fact]
    public void A_scene_load_turns_the_overlay_off()
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Shop);
        s.Settle();
        Assert.True(s.OverlayOn);
        // the overlay lives on across loads here; the new scene is built without dialogs
        GameObject.DontDestroyOnLoad(s.overlay.gameObject);
        s.world.Scenes.Register(5, "Empty", _ => { });

        s.world.Scenes.LoadSceneImmediate(5);

        // The overlay object survives the load, so it has to be switched off in reaction to the
        // load, whereas the controller goes with the old scene.
        Assert.False(s.OverlayOn);
        Assert.True(s.controller.IsDestroyed);
    }

    [Fact]
    public void The_overlay_fades_in_and_blocks_from_the_first_frame()
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Shop);
        // No frame has run since ShowDialog, so the overlay must be enabled by the call itself,
        // while still nearly transparent.
        var img = s.overlay.overlay!;
        Assert.True(img.isActiveAndEnabled);
        Assert.True(img.color.W < 0.05f);
        // The point (6, 3.4) is close to the screen's top right corner at (6.4, 3.6), away from
        // the centred dialog, so the overlay is what should be hit.
        Assert.Same(img, UIRaycast.TopmostAt(s.world, new System.Numerics.Vector2(6f, 3.4f)));
        s.Settle();
        Assert.Equal(s.overlay.targetAlpha, img.color.W, 3);
    }
}
