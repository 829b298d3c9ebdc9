using System.Globalization;
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Meta.Map;

/// <summary>
/// Names the region of the map in the middle of the view ("Chapter 2 · Autumn Woods") as the player scrolls.
/// While a level button passes under the ribbon, the ribbon fades and lets the pointer through, so the button
/// can be seen and pressed.
/// </summary>
public sealed class MapChapterLabel : Component
{
    /// <summary>How far the ribbon fades while a level button is under it.</summary>
    public const float FadedAlpha = 0.2f;
    /// <summary>The share of a level button's box under the ribbon from which the ribbon fades.</summary>
    public const float CoveredShare = 0.25f;
    /// <summary>Alpha per second of the fade either way.</summary>
    public const float FadeSpeed = 5f;

    public TextLabel? label;
    public MapScroll? scroll;
    /// <summary>Names of the regions from the bottom of the map up; they repeat when the map is longer.</summary>
    public string[] regionNames = Array.Empty<string>();
    /// <summary>Height of one region in world units.</summary>
    public float regionHeight = 1f;
    /// <summary>How many regions the map has (the last may run a little past its height); 0 counts them from the content's height.</summary>
    public int regionCount;

    /// <summary>The ribbon's picture; it stops blocking the pointer while faded.</summary>
    public UIImage? ribbon;
    /// <summary>Fades the ribbon and its text together.</summary>
    public CanvasGroup? fade;
    /// <summary>The map's level buttons (their pictures are what the ribbon must not hide).</summary>
    public Transform? levelButtons;

    private int shown = -1;
    private UIImage?[] buttonImages = Array.Empty<UIImage?>();

    /// <summary>The region (from 0) whose name shows.</summary>
    public int ShownRegion => shown;

    /// <summary>True while a level button lies under the ribbon.</summary>
    public bool Covering { get; private set; }

    protected internal override void Start()
    {
        if (levelButtons != null)
        {
            buttonImages = new UIImage?[levelButtons.childCount];
            for (int i = 0; i < buttonImages.Length; i++) buttonImages[i] = levelButtons.GetChild(i).gameObject.GetComponent<UIImage>();
        }
        Refresh();
        UpdateFade(snap: true);
    }

    protected internal override void LateUpdate()
    {
        Refresh();
        UpdateFade(snap: false);
    }

    private void UpdateFade(bool snap)
    {
        if (ribbon == null || fade == null) return;
        Covering = AnyButtonUnderRibbon();
        ribbon.raycastTarget = !Covering;
        float target = Covering ? FadedAlpha : 1f;
        float step = FadeSpeed * Time.unscaledDeltaTime;
        fade.alpha = snap || MathF.Abs(target - fade.alpha) <= step ? target : fade.alpha + MathF.Sign(target - fade.alpha) * step;
    }

    private bool AnyButtonUnderRibbon()
    {
        var size = ribbon!.WorldSize;
        var at = ribbon.transform.position;
        for (int i = 0; i < buttonImages.Length; i++)
        {
            var img = buttonImages[i];
            if (img == null || !img.gameObject.activeInHierarchy) continue;
            var s = img.WorldSize;
            var p = img.transform.position;
            // a button counts once a good part of it is under the ribbon; one that only touches an edge or a tail does not
            if (MathX.OverlapArea(new Vector2(p.X, p.Y), s, new Vector2(at.X, at.Y), size) > CoveredShare * s.X * s.Y) return true;
        }
        return false;
    }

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
