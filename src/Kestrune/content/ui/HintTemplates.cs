using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Content.Scenes;
using Kestrune.Platform;
using Kestrune.UI.Guides;

namespace Kestrune.Content.UI;

/// <summary>
/// The look of a first-time hint: a speech bubble along the edge of the board away from the cannon (never across
/// the cannon's line of fire, and letting clicks through to the board), a pulsing ring around what the hint speaks
/// of and an arrow from the bubble's side pointing at it, with a line saying how to dismiss it.
/// </summary>
public static class HintTemplates
{
    /// <summary>In front of the heads-up display, behind the dialogs and their dim overlay.</summary>
    public const float Depth = -0.5f;
    public const float TextSize = 0.27f;
    /// <summary>Where the bubble sits: under the top strip, or over the footer.</summary>
    public const float TopEdge = 2.86f, BottomEdge = -2.7f;
    public const float CloseSize = 0.19f;
    public const float RingSize = 1.15f;
    /// <summary>The ring around the whole cannon (its base and both balls) is wider.</summary>
    public const float CannonRingSize = 1.95f;
    public static readonly Vector2 FooterRing = new(5.9f, 1.05f);

    private const string CloseLine = "click or Esc to close";

    /// <summary>The bubble's size for a message: the text with a margin, and the line saying how to close it.</summary>
    public static Vector2 BubbleSize(string message)
    {
        float width = MathF.Min(7.6f, MathF.Max(TextMetrics.Width(message, TextSize, true), TextMetrics.Width(CloseLine, CloseSize)) + 0.7f);
        return new Vector2(width, TextMetrics.Height(message, TextSize) + CloseSize + 0.45f);
    }

    /// <summary>Make the hint object of a kind, its content hidden, pointing at <paramref name="target"/>.</summary>
    public static Guide Make(World world, Guide.Type type, string message, Vector3? target, Vector3 cannon)
    {
        var root = world.CreateObject("Hint_" + type);
        root.transform.position = new Vector3(0f, 0f, Depth);
        var guide = root.AddComponent<Guide>();
        guide.type = type;
        var content = world.CreateObject("Content", root.transform);
        guide.content = content;

        var size = BubbleSize(message);
        float height = size.Y;
        float textHeight = TextMetrics.Height(message, TextSize);
        var at = BubblePlace(size, target, cannon);

        var bubble = Bubble(world, content.transform, size, at);
        // lines of text are centred on their label's place
        float top = height * 0.5f - 0.18f;
        var label = SceneRoot.Label(world, bubble.transform, "Message", message, new Vector3(0f, top - textHeight * 0.5f, 0f), TextSize,
            UiArt.TitleColor, true, TextAlign.Center, RenderLayer.Interface, 11);
        guide.messageText = label;
        var close = SceneRoot.Label(world, bubble.transform, "Close", CloseLine, new Vector3(0f, -height * 0.5f + 0.14f + CloseSize * 0.5f, 0f), CloseSize,
            Painter.Hex(0xB8C6DA), false, TextAlign.Center, RenderLayer.Interface, 11);
        close.outlineColor = default;

        if (target is Vector3 t)
        {
            var ringSize = type switch
            {
                Guide.Type.AimAndFire => new Vector2(CannonRingSize, CannonRingSize),
                // round the whole row of booster buttons
                Guide.Type.Boosters => FooterRing,
                _ => new Vector2(RingSize, RingSize),
            };
            var ring = SceneRoot.Image(world, content.transform, "Ring", AchievementArt.Ring, new Vector3(t.X, t.Y, 0f), ringSize, 9);
            var pulse = ring.gameObject.AddComponent<Pulse>();
            pulse.amplitude = 0.1f;
            pulse.period = 0.9f;
            // the arrow stands off the ring on the bubble's side and points at the target
            var toBubble = at - new Vector2(t.X, t.Y);
            var dir = toBubble.LengthSquared() > 1e-4f ? Vector2.Normalize(toBubble) : Vector2.UnitY;
            var arrowAt = new Vector2(t.X, t.Y) + dir * (ringSize.Y * 0.5f + 0.42f);
            if (type != Guide.Type.Boosters)
            {
                var arrow = SceneRoot.Image(world, content.transform, "Arrow", AchievementArt.Arrow, new Vector3(arrowAt, 0f), new Vector2(0.42f, 0.52f), 12);
                arrow.transform.eulerZ = MathF.Atan2(-dir.Y, -dir.X) * 180f / MathF.PI - 90f;
            }
        }
        var fade = content.AddComponent<HintFade>();
        fade.bubble = bubble;
        fade.group = content.AddComponent<CanvasGroup>();
        content.SetActive(false);
        return guide;
    }

    /// <summary>
    /// The bubble: an area of the hint's size (what the pointer is tested against; it draws nothing itself) holding
    /// the bubble's two ends and its stretched middle, pictures shared by every hint of that height.
    /// </summary>
    private static UIImage Bubble(World world, Transform parent, Vector2 size, Vector2 at)
    {
        var go = world.CreateObject("Bubble", parent);
        go.transform.localPosition = new Vector3(at, 0f);
        var bubble = go.AddComponent<UIImage>();
        bubble.size = size;
        bubble.sortingOrder = 10;
        bubble.raycastTarget = false;
        var (left, middle, right) = AchievementArt.BubbleParts(size.Y);
        float end = MathF.Min(AchievementArt.BubbleEnd(size.Y), size.X * 0.5f);
        SceneRoot.Image(world, go.transform, "Left", left, new Vector3(-size.X * 0.5f + end * 0.5f, 0f, 0f), new Vector2(end, size.Y), 10);
        SceneRoot.Image(world, go.transform, "Middle", middle, Vector3.Zero, new Vector2(size.X - 2f * end, size.Y), 10);
        SceneRoot.Image(world, go.transform, "Right", right, new Vector3(size.X * 0.5f - end * 0.5f, 0f, 0f), new Vector2(end, size.Y), 10);
        return bubble;
    }

    /// <summary>Paint the bubble pictures of these hints now (while the level loads), not when they first show.</summary>
    public static void PaintAhead(IEnumerable<string> messages)
    {
        foreach (var m in messages) AchievementArt.BubbleParts(BubbleSize(m).Y);
    }

    /// <summary>
    /// The bubble goes along the top edge when the cannon is in the lower half (and the bottom edge when it is in the
    /// upper half), so the shots start far from it; it moves aside when the target is right under it.
    /// </summary>
    public static Vector2 BubblePlace(Vector2 size, Vector3? target, Vector3 cannon)
    {
        float y = cannon.Y <= 0.6f ? TopEdge - size.Y * 0.5f : BottomEdge + size.Y * 0.5f;
        float x = 0f;
        if (target is Vector3 t && MathF.Abs(t.Y - y) < size.Y * 0.5f + RingSize * 0.6f && MathF.Abs(t.X) < size.X * 0.5f + RingSize * 0.6f)
            x = t.X > 0f ? -5.9f + size.X * 0.5f : 5.9f - size.X * 0.5f;
        return new Vector2(x, y);
    }
}
