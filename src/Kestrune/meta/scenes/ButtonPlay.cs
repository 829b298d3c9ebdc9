using Kestrune.Meta.Prefs;
using Kestrune.UI.Audio;

namespace Kestrune.Meta.Scenes;

/// <summary>The play button: loads scene <see cref="gotoIndex"/> (the map unless set otherwise).</summary>
public sealed class ButtonPlay : MyButton
{
    public int gotoIndex = 1;
    public bool useScreenFader;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        CUtils.LoadScene(gotoIndex, useScreenFader);
    }
}
