/*
 * Checks the picture cache of CUtils and the PictureDecoder behind it without a network.
 * RemoteFixture supplies a temporary game world whose f.Fake answers with scripted bodies and
 * records each address asked for in requested, which is how a test proves that a request was or
 * was not made. Load and Cache start the coroutine on a new Owner, pump frames until it finishes
 * and hand back what its callback received. The decoder tests at the end call TryDecode directly
 * and need no fixture.
 */
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Remote;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Meta.Remote;

public class PictureCacheTests
{
    /// <summary>
    /// The query is part of the address on purpose: it counts towards the digest, and its question
    /// mark could not stand in a file name on every system.
    /// </summary>
    private const string Url = "http://pics.test/feature.png?size=large";

    /// <summary>
    /// An empty component, there only because a coroutine needs an owner to run on.
    /// </summary>
    private sealed class Owner : Component { }

    /// <summary>Run LoadPicture to its end; the picture delivered, or null.</summary>
    private static Texture? Load(RemoteFixture f, string url, bool useCached, int width = 0, int height = 0)
    {
        var owner = f.Create<Owner>();
        Texture? got = null;
        var routine = owner.StartCoroutine(CUtils.LoadPicture(url, t => got = t, width, height, useCached));
        Assert.True(f.FramesUntil(() => routine.IsFinished));
        return got;
    }

    /// <summary>
    /// Returns null if the routine ended without calling back. Assert.True and Assert.False both
    /// fail on null, so a missing callback can't pass for an answer.
    /// </summary>
    private static bool? Cache(RemoteFixture f, string url)
    {
        var owner = f.Create<Owner>();
        bool? cached = null;
        var routine = owner.StartCoroutine(CUtils.CachePicture(url, ok => cached = ok));
        Assert.True(f.FramesUntil(() => routine.IsFinished));
        return cached;
    }

    [Fact]
    public void Cache_files_are_named_by_the_digest_of_the_address_in_the_data_folder()
    {
        using var f = new RemoteFixture();
        string name = CUtils.CacheFileName(Url);
        Assert.Matches("^[0-9a-f]{64}$", name);
        // The expected name is worked out separately, as SHA-256 over the UTF-8 bytes of the whole
        // address: 32 bytes, hence 64 lowercase hex digits.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("http://pics.test/feature.png?size=large"u8)), name);
        Assert.Equal(Path.Combine(f.DataDir, "cache", name), CUtils.GetCachePath(Url));
        Assert.NotEqual(CUtils.CacheFileName(Url), CUtils.CacheFileName(Url + "&x"));
        Assert.False(CUtils.IsCacheExists(Url));
        Assert.False(CUtils.IsCacheExists(""));
    }

    [Fact]
    public void A_picture_is_downloaded_cached_and_then_read_from_the_cache_without_a_request()
    {
        using var f = new RemoteFixture();
        f.Fake.Serve(Url, TestPictures.Png(8, 4));
        Assert.True(Cache(f, Url));
        Assert.True(CUtils.IsCacheExists(Url));
        // Exactly one file may be in the folder, so a leftover partial or temporary file would
        // fail here.
        Assert.Equal(new[] { CUtils.CacheFileName(Url) }, Directory.GetFiles(Path.Combine(f.DataDir, "cache")).Select(Path.GetFileName));

        // Forgets the request made while caching, so that the empty list below speaks for the load
        // alone.
        f.Fake.requested.Clear();
        var picture = Load(f, Url, useCached: true, 8, 4);
        Assert.NotNull(picture);
        Assert.Equal((8, 4), (picture.width, picture.height));
        Assert.Empty(f.Fake.requested);
    }

    [Fact]
    public void Without_the_cache_a_load_downloads_and_keeps_the_picture()
    {
        using var f = new RemoteFixture();
        f.Fake.Serve(Url, TestPictures.Jpeg6x4);
        // The size passed in does not scale the picture: asking for 12x8 gives the 6x4 file as it
        // is, and the mismatch is only logged.
        var picture = Load(f, Url, useCached: false, 12, 8);
        Assert.NotNull(picture);
        Assert.Equal((6, 4), (picture.width, picture.height)); // its own size
        Assert.True(f.Logged("laid out for 12x8"));
        Assert.Equal(new[] { Url }, f.Fake.requested);
        Assert.True(CUtils.IsCacheExists(Url));
    }

    [Fact]
    public void A_damaged_cached_picture_is_fetched_again_and_replaced()
    {
        using var f = new RemoteFixture();
        Directory.CreateDirectory(Path.Combine(f.DataDir, "cache"));
        // Forty bytes hold the PNG signature (8), the whole header chunk (25) and 7 bytes of what
        // follows, so the file starts like a good picture but has no usable pixels.
        File.WriteAllBytes(CUtils.GetCachePath(Url), TestPictures.Png(8, 4)[..40]); // cut off
        f.Fake.Serve(Url, TestPictures.Png(5, 5));
        var picture = Load(f, Url, useCached: true);
        // The 5x5 picture comes from the same call that met the damaged file, so the caller has no
        // need to retry.
        Assert.Equal(5, picture?.width);
        Assert.True(f.Logged("is not usable"));
        Assert.Equal(TestPictures.Png(5, 5), File.ReadAllBytes(CUtils.GetCachePath(Url)));
    }

    [Fact]
    public void A_download_that_fails_or_does_not_decode_leaves_the_cached_copy()
    {
        using var f = new RemoteFixture();
        f.Fake.Serve(Url, TestPictures.Png(3, 3));
        Assert.True(Cache(f, Url));
        // Replaces the earlier reply for this address. The new body has to be decoded before the
        // cache file is touched, or the good copy would be lost.
        f.Fake.Serve(Url, "GIF89a not really");
        // True says that a picture is in the cache, not that this download worked.
        Assert.True(Cache(f, Url)); // still cached: the old copy
        Assert.Equal(TestPictures.Png(3, 3), File.ReadAllBytes(CUtils.GetCachePath(Url)));
        Assert.True(f.Logged("is ignored: it is not a PNG or JPEG picture"));

        const string missing = "http://pics.test/missing.png";
        Assert.False(Cache(f, missing));
        // With nothing cached, useCached falls through to a download; that fails too, and the
        // callback gets null.
        Assert.Null(Load(f, missing, useCached: true));
        Assert.True(f.Logged("Picture " + missing + " not fetched"));
        Assert.False(CUtils.IsCacheExists(missing));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://pics.test/a.png")]
    [InlineData("pics/a.png")]
    [InlineData("")]
    public void Only_web_addresses_are_fetched(string url)
    {
        using var f = new RemoteFixture();
        Assert.False(Cache(f, url));
        Assert.Null(Load(f, url, useCached: false));
        // The address is checked before any request goes out.
        Assert.Empty(f.Fake.requested);
        Assert.True(f.Logged("is not an http or https address"));
    }

    [Fact]
    public void Pictures_decode_to_premultiplied_pixels()
    {
        // A pixel holds red in its lowest byte, then green, blue and alpha in the highest, with
        // each colour already multiplied by alpha. Green 255 at alpha 128 becomes 255 * 128 / 255
        // = 128, and white at alpha 51 becomes 51 in all four bytes.
        var png = TestPictures.Png(2, 2, (x, y) => (x, y) switch
        {
            (0, 0) => ((byte)255, (byte)0, (byte)0, (byte)255),
            (1, 0) => ((byte)0, (byte)255, (byte)0, (byte)128),
            (0, 1) => ((byte)10, (byte)20, (byte)30, (byte)0),
            _ => ((byte)255, (byte)255, (byte)255, (byte)51),
        });
        Assert.True(PictureDecoder.TryDecode(png, "p", 4096, out var t, out var error), error);
        Assert.Equal(Texture.Pack(1, 0, 0, 1), t.GetPixel(0, 0));
        Assert.Equal(0u | (128u << 8) | (128u << 24), t.GetPixel(1, 0));
        Assert.Equal(0u, t.GetPixel(0, 1)); // fully transparent is all zero
        Assert.Equal(51u | (51u << 8) | (51u << 16) | (51u << 24), t.GetPixel(1, 1));

        Assert.True(PictureDecoder.TryDecode(TestPictures.Jpeg6x4, "j", 4096, out var j, out error), error);
        uint p = j.GetPixel(3, 2);
        // JPEG is lossy, so each colour may be off by 6; it has no alpha, so that byte must be
        // exactly 255.
        Assert.InRange((int)(p & 0xFF), 0x33 - 6, 0x33 + 6);
        Assert.InRange((int)((p >> 8) & 0xFF), 0x66 - 6, 0x66 + 6);
        Assert.InRange((int)((p >> 16) & 0xFF), 0xCC - 6, 0xCC + 6);
        Assert.Equal(255u, p >> 24);
    }

    /// <summary>
    /// Pairs of a file and a piece of the expected error. The PNG cut to 30 bytes ends inside its
    /// header chunk, and the last two are one pixel over the cap of 64, once in width and once in
    /// height.
    /// </summary>
    public static IEnumerable<object[]> Refused() =>
    [
        ["GIF89a\x01\x00\x01\x00"u8.ToArray(), "not a PNG or JPEG"],
        ["BM not a bitmap either"u8.ToArray(), "not a PNG or JPEG"],
        [Array.Empty<byte>(), "not a PNG or JPEG"],
        [TestPictures.Png(8, 4)[..30], "does not"],
        [TestPictures.Png(65, 2), "at most 64 a side"],
        [TestPictures.Png(2, 65), "at most 64 a side"],
    ];

    [Theory]
    [MemberData(nameof(Refused))]
    public void Files_that_are_not_small_enough_PNG_or_JPEG_pictures_are_refused(byte[] data, string reason)
    {
        Assert.False(PictureDecoder.TryDecode(data, "x", 64, out _, out var error));
        Assert.Contains(reason, error);
    }
}
