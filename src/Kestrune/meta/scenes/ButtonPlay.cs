using Kestrune.Meta.Prefs;
using Kestrune.Platform;

namespace Kestrune.Meta.Scenes;

/// <summary>The play button: loads scene <see cref="gotoIndex"/> (the map unless set otherwise).</summary>
public sealed class ButtonPlay : Component
{
    public int gotoIndex = 1;
    public bool useScreenFader;

    /// <summary>The clickable element on this object.</summary>
    public Button? button;

    protected internal override void Awake()
    {
        button ??= GetComponent<Button>();
        if (button != null) button.onClick += OnButtonClick;
    }

    protected internal override void OnDestroy()
    {
        if (button != null) button.onClick -= OnButtonClick;
    }

    public void OnButtonClick()
    {
        SceneSeams.PlayButton();
        CUtils.LoadScene(gotoIndex, useScreenFader);
    }
}
