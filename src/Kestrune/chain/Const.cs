namespace Kestrune.Chain;

/// <summary>Game-wide constants. Other parts of the game add theirs in their own partial files.</summary>
public static partial class Const
{
    /// <summary>Length of the pause booster, seconds.</summary>
    public const float PAUSE_TIME = 5.0f;
    /// <summary>Length of the backward booster, seconds.</summary>
    public const float BACKWARD_TIME = 2.8f;
    /// <summary>Length of the backward move granted by the continue offer, seconds.</summary>
    public const float BACKWARD_TIME_ADS = 4.0f;

    /// <summary>Ball words of a wave list; the kind at the same place of <see cref="ballTypes"/> goes with each.</summary>
    public static readonly string[] ballTypeStrings = { "1", "2", "3", "4", "5", "h", "b", "u" };

    public static readonly Sphere.Type[] ballTypes =
    {
        Sphere.Type.Sphere1, Sphere.Type.Sphere2, Sphere.Type.Sphere3, Sphere.Type.Sphere4, Sphere.Type.Sphere5,
        Sphere.Type.Hidden, Sphere.Type.Black, Sphere.Type.Convat,
    };
}
