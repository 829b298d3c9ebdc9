using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Chain;

/// <summary>One ball: its kind, its state on the board and the tuning constants of ball motion.</summary>
public partial class Sphere : Component
{
    /// <summary>Kind of ball. The numbers are stored in level files and used as array indexes.</summary>
    public enum Type
    {
        Sphere1 = 0,
        Sphere2 = 1,
        Sphere3 = 2,
        Sphere4 = 3,
        Sphere5 = 4,
        /// <summary>Closes every wave at the rear of a chain; never matches.</summary>
        Pusher = 5,
        /// <summary>Joker: matches balls of any colour.</summary>
        MultiColor = 6,
        /// <summary>Fired by the cannon; blows up the hit ball and its neighbours.</summary>
        Bomb = 7,
        /// <summary>Given to no ball; marked balls carry the willExplode flag instead.</summary>
        WillExplode = 8,
        /// <summary>The tracer that runs along a path once at the start of a level.</summary>
        Trace = 9,
        /// <summary>Fired by the cannon; repaints the hit ball and its neighbours.</summary>
        Color = 10,
        /// <summary>Shows a neutral face; its real colour is in hiddenType until revealed.</summary>
        Hidden = 11,
        /// <summary>Matches only other black balls.</summary>
        Black = 12,
        /// <summary>Creature ball: never matches and does not roll.</summary>
        Convat = 13,
    }

    /// <summary>State of a ball.</summary>
    public enum Status
    {
        /// <summary>Waiting in a shooter slot.</summary>
        Preparing = 0,
        /// <summary>Just inserted into a chain and sliding into its place.</summary>
        Joining = 1,
        /// <summary>Part of a chain on a path; every new ball starts here.</summary>
        Moving = 2,
        /// <summary>Fired and travelling in a straight line.</summary>
        Flying = 3,
        /// <summary>Taken out of play by a match and about to be removed.</summary>
        Exploding = 4,
        Destroyed = 5,
    }

    /// <summary>Radius of a ball; neighbours in a chain sit twice this apart along the path.</summary>
    public const float RADIUS = 0.25f;
    /// <summary>Speed of a fired ball.</summary>
    public const float FLYING_SPEED = 12.0f;
    /// <summary>Speed at which a segment runs back to close a gap.</summary>
    public const float REVERSE_SPEED = 5.0f;
    /// <summary>Speed of a chain driven backwards by the backward booster.</summary>
    public const float BACKWARD_SPEED = 2.5f;
    /// <summary>Speed of a chain pushed forward by a joining segment.</summary>
    public const float PUSH_SPEED = 3.5f;
    /// <summary>Speed used while a pusher is being replaced.</summary>
    public const float REPLACE_SPEED = 3.4f;
    /// <summary>Time an inserted ball slides before it is linked into the chain.</summary>
    public const float JOIN_TIME = 0.06f;
    /// <summary>Slow-down at the start of a wave when the chain holds fewer than 10 balls.</summary>
    public const float SLOWDOWN_TIME_LONG = 7.0f;
    /// <summary>Slow-down at the start of a wave otherwise.</summary>
    public const float SLOWDOWN_TIME_SHORT = 5.0f;

    // ---- place on the path ----

    /// <summary>Kind of this ball; a renderer shows its face from this (and from <see cref="hiddenType"/> while hidden).</summary>
    public Type type;
    /// <summary>Real colour of a hidden ball.</summary>
    public Type hiddenType;
    /// <summary>The waypoint behind the ball in the path's forward sense.</summary>
    public int pathIndex;
    /// <summary>Chain controller of the ball's path.</summary>
    public SphereController controller = null!;
    /// <summary>Axis about which the ball is currently rolling.</summary>
    public Vector3 rotateAxis;

    private int directionField = 1;

    /// <summary>1 toward the hole, -1 toward the start.</summary>
    public int direction
    {
        get => directionField;
        set
        {
            if (directionField == value) return;
            directionField = value;
            OnDirectionChanged();
        }
    }

    /// <summary>The waypoint list of the ball's path.</summary>
    public List<Vector3> waypoints => controller.waypoints;

    /// <summary>The waypoint the ball is heading for.</summary>
    public Vector3 destination => waypoints[direction == 1 ? pathIndex + 1 : pathIndex];

    /// <summary>Turns a pusher's wheels the right way; nothing for other balls.</summary>
    public virtual void OnDirectionChanged() { }

    /// <summary>The point at a distance along the path from <paramref name="marker"/>; none beyond an end of the path.</summary>
    public Vector3? GetPosition(Sphere marker, int side, float distance, ref int pathIndex) =>
        controller.GetPosition(marker.transform.position, marker.pathIndex, side, distance, out int idx) is Vector3 p
            ? SetIndex(p, idx, ref pathIndex)
            : null;

    private static Vector3 SetIndex(Vector3 p, int idx, ref int pathIndex)
    {
        pathIndex = idx;
        return p;
    }

    /// <summary>Straight distance from the ball to its waypoint.</summary>
    public float DistanceToIndex() => Vector3.Distance(transform.position, waypoints[pathIndex]);

    /// <summary>How far <paramref name="b"/> lies ahead of <paramref name="a"/> along the path of the ball asked.</summary>
    public float GetDistance(Sphere a, Sphere b) =>
        PathMath.GetDistance(waypoints, a.transform.position, a.pathIndex, b.transform.position, b.pathIndex);

    /// <summary>Length of the path from the ball's waypoint to the hole (the ball's own offset is not taken off).</summary>
    public float GetDistanceToEnd() => PathMath.DistanceToEnd(waypoints, pathIndex);

    /// <summary>Seconds left of the controller's slow-down, never negative.</summary>
    public float GetRemainingTime() => MathF.Max(controller.endSlowDownTime - Time.time, 0f);

    /// <summary>Recompute <see cref="rotateAxis"/> from the path direction; nothing when the waypoints are off the path.</summary>
    public void CalculateRotateAxis()
    {
        if (PathMath.TryRotateAxis(waypoints, pathIndex, direction, out var axis)) rotateAxis = axis;
    }
}
