namespace Kestrune.Platform;

/// <summary>Game time of the running world, in the style the game code reads it.</summary>
public static class Time
{
    /// <summary>Seconds of game time since the world started.</summary>
    public static float time => World.Current.time;
    public static double timeAsDouble => World.Current.timeAsDouble;
    /// <summary>Seconds of game time this frame advanced.</summary>
    public static float deltaTime => World.Current.deltaTime;
    public static float unscaledDeltaTime => World.Current.unscaledDeltaTime;
    public static float realtimeSinceStartup => (float)World.Current.realtimeSinceStartup;
    public static long frameCount => World.Current.frameCount;

    public static float timeScale
    {
        get => World.Current.timeScale;
        set => World.Current.timeScale = value;
    }
}
