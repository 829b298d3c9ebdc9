using System.Collections;
using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// Plain interface pieces for the desktop test services' own screens (the store's confirmation, the
/// test video). They are drawn with the platform's interface components only, so they look the same in
/// every scene and work without a window.
/// </summary>
internal static class TestOverlayKit
{
    /// <summary>Large enough to cover any window shape the camera may show.</summary>
    public const float CoverSize = 60f;

    private static Sprite? white;

    public static Sprite White
    {
        get
        {
            if (white != null) return white;
            var t = new Texture("testOverlayWhite", 4, 4);
            Array.Fill(t.pixels, 0xFFFFFFFFu);
            return white = new Sprite(t, 4f);
        }
    }

    /// <summary>
    /// The root of an overlay: centred on the camera, at depth <paramref name="z"/> (in front of the game's
    /// dialogs), kept across scene loads, with a dimmed full-screen cover that takes every click.
    /// </summary>
    public static GameObject Root(World world, string name, float z, Vector4 cover)
    {
        var root = world.CreateObject(name);
        var cam = world.mainCamera;
        var c = cam != null && !cam.IsDestroyed ? cam.transform.position : Vector3.Zero;
        root.transform.position = new Vector3(c.X, c.Y, z);
        GameObject.DontDestroyOnLoad(root);
        root.AddComponent<CanvasGroup>();
        Image(root.transform, "Cover", new Vector2(CoverSize, CoverSize), cover, 0, raycast: true);
        return root;
    }

    public static UIImage Image(Transform parent, string name, Vector2 size, Vector4 color, int order, bool raycast = false, Vector2 at = default)
    {
        var go = parent.gameObject.world.CreateObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0f);
        var img = go.AddComponent<UIImage>();
        img.sprite = White;
        img.size = size;
        img.color = color;
        img.sortingOrder = order;
        img.raycastTarget = raycast;
        return img;
    }

    public static TextLabel Label(Transform parent, string name, string text, float size, Vector4 color, int order, Vector2 at, bool bold = false)
    {
        var go = parent.gameObject.world.CreateObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0f);
        var label = go.AddComponent<TextLabel>();
        label.layer = RenderLayer.Interface;
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        label.outlineColor = new Vector4(0f, 0f, 0f, 0.6f);
        label.sortingOrder = order;
        return label;
    }

    /// <summary>A flat button: a coloured plate with a lighter top edge and a label.</summary>
    public static Button Button(Transform parent, string name, string text, Vector2 size, Vector4 color, int order, Vector2 at, Action onClick)
    {
        var plate = Image(parent, name, size, color, order, raycast: true, at: at);
        Image(plate.transform, "Edge", new Vector2(size.X, 0.05f), new Vector4(1f, 1f, 1f, 0.35f), order + 1, at: new Vector2(0f, size.Y * 0.5f - 0.025f));
        Label(plate.transform, "Label", text, MathF.Min(0.3f, size.Y * 0.45f), Vector4.One, order + 2, Vector2.Zero, bold: true);
        var button = plate.gameObject.AddComponent<Button>();
        button.onClick = onClick;
        return button;
    }

    /// <summary>Run <paramref name="action"/> after <paramref name="seconds"/> of real time (game time may be stopped under an overlay).</summary>
    public static IEnumerator After(float seconds, Action action)
    {
        if (seconds > 0f) yield return new WaitForSecondsRealtime(seconds);
        else yield return null;
        action();
    }
}

/// <summary>Runs the desktop test services' timed steps; lives on a scene object kept across loads.</summary>
internal sealed class TestServiceHost : Component
{
    /// <summary>The host in the running world, made on first use.</summary>
    public static TestServiceHost In(World world, ref TestServiceHost? cached, string name)
    {
        if (cached != null && !cached.IsDestroyed && cached.gameObject.world == world) return cached;
        var go = world.CreateObject(name);
        GameObject.DontDestroyOnLoad(go);
        cached = go.AddComponent<TestServiceHost>();
        return cached;
    }

    public void Later(float seconds, Action action) => StartCoroutine(TestOverlayKit.After(seconds, action));
}
