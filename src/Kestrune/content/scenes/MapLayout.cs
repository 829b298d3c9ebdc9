using System.Numerics;

namespace Kestrune.Content.Scenes;

/// <summary>
/// Where things lie on the map, in world units from the bottom centre of the scrolled content: the
/// levels climb a winding trail, twenty to a region (one chapter of the campaign), each region 25.6 units
/// tall with a river at its upper edge. The content ends a little above the last level.
/// </summary>
public static class MapLayout
{
    public const int LevelsPerRegion = 20;
    public const float RegionHeight = 25.6f;
    /// <summary>Vertical distance between neighbouring levels of a region.</summary>
    public const float Spacing = 1.2f;
    /// <summary>Height of the first level of a region above the region's lower edge.</summary>
    public const float RegionStart = 1.8f;
    /// <summary>Room above the last level before the content ends (for the castle at the trail's end).</summary>
    public const float TopRoom = 4.4f;
    /// <summary>The ground is tiled in bands of this height (two tiles: the tiling is symmetric around a band's middle).</summary>
    public const float TileBand = 12.8f;
    /// <summary>The content is never shorter than this.</summary>
    public const float MinHeight = 12.8f;
    /// <summary>The trail keeps this far from the sides, clear of the buttons at the screen's edges.</summary>
    public const float MaxSwing = 4.2f;

    public static int RegionOf(int level) => (level - 1) / LevelsPerRegion;

    public static Vector2 LevelPosition(int level)
    {
        int i = level - 1;
        int region = i / LevelsPerRegion, j = i % LevelsPerRegion;
        float y = region * RegionHeight + RegionStart + j * Spacing;
        // a long swing from side to side with a smaller wobble on it, so that neighbours never stack up
        float x = 3.3f * MathF.Sin(i * 0.78f + 0.35f) + 0.7f * MathF.Sin(i * 1.9f + 2.2f);
        return new Vector2(Math.Clamp(x, -MaxSwing, MaxSwing), y);
    }

    /// <summary>Height of the content for <paramref name="levels"/> levels: up to a little above the last one.</summary>
    public static float ContentHeight(int levels)
    {
        float need = levels > 0 ? LevelPosition(levels).Y + TopRoom : MinHeight;
        return MathF.Max(need, MinHeight);
    }

    /// <summary>How many regions <paramref name="levels"/> levels reach into.</summary>
    public static int RegionCount(int levels) => levels > 0 ? RegionOf(levels) + 1 : 1;

    /// <summary>
    /// The vertical span of region <paramref name="region"/> of a map of <paramref name="levels"/> levels whose content
    /// is <paramref name="contentHeight"/> tall: the last region reaches to the content's top, whether that is a little
    /// short of the region's full height or a little past it.
    /// </summary>
    public static (float bottom, float top) RegionSpan(int region, int levels, float contentHeight)
    {
        float bottom = region * RegionHeight;
        return (bottom, region == RegionCount(levels) - 1 ? contentHeight : bottom + RegionHeight);
    }

    /// <summary>Where the trail ends: at the castle's gate, to the side of the last level with more room.</summary>
    public static Vector2 TrailEnd(int levels)
    {
        var last = LevelPosition(Math.Max(1, levels));
        float side = last.X > 0f ? -1f : 1f;
        return new Vector2(side * 3.4f, last.Y + 1.5f);
    }

    /// <summary>
    /// The trail as a polyline through every level, from a start below level 1 to an end above the last
    /// (Catmull-Rom through the levels, <paramref name="step"/> units between points).
    /// </summary>
    public static List<Vector2> Trail(int levels, float step = 0.05f)
    {
        var knots = new List<Vector2>();
        if (levels <= 0) return knots;
        var first = LevelPosition(1);
        knots.Add(new Vector2(first.X - 1.6f, 0.2f));
        knots.Add(new Vector2(first.X - 0.9f, first.Y - 0.9f));
        for (int l = 1; l <= levels; l++) knots.Add(LevelPosition(l));
        var last = LevelPosition(levels);
        var end = TrailEnd(levels);
        knots.Add(new Vector2((last.X + end.X) * 0.5f, last.Y + 1.1f));
        knots.Add(end);
        var points = new List<Vector2>(levels * 50);
        for (int k = 0; k + 1 < knots.Count; k++)
        {
            var p0 = knots[Math.Max(0, k - 1)];
            var p1 = knots[k];
            var p2 = knots[k + 1];
            var p3 = knots[Math.Min(knots.Count - 1, k + 2)];
            int n = Math.Max(2, (int)MathF.Ceiling(Vector2.Distance(p1, p2) / step));
            for (int s = 0; s < n; s++) points.Add(CatmullRom(p0, p1, p2, p3, s / (float)n));
        }
        points.Add(knots[^1]);
        return points;
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
