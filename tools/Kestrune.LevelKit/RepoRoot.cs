/*
 * Walks up from the given or current folder, then from the program's own folder, and returns the
 * first folder that holds the solution file, or throws when neither walk meets one.
 */
namespace Kestrune.LevelKit;

/// <summary>Finds the repository the tools run in (the folder holding Kestrune.sln).</summary>
public static class RepoRoot
{
    public static string Find(string? start = null)
    {
        foreach (var from in new[] { start ?? Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Kestrune.sln"))) return d.FullName;
        }
        throw new DirectoryNotFoundException("Run the tools inside the Kestrune repository (no Kestrune.sln found above the current folder).");
    }
}
