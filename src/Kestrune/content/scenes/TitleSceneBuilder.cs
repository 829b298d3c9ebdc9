/*
 * Puts the title scene together and supplies the loading picture for the way to the map. Build
 * registers that picture, then runs BuildObjects through SceneRoot.BuildDeferred, so components
 * wake only after the whole scene stands. That delay matters most to TitleChain, whose Awake
 * measures the path and places the marbles BuildLandscape has given it. BuildObjects makes the
 * camera and controllers, then landscape, title and buttons, and last the dialogs. The scene is
 * laid out in world units, the loading picture in pixels.
 */
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Content.UI;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Remote;
using Kestrune.Meta.Scenes;
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Kestrune.UI.Camera;
using Kestrune.UI.Dialogs;

namespace Kestrune.Content.Scenes;

/// <summary>
/// Builds the title screen (scene 0): a sunrise landscape with a chain of marbles rolling toward its
/// hole, the game's name, the start button that leaves for the map through the overlay transition, the
/// music and sound switches, a quit button and the version. The back key asks whether to quit.
/// </summary>
public static class TitleSceneBuilder
{
    public const string SceneName = "Title";
    /// <summary>The scene the start button leads to.</summary>
    public const string NextScene = "Map";
    public const float TransitionSeconds = 0.9f;
    public static readonly Vector4 TransitionColor = new(0.05f, 0.07f, 0.14f, 1f);

    /// <summary>The loading picture the transition shows (built in canvas units: design pixels).</summary>
    public static readonly Prefab LoadingImage = new(CUtils.LOADING_IMAGE, BuildLoadingImage);

    /// <summary>Make the title screen's templates loadable by name (the loading picture).</summary>
    public static void RegisterAssets() => SceneAssets.Register(LoadingImage);

    public static void Build(World world)
    {
        // Registered before anything else, so the picture can be found by name by the time a
        // transition asks for it.
        RegisterAssets();
        SceneRoot.BuildDeferred(world, SceneName, BuildObjects);
    }

    private static void BuildObjects(World world)
    {
        // fitted like the board: the 1280 × 720 frame always shows whole, a 4:3 window shows more sky and meadow
        var cam = SceneRoot.Camera(world, new Vector4(0.11f, 0.2f, 0.42f, 1f));
        cam.gameObject.AddComponent<CCamera>();

        var controllers = world.CreateObject("HomeController");
        var home = controllers.AddComponent<HomeController>();
        home.sceneName = SceneName;
        home.music = Music.Type.Home;
        home.donotDestroyOnLoad = PersistentServices.Template;
        controllers.AddComponent<FirstSceneController>();
        // the configuration and the promotion list are fetched when the game opens
        var remote = world.CreateObject("RemoteContent");
        remote.AddComponent<ConfigController>();
        remote.AddComponent<PromoteController>();

        BuildLandscape(world);
        BuildTitle(world);
        BuildButtons(world);

        // The dictionary swaps in this scene's own template for the one dialog type it names.
        var templates = DialogTemplates.ForScene(new Dictionary<DialogType, Prefab>
        {
            // the quit question that advertises another game
            [DialogType.PromoteQuit] = PromoteQuitDialogTemplate.Prefab,
        });
        DialogSystem.Build(world, templates);
    }

    /// <summary>Width of the title's groove picture: the groove starts out of view on the widest windows.</summary>
    public const float GrooveWidth = 24f;

    /// <summary>
    /// Paints the scenery and lays it out in depth, from back to front by falling z: backdrop 8,
    /// clouds 7.5, groove 6, hole 5.5, shadows 5.2, marbles 5. A new layer needs a z that fits
    /// between its neighbours.
    /// </summary>
    private static void BuildLandscape(World world)
    {
        // the two large pictures are painted side by side
        var path = GroovePath();
        Sprite? groove = null;
        // Invoke returns once both actions are done, which is why groove can be used as non-null
        // further down. The first action reads TitleBackdrop just to have it painted; its value is
        // picked up again below. As the two may run on different threads, neither may depend on
        // the other's result.
        Parallel.Invoke(() => _ = MapArt.TitleBackdrop,
            () => groove = Sprites.Get("title:groove", () => PathArt.BakeGrooves(new[] { (IReadOnlyList<Vector3>)path }, "titleGroove", GrooveWidth, PathArt.BoardHeight)));
        var backdrop = SceneRoot.WorldSprite(world, null, "Backdrop", MapArt.TitleBackdrop, new Vector3(0f, 0f, 8f), MapArt.TitleBackdropSize);
        backdrop.gameObject.AddComponent<CoverView>().baseSize = MapArt.TitleBackdropSize;

        // clouds drifting over the mountains
        var clouds = world.CreateObject("Clouds");
        (float x, float y, float w, float speed, int shape)[] cloudPlan =
        {
            (-6.5f, 3.1f, 4.2f, 0.12f, 0), (-1.2f, 3.55f, 3.2f, 0.08f, 1), (3.6f, 2.7f, 3.8f, 0.1f, 2), (7.8f, 3.3f, 2.8f, 0.07f, 1), (-9.5f, 2.4f, 3.0f, 0.09f, 2),
        };
        foreach (var (x, y, w, speed, shape) in cloudPlan)
        {
            // Cloud pictures keep one proportion, with a height of 0.375 of the width: a cloud 4.2
            // wide is 1.575 high.
            var cloud = SceneRoot.WorldSprite(world, clouds.transform, $"Cloud{shape}", MapArt.TitleCloud(shape), new Vector3(x, y, 7.5f), new Vector2(w, w * 0.375f));
            var drift = cloud.gameObject.AddComponent<Drift>();
            drift.speed = speed;
            drift.halfWidth = w * 0.5f;
        }

        // a groove winding across the meadow, a chain of marbles rolling in it and the hole it runs to
        SceneRoot.WorldSprite(world, null, "Groove", groove!, new Vector3(0f, 0f, 6f), new Vector2(GrooveWidth, PathArt.BoardHeight));
        // GroovePath ends exactly on its last knot, so the hole sits where the marbles sink, at
        // (5.05, -1.55).
        var end = path[^1];
        SceneRoot.WorldSprite(world, null, "Hole", Sprites.Hole, new Vector3(end.X, end.Y, 5.5f), new Vector2(0.95f, 0.95f));

        var chainObj = world.CreateObject("Chain");
        var chain = chainObj.AddComponent<TitleChain>();
        chain.path = path;
        // Starting colours in short runs, all within TitleChain's five (0 to 4). The list repeats
        // after 20 marbles; later colours come from TitleChain itself as marbles return from the
        // hole.
        int[] colours = { 0, 0, 3, 3, 3, 1, 2, 2, 4, 4, 0, 1, 1, 3, 2, 2, 2, 4, 0, 0 };
        // The length is summed here because TitleChain measures its own only in Awake, which has
        // not run yet.
        float length = 0f;
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        // Enough marbles to fill the groove, rounded down: a length of 17.8 would give 35.
        // TitleChain starts the front one 1.05 short of the hole, so the last would then stand at
        // 17.8 - 1.05 - 34 × 0.5 = -0.25, and is held at the groove's start, out of view, until it
        // rolls in.
        int count = (int)(length / TitleChain.Spacing);
        for (int i = 0; i < count; i++)
        {
            // Only z counts in these two positions, as TitleChain.Place overwrites x and y and
            // keeps z. The marble's size of 0.5 equals TitleChain.Spacing, so neighbours touch; a
            // change to one calls for the other.
            var shadow = SceneRoot.WorldSprite(world, chainObj.transform, "Shadow", Sprites.Shadow, new Vector3(0f, 0f, 5.2f), new Vector2(0.56f, 0.56f));
            var ball = SceneRoot.WorldSprite(world, chainObj.transform, $"Ball{i}", Sprites.Ball(colours[i % colours.Length]), new Vector3(0f, 0f, 5f), new Vector2(0.5f, 0.5f));
            chain.balls.Add((ball.transform, shadow.transform, ball));
        }
    }

    /// <summary>
    /// The groove's waypoints: in from beyond the left edge of the widest window, a wide loop under the start
    /// button, out to the hole on the right.
    /// </summary>
    public static List<Vector3> GroovePath()
    {
        // The curve passes through all of these knots. The first, at x -11.6, still lies within
        // the groove picture, which reaches 12 to either side.
        Vector2[] knots =
        {
            new(-11.6f, -0.85f), new(-9.4f, -1.05f), new(-7.2f, -1.35f), new(-5.4f, -1.7f), new(-3.6f, -2.75f), new(-1.2f, -3.05f), new(1.2f, -2.55f),
            new(3.2f, -2.95f), new(4.7f, -2.45f), new(5.05f, -1.55f),
        };
        var points = new List<Vector3>();
        // Each pair of neighbouring knots becomes 12 points of a Catmull-Rom curve: 10 knots make
        // 9 stretches, so 108 points and the final knot.
        for (int k = 0; k + 1 < knots.Length; k++)
        {
            // A stretch needs a knot on either side of it. At the two ends there is none, so the
            // end knot is used twice: for k = 0, p0 and p1 are the same.
            var p0 = knots[Math.Max(0, k - 1)];
            var p1 = knots[k];
            var p2 = knots[k + 1];
            var p3 = knots[Math.Min(knots.Length - 1, k + 2)];
            for (int s = 0; s < 12; s++)
            {
                float t = s / 12f, t2 = t * t, t3 = t2 * t;
                // At t = 0 this gives p1, and at t = 1 it would give p2. The loop stops at 11/12,
                // so a knot shared by two stretches is added once, by the later stretch.
                var q = 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
                points.Add(new Vector3(q, 0f));
            }
        }
        // The last knot starts no stretch, so it is added by hand; without it the groove would
        // stop short of the hole.
        points.Add(new Vector3(knots[^1], 0f));
        return points;
    }

    private static Vector2 PointAt(List<Vector3> path, float distance)
    {
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = new Vector2(path[i].X, path[i].Y);
            var b = new Vector2(path[i + 1].X, path[i + 1].Y);
            float len = Vector2.Distance(a, b);
            if (distance <= len) return Vector2.Lerp(a, b, len > 0 ? distance / len : 0f);
            distance -= len;
        }
        var last = path[^1];
        return new Vector2(last.X, last.Y);
    }

    private static void BuildTitle(World world)
    {
        var title = world.CreateObject("Title");
        title.transform.localPosition = new Vector3(0f, 2.15f, 0f);
        // The motion is on the parent, so glow, shadow, name and tagline move as one.
        title.AddComponent<Bob>().amplitude = 0.05f;
        var glow = SceneRoot.Image(world, title.transform, "Glow", MapArt.TitleGlow, Vector3.Zero, new Vector2(9f, 3.4f));
        glow.sortingOrder = 0;
        glow.gameObject.AddComponent<Shimmer>();
        var shadow = SceneRoot.Label(world, title.transform, "Shadow", "KESTRUNE", new Vector3(0.06f, -0.1f, 0f), 1.35f, new Vector4(0.1f, 0.05f, 0.2f, 0.55f), true);
        // Label gives its text the shared outline; an alpha of 0 removes it, leaving a flat copy
        // that shows 0.06 right of and 0.1 below the name.
        shadow.outlineColor = new Vector4(0f, 0f, 0f, 0f);
        shadow.sortingOrder = 1;
        var name = SceneRoot.Label(world, title.transform, "Name", "KESTRUNE", Vector3.Zero, 1.35f, Painter.Hex(0xFFD24A), true);
        name.outlineColor = new Vector4(0.35f, 0.12f, 0.02f, 1f);
        name.sortingOrder = 2;
        var tagline = SceneRoot.Label(world, title.transform, "Tagline", "Roll · Match · Burst", new Vector3(0f, -0.95f, 0f), 0.36f, Painter.Hex(0xFFF4D6), true);
        tagline.outlineColor = new Vector4(0.1f, 0.12f, 0.3f, 0.85f);
        tagline.sortingOrder = 2;
    }

    private static void BuildButtons(World world)
    {
        // the start button breathes gently to invite a click
        var holder = world.CreateObject("StartButtonHolder");
        holder.transform.localPosition = new Vector3(0f, -0.15f, 0f);
        // The pulse sits on a holder, so button and label breathe together while the button's own
        // transform stays free for other uses.
        holder.AddComponent<Pulse>().amplitude = 0.035f;
        var start = world.CreateObject("StartButton", holder.transform);
        var size = new Vector2(3.1f, 1.1f);
        var img = start.AddComponent<UIImage>();
        img.sprite = UiArt.Button(size, ButtonStyle.Gold);
        img.size = size;
        img.sortingOrder = 1;
        start.AddComponent<Button>();
        start.AddComponent<MyButton>();
        var transition = start.AddComponent<SceneTransition>();
        // These fields can be set after AddComponent because the deferred build has not woken the
        // component yet.
        transition.scene = NextScene;
        transition.duration = TransitionSeconds;
        transition.color = TransitionColor;
        start.AddComponent<SplashScene>();
        // Enter or a gamepad's A plays too
        start.AddComponent<KeyShortcut>();
        var label = SceneRoot.Label(world, start.transform, "Label", "PLAY", new Vector3(0f, 0.04f, 0f), 0.56f, Vector4.One, true);
        label.outlineColor = new Vector4(0.45f, 0.25f, 0.02f, 0.9f);
        label.sortingOrder = 3;

        // music and sound switches, bottom right; the settings and the quit button, top right
        // they keep to the corners of the window, whatever its shape
        var music = SceneRoot.RoundButton(world, null, "MusicToggle", MapArt.Icon.MusicOn, ButtonStyle.Neutral, new Vector2(4.85f, -3.0f), 0.8f, null, null);
        // The anchor names a corner by sign, (1, -1) being bottom right, and an offset from it. In
        // the 12.8 × 7.2 frame that is 6.4 - 1.55 = 4.85 and -3.6 + 0.6 = -3.0, the position the
        // button was made with. Move both together.
        ScreenAnchor.Attach(music.gameObject, new Vector2(1f, -1f), new Vector2(-1.55f, 0.6f));
        var musicToggle = music.gameObject.AddComponent<ButtonMusicToggle>();
        // Both faces are painted at the button's own diameter, so switching does not change its
        // size.
        musicToggle.on = MapArt.RoundButton(MapArt.Icon.MusicOn, ButtonStyle.Neutral, 0.8f);
        musicToggle.off = MapArt.RoundButton(MapArt.Icon.MusicOff, ButtonStyle.Neutral, 0.8f);
        var sound = SceneRoot.RoundButton(world, null, "SoundToggle", MapArt.Icon.SoundOn, ButtonStyle.Neutral, new Vector2(5.85f, -3.0f), 0.8f, null, null);
        ScreenAnchor.Attach(sound.gameObject, new Vector2(1f, -1f), new Vector2(-0.55f, 0.6f));
        var soundToggle = sound.gameObject.AddComponent<ButtonSoundToggle>();
        soundToggle.on = MapArt.RoundButton(MapArt.Icon.SoundOn, ButtonStyle.Neutral, 0.8f);
        soundToggle.off = MapArt.RoundButton(MapArt.Icon.SoundOff, ButtonStyle.Neutral, 0.8f);

        var settings = world.CreateObject("SettingsButton");
        settings.transform.localPosition = new Vector3(3.85f, -3.0f, 0f);
        var gear = settings.AddComponent<UIImage>();
        gear.sprite = SettingsArt.GearButton(0.8f);
        gear.size = new Vector2(0.8f, 0.8f);
        gear.sortingOrder = 1;
        settings.AddComponent<Button>();
        ScreenAnchor.Attach(settings, new Vector2(1f, 1f), new Vector2(-1.55f, -0.6f));
        var openSettings = settings.AddComponent<ButtonOpenDialog>();
        openSettings.dialogType = DialogType.Settings;
        openSettings.dialogShow = DialogShow.REPLACE_CURRENT;

        var quit = SceneRoot.RoundButton(world, null, "QuitButton", MapArt.Icon.Power, ButtonStyle.Cancel, new Vector2(5.85f, 3.0f), 0.8f, null, null);
        ScreenAnchor.Attach(quit.gameObject, new Vector2(1f, 1f), new Vector2(-0.55f, -0.6f));
        var open = quit.gameObject.AddComponent<ButtonOpenDialog>();
        // QuitGame is a separate type from the PromoteQuit that BuildObjects overrides, so that
        // override does not reach this button.
        open.dialogType = DialogType.QuitGame;
        open.dialogShow = DialogShow.REPLACE_CURRENT;

        // Left-aligned, so a longer version string grows to the right, away from the window's
        // edge.
        var version = SceneRoot.Label(world, null, "Version", "v" + GameVersion.ANDROID, new Vector3(-6.2f, -3.35f, 0f), 0.22f, new Vector4(1f, 1f, 1f, 0.8f), false, TextAlign.Left);
        version.outlineColor = new Vector4(0f, 0f, 0f, 0.5f);
        ScreenAnchor.Attach(version.gameObject, new Vector2(-1f, -1f), new Vector2(0.2f, 0.25f));
    }

    /// <summary>
    /// Builds the loading picture in pixels around its root. Sorting orders stack it: panel 1,
    /// marbles 2, text 3.
    /// </summary>
    private static GameObject BuildLoadingImage(World world)
    {
        var root = world.CreateObject(CUtils.LOADING_IMAGE);
        root.AddComponent<CanvasGroup>();
        var panel = world.CreateObject("Panel", root.transform);
        var img = panel.AddComponent<UIImage>();
        img.sprite = MapArt.LoadingPanel;
        img.size = new Vector2(520f, 150f);
        img.sortingOrder = 1;
        img.raycastTarget = false;
        var text = world.CreateObject("Text", root.transform);
        text.transform.localPosition = new Vector3(0f, 28f, 0f);
        var label = text.AddComponent<TextLabel>();
        label.layer = RenderLayer.Interface;
        label.text = "Loading…";
        label.fontSize = 46f;
        label.bold = true;
        label.color = UiArt.TitleColor;
        label.outlineColor = UiArt.TextOutline;
        label.sortingOrder = 3;
        // a row of marbles hopping one after another
        for (int i = 0; i < 5; i++)
        {
            var ball = world.CreateObject($"Ball{i}", root.transform);
            // Centred on the middle marble: x runs -104, -52, 0, 52, 104, which leaves 12 pixels
            // between marbles 40 wide. Another count needs another middle than 2.
            ball.transform.localPosition = new Vector3((i - 2) * 52f, -30f, 0f);
            var b = ball.AddComponent<UIImage>();
            b.sprite = Sprites.Ball(i);
            b.size = new Vector2(40f, 40f);
            b.sortingOrder = 2;
            b.raycastTarget = false;
            var bob = ball.AddComponent<Bob>();
            bob.amplitude = 10f;
            bob.period = 0.8f;
            // The phase falls by 0.7 from one marble to the next (0, -0.7, -1.4 and so on), so
            // they hop in turn and not all at once.
            bob.phase = -i * 0.7f;
        }
        return root;
    }
}
