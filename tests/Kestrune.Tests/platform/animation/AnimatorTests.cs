/*
 * Checks the Animator, a state machine that moves through an AnimatorController's timed states as
 * a HeadlessRunner steps the world. Triggers, bools and exits lead from state to state, and the
 * tests follow the current state, its normalized time and the events raised on the way. Several
 * tests share the small dialog controller and the world that Dialog builds around it, with a step
 * of 0.1 s unless they ask for another. Expected values therefore come from counting frames: a
 * request made between frames is taken in the next one, and that frame's time already counts for
 * the new state.
 */
using System.Numerics;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Platform.Animation;

public class AnimatorTests
{
    /// <summary>A dialog's controller: resting "Idle", "show" scales in and goes back to "Idle", "hide" ends it.</summary>
    private static AnimatorController DialogController()
    {
        var c = new AnimatorController();
        c.AddState("Idle", 0f, loop: true);
        // The pose receives the state's normalized time, not seconds: 0.1 s into 0.3 s gives a
        // scale of 1/3.
        c.AddState("show", 0.3f, pose: (a, t) => a.transform.localScale = new Vector3(t, t, 1));
        c.AddState("hide", 0.25f);
        // "show" has an exit and so returns by itself; "hide" has none and stays at its end until
        // something else moves the animator.
        c.AddTrigger("Idle", "show", "show").AddExit("show", "Idle");
        c.AddTrigger("Idle", "hide", "hide");
        return c;
    }

    private static (World, HeadlessRunner, Animator, List<string>) Dialog(float step = 0.1f)
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world, step);
        var go = world.CreateObject("dialog");
        var anim = go.AddComponent<Animator>();
        var entered = new List<string>();
        anim.controller = DialogController();
        // Subscribed after the controller is set, and the expected lists hold no entry for the
        // initial rest in "Idle". The frame number shows in which step a state was entered.
        anim.onStateEntered += s => entered.Add($"{s}@{world.frameCount}");
        return (world, runner, anim, entered);
    }

    [Fact]
    public void A_trigger_plays_a_state_which_exits_back_to_idle()
    {
        var (world, runner, anim, entered) = Dialog();
        Assert.Equal("Idle", anim.currentStateName);
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
        runner.Frame();
        anim.SetTrigger("show");
        Assert.Equal("Idle", anim.currentStateName); // taken at the animator's step
        runner.Frame();
        Assert.Equal("show", anim.currentStateName);
        Assert.False(anim.IsTriggerSet("show"));
        Assert.Equal(1f / 3f, anim.normalizedTime, 4);
        Assert.Equal(1f / 3f, anim.transform.localScale.X, 4);
        runner.Frame();
        Assert.Equal(2f / 3f, anim.normalizedTime, 4);
        runner.Frame(); // 0.3 s: the end, and back to rest
        Assert.Equal("Idle", anim.currentStateName);
        Assert.Equal(new[] { "show@2", "Idle@4" }, entered);
        // "Idle" has no pose, so a scale of exactly 1 means "show" was posed at its very end
        // before it was left.
        Assert.Equal(1f, anim.transform.localScale.X, 4);
        Assert.Empty(world.Exceptions);
    }

    [Fact]
    public void A_one_shot_state_without_exit_holds_its_end_and_reports_it_once()
    {
        var (_, runner, anim, _) = Dialog();
        var done = new List<string>();
        anim.onStateCompleted += done.Add;
        runner.Frame();
        anim.SetTrigger("hide");
        // Two steps bring "hide" to 0.2 s of its 0.25 s. The five after that would reach 0.7 s,
        // but the time stops at 0.25 s and the completion is reported once.
        runner.Frames(2);
        Assert.Empty(done);
        runner.Frames(5);
        Assert.Equal("hide", anim.currentStateName);
        Assert.Equal(1f, anim.normalizedTime);
        Assert.Equal(0.25f, anim.stateTime, 5);
        Assert.Equal(new[] { "hide" }, done);
    }

    [Fact]
    public void Triggers_wait_until_a_transition_uses_them_and_can_be_reset()
    {
        var (_, runner, anim, _) = Dialog();
        runner.Frame();
        anim.SetTrigger("show");
        anim.SetTrigger("hide"); // "show" is listed first from Idle and wins
        runner.Frame();
        Assert.Equal("show", anim.currentStateName);
        Assert.True(anim.IsTriggerSet("hide")); // no way from "show" on "hide": it waits
        // "show" already has 0.1 s. Two more steps finish its 0.3 s, and by the third the waiting
        // "hide" has been taken from "Idle".
        runner.Frames(3);
        Assert.Equal("hide", anim.currentStateName); // back at Idle, the waiting trigger is taken
        // "hide" has no way out, so Play brings the animator back to "Idle", the state where a
        // "show" trigger that was still set would be taken.
        anim.Play("Idle");
        anim.SetTrigger("show");
        anim.ResetTrigger("show");
        runner.Frames(2);
        Assert.Equal("Idle", anim.currentStateName);
    }

    [Fact]
    public void Flags_any_state_transitions_speed_and_play()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world, 0.1f);
        var c = new AnimatorController();
        c.AddState("Hidden", 0f, loop: true);
        c.AddState("Show", 1f, loop: true);
        c.AddState("Hide", 0.5f);
        c.AddState("Die", 0.5f);
        c.AddBool("Hidden", "show", true, "Show");
        c.AddBool("Show", "show", false, "Hide");
        c.AddExit("Hide", "Hidden");
        c.AddTrigger(AnimatorController.AnyState, "Die", "Die");
        var anim = world.CreateObject("toast").AddComponent<Animator>();
        anim.controller = c;
        var entered = new List<string>();
        anim.onStateEntered += entered.Add;

        anim.SetBool("show", true);
        runner.Frames(3);
        Assert.Equal("Show", anim.currentStateName); // held true: entered once, not restarted
        Assert.Equal(0.3f, anim.normalizedTime, 4);
        anim.speed = 2f;
        // 0.3 s plus four steps of 0.1 s at double speed makes 1.1 s, which is 0.1 into the second
        // round.
        runner.Frames(4); // 0.8 s more: round of 1 s wraps
        Assert.Equal(0.1f, anim.normalizedTime, 3);
        anim.speed = 1f;
        anim.SetBool("show", false);
        // The first of these steps already counts for "Hide", so its 0.5 s are over after five;
        // the sixth is spare.
        runner.Frames(6);
        Assert.Equal("Hidden", anim.currentStateName);
        anim.SetTrigger("Die");
        runner.Frame();
        anim.SetTrigger("Die"); // a trigger from any state restarts the state
        runner.Frame();
        Assert.Equal(new[] { "Show", "Hide", "Hidden", "Die", "Die" }, entered);
        // One step of 0.1 s in a 0.5 s state gives 0.2. Had the second "Die" not restarted the
        // state, this would be 0.4.
        Assert.Equal(0.2f, anim.normalizedTime, 4);

        anim.Play("Show", 0.5f);
        Assert.Equal("Show", anim.currentStateName);
        Assert.Equal(0.5f, anim.normalizedTime, 4);
        Assert.Throws<KeyNotFoundException>(() => anim.Play("Nope"));
    }

    [Fact]
    public void An_animator_on_real_time_runs_while_the_game_is_paused()
    {
        var (world, runner, anim, _) = Dialog();
        world.timeScale = 0f;
        runner.Frame();
        anim.SetTrigger("show");
        runner.Frame();
        Assert.Equal(0f, anim.normalizedTime);
        anim.useUnscaledTime = true;
        // Three steps of 0.1 s cover the 0.3 s of "show" although timeScale is still 0, so the
        // animator is back at rest.
        runner.Frames(3);
        Assert.Equal("Idle", anim.currentStateName);
    }

    [Fact]
    public void Coming_back_after_being_deactivated_starts_over_at_rest_unless_told_to_keep_the_state()
    {
        var (_, runner, anim, _) = Dialog();
        runner.Frame();
        anim.SetTrigger("hide");
        runner.Frame();
        anim.SetTrigger("show"); // waits: no way from "hide"
        // No frame runs between the two calls: switching off and on is itself enough to return to
        // "Idle" and to drop the waiting trigger.
        anim.gameObject.SetActive(false);
        anim.gameObject.SetActive(true);
        Assert.Equal("Idle", anim.currentStateName);
        Assert.False(anim.IsTriggerSet("show"));

        anim.keepStateOnDisable = true;
        anim.SetTrigger("hide");
        runner.Frame();
        // This time the component is switched off rather than its object. "hide" was entered in
        // the frame before, so a reset would show as "Idle".
        anim.enabled = false;
        anim.enabled = true;
        Assert.Equal("hide", anim.currentStateName);
    }

    [Fact]
    public void A_long_frame_carries_over_into_the_next_state()
    {
        var (_, runner, anim, entered) = Dialog(0.5f);
        runner.Frame();
        anim.SetTrigger("show");
        runner.Frame(); // 0.5 s: "show" (0.3 s) is over and Idle takes the rest
        Assert.Equal("Idle", anim.currentStateName);
        Assert.Equal(new[] { "show@2", "Idle@2" }, entered);
    }

    [Fact]
    public void The_controller_refuses_mistakes_clearly()
    {
        var c = new AnimatorController();
        c.AddState("Idle", 0f, loop: true);
        // Assert.Throws accepts the exact type only, so the ArgumentException checks here would
        // fail on a derived type such as ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(() => c.AddState("Idle", 1f));
        Assert.Throws<KeyNotFoundException>(() => c.AddTrigger("Idle", "go", "Nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddState("bad", -1f));
        c.AddState("go", 0.2f);
        c.AddTrigger("Idle", "go", "go");
        // "go" has just become the name of a trigger, so it is refused as a bool.
        Assert.Throws<ArgumentException>(() => c.AddBool("Idle", "go", true, "go"));
        c.AddExit("go", "Idle");
        // "go" already has an exit, and a second one is refused rather than replacing the first.
        Assert.Throws<ArgumentException>(() => c.AddExit("go", "go"));
        Assert.Equal("Idle", c.defaultState!.name);

        var world = new World(1);
        _ = new HeadlessRunner(world);
        var anim = world.CreateObject("a").AddComponent<Animator>();
        // Without a controller the animator reports an empty state name instead of failing, but
        // Play has nothing to work on and throws.
        Assert.Equal("", anim.currentStateName);
        Assert.Throws<InvalidOperationException>(() => anim.Play("Idle"));
        anim.controller = c;
        var warnings = new List<string>();
        Action<string, string> sink = (level, msg) => { if (level == "warn") warnings.Add(msg); };
        Log.AddSink(sink);
        // The sink is registered on the static Log, so it must be removed even if a call throws,
        // or it would go on collecting after this test.
        try
        {
            anim.SetTrigger("typo");
            anim.SetTrigger("typo");
        }
        finally { Log.RemoveSink(sink); }
        // An unknown trigger is not an exception but a warning, and the same name warns once
        // however often it is set.
        Assert.Single(warnings);
        Assert.Contains("typo", warnings[0]);
    }
}
