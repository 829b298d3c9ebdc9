using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// A bot that plays the cannon: it aims where the current ball makes or extends a run, swaps when the next
/// ball would do better, and otherwise fires at the front of the chain. It sees what a player sees: the first
/// ball along its line of fire is the one it will hit.
/// </summary>
public sealed partial class AutoPlayer : Component
{
    /// <summary>Seconds the skilled bot waits after a shot before it thinks again (the person-paced style has its own pace).</summary>
    public float pause = 0.2f;
    /// <summary>Half the visible board: it only aims at balls it can see.</summary>
    public float boardHalfWidth = 6.2f, boardHalfHeight = 3.2f;

    private float nextThink;

    public int swaps { get; private set; }

    protected internal override void Update()
    {
        if (DismissHints()) return;
        Remember();
        var shooter = BallShooter.instance;
        if (shooter == null) return;
        if (!shooter.IsReadyToFire())
        {
            // a person looks at the board and aims while the chains roll back after a run, and fires when it may
            if (person != null) LookDuringHoldUp(shooter);
            return;
        }
        if (Time.time < nextThink) return;
        var current = shooter.slots[0].sphere;
        if (current == null) return;
        var origin = shooter.mount.position;
        if (person != null)
        {
            if (!PersonReady(shooter, origin, current)) return;
            if (HastyAim(origin) is Vector3 hasty)
            {
                Fire(shooter, origin, hasty);
                nextThink = Time.time + AfterMove;
                return;
            }
        }
        var (scoreNow, aimNow) = Best(current.type, origin);
        var next = shooter.slots[1].sphere;
        // the person-paced style decided on its swap when it looked
        if (person == null && next != null && !shooter.isExchanging)
        {
            var (scoreNext, _) = Best(next.type, origin);
            if (scoreNext >= scoreNow + 40f)
            {
                shooter.ExchangeBalls();
                swaps++;
                nextThink = Time.time + pause;
                return;
            }
        }
        if (TryMoveToMark(shooter, current.type, scoreNow, aimNow != null))
        {
            // a person looks again from the new place
            fireAt = float.NaN;
            nextThink = Time.time + AfterMove;
            return;
        }
        if (TryBossShot(shooter, origin, aimNow == null ? float.MinValue : scoreNow)
            || TryShootBoss(shooter, origin, aimNow == null ? 0f : scoreNow))
        {
            nextThink = Time.time + AfterMove;
            return;
        }
        if (aimNow is not Vector3 aim) return;
        Fire(shooter, origin, aim);
        nextThink = Time.time + AfterMove;
    }

    /// <summary>The best place for a ball of this kind, and how good it is.</summary>
    /// <param name="slide">Score a sliding cannon (firing straight up from <paramref name="origin"/>'s height) or a
    /// turning one; without it, the cannon as it is.</param>
    public (float score, Vector3? aim) Best(Sphere.Type kind, Vector3 origin, bool? slide = null)
    {
        float bestScore = float.MinValue;
        Vector3? bestAim = null;
        var main = MainController.instance;
        if (main == null) return (0, null);
        ReadBoard(main);
        foreach (var c in main.sphereControllers)
        {
            if (c == null || c.IsDestroyed) continue;
            var list = c.spheres;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s.status != Sphere.Status.Moving || s.type == Sphere.Type.Pusher) continue;
                var p = s.transform.position;
                if (MathF.Abs(p.X) > boardHalfWidth || MathF.Abs(p.Y) > boardHalfHeight) continue;
                // only a ball better than the best so far is worth trying the aims for
                float score = Value(kind, s, i);
                if (!(score > bestScore)) continue;
                if (Reach(s, origin, slide) is not Vector3 aim) continue;
                bestScore = score;
                bestAim = aim;
            }
        }
        return (bestAim == null ? 0f : bestScore, bestAim);
    }

    /// <summary>Sideways nudges of the aim tried when the straight line to a ball is blocked.</summary>
    private static readonly float[] Nudges = { 0f, 0.18f, -0.18f, 0.32f, -0.32f };

    /// <summary>
    /// An aim whose shot lands against <paramref name="s"/>: it hits <paramref name="s"/> itself, or a neighbour of it
    /// on the side facing <paramref name="s"/>, so that the fired ball ends up next to it.
    /// </summary>
    /// <remarks>Reads the board as <see cref="ReadBoard"/> last saw it.</remarks>
    private Vector3? Reach(Sphere s, Vector3 origin, bool? slide = null)
    {
        var shooter = BallShooter.instance;
        bool sliding = slide ?? shooter is { type: BallShooter.Type.Up or BallShooter.Type.Down };
        if (sliding) return ReachSliding(s, origin, shooter?.type == BallShooter.Type.Down && slide == null ? -1f : 1f);
        var lead = Lead(s, origin);
        var line = lead - origin;
        line.Z = 0;
        if (line.LengthSquared() < 1e-6f) return null;
        var side = MathX.Unit(new Vector3(-line.Y, line.X, 0f));
        foreach (float k in Nudges)
        {
            var aim = lead + side * k;
            var (hit, contact) = FirstHitAt(origin, aim);
            if (hit == null) continue;
            if (hit == s) return aim;
            var other = hit.leader == s ? hit.follower : hit.follower == s ? hit.leader : null;
            if (hit.leader != s && hit.follower != s) continue;
            var sp = s.transform.position;
            float toS = Vector3.DistanceSquared(contact, sp);
            if (other == null || toS < Vector3.DistanceSquared(contact, other.transform.position)) return aim;
        }
        return null;
    }

    /// <summary>
    /// The same for a cannon that slides along its rail and shoots straight up (or down): the aim is the x to slide to.
    /// </summary>
    private Vector3? ReachSliding(Sphere s, Vector3 origin, float up)
    {
        var p = s.transform.position;
        if ((p.Y - origin.Y) * up < 0.6f) return null;
        float flight = MathF.Abs(p.Y - origin.Y) / Sphere.FLYING_SPEED;
        var lead = p + MathX.Unit(s.destination - p) * s.speed * flight;
        foreach (float k in Nudges)
        {
            float x = lead.X + k;
            var (left, right) = SlideRange;
            if (x < left || x > right) continue;
            var from = new Vector3(x, origin.Y, origin.Z);
            var (hit, contact) = FirstHitAt(from, from + new Vector3(0f, up * 10f, 0f));
            if (hit == null) continue;
            if (hit == s) return new Vector3(x, lead.Y, 0f);
            var other = hit.leader == s ? hit.follower : hit.follower == s ? hit.leader : null;
            if (hit.leader != s && hit.follower != s) continue;
            if (other == null || Vector3.DistanceSquared(contact, p) < Vector3.DistanceSquared(contact, other.transform.position))
                return new Vector3(x, lead.Y, 0f);
        }
        return null;
    }

    /// <summary>Where a sliding cannon may go: between the limit posts when the level has them, else ±4.5.</summary>
    private static (float left, float right) SlideRange => Kestrune.Bosses.GioiHanCanonUp.instance is { A: { } a, B: { } b }
        ? (MathF.Min(a.position.X, b.position.X), MathF.Max(a.position.X, b.position.X))
        : (-4.5f, 4.5f);

    /// <summary>Where the ball will be when a shot fired now arrives.</summary>
    private static Vector3 Lead(Sphere s, Vector3 origin)
    {
        var p = s.transform.position;
        float flight = Vector3.Distance(origin, p) / Sphere.FLYING_SPEED;
        var along = MathX.Unit(s.destination - p);
        return p + along * s.speed * flight;
    }

    /// <summary>The chain balls in play (moving), in the chains' order, and where they are: read once per look at the board.</summary>
    private readonly List<(Sphere ball, Vector3 at)> board = new();

    /// <summary>Look at the board: the aims tried for each ball then test the line of fire against these places.</summary>
    private void ReadBoard(MainController main)
    {
        board.Clear();
        foreach (var c in main.sphereControllers)
        {
            if (c == null || c.IsDestroyed) continue;
            foreach (var s in c.spheres)
                if (s.status == Sphere.Status.Moving) board.Add((s, s.transform.position));
        }
    }

    /// <summary>The first chain ball the line of fire from <paramref name="origin"/> through <paramref name="aim"/> touches.</summary>
    private Sphere? FirstHit(Vector3 origin, Vector3 aim) => FirstHitAt(origin, aim).hit;

    /// <summary>The first chain ball the line of fire touches (on the board as last read), and where the fired ball is when it touches it.</summary>
    private (Sphere? hit, Vector3 contact) FirstHitAt(Vector3 origin, Vector3 aim)
    {
        var dir = aim - origin;
        dir.Z = 0;
        float len = dir.Length();
        if (len < 0.3f) return (null, origin);
        dir /= len;
        Sphere? first = null;
        float firstT = float.MaxValue, firstOff = 0f;
        const float reach = 2 * Sphere.RADIUS;
        for (int i = 0; i < board.Count; i++)
        {
            var (s, at) = board[i];
            var d = at - origin;
            d.Z = 0;
            float t = Vector3.Dot(d, dir);
            if (t < 0.3f || t >= firstT) continue;
            float off = (d - dir * t).Length();
            if (off <= reach * 0.92f) { first = s; firstT = t; firstOff = off; }
        }
        var contact = origin + dir * (firstT - MathF.Sqrt(MathF.Max(0f, reach * reach - firstOff * firstOff)));
        return (first, first == null ? origin : contact);
    }

    /// <summary>How good it is to hit <paramref name="s"/> (at list index <paramref name="index"/>) with a ball of this kind.</summary>
    private static float Value(Sphere.Type kind, Sphere s, int index)
    {
        // nearer the hole is more urgent
        float urgency = 10f / (1f + index * 0.2f);
        if (kind == Sphere.Type.Bomb) return 60f + urgency + Run(s, s.type) * 5f;
        if (kind == Sphere.Type.Color) return 40f + urgency;
        if (kind == Sphere.Type.MultiColor) return 30f + Run(s, s.type) * 25f + urgency;
        if (s.type == kind)
        {
            int run = Run(s, kind);
            if (run >= 2) return 100f + run * 10f + urgency + BossColourBonus(kind, run);
            return 30f + urgency;
        }
        if (s.type is Sphere.Type.Convat) return urgency - 5f;
        return urgency - 20f;
    }

    /// <summary>Balls of this kind linked in a row with <paramref name="s"/>, itself included.</summary>
    private static int Run(Sphere s, Sphere.Type kind)
    {
        if (s.type != kind) return 0;
        int n = 1;
        for (var b = s.leader; b != null && b.type == kind; b = b.leader) n++;
        for (var b = s.follower; b != null && b.type == kind; b = b.follower) n++;
        return n;
    }
}
