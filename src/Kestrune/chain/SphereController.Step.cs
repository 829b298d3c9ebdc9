using System.Numerics;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Chain;

// The per-frame step of a path: missed contacts joined, every ball moved front to rear, reverses and pusher
// replacements settled.
public partial class SphereController
{
    protected internal override void Update()
    {
        CheckPlain();
        KeepLane();
        updateStamp = ++updateClock;
        pathNow = null;
        inUpdate = true;
        try
        {
            StepChain();
        }
        finally
        {
            inUpdate = false;
            pathNow = null;
        }
    }

    private void StepChain()
    {
        JoinMissedContacts();
        // the path, the frame's time step and the controller's own values are the same for every ball of the update
        var follow = default(Sphere.FollowStep);
        bool followReady = false;
        // front to rear; a ball that leaves the list (into the hole, or a joining ball with no place) is not skipped over
        for (int i = 0; i < spheres.Count;)
        {
            var s = spheres[i];
            s.chainRank = i;
            if (s.FollowsInChain && s.controller == this)
            {
                if (!followReady)
                {
                    follow.geo = PathNow;
                    follow.dt = Time.deltaTime;
                    follow.stamp = updateStamp;
                    follow.plain = plainTransform;
                    follow.lane = contactLane;
                    followReady = true;
                }
                i = FollowRun(i, ref follow);
                continue;
            }
            s.MyUpdate();
            if (i < spheres.Count && spheres[i] == s) i++;
        }
        for (int i = 0; i < lateUpdateSpheres.Count; i++) lateUpdateSpheres[i].MyLateUpdate();
        lateUpdateSpheres.Clear();
        SettleReverses();
        SettleReplacements();

        if (attacks.numberChangeColorBallMax > 0 && spheres.Count <= 3 && showbom)
        {
            BallShooter.instance?.CreateBomb();
            showbom = false;
        }
        // the balls ahead of a pusher can also go without a match test (a bomb, a shot into a creature ball); a pusher
        // left heading the path would then stand there for ever and the path would never be cleared. Balls that ran
        // into the hole, and anything after the result, leave the pusher to follow them in as before.
        if (spheres.Count > 0 && spheres[0] is { type: Sphere.Type.Pusher, isHeader: true, isAlive: true, status: Sphere.Status.Moving }
            && lastRemoved is { isFallingHole: false } && MainController.instance is { status: MainController.Status.Playing })
            RemoveClearedPushers();
        if (spheres.Count <= 3 && solveblack && completeSpawning)
        {
            BallShooter.instance?.CreateBomb();
            solveblack = false;
        }
    }

    /// <summary>
    /// Place the plain balls rolling behind their leaders from place <paramref name="i"/> on, as long as they come one
    /// after the other (placing one cannot change the list); the place of the first ball that is not one.
    /// </summary>
    private int FollowRun(int i, ref Sphere.FollowStep follow)
    {
        var list = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(spheres);
        for (; i < list.Length; i++)
        {
            var s = list[i];
            if (!(s.FollowsInChain && s.controller == this)) break;
            s.chainRank = i;
            s.FollowLeader(ref follow);
        }
        return i;
    }

    /// <summary>
    /// A segment's front meets the rear of the segment ahead when their volumes start to touch. A contact that began
    /// while one of the two was not yet rolling in the chain (a shot still sliding in, say) is never reported again:
    /// two segments that still overlap after this frame's contacts join here as they would have on contact, so that
    /// the rear one cannot pass through the one ahead.
    /// </summary>
    private void JoinMissedContacts()
    {
        PathGeometry? geo = null;
        for (int i = 1; i < spheres.Count; i++)
        {
            var h = spheres[i];
            if (h.leader != null || h.status != Sphere.Status.Moving || !h.isAlive) continue;
            var ahead = spheres[i - 1];
            if (ahead.status != Sphere.Status.Moving || !ahead.isAlive || ahead.follower != null) continue;
            // along the path, so that two segments that went through each other while one was still joining meet too
            geo ??= Geometry;
            if (geo.Along(ahead.position, ahead.pathIndex) - geo.Along(h.position, h.pathIndex) >= OVERLAP) continue;
            PlayStats.Current.missedContactJoins++;
            if (ahead.type == Sphere.Type.Pusher) h.BeginReplacingPusher(ahead);
            else h.JoinSegment(ahead);
        }
    }

    /// <summary>Distance along the path below which two balls surely overlap (touching is 0.5 apart).</summary>
    private const float OVERLAP = 2f * Sphere.RADIUS - 1e-3f;
}
