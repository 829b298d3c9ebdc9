using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Chain;

// The plain balls rolling behind their leaders, placed by their controller's update in one run: what the update
// reads once (the path, the time step, the controller's own stamp, lane and parent) is handed to every ball.
public partial class Sphere
{
    /// <summary>What a chain update reads once for all the plain followers it places.</summary>
    internal struct FollowStep
    {
        public PathGeometry geo;
        public float dt;
        /// <summary>The controller's <see cref="SphereController.updateStamp"/>.</summary>
        public int stamp;
        /// <summary>The controller's <see cref="SphereController.plainTransform"/>.</summary>
        public Transform? plain;
        /// <summary>The controller's <see cref="SphereController.contactLane"/>.</summary>
        public ContactLane? lane;
        public TurnMemo turn;
    }

    // the ball's transform, kept at hand (reached through the object, it costs one more trip to memory per ball)
    private Transform? placeField;
    private Transform place => placeField ??= transform;

    /// <summary>
    /// <see cref="MyUpdate"/> of a ball that <see cref="FollowsInChain"/> under the controller that filled
    /// <paramref name="f"/>: the same placement, rolling and lane claim, with the controller's values taken from the step.
    /// </summary>
    internal void FollowLeader(ref FollowStep f)
    {
        var lead = leaderField!;
        CopyArgs(lead);
        float behind = lead.AlongNow(f.geo) - 2f * RADIUS;
        int idx = lead.pathIndex;
        if (f.geo.TryPointBehind(behind, ref idx, out var p))
        {
            pathIndex = idx;
            // the position setter, with this ball's controller being the one that filled the step
            var t = place;
            var parent = t.parent;
            if (parent == null || parent == f.plain) t.localPosition = p;
            else t.position = p;
            along = behind;
            alongStamp = f.stamp;
            if (!isPausing && type is not (Type.Trace or Type.Convat))
            {
                if (f.geo.TryRotateAxis(pathIndex, direction, out var axis)) rotateAxis = axis;
                Turn(rotateAxis, -160f * speed * f.dt, ref f.turn);
            }
        }
        var v = volume;
        if (v != null) v.RollOn(f.lane, pathIndex, chainRank);
    }
}
