using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// An on/off switch of a dialog (the pause dialog's music and sound): a click on its button flips it, shows
/// the matching picture and tells <see cref="onChanged"/>. Setting <see cref="isOn"/> from code only changes
/// the look.
/// </summary>
public sealed class OnOffSwitch : Component
{
    /// <summary>Pictures of the two states, shown on the image of this object.</summary>
    public Sprite? onSprite, offSprite;
    /// <summary>Raised after a click has flipped the switch.</summary>
    public Action? onChanged;

    private bool on = true;
    private Button? button;

    public bool isOn
    {
        get => on;
        set
        {
            on = value;
            UpdateLook();
        }
    }

    protected internal override void Awake() => Hook();

    protected internal override void Start()
    {
        Hook();
        UpdateLook();
    }

    private void Hook()
    {
        if (button != null) return;
        button = GetComponent<Button>();
        if (button != null) button.onClick += Flip;
    }

    protected internal override void OnDestroy()
    {
        if (button != null) button.onClick -= Flip;
    }

    /// <summary>What a click does.</summary>
    public void Flip()
    {
        isOn = !on;
        onChanged?.Invoke();
    }

    private void UpdateLook()
    {
        var image = GetComponent<UIImage>();
        var sprite = on ? onSprite : offSprite;
        if (image != null && sprite != null) image.sprite = sprite;
    }
}
