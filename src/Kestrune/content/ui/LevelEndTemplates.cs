using System.Globalization;
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Content.UI;

/// <summary>
/// The dialogs that close or interrupt a level (the pause dialog, the continue offer and the result), which
/// level play uses in place of the common stand-ins, and the pieces they share.
/// </summary>
public static class LevelEndTemplates
{
    /// <summary>Level play's templates for its pause dialog, continue offer and result.</summary>
    public static IReadOnlyDictionary<DialogType, Prefab> LevelPlay { get; } = new Dictionary<DialogType, Prefab>
    {
        [DialogType.Pause] = PauseDialogTemplate.Prefab,
        [DialogType.PromoteQuit] = ContinueOfferTemplate.Prefab,
        [DialogType.Complete] = CompleteDialogTemplate.Prefab,
    };

    public static readonly Vector4 Gold = Painter.Hex(0xFFD76A);
    public static readonly Vector4 Muted = Painter.Hex(0xA9BCD8);
    public static readonly Vector4 Warning = Painter.Hex(0xFF8A7A);

    /// <summary>A picture inside a dialog that takes no clicks.</summary>
    public static UIImage Icon(Transform parent, string name, Sprite sprite, Vector2 at, float width, int order = DialogLayout.TextOrder)
    {
        var go = parent.gameObject.world.CreateObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0f);
        var img = go.AddComponent<UIImage>();
        img.sprite = sprite;
        img.size = new Vector2(width, width * sprite.worldHeight / sprite.worldWidth);
        img.raycastTarget = false;
        img.sortingOrder = order;
        return img;
    }

    /// <summary>A line of text at <paramref name="at"/>, shrunk to fit <paramref name="maxWidth"/>.</summary>
    public static TextLabel Label(Transform parent, string name, string text, float size, bool bold, Vector4 color, Vector2 at, float maxWidth,
        TextAlign align = TextAlign.Center)
    {
        var label = DialogLayout.Text(parent, name, text, size, bold, color);
        label.alignment = align;
        label.transform.localPosition = new Vector3(at, 0f);
        var fit = label.gameObject.AddComponent<TextFit>();
        fit.mode = TextFit.Mode.Shrink;
        fit.maxWidth = maxWidth;
        fit.Refresh();
        return label;
    }

    /// <summary>
    /// A button whose label is followed by a ruby and a price ("Continue" ◆ 10): the label moves left to make
    /// room; the ruby and the price sit at the right end.
    /// </summary>
    public static Button PriceButton(Transform parent, string name, string text, int price, ButtonStyle style, Vector2 at, Vector2 size, Action onClick)
    {
        var button = DialogLayout.Button(parent, name, text, style, at, size, onClick);
        float ruby = MathF.Min(0.42f, size.Y * 0.5f);
        string amount = price.ToString(CultureInfo.InvariantCulture);
        float priceWidth = TextMetrics.Width(amount, DialogLayout.ButtonTextSize, true);
        float right = size.X * 0.5f - 0.2f;
        var priceLabel = Label(button.transform, "Price", amount, DialogLayout.ButtonTextSize, true, Vector4.One,
            new Vector2(right - priceWidth * 0.5f, 0.03f), priceWidth + 0.05f);
        priceLabel.sortingOrder = DialogLayout.ButtonTextOrder;
        float rubyX = right - priceWidth - 0.08f - ruby * 0.5f;
        Icon(button.transform, "Ruby", ShopArt.Ruby, new Vector2(rubyX, 0.03f), ruby, DialogLayout.ButtonTextOrder);
        FitLabel(button, -size.X * 0.5f + 0.2f, rubyX - ruby * 0.5f - 0.08f);
        return button;
    }

    /// <summary>A button with a picture before its label (the video's play sign).</summary>
    public static Button IconButton(Transform parent, string name, string text, Sprite icon, ButtonStyle style, Vector2 at, Vector2 size, Action onClick)
    {
        var button = DialogLayout.Button(parent, name, text, style, at, size, onClick);
        float w = MathF.Min(0.55f, size.Y * 0.62f);
        float left = -size.X * 0.5f + 0.22f;
        Icon(button.transform, "Icon", icon, new Vector2(left + w * 0.5f, 0.03f), w, DialogLayout.ButtonTextOrder);
        FitLabel(button, left + w + 0.1f, size.X * 0.5f - 0.2f);
        return button;
    }

    /// <summary>Put a button's label in the middle of the room between <paramref name="from"/> and <paramref name="to"/> and fit it there.</summary>
    private static void FitLabel(Button button, float from, float to)
    {
        var label = button.transform.Find("Label")!;
        label.localPosition = new Vector3((from + to) * 0.5f, 0.03f, 0f);
        var fit = label.gameObject.GetComponent<TextFit>();
        if (fit == null) return;
        fit.maxWidth = MathF.Max(0.3f, to - from);
        fit.Refresh();
    }

    /// <summary>The close button in the header that calls each of <paramref name="actions"/> in order.</summary>
    public static Button CloseButton(Dialog dialog, Vector2 panel, params Action[] actions)
        => DialogLayout.CloseButton(dialog, panel, () =>
        {
            foreach (var a in actions) a();
        });
}
