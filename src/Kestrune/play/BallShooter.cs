using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>The cannon. (Its behaviour is added beside this file.)</summary>
public partial class BallShooter : Component
{
    /// <summary>Kind of cannon a level uses.</summary>
    public enum Type
    {
        Rotate = 0,
        Up = 1,
        Down = 2,
    }
}
