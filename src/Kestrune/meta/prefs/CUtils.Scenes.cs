using Kestrune.Meta.Scenes;
using Kestrune.Platform;

namespace Kestrune.Meta.Prefs;

/// <summary>Scene changes: every change of scene in the game goes through here.</summary>
public static partial class CUtils
{
    /// <summary>The name of the picture shown while the title screen's transition loads the next scene.</summary>
    public const string LOADING_IMAGE = "Loading Image";

    /// <summary>
    /// Load scene <paramref name="sceneIndex"/>: with the screen fader, fade to black, load, and fade back in;
    /// without it, the scene replaces the current one at the end of this frame.
    /// </summary>
    public static void LoadScene(int sceneIndex, bool useScreenFader)
    {
        var world = World.Current;
        var scenes = world.Scenes;
        if (!scenes.Has(sceneIndex))
            throw new ArgumentOutOfRangeException(nameof(sceneIndex), $"There is no scene {sceneIndex} in the scene list.");
        if (useScreenFader)
        {
            var fader = ScreenFader.instance;
            if (fader != null && !fader.IsDestroyed && fader.gameObject.world == world)
            {
                fader.GotoScene(sceneIndex);
                return;
            }
            // a scene without the persistent services: still go where the player asked
            Log.Error($"Scene {sceneIndex} was asked for with the screen fader, but there is no screen fader; loading it without.");
        }
        scenes.LoadScene(sceneIndex);
    }

    /// <summary>Load the active scene again.</summary>
    public static void ReloadScene(bool useScreenFader) => LoadScene(World.Current.Scenes.activeSceneIndex, useScreenFader);

    /// <summary>The name of the loading picture of the title screen's transition.</summary>
    public static string LoadingImage() => LOADING_IMAGE;
}
