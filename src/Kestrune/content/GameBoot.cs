using Kestrune.Content.Scenes;
using Kestrune.Meta.Progress;
using Kestrune.Platform;

namespace Kestrune.Content;

/// <summary>How a run of the game starts: which scene, which level, which seed.</summary>
/// <param name="LevelErrorsToMap">A level file that cannot be used sends the player back to the map with a dialog (the
/// window); without it the error goes to the caller (headless runs report it and stop).</param>
public sealed record BootOptions(int Seed = 1, int? Scene = null, int? Level = null, bool Autoplay = false, bool LevelErrorsToMap = false);

/// <summary>Makes the world, registers the scenes and loads the first one. The desktop and the headless runner both start here.</summary>
public static class GameBoot
{
    public const int TitleScene = 0, MapScene = 1, PlayScene = 2;

    /// <summary>
    /// The options of the current run (scenes read the autoplay flag from it). A level asked for at start-up is
    /// stored as the current level, so <see cref="BootOptions.Level"/> is empty here and every later choice on the
    /// map is honoured.
    /// </summary>
    public static BootOptions Options { get; private set; } = new();

    public static World CreateWorld(BootOptions options)
    {
        var world = new World(options.Seed).MakeCurrent();
        // game-wide state of an earlier run means nothing to this one (the new world's clock starts at 0, too)
        GameRun.NewRun();
        world.Scenes.Register(TitleScene, TitleSceneBuilder.SceneName, TitleSceneBuilder.Build);
        world.Scenes.Register(MapScene, MapSceneBuilder.SceneName, MapSceneBuilder.Build);
        world.Scenes.Register(PlayScene, "Play", PlaySceneBuilder.Build);
        TitleSceneBuilder.RegisterAssets();
        if (options.LevelErrorsToMap)
        {
            world.Scenes.onBuildFailed = LevelErrorNotice.Redirect;
            world.Scenes.sceneLoaded += scene => LevelErrorNotice.AfterLoad(world, scene);
        }
        // the title unless a scene is asked for; straight into level play of a level asked for
        int start = options.Scene ?? (options.Level != null ? PlayScene : TitleScene);
        if (options.Level is int level) LevelController.SetCurrentLevel(level);
        Options = options with { Level = null };
        world.Scenes.LoadSceneImmediate(start);
        return world;
    }
}
