using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Content.UI;

/// <summary>
/// What a scene needs for dialogs: the dialog controller with the scene's templates, the dim overlay
/// and the toast. A scene builder calls <see cref="Build"/> once.
/// </summary>
public static class DialogSystem
{
    /// <summary>Depth of the toast: in front of every dialog.</summary>
    public const float ToastDepth = -20f;
    /// <summary>Where the toast's banner sits on screen.</summary>
    public static readonly Vector2 ToastPosition = new(0f, -2.75f);

    /// <summary>Make the controller (with <paramref name="templates"/>, or every standard template), the overlay and the toast.</summary>
    public static DialogController Build(World world, IReadOnlyList<Prefab?>? templates = null)
    {
        var go = world.CreateObject("DialogController");
        var controller = go.AddComponent<DialogController>();
        controller.baseDialogs = new List<Prefab?>(templates ?? DialogTemplates.ForScene());
        BuildOverlay(world);
        BuildToast(world);
        return controller;
    }

    public static DialogOverlay BuildOverlay(World world)
    {
        var go = world.CreateObject("DialogOverlay");
        go.transform.position = new Vector3(0f, 0f, DialogController.BaseDepth - DialogController.DepthStep * 0.5f);
        var img = go.AddComponent<UIImage>();
        img.sprite = Sprites.White;
        // larger than any window shape the camera may fit
        img.size = new Vector2(40f, 40f);
        img.color = new Vector4(0.02f, 0.03f, 0.07f, 0f);
        img.raycastTarget = true;
        return go.AddComponent<DialogOverlay>();
    }

    public static Toast BuildToast(World world)
    {
        var go = world.CreateObject("Toast");
        go.transform.position = new Vector3(ToastPosition, ToastDepth);
        var anim = DialogAnimations.AddToToast(go);

        var bg = world.CreateObject("Background", go.transform);
        var body = bg.AddComponent<UIImage>();
        body.sprite = UiArt.ToastBody;
        body.size = new Vector2(3f, UiArt.ToastHeight);
        body.raycastTarget = false;
        foreach (var (endName, right) in new[] { ("LeftEnd", false), ("RightEnd", true) })
        {
            var end = world.CreateObject(endName, bg.transform);
            var img = end.AddComponent<UIImage>();
            img.sprite = UiArt.ToastCap(right);
            img.size = new Vector2(UiArt.ToastHeight * 0.5f, UiArt.ToastHeight);
            img.raycastTarget = false;
        }

        var msg = world.CreateObject("Message", go.transform);
        var label = msg.AddComponent<TextLabel>();
        label.layer = RenderLayer.Interface;
        label.fontSize = 0.32f;
        label.color = UiArt.TitleColor;
        label.outlineColor = UiArt.TextOutline;
        label.sortingOrder = 1;

        var toast = go.AddComponent<Toast>();
        toast.backgroundTransform = bg.transform;
        toast.messageTransform = msg.transform;
        toast.anim = anim;
        bg.SetActive(false);
        msg.SetActive(false);
        return toast;
    }
}
