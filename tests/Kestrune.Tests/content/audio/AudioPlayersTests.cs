/*
 * Builds the audio players in a bare world on the headless backend and checks which clips they
 * start. The library's cache has no folder, and both the isLoaded flags and the cache counts must
 * show that playing a clip here never asked for its samples.
 */
using Kestrune.Content.Audio;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.UI.Audio;
using Xunit;

namespace Kestrune.Tests.Content.Audio;

public class AudioPlayersTests
{
    [Fact]
    public void The_built_players_carry_the_game_clips_and_play_them_without_making_any_samples_headless()
    {
        FreshPrefs.Install();
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var library = new AudioLibrary(new ClipCache(null));
        var root = AudioPlayers.Create(world, null, library);
        runner.Frame();
        Assert.Equal("Audio", root.name);
        Assert.NotNull(Music.instance);
        Assert.NotNull(Sound.instance);
        Assert.Equal(5, Music.instance!.musicClips.Count);
        Assert.Equal(29, Sound.instance!.otherClips.Count);

        Music.Play(Music.Type.Home);
        Sound.Play(Sound.Others.Match, 0.5f);
        Sound.PlayButton(Sound.Button.Default);
        // Runs long enough for the music to start as well. It is requested first but expected last
        // in the list below, after both effects.
        runner.Seconds(0.6f);
        var backend = (HeadlessAudioBackend)world.Audio;
        Assert.Equal(new[] { "sound.Match", "button.Default", "music.Home" }, backend.StartedNames());
        Assert.True(backend.Last("music.Home")!.loop);
        Assert.All(library.All, c => Assert.False(c.isLoaded));
        Assert.Equal((0, 0, 0), library.cache.Counts);
    }
}
