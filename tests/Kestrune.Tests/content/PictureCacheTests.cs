/*
 * Checks PictureCache against a temporary folder that belongs to one test. Paint is handed to the
 * cache as the painter and counts its calls in painted, so a test can tell a picture read from
 * disk from one painted again. Opening a second PictureCache on the same folder stands for the
 * next start of the program, and Flush has to come first so that the file is there to be found.
 * Counts is read as pictures loaded, painted and replaced, in that order. Pixels are deferred, so
 * several tests depend on the moment SameSprite first reads them.
 */
using Kestrune.Content.Art;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Content;

public sealed class PictureCacheTests : IDisposable
{
    /// <summary>
    /// The path is unique for each instance, so tests running side by side don't share files.
    /// Nothing is created here; a test that needs the folder beforehand creates it itself.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"kestrune-piccache-{Guid.NewGuid():N}");
    private static readonly Guid V1 = new("0a4c1b5e-0000-4000-8000-000000000001"), V2 = new("0a4c1b5e-0000-4000-8000-000000000002");
    /// <summary>
    /// Counts calls of Paint, including those a test makes directly. xUnit builds a new instance
    /// for each test case, so it starts at zero each time.
    /// </summary>
    private int painted;

    public void Dispose()
    {
        // The deferred texture test never touches the disk, and deleting a folder that doesn't
        // exist would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>A small picture with a region, a pivot and a density of its own, so that every field must survive.</summary>
    private Sprite Paint()
    {
        painted++;
        var t = new Texture("probe", 7, 5) { opaque = true };
        // Multiplying by the odd number 37 gives each of the 35 pixels a different low byte, so a
        // lost, shifted or swapped pixel shows up. For i = 10 the low byte is 370 % 256 = 114 and
        // the next one 110, which gives 0xFF006E72.
        for (int i = 0; i < t.pixels.Length; i++) t.pixels[i] = 0xFF000000u | (uint)(i * 37 % 256) | (uint)(i * 11 % 256) << 8;
        // The 5 by 3 region at (1, 2) lies inside the 7 by 5 texture and differs from it in size,
        // and the two pivots differ as well, so mixed-up fields can't compare equal.
        return new Sprite(t, 1, 2, 5, 3, 64f, 0.25f, 0.75f);
    }

    /// <summary>
    /// Compares region, scale and texture size before the pixels. Reading actual.texture.pixels
    /// makes a deferred texture fetch them, so calling this is also what triggers the late read,
    /// and a repaint if the file turns out to be damaged.
    /// </summary>
    private static void SameSprite(Sprite expected, Sprite actual)
    {
        Assert.Equal((expected.x, expected.y, expected.width, expected.height), (actual.x, actual.y, actual.width, actual.height));
        Assert.Equal((expected.pixelsPerUnit, expected.pivotX, expected.pivotY), (actual.pixelsPerUnit, actual.pivotX, actual.pivotY));
        Assert.Equal((expected.texture.width, expected.texture.height, expected.texture.opaque), (actual.texture.width, actual.texture.height, actual.texture.opaque));
        Assert.Equal(expected.texture.pixels, actual.texture.pixels);
    }

    [Fact]
    public void A_stored_picture_is_loaded_without_painting_and_its_pixels_are_read_only_when_used()
    {
        var store = new PictureCache(folder, V1);
        var first = store.Load("ball:probe/1", Paint);
        store.Flush();
        Assert.Equal(1, painted);
        var cache = new PictureCache(folder, V1);
        var again = cache.Load("ball:probe/1", Paint);
        Assert.Equal(1, painted);
        Assert.Equal((1, 0, 0), cache.Counts);
        // This has to be checked before SameSprite, which reads the pixels and so turns hasPixels
        // to true.
        Assert.False(again.texture.hasPixels);
        SameSprite(first, again);
        Assert.True(again.texture.hasPixels);
        // names that differ only in characters a file name cannot hold still get files of their own
        Assert.NotEqual(PictureCache.FileName("ball:probe/1"), PictureCache.FileName("ball_probe_1"));
    }

    [Fact]
    public void Pictures_of_another_painter_version_are_painted_again_and_replaced()
    {
        var v1 = new PictureCache(folder, V1);
        var old = v1.Load("p", Paint);
        v1.Flush();
        // Same folder and name but another version, so the stored file is found and turned down.
        // That counts as replaced rather than painted, hence (0, 0, 1) below.
        var cache = new PictureCache(folder, V2);
        var fresh = cache.Load("p", Paint);
        cache.Flush();
        Assert.Equal(2, painted);
        Assert.Equal((0, 0, 1), cache.Counts);
        SameSprite(old, fresh);
        // the file now belongs to the new version
        SameSprite(old, new PictureCache(folder, V2).Load("p", Paint));
        Assert.Equal(2, painted);
    }

    public static TheoryData<string> Damages => new() { "payload", "header", "short", "garbage", "empty" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_ignored_the_picture_painted_again_and_the_file_mended(string damage)
    {
        var store = new PictureCache(folder, V1);
        var good = store.Load("p", Paint);
        store.Flush();
        var path = store.PathFor("p");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // One flipped bit near the end leaves the length and the start of the file intact, so
            // the cache has to check the content of the pixels to notice it.
            case "payload": bytes[^3] ^= 0x40; break;
            case "header": bytes[40] ^= 0x01; break;
            case "short": bytes = bytes[..^4]; break;
            // The cast wraps at 256, so i = 37 gives 259 - 256 = 3. The file is 300 bytes long and
            // has something in it to parse, unlike the empty case.
            case "garbage": bytes = Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray(); break;
            case "empty": bytes = Array.Empty<byte>(); break;
        }
        File.WriteAllBytes(path, bytes);
        var cache = new PictureCache(folder, V1);
        var loaded = cache.Load("p", Paint);
        // The pixels are read before Flush on purpose. Damage to the payload may come to light
        // only at this read, and the repaint it causes must happen before Flush for the mended
        // file to be on disk.
        SameSprite(good, loaded);
        cache.Flush();
        Assert.Equal(2, painted);
        // Whatever the damage, the picture counts as replaced, because a file was there but could
        // not be used.
        Assert.Equal(1, cache.Counts.replaced);
        // mended: the next start loads it again without painting
        SameSprite(good, new PictureCache(folder, V1).Load("p", Paint));
        Assert.Equal(2, painted);
    }

    public static TheoryData<string> LateDamages => new() { "payload", "short", "long", "gone" };

    /// <summary>The file changes after its header was read and before the picture is first drawn.</summary>
    [Theory]
    [MemberData(nameof(LateDamages))]
    public void Pixels_damaged_after_the_header_was_read_are_painted_again_when_first_used(string damage)
    {
        var store = new PictureCache(folder, V1);
        var good = store.Load("p", Paint);
        store.Flush();
        var cache = new PictureCache(folder, V1);
        // The header is still good at this point, so Load succeeds without painting. The file is
        // changed while the returned texture has yet to fetch its pixels.
        var loaded = cache.Load("p", Paint);
        Assert.Equal(1, painted);
        var path = cache.PathFor("p");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "payload": bytes[^1] ^= 0x20; File.WriteAllBytes(path, bytes); break;
            case "short": File.WriteAllBytes(path, bytes[..^1]); break;
            // Four extra bytes leave the stored pixels as they were, so this case passes only if
            // the file's length must match exactly and not merely be large enough.
            case "long": File.WriteAllBytes(path, bytes.Concat(new byte[4]).ToArray()); break;
            case "gone": File.Delete(path); break;
        }
        // The first read of loaded's pixels meets the changed file. The texture has to fall back
        // to Paint by itself, as the caller already holds the sprite and won't call Load again.
        SameSprite(good, loaded);
        cache.Flush();
        Assert.Equal(2, painted);
        Assert.Equal(1, cache.Counts.replaced);
        SameSprite(good, new PictureCache(folder, V1).Load("p", Paint));
        Assert.Equal(2, painted);
    }

    [Fact]
    public void Half_written_files_a_killed_run_left_behind_are_removed_and_fresh_ones_of_a_running_one_kept()
    {
        Directory.CreateDirectory(folder);
        // Both leftovers carry a cache file's name followed by a .tmp- suffix, which marks them as
        // unfinished. They belong to pictures p and q, while the test loads r, so cleaning up
        // can't depend on the name being loaded.
        var old = Path.Combine(folder, PictureCache.FileName("p") + ".tmp-99999-0a0b");
        var fresh = Path.Combine(folder, PictureCache.FileName("q") + ".tmp-99998-0c0d");
        File.WriteAllBytes(old, new byte[10]);
        File.WriteAllBytes(fresh, new byte[10]);
        // Age is what separates the two files: this one looks two hours old, while the other keeps
        // the write time it was just given and could still be in use by another process.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-2));
        var cache = new PictureCache(folder, V1);
        cache.Load("r", Paint);
        cache.Flush();
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(cache.PathFor("r")));
    }

    [Fact]
    public void Without_a_usable_folder_pictures_are_painted_every_time()
    {
        Directory.CreateDirectory(folder);
        // A plain file sits where the folder should be, so the cache can neither create its folder
        // nor store anything in it.
        var blocked = Path.Combine(folder, "a-file");
        File.WriteAllText(blocked, "not a folder");
        var cache = new PictureCache(blocked, V1);
        // Each of these comparisons paints twice, once directly and once through the cache. Two of
        // them make the 4 expected below; a picture kept from the first Load would leave the count
        // at 3.
        SameSprite(Paint(), cache.Load("p", Paint));
        cache.Flush();
        SameSprite(Paint(), cache.Load("p", Paint));
        cache.Flush();
        Assert.Equal(4, painted);
        // A null folder is accepted too: the picture is painted and counted as such, with nothing
        // loaded or replaced.
        var none = new PictureCache(null, V1);
        none.Load("p", Paint);
        Assert.Equal((0, 1, 0), none.Counts);
    }

    [Fact]
    public void A_deferred_texture_asks_its_source_once_and_refuses_pixels_of_the_wrong_size()
    {
        int asked = 0;
        var t = new Texture("deferred", 2, 2, () => { asked++; return new uint[] { 1, 2, 3, 4 }; });
        Assert.False(t.hasPixels);
        // The first access runs the source and the second must reuse its array, so asked stays at
        // 1 after two reads.
        Assert.Equal(3u, t.pixels[2]);
        Assert.Equal(4u, t.pixels[3]);
        Assert.Equal(1, asked);
        // A 2 by 2 texture needs 4 pixels and gets 3. Building it succeeds, as the source hasn't
        // run yet; the size is checked when pixels is read.
        var wrong = new Texture("wrong", 2, 2, () => new uint[3]);
        Assert.Throws<InvalidOperationException>(() => wrong.pixels);
    }
}
