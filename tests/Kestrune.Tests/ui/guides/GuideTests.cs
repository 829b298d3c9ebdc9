/*
 * Tests the hints (Guide) and the GuideController that shows, finds and dismisses them, in a World
 * without dialogs. Hint builds a guide with hidden content and a label, and the tests drive it
 * through the controller, the guide itself or scripted input. A finished hint leaves a done flag
 * in the preferences, so the constructor installs fresh ones before each test. The last tests
 * cover resetting those flags, also from the settings dialog, and the Tapherehelp marker that
 * moves a shooter's mount.
 */
using System.Numerics;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.UI.Guides;
using Xunit;

namespace Kestrune.Tests.UI.Guides;

/// <summary>Hints and their controller in a bare scene.</summary>
public sealed class GuideTests : IDisposable
{
    private readonly World world;
    private readonly HeadlessRunner runner;
    private readonly ScriptedInput input = new();
    private readonly GuideController controller;

    public GuideTests()
    {
        FreshPrefs.Install();
        world = new World(5, input);
        runner = new HeadlessRunner(world);
        controller = world.CreateObject("Guides").AddComponent<GuideController>();
    }

    public void Dispose() => world.Shutdown();

    /// <summary>
    /// Content is a child that starts switched off, so a hint can be active without being shown.
    /// The hint's own object is switched off last, after its parts are in place and before a frame
    /// has run.
    /// </summary>
    private Guide Hint(Guide.Type type, bool active = true, string name = "Hint")
    {
        var go = world.CreateObject(name);
        var g = go.AddComponent<Guide>();
        g.type = type;
        g.content = world.CreateObject("Content", go.transform);
        g.content.SetActive(false);
        g.messageText = g.content.AddComponent<TextLabel>();
        go.SetActive(active);
        return g;
    }

    /// <summary>
    /// The flag's key contains the kind's name, as SwitchBalls gives "is_guide_SwitchBalls_done",
    /// so renaming a kind would orphan the flags players have stored. The rows pin the numbers as
    /// well, so reordering the kinds fails here.
    /// </summary>
    [Theory]
    [InlineData(Guide.Type.SwitchBalls, 0, "is_guide_SwitchBalls_done")]
    [InlineData(Guide.Type.TipSkipBall, 1, "is_guide_TipSkipBall_done")]
    [InlineData(Guide.Type.TipSwitchBalls, 2, "is_guide_TipSwitchBalls_done")]
    [InlineData(Guide.Type.BeatBoss2, 3, "is_guide_BeatBoss2_done")]
    [InlineData(Guide.Type.AimAndFire, 4, "is_guide_AimAndFire_done")]
    public void Kinds_keep_their_numbers_and_their_done_flags_under_their_names(Guide.Type type, int number, string key)
    {
        Assert.Equal(number, (int)type);
        Assert.Equal(key, Guide.Key(type));
        Assert.False(Guide.IsDone(type));
        Guide.SetDone(type, true);
        // Reads the preference directly under the expected key, which shows that SetDone writes
        // there and not just somewhere IsDone can find it.
        Assert.True(CPlayerPrefs.GetBool(key, false));
        Assert.True(Guide.IsDone(type));
        Guide.SetDone(type, false);
        Assert.False(Guide.IsDone(type));
    }

    [Fact]
    public void A_new_hint_stays_until_finished_and_shows_its_content_and_message()
    {
        var g = Hint(Guide.Type.SwitchBalls);
        // A new hint has -1 here, which means no automatic hiding: it is still up after the 30 s
        // below.
        Assert.Equal(-1f, g.autoHideAfterTime);
        runner.Frame();
        Assert.False(controller.IsShowing());
        controller.Show(Guide.Type.SwitchBalls);
        Assert.True(g.content!.ActiveSelf);
        Assert.True(controller.IsShowing());
        Assert.True(controller.IsShowing(Guide.Type.SwitchBalls));
        g.SetMessage("Swap!");
        Assert.Equal("Swap!", g.messageText!.text);
        runner.Seconds(30f);
        Assert.True(g.IsShowing);
        // Being shown does not count as done; the flag waits until the hint is finished.
        Assert.False(Guide.IsDone(Guide.Type.SwitchBalls));
    }

    [Fact]
    public void Showing_a_kind_the_scene_has_no_hint_of_does_nothing()
    {
        Hint(Guide.Type.SwitchBalls);
        runner.Frame();
        controller.Show(Guide.Type.BeatBoss2);
        Assert.False(controller.IsShowing());
        Assert.False(controller.IsShowing(Guide.Type.BeatBoss2));
        Assert.Null(controller.GetGuide(Guide.Type.BeatBoss2));
        // Asking for a kind that is not in the scene must not leave a key behind either.
        Assert.False(CPlayerPrefs.HasKey(Guide.Key(Guide.Type.BeatBoss2)));
    }

    [Fact]
    public void A_hint_with_three_seconds_hides_itself_three_seconds_after_showing_and_is_then_done()
    {
        var g = Hint(Guide.Type.TipSwitchBalls);
        g.autoHideAfterTime = 3f;
        runner.Frame();
        g.Show();
        // 2.9 s and then 0.15 s more make 3.05 s, so the two checks lie on either side of the 3 s
        // limit.
        runner.Seconds(2.9f);
        Assert.True(g.IsShowing);
        Assert.False(Guide.IsDone(Guide.Type.TipSwitchBalls));
        runner.Seconds(0.15f);
        Assert.False(g.IsShowing);
        Assert.True(Guide.IsDone(Guide.Type.TipSwitchBalls));
    }

    [Fact]
    public void Finishing_a_kind_stores_its_flag_only_when_the_scene_holds_an_active_hint_of_it()
    {
        var hidden = Hint(Guide.Type.TipSkipBall, active: false);
        runner.Frame();
        controller.Done(Guide.Type.TipSkipBall);
        // The key itself must be missing: an inactive hint is not found, so Done has nothing to
        // finish and writes no flag.
        Assert.False(CPlayerPrefs.HasKey(Guide.Key(Guide.Type.TipSkipBall)));
        Assert.Null(controller.GetGuide(Guide.Type.TipSkipBall));

        hidden.gameObject.SetActive(true);
        // No frame runs after the hint is switched on, so the controller has to take it into
        // account from that moment.
        controller.Done(Guide.Type.TipSkipBall);
        Assert.True(Guide.IsDone(Guide.Type.TipSkipBall));
    }

    [Fact]
    public void A_hint_finished_without_being_shown_is_done_all_the_same()
    {
        var g = Hint(Guide.Type.BeatBoss2);
        runner.Frame();
        // Called on the hint directly, without Show before it; the flag is stored all the same.
        g.Done();
        Assert.True(Guide.IsDone(Guide.Type.BeatBoss2));
        Assert.False(g.IsShowing);
    }

    [Fact]
    public void Lookups_find_the_first_active_hint_of_a_kind_and_done_finishes_every_one()
    {
        // Created ahead of the others, so a lookup that ignored the active state would return this
        // one and fail the check for First.
        var off = Hint(Guide.Type.SwitchBalls, active: false, name: "Off");
        var first = Hint(Guide.Type.SwitchBalls, name: "First");
        var second = Hint(Guide.Type.SwitchBalls, name: "Second");
        runner.Frame();
        Assert.Same(first, controller.GetGuide(Guide.Type.SwitchBalls));
        first.Show();
        second.Show();
        // GetGuide stops at the first match, but Done has to go through all active hints of the
        // kind, so both must be hidden afterwards.
        controller.Done(Guide.Type.SwitchBalls);
        Assert.False(first.IsShowing);
        Assert.False(second.IsShowing);
        Assert.DoesNotContain(off, controller.guides);
    }

    [Fact]
    public void A_click_after_a_moment_or_the_back_key_dismisses_the_hints_showing()
    {
        var g = Hint(Guide.Type.SwitchBalls);
        runner.Frame();
        g.Show();
        // the click at the very moment it appears is not an answer to it
        input.PointerDown(new Vector2(100, 100));
        runner.Frame();
        input.PointerUp();
        runner.Frame();
        Assert.True(g.IsShowing);
        // Together with the two frames already run, this takes the hint safely past the delay
        // during which clicks are ignored.
        runner.Seconds(GuideController.DismissDelay);
        input.PointerDown(new Vector2(100, 100));
        runner.Frame();
        input.PointerUp();
        // No frame has run since the release, so it was the press that dismissed the hint.
        Assert.False(g.IsShowing);
        Assert.True(Guide.IsDone(Guide.Type.SwitchBalls));

        var tip = Hint(Guide.Type.TipSkipBall);
        runner.Frame();
        tip.Show();
        bool sawBack = false;
        var listener = world.CreateObject("Listener").AddComponent<BackListener>();
        // Unlike the click, the back key comes in the first frame after Show and still dismisses
        // the hint: the delay does not apply to it.
        input.TapKey(Key.Escape);
        runner.Frame();
        sawBack = listener.heard;
        Assert.False(tip.IsShowing);
        Assert.True(Guide.IsDone(Guide.Type.TipSkipBall));
        // The press that closes a hint is used up by it, so another component reading the back key
        // in the same frame must not see it as well.
        Assert.False(sawBack);
    }

    /// <summary>
    /// Remembers whether the back key was seen in any Update; the |= keeps a press that lasts a
    /// single frame from being overwritten by the next one.
    /// </summary>
    private sealed class BackListener : Component
    {
        public bool heard;
        protected internal override void Update() => heard |= Input.backPressed;
    }

    [Fact]
    public void Resetting_the_hints_forgets_every_done_flag()
    {
        Guide.SetDone(Guide.Type.AimAndFire, true);
        Guide.SetDone(Guide.Type.BeatBoss2, true);
        Guide.ResetAll();
        // Goes through all values of the enum, so a kind added later is covered without a change
        // here.
        Assert.All(Enum.GetValues<Guide.Type>(), t => Assert.False(Guide.IsDone(t)));
    }

    [Fact]
    public void The_settings_show_again_button_brings_every_hint_back()
    {
        Guide.SetDone(Guide.Type.SwitchBalls, true);
        Guide.SetDone(Guide.Type.TipSkipBall, true);
        // The settings dialog is created straight from its prefab, as the button works without a
        // DialogController.
        var settings = world.Instantiate(Kestrune.Content.UI.SettingsDialogTemplate.Prefab);
        runner.Frame();
        var button = settings.GetComponentInChildren<Kestrune.UI.Dialogs.SettingsDialog>()!.transform.Find("HintsRow")!.Find("ResetHintsButton")!;
        button.gameObject.GetComponent<Button>()!.Click();
        Assert.False(Guide.IsDone(Guide.Type.SwitchBalls));
        Assert.False(Guide.IsDone(Guide.Type.TipSkipBall));
    }

    [Fact]
    public void The_tap_marker_moves_the_cannon_holds_its_fire_while_pressed_and_goes_on_release()
    {
        var mount = world.CreateObject("Mount");
        // The mount's Z of 0.3 differs from the marker's 0, so the check below can tell that the
        // mount takes the marker's X and Y but keeps its own depth.
        mount.transform.position = new Vector3(0f, -2f, 0.3f);
        // The shooter hangs under the mount, and it is the mount that gets moved; the shooter
        // follows as its child.
        var shooterObj = world.CreateObject("Shooter", mount.transform);
        var shooter = shooterObj.AddComponent<BallShooter>();
        shooter.type = BallShooter.Type.Up;
        var marker = world.CreateObject("Tap");
        marker.transform.position = new Vector3(2f, 1f, 0f);
        var tap = marker.AddComponent<Tapherehelp>();
        runner.Frame();

        tap.OnPress();
        Assert.Equal(new Vector3(2f, 1f, 0.3f), mount.transform.position);
        // Pressing also changes the shooter from Up to Rotate.
        Assert.Equal(BallShooter.Type.Rotate, shooter.type);
        // The flag is true from OnPress until OnRelease, which clears it at once, without waiting
        // for a frame.
        Assert.True(shooter.istwodiem);
        tap.OnRelease();
        Assert.False(shooter.istwodiem);
        // The marker is gone after the frame that follows its release, so that frame has to run
        // before the check.
        runner.Frame();
        Assert.True(marker.IsDestroyed);
    }
}
