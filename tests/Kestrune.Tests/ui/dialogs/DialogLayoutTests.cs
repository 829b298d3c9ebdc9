/*
 * Measures dialogs built in a DialogScene as rectangles in world units and drives them with the
 * scripted pointer. Part fetches a component by child path, TextBox and ImageBox turn labels and
 * images into Box values, and the layout tests compare those by containment, overlap and edge
 * order. Other tests click world points and read counters, search the render commands for draw
 * order, or sample the show animation. The layout tests settle the dialog first, because the show
 * clip scales it and text is measured at its current scale.
 */
using System.Numerics;
using Kestrune.Content.UI;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.UI.Dialogs;

/// <summary>What a player sees of a dialog: the pieces are inside the panel and the buttons answer the pointer.</summary>
public class DialogLayoutTests
{
    /// <summary>
    /// An axis-aligned rectangle with Y pointing up, so maxY is the top edge and "below" means a
    /// smaller Y.
    /// </summary>
    private readonly record struct Box(float minX, float minY, float maxX, float maxY)
    {
        /// <summary>
        /// Spreads half the size to either side of the centre and drops Z: centre (1, 2) with size
        /// (4, 2) gives X from -1 to 3 and Y from 1 to 3.
        /// </summary>
        public static Box Around(Vector3 centre, Vector2 size) =>
            new(centre.X - size.X / 2, centre.Y - size.Y / 2, centre.X + size.X / 2, centre.Y + size.Y / 2);

        /// <summary>
        /// Touching edges count as inside, so a box contains itself, and a box of zero size serves
        /// as a test for a single point.
        /// </summary>
        public bool Contains(Box o) => o.minX >= minX && o.maxX <= maxX && o.minY >= minY && o.maxY <= maxY;
        /// <summary>
        /// The comparisons are strict, so boxes that merely share an edge do not overlap: X from 0
        /// to 1 and X from 1 to 2 gives false.
        /// </summary>
        public bool Overlaps(Box o) => o.minX < maxX && o.maxX > minX && o.minY < maxY && o.maxY > minY;
    }

    /// <summary>
    /// The font size is multiplied by the label's world scale before measuring, so a label under a
    /// scaled parent gets its size on screen. The box is centred on the transform, which holds for
    /// centred text.
    /// </summary>
    private static Box TextBox(TextLabel l)
    {
        float size = l.fontSize * l.transform.lossyScale.Y;
        return Box.Around(l.transform.position, new Vector2(TextMetrics.Width(l.text, size, l.bold), TextMetrics.Height(l.text, size)));
    }

    private static Box ImageBox(UIImage img) => Box.Around(img.transform.position, img.WorldSize);

    /// <summary>
    /// The path starts at the dialog's root, and a slash steps into a child, as in
    /// "YesButton/Label".
    /// </summary>
    private static T Part<T>(Dialog d, string path) where T : class => d.transform.Find(path)!.gameObject.GetComponent<T>()!;

    [Fact]
    public void A_question_has_its_title_message_and_answers_inside_the_panel()
    {
        var s = new DialogScene();
        s.controller.ShowYesNoDialog("Replay", "Do you want to replay the game ? Your score in this level will be lost.", null, null, DialogShow.STACK);
        s.Settle();
        var d = s.controller.current!;

        var panelImg = Part<UIImage>(d, "Panel");
        // The pieces have to fit the panel's body, which is measured apart from the whole image;
        // the screen check at the end uses the whole image.
        var body = DialogLayout.BodySize(panelImg);
        var panel = Box.Around(d.transform.position, body);
        var title = TextBox(Part<TextLabel>(d, "Title"));
        var message = TextBox(Part<TextLabel>(d, "Message"));
        var yes = ImageBox(Part<UIImage>(d, "YesButton"));
        var no = ImageBox(Part<UIImage>(d, "NoButton"));

        Assert.Equal(DialogLayout.DefaultPanel.X, body.X, 2);
        Assert.Equal(DialogLayout.DefaultPanel.Y, body.Y, 2);
        foreach (var part in new[] { title, message, yes, no }) Assert.True(panel.Contains(part), $"{part} outside {panel}");
        // the title is in the header band, the message between it and the buttons, which stand side by side
        Assert.True(title.minY >= panel.maxY - DialogLayout.HeaderHeight);
        // Y points up, so the message's top edge must be at or under the header's lower edge, and
        // its bottom edge at or over the higher of the two button tops.
        Assert.True(message.maxY <= panel.maxY - DialogLayout.HeaderHeight);
        Assert.True(message.minY >= MathF.Max(yes.maxY, no.maxY));
        Assert.False(yes.Overlaps(no));
        Assert.True(yes.maxX <= no.minX);
        // The message was passed in without a line break, so a newline here shows that the text
        // was wrapped.
        Assert.Contains('\n', Part<TextLabel>(d, "Message").text);
        foreach (var (button, label) in new[] { ("YesButton", "Yes"), ("NoButton", "No") })
        {
            var l = Part<TextLabel>(d, button + "/Label");
            Assert.Equal(label, l.text);
            Assert.True(ImageBox(Part<UIImage>(d, button)).Contains(TextBox(l)));
        }
        // the whole dialog is on the 12.8 × 7.2 screen
        Assert.True(new Box(-6.4f, -3.6f, 6.4f, 3.6f).Contains(ImageBox(panelImg)));
    }

    [Theory]
    [InlineData("YesButton", true)]
    [InlineData("NoButton", false)]
    public void Clicking_an_answer_with_the_pointer_answers_and_closes(string button, bool isYes)
    {
        var s = new DialogScene();
        int yes = 0, no = 0;
        s.controller.ShowYesNoDialog("Replay", "Do you want to replay the game ?", () => yes++, () => no++, DialogShow.STACK);
        s.Settle();
        var d = s.controller.current!;
        var at = d.transform.Find(button)!.position;

        // Moves the pointer without pressing; ten frames give the button time to grow past 1.02
        // before the check.
        s.input.MovePointer(DialogScene.ScreenOf(at));
        s.runner.Frames(10);
        var b = Part<Button>(d, button);
        Assert.True(b.hovered);
        Assert.True(b.transform.localScale.X > 1.02f);

        // A click takes two frames, so both clicks are over after four, well before the 0.4 s wait
        // below; the second one falls while the dialog is still closing.
        s.Click(at);
        s.Click(at); // a second click on the closing dialog does nothing

        Assert.Equal(isYes ? 1 : 0, yes);
        Assert.Equal(isYes ? 0 : 1, no);
        // The ignored second click must not sound either.
        Assert.Equal(1, s.Clicks);
        s.runner.Seconds(0.4f);
        Assert.True(d.IsDestroyed);
        Assert.False(s.controller.IsDialogShowing());
    }

    [Fact]
    public void The_overlay_keeps_clicks_from_what_is_under_the_dialog()
    {
        var s = new DialogScene();
        int hud = 0;
        var hudButton = DialogLayout.Button(s.world.CreateObject("Hud").transform, "PauseButton", "II", global::Kestrune.Content.Art.ButtonStyle.Neutral,
            new Vector2(-5.5f, 3f), new Vector2(0.8f, 0.8f), () => hud++);
        var at = hudButton.transform.position;
        s.runner.Frame();
        // The first click proves that the button answers at this spot, so its later silence can be
        // put down to the open dialog.
        s.Click(at);
        Assert.Equal(1, hud);

        s.controller.ShowDialog(DialogType.Shop, DialogShow.REPLACE_CURRENT);
        s.Settle();
        s.Click(at);
        s.Click(Vector3.Zero); // on the panel
        // The count is still 1 after a click on the dim and one on the panel, and neither of them
        // closes the dialog.
        Assert.Equal(1, hud);
        Assert.True(s.controller.IsDialogShowing(DialogType.Shop));

        // the close button closes it, and the screen's button works again
        var shop = s.controller.current!;
        s.Click(shop.transform.Find("CloseButton")!.position);
        s.runner.Seconds(0.4f);
        Assert.False(s.controller.IsDialogShowing());
        s.Click(at);
        Assert.Equal(2, hud);
    }

    [Fact]
    public void A_dialog_over_another_is_drawn_above_it_with_the_dim_between_and_alone_takes_clicks()
    {
        // At 3.6 × 2.2 units the panel leaves the lower dialog's "Stay" button uncovered, which
        // the click at the end depends on.
        var small = new Prefab("Small", w => DialogTemplates.BuildPlain(w, "Small", "Hello", "", new Vector2(3.6f, 2.2f)).gameObject);
        var s = new DialogScene(new Dictionary<DialogType, Prefab> { [DialogType.Settings] = small });
        s.controller.ShowDialog(DialogType.QuitGame, DialogShow.REPLACE_CURRENT);
        s.Settle();
        var lower = (YesNoDialog)s.controller.current!;
        int lowerNo = 0;
        lower.onNoClick = () => lowerNo++;
        s.controller.ShowDialog(DialogType.Settings, DialogShow.OVER_CURRENT);
        s.Settle();
        var upper = s.controller.current!;

        // Commands come in drawing order, so a higher index is drawn on top. The loop takes the
        // lower panel's last command, the overlay's command and the upper panel's first, which
        // must follow one another in that order.
        var frame = s.world.Rendering.Build();
        int last = -1, overlayAt = -1, first = int.MaxValue;
        var cmds = frame.Commands;
        var lowerPanel = Part<UIImage>(lower, "Panel").sprite;
        var upperPanel = Part<UIImage>(upper, "Panel").sprite;
        for (int i = 0; i < cmds.Length; i++)
        {
            // The Z is compared as well as the sprite, so that two panels sharing a sprite are
            // still told apart.
            if (cmds[i].sprite == lowerPanel && cmds[i].position.Z == lower.transform.position.Z) last = Math.Max(last, i);
            // Other images may use the white sprite too; a width of 40 units or more, far beyond
            // the 12.8 of the screen, picks out the overlay.
            if (cmds[i].sprite == global::Kestrune.Content.Art.Sprites.White && cmds[i].size.X >= 40f) overlayAt = i;
            if (cmds[i].sprite == upperPanel && cmds[i].position.Z == upper.transform.position.Z) first = Math.Min(first, i);
        }
        Assert.True(last >= 0 && overlayAt > last && first > overlayAt, $"lower {last}, overlay {overlayAt}, upper {first}");

        // the lower dialog's "Stay" button lies outside the small panel, under the dim: it does not answer
        var stay = lower.transform.Find("NoButton")!.position;
        // Checks that the button's centre is clear of the small panel; otherwise the click could
        // be stopped by the panel and would say nothing about the dim.
        Assert.False(Box.Around(upper.transform.position, DialogLayout.BodySize(Part<UIImage>(upper, "Panel"))).Contains(Box.Around(stay, Vector2.Zero)));
        s.Click(stay);
        Assert.Equal(0, lowerNo);
        Assert.True(s.controller.IsDialogShowing(DialogType.Settings));
        // OVER_CURRENT leaves the lower dialog showing, unlike STACK, which hides it.
        Assert.True(lower.IsShowing());
    }

    [Fact]
    public void The_rating_request_shows_its_stars_between_the_message_and_the_answers()
    {
        var s = new DialogScene();
        s.controller.ShowDialog(DialogType.Rate, DialogShow.REPLACE_CURRENT);
        s.Settle();
        var d = Assert.IsType<RateDialog>(s.controller.current);

        Assert.NotNull(d.ReviewText);
        Assert.Equal(5, d.ReviewText!.transform.childCount);
        var message = TextBox(Part<TextLabel>(d, "Message"));
        var yes = ImageBox(Part<UIImage>(d, "YesButton"));
        for (int i = 0; i < 5; i++)
        {
            var star = ImageBox(d.ReviewText.transform.GetChild(i).gameObject.GetComponent<UIImage>()!);
            // With Y pointing up, a star's top must not rise above the message's bottom edge, nor
            // its bottom sink below the top of the "Yes" button.
            Assert.True(star.maxY <= message.minY && star.minY >= yes.maxY, $"star {i}: {star}, message {message}, buttons {yes}");
        }
    }

    [Fact]
    public void A_dialog_pops_in_from_nothing_in_real_time_and_comes_to_rest()
    {
        var s = new DialogScene();
        // Game time stands still from here, so the animation can only advance on unscaled time.
        s.world.timeScale = 0f;
        s.controller.ShowDialog(DialogType.YesNo, DialogShow.REPLACE_CURRENT);
        var d = s.controller.current!;
        var group = d.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.alpha); // nothing at full size before the animation starts

        s.runner.Frame();
        // One frame into the clip the values are on their way, so ranges are checked: partly faded
        // in and somewhat below full size.
        Assert.True(d.anim!.IsInState(DialogAnimations.Show));
        Assert.InRange(group.alpha, 0.01f, 0.5f);
        Assert.InRange(d.transform.localScale.X, 0.7f, 0.95f);

        // With the frame above this makes 21 frames, or 0.35 s at 60 frames a second, just past
        // the 0.3 s clip.
        s.runner.Frames(20);
        Assert.True(d.IsIdle());
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1f, d.transform.localScale.X, 4);
        Assert.True(group.interactable);
    }
}
