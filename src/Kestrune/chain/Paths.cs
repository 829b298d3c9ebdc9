using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Chain;

/// <summary>
/// The level's path set: holds the waypoint list of each path, built when the component is created from the
/// <see cref="PathDefinition"/> components on the same object, in the order they sit there. Path i belongs to the
/// chain controller whose index is i.
/// </summary>
public class Paths : Component
{
    /// <summary>Most paths a level can have.</summary>
    public const int MaxPaths = 2;

    public static Paths instance { get; private set; } = null!;

    /// <summary>Exactly two lists; the second stays empty on a one-path level.</summary>
    public readonly List<Vector3>[] waypoints = { new List<Vector3>(), new List<Vector3>() };

    protected internal override void Awake()
    {
        instance = this;
        int i = 0;
        foreach (var c in gameObject.Components)
        {
            if (c is not PathDefinition def) continue;
            if (i >= MaxPaths)
            {
                Log.Warn($"Path set '{name}' has more than {MaxPaths} paths; the extra ones are ignored.");
                break;
            }
            waypoints[i++] = PathMath.BuildWaypoints(def.controlPoints);
        }
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }
}

/// <summary>One path of a path set: the designer's control points, in order from the start to the hole.</summary>
public sealed class PathDefinition : Component
{
    public List<Vector3> controlPoints = new();
}
