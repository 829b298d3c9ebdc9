using System.Collections;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.UI.Settings;

namespace Kestrune.UI.Audio;

/// <summary>
/// The music player: one looping track chosen by the scene. A change of track fades the player out in
/// steps of 0.2 every 0.1 s, then starts the new track (when music is on) at full volume.
/// </summary>
public sealed class Music : Component
{
    public enum Type
    {
        None = 0,
        Home = 1,
        Main1 = 2,
        Main2 = 3,
        Main3 = 4,
    }

    /// <summary>The preference key of the music switch.</summary>
    public const string EnabledKey = "music_enabled";

    public const float FadeStep = 0.2f;
    public const float FadeInterval = 0.1f;
    /// <summary>The fade goes on while the volume is at least this.</summary>
    public const float FadeFloor = 0.1f;

    /// <summary>The music player.</summary>
    public AudioSource? audioSource;
    public static Music? instance { get; private set; }
    /// <summary>Clips indexed by <see cref="Type"/>.</summary>
    public List<AudioClip?> musicClips = new();
    /// <summary>The track last started.</summary>
    public Type currentType;

    private Routine? change;
    private static bool warnedMissing;

    protected internal override void Awake()
    {
        instance = this;
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource != null) audioSource.mixVolume = GameSettings.MusicVolume;
        GameSettings.changed += ApplyVolume;
    }

    protected internal override void OnDestroy()
    {
        GameSettings.changed -= ApplyVolume;
        if (instance == this) instance = null;
    }

    /// <summary>The music plays at the player's music volume.</summary>
    private void ApplyVolume()
    {
        if (audioSource != null && !audioSource.IsDestroyed) audioSource.mixVolume = GameSettings.MusicVolume;
    }

    public static bool IsEnabled() => CPlayerPrefs.GetBool(EnabledKey, true);

    public static bool IsMuted() => !IsEnabled();

    /// <summary>Store the setting; with <paramref name="updateMusic"/>, apply it at once.</summary>
    public static void SetEnabled(bool enabled, bool updateMusic)
    {
        CPlayerPrefs.SetBool(EnabledKey, enabled);
        if (updateMusic) instance?.UpdateSetting();
    }

    /// <summary>Start the track <paramref name="type"/>, fading out what plays; nothing for None or for the track already playing.</summary>
    public static void Play(Type type) => instance?.ChangeTo(type);

    /// <summary>Start the current track again (when it is not playing).</summary>
    public static void Play()
    {
        if (instance != null) instance.ChangeTo(instance.currentType);
    }

    public static void Stop() => instance?.audioSource?.Stop();

    /// <summary>The track <paramref name="type"/> through this player (see <see cref="Play(Type)"/>).</summary>
    public void ChangeTo(Type type)
    {
        if (type == Type.None) return;
        if (type == currentType && audioSource != null && audioSource.isPlaying) return;
        // A change asked for during a fade takes over from where that fade is.
        if (change != null && !change.IsFinished) StopCoroutine(change);
        change = StartCoroutine(FadeAndStart(type));
    }

    private IEnumerator FadeAndStart(Type type)
    {
        var player = audioSource;
        if (player == null) yield break;
        while (player.volume >= FadeFloor)
        {
            player.volume -= FadeStep;
            yield return new WaitForSeconds(FadeInterval);
        }
        player.Stop();
        if (IsEnabled())
        {
            currentType = type;
            player.clip = ClipOf(type);
            player.loop = true;
            player.Play();
        }
        player.volume = 1f;
    }

    private AudioClip? ClipOf(Type type)
    {
        int i = (int)type;
        var clip = i >= 0 && i < musicClips.Count ? musicClips[i] : null;
        if (clip == null && !warnedMissing)
        {
            warnedMissing = true;
            Log.Warn($"music: no clip for track {type}; the music stays silent");
        }
        return clip;
    }

    /// <summary>Apply the music setting: start the current track when on, stop the player when off.</summary>
    public void UpdateSetting()
    {
        if (audioSource == null) return;
        if (IsEnabled()) ChangeTo(currentType);
        else audioSource.Stop();
    }
}
