namespace Kestrune.Platform;

/// <summary>
/// Text assets by name, read from the content folder next to the game ("achievements" is
/// content/achievements.json). Names are plain names: nothing outside the folder can be reached through one.
/// </summary>
public static class TextAssets
{
    private static readonly string[] Extensions = { "", ".json", ".txt" };

    /// <summary>Read assets from this folder instead of the one next to the game (tests).</summary>
    public static string? FolderOverride { get; set; }

    public static string Folder => FolderOverride ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The text of the asset, or null when there is none of that name (or the name is not a plain name).</summary>
    public static string? Load(string? name)
    {
        if (!IsPlainName(name))
        {
            if (!string.IsNullOrEmpty(name)) Log.Warn($"'{name}' is not the name of a text asset.");
            return null;
        }
        foreach (var ext in Extensions)
        {
            string path = Path.Combine(Folder, name + ext);
            if (!File.Exists(path)) continue;
            try
            {
                return File.ReadAllText(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"The text asset {path} cannot be read: {ex.Message}");
                return null;
            }
        }
        return null;
    }

    private static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name)
        && name.IndexOfAny(['/', '\\', ':']) < 0
        && !name.Contains("..", StringComparison.Ordinal)
        && !Path.IsPathRooted(name);
}
