namespace Kestrune.Platform.Storage;

/// <summary>
/// Where the game keeps its files on the desktop: <c>$KESTRUNE_DATA_DIR</c> when set, else
/// <c>$XDG_DATA_HOME/kestrune</c>, else <c>~/.local/share/kestrune</c>.
/// </summary>
public static class DataFolder
{
    public const string OverrideVariable = "KESTRUNE_DATA_DIR";
    public const string FolderName = "kestrune";

    public static string Resolve()
    {
        var overridden = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);

        // A relative XDG_DATA_HOME is invalid and is ignored, as the base-directory rules say.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);

        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
