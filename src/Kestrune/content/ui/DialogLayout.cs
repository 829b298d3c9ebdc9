using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Content.UI;

/// <summary>
/// Pieces dialog templates are built from: the root with its animator, the panel, the title in the
/// header band, the message, answer buttons and the close button. Sizes are world units (1 = 100
/// design pixels), positions relative to the panel's centre.
/// </summary>
public static class DialogLayout
{
    // The TextFit.Refresh calls below matter when a piece is built outside a template (a button of the
    // screen itself): the fit then wakes as it is added, before its settings are written.

    /// <summary>Drawing order of the pieces inside one dialog.</summary>
    public const int PanelOrder = 0, ButtonOrder = 1, TextOrder = 2, ButtonTextOrder = 3;

    public const float HeaderHeight = 0.9f;
    public const float TitleSize = 0.46f;
    public const float MessageSize = 0.34f;
    public const float ButtonTextSize = 0.36f;
    public static readonly Vector2 DefaultPanel = new(6.4f, 3.9f);
    public static readonly Vector2 AnswerButton = new(2.3f, 0.82f);
    public const float CloseButtonSize = 0.72f;

    /// <summary>A plate behind a group of things (a darker rounded card with a light rim); it lets the pointer through.</summary>
    public static UIImage Card(Transform parent, string name, Vector2 at, Vector2 size, int order = PanelOrder)
    {
        var go = parent.gameObject.world.CreateObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0f);
        var img = go.AddComponent<UIImage>();
        img.sprite = ShopArt.Card(size);
        img.size = size;
        img.raycastTarget = false;
        img.sortingOrder = order;
        return img;
    }

    /// <summary>
    /// The root of a dialog: the dialog component <typeparamref name="T"/>, a canvas group and the
    /// animator with the pop-in and pop-out clips (the pop-out is the dialog's hiding clip).
    /// </summary>
    public static T Root<T>(World world, string name) where T : Dialog, new()
    {
        var root = world.CreateObject(name);
        var anim = DialogAnimations.AddTo(root);
        var dialog = root.AddComponent<T>();
        dialog.anim = anim;
        dialog.hidingAnimation = DialogAnimations.PopOut;
        return dialog;
    }

    /// <summary>The panel: blocks clicks to whatever is under the dialog.</summary>
    public static UIImage Panel(Dialog dialog, Vector2 size)
    {
        var go = dialog.gameObject.world.CreateObject("Panel", dialog.transform);
        var img = go.AddComponent<UIImage>();
        img.sprite = UiArt.DialogPanel(size, HeaderHeight);
        // the picture carries a shadow margin around the body; size it so the body is exactly `size`
        img.size = new Vector2(img.sprite.worldWidth, img.sprite.worldHeight);
        img.sortingOrder = PanelOrder;
        return img;
    }

    /// <summary>Body size of a panel made by <see cref="Panel"/>.</summary>
    public static Vector2 BodySize(UIImage panel)
    {
        const float shadow = 28f / UiArt.Ppu; // the picture's margin on both sides
        return panel.size - new Vector2(shadow, shadow);
    }

    public static TextLabel Title(Dialog dialog, Vector2 panel, string text)
    {
        var label = Text(dialog.transform, "Title", text, TitleSize, true, UiArt.TitleColor);
        label.transform.localPosition = new Vector3(0f, panel.Y * 0.5f - HeaderHeight * 0.5f - 0.02f, 0f);
        var fit = label.gameObject.AddComponent<TextFit>();
        fit.mode = TextFit.Mode.Shrink;
        fit.maxWidth = panel.X - 1.9f; // room for the close button
        fit.Refresh();
        dialog.title = label.gameObject;
        return label;
    }

    /// <summary>The message, centred at <paramref name="y"/> and wrapped to the panel's width.</summary>
    public static TextLabel Message(Dialog dialog, Vector2 panel, string text, float y)
    {
        var label = Text(dialog.transform, "Message", text, MessageSize, false, UiArt.MessageColor);
        label.transform.localPosition = new Vector3(0f, y, 0f);
        var fit = label.gameObject.AddComponent<TextFit>();
        fit.mode = TextFit.Mode.Wrap;
        fit.maxWidth = panel.X - 0.8f;
        fit.Refresh();
        dialog.message = label.gameObject;
        return label;
    }

    public static TextLabel Text(Transform parent, string name, string text, float size, bool bold, Vector4 color)
    {
        var go = parent.gameObject.world.CreateObject(name, parent);
        var label = go.AddComponent<TextLabel>();
        label.layer = RenderLayer.Interface;
        label.text = text;
        label.fontSize = size;
        label.bold = bold;
        label.color = color;
        label.outlineColor = UiArt.TextOutline;
        label.sortingOrder = TextOrder;
        return label;
    }

    /// <summary>A glossy button with a label, at <paramref name="position"/> inside the dialog.</summary>
    public static Button Button(Transform parent, string name, string text, ButtonStyle style, Vector2 position, Vector2 size, Action onClick)
    {
        var world = parent.gameObject.world;
        var go = world.CreateObject(name, parent);
        go.transform.localPosition = new Vector3(position, 0f);
        var img = go.AddComponent<UIImage>();
        img.sprite = UiArt.Button(size, style);
        img.size = size;
        img.sortingOrder = ButtonOrder;
        var button = go.AddComponent<Button>();
        button.onClick = onClick;
        var label = Text(go.transform, "Label", text, ButtonTextSize, true, Vector4.One);
        label.sortingOrder = ButtonTextOrder;
        // the face sits above the darker lip of the picture
        label.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        var fit = label.gameObject.AddComponent<TextFit>();
        fit.mode = TextFit.Mode.Shrink;
        fit.maxWidth = size.X - 0.3f;
        fit.Refresh();
        return button;
    }

    /// <summary>The round close button in the panel's top right corner.</summary>
    public static Button CloseButton(Dialog dialog, Vector2 panel, Action onClick)
    {
        var go = dialog.gameObject.world.CreateObject("CloseButton", dialog.transform);
        go.transform.localPosition = new Vector3(panel.X * 0.5f - 0.5f, panel.Y * 0.5f - HeaderHeight * 0.5f, 0f);
        var img = go.AddComponent<UIImage>();
        img.sprite = UiArt.CloseButton(CloseButtonSize);
        img.size = new Vector2(CloseButtonSize, CloseButtonSize);
        img.sortingOrder = ButtonOrder;
        var button = go.AddComponent<Button>();
        button.onClick = onClick;
        return button;
    }

    /// <summary>Where the answer buttons of a panel go: a row along the bottom.</summary>
    public static float ButtonRowY(Vector2 panel) => -panel.Y * 0.5f + 0.75f;

    /// <summary>Centres of <paramref name="count"/> buttons side by side in the bottom row.</summary>
    public static Vector2[] ButtonRow(Vector2 panel, int count, float width)
    {
        var pts = new Vector2[count];
        const float gap = 0.4f;
        float total = count * width + (count - 1) * gap;
        for (int i = 0; i < count; i++)
            pts[i] = new Vector2(-total * 0.5f + width * 0.5f + i * (width + gap), ButtonRowY(panel));
        return pts;
    }

    /// <summary>Where the message goes: centred between the header band and the button row.</summary>
    public static float MessageY(Vector2 panel) => ((panel.Y * 0.5f - HeaderHeight) + (ButtonRowY(panel) + AnswerButton.Y * 0.5f)) * 0.5f;
}
