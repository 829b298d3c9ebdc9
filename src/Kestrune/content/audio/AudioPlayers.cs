using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Content.Audio;

/// <summary>
/// Builds the game's two audio players with their clip tables: an object "Audio" with a child "Music"
/// (a player and the <see cref="Music"/> component) and a child "Sound" (two players and the
/// <see cref="Sound"/> component). Put it under the persistent services object so the music carries
/// on across scene loads.
/// </summary>
public static class AudioPlayers
{
    public static GameObject Create(World world, Transform? parent = null, AudioLibrary? library = null)
    {
        var lib = library ?? AudioLibrary.Shared;
        var root = world.CreateObject("Audio", parent);

        var musicObj = world.CreateObject("Music", root.transform);
        var musicPlayer = musicObj.AddComponent<AudioSource>();
        musicPlayer.loop = true;
        var music = musicObj.AddComponent<Music>();
        music.audioSource = musicPlayer;
        music.musicClips = lib.MusicTable();

        var soundObj = world.CreateObject("Sound", root.transform);
        var effects = soundObj.AddComponent<AudioSource>();
        var loopObj = world.CreateObject("SoundLoop", soundObj.transform);
        var looping = loopObj.AddComponent<AudioSource>();
        looping.loop = true;
        var sound = soundObj.AddComponent<Sound>();
        sound.audioSource = effects;
        sound.loopAudioSource = looping;
        sound.buttonClips = lib.ButtonTable();
        sound.otherClips = lib.OtherTable();
        return root;
    }
}
