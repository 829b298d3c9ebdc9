using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Chain;

/// <summary>The chain of one path: its balls from the front (index 0, nearest the hole) to the rear.</summary>
public partial class SphereController : Component
{
    /// <summary>The definition of the level being played, shared by every chain controller.</summary>
    public static Attacks attacks { get; set; } = new();

    /// <summary>Which path this controller runs (0 or 1).</summary>
    public int index;

    /// <summary>Every ball of the path, front to rear.</summary>
    public readonly List<Sphere> spheres = new(256);

    /// <summary>Normal rolling speed of the chain.</summary>
    public float defaultSpeed = 0.5f;

    /// <summary>Game time at which the current wave's slow-down ends.</summary>
    public float endSlowDownTime;

    /// <summary>This controller's waypoint list.</summary>
    public List<Vector3> waypoints => Paths.instance.waypoints[index];

    /// <summary>
    /// The point <paramref name="distance"/> along the path from <paramref name="marker"/> (whose waypoint behind it is
    /// <paramref name="pathMarker"/>): toward the start when <paramref name="side"/> is -1, toward the hole otherwise.
    /// None when that place lies beyond an end of the path.
    /// </summary>
    public Vector3? GetPosition(Vector3 marker, int pathMarker, int side, float distance, out int pathIndex)
    {
        if (PathMath.TryGetPosition(waypoints, marker, pathMarker, side, distance, out var p, out pathIndex)) return p;
        return null;
    }

    /// <summary>Straight distance from the start of the path to the rearmost ball. The list must not be empty.</summary>
    public float DistanceToLast() => Vector3.Distance(waypoints[0], spheres[^1].transform.position);
}
