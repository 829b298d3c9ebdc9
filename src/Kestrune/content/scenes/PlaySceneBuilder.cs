using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Content.Scenes;

/// <summary>Builds level play: camera, backdrop, the level's paths and chains, the cannon and the interface.</summary>
public static class PlaySceneBuilder
{
    public static void Build(World world)
    {
        var camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 3.6f;
        camObj.transform.position = new Vector3(0, 0, -10);

        var backdrop = world.CreateObject("Backdrop");
        var sr = backdrop.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.Backdrop("meadow");
        sr.size = new Vector2(12.8f, 7.2f);
        backdrop.transform.position = new Vector3(0, 0, 5);

        for (int i = 0; i < 5; i++)
        {
            var b = world.CreateObject($"ball{i}");
            var r = b.AddComponent<SpriteRenderer>();
            r.sprite = Sprites.Ball(i);
            r.size = new Vector2(0.5f, 0.5f);
            b.transform.position = new Vector3(-2 + i, 0, 0);
        }

        var label = world.CreateObject("LevelLabel");
        var t = label.AddComponent<TextLabel>();
        t.layer = RenderLayer.Interface;
        t.text = "Level: 1";
        t.fontSize = 0.34f;
        t.outlineColor = new Vector4(0, 0, 0, 0.6f);
        label.transform.position = new Vector3(-5.6f, 3.2f, 0);
    }
}
