using System.Collections;
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content.UI;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Content.Scenes;

/// <summary>
/// A level whose file cannot be used does not take the game down: level play is not built, the reason goes to the
/// log, and the map comes back with a dialog that names the file and the field.
/// </summary>
public sealed class LevelErrorNotice : Component
{
    public const string Title = "This level cannot be played";

    /// <summary>The message waiting for the map to show it.</summary>
    public static string? pending { get; set; }

    /// <summary>The dialog shown, once it is.</summary>
    public OkDialog? dialog;

    /// <summary>Decides for the scene manager: a level that cannot be read sends the player back to the map.</summary>
    public static int? Redirect(int scene, Exception error)
    {
        if (scene != GameBoot.PlayScene) return null;
        LevelFormatException? bad = null;
        for (var e = error; e != null && bad == null; e = e.InnerException) bad = e as LevelFormatException;
        if (bad == null) return null;
        Log.Error($"Level play cannot start: {bad.Message}");
        pending = bad.Message;
        return GameBoot.MapScene;
    }

    /// <summary>Put the notice into the scene just loaded when a message waits.</summary>
    public static void AfterLoad(World world, int scene)
    {
        if (scene != GameBoot.MapScene || pending == null) return;
        world.CreateObject("LevelErrorNotice").AddComponent<LevelErrorNotice>();
    }

    protected internal override void Start() => StartCoroutine(ShowWhenReady());

    private IEnumerator ShowWhenReady()
    {
        // the map wakes its objects a frame after it is built
        for (int frames = 0; frames < 120 && (DialogController.instance == null || DialogController.instance.IsDestroyed); frames++)
            yield return null;
        var message = pending;
        pending = null;
        if (message == null) yield break;
        var controller = DialogController.instance;
        if (controller == null || controller.IsDestroyed) yield break; // logged already; a scene without dialogs cannot show it
        var made = Instantiate(new Prefab("LevelErrorDialog", w => DialogTemplates.BuildOk(w, "LevelErrorDialog", Title, message, "OK").gameObject),
            new Vector3(0f, 0f, DialogController.BaseDepth), Quaternion.Identity);
        dialog = made.GetComponent<OkDialog>();
        controller.ShowDialog(dialog!, DialogShow.REPLACE_CURRENT);
    }
}
