namespace Kestrune.UI.Camera;

using Kestrune.Platform;

/// <summary>
/// Fits the orthographic camera on the same object to the screen, between the smallest frame the design must show
/// and the largest it may show (in design pixels, 100 to a world unit), and records the visible half-width and
/// half-height of the design frame in world units. It fits when it is created and again in the first frame after
/// the screen's size changes, raising <see cref="onScreenSizeChanged"/> after every fitting.
/// The defaults are the board's: landscape, a 1280 x 720 frame always shown whole, up to 1720 x 720 shown on
/// windows wider than 16:9 (21:9 monitors), and more height shown on windows narrower than 16:9 (4:3 and 5:4).
/// </summary>
public class CCamera : Component
{
    /// <summary>The board's design frame: always visible whole.</summary>
    public const float BoardMinWidth = 1280f;
    public const float BoardMinHeight = 720f;
    /// <summary>The widest frame the board's backdrop is drawn for (3440 x 1440 and 2560 x 1080 monitors).</summary>
    public const float BoardMaxWidth = 1720f;
    public const float BoardMaxHeight = 720f;

    /// <summary>Design pixels per world unit.</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>The game is laid out for a landscape screen (false: portrait).</summary>
    public bool landscape = true;
    /// <summary>The smallest frame the design must show, in design pixels.</summary>
    public float minWidth = BoardMinWidth, minHeight = BoardMinHeight;
    /// <summary>The largest frame the design may show, in design pixels.</summary>
    public float maxWidth = BoardMaxWidth, maxHeight = BoardMaxHeight;
    /// <summary>The frame actually shown after fitting, in design pixels.</summary>
    public float virtualWidth, virtualHeight;
    /// <summary>The screen size at the last fitting, in pixels.</summary>
    public int screenWidth, screenHeight;
    /// <summary>Width over height in landscape, height over width in portrait.</summary>
    public float aspect;
    /// <summary>The camera on the same object, taken when this component is created.</summary>
    public Platform.Camera? cam;
    /// <summary>The design fixes the width (minimum and maximum width are equal); otherwise it fixes the height.</summary>
    public bool matchWidth;
    /// <summary>Visible half-width and half-height of the design frame, in world units.</summary>
    public float width, height;
    /// <summary>Aspect ratios of the minimum and the maximum frame.</summary>
    public float minAspect, maxAspect;
    /// <summary>Raised after every fitting.</summary>
    public event Action? onScreenSizeChanged;

    public float GetWidth() => width;

    public float GetHeight() => height;

    protected internal override void Awake() => Setup();

    protected internal override void Update()
    {
        if (world.screenWidth != screenWidth || world.screenHeight != screenHeight) Fit();
    }

    /// <summary>Set the design frames and fit again (for a camera made outside a template, whose creation fitted with the defaults).</summary>
    public void Configure(bool landscape, float minWidth, float minHeight, float maxWidth, float maxHeight)
    {
        this.landscape = landscape;
        this.minWidth = minWidth;
        this.minHeight = minHeight;
        this.maxWidth = maxWidth;
        this.maxHeight = maxHeight;
        Setup();
    }

    /// <summary>The creation steps: take the camera, work out what the design fixes and its aspect range, fit.</summary>
    private void Setup()
    {
        if (!Positive(minWidth) || !Positive(minHeight) || !Positive(maxWidth) || !Positive(maxHeight))
            throw new InvalidOperationException(
                $"The camera fitting on '{gameObject.name}' needs positive design sizes (min {minWidth} x {minHeight}, max {maxWidth} x {maxHeight}).");
        cam = GetComponent<Platform.Camera>();
        matchWidth = minWidth == maxWidth;
        if (landscape)
        {
            minAspect = minWidth / MathF.Min(minHeight, maxHeight);
            maxAspect = maxWidth / MathF.Max(minHeight, maxHeight);
        }
        else
        {
            minAspect = minHeight / MathF.Max(minWidth, maxWidth);
            maxAspect = maxHeight / MathF.Min(minWidth, maxWidth);
        }
        Fit();
    }

    private static bool Positive(float v) => v > 0f && float.IsFinite(v);

    /// <summary>Fit the camera to the screen's current size and tell the listeners.</summary>
    public void Fit()
    {
        screenWidth = world.screenWidth;
        screenHeight = world.screenHeight;
        aspect = landscape ? (float)screenWidth / screenHeight : (float)screenHeight / screenWidth;
        float a = aspect < minAspect ? minAspect : aspect > maxAspect ? maxAspect : aspect;
        float size;
        if (landscape)
        {
            if (matchWidth)
            {
                width = minWidth / (2f * PixelsPerUnit);
                height = width / a;
            }
            else
            {
                height = minHeight / (2f * PixelsPerUnit);
                width = a * height;
            }
            size = aspect < minAspect ? width / aspect : height;
        }
        else
        {
            if (matchWidth)
            {
                width = minWidth / (2f * PixelsPerUnit);
                height = a * width;
            }
            else
            {
                height = minHeight / (2f * PixelsPerUnit);
                width = height / a;
            }
            size = aspect < maxAspect ? height : aspect * width;
        }
        if (cam != null) cam.orthographicSize = size;
        virtualHeight = size * 2f * PixelsPerUnit;
        virtualWidth = landscape ? virtualHeight * aspect : virtualHeight / aspect;
        onScreenSizeChanged?.Invoke();
    }
}
