using Kestrune.UI.Audio;

namespace Kestrune.Chain;

/// <summary>Plays the sounds of chain play, all at volume 0.5, and tells listeners (the tests among them) which.</summary>
public static class ChainSound
{
    public const float VOLUME = 0.5f;

    /// <summary>Raised for every sound chain play makes.</summary>
    public static event Action<Sound.Others>? played;

    public static void Play(Sound.Others cue)
    {
        played?.Invoke(cue);
        Sound.Play(cue, VOLUME);
    }
}
