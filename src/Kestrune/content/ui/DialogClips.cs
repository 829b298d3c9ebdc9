using System.Numerics;
using Kestrune.UI.Dialogs;

namespace Kestrune.Content.UI;

/// <summary>The animations of dialogs and toasts.</summary>
public static class DialogClips
{
    /// <summary>A dialog pops in: it grows from 70 % past its size and settles, fading in over the first part.</summary>
    public static readonly DialogClip PopIn = new("PopIn", 0.3f, t =>
    {
        float s = 0.7f + 0.3f * BackOut(t);
        return new DialogPose(s, MathF.Min(1f, t / 0.55f), Vector2.Zero);
    });

    /// <summary>A dialog shrinks a little and fades away.</summary>
    public static readonly DialogClip PopOut = new("PopOut", 0.22f, t =>
    {
        float e = t * t;
        return new DialogPose(1f - 0.25f * e, 1f - t, Vector2.Zero);
    });

    /// <summary>A toast rises into place and fades in.</summary>
    public static readonly DialogClip ToastIn = new("ToastIn", 0.25f, t =>
    {
        float e = 1f - (1f - t) * (1f - t);
        return new DialogPose(1f, e, new Vector2(0f, -0.35f * (1f - e)));
    });

    /// <summary>A toast sinks and fades out (well within the second a toast takes to hide).</summary>
    public static readonly DialogClip ToastOut = new("ToastOut", 0.4f, t =>
    {
        float e = t * t;
        return new DialogPose(1f, 1f - t, new Vector2(0f, -0.25f * e));
    });

    /// <summary>Overshoots past 1 and settles back (an ease for popping in).</summary>
    private static float BackOut(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
