/*
 * Checks how remote settings get their values and which ones are refused. Defaults fill whatever
 * the JSON leaves out, FromJson and the Current setter both reject unusable values, and LoadFile
 * falls back to the defaults instead of throwing. An empty rootUrl stands for having no content
 * server, which is why the tests look at it to recognise the defaults.
 */
using Kestrune.Meta.Remote;
using Kestrune.Tests.Platform.Storage;
using Xunit;

namespace Kestrune.Tests.Meta.Remote;

public class RemoteSettingsTests
{
    [Fact]
    public void The_defaults_name_no_server_and_small_limits()
    {
        var s = new RemoteSettings();
        Assert.Equal("", s.rootUrl);
        Assert.Equal("v1", s.versionAPI);
        Assert.Equal(TimeSpan.FromSeconds(5), s.TextLimits.Timeout);
        Assert.Equal(256 * 1024, s.TextLimits.MaxBytes);
        Assert.Equal(4 * 1024 * 1024, s.PictureLimits.MaxBytes);
        Assert.Equal(3, s.PictureLimits.MaxRedirects);
        // Validate throws on unusable values, so reaching the end shows that the defaults pass
        // their own check.
        s.Validate();
    }

    [Fact]
    public void Settings_read_from_json_keep_defaults_for_what_is_missing()
    {
        // The comment and the trailing comma are deliberate: strict JSON allows neither, and a
        // hand-edited settings file may hold both.
        var s = RemoteSettings.FromJson("""
            // the studio's content server
            {"rootUrl": "https://content.example/kestrune/", "timeoutSeconds": 2.5,}
            """);
        Assert.Equal("https://content.example/kestrune/", s.rootUrl);
        Assert.Equal(2.5, s.timeoutSeconds);
        Assert.Equal("v1", s.versionAPI);
        Assert.Equal(RemoteSettings.DefaultMaxPictureSide, s.maxPictureSide);
    }

    [Theory]
    [InlineData("""{"rootUrl": "ftp://content.example/"}""", "rootUrl")]
    [InlineData("""{"rootUrl": "content.example"}""", "rootUrl")]
    [InlineData("""{"timeoutSeconds": 0}""", "timeoutSeconds")]
    [InlineData("""{"maxTextBytes": -1}""", "maxTextBytes")]
    [InlineData("""{"maxRedirects": -1}""", "maxRedirects")]
    [InlineData("""{"storePageFormat": "https://store.example/"}""", "storePageFormat")]
    public void Unusable_settings_are_refused_by_name(string json, string name)
    {
        var ex = Assert.Throws<ArgumentException>(() => RemoteSettings.FromJson(json));
        Assert.Contains(name, ex.Message);
        // Skipping the check while reading does not help: the assignment is refused too, and the
        // next line shows that Current keeps its former value.
        Assert.Throws<ArgumentException>(() => RemoteSettings.Current = RemoteSettings.FromJsonUnchecked(json));
        Assert.Equal("", RemoteSettings.Current.rootUrl);
    }

    [Fact]
    public void A_settings_file_that_is_missing_or_bad_gives_the_defaults()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        Assert.Equal("", RemoteSettings.LoadFile(dir.File("remote.json")).rootUrl);
        // A missing file is a normal case and logs nothing, unlike the two bad files below.
        Assert.Empty(log.Lines);

        File.WriteAllText(dir.File("remote.json"), """{"rootUrl": "file:///etc/"}""");
        Assert.Equal("", RemoteSettings.LoadFile(dir.File("remote.json")).rootUrl);
        File.WriteAllText(dir.File("remote.json"), "{ not json");
        Assert.Equal("", RemoteSettings.LoadFile(dir.File("remote.json")).rootUrl);
        // One line for each bad file: the first parses but has an unusable scheme, the second does
        // not parse.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("no content server is used")));

        File.WriteAllText(dir.File("remote.json"), """{"rootUrl": "http://127.0.0.1:8080/", "versionAPI": "v2"}""");
        var s = RemoteSettings.LoadFile(dir.File("remote.json"));
        Assert.Equal(("http://127.0.0.1:8080/", "v2"), (s.rootUrl, s.versionAPI));
    }
}
