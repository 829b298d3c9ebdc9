using System.Globalization;
using Kestrune.Platform;

namespace Kestrune.Meta.Map;

/// <summary>Names the region of the map in the middle of the view ("Chapter 2 · Autumn Woods") as the player scrolls.</summary>
public sealed class MapChapterLabel : Component
{
    public TextLabel? label;
    public MapScroll? scroll;
    /// <summary>Names of the regions from the bottom of the map up; they repeat when the map is longer.</summary>
    public string[] regionNames = Array.Empty<string>();
    /// <summary>Height of one region in world units.</summary>
    public float regionHeight = 1f;
    /// <summary>How many regions the map has (the last may run a little past its height); 0 counts them from the content's height.</summary>
    public int regionCount;

    private int shown = -1;

    /// <summary>The region (from 0) whose name shows.</summary>
    public int ShownRegion => shown;

    protected internal override void Start() => Refresh();

    protected internal override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (label == null || scroll == null || regionNames.Length == 0 || regionHeight <= 0f) return;
        var cam = world.mainCamera;
        float camY = cam != null && !cam.IsDestroyed ? cam.transform.position.Y : 0f;
        float local = camY - scroll.transform.position.Y;
        int regions = regionCount > 0 ? regionCount : (int)MathF.Ceiling(scroll.height / MapScroll.PixelsPerUnit / regionHeight);
        int maxRegion = Math.Max(0, regions - 1);
        int region = Math.Clamp((int)MathF.Floor(local / regionHeight), 0, maxRegion);
        if (region == shown) return;
        shown = region;
        label.text = string.Format(CultureInfo.InvariantCulture, "Chapter {0} · {1}", region + 1, regionNames[region % regionNames.Length]);
    }
}
