namespace Kestrune.Bosses;

/// <summary>A platform that patrols its points without pause.</summary>
public sealed class MovingPlatform : PatrolMover
{
}
