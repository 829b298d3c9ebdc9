using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Meta.Map;

/// <summary>
/// A button with two looks: active (clickable, its images show <see cref="activeSprites"/>, its text
/// <see cref="activeTextColor"/>) and inactive (not clickable, <see cref="inactiveSprites"/> and
/// <see cref="inActiveTextColor"/>). The map's locked levels use the inactive look.
/// </summary>
public sealed class CButton : Component
{
    public List<UIImage> images = new();
    /// <summary>One sprite per image, at the same position.</summary>
    public List<Sprite?> activeSprites = new();
    public List<Sprite?> inactiveSprites = new();
    public Vector4 activeTextColor = Vector4.One;
    public Vector4 inActiveTextColor = new(0.7f, 0.7f, 0.7f, 1f);
    /// <summary>The clickable element.</summary>
    public Button? button;
    /// <summary>The object carrying the text.</summary>
    public GameObject? buttonText;
    public bool isActive = true;

    public bool IsActive() => isActive;

    public void SetText(string text)
    {
        var label = buttonText?.GetComponent<TextLabel>();
        if (label != null) label.text = text;
    }

    public void SetActiveSprite(bool active)
    {
        isActive = active;
        if (button != null) button.interactable = active;
        var label = buttonText?.GetComponent<TextLabel>();
        if (label != null) label.color = active ? activeTextColor : inActiveTextColor;
        var sprites = active ? activeSprites : inactiveSprites;
        for (int i = 0; i < images.Count; i++)
        {
            if (i >= sprites.Count) break;
            images[i].sprite = sprites[i];
        }
    }
}
