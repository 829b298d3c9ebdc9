namespace Kestrune.Platform;

/// <summary>
/// A player on a scene object. <see cref="Play"/> plays <see cref="clip"/> (restarting it, looping when
/// <see cref="loop"/> is set); <see cref="PlayOneShot"/> plays a clip once over whatever already sounds.
/// Volume, pitch and mute apply at once to everything the player sounds. Disabling or destroying the
/// player stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>More overlapping one-shots than this on one player and the oldest is cut.</summary>
    public const int MaxOneShots = 24;

    private readonly List<(IAudioVoice voice, float scale)> oneShots = new(8);
    private IAudioVoice? main;
    private float volumeField = 1f;
    private float pitchField = 1f;
    private bool loopField;
    private bool muteField;
    private float mixField = 1f;

    public AudioClip? clip;
    /// <summary>Start playing <see cref="clip"/> before the first frame.</summary>
    public bool playOnAwake;

    private IAudioBackend Backend => gameObject.world.Audio;

    /// <summary>0..1.</summary>
    public float volume
    {
        get => volumeField;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == volumeField) return;
            volumeField = v;
            ApplyVolume();
        }
    }

    /// <summary>Playback speed (and pitch) factor, 0.05..4.</summary>
    public float pitch
    {
        get => pitchField;
        set
        {
            float p = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 4f);
            if (p == pitchField) return;
            pitchField = p;
            main?.SetPitch(p);
            foreach (var (v, _) in oneShots) v.SetPitch(p);
        }
    }

    public bool loop
    {
        get => loopField;
        set
        {
            if (value == loopField) return;
            loopField = value;
            main?.SetLoop(value);
        }
    }

    /// <summary>
    /// The level of the channel this player belongs to (the player's music or sound volume setting), 0..1;
    /// it multiplies <see cref="volume"/>, so fades and per-sound volumes keep their meaning.
    /// </summary>
    public float mixVolume
    {
        get => mixField;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == mixField) return;
            mixField = v;
            ApplyVolume();
        }
    }

    /// <summary>A muted player keeps playing, silently.</summary>
    public bool mute
    {
        get => muteField;
        set
        {
            if (value == muteField) return;
            muteField = value;
            ApplyVolume();
        }
    }

    /// <summary>Something of this player sounds (its clip or a one-shot); false while paused.</summary>
    public bool isPlaying
    {
        get
        {
            if (main != null && main.isPlaying) return true;
            foreach (var (v, _) in oneShots)
                if (v.isPlaying) return true;
            return false;
        }
    }

    /// <summary>Position in seconds of the clip started by <see cref="Play"/>.</summary>
    public float time => main != null && !main.isDone ? main.time : 0f;

    private float Effective(float scale) => muteField ? 0f : volumeField * mixField * scale;

    private void ApplyVolume()
    {
        main?.SetVolume(Effective(1f));
        foreach (var (v, s) in oneShots) v.SetVolume(Effective(s));
    }

    /// <summary>Play <see cref="clip"/> from its start; nothing when there is no clip.</summary>
    public void Play()
    {
        StopMain();
        if (clip == null || !CanSound) return;
        main = Backend.Start(clip, new VoiceSettings(Effective(1f), pitchField, loopField, gameObject.name));
    }

    /// <summary>Play a clip once, over whatever this player already sounds, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanSound) return;
        DropEnded();
        if (oneShots.Count >= MaxOneShots)
        {
            var oldest = oneShots[0].voice;
            oldest.Stop();
            oneShots.RemoveAt(0);
            Backend.Recycle(oldest);
        }
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        var v = Backend.Start(oneShot, new VoiceSettings(Effective(scale), pitchField, false, gameObject.name));
        oneShots.Add((v, scale));
    }

    /// <summary>Stop everything this player sounds.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in oneShots) v.Stop();
        var backend = Backend;
        foreach (var (v, _) in oneShots) backend.Recycle(v);
        oneShots.Clear();
    }

    /// <summary>The one-shots that ended leave the list (in order) and go back to the backend.</summary>
    private void DropEnded()
    {
        int keep = 0;
        for (int i = 0; i < oneShots.Count; i++)
        {
            var shot = oneShots[i];
            if (shot.voice.isDone) Backend.Recycle(shot.voice);
            else oneShots[keep++] = shot;
        }
        if (keep < oneShots.Count) oneShots.RemoveRange(keep, oneShots.Count - keep);
    }

    public void Pause()
    {
        main?.Pause();
        foreach (var (v, _) in oneShots) v.Pause();
    }

    public void UnPause()
    {
        main?.Resume();
        foreach (var (v, _) in oneShots) v.Resume();
    }

    private void StopMain()
    {
        var m = main;
        if (m == null) return;
        m.Stop();
        main = null;
        Backend.Recycle(m);
    }

    private bool CanSound => !IsDestroyed && isActiveAndEnabled;

    protected internal override void Start()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
