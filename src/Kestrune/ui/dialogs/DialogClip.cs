using System.Numerics;

namespace Kestrune.UI.Dialogs;

/// <summary>How an animated interface element looks at one moment: its scale, opacity and offset from its place.</summary>
public readonly record struct DialogPose(float scale, float alpha, Vector2 offset)
{
    /// <summary>At rest: full size, opaque, in place.</summary>
    public static readonly DialogPose Rest = new(1f, 1f, Vector2.Zero);

    /// <summary>Gone: nothing of it is seen.</summary>
    public static readonly DialogPose Gone = new(1f, 0f, Vector2.Zero);
}

/// <summary>
/// An animation of a dialog or a toast: a named stretch of time and the pose at every point of it.
/// The pose is asked for with the time as a share of the length (0 at the start, 1 at the end).
/// </summary>
public sealed class DialogClip
{
    private readonly Func<float, DialogPose> sample;

    public readonly string name;
    /// <summary>Seconds the clip lasts (real seconds: dialogs animate while the game is paused or slowed).</summary>
    public readonly float length;

    public DialogClip(string name, float length, Func<float, DialogPose> sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}' needs a length of zero or more seconds.");
        this.name = name;
        this.length = length;
        this.sample = sample;
    }

    /// <summary>The pose at <paramref name="t"/>, a share of the length clamped to 0..1.</summary>
    public DialogPose Sample(float t) => sample(t < 0f ? 0f : t > 1f ? 1f : t);

    public override string ToString() => $"Clip '{name}' {length:0.###} s";
}
