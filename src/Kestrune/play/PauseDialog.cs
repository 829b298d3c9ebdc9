using Kestrune.Chain;
using Kestrune.Meta.Prefs;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;

namespace Kestrune.Play;

/// <summary>
/// The pause dialog of level play: the chains stop half a second after it opens; it offers to resume, replay
/// or leave for the map, with the music and sound switches (kept when the player resumes or leaves).
/// </summary>
public class PauseDialog : YesNoDialog
{
    /// <summary>Seconds after opening before the chains stop.</summary>
    public const float PAUSE_DELAY = 0.5f;
    /// <summary>Scene index of the map.</summary>
    public const int MAP_SCENE = 1;

    public OnOffSwitch? music;
    public OnOffSwitch? sound;

    protected internal override void Awake()
    {
        base.Awake();
        onDialogClosed += OnPauseClosed;
    }

    protected internal override void Start()
    {
        base.Start();
        onYesClick = MenuClick;
        onNoClick = ContinueClick;
        if (music != null) music.isOn = Music.IsEnabled();
        if (sound != null) sound.isOn = Sound.IsEnabled();
        Timer.Schedule(this, PAUSE_DELAY, PauseLevel);
    }

    private void PauseLevel()
    {
        // a dialog already on its way out must not stop the chains after it has gone
        if (!IsClosing) GameState.pauseGame = true;
    }

    /// <summary>Leave for the map (the yes answer).</summary>
    public void MenuClick()
    {
        GameState.pauseGame = false;
        SaveSetting();
        CUtils.LoadScene(MAP_SCENE, true);
    }

    /// <summary>Resume (the no answer; the dialog then closes).</summary>
    public void ContinueClick()
    {
        GameState.pauseGame = false;
        SaveSetting();
    }

    public void ReplayClick()
    {
        GameState.pauseGame = false;
        CUtils.ReloadScene(true);
        Sound.PlayButton(Sound.Button.Default);
        Close();
    }

    public void CloseDialog()
    {
        GameState.pauseGame = false;
    }

    public void OnToggleChanged()
    {
        Sound.PlayButton(Sound.Button.Default);
    }

    /// <summary>Store and apply both switches.</summary>
    public void SaveSetting()
    {
        if (music != null) Music.SetEnabled(music.isOn, true);
        if (sound != null) Sound.SetEnabled(sound.isOn);
    }

    private void OnPauseClosed(Dialog _)
    {
        // however it goes (a button, the back key, another dialog taking its place) the chains are let go
        GameState.pauseGame = false;
    }
}
