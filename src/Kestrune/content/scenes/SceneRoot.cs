/*
 * Gives scene builders a deferred build and short factories for cameras, labels, pictures and
 * round buttons. A builder passes its object-making method to BuildDeferred and calls the
 * factories inside it, so fields can still be changed on what they return before the components
 * wake. Positions given to the factories, the camera's aside, are local to the parent.
 */
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Scenes;

/// <summary>Helpers the title and map builders share.</summary>
public static class SceneRoot
{
    /// <summary>
    /// Build a scene's objects as one template, so that every component is woken (its creation step run)
    /// only after all of them exist and their fields are set, in the order they were made.
    /// </summary>
    public static void BuildDeferred(World world, string name, Action<World> build)
    {
        var prefab = new Prefab(name, w =>
        {
            build(w);
            // The template has to return a single object while build may make many, so an empty
            // one made last stands for the scene, such as "Title (scene)".
            return w.CreateObject(name + " (scene)");
        });
        world.Instantiate(prefab, Vector3.Zero, Quaternion.Identity, null);
    }

    public static Camera Camera(World world, Vector4 background)
    {
        var camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        // Half the view's height, so the camera shows 7.2 units from top to bottom.
        cam.orthographicSize = 3.6f;
        cam.backgroundColor = background;
        camObj.transform.position = new Vector3(0f, 0f, -10f);
        return cam;
    }

    public static TextLabel Label(World world, Transform? parent, string name, string text, Vector3 position, float size,
        Vector4 color, bool bold = true, TextAlign align = TextAlign.Center, RenderLayer layer = RenderLayer.Interface, int order = 2)
    {
        var go = world.CreateObject(name, parent);
        go.transform.localPosition = position;
        var label = go.AddComponent<TextLabel>();
        label.layer = layer;
        label.text = text;
        label.fontSize = size;
        label.bold = bold;
        label.color = color;
        label.alignment = align;
        // The outline has no parameter; a caller that wants another colour sets it on the returned
        // label, as the title screen does.
        label.outlineColor = Art.UiArt.TextOutline;
        label.sortingOrder = order;
        return label;
    }

    /// <summary>
    /// Pictures let pointer hits through unless raycast is true, so decoration laid over a button
    /// does not block it.
    /// </summary>
    public static UIImage Image(World world, Transform? parent, string name, Sprite sprite, Vector3 position, Vector2 size, int order = 0, bool raycast = false)
    {
        var go = world.CreateObject(name, parent);
        go.transform.localPosition = position;
        var img = go.AddComponent<UIImage>();
        img.sprite = sprite;
        img.size = size;
        img.sortingOrder = order;
        img.raycastTarget = raycast;
        return img;
    }

    public static SpriteRenderer WorldSprite(World world, Transform? parent, string name, Sprite sprite, Vector3 position, Vector2 size, int order = 0)
    {
        var go = world.CreateObject(name, parent);
        go.transform.localPosition = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.size = size;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>A round icon button with a caption under it (interface layer).</summary>
    public static Button RoundButton(World world, Transform? parent, string name, Art.MapArt.Icon icon, Art.ButtonStyle style,
        Vector2 position, float diameter, string? caption, Action? onClick)
    {
        var go = world.CreateObject(name, parent);
        go.transform.localPosition = new Vector3(position, 0f);
        var img = go.AddComponent<UIImage>();
        img.sprite = Art.MapArt.RoundButton(icon, style, diameter);
        img.size = new Vector2(diameter, diameter);
        img.sortingOrder = 1;
        var button = go.AddComponent<Button>();
        // Without a handler the button still gets its Button component, and the caller can add a
        // component that reacts to the click, as the title's toggles do.
        if (onClick != null) button.onClick += onClick;
        // The caption hangs 0.1 below the rim: for a diameter of 0.8 its y is -0.5, relative to
        // the button. Null or empty text makes no label.
        if (!string.IsNullOrEmpty(caption))
            Label(world, go.transform, "Caption", caption, new Vector3(0f, -diameter * 0.5f - 0.1f, 0f), 0.22f, Vector4.One, true, TextAlign.Center, RenderLayer.Interface, 3);
        return button;
    }
}
