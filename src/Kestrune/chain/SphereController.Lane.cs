using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Chain;

// The path as read by an update, and as a contact lane: the balls rolling in the chain say they roll on it (each time
// they are moved), so that the trigger step lets them meet through their order along the path instead of filing them
// in its grid.
public partial class SphereController
{
    private PathGeometry? pathNow;
    private static int updateClock;

    /// <summary>Number of this controller's current (or last) update, unique among all controllers; 0 before the first.</summary>
    internal int updateStamp;

    /// <summary>The path's geometry, read once per update (measured afresh outside an update).</summary>
    internal PathGeometry PathNow => inUpdate ? pathNow ??= Geometry : Geometry;
    private bool inUpdate;

    private ContactLane? lane;
    private List<Vector3>? laneWaypoints;
    private int laneWaypointCount;

    /// <summary>This path's contact lane, or none before the path is known.</summary>
    internal ContactLane? contactLane => lane;

    /// <summary>Keep a contact lane for the current path (a new one when the path set changed).</summary>
    private void KeepLane()
    {
        var paths = Paths.instance;
        List<Vector3>? wp = paths != null && index >= 0 && index < paths.waypoints.Length ? paths.waypoints[index] : null;
        if (lane != null && ReferenceEquals(wp, laneWaypoints) && wp != null && wp.Count == laneWaypointCount) return;
        DropLane();
        if (wp == null || wp.Count < 2) return;
        lane = new ContactLane(wp, Sphere.RADIUS);
        laneWaypoints = wp;
        laneWaypointCount = wp.Count;
        world.Physics.AddLane(lane);
    }

    private void DropLane()
    {
        if (lane != null) world.Physics.RemoveLane(lane);
        lane = null;
        laneWaypoints = null;
    }

    protected internal override void OnDestroy() => DropLane();
}
