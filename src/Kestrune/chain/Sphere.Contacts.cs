using Kestrune.UI.Audio;
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Chain;

// What a ball does when its trigger volume starts or stops touching another object.
public partial class Sphere
{
    /// <summary>Tags of the objects a ball reacts to.</summary>
    public const string TAG_SPHERE = "Sphere", TAG_ITEM = "Item", TAG_KEY = "Key", TAG_BOSS3_FIRE = "Boss3Fire",
        TAG_ICE_FIRE = "IceFire", TAG_THUNDER = "thunder", TAG_PROTECT_RING = "ProtectRing";

    /// <summary>
    /// Whether a flying ball that touches a "Key" is consumed (the flower booster or flower shot in play says so).
    /// The items side sets it; without it a key lets balls pass.
    /// </summary>
    public static Func<bool>? keyConsumesBall { get; set; }

    protected internal override void OnTriggerEnter(Collider other) => OnContactStart(other.gameObject);

    protected internal override void OnTriggerExit(Collider other) => OnContactEnd(other.gameObject);

    /// <summary>A contact with <paramref name="other"/> began.</summary>
    public void OnContactStart(GameObject other)
    {
        if (status == Status.Destroyed || IsDestroyed) return;
        switch (other.tag)
        {
            case TAG_SPHERE:
                var ball = other.GetComponent<Sphere>();
                if (ball != null && ball != this && !ball.IsDestroyed) OnTouchSphere(ball);
                break;
            case TAG_ITEM:
                if (status == Status.Flying) ConsumedInFlight();
                break;
            case TAG_KEY:
                if (status == Status.Flying && keyConsumesBall?.Invoke() == true) ConsumedInFlight();
                break;
            case TAG_BOSS3_FIRE:
                if (status == Status.Moving && iceLayer == 0 && protectLayer <= 1 && Velmora.Utils.IsNormalBall(this))
                {
                    TakeProjectile(other);
                    AddProtectLayer();
                }
                break;
            case TAG_ICE_FIRE:
                if (status == Status.Moving && protectLayer == 0 && iceLayer <= 2 && Velmora.Utils.IsNormalBall(this))
                {
                    TakeProjectile(other);
                    AddIceLayer();
                }
                break;
            case TAG_THUNDER:
                if (status == Status.Moving && iceLayer == 0 && protectLayer == 0 && type is not (Type.Hidden or Type.Black or Type.Convat))
                {
                    soluongbang++;
                    if (soluongbang >= THUNDER_FREEZE_FROM)
                    {
                        Effects.Spawn(MonoUtils.instance?.boss3FireHit, transform.position, Effects.DefaultLifetime);
                        AddIceLayer();
                    }
                }
                break;
        }
    }

    /// <summary>A contact with <paramref name="other"/> ended.</summary>
    public void OnContactEnd(GameObject other)
    {
        if (status == Status.Destroyed || IsDestroyed) return;
        if (other.tag == TAG_SPHERE)
        {
            var ball = other.GetComponent<Sphere>();
            if (status == Status.Flying && ball != null && ball.type == Type.Pusher && touchedPusher == ball) touchedPusher = null;
        }
        else if (other.tag == TAG_PROTECT_RING && status == Status.Flying)
        {
            GameState.EndFlying();
            PhaBong();
            Explode2();
        }
    }

    private void ConsumedInFlight()
    {
        GameState.EndFlying();
        PhaBong();
        Explode(this);
    }

    /// <summary>A boss projectile stops here: its volume goes off and it is removed a moment later.</summary>
    private void TakeProjectile(GameObject projectile)
    {
        var col = projectile.GetComponent<Collider>();
        if (col != null) col.enabled = false;
        Destroy(projectile, 0.05f);
        Effects.Spawn(MonoUtils.instance?.boss3FireHit, transform.position, Effects.DefaultLifetime);
    }

    private void OnTouchSphere(Sphere other)
    {
        if (status == Status.Flying && other.status == Status.Moving)
        {
            HitChain(other);
            return;
        }
        if (status == Status.Moving && isHeader && other.status == Status.Moving && controller != null && other == GetNext())
        {
            // the front of this segment has reached the rear of the segment ahead
            if (other.type == Type.Pusher) BeginReplacingPusher(other);
            else JoinSegment(other);
            return;
        }
        if (status == Status.Joining && controller != null)
        {
            if (jointLeader == null && other == GetNext())
            {
                if (other.type == Type.Pusher)
                {
                    pendingReplacingPusher = true;
                }
                else
                {
                    jointLeader = other;
                    PushHeadToJoin();
                }
            }
            else if (jointFollower == null && other == GetPrevious())
            {
                jointFollower = other;
            }
        }
    }

    /// <summary>A fired ball reached a ball of a chain.</summary>
    private void HitChain(Sphere other)
    {
        controller = other.controller;
        if (other.iceLayer > 0) other.BreakIce();
        if (other.type == Type.Pusher)
        {
            // fly on over it
            touchedPusher = other;
            return;
        }
        var mono = MonoUtils.instance;
        switch (type)
        {
            case Type.Color:
                MyDestroy();
                foreach (var b in other.GetAroundSpheres(2))
                {
                    if (b.type == Type.Convat) continue;
                    b.SetFace(colorIndex);
                    SphereController.ChangeSphereType(b, (Type)colorIndex);
                    Effects.SpawnFollowing(mono?.colorExplosion, b.transform, -Vector3.UnitZ, 3f);
                }
                GameState.EndFlying();
                controller.ArrangeSpheres(false);
                ChainSound.Play(Sound.Others.ChangeColor);
                return;
            case Type.Bomb:
                Effects.Spawn(mono?.bombExplosion, other.transform.position - Vector3.UnitZ, Effects.DefaultLifetime);
                MyDestroy();
                controller.OnBombTouchSphere(other);
                ChainSound.Play(Sound.Others.Explosion);
                return;
        }
        if (other.type == Type.Convat)
        {
            var at = other.transform.position;
            MyDestroy();
            other.MyDestroy();
            Effects.Spawn(mono?.colorExplosion, at - Vector3.UnitZ, 3f);
            ChainSound.Play(Sound.Others.Explosion);
            GameState.EndFlying();
            controller.ArrangeSpheres(false);
            return;
        }
        Insert(other);
    }

    /// <summary>Slide the fired ball in front of or behind <paramref name="other"/>, whichever fits its flight.</summary>
    private void Insert(Sphere other)
    {
        ChainSound.Play(Sound.Others.Hit);
        GameState.EndFlying();
        BeginJoining();
        Kestrune.Play.PlayStats.Current.insertions++;

        var o = other.transform.position;
        int dummy = 0;
        var a = GetPosition(other, 1, 2f * RADIUS, ref dummy);
        var b = GetPosition(other, -1, 2f * RADIUS, ref dummy);
        Vector3 front, rear;
        if (a == null || b == null)
        {
            var d = PathMath.Unit(other.destination - o);
            front = o + 2f * RADIUS * d;
            rear = o - 2f * RADIUS * d;
        }
        else
        {
            front = a.Value;
            rear = b.Value;
        }

        bool toFront = ChooseFront(transform.position, flyingDirection, front, rear);
        int at = other.spheres.IndexOf(other);
        if (toFront)
        {
            jointLeader = other.leader;
            jointFollower = other;
            controller.Insert(this, at);
        }
        else
        {
            jointLeader = other;
            jointFollower = other.follower;
            controller.Insert(this, at + 1);
        }
        PushHeadToJoin();
        beginJointTime = Time.time;
        if (jointLeader == null && touchedPusher != null) pendingReplacingPusher = true;
    }

    /// <summary>
    /// Whether a ball at <paramref name="p"/> flying along <paramref name="flight"/> takes the place in front (A) rather
    /// than behind (B): the nearer place, unless both are within a factor 1.5 in squared distance; then the place much
    /// more along the line of flight (a factor 1.5 in angle), and the nearer one again when neither is.
    /// </summary>
    public static bool ChooseFront(Vector3 p, Vector3 flight, Vector3 a, Vector3 b)
    {
        float dA = Vector3.DistanceSquared(p, a), dB = Vector3.DistanceSquared(p, b);
        float angA = AngleBetween(flight, a - p), angB = AngleBetween(flight, b - p);
        if (dA < dB)
        {
            if (dA <= dB / 1.5f) return true;
            return !(angB < angA / 1.5f);
        }
        if (dB <= dA / 1.5f) return false;
        return angA < angB / 1.5f;
    }

    /// <summary>Angle in degrees between two vectors; 0 when either is (nearly) zero.</summary>
    public static float AngleBetween(Vector3 u, Vector3 v)
    {
        float lens = u.LengthSquared() * v.LengthSquared();
        if (lens < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(u, v) / MathF.Sqrt(lens), -1f, 1f);
        return MathF.Acos(cos) * MathX.Rad2Deg;
    }

    /// <summary>
    /// The rear segment (headed by this ball) has met the rear ball <paramref name="other"/> of the segment ahead: they
    /// become one, moving as the rear segment did. After a reverse the join is tested for a match in the next frame.
    /// </summary>
    public void JoinSegment(Sphere other)
    {
        bool reversing = other.direction != direction;
        if (replacingPusher && !pushing)
        {
            replacingPusher = false;
            controller.EndReplacementEntry();
            pendingEndReplacingPusher = false;
            SetSpeed(speed - REPLACE_SPEED);
        }
        for (var b = other; b != null; b = b.leader)
        {
            b.tweeningTo = tweeningTo;
            b.direction = direction;
            b.OnDirectionChanged();
            if (b.isHeader)
            {
                if (replacingPusher && pushing)
                {
                    replacingPusher = false;
                    b.pendingEndReplacingPusher = true;
                }
                if (pendingEndReplacingPusher) b.pendingEndReplacingPusher = true;
                if (pushing)
                {
                    b.pushing = true;
                    pushing = false;
                }
                if (isBackwarding)
                {
                    // the backward move ends on headers only: the merged segment's header carries it now
                    b.isBackwarding = true;
                    b.speedBeforeBackwarding = speedBeforeBackwarding;
                    isBackwarding = false;
                }
                b.SetSpeed(speed);
            }
            else
            {
                b.SetSpeedAtOnce(speed);
            }
        }
        leader = other;
        // On the controller rather than on this ball, so that a ball removed in the meantime cannot leave the
        // reverse open for ever.
        if (reversing) controller.CloseReverseNextFrame(this);
    }

    /// <summary>Take the place of <paramref name="pusher"/>: it goes, and this header hurries after the wave ahead.</summary>
    public void BeginReplacingPusher(Sphere pusher)
    {
        pusher.Explode2();
        Kestrune.Play.PlayStats.Current.pushersReplaced++;
        if (controller.spheres.IndexOf(this) == 0 || GameState.IsReplacingPusher() || leader != null) return;
        // a header driven back by the backward move hurries once the move ends (its speed then comes back)
        if (isBackwarding) speedBeforeBackwarding += REPLACE_SPEED;
        else SetSpeedAtOnce(speed + REPLACE_SPEED);
        replacingPusher = true;
        controller.BeginReplacementEntry();
    }

    // ---- runs ----

    /// <summary>
    /// Up to <paramref name="radius"/> balls ahead (nearest first), this ball, and up to <paramref name="radius"/> balls
    /// behind, stopping before a pusher behind.
    /// </summary>
    public List<Sphere> GetAroundSpheres(int radius)
    {
        var list = new List<Sphere>(2 * radius + 1);
        var s = leader;
        for (int i = 0; i < radius && s != null; i++, s = s.leader) list.Add(s);
        list.Add(this);
        s = follower;
        for (int i = 0; i < radius && s != null && s.type != Type.Pusher; i++, s = s.follower) list.Add(s);
        return list;
    }

    /// <summary>
    /// The run of equal balls this ball belongs to, front first. Balls marked by a bomb join it whatever their kind:
    /// the run of a marked ball covers the whole marked stretch and goes on beyond it through balls of its own kind.
    /// </summary>
    public List<Sphere> GetTheSames()
    {
        var run = new List<Sphere>(8);
        if (type == Type.Convat) return run;
        var t = type;
        var cur = this;
        while (cur.leader is Sphere ahead && InRun(t, cur, ahead)) cur = ahead;
        run.Add(cur);
        while (cur.follower is Sphere behind && InRun(t, cur, behind))
        {
            cur = behind;
            run.Add(cur);
        }
        return run;
    }

    /// <summary>
    /// Whether <paramref name="next"/>, beside <paramref name="cur"/>, belongs to a run of kind <paramref name="t"/>:
    /// it is of that kind, or it is marked and so is the ball it is reached from, or it is marked and reached from a
    /// ball of that kind (the walk re-enters the marked stretch from its own kind beyond it).
    /// </summary>
    private static bool InRun(Type t, Sphere cur, Sphere next) =>
        next.type == t || (next.willExplode && (cur.willExplode || cur.type == t));

    /// <summary>The run of a joker: it joins whatever lies on its usable sides; the longest candidate wins.</summary>
    public List<Sphere>? GetTheSamesOfMultiColor()
    {
        var ahead = newLeader;
        var behind = newFollower;
        if (ahead != null && behind != null)
        {
            var c0 = new List<Sphere>(ahead.GetTheSames());
            AddOnce(c0, this);
            foreach (var s in behind.GetTheSames()) AddOnce(c0, s);
            return c0;
        }
        List<Sphere>? best = null;
        if (behind != null)
        {
            var c1 = new List<Sphere> { this };
            foreach (var s in behind.GetTheSames()) AddOnce(c1, s);
            best = c1;
            var further = behind.newFollower;
            if (further != null && further != this)
            {
                var c2 = new List<Sphere> { this, behind };
                AddOnce(c2, further);
                if (c2.Count > best.Count) best = c2;
            }
        }
        else if (ahead != null)
        {
            var c3 = new List<Sphere>(ahead.GetTheSames());
            AddOnce(c3, this);
            best = c3;
            var further = ahead.newLeader;
            if (further != null && further != this)
            {
                // in path order, front first
                var c4 = new List<Sphere> { further, ahead, this };
                if (c4.Count > best.Count) best = c4;
            }
        }
        return best;
    }

    private static void AddOnce(List<Sphere> list, Sphere s)
    {
        if (!list.Contains(s)) list.Add(s);
    }
}
