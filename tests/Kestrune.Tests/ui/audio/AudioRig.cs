/*
 * Sets up a headless world with a Music and a Sound component, their audio sources and generated
 * silent clips, and runs one frame so that tests start from initialised players. Tests then call
 * the static Music and Sound methods, advance time through runner and read what the backend
 * recorded. To look at a stretch of history, take Mark before the action and pass it to
 * StartedSince afterwards.
 */
using Kestrune.Platform;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.UI.Audio;

namespace Kestrune.Tests.UI.Audio;

/// <summary>A headless world with the two audio players and small stand-in clips, as a scene would set them up.</summary>
internal sealed class AudioRig
{
    public readonly World world;
    public readonly HeadlessRunner runner;
    public readonly Music music;
    public readonly Sound sound;
    public readonly AudioSource musicPlayer, effects, looping;
    public HeadlessAudioBackend Backend => (HeadlessAudioBackend)world.Audio;

    /// <summary>
    /// Zero-filled samples at 8000 a second, so 0.5 s is 4000 samples. Length and name are what the
    /// tests check.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 8000)], 8000, 1);

    public AudioRig()
    {
        // Comes before the players exist, because they read their on/off switches from the
        // preference store.
        FreshPrefs.Install();
        world = new World(3);
        runner = new HeadlessRunner(world);
        var m = world.CreateObject("Music");
        musicPlayer = m.AddComponent<AudioSource>();
        music = m.AddComponent<Music>();
        music.audioSource = musicPlayer;
        // The player picks from this list by track, so the order matters; the empty first slot
        // shifts Home to the second.
        music.musicClips = new List<AudioClip?> { null, Clip("music.Home", 30), Clip("music.Main1", 30), Clip("music.Main2", 30), Clip("music.Main3", 30) };
        var s = world.CreateObject("Sound");
        effects = s.AddComponent<AudioSource>();
        looping = world.CreateObject("SoundLoop", s.transform).AddComponent<AudioSource>();
        sound = s.AddComponent<Sound>();
        sound.audioSource = effects;
        sound.loopAudioSource = looping;
        sound.buttonClips = new List<AudioClip?> { Clip("button.Default", 0.1f) };
        // One clip per enum value, in value order and named after it, so tests can derive the
        // expected clip name.
        sound.otherClips = Enum.GetValues<Sound.Others>().Select(o => (AudioClip?)Clip("sound." + o, 0.5f)).ToList();
        runner.Frame();
    }

    /// <summary>Names of the clips started from this point of the history on.</summary>
    public List<string> StartedSince(int mark) => Backend.StartedNames(mark);

    public int Mark => Backend.History.Count;
}
