/*
 * Checks the quit dialog that can carry a promotion: what it shows, what its three buttons do, and
 * how it is laid out. A test makes a RemoteFixture first, then FirstScene seeds the promotion list
 * and the picture cache and builds the scene, and Show opens the dialog and lets it settle. The
 * picture arrives from another thread, so tests that look at it go through UntilPicture. The
 * promotion list, cache folder and StorePage.opener are process-wide state that the fixture sets
 * up and clears, so it has to stay alive for the whole test.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrune.Content.UI;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Remote;
using Kestrune.Platform;
using Kestrune.Tests.UI.Dialogs;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Meta.Remote;

public class PromoteQuitDialogTests
{
    private const string Pic = "http://pics.test/other.png";

    /// <summary>The first scene's dialogs with the promoting quit dialog as type 7, and the promotion fetcher.</summary>
    private static (DialogScene scene, PromoteController promote) FirstScene(RemoteFixture f, string? list, params string[] cached)
    {
        // The list and the pictures go in before the controller is created, so they are there for
        // whatever it reads when it starts. A null list leaves the key absent.
        if (list != null) f.StorePlain("promotes_v1", list);
        foreach (var url in cached)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(CUtils.GetCachePath(url))!);
            File.WriteAllBytes(CUtils.GetCachePath(url), TestPictures.Png(16, 8));
        }
        var s = new DialogScene(new Dictionary<DialogType, Prefab> { [DialogType.PromoteQuit] = PromoteQuitDialogTemplate.Prefab });
        var promote = s.world.CreateObject("PromoteController").AddComponent<PromoteController>();
        // One frame lets the new controller start before a test opens the dialog.
        s.runner.Frame();
        return (s, promote);
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and double braces insert a value. Values
    /// go in unescaped, so a package or message holding a quote or backslash would break the JSON.
    /// </summary>
    private static string One(string package, string message)
        => $$"""{"promotes": [{"type": "QuitDialog", "package": "{{package}}", "featureUrl": "{{Pic}}", "featureWidth": 16, "featureHeight": 8, "message": "{{message}}"}]}""";

    private static PromoteQuitDialog Show(DialogScene s)
    {
        s.controller.ShowDialog(DialogType.PromoteQuit);
        s.Settle();
        return Assert.IsType<PromoteQuitDialog>(s.controller.current);
    }

    /// <summary>Frames until the picture (read off the main thread) is in.</summary>
    private static void UntilPicture(DialogScene s, PromoteQuitDialog d)
    {
        // Real time is measured, not world time, because stepping frames does not hurry the
        // reading thread. After 5 seconds the loop gives up and the assert fails instead of
        // hanging.
        var clock = Stopwatch.StartNew();
        while (!d.feature!.enabled && clock.Elapsed.TotalSeconds < 5)
        {
            s.runner.Frame();
            Thread.Sleep(1);
        }
        Assert.True(d.feature.enabled);
    }

    [Fact]
    public void The_dialog_shows_the_cached_picture_and_message_of_a_promotion()
    {
        using var f = new RemoteFixture();
        var (s, _) = FirstScene(f, One("com.example.other", "Try Other, it is free!"), Pic);
        var d = Show(s);

        Assert.Equal("com.example.other", d.promote?.package);
        Assert.Equal("Try Other, it is free!", d.promoteMessage!.text);
        Assert.True(d.promoteMessage.gameObject.activeInHierarchy);
        Assert.True(d.installBtn!.gameObject.activeInHierarchy);
        UntilPicture(s, d);
        Assert.Equal((16, 8), (d.feature!.sprite!.texture.width, d.feature.sprite.texture.height));
        // fitted into the 4.6 x 2.0 box with its 2:1 shape kept
        Assert.Equal(4.0f, d.feature.size.X, 3);
        // Height is the tighter side: 2.0 / 8 = 0.25 per pixel against 4.6 / 16 = 0.2875 for the
        // width. The smaller factor wins, giving 16 * 0.25 = 4.0 wide and 2.0 high.
        Assert.Equal(2.0f, d.feature.size.Y, 3);
    }

    [Fact]
    public void Install_opens_the_store_page_remembers_the_click_and_closes()
    {
        using var f = new RemoteFixture();
        var opened = new List<string>();
        // Addresses are collected in a list instead of being opened; the fixture clears the opener
        // on dispose.
        StorePage.opener = opened.Add;
        var (s, _) = FirstScene(f, One("com.example.other&x=1", "Try it"), Pic);
        var d = Show(s);
        s.Click(d.installBtn!.transform.position);
        s.runner.Seconds(0.4f);

        // The package holds & and = on purpose. Unescaped, "&x=1" would read as a second query
        // parameter of the store address.
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.example.other%26x%3D1" }, opened);
        // The click is remembered under the raw package name, not the escaped one used in the
        // address.
        Assert.True(CPlayerPrefs.GetBool("com.example.other&x=1_clicked_install", false));
        Assert.False(s.controller.IsDialogShowing());
        Assert.False(s.world.QuitRequested);
    }

    [Theory]
    [InlineData("YesButton", true)]
    [InlineData("NoButton", false)]
    public void Yes_quits_the_game_and_no_stays(string button, bool quits)
    {
        using var f = new RemoteFixture();
        var (s, _) = FirstScene(f, One("com.example.other", "Try it"), Pic);
        var d = Show(s);
        s.Click(d.transform.Find(button)!.position);
        s.runner.Seconds(0.4f);
        Assert.Equal(quits, s.world.QuitRequested);
        Assert.False(s.controller.IsDialogShowing());
        // HasKey is stricter than reading false: neither answer may write the install mark at all.
        Assert.False(CPlayerPrefs.HasKey("com.example.other_clicked_install"));
    }

    [Fact]
    public void An_empty_message_hides_the_message_area()
    {
        using var f = new RemoteFixture();
        var (s, _) = FirstScene(f, One("com.example.other", ""), Pic);
        var d = Show(s);
        // ActiveSelf looks at the message's own switch, so a hidden parent could not make this
        // pass.
        Assert.False(d.promoteMessage!.gameObject.ActiveSelf);
        Assert.True(d.installBtn!.gameObject.activeInHierarchy);
        UntilPicture(s, d);
    }

    [Theory]
    [InlineData(false)] // no list at all
    [InlineData(true)]  // a list whose picture is not cached
    public void Without_a_promotion_the_dialog_is_a_plain_quit_question(bool withList)
    {
        using var f = new RemoteFixture();
        var (s, _) = FirstScene(f, withList ? One("com.example.other", "Try it") : null);
        var d = Show(s);
        Assert.Null(d.promote);
        Assert.False(d.installBtn!.gameObject.ActiveSelf);
        Assert.False(d.promoteMessage!.gameObject.ActiveSelf);
        // Ten frames give a wrongly requested picture a chance to turn up before its absence is
        // checked.
        s.runner.Frames(10);
        Assert.False(d.feature!.enabled);
        d.OnYesClick();
        Assert.True(s.world.QuitRequested);
    }

    [Theory]
    [InlineData("com.example.game", "https://play.google.com/store/apps/details?id=com.example.game")]
    [InlineData("a b/c?d", "https://play.google.com/store/apps/details?id=a%20b%2Fc%3Fd")]
    [InlineData("", null)]
    public void The_store_page_address_escapes_the_package(string package, string? expected)
    {
        using var f = new RemoteFixture();
        Assert.Equal(expected, PromoteQuitDialog.StorePageAddress(package));
    }

    /// <summary>
    /// An upright rectangle in world units with y growing upwards, used to compare the parts of the
    /// dialog.
    /// </summary>
    private readonly record struct Box(float minX, float minY, float maxX, float maxY)
    {
        public static Box Around(Vector3 centre, Vector2 size) =>
            new(centre.X - size.X / 2, centre.Y - size.Y / 2, centre.X + size.X / 2, centre.Y + size.Y / 2);

        public bool Contains(Box o) => o.minX >= minX && o.maxX <= maxX && o.minY >= minY && o.maxY <= maxY;
        /// <summary>
        /// Strict comparisons let boxes touch: one spanning 0 to 1 and one spanning 1 to 2 share an
        /// edge but do not overlap. Contains likewise accepts shared edges.
        /// </summary>
        public bool Overlaps(Box o) => o.minX < maxX && o.maxX > minX && o.minY < maxY && o.maxY > minY;
    }

    private static Box TextBox(TextLabel l)
    {
        // The font size is local to the label, so the scale it inherits is multiplied in to get
        // world units. The box is then centred on the label's position.
        float size = l.fontSize * l.transform.lossyScale.Y;
        return Box.Around(l.transform.position, new Vector2(TextMetrics.Width(l.text, size, l.bold), TextMetrics.Height(l.text, size)));
    }

    [Fact]
    public void Question_picture_two_line_message_and_three_answers_fit_in_the_panel_without_overlapping()
    {
        using var f = new RemoteFixture();
        var (s, _) = FirstScene(f, One("com.example.other", "Marble Tales: a new world of puzzles, fifty levels and a friendly dragon, free to play"), Pic);
        var d = Show(s);
        UntilPicture(s, d);

        var panel = Box.Around(d.transform.position, DialogLayout.BodySize(d.transform.Find("Panel")!.gameObject.GetComponent<UIImage>()!));
        var question = TextBox(d.message!.GetComponent<TextLabel>()!);
        var picture = Box.Around(d.feature!.transform.position, d.feature.WorldSize);
        var promo = TextBox(d.promoteMessage!);
        var buttons = new[] { "YesButton", "InstallButton", "NoButton" }
            .Select(n => d.transform.Find(n)!.gameObject.GetComponent<UIImage>()!)
            .Select(i => Box.Around(i.transform.position, i.WorldSize)).ToArray();

        // Guards the test's own premise: the long message must really have been broken into lines,
        // or the layout would be checked with an easier text.
        Assert.Contains('\n', d.promoteMessage!.text);
        var parts = new[] { question, picture, promo }.Concat(buttons).ToArray();
        foreach (var part in parts) Assert.True(panel.Contains(part), $"{part} outside {panel}");
        // Starting j after i compares each pair once: six parts make 15 pairs.
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(parts[i].Overlaps(parts[j]), $"{parts[i]} overlaps {parts[j]}");
        // Not overlapping is not enough; from top to bottom the order must be question, picture,
        // message, buttons.
        Assert.True(question.minY >= picture.maxY && picture.minY >= promo.maxY && promo.minY >= buttons[0].maxY);
    }
}
