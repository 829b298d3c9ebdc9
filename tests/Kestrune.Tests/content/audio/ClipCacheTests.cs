/*
 * Checks ClipCache, which keeps synthesized clips as files, and AudioLibrary, which hands out
 * clips on top of it. Each test works in its own temporary folder and opens a new ClipCache to
 * stand for another start of the program. Results are compared with what the recipe's Generate
 * returns, and Counts tells how they came about: loaded from file, made, or made again in place of
 * an unusable file. Unlike the picture cache there is no flush step; the file is expected as soon
 * as Load returns.
 */
using Kestrune.Content.Audio;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Content.Audio;

public sealed class ClipCacheTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("kestrune-cache-");

    public void Dispose()
    {
        // A file that is still held open makes the delete fail with an IOException; leaving a
        // temporary folder behind is preferred to failing a test that passed.
        try { dir.Delete(true); } catch (IOException) { }
    }

    /// <summary>
    /// These names are synthesized repeatedly by the tests below, so the list is kept to a few
    /// button and effect clips and leaves out the minute-long music.
    /// </summary>
    private static readonly string[] Cheap = { "button.Default", "sound.Shoot", "sound.Hit", "sound.Text1" };

    [Fact]
    public void A_clip_made_once_is_loaded_from_its_file_next_time_with_the_same_samples()
    {
        var first = new ClipCache(dir.FullName);
        foreach (var n in Cheap) first.Load(AudioCatalog.Get(n));
        Assert.Equal((0, Cheap.Length, 0), first.Counts);
        foreach (var n in Cheap) Assert.True(File.Exists(first.PathFor(n)));
        // Finished files must have taken their final names, with no temporary ones left beside
        // them.
        Assert.Empty(dir.GetFiles("*.tmp-*"));

        var second = new ClipCache(dir.FullName);
        // Compares with newly generated samples instead of the first cache's result, so an error
        // made while storing can't hide on both sides. The arrays are compared element by element.
        foreach (var n in Cheap) Assert.Equal(AudioCatalog.Get(n).Generate(), second.Load(AudioCatalog.Get(n)));
        Assert.Equal((Cheap.Length, 0, 0), second.Counts);
    }

    public static IEnumerable<object[]> Damages => new[]
    {
        new object[] { "flipped sample byte" },
        new object[] { "cut short" },
        new object[] { "trailing bytes" },
        new object[] { "other generator version" },
        new object[] { "other clip's file" },
        new object[] { "empty" },
        new object[] { "garbage" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_outdated_file_is_made_again_and_replaced(string damage)
    {
        var recipe = AudioCatalog.Get("sound.Hit");
        var good = recipe.Generate();
        var path = new ClipCache(dir.FullName).PathFor(recipe.name);
        new ClipCache(dir.FullName).Load(recipe);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "flipped sample byte": bytes[^100] ^= 0x40; break;
            // Seven is odd, so the file ends in the middle of a 16-bit sample.
            case "cut short": bytes = bytes[..^7]; break;
            case "trailing bytes": bytes = bytes.Concat(new byte[] { 1, 2, 3, 4 }).ToArray(); break;
            // Overwrites the version number stored from byte 12 on. The samples stay intact, so
            // the version alone has to rule the file out.
            case "other generator version": BitConverter.GetBytes(AudioCatalog.GeneratorVersion + 1).CopyTo(bytes, 12); break;
            case "other clip's file":
                // The Shoot file is valid in itself. It can be refused only by comparing what it
                // says or holds with the clip that was asked for.
                new ClipCache(dir.FullName).Load(AudioCatalog.Get("sound.Shoot"));
                bytes = File.ReadAllBytes(new ClipCache(dir.FullName).PathFor("sound.Shoot"));
                break;
            case "empty": bytes = Array.Empty<byte>(); break;
            // Keeps the length of the good file, so a check of the size alone would let it
            // through. The fixed seed makes each run use the same bytes.
            case "garbage": bytes = new byte[bytes.Length]; new Random(5).NextBytes(bytes); break;
        }
        File.WriteAllBytes(path, bytes);

        var lines = new List<string>();
        void Sink(string level, string msg) => lines.Add(msg);
        // Sinks are registered with the static Log, so this one is removed in the finally block;
        // otherwise it would go on collecting messages from other tests.
        Log.AddSink(Sink);
        try
        {
            var cache = new ClipCache(dir.FullName);
            Assert.Equal(good, cache.Load(recipe));
            Assert.Equal((0, 0, 1), cache.Counts);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
        // The message must name the file and say what is being done about it, so that a slow start
        // can be explained from the log.
        Assert.Contains(lines, l => l.Contains("sound.Hit.pcm", StringComparison.Ordinal) && l.Contains("making it again", StringComparison.Ordinal));
        // the file was put right: the next start loads it
        var next = new ClipCache(dir.FullName);
        Assert.Equal(good, next.Load(recipe));
        Assert.Equal((1, 0, 0), next.Counts);
    }

    [Fact]
    public void Without_a_writable_folder_clips_are_still_made_and_the_problem_is_logged_once()
    {
        var blocker = Path.Combine(dir.FullName, "not-a-folder");
        File.WriteAllText(blocker, "a file where the cache folder should be");
        var lines = new List<string>();
        void Sink(string level, string msg) { if (level == "warn") lines.Add(msg); }
        Log.AddSink(Sink);
        try
        {
            // The cache folder would have to lie beneath a plain file, so it can't be created.
            var cache = new ClipCache(Path.Combine(blocker, "cache"));
            foreach (var n in Cheap) Assert.Equal(AudioCatalog.Get(n).Generate(), cache.Load(AudioCatalog.Get(n)));
            Assert.Equal((0, Cheap.Length, 0), cache.Counts);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
        // Four clips were loaded without a usable folder, yet one warning is expected, not one per
        // clip.
        Assert.Single(lines);
        Assert.Equal((0, 1, 0), Run(new ClipCache(null)));

        static (int, int, int) Run(ClipCache c)
        {
            c.Load(AudioCatalog.Get("button.Default"));
            return c.Counts;
        }
    }

    [Fact]
    public void File_names_are_made_of_safe_characters_only()
    {
        Assert.Equal("music.Main1.pcm", ClipCache.FileName("music.Main1"));
        // The slash and the space each become an underscore, while the dot in the name above is
        // kept.
        Assert.Equal("a_b_c.pcm", ClipCache.FileName("a/b c"));
        Assert.DoesNotContain('/', ClipCache.FileName("../../etc/passwd"));
    }

    [Fact]
    public void The_library_hands_out_clips_of_known_length_and_loads_them_only_when_needed()
    {
        var lib = new AudioLibrary(new ClipCache(dir.FullName));
        var music = lib.MusicTable();
        // Slot 0 has no clip, so the tables hold nullable entries and callers have to allow for
        // gaps.
        Assert.Null(music[0]);
        Assert.Equal("music.Main3", music[4]!.name);
        // The length is known while the clip is still unloaded, as the isLoaded check below
        // confirms.
        Assert.InRange(music[1]!.duration, 60f, 120f);
        var others = lib.OtherTable();
        Assert.Equal(29, others.Count);
        Assert.Equal("sound.Gem", others[28]!.name);
        Assert.Equal("sound.Shoot", others[0]!.name);
        Assert.All(lib.All, c => Assert.False(c.isLoaded));
        // Reading samples is what loads the clip. Its length equals the frame count because this
        // effect has one channel; a stereo clip would hold twice as many values.
        Assert.Equal(AudioCatalog.Get("sound.Gem").frameCount, others[28]!.samples.Length);
        Assert.True(others[28]!.isLoaded);
        Assert.False(music[1]!.isLoaded);
        Assert.True(File.Exists(lib.cache.PathFor("sound.Gem")));
    }
}
