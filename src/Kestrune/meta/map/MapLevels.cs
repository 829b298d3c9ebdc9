using System.Globalization;
using Kestrune.Platform;

namespace Kestrune.Meta.Map;

/// <summary>
/// Which levels the map offers: one button per level file, content/levels/Level_1.json, Level_2.json …
/// next to the game, counted from 1 up to the first number without a file (a button stands for its
/// position, so the levels must follow on without a gap).
/// </summary>
public static class MapLevels
{
    public const string FilePrefix = "Level_";
    public const string FileExtension = ".json";

    /// <summary>Read the level files from this folder instead of the one next to the game (tests, tools).</summary>
    public static string? FolderOverride { get; set; }

    public static string Folder => FolderOverride ?? Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public static string FileName(int level) => FilePrefix + level.ToString(CultureInfo.InvariantCulture) + FileExtension;

    /// <summary>The number of levels 1, 2, 3 … that have a file, up to the first gap.</summary>
    public static int Count()
    {
        var folder = Folder;
        if (!Directory.Exists(folder))
        {
            Log.Error($"The level folder {folder} is missing; the map has no levels to offer.");
            return 0;
        }
        int n = 0;
        while (File.Exists(Path.Combine(folder, FileName(n + 1)))) n++;
        WarnAboutStrays(folder, n);
        if (n == 0) Log.Error($"There is no {FileName(1)} in {folder}; the map has no levels to offer.");
        return n;
    }

    private static void WarnAboutStrays(string folder, int count)
    {
        int stray = 0;
        foreach (var f in Directory.EnumerateFiles(folder, FilePrefix + "*" + FileExtension))
        {
            var stem = Path.GetFileNameWithoutExtension(f)[FilePrefix.Length..];
            if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k > count + 1) stray = Math.Max(stray, k);
        }
        if (stray > 0)
            Log.Warn($"{FileName(count + 1)} is missing in {folder}: the map stops at level {count}, and the files up to {FileName(stray)} are not offered.");
    }
}
