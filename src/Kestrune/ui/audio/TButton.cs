using Kestrune.Platform;

namespace Kestrune.UI.Audio;

/// <summary>A button with two states, showing the <see cref="on"/> or the <see cref="off"/> picture.</summary>
public class TButton : MyButton
{
    public bool isOn;
    public Sprite? on;
    public Sprite? off;

    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            UpdateLook();
        }
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        isOn = !isOn;
        UpdateLook();
    }

    /// <summary>The picture on the button shows <see cref="on"/> when on, else <see cref="off"/>.</summary>
    protected void UpdateLook()
    {
        var sprite = isOn ? on : off;
        var image = GetComponent<UIImage>();
        if (image != null) { image.sprite = sprite; return; }
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.sprite = sprite;
    }
}
