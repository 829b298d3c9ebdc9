using Kestrune.Platform;

namespace Kestrune.UI.Dialogs;

/// <summary>
/// Keeps the text of the label on its object inside a width: a message is broken into lines at spaces,
/// a title is made smaller until it fits on its line. Text written straight into the label is fitted at
/// the end of the frame; <see cref="Refresh"/> fits it at once.
/// </summary>
public sealed class TextFit : Component
{
    public enum Mode
    {
        /// <summary>Break into lines no wider than <see cref="maxWidth"/>.</summary>
        Wrap,
        /// <summary>Keep one line; shrink the font (down to <see cref="minScale"/> of its size) until it fits.</summary>
        Shrink,
    }

    public Mode mode = Mode.Wrap;
    /// <summary>Width in world units (at the label's own scale).</summary>
    public float maxWidth = 5f;
    /// <summary>Smallest share of the font size a shrinking title may reach; below it the title is wrapped.</summary>
    public float minScale = 0.6f;

    private TextLabel? label;
    private string? fitted;
    private float baseFontSize;

    protected internal override void Awake()
    {
        label = GetComponent<TextLabel>();
        if (label != null) baseFontSize = label.fontSize;
        Refresh();
    }

    protected internal override void LateUpdate()
    {
        // a new text was written into the label since the last fit
        if (label != null && !ReferenceEquals(label.text, fitted)) Refresh();
    }

    public void Refresh()
    {
        if (label == null) return;
        var text = label.text ?? "";
        if (mode == Mode.Shrink)
        {
            label.fontSize = baseFontSize;
            float w = TextMetrics.Width(text, baseFontSize, label.bold);
            if (w > maxWidth && w > 0)
            {
                float k = MathF.Max(minScale, maxWidth / w);
                label.fontSize = baseFontSize * k;
                if (TextMetrics.Width(text, label.fontSize, label.bold) > maxWidth)
                    text = TextMetrics.Wrap(text, label.fontSize, maxWidth, label.bold);
            }
        }
        else
        {
            text = TextMetrics.Wrap(text, label.fontSize, maxWidth, label.bold);
        }
        label.text = text;
        fitted = text;
    }
}
