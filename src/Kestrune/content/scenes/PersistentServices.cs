using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Content.Audio;
using Kestrune.Meta.Scenes;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Content.Scenes;

/// <summary>
/// The template of the persistent services object every scene controller makes on first use: the
/// screen fader, the music and sound players, the job worker, and whatever else must outlive a scene
/// change (the purchase and advertising adapters), which the parts providing them add through <see cref="AddPart"/>.
/// </summary>
public static class PersistentServices
{
    /// <summary>Depth of the fader's black: in front of the dialogs and the toast.</summary>
    public const float FaderDepth = -80f;

    private static readonly List<(string name, Action<GameObject> build)> parts = new();

    /// <summary>Add a part to the services object; <paramref name="build"/> gets the object to add children or components to. A later part of the same name replaces it.</summary>
    public static void AddPart(string name, Action<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        parts.RemoveAll(p => p.name == name);
        parts.Add((name, build));
    }

    public static readonly Prefab Template = new("DonotDestroyOnLoad", Build);

    private static GameObject Build(World world)
    {
        var root = world.CreateObject("DonotDestroyOnLoad");
        root.AddComponent<DonotDestroyOnLoad>();

        var fader = world.CreateObject("ScreenFader", root.transform);
        fader.transform.localPosition = new Vector3(0f, 0f, FaderDepth);
        var image = fader.AddComponent<UIImage>();
        image.sprite = Sprites.White;
        // larger than any window shape
        image.size = new Vector2(60f, 60f);
        image.color = new Vector4(0f, 0f, 0f, 0f);
        image.sortingOrder = 1000;
        fader.AddComponent<ScreenFaderAnimator>();
        fader.AddComponent<ScreenFader>();

        // the music carries on across scenes; the worker's scene hook must be there before any scene starts
        AudioPlayers.Create(world, root.transform);
        world.CreateObject("JobWorker", root.transform).AddComponent<JobWorker>();

        foreach (var (_, build) in parts) build(root);
        return root;
    }
}
