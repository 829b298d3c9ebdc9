namespace Kestrune.Platform;

/// <summary>How a tween's progress is shaped over its time.</summary>
public enum Ease
{
    Linear,
    EaseInSine,
    EaseOutSine,
    EaseInOutSine,
    EaseInQuad,
    EaseOutQuad,
    EaseInOutQuad,
    EaseInCubic,
    EaseOutCubic,
    EaseInOutCubic,
    /// <summary>Overshoots the end by about 10 % and settles back.</summary>
    EaseOutBack,
    /// <summary>Lands and bounces three times, smaller each time.</summary>
    EaseOutBounce,
    /// <summary>Springs past the end and wobbles in.</summary>
    EaseOutElastic,
}

/// <summary>The easing curves: progress in [0, 1] to eased progress, 0 at 0 and exactly 1 at 1.</summary>
public static class Easing
{
    /// <summary>Eased progress for <paramref name="t"/>, which is clamped to [0, 1] first.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.EaseInSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.EaseOutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.EaseInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.EaseInQuad: return t * t;
            case Ease.EaseOutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.EaseInOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) * 0.5f;
            case Ease.EaseInCubic: return t * t * t;
            case Ease.EaseOutCubic: return 1f - Cube(1f - t);
            case Ease.EaseInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) * 0.5f;
            case Ease.EaseOutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return 1f + c3 * Cube(t - 1f) + c1 * Sq(t - 1f);
            }
            case Ease.EaseOutBounce: return Bounce(t);
            case Ease.EaseOutElastic:
            {
                const float c4 = 2f * MathF.PI / 3f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
            }
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing.");
        }
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    private static float Bounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
