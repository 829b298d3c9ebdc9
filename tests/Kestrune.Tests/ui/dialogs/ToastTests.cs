/*
 * Exercises the toast banner of a DialogScene: its queue, timing, fade, size, line breaking and
 * transparency to clicks. Messages go in through the static Toast.ShowMessage, so the scene must
 * be built before the call, and results are read from that scene's toast, its label, its
 * background pieces and its canvas group. Time passes in runner frames of 1/60 s, and the
 * durations are checked against unscaled time.
 */
using Kestrune.Platform;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.UI.Dialogs;

public class ToastTests
{
    /// <summary>
    /// Gives the text on screen at this moment, or null when hidden; activeInHierarchy also covers
    /// a label whose parent has been switched off.
    /// </summary>
    private static string? Shown(DialogScene s) =>
        s.toast.messageTransform!.gameObject.activeInHierarchy ? s.toast.messageTransform.gameObject.GetComponent<TextLabel>()!.text : null;

    [Fact]
    public void Two_messages_in_a_row_show_one_after_the_other()
    {
        var s = new DialogScene();
        var seen = new List<(string? text, double at)>();
        string? last = null;

        Toast.ShowMessage("Not enough rubies, please buy more.", 1.5f);
        Toast.ShowMessage("Succesful", 1.5f);
        double start = s.world.unscaledTime;
        Assert.True(s.toast.isShowing);
        // The first message is shown at once and does not wait in the queue, so the second is its
        // sole entry.
        Assert.Single(s.toast.queue);
        // 360 frames are 6 s, enough for two rounds of 1.5 s showing plus 1 s hiding.
        for (int i = 0; i < 60 * 6; i++)
        {
            var now = Shown(s);
            // Records changes only, and samples before the frame runs, so the first message is
            // noted at exactly 0.
            if (now != last) { seen.Add((now, s.world.unscaledTime - start)); last = now; }
            s.runner.Frame();
        }

        Assert.Equal("Not enough rubies, please buy more.", seen[0].text);
        Assert.Equal(0.0, seen[0].at);
        // the first is on screen 1.5 s and hides for 1 s; only then does the second take its place
        Assert.Equal("Succesful", seen[1].text);
        Assert.InRange(seen[1].at, 2.5, 2.5 + 2.0 / 60);
        Assert.Null(seen[2].text);
        Assert.InRange(seen[2].at, 5.0, 5.0 + 3.0 / 60);
        // Two texts and one final null: the label stays active through the first hiding second, so
        // no gap is recorded between the messages.
        Assert.Equal(3, seen.Count);
        Assert.False(s.toast.isShowing);
        Assert.Empty(s.toast.queue);
    }

    [Fact]
    public void The_banner_fades_out_during_the_hiding_second_and_the_times_are_real_seconds()
    {
        var s = new DialogScene();
        s.world.timeScale = 0f;
        Toast.ShowMessage("Paused game, toast still goes", 0.5f);
        var group = s.toast.GetComponent<CanvasGroup>()!;

        // 20 frames are 0.33 s: the fade-in is over and the 0.5 s of showing is not.
        s.runner.Frames(20);
        Assert.Equal(1f, group.alpha, 3);
        s.runner.Frames(30 + 30); // past 0.5 s plus the out clip
        Assert.Equal(0f, group.alpha, 3);
        Assert.True(s.toast.isShowing); // still within its hiding second
        // This makes 120 frames, or 2 s, past the 0.5 s of showing and the 1 s of hiding.
        s.runner.Frames(40);
        Assert.False(s.toast.isShowing);
        Assert.Null(Shown(s));
    }

    [Theory]
    [InlineData("Succesful")]
    [InlineData("Not enough rubies, please buy more.")]
    public void The_banner_is_as_wide_as_its_text_plus_the_margin_and_keeps_its_height(string msg)
    {
        var s = new DialogScene();
        var body = s.toast.backgroundTransform!.gameObject.GetComponent<UIImage>()!;
        // Read before the message is shown, since showing it resizes the banner.
        float height = body.size.Y;
        Toast.ShowMessage(msg, 1f);

        var label = s.toast.messageTransform!.gameObject.GetComponent<TextLabel>()!;
        float expected = TextMetrics.Width(msg, label.fontSize) + s.toast.margin;
        var left = s.toast.backgroundTransform.Find("LeftEnd")!.gameObject.GetComponent<UIImage>()!;
        var right = s.toast.backgroundTransform.Find("RightEnd")!.gameObject.GetComponent<UIImage>()!;
        // From the right end's outer edge to the left end's outer edge, as a player would see the
        // width.
        float outer = right.transform.position.X + right.size.X / 2 - (left.transform.position.X - left.size.X / 2);

        Assert.Equal(expected, outer, 3);
        // The three widths add up to the same figure as the outer distance, so the pieces meet
        // without a gap or an overlap.
        Assert.Equal(expected, body.size.X + left.size.X + right.size.X, 3);
        Assert.Equal(height, body.size.Y);
        Assert.Equal(height, left.size.Y);
    }

    [Fact]
    public void A_message_longer_than_the_screen_is_broken_into_lines_inside_the_banner()
    {
        var s = new DialogScene();
        // Joined with spaces, so a newline in the label must come from the wrapping.
        string msg = string.Join(' ', Enumerable.Repeat("You earned a reward from another game of ours.", 3));
        Toast.ShowMessage(msg, 1f);

        var label = s.toast.messageTransform!.gameObject.GetComponent<TextLabel>()!;
        var body = s.toast.backgroundTransform!.gameObject.GetComponent<UIImage>()!;
        Assert.Contains('\n', label.text);
        Assert.True(TextMetrics.Width(label.text, label.fontSize) <= s.toast.maxWidth);
        Assert.True(body.size.Y >= TextMetrics.Height(label.text, label.fontSize));
    }

    [Fact]
    public void The_toast_never_takes_clicks()
    {
        var s = new DialogScene();
        Toast.ShowMessage("Succesful", 1f);
        // Lets the fade-in finish, so that the banner is tested while fully visible.
        s.runner.Frames(20);

        // No dialog is open, so a hit at the banner's own position could only be the toast.
        Assert.Null(UIRaycast.TopmostAt(s.world, new System.Numerics.Vector2(s.toast.transform.position.X, s.toast.transform.position.Y)));
    }
}
