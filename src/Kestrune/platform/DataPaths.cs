namespace Kestrune.Platform;

/// <summary>
/// Where the game keeps its files on this machine. Saves go in the data folder
/// ($XDG_DATA_HOME/kestrune, by default ~/.local/share/kestrune); KESTRUNE_DATA_DIR replaces it
/// (tests point it at a temporary folder). Logs go in the state folder ($XDG_STATE_HOME/kestrune,
/// by default ~/.local/state/kestrune, or KESTRUNE_DATA_DIR/state when that is set).
/// </summary>
public static class DataPaths
{
    public const string OverrideVariable = "KESTRUNE_DATA_DIR";

    public static string DataDir
    {
        get
        {
            var over = Environment.GetEnvironmentVariable(OverrideVariable);
            if (!string.IsNullOrWhiteSpace(over)) return Path.GetFullPath(over);
            return Path.Combine(XdgBase("XDG_DATA_HOME", Path.Combine(".local", "share")), "kestrune");
        }
    }

    public static string StateDir
    {
        get
        {
            var over = Environment.GetEnvironmentVariable(OverrideVariable);
            if (!string.IsNullOrWhiteSpace(over)) return Path.Combine(Path.GetFullPath(over), "state");
            return Path.Combine(XdgBase("XDG_STATE_HOME", Path.Combine(".local", "state")), "kestrune");
        }
    }

    public static string CacheDir => Path.Combine(DataDir, "cache");

    /// <summary>The user's pictures folder when there is one, else screenshots/ in the data folder.</summary>
    public static string ScreenshotDir
    {
        get
        {
            var pics = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (!string.IsNullOrEmpty(pics) && Directory.Exists(pics)) return Path.Combine(pics, "Kestrune");
            return Path.Combine(DataDir, "screenshots");
        }
    }

    public static string LogFile => Path.Combine(StateDir, "kestrune.log");

    private static string XdgBase(string variable, string fallbackUnderHome)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(v) && Path.IsPathRooted(v)) return v;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, fallbackUnderHome);
    }
}
