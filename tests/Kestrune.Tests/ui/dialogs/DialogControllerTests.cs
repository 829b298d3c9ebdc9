/*
 * Drives the dialog controller through a small test scene and checks which dialog is current,
 * which ones wait beneath it and when closed ones really go. Showing a dialog may replace the
 * current one, stack over it and hide it, lie over it and leave it visible, or be dropped when
 * another shows. Closing normally starts a hiding clip, and only when that ends is the dialog
 * destroyed and the one below brought back. Tests therefore let a dialog settle before closing it
 * if they want the clip to play, then run frames past the clip's length. The scene counts opened
 * and closed events, so both missing and doubled ones are noticed.
 */
using Kestrune.Content.UI;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.UI.Dialogs;

public class DialogControllerTests
{
    [Fact]
    public void Pause_asked_for_while_the_shop_shows_is_thrown_away_and_nothing_else_changes()
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Shop, DialogShow.REPLACE_CURRENT);
        s.Settle();
        var shop = s.controller.current!;
        int openedBefore = s.opened;
        // Counted so that a pause dialog created and then left unused would show up, even under
        // another name.
        int objects = s.world.Objects.Count;

        s.controller.ShowDialog(DialogType.Pause, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
        // The frame gives a queued or late showing its chance to appear before the checks.
        s.runner.Frame();

        Assert.Same(shop, s.controller.current);
        Assert.True(shop.IsShowing());
        Assert.Equal(new[] { shop }, s.Stack);
        Assert.Equal(openedBefore, s.opened);
        Assert.Equal(0, s.closed);
        Assert.Null(s.world.FindByName("PauseDialog"));
        Assert.Equal(objects, s.world.Objects.Count);
        Assert.True(s.controller.IsDialogShowing(DialogType.Shop));
        Assert.False(s.controller.IsDialogShowing(DialogType.Pause));
    }

    [Fact]
    public void Question_stacked_over_pause_hides_it_and_closing_the_question_brings_pause_back()
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        s.Settle();
        var pause = s.controller.current!;
        bool yes = false, no = false;

        s.controller.ShowYesNoDialog("", "Do you want to replay the game ?", () => yes = true, () => no = true, DialogShow.STACK);

        var question = Assert.IsAssignableFrom<YesNoDialog>(s.controller.current);
        Assert.Equal(DialogType.YesNo, question.dialogType);
        // Stacking switches the covered object off entirely; it stays on the stack and is not
        // destroyed.
        Assert.False(pause.gameObject.ActiveSelf);
        Assert.False(pause.IsShowing());
        Assert.True(question.IsShowing());
        // The stack lists the current dialog first and the waiting ones after it.
        Assert.Equal(new Dialog[] { question, pause }, s.Stack);
        Assert.Equal("Do you want to replay the game ?", question.message!.GetComponent<TextLabel>()!.text);
        Assert.Equal("", question.title!.GetComponent<TextLabel>()!.text);
        // the question is drawn in front of the pause dialog
        Assert.True(question.transform.position.Z < pause.transform.position.Z);

        // Without this the question would still be popping in, and it would close at once instead
        // of playing its clip.
        s.Settle();
        question.OnNoClick();
        // The answer's callback runs within the click and does not wait for the hiding clip.
        Assert.True(no);
        Assert.False(yes);
        // the question plays its hiding clip first; the pause dialog comes back when it is gone
        Assert.Same(question, s.controller.current);
        // The extra 0.05 seconds is three frames at 60 per second, which covers the frame in which
        // the clip's end is noticed.
        s.runner.Seconds(DialogAnimations.PopOut.length + 0.05f);

        Assert.True(question.IsDestroyed);
        Assert.Same(pause, s.controller.current);
        Assert.True(pause.gameObject.ActiveSelf);
        Assert.True(pause.IsShowing());
        Assert.Equal(new[] { pause }, s.Stack);
        Assert.True(s.OverlayOn);
    }

    [Fact]
    public void A_dialog_replaced_while_it_hides_is_skipped_when_the_one_above_it_closes()
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        s.Settle();
        var pause = s.controller.current!;
        // Pause is now hidden under the offer, which is the dialog about to be replaced.
        s.controller.ShowDialog(DialogType.PromoteQuit, DialogShow.STACK);
        s.Settle();
        var offer = s.controller.current!;

        // the offer opens the shop in its place; the offer plays its hiding clip meanwhile
        s.controller.ShowDialog(DialogType.Shop, DialogShow.REPLACE_CURRENT);
        var shop = s.controller.current!;
        Assert.Equal(DialogType.Shop, shop.dialogType);
        // The closing offer must not bring pause back, because the shop has already taken its
        // place above it.
        Assert.False(pause.gameObject.ActiveSelf);
        s.Settle();
        Assert.True(offer.IsDestroyed);

        shop.Close();
        s.runner.Seconds(DialogAnimations.PopOut.length + 0.05f);

        // Pause returns directly: the destroyed offer must not be left on the stack between the
        // two.
        Assert.Same(pause, s.controller.current);
        Assert.True(pause.gameObject.ActiveSelf && pause.IsShowing());
        Assert.Equal(new[] { pause }, s.Stack);
    }

    [Fact]
    public void Closing_the_last_dialog_after_a_replace_leaves_nothing_on_screen_and_the_overlay_off()
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        s.Settle();
        // Replacing, unlike stacking, drops pause for good, so nothing is left to return when the
        // shop closes.
        s.controller.ShowDialog(DialogType.Shop, DialogShow.REPLACE_CURRENT);
        s.Settle();
        int openedBefore = s.opened;

        s.controller.CloseDialog(DialogType.Pause); // not on top: nothing happens
        Assert.True(s.controller.IsDialogShowing(DialogType.Shop));
        s.controller.CloseDialog(DialogType.Shop);
        s.runner.Seconds(DialogAnimations.PopOut.length + 0.05f);

        Assert.Null(s.controller.current);
        Assert.False(s.controller.IsDialogShowing());
        Assert.Empty(s.Stack);
        // An unchanged count shows that closing did not reopen the replaced dialog.
        Assert.Equal(openedBefore, s.opened);
        Assert.False(s.OverlayOn);
    }

    [Fact]
    public void Replacing_a_dialog_that_closes_at_once_keeps_the_covered_one_hidden_until_the_new_one_closes()
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        s.Settle();
        var pause = s.controller.current!;
        s.controller.ShowDialog(DialogType.YesNo, DialogShow.STACK);
        var question = s.controller.current!;
        // Three frames are too few for the opening clip, so the question is not idle yet when it
        // is replaced.
        s.runner.Frames(3);
        // still popping in: replacing it closes it at once
        s.controller.ShowDialog(DialogType.Shop, DialogShow.REPLACE_CURRENT);
        var shop = s.controller.current!;

        Assert.True(question.IsDestroyed);
        // The question's immediate end could wake the dialog beneath it. Pause has to stay hidden,
        // since the shop now covers it.
        Assert.False(pause.gameObject.ActiveSelf);
        Assert.Equal(new[] { shop, pause }, s.Stack);

        s.Settle();
        shop.Close();
        s.runner.Seconds(DialogAnimations.PopOut.length + 0.05f);
        Assert.Same(pause, s.controller.current);
        Assert.True(pause.IsShowing());
    }

    [Fact]
    public void Over_current_leaves_the_current_dialog_on_screen_and_brings_it_back_as_current()
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Shop, DialogShow.REPLACE_CURRENT);
        s.Settle();
        var shop = s.controller.current!;
        s.controller.ShowDialog(DialogType.YesNo, DialogShow.OVER_CURRENT);
        var question = s.controller.current!;

        // The covered dialog stays active here, whereas stacking would have switched it off.
        Assert.True(shop.gameObject.ActiveSelf && shop.IsShowing());
        Assert.True(question.transform.position.Z < shop.transform.position.Z);
        // the overlay sits between them
        float oz = s.overlay.transform.position.Z;
        // The overlay lies behind the question and in front of the shop, so the shop looks dimmed
        // while still visible.
        Assert.True(oz > question.transform.position.Z && oz < shop.transform.position.Z);

        s.Settle();
        question.Close();
        s.runner.Seconds(DialogAnimations.PopOut.length + 0.05f);
        Assert.Same(shop, s.controller.current);
        Assert.True(shop.IsShowing());
        float oz2 = s.overlay.transform.position.Z;
        // With the question gone the overlay has to move back behind the shop, or it would dim the
        // current dialog.
        Assert.True(oz2 > shop.transform.position.Z);
    }

    [Fact]
    public void A_dialog_covered_while_it_hides_is_finished_not_brought_back()
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        s.Settle();
        var pause = s.controller.current!;
        // A count rather than a flag, because the event must come exactly once although closing is
        // interrupted and finished later.
        int pauseClosed = 0;
        pause.onDialogClosed += _ => pauseClosed++;
        pause.Close(); // its hiding clip starts...
        s.controller.ShowDialog(DialogType.Shop, DialogShow.STACK); // ...and a new dialog covers it at once
        var shop = s.controller.current!;
        // A full second passes and the dialog is still there: an inactive object does not go on
        // with its clip.
        s.runner.Seconds(1f);
        Assert.False(pause.IsDestroyed); // put away mid-clip, it waits on the stack

        shop.Close();
        s.runner.Seconds(0.5f);

        // Uncovering it completes the pending close. Bringing it back instead would show a dialog
        // the player had already dismissed.
        Assert.True(pause.IsDestroyed);
        Assert.Equal(1, pauseClosed);
        Assert.Null(s.controller.current);
        Assert.Empty(s.Stack);
        Assert.False(s.OverlayOn);
    }

    [Theory]
    [InlineData(DialogType.QuitGame, true)]
    [InlineData(DialogType.Pause, true)]
    [InlineData(DialogType.YesNo, true)]
    [InlineData(DialogType.Shop, true)]
    [InlineData(DialogType.PromoteQuit, true)]
    [InlineData(DialogType.Rate, true)]
    [InlineData(DialogType.Complete, false)]
    public void The_back_key_closes_every_dialog_but_the_level_end(DialogType type, bool closes)
    {
        var s = new DialogScene();
        // Opened alone, so that a successful close leaves nothing showing and the closed count is
        // exactly 1.
        s.controller.ShowDialog(type, DialogShow.REPLACE_CURRENT);
        s.Settle();
        var d = s.controller.current!;

        s.TapBack();
        s.runner.Seconds(0.5f);

        Assert.Equal(closes, d.IsDestroyed);
        Assert.Equal(!closes, s.controller.IsDialogShowing(type));
        // The level end dialog must ignore the key altogether, so it raises no closed event
        // either.
        Assert.Equal(closes ? 1 : 0, s.closed);
    }

    [Fact]
    public void Without_a_hiding_clip_closing_removes_the_dialog_in_the_same_frame()
    {
        var s = new DialogScene();
        // Creates the dialog without showing it, which leaves time to take the clip away from this
        // one instance before the controller uses it.
        var d = s.controller.GetDialog(DialogType.Shop);
        d.hidingAnimation = null;
        s.controller.ShowDialog(d, DialogShow.REPLACE_CURRENT);
        s.Settle();
        bool complete = false;
        d.onDialogCompleteClosed += () => complete = true;
        // Remembered to prove that closing ran no frame of its own: the single frame below must
        // bring the count to exactly one more.
        long frame = s.world.frameCount;

        d.Close();

        Assert.True(d.IsDestroyed);
        Assert.True(complete);
        Assert.Null(s.controller.current);
        Assert.Equal(1, s.closed);
        // The dialog counts as destroyed at once; the search by name is made after a frame, when
        // the world has removed the object.
        s.runner.Frame();
        Assert.Equal(frame + 1, s.world.frameCount);
        Assert.Null(s.world.FindByName("ShopDialog"));
    }

    [Fact]
    public void A_dialog_still_popping_in_closes_at_once()
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Shop, DialogShow.REPLACE_CURRENT);
        var d = s.controller.current!;
        s.runner.Frames(3);
        // The condition under test: a dialog that is not idle has no settled state to hide from,
        // so the clip is skipped.
        Assert.False(d.IsIdle());

        d.Close();

        Assert.True(d.IsDestroyed);
        Assert.Null(s.controller.current);
    }

    [Fact]
    public void With_a_hiding_clip_the_dialog_goes_after_the_clip_even_with_the_game_stopped()
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Shop, DialogShow.REPLACE_CURRENT);
        s.Settle();
        var d = s.controller.current!;
        s.world.timeScale = 0f; // the game is stopped under the dialog
        // The unscaled clock runs on at time scale zero, while game time must stand still. Both
        // are read before closing.
        double start = s.world.unscaledTime, closedAt = -1, gameTime = s.world.timeAsDouble;
        int frames = 0;
        d.onDialogClosed += _ => closedAt = s.world.unscaledTime;

        d.Close();
        // Closing has two stages: the dialog stops showing at once, but the object lives until the
        // clip is over.
        Assert.False(d.IsDestroyed);
        Assert.False(d.IsShowing());
        // Either is right, because the trigger is only taken up when the animator next updates.
        Assert.True(d.anim!.IsInState(DialogAnimations.Hide) || d.anim.IsTriggerSet("hide"));
        // The limit of 120 frames, two seconds, turns a dialog that never closes into a failed
        // test instead of an endless loop.
        while (!d.IsDestroyed && frames < 120)
        {
            s.runner.Frame();
            frames++;
        }

        // in the first frame at or past the clip's end, in real time
        Assert.InRange(closedAt - start, DialogAnimations.PopOut.length - 1e-4, DialogAnimations.PopOut.length + 1.0 / 60.0);
        Assert.Equal(gameTime, s.world.timeAsDouble);
        Assert.True(d.IsDestroyed);
        Assert.Equal(1, s.closed);
    }

    [Fact]
    public void Closing_twice_or_closing_a_hidden_dialog_does_nothing_more()
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        s.Settle();
        var pause = s.controller.current!;
        s.controller.ShowDialog(DialogType.Shop, DialogShow.STACK);
        var shop = s.controller.current!;
        s.Settle();

        pause.Close(); // hidden by the stack: it is not showing
        shop.Close();
        // The first call already ended the showing state, so this one must neither restart the
        // clip nor raise a second event.
        shop.Close();
        s.runner.Seconds(0.5f);

        // Three calls, one close: had the hidden pause accepted its call, the count would be 2 and
        // pause could not come back.
        Assert.Equal(1, s.closed);
        Assert.Same(pause, s.controller.current);
    }

    [Fact]
    public void A_dialog_without_an_animator_still_shows_and_closes()
    {
        var bare = new Prefab("Bare", w =>
        {
            var go = w.CreateObject("Bare");
            go.AddComponent<Dialog>();
            return go;
        });
        // The dictionary puts the bare template in place of the usual one for this type.
        var s = new DialogScene(new Dictionary<DialogType, Prefab> { [DialogType.Settings] = bare });
        Dialog? openedDialog = null;
        var d = s.controller.GetDialog(DialogType.Settings);
        d.onDialogOpened += x => openedDialog = x;

        s.controller.ShowDialog(d, DialogShow.REPLACE_CURRENT);
        // With no opening clip to wait for, the opened event comes during the showing call, so no
        // frame is run before the check.
        Assert.Same(d, openedDialog);
        Assert.True(d.IsShowing());
        d.Close();
        Assert.True(d.IsDestroyed);
        Assert.False(s.controller.IsDialogShowing());
    }

    [Fact]
    public void Asking_for_a_type_without_a_template_or_a_question_from_a_non_question_template_fails()
    {
        // The shop template stands in for the question, so creating it succeeds but yields no
        // yes/no dialog.
        var s = new DialogScene(new Dictionary<DialogType, Prefab> { [DialogType.YesNo] = DialogTemplates.Shop });
        // The template list is indexed by the dialog type's number, and an empty entry means there
        // is none.
        s.controller.baseDialogs[(int)DialogType.Settings] = null;
        int before = s.world.Objects.Count;

        var missing = Assert.Throws<InvalidOperationException>(() => s.controller.ShowDialog(DialogType.Settings));
        Assert.Contains("Settings", missing.Message);
        var wrong = Assert.Throws<InvalidOperationException>(() => s.controller.ShowYesNoDialog("t", "m", null, null, DialogShow.STACK));
        Assert.Contains("yes/no", wrong.Message);
        // Lets a pending destruction finish, so that the count shows whether the refused question
        // left an object behind.
        s.runner.Frame();

        Assert.Equal(before, s.world.Objects.Count);
        Assert.False(s.controller.IsDialogShowing());
    }

    [Fact]
    public void Every_showing_makes_a_fresh_dialog_placed_in_front_of_the_screen()
    {
        var s = new DialogScene();
        var a = s.controller.GetDialog(DialogType.YesNo);
        var b = s.controller.GetDialog(DialogType.YesNo);

        Assert.NotSame(a, b);
        Assert.False(a.IsShowing());
        // A dialog that was only created belongs to no parent and is not entered in the
        // controller, which still reports nothing showing.
        Assert.Null(a.transform.parent);
        Assert.True(a.transform.position.Z < 0f);
        Assert.False(s.controller.IsDialogShowing());
    }
}
