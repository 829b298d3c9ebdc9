using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Content.Audio;

/// <summary>
/// The game's clips, one <see cref="AudioClip"/> per recipe of <see cref="AudioCatalog"/>. Each clip's
/// length is known at once; its samples are loaded from the cache or synthesized the first time they are
/// needed, or ahead of time by <see cref="PreloadAsync"/> / <see cref="LoadAll"/>.
/// </summary>
public sealed class AudioLibrary
{
    private static AudioLibrary? shared;
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    /// <summary>The library of the running game, caching in the data folder's cache/ (KESTRUNE_DATA_DIR/cache or $XDG_DATA_HOME/kestrune/cache).</summary>
    public static AudioLibrary Shared
    {
        get => shared ??= new AudioLibrary(new ClipCache(DataPaths.CacheDir));
        set => shared = value;
    }

    public AudioLibrary(ClipCache cache)
    {
        this.cache = cache;
        foreach (var r in AudioCatalog.All)
        {
            var recipe = r;
            clips.Add(r.name, AudioClip.Deferred(r.name, r.frameCount, r.sampleRate, r.channels, () => cache.Load(recipe)));
        }
    }

    public ClipCache cache { get; }

    public IReadOnlyCollection<AudioClip> All => clips.Values;

    public AudioClip Get(string name)
        => clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"There is no clip named '{name}'.");

    public AudioClip Button(Sound.Button b) => Get(AudioCatalog.ButtonClipName(b));
    public AudioClip Other(Sound.Others o) => Get(AudioCatalog.SoundClipName(o));
    public AudioClip? Music(Music.Type t) => t == global::Kestrune.UI.Audio.Music.Type.None ? null : Get(AudioCatalog.MusicClipName(t));

    /// <summary>The button table in the order of <see cref="Sound.Button"/>.</summary>
    public List<AudioClip?> ButtonTable() => Enum.GetValues<Sound.Button>().Select(b => (AudioClip?)Button(b)).ToList();

    /// <summary>The game-sound table in the order of <see cref="Sound.Others"/>.</summary>
    public List<AudioClip?> OtherTable() => Enum.GetValues<Sound.Others>().Select(o => (AudioClip?)Other(o)).ToList();

    /// <summary>The music table indexed by <see cref="Music.Type"/> (no clip for None).</summary>
    public List<AudioClip?> MusicTable() => Enum.GetValues<Music.Type>().Select(Music).ToList();

    /// <summary>Load or make every clip now, using all cores; the effects first, then the music.</summary>
    public void LoadAll() => Parallel.ForEach(Ordered(), new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, c => c.LoadAudioData());

    /// <summary>Load or make every clip on worker threads; a clip asked for meanwhile waits only for itself.</summary>
    public Task PreloadAsync() => Task.Run(LoadAll);

    private IEnumerable<AudioClip> Ordered() => clips.Values.OrderBy(c => c.channels).ThenByDescending(c => c.frameCount);
}
