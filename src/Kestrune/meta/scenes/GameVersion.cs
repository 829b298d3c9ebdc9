namespace Kestrune.Meta.Scenes;

/// <summary>The version texts of the game as each store lists it.</summary>
public static class GameVersion
{
    public const string ANDROID = "1.0.0";
    public const string IOS = "1.0";
    public const string WP = "1.0.0.0";
}
