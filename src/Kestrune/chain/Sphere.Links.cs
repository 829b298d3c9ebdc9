using System.Numerics;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Chain;

// Links between the balls of a chain, the per-frame steps of a chain ball, joining, and removal.
public partial class Sphere
{
    private Collider? volumeField;

    /// <summary>The ball's trigger volume, or none (a ball keeps the volume it was made with).</summary>
    internal Collider? volume => volumeField ??= GetComponent<Collider>();

    /// <summary>The ball's place in its chain's list (front first) at its controller's last update, or -1.</summary>
    internal int chainRank = -1;

    /// <summary>Tell the trigger step where on the path the ball rolls (it checks that the ball really lies there).</summary>
    private void RollOnPath()
    {
        var v = volume;
        if (v != null) v.RollOn(controller != null ? controller.contactLane : null, pathIndex, chainRank);
    }

    // ---- links ----

    public static Sphere GetHead(Sphere fromSphere)
    {
        var s = fromSphere;
        while (s.leaderField != null) s = s.leaderField;
        return s;
    }

    public Sphere GetHead() => GetHead(this);

    /// <summary>The ball ahead in list order.</summary>
    public Sphere? GetNext(int index) => index - 1 >= 0 && index - 1 < spheres.Count ? spheres[index - 1] : null;

    public Sphere? GetNext()
    {
        int i = spheres.IndexOf(this);
        return i < 0 ? null : GetNext(i);
    }

    /// <summary>The ball behind in list order.</summary>
    public Sphere? GetPrevious(int index) => index + 1 >= 0 && index + 1 < spheres.Count ? spheres[index + 1] : null;

    public Sphere? GetPrevious()
    {
        int i = spheres.IndexOf(this);
        return i < 0 ? null : GetPrevious(i);
    }

    /// <summary>Break the link between this ball and its follower.</summary>
    public void OnCut()
    {
        if (followerField != null) followerField.leaderField = null;
        followerField = null;
    }

    // ---- the chain's per-frame steps ----

    /// <summary>Move this ball for the frame. The controller calls it front to rear, so a leader is placed before its follower.</summary>
    public void MyUpdate()
    {
        if (status == Status.Moving)
        {
            if (leaderField == null) UpdateHeader();
            else UpdateFollower();
        }
        else if (status == Status.Joining)
        {
            UpdateJoining();
        }
        RollOnPath();
    }

    private void UpdateHeader()
    {
        float normal = controller.defaultSpeed;
        if (SphereController.isPausing && Time.time < SphereController.endPausedTime && MathX.Approximately(speed, normal, 1e-6f))
            isPausing = true;
        else
            isPausing = GameState.pauseGame && type != Type.Trace;
        needBackwarding = GameState.IsBackwarding() && MathX.Approximately(speed, normal, 1e-6f);
        if (!isPausing)
        {
            if (needBackwarding) BeginBackwarding();
            if (!UpdateLeaderPosition(speed)) return;
            UpdateRotation(speed);
        }
        // the balls behind are placed from here
        along = controller.PathNow.Along(position, pathIndex);
        alongStamp = controller.updateStamp;
    }

    /// <summary>
    /// A follower sits 0.5 behind its leader along the path: at the leader's distance along the path minus the
    /// spacing, found from the leader's segment back toward the start.
    /// </summary>
    private void UpdateFollower()
    {
        if (PlaceBehindLeader(controller.PathNow) && !isPausing) UpdateRotation(speed);
    }

    /// <summary>A plain ball (no pusher, no tracer) rolling in the chain behind its leader.</summary>
    internal bool FollowsInChain => status == Status.Moving && leaderField != null && GetType() == typeof(Sphere);

    private bool PlaceBehindLeader(PathGeometry geo)
    {
        var lead = leaderField!;
        CopyArgs(lead);
        float behind = lead.AlongNow(geo) - 2f * RADIUS;
        int idx = lead.pathIndex;
        if (!geo.TryPointBehind(behind, ref idx, out var p)) return false;
        pathIndex = idx;
        position = p;
        along = behind;
        alongStamp = controller.updateStamp;
        return true;
    }

    /// <summary>Distance along the path from its start, as the ball was placed at its controller's update (<see cref="alongStamp"/>).</summary>
    internal float along;
    internal int alongStamp;

    /// <summary>The ball's distance along the path: as placed in this update of its controller, or measured.</summary>
    private float AlongNow(PathGeometry geo) =>
        alongStamp == controller.updateStamp && alongStamp != 0 ? along : geo.Along(position, pathIndex);

    /// <summary>Advance a header by this frame's step; false when it has run into the hole and is gone.</summary>
    public bool UpdateLeaderPosition(float speed)
    {
        var wp = waypoints;
        int n = wp.Count;
        var pos = position;
        float step = Time.deltaTime * speed;
        float over = step - Vector3.Distance(pos, wp[direction == 1 ? pathIndex + 1 : pathIndex]);
        if (over > 0f)
        {
            pathIndex += direction;
            int i = pathIndex;
            while (i >= 1 && i <= n - 2)
            {
                over -= Vector3.Distance(wp[i], wp[i + direction]);
                if (over <= 0f || i == n - 2)
                {
                    pathIndex = i;
                    break;
                }
                i += direction;
            }
        }
        if (pathIndex >= n - 1)
        {
            isFallingHole = true;
            MyDestroy();
            return false;
        }
        if (pathIndex < 0) pathIndex = 0;
        position = pos + step * PathMath.Unit(wp[direction == 1 ? pathIndex + 1 : pathIndex] - pos);
        return true;
    }

    private void UpdateJoining()
    {
        CheckJointNeighbours();
        Vector3 target;
        int idx = pathIndex;
        bool found;
        // the place is on the hole's side of the ball behind, or on the start's side of the ball ahead, whichever way
        // those balls are rolling (a segment running back would otherwise put it on the wrong side of its neighbour)
        if (jointFollower != null)
            found = controller.TryGetPosition(jointFollower.transform.position, jointFollower.pathIndex, 1, 2f * RADIUS, out target, out idx);
        else if (jointLeader != null)
            found = controller.TryGetPosition(jointLeader.transform.position, jointLeader.pathIndex, -1, RADIUS, out target, out idx);
        else
        {
            found = false;
            target = default;
        }
        if (!found)
        {
            // no place on the path: the ball goes, taking back the room it asked for and its joining entry
            MyDestroy();
            return;
        }
        pathIndex = idx;
        transform.position = MathX.SmoothDamp(transform.position, target, ref velocity, JOIN_TIME, Time.deltaTime);

        float since = Time.time - beginJointTime;
        if (!GameState.pauseGame) joinElapsed += Time.deltaTime;
        bool link;
        if (jointFollower == null || jointLeader == null) link = since > JOIN_TIME;
        else
        {
            // measured along the path and signed: a segment that runs back over the shot makes it negative
            var geo = controller.Geometry;
            float gap = geo.Along(jointLeader.position, jointLeader.pathIndex) - geo.Along(jointFollower.position, jointFollower.pathIndex);
            // The gap between the neighbours opens as the segment ahead is pushed away. When the balls behind come on
            // faster than that (a new wave at its entry speed, a wave hurrying after a pusher, a segment running back
            // into the shot) the gap closes instead and would never open: then the ball links at once, and the balls
            // behind it take their places 0.5 apart. A gap that neither opens nor closes (both sides standing) links
            // after MAX_JOIN_TIME of play.
            link = gap > 0.975f
                   || (since > JOIN_TIME && gap < lastJointGap - 1e-5f)
                   || joinElapsed > MAX_JOIN_TIME;
            lastJointGap = gap;
        }
        if (!link) return;

        if (jointLeader == null && GetNext() is Sphere ahead && ahead.isAlive && ahead.status == Status.Moving && ahead.type != Type.Pusher
            && ahead.followerField == null && controller.Geometry.Along(target, idx) > controller.Geometry.Along(ahead.position, ahead.pathIndex) - 2f * RADIUS)
        {
            // the place in front of the balls behind is taken by the ball ahead (it came back, or sits right there):
            // the ball links behind it instead, and the balls behind follow
            jointLeader = ahead;
        }
        leader = jointLeader;
        if (jointLeader == null)
        {
            // the ball is the new front of the segment behind it
            transform.position = target;
            var was = jointFollower!;
            tweeningTo = was.tweeningTo;
            // a front that was hurrying after a pusher, or being pushed, goes on doing so with this ball at its head
            if (was.replacingPusher || was.pendingEndReplacingPusher || was.pushing)
            {
                replacingPusher = was.replacingPusher;
                pendingEndReplacingPusher = was.pendingEndReplacingPusher;
                pushing = was.pushing;
                was.replacingPusher = was.pendingEndReplacingPusher = was.pushing = false;
            }
            // and one driven back by the backward move goes on with it, to turn forward when it ends
            direction = was.direction;
            if (was.isBackwarding)
            {
                isBackwarding = true;
                speedBeforeBackwarding = was.speedBeforeBackwarding;
                was.isBackwarding = false;
            }
            SetSpeed(was.speed);
            if (pendingReplacingPusher)
            {
                pendingReplacingPusher = false;
                var next = GetNext();
                if (next != null && next.type == Type.Pusher) BeginReplacingPusher(next);
            }
        }
        else
        {
            // the push that opened the gap is taken off again and the rear part's speed is adopted
            // (only while the push is still on: a segment stopped or turned since has no push left to take off)
            bool pushed = GetHead(jointLeader).pushing;
            float v = pushed
                ? jointLeader.speed - PUSH_SPEED + (jointFollower?.speed ?? 0f) - speedBeforePushing
                : jointFollower != null ? jointFollower.speed : jointLeader.direction == 1 ? jointLeader.speed : 0f;
            if (jointFollower != null && (jointFollower.replacingPusher || jointFollower.pendingEndReplacingPusher))
            {
                // the wave behind was hurrying after a pusher: through this ball it has reached the wave ahead
                jointFollower.replacingPusher = jointFollower.pendingEndReplacingPusher = false;
                v -= REPLACE_SPEED;
                controller.EndReplacementEntry();
            }
            for (var b = GetHead(this); b != null; b = b.followerField)
            {
                if (jointFollower != null) b.tweeningTo = jointFollower.tweeningTo;
                b.direction = 1;
                b.OnDirectionChanged();
                if (b.leaderField == null)
                {
                    if (b.pendingEndReplacingPusher)
                    {
                        b.pendingEndReplacingPusher = false;
                        v -= REPLACE_SPEED;
                        controller.EndReplacementEntry();
                    }
                    b.pushing = false;
                    b.SetSpeed(v);
                }
                else
                {
                    b.SetSpeedAtOnce(v);
                }
            }
        }
        controller.lateUpdateSpheres.Add(this);
    }

    /// <summary>Finish a link made this frame: close the chain behind, and ask for a match here.</summary>
    public void MyLateUpdate()
    {
        if (status != Status.Joining) return;
        status = Status.Moving;
        var behind = jointFollower;
        if (behind != null && behind.isAlive && behind.status == Status.Moving && behind.leaderField == null && followerField == null
            && GetPrevious() == behind)
            behind.leader = this;
        ReleaseJoining();
        transform.SetParent(controller.transform, true);
        for (var b = followerField; b != null; b = b.followerField) b.SetSpeedAtOnce(speed);
        controller.OnListSpheresChanged(this, 3);
    }

    /// <summary>Longest time (of play, not counting a covering dialog) a joining ball slides before it links whatever the gap.</summary>
    public const float MAX_JOIN_TIME = 0.5f;

    /// <summary>This ball holds a Joining entry of the game-state list (from its insertion until it links or goes).</summary>
    private bool holdsJoining;
    private float joinElapsed;

    /// <summary>Seconds of play (a covering dialog's time not counted) this ball has been sliding in.</summary>
    public float joiningFor => joinElapsed;
    private float lastJointGap = float.MaxValue;

    /// <summary>Start joining: the ball holds one Joining entry until it links or is removed.</summary>
    internal void BeginJoining()
    {
        status = Status.Joining;
        GameState.BeginJoining();
        holdsJoining = true;
        joinElapsed = 0f;
        lastJointGap = float.MaxValue;
    }

    /// <summary>End this ball's Joining entry, once.</summary>
    private void ReleaseJoining()
    {
        if (!holdsJoining) return;
        holdsJoining = false;
        GameState.EndJoining();
    }

    /// <summary>
    /// The neighbours a joining ball slides between must still be in play and still be its neighbours on the path. A
    /// neighbour that has gone (into the hole, in an explosion) is dropped; without a ball ahead the ball links as the
    /// new front of the balls behind it, without a ball behind it links behind the ball ahead. A ball that has come in
    /// between (another shot at the same place) takes the neighbour's place when it touches this one.
    /// </summary>
    private void CheckJointNeighbours()
    {
        if (jointLeader != null && !IsChainNeighbour(jointLeader, GetNext()))
        {
            var gone = jointLeader;
            jointLeader = null;
            var ahead = GetNext();
            if (ahead != null && ahead.isAlive && ahead.status == Status.Moving && ahead.type != Type.Pusher && ahead.followerField == null && Touches(ahead))
            {
                // the ball now directly ahead (one that came in between, or the rest of the segment) takes its place
                jointLeader = ahead;
            }
            else if (gone.isAlive && gone.controller == controller && gone.status == Status.Moving)
            {
                // still in play, but no longer next to this ball: its segment stops opening room for it
                TakeBackPush(GetHead(gone));
            }
            else if (ahead != null && ahead.isAlive && ahead.status == Status.Moving)
            {
                // gone in an explosion: the segment it belonged to no longer opens room for this ball
                TakeBackPush(GetHead(ahead));
            }
        }
        if (jointFollower != null && !IsChainNeighbour(jointFollower, GetPrevious()))
        {
            var behind = GetPrevious();
            jointFollower = behind != null && behind.isAlive && behind.status == Status.Moving && behind.leaderField == null && Touches(behind)
                ? behind
                : null;
        }
    }

    /// <summary>
    /// A neighbour to slide in beside: a ball of this path that is in play and rolling in its chain (not itself still
    /// sliding in), and the ball directly before or behind this one in the list.
    /// </summary>
    private bool IsChainNeighbour(Sphere neighbour, Sphere? listNeighbour) =>
        neighbour.isAlive && neighbour.status == Status.Moving && neighbour.controller == controller && listNeighbour == neighbour;

    private bool Touches(Sphere other) => Vector3.DistanceSquared(transform.position, other.transform.position) <= 4f * RADIUS * RADIUS * 1.21f;

    private void TakeBackPush(Sphere head)
    {
        if (!head.pushing) return;
        head.pushing = false;
        head.SetSpeed(head.speed - PUSH_SPEED);
    }

    /// <summary>
    /// A joining ball that found no place takes back the room it asked for: the segment it pushed goes back to its
    /// speed, and the two balls it was to slide between are linked again. (Otherwise that segment would run on at the
    /// push speed with nothing left to end it.)
    /// </summary>
    private void UndoPush()
    {
        if (jointLeader == null || !jointLeader.isAlive) return;
        TakeBackPush(GetHead(jointLeader));
        if (jointFollower != null && jointFollower.isAlive && jointFollower.leader == null && jointLeader.follower == null)
            jointFollower.leader = jointLeader;
    }

    /// <summary>
    /// Open room for this joining ball: the segment ahead runs PUSH_SPEED faster, and is cut off from the balls behind.
    /// </summary>
    public void PushHeadToJoin()
    {
        if (jointLeader == null) return;
        var head = GetHead(jointLeader);
        speedBeforePushing = head.speed;
        // a segment running back toward the shot is not sped up (that would close the gap faster): it meets the shot;
        // nor is a ball that is still sliding in itself
        if (head.direction == 1 && head.status == Status.Moving)
        {
            head.SetSpeedAtOnce(head.speed + PUSH_SPEED);
            head.pushing = true;
        }
        jointLeader.OnCut();
    }

    // ---- removal ----

    /// <summary>Unlink the ball and hand its motion to the balls behind it.</summary>
    private void OnRemove()
    {
        var f = followerField;
        if (f != null)
        {
            f.leaderField = null;
            if (status == Status.Moving || (status == Status.Exploding && f.status == Status.Moving))
            {
                if (replacingPusher || pendingReplacingPusher) speed -= REPLACE_SPEED;
                bool first = true;
                for (var b = f; b != null; b = b.followerField)
                {
                    b.tweeningTo = tweeningTo;
                    if (first)
                    {
                        b.pushing = pushing;
                        b.SetSpeed(speed);
                        first = false;
                    }
                    else
                    {
                        b.SetSpeedAtOnce(speed);
                    }
                }
            }
        }
        if (leaderField != null) leaderField.followerField = null;
        if (replacingPusher)
        {
            replacingPusher = false;
            controller?.EndReplacementEntry();
        }
        pendingEndReplacingPusher = false;
    }

    /// <summary>Take the ball out of play (an exploding ball shrinks away first).</summary>
    public void MyDestroy()
    {
        if (status == Status.Destroyed) return;
        if (holdsJoining)
        {
            if (status == Status.Joining) UndoPush();
            ReleaseJoining();
        }
        OnRemove();
        leaderField = null;
        followerField = null;
        if (status == Status.Exploding)
        {
            var col = GetComponent<Collider>();
            if (col != null) col.enabled = false;
            shrinking = true;
            shrinkElapsed = 0f;
            shrinkFrom = transform.localScale;
            // the shadow stays as it is until the ball is gone
            Destroy(gameObject, SHRINK_TIME);
        }
        else
        {
            Destroy(gameObject);
        }
        RemoveCompanions();
        if (isFallingHole && type is not (Type.Pusher or Type.Trace)) MainController.instance?.IncreaseFallingHole();
        onDestroyed?.Invoke(this);
        status = Status.Destroyed;
    }

    /// <summary>Remove <paramref name="sphere"/> with the explosion of its colour.</summary>
    public void Explode(Sphere sphere)
    {
        var at = sphere.transform.position;
        var kind = sphere.type;
        sphere.status = Status.Exploding;
        sphere.MyDestroy();
        var mono = MonoUtils.instance;
        if (mono != null && kind <= Type.Sphere5 && (int)kind < mono.sphereExplosionColors.Length)
            Effects.Spawn(mono.sphereExplosionColors[(int)kind], at, Effects.DefaultLifetime);
    }

    /// <summary>Remove the ball with the general explosion.</summary>
    public void Explode2()
    {
        var at = transform.position;
        status = Status.Exploding;
        MyDestroy();
        Effects.Spawn(MonoUtils.instance?.sphereExplosion, at, Effects.DefaultLifetime);
    }
}
