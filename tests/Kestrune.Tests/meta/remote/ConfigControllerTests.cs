/*
 * Checks how the remote configuration is read from the stored copy, fetched, stored again and
 * parsed. RemoteFixture supplies the preference store, the log, a frame runner and a fake HTTP
 * service, which one test replaces with a real client. A controller reads its stored copy on
 * creation and fetches while frames run, so the tests put stored text in place first, create the
 * controller, then run frames until nothing is pending. Results are seen in the controller's own
 * config, in the static ConfigController.Config and in the raw stored text.
 */
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Remote;
using Kestrune.Platform.Http;
using Xunit;

namespace Kestrune.Tests.Meta.Remote;

public class ConfigControllerTests
{
    private const string Server = "http://content.test/";
    /// <summary>
    /// The address is the root, the version folder and the file name. The same version ends the
    /// storage key, so v1 here goes with game_config_v1.
    /// </summary>
    private const string ConfigUrl = Server + "v1/config.txt";

    /// <summary>
    /// The text leaves out macAppID, facebookPageID and iosInterstitial to test the defaults, and
    /// carries one unknown key, which must not make parsing fail.
    /// </summary>
    private const string FullConfig = """
        {"adUnits": {"androidRewarded": "and-rv", "iosRewarded": "ios-rv", "androidBanner": "and-b"},
         "adPeriod": 90, "rewardedVideoPeriod": 30, "rewardedVideoAmount": 5,
         "androidPackageID": "com.example.kestrune", "iosAppID": "123", "unknownKey": [1, 2]}
        """;

    [Fact]
    public void With_no_stored_copy_and_no_network_there_is_no_configuration_and_no_promotion()
    {
        // a real client against a port where nothing listens
        using var http = new HttpClientService();
        using var f = new RemoteFixture(http, rootUrl: $"http://127.0.0.1:{TestServer.ClosedPort()}/");
        var config = f.Create<ConfigController>("Config");
        var promote = f.Create<PromoteController>("Promote");
        Assert.True(f.FramesUntilIdle());

        Assert.Null(ConfigController.Config);
        Assert.Null(config.config);
        Assert.Null(promote.promotes);
        Assert.Null(PromoteController.GetPromote(PromoteType.QuitDialog));
        Assert.Null(PromoteController.GetPromote(PromoteType.PopupDialog));
        // Only the fixed start of the message is checked, because the rest comes from a real
        // connection error and can differ between systems.
        Assert.True(f.Logged("Error: GetDataFromServer - "));
        // A failed fetch must not leave even an empty entry, which the next start would find as a
        // stored copy.
        Assert.Equal(0, f.Store.Table.Count);
    }

    [Fact]
    public void Without_a_server_address_nothing_is_fetched()
    {
        using var f = new RemoteFixture(); // the default: rootUrl ""
        Assert.Equal("", RemoteSettings.Current.rootUrl);
        f.Create<ConfigController>();
        f.Create<PromoteController>();
        // With no request there is nothing to wait for, so a fixed number of frames gives the
        // controllers the chance to send one by mistake.
        f.Runner.Frames(5);
        Assert.Empty(f.Fake.requested);
        Assert.Null(ConfigController.Config);
        // An empty address counts as a normal setup, so it must be passed over without a warning
        // or an error.
        Assert.DoesNotContain(f.Log.Lines, l => l.StartsWith("warn") || l.StartsWith("error"));
    }

    [Fact]
    public void A_fetched_configuration_is_stored_in_the_clear_and_parsed_with_defaults_for_missing_keys()
    {
        using var f = new RemoteFixture(rootUrl: Server);
        f.Fake.Serve(ConfigUrl, FullConfig);
        var controller = f.Create<ConfigController>();
        Assert.True(f.FramesUntilIdle());

        Assert.Equal(new[] { ConfigUrl }, f.Fake.requested);
        Assert.Equal("game_config_v1", controller.KeyPref);
        Assert.Equal(FullConfig, f.Raw("game_config_v1")); // readable text, not ciphertext
        // The configuration is written unencrypted, yet encryption is still on afterwards. If it
        // stayed off, later values such as the balance would be stored in the clear.
        Assert.True(CPlayerPrefs.IsRijndaelOn);
        var c = ConfigController.Config;
        Assert.NotNull(c);
        Assert.Same(controller.config, c);
        Assert.Equal(90, c.adPeriod);
        Assert.Equal(30, c.rewardedVideoPeriod);
        Assert.Equal(5, c.rewardedVideoAmount);
        Assert.Equal("com.example.kestrune", c.androidPackageID);
        Assert.Equal("123", c.iosAppID);
        Assert.Equal("", c.macAppID);
        Assert.Equal("", c.facebookPageID);
        Assert.Equal("and-rv", c.adUnits.androidRewarded);
        Assert.Equal("ios-rv", c.adUnits.iosRewarded);
        Assert.Equal("and-b", c.adUnits.androidBanner);
        Assert.Equal("", c.adUnits.iosInterstitial);
    }

    [Fact]
    public void The_stored_copy_is_in_use_when_the_controller_is_made_before_any_fetch()
    {
        using var f = new RemoteFixture(); // no server
        // The keys are present but hold null. They must end up like missing keys, as an empty
        // object and an empty string, so that readers need no null checks for them.
        f.StorePlain("game_config_v1", """{"adPeriod": 12, "adUnits": null, "iosAppID": null}""");
        var controller = f.Create<ConfigController>();
        // No frame has run yet, so this value can only come from the stored copy.
        Assert.NotNull(controller.config); // read on creation
        Assert.Equal(12, ConfigController.Config!.adPeriod);
        Assert.NotNull(ConfigController.Config.adUnits);
        Assert.Equal("", ConfigController.Config.iosAppID);
    }

    [Fact]
    public void The_version_folder_names_the_address_and_the_stored_copy()
    {
        using var f = new RemoteFixture(rootUrl: "http://content.test"); // no final separator: one is added
        f.StorePlain("game_config_v7", """{"adPeriod": 7}""");
        f.Fake.Serve("http://content.test/v7/config.txt", """{"adPeriod": 8}""");
        // Holding the answer back opens a gap in which the stored copy is the only source. Without
        // it the fetched 8 could replace the 7 before it is checked.
        f.Fake.Hold();
        var controller = f.Create<ConfigController>();
        // Creation has already looked under the default version, so the controller must look again
        // once frames run, and build both the key and the address from the new value.
        controller.versionAPI = "v7"; // set by the scene after creation
        f.Runner.Frames(3);
        Assert.Equal(7, controller.config?.adPeriod); // the stored copy of v7, before the fetch is handed over
        f.Fake.Release();
        Assert.True(f.FramesUntilIdle());
        Assert.Equal(new[] { "http://content.test/v7/config.txt" }, f.Fake.requested);
        Assert.Equal(8, controller.config?.adPeriod);
        // The answer must be stored under v7 only. An entry for v1 would mean that the key was
        // fixed before the version was set.
        Assert.False(f.Store.HasKey("game_config_v1"));
    }

    /// <summary>
    /// The cases cover text that is not JSON, JSON that breaks off, JSON whose top level is null or
    /// a list, and objects in which a value has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("""{"adPeriod": "soon"}""")]
    [InlineData("""{"adUnits": 5}""")]
    public void A_successful_fetch_replaces_the_stored_copy_even_when_it_does_not_parse(string text)
    {
        using var f = new RemoteFixture(rootUrl: Server);
        f.StorePlain("game_config_v1", """{"adPeriod": 42}""");
        f.Fake.Serve(ConfigUrl, text);
        var controller = f.Create<ConfigController>();
        Assert.Equal(42, controller.config?.adPeriod);
        Assert.True(f.FramesUntilIdle());

        // The text is stored as received, whether or not it parses, so the good copy with 42 is
        // gone from the store and lives on only in memory.
        Assert.Equal(text, f.Raw("game_config_v1"));
        Assert.Equal(42, controller.config?.adPeriod); // the previous configuration stays
        Assert.True(f.Logged("does not parse"));

        // the next creation finds only the copy that does not parse
        UnityLikeDestroy(controller);
        f.Runner.Frame();
        var next = f.Create<ConfigController>();
        // The new controller has run no frame, so no fetch can have helped it. The static Config
        // is null as well, so it does not keep the 42 of the destroyed controller.
        Assert.Null(next.config);
        Assert.Null(ConfigController.Config);
    }

    [Theory]
    [InlineData(HttpFailure.Network, "connection refused")]
    [InlineData(HttpFailure.HttpStatus, "HTTP 404 Not Found")]
    [InlineData(HttpFailure.Timeout, "timed out after 1 s")]
    public void A_failed_fetch_is_logged_and_the_stored_copy_stays(HttpFailure failure, string error)
    {
        using var f = new RemoteFixture(rootUrl: Server);
        f.StorePlain("game_config_v1", """{"adPeriod": 42}""");
        f.Fake.Fail(ConfigUrl, failure, error);
        var controller = f.Create<ConfigController>();
        Assert.True(f.FramesUntilIdle());
        // The error text of the HTTP service is appended unchanged to a fixed start, for a network
        // error, a bad status and a timeout alike.
        Assert.True(f.Logged("Error: GetDataFromServer - " + error));
        Assert.Equal("""{"adPeriod": 42}""", f.Raw("game_config_v1"));
        Assert.Equal(42, controller.config?.adPeriod);
        Assert.Single(f.Fake.requested); // one attempt, no retry
    }

    [Fact]
    public void An_empty_body_is_ignored()
    {
        using var f = new RemoteFixture(rootUrl: Server);
        f.StorePlain("game_config_v1", """{"adPeriod": 42}""");
        // The request succeeds but brings no text. Unlike text that does not parse, this must not
        // overwrite the stored copy, so both the store and the memory keep 42.
        f.Fake.Serve(ConfigUrl, "");
        var controller = f.Create<ConfigController>();
        Assert.True(f.FramesUntilIdle());
        Assert.Equal("""{"adPeriod": 42}""", f.Raw("game_config_v1"));
        Assert.Equal(42, controller.config?.adPeriod);
    }

    [Fact]
    public void A_server_address_that_is_not_a_web_address_is_reported_and_not_fetched()
    {
        using var f = new RemoteFixture();
        var controller = f.Create<ConfigController>();
        // The address is replaced after creation, so it has to be checked when the fetch is about
        // to start and not only when the controller is made.
        controller.rootUrl = "file:///etc/";
        f.Runner.Frames(2);
        Assert.Empty(f.Fake.requested);
        Assert.True(f.Logged("is not an http or https address"));
    }

    [Fact]
    public void Encrypted_values_around_the_stored_copy_stay_encrypted()
    {
        using var f = new RemoteFixture(rootUrl: Server);
        f.Fake.Serve(ConfigUrl, FullConfig);
        f.Create<ConfigController>();
        Assert.True(f.FramesUntilIdle());
        // This value is written after the plain configuration text. It must differ from "25" in
        // the store and still read back as 25, so storing the configuration did not change how
        // other keys are written.
        CPlayerPrefs.SetInt("coins", 25);
        Assert.NotEqual("25", f.Raw("coins"));
        Assert.Equal(25, CPlayerPrefs.GetInt("coins"));
    }

    /// <summary>
    /// Destroys the whole game object and not just the component, as when a scene is left.
    /// </summary>
    private static void UnityLikeDestroy(ConfigController c) => Kestrune.Platform.GameObject.Destroy(c.gameObject);
}
