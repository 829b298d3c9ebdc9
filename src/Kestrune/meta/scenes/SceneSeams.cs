namespace Kestrune.Meta.Scenes;

/// <summary>
/// Where the scene flow meets parts of the game that plug in from elsewhere: the music player, the
/// button click, the delayed-task worker's scene notification and the promotion list. Each is a plain
/// hook that does nothing until its part is there.
/// </summary>
public static class SceneSeams
{
    /// <summary>Raised with the scene's name when a scene controller starts (the delayed-task worker listens).</summary>
    public static Action<string>? onEnterScene { get; set; }

    /// <summary>Whether a promotion of another game goes with the quit question on the title screen.</summary>
    public static Func<bool>? hasQuitPromotion { get; set; }

    internal static bool HasQuitPromotion() => hasQuitPromotion?.Invoke() ?? false;

    /// <summary>Starts a scene's music track; the music player plugs in here.</summary>
    public static Action<SceneMusic>? playMusic { get; set; }

    /// <summary>Plays the default button click; the sound player plugs in here.</summary>
    public static Action? playButton { get; set; }

    internal static void PlayMusic(SceneMusic track)
    {
        if (track != SceneMusic.None) playMusic?.Invoke(track);
    }

    internal static void PlayButton() => playButton?.Invoke();
}

/// <summary>The music tracks a scene can ask for, numbered as the music player numbers them.</summary>
public enum SceneMusic
{
    None = 0,
    Home = 1,
    Main1 = 2,
    Main2 = 3,
    Main3 = 4,
}
