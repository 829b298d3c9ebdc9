/*
 * Describes the game's audio clips as recipes whose length and format are known before a single
 * sample is synthesized. The catalog builds its table of recipes once, on first use, and looks
 * them up by clip name. AudioLibrary walks that table to create deferred clips, handing each
 * recipe to the clip cache only when samples are needed. Building the table runs no synthesis;
 * that happens in Generate, which checks the result against the declared length.
 */
using Kestrune.UI.Audio;

namespace Kestrune.Content.Audio;

/// <summary>How to make one clip: its name, format, length, the version of its recipe, and the maker.</summary>
public sealed class ClipRecipe
{
    /// <summary>
    /// Stores the maker without calling it, so constructing a recipe is cheap. The constructor does
    /// not check that frameCount matches what the maker yields; a mismatch surfaces only in
    /// Generate.
    /// </summary>
    internal ClipRecipe(string name, int sampleRate, int channels, int frameCount, int version, bool loops, Func<short[]> make)
    {
        this.name = name;
        this.sampleRate = sampleRate;
        this.channels = channels;
        this.frameCount = frameCount;
        this.version = version;
        this.loops = loops;
        this.make = make;
    }

    public string name { get; }
    public int sampleRate { get; }
    public int channels { get; }
    /// <summary>
    /// Counts frames, not samples: a stereo clip of 1000 frames holds 2000 shorts.
    /// </summary>
    public int frameCount { get; }
    /// <summary>Raised when this recipe changes, so that cached copies are made again.</summary>
    public int version { get; }
    /// <summary>A music loop (its end joins its start).</summary>
    public bool loops { get; }
    internal Func<short[]> make { get; }

    /// <summary>
    /// Length in seconds. The cast comes before the division, since integer division would turn a
    /// half-second clip into 0.
    /// </summary>
    public double duration => (double)frameCount / sampleRate;

    /// <summary>Synthesize the samples now (interleaved 16-bit PCM).</summary>
    public short[] Generate()
    {
        // Nothing is kept here, so each call runs the maker again.
        var s = make();
        // AudioLibrary announces the clip's length from frameCount before any samples exist, so a
        // maker that yields another length must fail here rather than contradict it.
        if (s.Length != frameCount * channels)
            throw new InvalidOperationException($"The recipe of '{name}' made {s.Length} samples instead of {frameCount * channels}.");
        return s;
    }
}

/// <summary>
/// Every clip the game plays, each made in code: the button sound, one effect per game sound and the four
/// music loops. The names are the clip names the backends and the cache use.
/// </summary>
public static class AudioCatalog
{
    /// <summary>
    /// The version of the synthesizer as a whole (oscillators, filters, rooms, conversion). Raising it makes
    /// every cached clip again; a change to one recipe raises that recipe's own version instead.
    /// </summary>
    public const int GeneratorVersion = 2;

    /// <summary>
    /// Lazy's default mode lets one thread run Build while others wait, and an exception from Build
    /// is kept and thrown again on later access.
    /// </summary>
    private static readonly Lazy<Dictionary<string, ClipRecipe>> byName = new(Build);

    public const string ButtonPrefix = "button.", SoundPrefix = "sound.", MusicPrefix = "music.";

    /// <summary>
    /// The enum member's name becomes part of the clip name, as in "button.Default", so renaming a
    /// member renames its clip.
    /// </summary>
    public static string ButtonClipName(Sound.Button b) => ButtonPrefix + b;
    public static string SoundClipName(Sound.Others o) => SoundPrefix + o;
    public static string MusicClipName(Music.Type t) => MusicPrefix + t;

    public static IReadOnlyCollection<ClipRecipe> All => byName.Value.Values;

    public static ClipRecipe Get(string name)
        => byName.Value.TryGetValue(name, out var r) ? r : throw new KeyNotFoundException($"There is no clip named '{name}'.");

    /// <summary>
    /// On false, recipe is null despite its non-nullable type, so test the result first.
    /// </summary>
    public static bool TryGet(string name, out ClipRecipe recipe) => byName.Value.TryGetValue(name, out recipe!);

    /// <summary>
    /// Effects are mono and do not loop. The seconds given here must round to exactly the number of
    /// samples the maker returns.
    /// </summary>
    private static ClipRecipe Effect(string name, float seconds, Func<short[]> make, int version = 1)
        => new(name, Sfx.Rate, 1, (int)Math.Round(seconds * Sfx.Rate), version, false, make);

    /// <summary>
    /// The frame count comes from the track's spec, so no song is composed to learn it; track and
    /// compose must therefore describe the same piece.
    /// </summary>
    private static ClipRecipe Loop(Music.Type type, TrackSpec track, Func<Song> compose, int version = 1)
        => new(MusicClipName(type), MusicTracks.Rate, 2, Song.FrameCount(MusicTracks.Rate, track), version, true, () =>
        {
            // Composing and rendering wait until Generate calls this closure. The two channels are
            // then joined into one 16-bit array.
            var (l, r) = compose().Render();
            return Pcm.Stereo16(l, r);
        });

    private static Dictionary<string, ClipRecipe> Build()
    {
        // AudioLibrary's tables look up every enum value, so a new button or effect value needs an
        // entry here or the lookup throws. Music.Type.None has none, because AudioLibrary returns
        // null for it.
        var list = new List<ClipRecipe>
        {
            Effect(ButtonClipName(Sound.Button.Default), 0.12f, SoundEffects.Button),
            Effect(SoundClipName(Sound.Others.Shoot), 0.22f, SoundEffects.Shoot),
            Effect(SoundClipName(Sound.Others.Hit), 0.2f, SoundEffects.Hit),
            Effect(SoundClipName(Sound.Others.Explosion), 1.1f, SoundEffects.Explosion),
            Effect(SoundClipName(Sound.Others.Match), 0.75f, SoundEffects.Match),
            Effect(SoundClipName(Sound.Others.FireBall), 0.8f, SoundEffects.FireBall),
            Effect(SoundClipName(Sound.Others.MoveBack), 0.95f, SoundEffects.MoveBack),
            Effect(SoundClipName(Sound.Others.Pause), 1.1f, SoundEffects.Pause),
            Effect(SoundClipName(Sound.Others.Win), 2.2f, SoundEffects.Win),
            Effect(SoundClipName(Sound.Others.Fail), 2f, SoundEffects.Fail),
            Effect(SoundClipName(Sound.Others.ChangeColor), 0.6f, SoundEffects.ChangeColor),
            Effect(SoundClipName(Sound.Others.Warming), 0.65f, SoundEffects.Warming),
            Effect(SoundClipName(Sound.Others.Text1), 1f, SoundEffects.Text1),
            Effect(SoundClipName(Sound.Others.Text2), 1.05f, SoundEffects.Text2),
            Effect(SoundClipName(Sound.Others.Text3), 1.05f, SoundEffects.Text3),
            Effect(SoundClipName(Sound.Others.Text4), 1.3f, SoundEffects.Text4),
            Effect(SoundClipName(Sound.Others.Boss1), 0.8f, SoundEffects.Boss1),
            Effect(SoundClipName(Sound.Others.Boss2), 0.45f, SoundEffects.Boss2),
            Effect(SoundClipName(Sound.Others.Boss2_hit), 0.4f, SoundEffects.Boss2_hit),
            Effect(SoundClipName(Sound.Others.Boss3), 1.3f, SoundEffects.Boss3),
            Effect(SoundClipName(Sound.Others.StarLevel), 1.3f, SoundEffects.StarLevel),
            Effect(SoundClipName(Sound.Others.BallHidden), 0.32f, SoundEffects.BallHidden),
            Effect(SoundClipName(Sound.Others.Bang), 0.6f, SoundEffects.Bang),
            Effect(SoundClipName(Sound.Others.Boss2_win), 1.6f, SoundEffects.Boss2_win),
            Effect(SoundClipName(Sound.Others.Boss2_Move), 0.6f, SoundEffects.Boss2_Move),
            Effect(SoundClipName(Sound.Others.Boss2_Het), 0.55f, SoundEffects.Boss2_Het),
            Effect(SoundClipName(Sound.Others.WinComplete), 3.2f, SoundEffects.WinComplete),
            Effect(SoundClipName(Sound.Others.FailOver), 2.6f, SoundEffects.FailOver),
            Effect(SoundClipName(Sound.Others.Vatcan), 0.6f, SoundEffects.Vatcan),
            Effect(SoundClipName(Sound.Others.Gem), 0.9f, SoundEffects.Gem),
            Loop(Music.Type.Home, MusicTracks.HomeSpec, MusicTracks.Home),
            Loop(Music.Type.Main1, MusicTracks.Main1Spec, MusicTracks.Main1),
            Loop(Music.Type.Main2, MusicTracks.Main2Spec, MusicTracks.Main2),
            Loop(Music.Type.Main3, MusicTracks.Main3Spec, MusicTracks.Main3),
        };
        var d = new Dictionary<string, ClipRecipe>(StringComparer.Ordinal);
        // Add, unlike the indexer, throws on a repeated name, so two recipes cannot silently share
        // one.
        foreach (var r in list) d.Add(r.name, r);
        return d;
    }
}
