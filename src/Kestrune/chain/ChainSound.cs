namespace Kestrune.Chain;

/// <summary>
/// The sounds chain play asks for, all at volume 0.5. The effects player hears them through <see cref="played"/>
/// (the audio side attaches to it); tests listen to it too.
/// </summary>
public static class ChainSound
{
    public enum Cue
    {
        Hit,
        Explosion,
        Match,
        MoveBack,
        Pause,
        ChangeColor,
        Warming,
        StarLevel,
        BallHidden,
        Bang,
    }

    public const float VOLUME = 0.5f;

    /// <summary>Raised for every sound chain play makes, with its cue and volume.</summary>
    public static event Action<Cue, float>? played;

    public static void Play(Cue cue) => played?.Invoke(cue, VOLUME);
}
