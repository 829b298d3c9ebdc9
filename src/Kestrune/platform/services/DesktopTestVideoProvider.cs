using System.Globalization;
using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// The rewarded videos of the desktop build. Loading takes a moment and may fail (on request, or at a
/// configurable rate); showing puts a short countdown "video" over the game: a full-screen panel with the
/// seconds left, a progress bar and a close button. The reward is reported only when the countdown runs
/// to the end; closing it early grants nothing. Clicking the picture counts as a click on the video.
/// </summary>
public sealed class DesktopTestVideoProvider : IAdService
{
    /// <summary>Depth of the video: in front of everything else, the test store's confirmation included.</summary>
    public const float OverlayDepth = -35f;
    public const string NoFillMessage = "No fill: the test provider has no video right now.";

    private readonly Random random;
    private TestServiceHost? host;
    private int failNextLoads;
    private string failMessage = NoFillMessage;

    /// <summary>Seconds (real time) initialisation takes.</summary>
    public float initializeSeconds = 0.2f;
    /// <summary>Seconds (real time) loading a video takes.</summary>
    public float loadSeconds = 1f;
    /// <summary>How long a video runs before it pays.</summary>
    public float videoSeconds = 5f;
    /// <summary>Seconds the "reward earned" screen stays before the video closes by itself.</summary>
    public float closeAfterEndSeconds = 1.5f;
    /// <summary>Share of loads that fail with "no fill", 0 to 1.</summary>
    public float loadFailureRate;
    /// <summary>What a watched video reports as earned.</summary>
    public string rewardType = "Reward";
    public double rewardAmount = 10;

    /// <param name="seed">Seed of the draw that decides which loads fail.</param>
    public DesktopTestVideoProvider(int seed = 1) => random = new Random(seed);

    /// <summary>
    /// Dresses the video screen in the game's own look (the game sets it): it gets the screen's root and its
    /// picture and returns the clip that plays in the picture, called each frame with the seconds played and
    /// the video's length. Without it a plain screen with moving shapes is used.
    /// </summary>
    public Func<GameObject, Transform, Action<float, float>>? look;

    /// <summary>The video on screen, or null.</summary>
    public TestVideo? showing { get; internal set; }

    /// <summary>Loads asked for and not answered yet.</summary>
    public int loading { get; private set; }

    /// <summary>Make the next <paramref name="count"/> loads fail with <paramref name="message"/>.</summary>
    public void FailNextLoads(int count = 1, string message = NoFillMessage)
    {
        failNextLoads = Math.Max(0, count);
        failMessage = message;
    }

    private TestServiceHost Host => TestServiceHost.In(World.Current, ref host, "DesktopTestVideoProvider");

    public void Initialize(Action<AdInitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Host.Later(initializeSeconds, () => onComplete(new AdInitializationStatus(true, "Desktop test videos are ready.")));
    }

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        loading++;
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            Host.Later(0f, () => { loading--; onLoaded(null, new AdError(1, "The ad unit id is empty.")); });
            return;
        }
        Host.Later(loadSeconds, () =>
        {
            loading--;
            if (failNextLoads > 0)
            {
                failNextLoads--;
                onLoaded(null, new AdError(3, failMessage));
            }
            else if (loadFailureRate > 0f && random.NextDouble() < loadFailureRate)
            {
                onLoaded(null, new AdError(3, NoFillMessage));
            }
            else
            {
                onLoaded(new TestVideo(this, adUnitId), null);
            }
        });
    }
}

/// <summary>One test video: loaded, then shown once.</summary>
public sealed class TestVideo : IRewardedAd
{
    private enum Stage { Loaded, Showing, Shown, Destroyed }

    internal readonly DesktopTestVideoProvider provider;
    private Stage stage = Stage.Loaded;
    private Action<AdReward>? onEarned;
    private TestVideoPlayer? player;

    internal TestVideo(DesktopTestVideoProvider provider, string adUnitId)
    {
        this.provider = provider;
        this.adUnitId = adUnitId;
    }

    public string adUnitId { get; }

    /// <summary>The reward was reported for this showing.</summary>
    public bool rewarded { get; private set; }

    /// <summary>Seconds the video has played.</summary>
    public float elapsed => player?.elapsed ?? 0f;

    /// <summary>The full-screen panel while the video shows.</summary>
    public GameObject? overlay => player?.gameObject;

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => stage == Stage.Loaded;

    public void Show(Action<AdReward> userRewardEarnedCallback)
    {
        ArgumentNullException.ThrowIfNull(userRewardEarnedCallback);
        if (stage != Stage.Loaded)
        {
            OnAdFullScreenContentFailed?.Invoke(new AdError(2, stage == Stage.Destroyed ? "This video was thrown away." : "This video was already shown."));
            return;
        }
        if (provider.showing != null)
        {
            OnAdFullScreenContentFailed?.Invoke(new AdError(2, "Another video is on screen."));
            return;
        }
        stage = Stage.Showing;
        onEarned = userRewardEarnedCallback;
        provider.showing = this;
        player = TestVideoPlayer.Build(World.Current, this, provider.videoSeconds);
        OnAdFullScreenContentOpened?.Invoke();
    }

    /// <summary>The player pressed the close button (before the end this gives nothing).</summary>
    public void Close()
    {
        if (stage != Stage.Showing) return;
        stage = Stage.Shown;
        Finish();
        OnAdFullScreenContentClosed?.Invoke();
    }

    /// <summary>The player clicked on the picture.</summary>
    public void Click()
    {
        if (stage == Stage.Showing) OnAdClicked?.Invoke();
    }

    public void Destroy()
    {
        if (stage == Stage.Showing)
        {
            stage = Stage.Destroyed;
            Finish();
            OnAdFullScreenContentClosed?.Invoke();
            return;
        }
        stage = Stage.Destroyed;
    }

    private void Finish()
    {
        if (player != null && !player.IsDestroyed) GameObject.Destroy(player.gameObject);
        player = null;
        if (provider.showing == this) provider.showing = null;
    }

    internal void Impression() => OnAdImpressionRecorded?.Invoke();

    internal void RanToEnd()
    {
        if (rewarded || stage != Stage.Showing) return;
        rewarded = true;
        onEarned?.Invoke(new AdReward(provider.rewardType, provider.rewardAmount));
        player?.Later(provider.closeAfterEndSeconds, Close);
    }
}

/// <summary>Plays a test video: counts down in real time, moves a few shapes about, and pays at the end.</summary>
internal sealed class TestVideoPlayer : Component
{
    private static readonly Vector4[] ShapeColors =
    {
        new(0.91f, 0.25f, 0.31f, 1f), new(0.96f, 0.72f, 0.15f, 1f), new(0.2f, 0.72f, 0.4f, 1f),
        new(0.18f, 0.5f, 0.91f, 1f), new(0.6f, 0.33f, 0.87f, 1f),
    };

    private TestVideo video = null!;
    private float length;
    private bool impressed;
    private bool ended;
    private int shownSecond = -1;
    private TextLabel countdown = null!;
    private TextLabel closeLabel = null!;
    private UIImage progress = null!;
    private readonly List<Transform> shapes = new();
    private Action<float, float>? clip;

    public float elapsed { get; private set; }

    public static TestVideoPlayer Build(World world, TestVideo video, float seconds)
    {
        var root = TestOverlayKit.Root(world, "TestVideo", DesktopTestVideoProvider.OverlayDepth, new Vector4(0.02f, 0.02f, 0.04f, 0.97f));
        var t = root.transform;
        var player = root.AddComponent<TestVideoPlayer>();
        player.video = video;
        player.length = MathF.Max(0f, seconds);

        // the picture: a stage the shapes move on; clicking it counts as a click on the video
        var screen = TestOverlayKit.Button(t, "Picture", "", new Vector2(8f, 4.2f), new Vector4(0.1f, 0.16f, 0.28f, 1f), 1, new Vector2(0f, 0.35f), video.Click);
        screen.hoverScale = 1f;
        screen.pressedScale = 1f;
        for (int i = 0; i < ShapeColors.Length; i++)
        {
            var img = TestOverlayKit.Image(screen.transform, "Shape" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.55f, 0.55f), ShapeColors[i], 4);
            player.shapes.Add(img.transform);
        }
        TestOverlayKit.Label(t, "Caption", "TEST VIDEO", 0.34f, new Vector4(1f, 1f, 1f, 0.85f), 5, new Vector2(0f, 2.15f), bold: true);
        player.countdown = TestOverlayKit.Label(t, "Countdown", "", 0.4f, new Vector4(1f, 0.9f, 0.5f, 1f), 5, new Vector2(0f, -2.25f), bold: true);
        TestOverlayKit.Image(t, "ProgressBack", new Vector2(8f, 0.14f), new Vector4(1f, 1f, 1f, 0.18f), 2, at: new Vector2(0f, -1.85f));
        player.progress = TestOverlayKit.Image(t, "Progress", new Vector2(8f, 0.14f), new Vector4(1f, 0.82f, 0.3f, 1f), 3, at: new Vector2(0f, -1.85f));
        player.progress.fillMethod = FillMethod.Horizontal;
        player.progress.fillAmount = 0f;
        // the close button goes in the top right corner of what the camera shows, whatever the window's shape
        var cam = world.mainCamera;
        float halfW = cam != null && !cam.IsDestroyed ? cam.HalfWidth : 6.4f, halfH = cam != null && !cam.IsDestroyed ? cam.orthographicSize : 3.6f;
        var closeAt = new Vector2(MathF.Max(1.4f, halfW - 1.5f), MathF.Max(2.5f, halfH - 0.5f));
        var close = TestOverlayKit.Button(t, "CloseButton", "Close", new Vector2(2.6f, 0.56f), new Vector4(0.35f, 0.37f, 0.44f, 1f), 6, closeAt, video.Close);
        player.closeLabel = close.transform.Find("Label")!.gameObject.GetComponent<TextLabel>()!;
        if (video.provider.look != null)
        {
            foreach (var shape in player.shapes) GameObject.Destroy(shape.gameObject);
            player.shapes.Clear();
            player.clip = video.provider.look(root, screen.transform);
        }
        player.Refresh();
        return player;
    }

    public void Later(float seconds, Action action) => StartCoroutine(TestOverlayKit.After(seconds, action));

    protected internal override void Update()
    {
        if (!impressed)
        {
            impressed = true;
            video.Impression();
        }
        if (ended) return;
        elapsed += world.unscaledDeltaTime;
        Refresh();
        if (elapsed >= length)
        {
            ended = true;
            countdown.text = "Reward earned!";
            closeLabel.text = "Close";
            progress.fillAmount = 1f;
            video.RanToEnd();
        }
    }

    private void Refresh()
    {
        float k = length > 0f ? Math.Clamp(elapsed / length, 0f, 1f) : 1f;
        progress.fillAmount = k;
        int left = (int)MathF.Ceiling(MathF.Max(0f, length - elapsed));
        if (left != shownSecond)
        {
            shownSecond = left;
            countdown.text = "Reward in " + left.ToString(CultureInfo.InvariantCulture);
            closeLabel.text = left > 0 ? "Close (no reward)" : "Close";
        }
        clip?.Invoke(elapsed, length);
        for (int i = 0; i < shapes.Count; i++)
        {
            float phase = elapsed * (0.9f + 0.23f * i) + i * 1.3f;
            shapes[i].localPosition = new Vector3(MathF.Sin(phase) * 3.4f, MathF.Cos(phase * 1.7f) * 1.6f, 0f);
            shapes[i].localEulerZ = phase * 60f;
        }
    }
}
