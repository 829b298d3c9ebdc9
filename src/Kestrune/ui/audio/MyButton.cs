using Kestrune.Platform;

namespace Kestrune.UI.Audio;

/// <summary>The base of every game button: a click plays the default button sound, then the button does its own work.</summary>
public class MyButton : Component
{
    /// <summary>The clickable element on this object.</summary>
    public Platform.Button? button;

    protected internal override void Start()
    {
        button = GetComponent<Platform.Button>();
        if (button != null) button.onClick += OnButtonClick;
    }

    protected internal override void OnDestroy()
    {
        if (button != null) button.onClick -= OnButtonClick;
    }

    public virtual void OnButtonClick() => Sound.PlayButton(Sound.Button.Default);
}
