using Kestrune.Content.Scenes;
using Kestrune.Platform;

namespace Kestrune.Content;

/// <summary>How a run of the game starts: which scene, which level, which seed.</summary>
public sealed record BootOptions(int Seed = 1, int? Scene = null, int? Level = null, bool Autoplay = false);

/// <summary>Makes the world, registers the scenes and loads the first one. The desktop and the headless runner both start here.</summary>
public static class GameBoot
{
    public const int TitleScene = 0, MapScene = 1, PlayScene = 2;

    /// <summary>The options of the current run (scenes read the level and autoplay flags from it).</summary>
    public static BootOptions Options { get; private set; } = new();

    public static World CreateWorld(BootOptions options)
    {
        Options = options;
        var world = new World(options.Seed).MakeCurrent();
        world.Scenes.Register(PlayScene, "Play", PlaySceneBuilder.Build);
        int start = options.Scene ?? PlayScene;
        if (!world.Scenes.Has(start)) start = PlayScene;
        world.Scenes.LoadSceneImmediate(start);
        return world;
    }
}
