using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.UI.Settings;

namespace Kestrune.UI.Audio;

/// <summary>
/// The effects player: plays short sounds by number from two tables (button sounds and game sounds) on
/// one player, and one looping effect on a second player. Both players are muted while sound is off, so
/// effects asked for then are silent.
/// </summary>
public sealed class Sound : Component
{
    public enum Button
    {
        Default = 0,
    }

    /// <summary>Index into the game-sound table.</summary>
    public enum Others
    {
        Shoot = 0,
        Hit = 1,
        Explosion = 2,
        Match = 3,
        FireBall = 4,
        MoveBack = 5,
        Pause = 6,
        Win = 7,
        Fail = 8,
        ChangeColor = 9,
        Warming = 10,
        Text1 = 11,
        Text2 = 12,
        Text3 = 13,
        Text4 = 14,
        Boss1 = 15,
        Boss2 = 16,
        Boss2_hit = 17,
        Boss3 = 18,
        StarLevel = 19,
        BallHidden = 20,
        Bang = 21,
        Boss2_win = 22,
        Boss2_Move = 23,
        Boss2_Het = 24,
        WinComplete = 25,
        FailOver = 26,
        Vatcan = 27,
        Gem = 28,
    }

    /// <summary>The preference key of the sound switch.</summary>
    public const string EnabledKey = "sound_enabled";

    /// <summary>The effects player.</summary>
    public AudioSource? audioSource;
    /// <summary>The second player, for a looping effect.</summary>
    public AudioSource? loopAudioSource;
    /// <summary>Clips indexed by <see cref="Button"/>.</summary>
    public List<AudioClip?> buttonClips = new();
    /// <summary>Clips indexed by <see cref="Others"/>.</summary>
    public List<AudioClip?> otherClips = new();
    public static Sound? instance { get; private set; }

    private readonly HashSet<string> warned = new();

    protected internal override void Awake()
    {
        instance = this;
        GameSettings.changed += UpdateSetting;
    }

    protected internal override void Start() => UpdateSetting();

    protected internal override void OnDestroy()
    {
        GameSettings.changed -= UpdateSetting;
        if (instance == this) instance = null;
    }

    public static bool IsEnabled() => CPlayerPrefs.GetBool(EnabledKey, true);

    public static bool IsMuted() => !IsEnabled();

    /// <summary>Store the setting and apply it.</summary>
    public static void SetEnabled(bool enabled)
    {
        CPlayerPrefs.SetBool(EnabledKey, enabled);
        instance?.UpdateSetting();
    }

    /// <summary>Both players are muted exactly when sound is off.</summary>
    public void UpdateSetting()
    {
        bool mute = !IsEnabled();
        float level = GameSettings.SoundVolume;
        if (audioSource != null && !audioSource.IsDestroyed)
        {
            audioSource.mute = mute;
            audioSource.mixVolume = level;
        }
        if (loopAudioSource != null && !loopAudioSource.IsDestroyed)
        {
            loopAudioSource.mute = mute;
            loopAudioSource.mixVolume = level;
        }
    }

    /// <summary>Play a button sound once on the effects player.</summary>
    public static void PlayButton(Button type)
    {
        var s = instance;
        if (s?.audioSource == null) return;
        s.audioSource.PlayOneShot(s.Entry(s.buttonClips, (int)type, type));
    }

    /// <summary>Set the effects player's volume, then play a game sound once on it.</summary>
    public static void Play(Others type, float volume)
    {
        var s = instance;
        if (s?.audioSource == null) return;
        s.audioSource.volume = volume;
        s.audioSource.PlayOneShot(s.Entry(s.otherClips, (int)type, type));
    }

    /// <summary>The same on the looping player: the sound repeats until <see cref="StopLooping"/>.</summary>
    public static void PlayLooping(Others type, float volume)
    {
        var s = instance;
        if (s?.loopAudioSource == null) return;
        var p = s.loopAudioSource;
        p.volume = volume;
        p.clip = s.Entry(s.otherClips, (int)type, type);
        p.loop = true;
        p.Play();
    }

    public static void StopLooping() => instance?.loopAudioSource?.Stop();

    /// <summary>Play a given clip once on the effects player.</summary>
    public static void Play(AudioClip? clip) => instance?.audioSource?.PlayOneShot(clip);

    /// <summary>Start another player, only when sound is on.</summary>
    public static void Play(AudioSource? player)
    {
        if (player != null && IsEnabled()) player.Play();
    }

    /// <summary>The clip of a sound; its name is only spelt out (once) to say that it is missing.</summary>
    private AudioClip? Entry<T>(List<AudioClip?> table, int index, T what) where T : struct, Enum
    {
        var clip = index >= 0 && index < table.Count ? table[index] : null;
        if (clip == null && warned.Add(what.ToString())) Log.Warn($"sound: no clip for {what}");
        return clip;
    }
}
