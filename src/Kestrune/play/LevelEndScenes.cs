using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// Where the level-end dialogs and the replay button go: the map, or level play once more. The screen fader
/// belongs to the scene flow; until it is in the game a change of scene happens at the end of the frame
/// without it. A scene this build does not have is reported and nothing changes, so a click never breaks play.
/// </summary>
internal static class LevelEndScenes
{
    /// <summary>Scene index of the map.</summary>
    public const int MAP_SCENE = 1;

    /// <summary>Change to the scene at the end of this frame; false (and a warning) when there is no such scene.</summary>
    public static bool LoadScene(int sceneIndex, bool useScreenFader)
    {
        _ = useScreenFader;
        var scenes = World.Current.Scenes;
        if (!scenes.Has(sceneIndex))
        {
            Log.Warn($"There is no scene {sceneIndex} in this build; staying in the current scene.");
            return false;
        }
        scenes.LoadScene(sceneIndex);
        return true;
    }

    /// <summary>Load the running scene again; false (and a warning) when no scene has been loaded.</summary>
    public static bool ReloadScene(bool useScreenFader)
    {
        int current = World.Current.Scenes.activeSceneIndex;
        if (current < 0)
        {
            Log.Warn("No scene has been loaded; there is nothing to reload.");
            return false;
        }
        return LoadScene(current, useScreenFader);
    }

    /// <summary>The level being played: the level controller's, or the stored current level outside level play.</summary>
    public static int PlayedLevel()
    {
        var main = MainController.instance;
        return main != null && !main.IsDestroyed ? main.level : Meta.Progress.LevelController.GetCurrentLevel();
    }
}
