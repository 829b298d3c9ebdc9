using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.UI;

/// <summary>
/// Draws the result's star skeleton: its animations "1 sao", "2 sao" and "3 sao" make that many stars pop
/// into their slots one after the other, each with a flash of light behind it. With nothing played the slots
/// stay empty.
/// </summary>
public sealed class ResultStars : Component
{
    /// <summary>Seconds between two stars.</summary>
    public const float StarGap = 0.35f;
    /// <summary>Seconds a star takes to pop into place.</summary>
    public const float PopTime = 0.45f;

    public SkeletonAnimation? skeleton;
    /// <summary>The stars, left to right, and the light behind each.</summary>
    public UIImage?[] stars = Array.Empty<UIImage?>();
    public UIImage?[] glows = Array.Empty<UIImage?>();
    public Vector2[] starSizes = Array.Empty<Vector2>();
    public Vector2[] glowSizes = Array.Empty<Vector2>();

    /// <summary>The animations of a star skeleton with <paramref name="count"/> slots ("1 sao" to "3 sao").</summary>
    public static SkeletonData Animations(int count = 3)
    {
        var data = new SkeletonData();
        for (int n = 1; n <= count; n++) data.Define($"{n} sao", (n - 1) * StarGap + PopTime);
        return data;
    }

    /// <summary>How many stars an animation of the skeleton shows.</summary>
    public static int StarsOf(string animation) => animation switch
    {
        "1 sao" => 1,
        "2 sao" => 2,
        "3 sao" => 3,
        _ => 0,
    };

    /// <summary>Stars shown now (fully or popping in).</summary>
    public int visibleStars { get; private set; }

    protected internal override void Start() => Draw();

    protected internal override void LateUpdate() => Draw();

    private void Draw()
    {
        var entry = skeleton?.AnimationState.GetCurrent(0);
        int count = entry == null ? 0 : StarsOf(entry.Name);
        float t = entry?.TrackTime ?? 0f;
        visibleStars = 0;
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star == null) continue;
            float k = i < count ? Math.Clamp((t - i * StarGap) / PopTime, 0f, 1f) : 0f;
            bool shown = i < count && t >= i * StarGap;
            star.enabled = shown;
            var glow = i < glows.Length ? glows[i] : null;
            if (glow != null) glow.enabled = shown;
            if (!shown) continue;
            visibleStars++;
            float scale = BackOut(k);
            star.size = starSizes[i] * MathF.Max(0.01f, scale);
            star.color = new Vector4(1f, 1f, 1f, MathF.Min(1f, k * 3f));
            if (glow != null)
            {
                // a flash as the star lands, settling to a soft light
                float flash = k < 1f ? k : 1f;
                float a = 0.35f + 0.65f * MathF.Sin(MathF.PI * flash * 0.999f) * (k < 1f ? 1f : 0f);
                glow.size = glowSizes[i] * (0.6f + 0.4f * k);
                glow.color = new Vector4(1f, 0.9f, 0.55f, a * MathF.Min(1f, k * 2f));
            }
        }
    }

    /// <summary>Overshoots past 1 and settles back.</summary>
    private static float BackOut(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
