using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>
/// A figure that patrols its points and faces the way it walks: unflipped from pos1, flipped on the way back to pos1,
/// and at pos2 of three flipped only with <see cref="Flix_Pos2"/>.
/// </summary>
public sealed class MovingEme : PatrolMover
{
    public bool Flix_Pos2;
    public SkeletonAnimation? skeletonAnimation;

    public bool flipped => skeletonAnimation != null && skeletonAnimation.Skeleton.FlipX;

    protected override void ReachedFirst() => Flip(false);

    protected override void ReachedMiddle()
    {
        if (Flix_Pos2) Flip(true);
    }

    protected override void ReachedLast() => Flip(true);

    private void Flip(bool on)
    {
        if (skeletonAnimation != null) skeletonAnimation.Skeleton.FlipX = on;
    }
}
