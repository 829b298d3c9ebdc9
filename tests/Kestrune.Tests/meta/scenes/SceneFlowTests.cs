/*
 * Checks how scenes follow one another: visit counts, saving, the black fader, the covering
 * transition, and what the back key and buttons lead to. SceneRig opens a scene by index (0 the
 * title, 1 the map, 2 the play scene), and a test then steps frames and compares the active scene
 * with the world's own clock. CUtils.LoadScene either goes through ScreenFader, which lives on the
 * lasting services object, or replaces the scene at the end of the frame. The title's start button
 * uses Transition instead, which draws on a canvas of its own.
 */
using Kestrune.Content.Scenes;
using Kestrune.Meta.Map;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Remote;
using Kestrune.Meta.Scenes;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Remote;
using Kestrune.Tests.Platform.Storage;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Meta.Scenes;

public class SceneFlowTests
{
    [Fact]
    public void Opening_the_map_twice_counts_two_visits_and_keeps_one_services_object()
    {
        using var rig = new SceneRig();
        rig.Open(1);
        // Kept from the first visit, so the later checks can tell the same object from an equal
        // new one.
        var services = DonotDestroyOnLoad.instance;
        var fader = ScreenFader.instance;
        Assert.NotNull(services);
        Assert.Equal(1, rig.Find<MapController>().numofEnterScene);

        CUtils.LoadScene(1, false);
        rig.runner.Frame();
        // The first frame ends with the load; the second lets the new scene's components start and
        // count the visit.
        rig.runner.Frame();

        // The count is read by its stored key, through CUtils and from the controller; all three
        // must agree.
        Assert.Equal(2, CPlayerPrefs.GetInt("numof_enter_scene_Map", 0));
        Assert.Equal(2, CUtils.GetNumofEnterScene(MapSceneBuilder.SceneName));
        Assert.Equal(2, rig.Find<MapController>().numofEnterScene);
        // the services outlived the load and were not made again
        Assert.Same(services, DonotDestroyOnLoad.instance);
        Assert.Same(fader, ScreenFader.instance);
        var all = new List<DonotDestroyOnLoad>();
        rig.world.FindObjectsOfType(all);
        Assert.Single(all);
        Assert.Equal(0, CUtils.GetNumofEnterScene(TitleSceneBuilder.SceneName));
    }

    [Fact]
    public void Every_scene_start_and_every_pause_or_resume_saves_the_store()
    {
        using var rig = new SceneRig();
        rig.Open(1);
        // Opening may save several times, so later checks ask for more than this number and not
        // for an exact one.
        int afterStart = rig.store!.SaveCount;
        Assert.True(afterStart >= 1);

        rig.world.SetApplicationPaused(true);
        Assert.True(rig.store.SaveCount > afterStart);
        int afterPause = rig.store.SaveCount;
        rig.world.SetApplicationPaused(false);
        Assert.True(rig.store.SaveCount > afterPause);
    }

    [Fact]
    public void LoadScene_with_the_fader_fades_out_for_0_37_s_loads_then_fades_in_for_0_37_s()
    {
        using var rig = new SceneRig();
        rig.Open(1);
        var fader = ScreenFader.instance!;
        double loadedAt = -1;
        // Notes the world time of the load itself, so both halves of the fade can be measured from
        // it.
        rig.world.Scenes.sceneLoaded += _ => loadedAt = rig.world.timeAsDouble;
        double start = rig.world.timeAsDouble;

        CUtils.LoadScene(2, true);
        Assert.True(fader.IsFading);
        Assert.True(fader.anim!.IsInState(0, ScreenFaderAnimator.OutState));

        // still the map, darkening, for 0.37 s
        float lastOpacity = 0f;
        while (rig.world.timeAsDouble - start < ScreenFader.DURATION - 0.02)
        {
            // The loop stops 0.02 s short of the full time, so in each of its frames the old scene
            // must still be active and the black must not get lighter.
            rig.runner.Frame();
            Assert.Equal(1, rig.Scene);
            Assert.True(fader.anim.Opacity >= lastOpacity);
            lastOpacity = fader.anim.Opacity;
        }
        // An even ramp would be near 0.35 / 0.37 = 0.95 by now; 0.85 leaves room for the size of a
        // frame.
        Assert.True(lastOpacity > 0.85f);
        Assert.True(rig.runner.Until(() => rig.Scene == 2, 0.1f));
        // Allows 0.37 to 0.42 s: never early, and late by a few frames at most.
        Assert.InRange(loadedAt - start, ScreenFader.DURATION, ScreenFader.DURATION + 0.05);
        // The change has to happen under full black, or the swap of scenes would be visible.
        Assert.Equal(1f, fader.anim.Opacity, 3);

        // the new scene fades in over 0.37 s, then the black goes away
        rig.runner.Frame();
        Assert.True(fader.anim.IsInState(0, ScreenFaderAnimator.InState));
        Assert.True(rig.runner.Until(() => !fader.IsFading, 1f));
        double clearAt = rig.world.timeAsDouble;
        // Measured from the load and not from the call, so this is the fade-in alone.
        Assert.InRange(clearAt - loadedAt, ScreenFader.DURATION, ScreenFader.DURATION + 0.05);
        Assert.Equal(0f, fader.anim.Opacity, 3);
        Assert.True(fader.anim.IsInState(0, ScreenFaderAnimator.IdleState));
        Assert.Same(fader, ScreenFader.instance);
    }

    [Fact]
    public void The_fader_catches_clicks_while_the_black_is_up()
    {
        using var rig = new SceneRig();
        rig.Open(1);
        var shop = rig.Object("ShopButton");
        CUtils.LoadScene(2, true);
        // Five frames are well inside the fade, so the map and its shop button are still there to
        // be clicked.
        rig.runner.Frames(5);
        rig.Click(shop.transform.position);
        Assert.False(rig.Dialogs.IsDialogShowing());
    }

    [Fact]
    public void LoadScene_without_the_fader_replaces_the_scene_at_the_end_of_the_frame()
    {
        using var rig = new SceneRig();
        rig.Open(1);
        CUtils.LoadScene(2, false);
        // Code that runs after the call in the same frame still sees the old scene.
        Assert.Equal(1, rig.Scene);
        rig.runner.Frame();
        Assert.Equal(2, rig.Scene);
        Assert.False(ScreenFader.instance!.IsFading);
    }

    [Fact]
    public void ReloadScene_loads_the_active_scene_again()
    {
        using var rig = new SceneRig();
        rig.Open(2);
        // The index is 2 before and after, so the number of loads is what shows that a reload took
        // place.
        int loads = rig.world.Scenes.loadCount;
        CUtils.ReloadScene(true);
        Assert.True(rig.runner.Until(() => rig.world.Scenes.loadCount == loads + 1, 1f));
        Assert.Equal(2, rig.Scene);
        Assert.Equal(2, CUtils.GetNumofEnterScene(SceneRig.PlayName));
    }

    [Fact]
    public void A_scene_change_with_the_fader_but_no_fader_still_happens_and_is_logged()
    {
        using var rig = new SceneRig();
        using var log = new LogCapture();
        rig.world.Scenes.LoadSceneImmediate(1);
        // Destroying the services object takes the fader with it; the frame that follows lets the
        // removal happen.
        GameObject.Destroy(DonotDestroyOnLoad.instance!.gameObject);
        rig.runner.Frame();
        Assert.Null(ScreenFader.instance);

        CUtils.LoadScene(2, true);
        rig.runner.Frame();
        Assert.Equal(2, rig.Scene);
        Assert.Contains(log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains("no screen fader", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_that_is_not_in_the_list_is_refused_before_anything_fades()
    {
        using var rig = new SceneRig();
        rig.Open(1);
        // A bad index and an unknown name both throw at the call, before a fade or a transition
        // has begun. The checks after each call show that nothing was left half started.
        Assert.Throws<ArgumentOutOfRangeException>(() => CUtils.LoadScene(7, true));
        Assert.False(ScreenFader.instance!.IsFading);
        Assert.Throws<ArgumentException>(() => Transition.LoadLevel("Nowhere", 1f, System.Numerics.Vector4.One));
        Assert.Null(Transition.running);
    }

    [Fact]
    public void A_second_services_object_removes_itself()
    {
        using var rig = new SceneRig();
        rig.Open(1);
        var first = DonotDestroyOnLoad.instance;
        var fader = ScreenFader.instance;
        var copy = GameObject.Instantiate(PersistentServices.Template);
        // The copy gives way within one frame, and neither static instance may move over to it.
        rig.runner.Frame();
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, DonotDestroyOnLoad.instance);
        Assert.Same(fader, ScreenFader.instance);
    }

    [Fact]
    public void The_first_scene_sets_60_frames_a_second_and_stores_the_version_texts()
    {
        using var rig = new SceneRig();
        // Set to another value first, so that 60 can only come from opening the scene.
        Application.targetFrameRate = -1;
        rig.Open(0);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Same(rig.Find<FirstSceneController>(), FirstSceneController.instance);
        Assert.Equal("1.0.0", CUtils.GetAndroidVersion());
        Assert.Equal("1.0", CUtils.GetIOSVersion());
        Assert.Equal("1.0.0.0", CUtils.GetWindowsPhoneVersion());
        Assert.Equal(Music.Type.Home, rig.Find<HomeController>().music);
    }

    [Fact]
    public void The_back_key_on_the_title_asks_to_quit_and_yes_closes_the_window()
    {
        using var rig = new SceneRig();
        rig.Open(0);
        rig.TapBack();
        Assert.True(rig.Dialogs.IsDialogShowing(DialogType.QuitGame));
        Assert.IsType<QuitGameDialog>(rig.Dialogs.current);

        // Time for the dialog to finish opening before its button is clicked.
        rig.runner.Frames(30);
        rig.Click(rig.Dialogs.current!.transform.Find("YesButton")!.position);
        Assert.True(rig.world.QuitRequested);
    }

    [Fact]
    public void The_back_key_with_a_dialog_showing_closes_it_and_asks_nothing()
    {
        using var rig = new SceneRig();
        rig.Open(0);
        rig.Dialogs.ShowDialog(DialogType.Rate, DialogShow.REPLACE_CURRENT);
        rig.runner.Frames(30);

        rig.TapBack();
        rig.runner.Seconds(0.6f);
        Assert.False(rig.Dialogs.IsDialogShowing());
        // One press must not do both jobs: closing the dialog uses it up, so no quit question may
        // follow.
        Assert.Null(rig.world.FindObjectOfType<QuitGameDialog>());
        Assert.False(rig.world.QuitRequested);

        // once nothing shows, the back key asks again
        rig.TapBack();
        Assert.True(rig.Dialogs.IsDialogShowing(DialogType.QuitGame));
    }

    [Fact]
    public void With_a_promotion_ready_the_back_key_asks_with_the_promoting_quit_dialog()
    {
        // Made before the rig, because it installs the preferences and cache folder that the
        // promotion is put into. Disposal runs in reverse, so the rig goes first.
        using var remote = new RemoteFixture();
        const string pic = "http://pics.test/other.png";
        remote.StorePlain("promotes_v1",
            $$"""{"promotes": [{"type": "QuitDialog", "package": "com.example.other", "featureUrl": "{{pic}}", "featureWidth": 16, "featureHeight": 8, "message": "Try it"}]}""");
        Directory.CreateDirectory(Path.GetDirectoryName(CUtils.GetCachePath(pic))!);
        File.WriteAllBytes(CUtils.GetCachePath(pic), TestPictures.Png(16, 8));
        // Keeps the preferences just seeded; fresh ones would lose the promotion list.
        using var rig = new SceneRig(freshPrefs: false);
        rig.Open(0);
        // Confirms the promotion is ready, so a plain quit dialog below would point at the back
        // key and not at the setup.
        Assert.NotNull(PromoteController.GetPromote(PromoteType.QuitDialog));

        rig.TapBack();
        Assert.True(rig.Dialogs.IsDialogShowing(DialogType.PromoteQuit));
        Assert.IsType<PromoteQuitDialog>(rig.Dialogs.current);
    }

    [Fact]
    public void The_quit_button_asks_the_same_question()
    {
        using var rig = new SceneRig();
        rig.Open(0);
        rig.Click(rig.Object("QuitButton").transform.position);
        Assert.True(rig.Dialogs.IsDialogShowing(DialogType.QuitGame));
    }

    [Fact]
    public void The_start_button_leaves_through_the_overlay_and_the_map_fades_back_in()
    {
        using var rig = new SceneRig();
        rig.Open(0);
        rig.Click(rig.Object("StartButton").transform.position);
        // The transition exists as soon as the click is handled, before another frame is stepped.
        var t = Transition.running;
        Assert.NotNull(t);
        Assert.NotNull(Transition.m_canvas);
        Assert.Same(Transition.m_canvas!.transform, t!.transform.parent);
        Assert.NotNull(rig.world.FindByName(CUtils.LOADING_IMAGE));
        Assert.NotNull(rig.world.FindByName("Background Layer"));

        // covering: the scene stays until the cover is whole
        float half = TitleSceneBuilder.TransitionSeconds * 0.5f;
        double start = rig.world.timeAsDouble;
        float last = t.Alpha;
        // Runs while the title is still active. The cover may only thicken, and the time check
        // inside ends the test if the map never loads.
        while (rig.Scene == 0)
        {
            Assert.True(t.Alpha >= last);
            last = t.Alpha;
            rig.runner.Frame();
            Assert.True(rig.world.timeAsDouble - start < half + 0.2, "the map should have loaded by now");
        }
        // The load belongs at the halfway point, when the cover is whole; 0.02 s is allowed for
        // the frame step.
        Assert.True(rig.world.timeAsDouble - start >= half - 0.02);
        Assert.Equal(1f, t.Alpha, 3);
        Assert.Equal(1, rig.Scene);

        // uncovering over the new scene, then everything of the transition goes; the canvas stays
        Assert.True(rig.runner.Until(() => Transition.running == null, half + 0.3f));
        // One more frame lets the destroyed objects really leave the world before they are looked
        // up by name.
        rig.runner.Frame();
        Assert.Null(rig.world.FindByName(CUtils.LOADING_IMAGE));
        Assert.Null(rig.world.FindByName("Background Layer"));
        Assert.False(Transition.m_canvas!.IsDestroyed);
        Assert.Equal(1, CUtils.GetNumofEnterScene(MapSceneBuilder.SceneName));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_maps_back_key_goes_home_unless_a_dialog_takes_it(bool dialogShowing, bool goesHome)
    {
        using var rig = new SceneRig();
        rig.Open(1);
        if (dialogShowing)
        {
            rig.Dialogs.ShowDialog(DialogType.Rate, DialogShow.REPLACE_CURRENT);
            rig.runner.Frames(30);
        }
        rig.TapBack();
        rig.runner.Seconds(0.5f);
        // Half a second has passed, enough for either outcome. With a dialog up, the key closes it
        // and the map stays.
        Assert.Equal(goesHome ? 0 : 1, rig.Scene);
        if (dialogShowing) Assert.False(rig.Dialogs.IsDialogShowing());
    }

    [Fact]
    public void GotoScene_follows_its_key_only_when_asked_to_and_no_dialog_shows()
    {
        using var rig = new SceneRig();
        rig.Open(2);
        var go = rig.world.CreateObject("Goto").AddComponent<GotoScene>();
        go.sceneIndex = 1;
        go.keyCode = Key.M;
        rig.runner.Frame();

        // The key is set but useKeyCode is still off, so the press must be ignored.
        rig.input.TapKey(Key.M);
        rig.runner.Frames(2);
        Assert.Equal(2, rig.Scene);

        go.useKeyCode = true;
        // Now the key is enabled, but an open dialog has to block it.
        rig.Dialogs.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        rig.input.TapKey(Key.M);
        rig.runner.Frames(2);
        Assert.Equal(2, rig.Scene);

        rig.Dialogs.CloseCurrentDialog();
        // The dialog needs time to close; a press before that would still be blocked.
        rig.runner.Seconds(0.5f);
        rig.input.TapKey(Key.M);
        rig.runner.Frames(2);
        Assert.Equal(1, rig.Scene);
    }

    [Fact]
    public void ButtonPlay_goes_to_the_map_by_default()
    {
        using var rig = new SceneRig();
        rig.Open(0);
        var go = rig.world.CreateObject("Play");
        // The button is built by hand: the image gives it a visible area, and Button is added
        // before ButtonPlay, whose button field is used below.
        var img = go.AddComponent<UIImage>();
        img.sprite = Kestrune.Content.Art.Sprites.White;
        img.size = new System.Numerics.Vector2(1f, 1f);
        go.AddComponent<Button>();
        var play = go.AddComponent<ButtonPlay>();
        rig.runner.Frame();
        Assert.Equal(1, play.gotoIndex);
        play.button!.Click();
        // A single frame is enough to arrive, so this way to the map does not wait for a fade.
        rig.runner.Frame();
        Assert.Equal(1, rig.Scene);
    }
}
