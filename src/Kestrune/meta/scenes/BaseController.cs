using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.UI.Audio;

namespace Kestrune.Meta.Scenes;

/// <summary>
/// The base of every scene controller. When created it makes sure the persistent services exist and
/// counts the visit; before its first frame it saves the preference store, tells that the scene was
/// entered and starts the scene's music; when the application is paused or resumed (closing the window
/// counts as a pause) it saves the store again, so nothing is lost.
/// </summary>
public class BaseController : Component
{
    /// <summary>Template of the persistent services object, made when none exists yet.</summary>
    public Prefab? donotDestroyOnLoad;
    /// <summary>The scene's name, for visit counting and for the scene-entered notification.</summary>
    public string sceneName = "";
    /// <summary>The scene's music; None leaves what plays.</summary>
    public Music.Type music;
    /// <summary>Visits of this scene, the current one included.</summary>
    public int numofEnterScene;

    protected internal override void Awake()
    {
        if (!DonotDestroyOnLoad.ExistsIn(world) && donotDestroyOnLoad != null)
            Instantiate(donotDestroyOnLoad);
        // (the tweens of this engine are two-dimensional already)
        CPlayerPrefs.useRijndael(true);
        numofEnterScene = CUtils.IncreaseNumofEnterScene(sceneName);
    }

    protected internal override void Start()
    {
        CPlayerPrefs.Save();
        JobWorker.instance?.onEnterScene?.Invoke(sceneName);
        Music.Play(music);
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        CPlayerPrefs.Save();
    }
}
