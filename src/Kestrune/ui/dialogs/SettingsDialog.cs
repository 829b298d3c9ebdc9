using System.Globalization;
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Kestrune.UI.Settings;

namespace Kestrune.UI.Dialogs;

/// <summary>
/// The settings: music and sound volume, when the aim guide shows, full screen, the controls, and a
/// reset of the progress that asks first. Every change is stored at once; the dialog opens from the
/// title and from the pause dialog (over it), and the back key closes it.
/// </summary>
public class SettingsDialog : Dialog
{
    public const string ResetTitle = "Reset progress?";
    public const string ResetMessage = "Every level, star, ruby and booster will be forgotten. Your settings stay.";

    public Slider? musicSlider, soundSlider;
    public TextLabel? musicValue, soundValue;
    public TextLabel? aimGuideText;
    public Kestrune.Play.OnOffSwitch? fullScreenSwitch;
    /// <summary>The question asked before the progress is reset (its yes resets).</summary>
    public Prefab? resetQuestion;
    /// <summary>The list of keys and buttons.</summary>
    public Prefab? controls;
    /// <summary>Where the game goes after a reset: the title, where everything is read again.</summary>
    public int sceneAfterReset = 0;

    protected internal override void Start()
    {
        base.Start();
        if (musicSlider != null)
        {
            musicSlider.value = GameSettings.MusicVolume;
            musicSlider.onValueChanged = v => { GameSettings.MusicVolume = v; Refresh(); };
        }
        if (soundSlider != null)
        {
            soundSlider.value = GameSettings.SoundVolume;
            soundSlider.onValueChanged = v => { GameSettings.SoundVolume = v; Refresh(); };
            // a sample at the new level
            soundSlider.onReleased = _ => Sound.PlayButton(Sound.Button.Default);
        }
        if (fullScreenSwitch != null)
        {
            fullScreenSwitch.isOn = GameSettings.FullScreen;
            fullScreenSwitch.onChanged = () =>
            {
                Sound.PlayButton(Sound.Button.Default);
                GameSettings.FullScreen = fullScreenSwitch.isOn;
            };
        }
        Refresh();
    }

    /// <summary>Show the stored values in the texts.</summary>
    public void Refresh()
    {
        if (musicValue != null) musicValue.text = Percent(GameSettings.MusicVolume);
        if (soundValue != null) soundValue.text = Percent(GameSettings.SoundVolume);
        if (aimGuideText != null) aimGuideText.text = GameSettings.AimGuideText(GameSettings.AimGuide);
    }

    public static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The aim guide's button: first chapter, always, never, and round again.</summary>
    public void OnAimGuideClick()
    {
        Sound.PlayButton(Sound.Button.Default);
        GameSettings.AimGuide = GameSettings.NextAimGuide(GameSettings.AimGuide);
        Refresh();
    }

    public void OnDoneClick()
    {
        Sound.PlayButton(Sound.Button.Default);
        Close();
    }

    public void OnControlsClick()
    {
        Sound.PlayButton(Sound.Button.Default);
        if (controls != null) StackOver(controls, DialogType.Settings);
    }

    public const string HintsResetMessage = "The tutorial hints will show again.";

    /// <summary>Every tutorial hint shows again, from the next time its moment comes.</summary>
    public void OnResetHintsClick()
    {
        Sound.PlayButton(Sound.Button.Default);
        Guides.Guide.ResetAll();
        Toast.ShowMessage(HintsResetMessage, 1.5f);
    }

    /// <summary>Ask first; only a yes forgets the progress.</summary>
    public void OnResetClick()
    {
        Sound.PlayButton(Sound.Button.Default);
        if (resetQuestion == null) return;
        var d = StackOver(resetQuestion, DialogType.YesNo);
        if (d is YesNoDialog q)
        {
            q.SetTitle(ResetTitle);
            q.SetMessage(ResetMessage);
            q.onYesClick = ResetNow;
        }
    }

    /// <summary>Forget the progress and start again from the title.</summary>
    public void ResetNow()
    {
        GameSettings.ResetProgress();
        // the achievements read their (now empty) progress again
        Meta.Achievements.GameAchievements.Forget();
        Log.Info("progress reset by the player");
        Meta.Prefs.CUtils.LoadScene(sceneAfterReset, true);
    }

    private Dialog? StackOver(Prefab template, DialogType type)
    {
        var controller = DialogController.instance;
        if (controller == null) return null;
        var go = Instantiate(template, new System.Numerics.Vector3(0f, 0f, DialogController.BaseDepth), System.Numerics.Quaternion.Identity);
        var d = go.GetComponent<Dialog>();
        if (d == null)
        {
            Destroy(go);
            return null;
        }
        d.dialogType = type;
        controller.ShowDialog(d, DialogShow.STACK);
        return d;
    }
}
