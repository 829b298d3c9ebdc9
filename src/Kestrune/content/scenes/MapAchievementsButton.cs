using System.Globalization;
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Meta.Achievements;
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;

namespace Kestrune.Content.Scenes;

/// <summary>
/// The map's trophy button, kept at the window's left edge under the home button: it opens the achievements panel, and a
/// red badge on it counts the rewards waiting to be collected.
/// </summary>
public static class MapAchievementsButton
{
    public const float Diameter = 0.95f;
    public static readonly Vector2 Position = new(-5.85f, 1.75f);
    /// <summary>The top-left corner of the window, a column under the home button.</summary>
    public static readonly Vector2 Anchor = new(-1f, 1f), Offset = new(0.55f, -1.85f);

    public static Button Add(World world, Transform hud)
    {
        var go = world.CreateObject("AchievementsButton", hud);
        go.transform.localPosition = new Vector3(Position, 0f);
        var img = go.AddComponent<UIImage>();
        img.sprite = AchievementArt.TrophyButton(Diameter);
        img.size = new Vector2(Diameter, Diameter);
        img.sortingOrder = 1;
        var button = go.AddComponent<Button>();
        var open = go.AddComponent<ButtonOpenDialog>();
        open.dialogType = DialogType.Achievements;
        open.dialogShow = DialogShow.REPLACE_CURRENT;
        SceneRoot.Label(world, go.transform, "Caption", "Trophies", new Vector3(0f, -Diameter * 0.5f - 0.1f, 0f), 0.22f, Vector4.One, true, TextAlign.Center, RenderLayer.Interface, 3);

        var badge = SceneRoot.Image(world, go.transform, "Waiting", Sprites.Disc, new Vector3(Diameter * 0.36f, Diameter * 0.36f, 0f), new Vector2(0.36f, 0.36f), 4);
        badge.color = Painter.Hex(0xE8303C);
        var count = SceneRoot.Label(world, badge.transform, "Count", "", new Vector3(0f, 0.01f, 0f), 0.22f, Vector4.One, true, TextAlign.Center, RenderLayer.Interface, 5);
        Kestrune.UI.Camera.ScreenAnchor.Attach(go, Anchor, Offset);
        var waiting = go.AddComponent<CollectableCount>();
        waiting.badge = badge.gameObject;
        waiting.label = count;
        return button;
    }
}

/// <summary>Keeps the trophy button's badge at the number of rewards waiting (hidden at none).</summary>
public sealed class CollectableCount : Component
{
    public GameObject? badge;
    public TextLabel? label;
    private int shown = -1;

    protected internal override void Start() => Refresh();

    protected internal override void LateUpdate() => Refresh();

    private void Refresh()
    {
        int n = GameAchievements.Current.CollectableCount();
        if (n == shown) return;
        shown = n;
        badge?.SetActive(n > 0);
        if (label != null) label.text = n.ToString(CultureInfo.InvariantCulture);
    }
}
