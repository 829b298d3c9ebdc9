/*
 * Checks what the rate and more-games buttons do when pressed, then the stepper's sound and the
 * geometry of the cannon's rail, in an AudioRig world made anew for each test. The constructor
 * sets known addresses on the static StorePage and MoreGamesPage and collects opened links in a
 * list; Dispose restores the former values. The button tests take rig.Mark before clicking and
 * compare the sounds started since that mark and the links collected.
 */
using System.Numerics;
using Kestrune.Content.Visuals;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Map;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.UI.Audio;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.UI.Dialogs;

/// <summary>The rate and more-games buttons, the stepper's click, and the sliding cannon's rail.</summary>
public sealed class StoreButtonsTests : IDisposable
{
    private readonly AudioRig rig = new();
    private readonly List<string> opened = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so these hold the values from before
    /// it overwrites them. Dispose needs them because static state outlives the test.
    /// </summary>
    private readonly Action<string>? previousOpener = StorePage.opener;
    private readonly string previousStore = StorePage.address, previousMore = MoreGamesPage.address;

    public StoreButtonsTests()
    {
        StorePage.opener = opened.Add;
        StorePage.address = "https://example.org/kestrune";
        // Just the address is set here: links of the more-games button reach the same list through
        // StorePage.opener.
        MoreGamesPage.address = "https://example.org/more";
    }

    public void Dispose()
    {
        StorePage.opener = previousOpener;
        StorePage.address = previousStore;
        MoreGamesPage.address = previousMore;
        rig.world.Shutdown();
    }

    /// <summary>
    /// Adds T after the image and the platform Button it shares the object with, then runs a frame
    /// so that start-up work is over before a test clicks.
    /// </summary>
    private T Button<T>() where T : Component, new()
    {
        var go = rig.world.CreateObject(typeof(T).Name);
        go.AddComponent<UIImage>().size = new Vector2(1f, 1f);
        go.AddComponent<Kestrune.Platform.Button>();
        var b = go.AddComponent<T>();
        rig.runner.Frame();
        return b;
    }

    [Fact]
    public void Rating_tells_the_job_workers_store_hook_first_then_opens_the_page_and_remembers()
    {
        var worker = rig.world.CreateObject("JobWorker").AddComponent<JobWorker>();
        rig.runner.Frame();
        var order = new List<string>();
        // The hook writes down the state it finds when called: "hook:0:False" means that no page
        // had been opened and the game was not yet marked as rated, which proves that the hook
        // comes first.
        worker.onLink2Store = () => order.Add("hook:" + opened.Count + ":" + CUtils.IsGameRated());
        RateDialog.RateGame();
        Assert.Equal(new[] { "hook:0:False" }, order);
        Assert.Equal(new[] { "https://example.org/kestrune" }, opened);
        Assert.True(CUtils.IsGameRated());

        // without a hook the action still runs
        worker.onLink2Store = null;
        RateDialog.RateGame();
        // The count goes from 1 to 2: a game already rated still opens the page.
        Assert.Equal(2, opened.Count);
    }

    [Fact]
    public void The_plain_rate_button_clicks_then_rates_without_a_dialog()
    {
        var worker = rig.world.CreateObject("JobWorker").AddComponent<JobWorker>();
        int hooked = 0;
        worker.onLink2Store = () => hooked++;
        var b = Button<ButtonRate>();
        // Taken after the button is built and just before the click, so that the list holds the
        // click's sounds and no earlier ones.
        int mark = rig.Mark;
        b.GetComponent<Kestrune.Platform.Button>()!.Click();
        Assert.Equal(new[] { "button.Default" }, rig.StartedSince(mark));
        Assert.Equal(1, hooked);
        Assert.Equal(new[] { "https://example.org/kestrune" }, opened);
        Assert.True(CUtils.IsGameRated());
    }

    /// <summary>
    /// Without a link of its own the button uses the configured page, and a web link of its own
    /// wins over that page. A file: link opens nothing and does not fall back to the configured
    /// page.
    /// </summary>
    [Theory]
    [InlineData("", "https://example.org/more")]
    [InlineData("https://example.org/other", "https://example.org/other")]
    [InlineData("file:///etc/passwd", null)]
    public void The_more_games_button_clicks_then_opens_its_own_link_or_the_configured_page(string link, string? expected)
    {
        var b = Button<ButtonMoreGames>();
        b.storeLink = link;
        int mark = rig.Mark;
        b.GetComponent<Kestrune.Platform.Button>()!.Click();
        Assert.Equal(new[] { "button.Default" }, rig.StartedSince(mark));
        Assert.Equal(expected != null, b.opened);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, opened);
    }

    [Fact]
    public void A_stepper_step_plays_the_button_sound_even_when_it_cannot_move()
    {
        var go = rig.world.CreateObject("Stepper");
        go.AddComponent<TextLabel>();
        var stepper = go.AddComponent<UpDownNumber>();
        stepper.hasLimit = true;
        stepper.min = 1;
        stepper.max = 3;
        // Starts at the maximum, so the step up is blocked at 3 and the step down gives 2, yet
        // both steps must sound.
        stepper.number = 3;
        rig.runner.Frame();
        int mark = rig.Mark;
        stepper.OnNumberChanged(1);
        stepper.OnNumberChanged(-1);
        Assert.Equal(new[] { "button.Default", "button.Default" }, rig.StartedSince(mark));
        Assert.Equal(2, stepper.Number);
    }

    [Fact]
    public void The_rail_spans_the_cannons_travel_or_the_limit_markers()
    {
        var rail = rig.world.Instantiate(CannonRail.Template).GetComponent<CannonRail>()!;
        rig.runner.Frame();
        // Without limit markers the rail runs from -4.5 to 4.5, so its centre is 0 and its track
        // is 9 long plus an overhang at either end.
        Assert.Equal((-4.5f, 4.5f), (rail.left, rail.right));
        Assert.Equal(0f, rail.transform.position.X, 4);
        Assert.Equal(9f + 2f * CannonRail.Overhang, rail.track!.size.X, 4);

        var limits = rig.world.CreateObject("GioiHanCanonUp");
        var a = rig.world.CreateObject("A", limits.transform);
        a.transform.position = new Vector3(-1f, 0f, 0f);
        var b = rig.world.CreateObject("B", limits.transform);
        b.transform.position = new Vector3(3f, 0f, 0f);
        var g = limits.AddComponent<Kestrune.Bosses.GioiHanCanonUp>();
        g.A = a.transform;
        g.B = b.transform;
        // The rail was fitted before the markers existed, so it has to be fitted again. Markers at
        // -1 and 3 put the centre at (-1 + 3) / 2 = 1, and the stops sit one overhang beyond them.
        rail.Fit();
        Assert.Equal((-1f, 3f), (rail.left, rail.right));
        Assert.Equal(1f, rail.transform.position.X, 4);
        Assert.Equal(-1f - CannonRail.Overhang, rail.leftStop!.transform.position.X, 3);
        Assert.Equal(3f + CannonRail.Overhang, rail.rightStop!.transform.position.X, 3);
    }
}
