using System.Numerics;
using Kestrune.Content.UI;
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;

namespace Kestrune.Tests.UI.Dialogs;

/// <summary>
/// A scene with a camera (1280 × 720 pixels, 100 pixels per world unit), the dialog controller with the
/// standard templates, the overlay and the toast; pointer and keys come from a script.
/// </summary>
public sealed class DialogScene
{
    public readonly World world;
    public readonly HeadlessRunner runner;
    public readonly ScriptedInput input = new();
    public readonly DialogController controller;
    public readonly DialogOverlay overlay;
    public readonly Toast toast;
    public int opened, closed;

    public DialogScene(IReadOnlyDictionary<DialogType, Prefab>? overrides = null)
    {
        world = new World(7, input);
        runner = new HeadlessRunner(world);
        world.SetScreenSize(1280, 720);
        var cam = world.CreateObject("Main Camera").AddComponent<Kestrune.Platform.Camera>();
        cam.orthographicSize = 3.6f;
        cam.transform.position = new Vector3(0, 0, -10);
        // the effects player, with a stand-in click, so that button sounds can be counted
        var sfx = world.CreateObject("Sound");
        var sound = sfx.AddComponent<Sound>();
        sound.audioSource = sfx.AddComponent<AudioSource>();
        sound.buttonClips = new List<AudioClip?> { new("button.Default", new short[800], 8000, 1) };
        controller = DialogSystem.Build(world, DialogTemplates.ForScene(overrides));
        overlay = world.FindObjectOfType<DialogOverlay>()!;
        toast = world.FindObjectOfType<Toast>()!;
        controller.onDialogsOpened += () => opened++;
        controller.onDialogsClosed += () => closed++;
        runner.Frame();
    }

    /// <summary>The screen pixel (origin top left) over a world point.</summary>
    public static Vector2 ScreenOf(Vector3 worldPoint) => new(640f + worldPoint.X * 100f, 360f - worldPoint.Y * 100f);

    /// <summary>Press and release the pointer over a world point, one frame each.</summary>
    public void Click(Vector3 worldPoint)
    {
        input.PointerDown(ScreenOf(worldPoint));
        runner.Frame();
        input.PointerUp();
        runner.Frame();
    }

    public void TapBack()
    {
        input.TapKey(Key.Escape);
        runner.Frame();
    }

    /// <summary>Run until the show clip has played (real time: the clip is 0.3 s).</summary>
    public void Settle() => runner.Frames(30);

    public bool OverlayOn => overlay.overlay!.isActiveAndEnabled;

    public Dialog[] Stack => controller.dialogs.ToArray();

    /// <summary>How many button clicks have sounded so far.</summary>
    public int Clicks => ((HeadlessAudioBackend)world.Audio).StartedNames().Count(n => n == "button.Default");
}
