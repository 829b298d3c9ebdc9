using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content.Visuals;
using Kestrune.Meta.Progress;
using Kestrune.Platform;

namespace Kestrune.Content.Scenes;

/// <summary>Builds level play: camera, the level's backdrop and paths, the cannon and the interface.</summary>
public static class PlaySceneBuilder
{
    public static void Build(World world)
    {
        var camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 3.6f;
        camObj.transform.position = new Vector3(0, 0, -10);

        int level = GameBoot.Options.Level ?? LevelController.GetCurrentLevel();
        var attacks = LevelLoader.Load(level);
        if (attacks.quad != null) world.Instantiate(attacks.quad);
        if (attacks.paths != null) world.Instantiate(attacks.paths);
        world.CreateObject("PathDecor").AddComponent<PathDecor>();

        var hud = PlayHud.Build(world);
        hud.LevelLabel.text = "Level: " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
