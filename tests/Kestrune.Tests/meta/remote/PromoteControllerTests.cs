/*
 * Checks how PromoteController reads, fetches and chooses promotions, and how it pays for
 * installed games. A test puts a list in the preferences with StorePlain or serves it from f.Fake,
 * creates the controller and pumps frames, after which the static GetPromote can be asked for a
 * promotion by type. A promotion can be chosen only while its picture is in the cache, so
 * PutInCache or a served picture decides the outcome. The reward tests add recorded install clicks
 * and a replaceable query for installed games, and send the world through pause and resume to
 * repeat the check.
 */
using Kestrune.Content.UI;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Remote;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Meta.Remote;

public class PromoteControllerTests
{
    private const string Server = "http://content.test/";
    private const string PromoteUrl = Server + "v1/promote.txt";
    private const string PicA = "http://pics.test/a.png";
    private const string PicB = "http://pics.test/b.png";
    private const string PicPopup = "http://pics.test/popup.png";

    /// <summary>
    /// Builds the JSON by hand. The strings go in unescaped, so they must hold no quotes or
    /// backslashes. The size of 8 by 4 matches the PNG that PutInCache writes.
    /// </summary>
    private static string List(params (int type, string package, string url, int rewardType, int value, string msg)[] items)
    {
        var parts = items.Select(i =>
            $$"""{"type": {{i.type}}, "package": "{{i.package}}", "featureUrl": "{{i.url}}", "featureWidth": 8, "featureHeight": 4, "message": "Try {{i.package}}", "rewardType": {{i.rewardType}}, "rewardValue": {{i.value}}, "rewardMessage": "{{i.msg}}"}""");
        return """{"promotes": [""" + string.Join(", ", parts) + "]}";
    }

    /// <summary>
    /// Type 0 reads as QuitDialog and 1 as PopupDialog; reward type 2 reads as Currency. A pays 20
    /// with a message, while B and the popup have neither value nor message, which the reward tests
    /// rely on.
    /// </summary>
    private static readonly string TwoQuitOnePopup = List(
        (0, "com.example.a", PicA, 2, 20, "Thanks for trying A: 20 rubies!"),
        (0, "com.example.b", PicB, 0, 0, ""),
        (1, "com.example.p", PicPopup, 0, 0, ""));

    /// <summary>
    /// Puts a good picture where a download would have left it. It needs a live RemoteFixture,
    /// since the cache path lies in that fixture's data folder, and it creates the folder first
    /// because WriteAllBytes does not.
    /// </summary>
    private static void PutInCache(string url)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CUtils.GetCachePath(url))!);
        File.WriteAllBytes(CUtils.GetCachePath(url), TestPictures.Png(8, 4));
    }

    [Fact]
    public void A_promotion_whose_picture_is_not_cached_is_never_chosen()
    {
        using var f = new RemoteFixture();
        f.StorePlain("promotes_v1", TwoQuitOnePopup);
        var controller = f.Create<PromoteController>();
        f.Runner.Frame();
        Assert.Equal(3, controller.promotes?.Count);
        Assert.Null(PromoteController.GetPromote(PromoteType.QuitDialog)); // nothing cached yet

        // The pictures arrive after the list was read, so GetPromote has to look at the cache on
        // each call and not once at load time.
        PutInCache(PicB);
        PutInCache(PicPopup);
        // One pick could be B by luck. If A were equally likely, fifty in a row would have a
        // chance of 1 in 2^50.
        for (int i = 0; i < 50; i++)
            Assert.Equal("com.example.b", PromoteController.GetPromote(PromoteType.QuitDialog)?.package);
        Assert.Equal("com.example.p", PromoteController.GetPromote(PromoteType.PopupDialog)?.package);
    }

    [Fact]
    public void Every_cached_promotion_of_the_type_gets_chosen_at_random()
    {
        using var f = new RemoteFixture();
        f.StorePlain("promotes_v1", TwoQuitOnePopup);
        f.Create<PromoteController>();
        f.Runner.Frame();
        PutInCache(PicA);
        PutInCache(PicB);
        // The popup's picture is cached too, so only its type can keep it out of the picks.
        PutInCache(PicPopup);
        var seen = new Dictionary<string, int>();
        // With even odds each of the two is expected 100 times in 200 draws, with a standard
        // deviation of about 7. The range of 60 to 140 is more than five deviations wide on each
        // side, so chance alone hardly ever fails it.
        for (int i = 0; i < 200; i++)
        {
            var p = PromoteController.GetPromote(PromoteType.QuitDialog)!;
            seen[p.package] = seen.GetValueOrDefault(p.package) + 1;
        }
        Assert.Equal(new[] { "com.example.a", "com.example.b" }, seen.Keys.Order());
        Assert.All(seen.Values, n => Assert.InRange(n, 60, 140));
    }

    [Fact]
    public void A_fetched_list_is_stored_parsed_and_its_pictures_cached()
    {
        using var f = new RemoteFixture(rootUrl: Server);
        f.Fake.Serve(PromoteUrl, TwoQuitOnePopup)
            .Serve(PicA, TestPictures.Png(8, 4))
            .Serve(PicB, TestPictures.Jpeg6x4)
            .Serve(PicPopup, "<html>not a picture</html>");
        var controller = f.Create<PromoteController>();
        Assert.True(f.FramesUntilIdle());

        Assert.Equal(TwoQuitOnePopup, f.Raw("promotes_v1"));
        // The list itself is stored as plain text, yet encryption must be on afterwards, or later
        // preferences would be written in the clear.
        Assert.True(CPlayerPrefs.IsRijndaelOn);
        Assert.Equal(3, controller.promotes!.Count);
        var a = controller.promotes[0];
        Assert.Equal((PromoteType.QuitDialog, "com.example.a", PicA, 8, 4), (a.type, a.package, a.featureUrl, a.featureWidth, a.featureHeight));
        Assert.Equal((RewardType.Currency, 20, "Try com.example.a"), (a.rewardType, a.rewardValue, a.message));
        Assert.Equal(PromoteUrl, f.Fake.requested[0]);
        // The list has to come first, but the pictures may be requested in any order, hence the
        // sorting.
        Assert.Equal(new[] { PicA, PicB, PicPopup }, f.Fake.requested.Skip(1).Order(StringComparer.Ordinal));

        Assert.True(CUtils.IsCacheExists(PicA));
        Assert.True(CUtils.IsCacheExists(PicB));
        Assert.False(CUtils.IsCacheExists(PicPopup)); // did not decode: ignored
        Assert.True(f.Logged("Picture " + PicPopup + " is ignored"));
        Assert.Equal(TestPictures.Png(8, 4), File.ReadAllBytes(CUtils.GetCachePath(PicA)));
        Assert.NotNull(PromoteController.GetPromote(PromoteType.QuitDialog));
        // The popup promotion is still in the list; without a cached picture it can't be chosen.
        Assert.Null(PromoteController.GetPromote(PromoteType.PopupDialog));
    }

    [Fact]
    public void A_list_that_does_not_parse_replaces_the_stored_copy_and_leaves_no_promotion()
    {
        using var f = new RemoteFixture(rootUrl: Server);
        f.StorePlain("promotes_v1", TwoQuitOnePopup);
        // With A's picture cached, the null from GetPromote below can only come from the missing
        // list.
        PutInCache(PicA);
        f.Fake.Serve(PromoteUrl, """{"promotes": [{"type": "sideways"}]}""");
        var controller = f.Create<PromoteController>();
        Assert.True(f.FramesUntilIdle());
        // The fetched text is stored whether or not it parses, so the good list from before is
        // gone.
        Assert.Equal("""{"promotes": [{"type": "sideways"}]}""", f.Raw("promotes_v1"));
        Assert.Null(controller.promotes);
        Assert.Null(PromoteController.GetPromote(PromoteType.QuitDialog));
        Assert.True(f.Logged("does not parse"));
    }

    /// <summary>
    /// Enum values may be given by name, a null entry is dropped (two entries give a count of 1)
    /// and a null featureUrl reads as an empty string. A missing promotes key gives an empty list,
    /// not null.
    /// </summary>
    [Theory]
    [InlineData("""{"promotes": [null, {"type": "QuitDialog", "package": "x", "featureUrl": null, "rewardType": "Currency"}]}""", 1)]
    [InlineData("""{"promotes": []}""", 0)]
    [InlineData("""{}""", 0)]
    public void Lists_with_names_nulls_or_no_entries_read_as_lists(string text, int count)
    {
        using var f = new RemoteFixture();
        f.StorePlain("promotes_v1", text);
        var controller = f.Create<PromoteController>();
        f.Runner.Frame();
        Assert.NotNull(controller.promotes);
        Assert.Equal(count, controller.promotes.Count);
        foreach (var p in controller.promotes)
        {
            Assert.Equal(PromoteType.QuitDialog, p.type);
            Assert.Equal(RewardType.Currency, p.rewardType);
            Assert.Equal("", p.featureUrl);
        }
    }

    [Fact]
    public void A_stored_list_that_does_not_parse_gives_no_list()
    {
        using var f = new RemoteFixture();
        // Text that is not JSON gives a null list, unlike the empty object above, which gives an
        // empty one.
        f.StorePlain("promotes_v1", "promotes: none");
        var controller = f.Create<PromoteController>();
        f.Runner.Frame();
        Assert.Null(controller.promotes);
        Assert.Null(PromoteController.GetPromote(PromoteType.QuitDialog));
    }

    [Fact]
    public void Opening_an_install_link_is_remembered_encrypted()
    {
        using var f = new RemoteFixture();
        // Works without a controller in the world: the click is kept in the preferences under the
        // package name plus a suffix.
        PromoteController.OnInstallClick("com.example.a");
        Assert.True(CPlayerPrefs.GetBool("com.example.a_clicked_install", false));
        // GetBool reads the value back as true, while the raw entry is not the plain "1".
        Assert.NotEqual("1", f.Raw("com.example.a_clicked_install"));
    }

    [Fact]
    public void The_game_never_sees_another_game_installed_so_no_reward_is_paid()
    {
        using var f = new RemoteFixture();
        f.StorePlain("promotes_v1", TwoQuitOnePopup);
        // The click is recorded, so the only thing left to hold the reward back is that the game
        // does not count as installed.
        PromoteController.OnInstallClick("com.example.a");
        var controller = f.Create<PromoteController>();
        f.Runner.Frame();
        // Pausing and resuming gives the controller another chance to check for installed games.
        f.World.SetApplicationPaused(true);
        f.World.SetApplicationPaused(false);
        Assert.False(CUtils.IsAppInstalled("com.example.a"));
        // 10 is the balance a new player starts with.
        Assert.Equal(10, CurrencyController.GetBalance());
        Assert.False(CPlayerPrefs.GetBool("com.example.a_rewarded", false));
    }

    [Fact]
    public void An_installed_game_whose_link_was_opened_pays_its_reward_once()
    {
        using var f = new RemoteFixture();
        // Built before the controller's first frame, because the reward message is shown during
        // that frame.
        var toast = DialogSystem.BuildToast(f.World);
        f.StorePlain("promotes_v1", TwoQuitOnePopup);
        // A static hook, set before the frame that runs the check.
        CUtils.appInstalledQuery = _ => true; // every promoted game is "installed"
        PromoteController.OnInstallClick("com.example.a");
        PromoteController.OnInstallClick("com.example.b");
        var controller = f.Create<PromoteController>();
        f.Runner.Frame(); // the check before the first frame

        Assert.Equal(30, CurrencyController.GetBalance()); // 10 + 20 for A; B gives no rubies
        Assert.True(CPlayerPrefs.GetBool("com.example.a_rewarded", false));
        // B is marked as rewarded although it pays nothing, so it is settled like A.
        Assert.True(CPlayerPrefs.GetBool("com.example.b_rewarded", false));
        Assert.False(CPlayerPrefs.GetBool("com.example.p_rewarded", false)); // its link was never opened
        Assert.Equal("Thanks for trying A: 20 rubies!", toast.showing?.msg);
        Assert.Equal(1.5f, toast.showing!.time);
        Assert.Empty(toast.queue); // B has no message

        // Resuming runs the check again with both games still installed and clicked. The rewarded
        // marks stop a second payment, so the balance stays at 30 instead of reaching 50.
        f.World.SetApplicationPaused(true);
        f.World.SetApplicationPaused(false);
        Assert.Equal(30, CurrencyController.GetBalance());
        Assert.Empty(toast.queue);
    }
}
