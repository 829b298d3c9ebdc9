/*
 * Checks HttpClientService over real sockets, together with the game code that fetches through it.
 * The direct tests script the routes of a TestServer, fetch through Get and check which
 * HttpFailure comes back. Others run ConfigController, PromoteController or CUtils.CachePicture
 * inside a RemoteFixture and look at what is parsed, stored, cached and logged. Work in the
 * fixture advances only as frames are pumped, so a FramesUntil or FramesUntilIdle call has to
 * stand between starting that work and asserting on its result.
 */
using System.Net;
using System.Text;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Remote;
using Kestrune.Platform;
using Kestrune.Platform.Http;
using Xunit;

namespace Kestrune.Tests.Meta.Remote;

/// <summary>Against a real HTTP server on 127.0.0.1, started by each test.</summary>
public class HttpServerTests
{
    /// <summary>
    /// The defaults are small so that a broken limit shows within a second or so; a test names only
    /// the limit it is about.
    /// </summary>
    private static HttpLimits Limits(double seconds = 1, long maxBytes = 4096, int redirects = 3)
        => new(TimeSpan.FromSeconds(seconds), maxBytes, redirects);

    /// <summary>
    /// Blocks until the fetch ends. Failures are expected as a result with its Failure set: a task
    /// that faulted would make Wait throw and fail the test.
    /// </summary>
    private static HttpFetchResult Get(HttpClientService http, string url, HttpLimits limits)
    {
        var task = http.GetAsync(url, limits);
        // The 10 s guard is far above the limits passed in these tests, so a fetch that ignored
        // its own timeout fails here instead of hanging the run.
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the fetch did not end");
        return task.Result;
    }

    [Fact]
    public void Configuration_promotions_and_their_picture_are_fetched_stored_and_parsed()
    {
        // Locals declared with using are disposed in reverse order, so the fixture goes first,
        // then the client, and the server last.
        using var server = new TestServer();
        using var http = new HttpClientService();
        using var f = new RemoteFixture(http, rootUrl: server.Root);
        string picUrl = server.Root + "pictures/feature.png";
        string config = """{"adPeriod": 45, "adUnits": {"iosRewarded": "ios-unit"}}""";
        // With two dollar signs only double braces are holes, so the single braces of the JSON
        // stand as they are.
        string promotes = $$"""{"promotes": [{"type": 0, "package": "com.example.other", "featureUrl": "{{picUrl}}", "featureWidth": 16, "featureHeight": 8, "message": "Play Other!"}]}""";
        server.Serve("/v1/config.txt", config)
              .Serve("/v1/promote.txt", "\uFEFF" + promotes) // a byte-order mark is dropped
              .Serve("/pictures/feature.png", TestPictures.Png(16, 8), "image/png");

        f.Create<ConfigController>("Config");
        var promote = f.Create<PromoteController>("Promote");
        // The picture's address is known only from the promotion list, so a cached picture also
        // proves that the list was fetched and parsed. Waiting for the routines to end keeps the
        // assertions from running in the middle of a store.
        Assert.True(f.FramesUntil(() => ConfigController.Config != null && CUtils.IsCacheExists(picUrl) && f.World.Routines.Count == 0));

        Assert.Equal(45, ConfigController.Config!.adPeriod);
        Assert.Equal("ios-unit", ConfigController.Config.adUnits.iosRewarded);
        Assert.Equal(config, f.Raw("game_config_v1"));
        Assert.Equal(promotes, f.Raw("promotes_v1"));
        Assert.Equal("com.example.other", promote.promotes?.Single().package);
        // The cache keeps the bytes as they were downloaded, not a re-encoded picture.
        Assert.Equal(TestPictures.Png(16, 8), File.ReadAllBytes(CUtils.GetCachePath(picUrl)));
        Assert.Equal("com.example.other", PromoteController.GetPromote(PromoteType.QuitDialog)?.package);
        Assert.Contains("/v1/config.txt", server.Hits);
        Assert.Contains("/v1/promote.txt", server.Hits);
    }

    [Fact]
    public void A_slow_server_hits_the_timeout()
    {
        using var server = new TestServer();
        server.On("/v1/config.txt", async (ctx, ct) =>
        {
            // The delay comes before anything is written, so the 0.3 s limit runs out while the
            // client still waits for the response to begin.
            await Task.Delay(TimeSpan.FromSeconds(10), ct);
            await ctx.Response.OutputStream.WriteAsync("""{"adPeriod": 1}"""u8.ToArray(), ct);
        });
        using var http = new HttpClientService();
        var r = Get(http, server.Root + "v1/config.txt", Limits(seconds: 0.3));
        Assert.Equal(HttpFailure.Timeout, r.Failure);
        Assert.Contains("timed out after 0.3 s", r.Error);

        using var f = new RemoteFixture(http, rootUrl: server.Root, timeoutSeconds: 0.3);
        // The stored copy says 42 and the late reply would say 1, so the last assertion tells
        // which one the controller ended up with. It is stored before the controller is created,
        // because the controller reads it when it starts.
        f.StorePlain("game_config_v1", """{"adPeriod": 42}""");
        var controller = f.Create<ConfigController>();
        Assert.True(f.FramesUntilIdle());
        Assert.True(f.Logged("Error: GetDataFromServer - timed out"));
        Assert.Equal(42, controller.config?.adPeriod);
    }

    [Fact]
    public void A_body_that_stops_half_way_past_the_deadline_times_out()
    {
        using var server = new TestServer();
        server.On("/slow-body", async (ctx, ct) =>
        {
            // Chunked sending needs no length, and the flush pushes the headers and the first six
            // bytes out at once. The deadline then falls while the body is being read, which fails
            // if the limit covers only the wait for the headers.
            ctx.Response.SendChunked = true;
            await ctx.Response.OutputStream.WriteAsync("{\"adPer"u8.ToArray(), ct);
            await ctx.Response.OutputStream.FlushAsync(ct);
            await Task.Delay(TimeSpan.FromSeconds(10), ct);
        });
        using var http = new HttpClientService();
        Assert.Equal(HttpFailure.Timeout, Get(http, server.Root + "slow-body", Limits(seconds: 0.3)).Failure);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_oversized_body_is_refused_whether_announced_or_not(bool chunked)
    {
        using var server = new TestServer();
        // The body is 20,026 bytes: 24 before the padding, 20,000 of padding and 2 after it. It is
        // valid JSON, so only its size can get it refused.
        var big = Encoding.UTF8.GetBytes("{\"adPeriod\": 1, \"pad\": \"" + new string('x', 20_000) + "\"}");
        server.On("/v1/config.txt", async (ctx, ct) =>
        {
            // An announced length can be refused from the header alone; a chunked body has none,
            // so the bytes have to be counted as they arrive.
            if (chunked) ctx.Response.SendChunked = true;
            else ctx.Response.ContentLength64 = big.Length;
            await ctx.Response.OutputStream.WriteAsync(big, ct);
        });
        using var http = new HttpClientService();
        var r = Get(http, server.Root + "v1/config.txt", Limits(maxBytes: 4096));
        Assert.Equal(HttpFailure.TooLarge, r.Failure);
        Assert.Contains("above the cap of 4096", r.Error);
        // The cap is inclusive: a body of exactly maxBytes passes.
        Assert.Equal(HttpFailure.None, Get(http, server.Root + "v1/config.txt", Limits(maxBytes: big.Length)).Failure);

        using var f = new RemoteFixture(http, rootUrl: server.Root, maxTextBytes: 4096);
        var controller = f.Create<ConfigController>();
        Assert.True(f.FramesUntilIdle());
        Assert.Null(controller.config);
        // The refusal comes before the store, so no part of the body reaches the preferences.
        Assert.False(f.Store.HasKey("game_config_v1"));
        Assert.True(f.Logged("Error: GetDataFromServer - the body from"));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/v1/config.txt")]
    [InlineData("file:///etc/passwd")]
    [InlineData("gopher://127.0.0.1/config")]
    [InlineData("javascript:alert(1)")]
    public void A_redirect_to_another_scheme_is_refused(string location)
    {
        using var server = new TestServer();
        server.Redirect("/v1/config.txt", location);
        using var http = new HttpClientService();
        var r = Get(http, server.Root + "v1/config.txt", Limits());
        Assert.Equal(HttpFailure.RedirectRefused, r.Failure);
        // The status reported is that of the redirect reply itself, 302 being what Redirect sends
        // when no status is given.
        Assert.Equal(302, r.StatusCode);

        using var f = new RemoteFixture(http, rootUrl: server.Root);
        var controller = f.Create<ConfigController>();
        Assert.True(f.FramesUntilIdle());
        Assert.Null(controller.config);
        Assert.True(f.Logged("Error: GetDataFromServer - redirect from"));
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public void Redirects_within_http_are_followed(int status)
    {
        using var server = new TestServer();
        // Two hops, one with a relative target and one with an absolute one, stay under the
        // default limit of 3.
        server.Redirect("/old/config.txt", "/moved/config.txt", status) // relative to the first address
              .Redirect("/moved/config.txt", server.Root + "v2/config.txt", status)
              .Serve("/v2/config.txt", """{"adPeriod": 3}""");
        using var http = new HttpClientService();
        var r = Get(http, server.Root + "old/config.txt", Limits());
        Assert.True(r.Succeeded, r.Error);
        Assert.Equal("""{"adPeriod": 3}""", Encoding.UTF8.GetString(r.Body));
        Assert.Equal(server.Root + "v2/config.txt", r.FinalAddress?.AbsoluteUri);
    }

    [Fact]
    public void Redirects_stop_after_the_hop_limit()
    {
        using var server = new TestServer();
        server.Redirect("/a", "/b").Redirect("/b", "/a");
        using var http = new HttpClientService();
        // The requests go /a, /b, /a, /b. The fourth reply asks for a fourth hop, which is refused
        // without another request.
        var r = Get(http, server.Root + "a", Limits(redirects: 3));
        Assert.Equal(HttpFailure.TooManyRedirects, r.Failure);
        Assert.Equal(4, server.Hits.Length); // the first request and three hops
    }

    [Fact]
    public void Errors_and_addresses_that_are_not_web_addresses_are_reported()
    {
        using var server = new TestServer();
        using var http = new HttpClientService();
        // No route is set up on this server, so the path is answered with 404.
        var missing = Get(http, server.Root + "nothing-here.txt", Limits());
        Assert.Equal((HttpFailure.HttpStatus, 404), (missing.Failure, missing.StatusCode));
        Assert.Contains("HTTP 404", missing.Error);

        var refused = Get(http, $"http://127.0.0.1:{TestServer.ClosedPort()}/config.txt", Limits());
        Assert.Equal(HttpFailure.Network, refused.Failure);

        // Two other schemes, a relative path, an empty string and a scheme without a host: each
        // comes back as a result, not as an exception.
        foreach (var bad in new[] { "file:///etc/passwd", "ftp://127.0.0.1/x", "config.txt", "", "http://" })
            Assert.Equal(HttpFailure.InvalidAddress, Get(http, bad, Limits()).Failure);
        Assert.Single(server.Hits);
    }

    [Fact]
    public void A_fetch_whose_owner_goes_is_cancelled_quietly()
    {
        using var server = new TestServer();
        server.On("/v1/config.txt", async (ctx, ct) => await Task.Delay(TimeSpan.FromSeconds(10), ct));
        using var http = new HttpClientService();
        // The 5 s timeout is long enough that destroying the owner, and not the deadline, ends the
        // fetch.
        using var f = new RemoteFixture(http, rootUrl: server.Root, timeoutSeconds: 5);
        var controller = f.Create<ConfigController>();
        f.Runner.Frame();
        // Waits until the server has seen the request. Destroying the controller earlier could end
        // the routine before there was a fetch to cancel.
        Assert.True(f.FramesUntil(() => server.Hits.Length == 1));
        GameObject.Destroy(controller.gameObject);
        Assert.True(f.FramesUntilIdle());
        Assert.False(f.Logged("GetDataFromServer"));
        // Destroying the controller also clears the static instance.
        Assert.Null(ConfigController.instance);
    }

    [Fact]
    public void A_downloaded_picture_that_is_too_big_is_not_cached()
    {
        using var server = new TestServer();
        // The two pictures break different limits. The varied pixels of the first keep its file
        // above 2048 bytes even when compressed; the second is one pixel high and gets past the
        // byte cap, but its 5000 pixels of width exceed the 4096 allowed a side.
        server.Serve("/huge.png", TestPictures.Png(300, 300, (x, y) => ((byte)x, (byte)y, (byte)(x ^ y), 255)), "image/png")
              .Serve("/wide.png", TestPictures.Png(5000, 1), "image/png");
        using var http = new HttpClientService();
        using var f = new RemoteFixture(http);
        // These settings are static, so they are put in place before the coroutines start.
        RemoteSettings.Current = new RemoteSettings { timeoutSeconds = 1, maxPictureBytes = 2048 };
        var owner = f.Create<PromoteController>();
        // Null means that the callback has not run yet, which the wait below tells apart from a
        // false answer.
        bool? huge = null, wide = null;
        owner.StartCoroutine(CUtils.CachePicture(server.Root + "huge.png", ok => huge = ok));
        owner.StartCoroutine(CUtils.CachePicture(server.Root + "wide.png", ok => wide = ok));
        Assert.True(f.FramesUntil(() => huge != null && wide != null));
        Assert.False(huge);
        Assert.False(wide);
        Assert.True(f.Logged("above the cap of 2048"));
        Assert.True(f.Logged("at most 4096 a side"));
    }
}
