using Kestrune.Meta.Prefs;

namespace Kestrune.UI.Settings;

/// <summary>When the aim guide (the dotted line of fire) is drawn.</summary>
public enum AimGuideMode
{
    /// <summary>In the levels of the first chapter, while the player learns to aim.</summary>
    FirstChapter = 0,
    Always = 1,
    Never = 2,
}

/// <summary>
/// The player's settings: music and sound volume, the aim guide, and the window (size, place, full screen).
/// They live in the preference store beside the progress, and survive a reset of the progress.
/// </summary>
public static class GameSettings
{
    public const string MusicVolumeKey = "music_volume";
    public const string SoundVolumeKey = "sound_volume";
    public const string AimGuideKey = "aim_guide";
    public const string WindowWidthKey = "window_width";
    public const string WindowHeightKey = "window_height";
    public const string WindowXKey = "window_x";
    public const string WindowYKey = "window_y";
    public const string FullScreenKey = "window_fullscreen";

    /// <summary>The smallest window the game accepts back from the settings (a damaged value cannot make it vanish).</summary>
    public const int MinWindowWidth = 640, MinWindowHeight = 360;

    /// <summary>Raised after any setting changed (the audio, the window and open screens follow it).</summary>
    public static event Action? changed;

    /// <summary>Keys that a reset of the progress keeps: the settings themselves and the music and sound switches.</summary>
    public static readonly string[] KeptOnReset =
    {
        MusicVolumeKey, SoundVolumeKey, AimGuideKey, WindowWidthKey, WindowHeightKey, WindowXKey, WindowYKey, FullScreenKey,
        "music_enabled", "sound_enabled",
    };

    public static float MusicVolume
    {
        get => Volume(MusicVolumeKey);
        set => SetVolume(MusicVolumeKey, value);
    }

    public static float SoundVolume
    {
        get => Volume(SoundVolumeKey);
        set => SetVolume(SoundVolumeKey, value);
    }

    public static AimGuideMode AimGuide
    {
        get
        {
            int v = CPlayerPrefs.GetInt(AimGuideKey, (int)AimGuideMode.FirstChapter);
            return Enum.IsDefined((AimGuideMode)v) ? (AimGuideMode)v : AimGuideMode.FirstChapter;
        }
        set
        {
            CPlayerPrefs.SetInt(AimGuideKey, (int)value);
            changed?.Invoke();
        }
    }

    /// <summary>The next choice of the aim guide's button: first chapter, always, never, and round again.</summary>
    public static AimGuideMode NextAimGuide(AimGuideMode mode) => (AimGuideMode)(((int)mode + 1) % 3);

    public static string AimGuideText(AimGuideMode mode) => mode switch
    {
        AimGuideMode.Always => "Always",
        AimGuideMode.Never => "Never",
        _ => "First chapter",
    };

    /// <summary>Is the aim guide drawn in a level (of the first chapter or not)?</summary>
    public static bool AimGuideShownIn(bool firstChapter) => AimGuide switch
    {
        AimGuideMode.Always => true,
        AimGuideMode.Never => false,
        _ => firstChapter,
    };

    public static bool FullScreen
    {
        get => CPlayerPrefs.GetBool(FullScreenKey, false);
        set
        {
            CPlayerPrefs.SetBool(FullScreenKey, value);
            changed?.Invoke();
        }
    }

    /// <summary>The window's size the player left it at, or none (the game's default then).</summary>
    public static (int width, int height)? WindowSize
    {
        get
        {
            int w = CPlayerPrefs.GetInt(WindowWidthKey, 0), h = CPlayerPrefs.GetInt(WindowHeightKey, 0);
            if (w < MinWindowWidth || h < MinWindowHeight || w > 16384 || h > 16384) return null;
            return (w, h);
        }
    }

    /// <summary>The window's top-left corner on the desktop the player left it at, or none (centred then).</summary>
    public static (int x, int y)? WindowPosition
    {
        get
        {
            if (!CPlayerPrefs.HasKey(WindowXKey) || !CPlayerPrefs.HasKey(WindowYKey)) return null;
            return (CPlayerPrefs.GetInt(WindowXKey, 0), CPlayerPrefs.GetInt(WindowYKey, 0));
        }
    }

    /// <summary>Remember the window's size and place (the desktop calls this when the player moves or resizes it).</summary>
    public static void RememberWindow(int x, int y, int width, int height)
    {
        if (width < MinWindowWidth || height < MinWindowHeight) return;
        CPlayerPrefs.SetInt(WindowWidthKey, width);
        CPlayerPrefs.SetInt(WindowHeightKey, height);
        CPlayerPrefs.SetInt(WindowXKey, x);
        CPlayerPrefs.SetInt(WindowYKey, y);
    }

    /// <summary>
    /// Forget the progress: levels, stars, rubies, boosters and everything else the game remembers, but keep
    /// the settings. The store is written to disk at once.
    /// </summary>
    public static void ResetProgress()
    {
        CPlayerPrefs.DeleteAllExcept(KeptOnReset);
        CPlayerPrefs.Save();
        changed?.Invoke();
    }

    private static float Volume(string key)
    {
        float v = CPlayerPrefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    private static void SetVolume(string key, float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        CPlayerPrefs.SetFloat(key, v);
        changed?.Invoke();
    }
}
