namespace Kestrune.Platform;

/// <summary>How a voice starts: its volume (0..1, already including mute), pitch (speed factor) and looping.</summary>
public readonly record struct VoiceSettings(float volume, float pitch, bool loop, string sourceName);

/// <summary>
/// Where sound goes. The headless backend plays nothing but keeps a record of every voice; the desktop
/// backend sends voices to the sound device. A backend is driven from the game thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A short name for logs ("headless", "openal", "silent").</summary>
    string name { get; }

    /// <summary>True when nothing reaches a speaker (headless, or no sound device).</summary>
    bool isSilent { get; }

    /// <summary>Start playing a clip. The voice lives until it ends or is stopped.</summary>
    IAudioVoice Start(AudioClip clip, in VoiceSettings settings);

    /// <summary>Once a frame, after the game's steps: finish ended voices, start voices whose data just arrived.</summary>
    void Update();

    /// <summary>
    /// The player that started <paramref name="voice"/> is done with it (it ended or was stopped) and will never touch
    /// it again: once the backend is done with it too, it may use the same object for a later voice, so that playing
    /// sounds makes no garbage. A backend that keeps nothing for reuse ignores it.
    /// </summary>
    void Recycle(IAudioVoice voice) { }
}

/// <summary>One playing sound.</summary>
public interface IAudioVoice
{
    AudioClip clip { get; }
    /// <summary>Sounding now (not paused, not ended, not stopped).</summary>
    bool isPlaying { get; }
    bool isPaused { get; }
    /// <summary>Ended or stopped: it will not sound again.</summary>
    bool isDone { get; }
    /// <summary>Position in the clip, in seconds.</summary>
    float time { get; }
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void SetLoop(bool loop);
    void Pause();
    void Resume();
    void Stop();
}
