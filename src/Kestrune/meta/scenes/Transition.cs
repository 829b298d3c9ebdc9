using System.Collections;
using System.Numerics;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;

namespace Kestrune.Meta.Scenes;

/// <summary>
/// The title screen's way out: a coloured layer and the loading picture fade in over the screen, the
/// next scene (by name) loads behind them, and they fade away again. Everything is drawn on the
/// transition canvas, which survives scene loads; the pictures go when the transition ends.
/// </summary>
public sealed class Transition : Component
{
    /// <summary>Size of the coloured layer in canvas units; it grows to cover wider screens.</summary>
    public static readonly Vector2 BackgroundSize = new(1400f, 900f);
    /// <summary>How much wider the loading picture is drawn than its template.</summary>
    public const float LoadingImageWiden = 0.4f;
    /// <summary>Drawing order of the coloured layer, below everything of the loading picture.</summary>
    public const int BackgroundOrder = -1000;

    /// <summary>The overlay canvas (made by the first transition, kept across scene loads).</summary>
    public static GameObject? m_canvas { get; private set; }
    /// <summary>The coloured layer of this transition.</summary>
    public GameObject? m_overlay;

    private GameObject? loadingImage;
    private UIImage? background;
    private CanvasGroup? loadingGroup;
    private Texture? colorTexture;

    /// <summary>The transition running now, if any.</summary>
    public static Transition? running { get; private set; }

    /// <summary>Fade to <paramref name="color"/>, load the scene named <paramref name="level"/>, fade back; <paramref name="duration"/> is the whole time of both fades.</summary>
    public static void LoadLevel(string level, float duration, Vector4 color)
    {
        var world = World.Current;
        // a scene that is not in the list is a setup error: say so before anything fades
        _ = world.Scenes.IndexOf(level);
        var go = world.CreateObject("Transition");
        var t = go.AddComponent<Transition>();
        go.transform.SetParent(EnsureCanvas(world).transform, false);
        t.StartCoroutine(t.Fade(level, duration, color));
    }

    protected internal override void Awake()
    {
        EnsureCanvas(world);
        running = this;
    }

    /// <summary>The overlay canvas, made the first time (it survives scene loads).</summary>
    private static GameObject EnsureCanvas(World world)
    {
        if (m_canvas == null || m_canvas.IsDestroyed || m_canvas.world != world)
        {
            m_canvas = world.CreateObject("TransitionCanvas");
            m_canvas.AddComponent<TransitionCanvas>();
            GameObject.DontDestroyOnLoad(m_canvas);
        }
        return m_canvas;
    }

    protected internal override void OnDestroy()
    {
        if (running == this) running = null;
        Destroy(m_overlay);
        Destroy(loadingImage);
    }

    private IEnumerator Fade(string level, float duration, Vector4 color)
    {
        var canvas = m_canvas!.transform;

        // 1. the coloured layer, first on the canvas
        colorTexture = new Texture("TransitionColor", 1, 1);
        colorTexture.SetPixel(0, 0, Texture.Pack(color.X, color.Y, color.Z, 1f));
        m_overlay = world.CreateObject("Background Layer");
        m_overlay.transform.SetParent(canvas, false);
        background = m_overlay.AddComponent<UIImage>();
        background.sprite = new Sprite(colorTexture, 1f);
        background.color = new Vector4(1f, 1f, 1f, 0f);
        // first on the canvas: under the loading picture
        background.sortingOrder = BackgroundOrder;
        m_overlay.transform.localScale = Vector3.One;
        CoverScreen();

        // 2. the loading picture, a little wider than its template
        if (SceneAssets.TryGet(CUtils.LoadingImage(), out var picture))
        {
            loadingImage = Instantiate(picture, canvas.position, Quaternion.Identity, canvas);
            loadingImage.transform.localPosition = Vector3.Zero;
            var s = loadingImage.transform.localScale;
            loadingImage.transform.localScale = new Vector3(s.X + LoadingImageWiden, s.Y, s.Z);
            loadingGroup = loadingImage.GetComponent<CanvasGroup>() ?? loadingImage.AddComponent<CanvasGroup>();
        }
        else
        {
            Log.Error($"There is no loading picture named '{CUtils.LoadingImage()}'; the transition shows the colour only.");
        }
        SetAlpha(0f);

        // 3. fade in
        float half = duration * 0.5f;
        float t = 0f;
        while (t < half)
        {
            yield return null;
            t += world.unscaledDeltaTime;
            CoverScreen();
            SetAlpha(half > 0f ? Math.Clamp(t / half, 0f, 1f) : 1f);
        }
        SetAlpha(1f);

        // 4. the next scene, behind the cover
        world.Scenes.LoadScene(level);
        yield return null;

        // 5. fade out
        t = 0f;
        while (t < half)
        {
            yield return null;
            t += world.unscaledDeltaTime;
            CoverScreen();
            SetAlpha(half > 0f ? 1f - Math.Clamp(t / half, 0f, 1f) : 0f);
        }
        SetAlpha(0f);

        // 6. done
        Destroy(gameObject);
    }

    /// <summary>Opacity of the coloured layer and the loading picture.</summary>
    public float Alpha => background?.color.W ?? 0f;

    private void SetAlpha(float a)
    {
        if (background != null)
        {
            var c = background.color;
            background.color = new Vector4(c.X, c.Y, c.Z, a);
        }
        if (loadingGroup != null) loadingGroup.alpha = a;
    }

    private void CoverScreen()
    {
        if (background == null) return;
        var canvas = m_canvas?.GetComponent<TransitionCanvas>();
        var size = BackgroundSize;
        if (canvas != null)
        {
            canvas.Fit();
            var view = canvas.ViewHalfSize * 2.2f / canvas.ScaleFactor;
            size = Vector2.Max(size, view);
        }
        background.size = size;
    }
}
