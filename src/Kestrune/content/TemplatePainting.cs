using Kestrune.Platform;

namespace Kestrune.Content;

/// <summary>
/// Paints the pictures of templates before they are needed: each template is built once in a world that only
/// builds (nothing in it wakes or runs), so every picture its builder asks for is painted into the picture cache.
/// Level play does this for its dialogs when the level loads, so that the continue offer or the result does not
/// stop the game for a fifth of a second to paint its panel the moment it opens.
/// </summary>
public static class TemplatePainting
{
    /// <summary>
    /// Off for runs no one watches (the headless runner): dialogs paint only if they open, and pictures that are
    /// there for the eye alone (the board's grooves) are not painted at all.
    /// </summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Build each template once in a throwaway world. Returns how many were built.</summary>
    public static int PaintAhead(IEnumerable<Prefab?> templates)
    {
        if (!Enabled) return 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var scratch = World.ForPainting();
        int built = 0;
        foreach (var prefab in templates)
        {
            if (prefab == null) continue;
            try
            {
                scratch.Instantiate(prefab);
                built++;
            }
            catch (Exception ex)
            {
                // it paints when it opens instead
                Log.Warn($"could not paint the template '{prefab.name}' ahead: {ex.Message}");
            }
        }
        Log.Info($"painted {built} templates ahead in {clock.Elapsed.TotalMilliseconds:F0} ms");
        return built;
    }
}
